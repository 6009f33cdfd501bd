namespace Kickstand.Engine.Storage;

/// <summary>Where the game keeps its files: never beside the binary.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KICKSTAND_DATA_DIR";
    public const string AppFolderName = "Kickstand";

    /// <summary>
    /// The data folder: <paramref name="dataDir"/> (the command line's <c>--data-dir</c>) when given,
    /// else <c>KICKSTAND_DATA_DIR</c>, else <c>$XDG_DATA_HOME/Kickstand</c>, else <c>~/.local/share/Kickstand</c>.
    /// </summary>
    public static string Resolve(string? dataDir, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDir)) return Path.GetFullPath(dataDir);
        var env = getEnv(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = getEnv("XDG_DATA_HOME");
        // The XDG rules ignore a relative path.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
