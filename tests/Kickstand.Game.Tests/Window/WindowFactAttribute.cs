namespace Kickstand.Game.Tests.Window;

/// <summary>
/// A test that opens a real window on a virtual X display. Skipped where Xvfb is not installed,
/// except on CI (CI=true), where a missing Xvfb is a failure rather than a silent skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XvfbAvailable && !OnCi) Skip = "Xvfb is not installed; the window test needs a virtual display (.ci/run installs it).";
    }

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool XvfbAvailable => FindOnPath("Xvfb") != null && FindOnPath("xvfb-run") != null;

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
