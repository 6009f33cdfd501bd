using System.Reflection;

namespace Kickstand;

/// <summary>Which build is running: the version and the commit it was built from.</summary>
public static class BuildInfo
{
    private static readonly string Informational =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version, without the commit.</summary>
    public static string Version => Split(Informational).Version;

    /// <summary>The commit the build came from (12 characters), or "unknown" when it was built outside git.</summary>
    public static string Commit => Split(Informational).Commit;

    /// <summary>"Kickstand 1.0.0 (commit 0123456789ab)".</summary>
    public static string Describe() => $"Kickstand {Version} (commit {Commit})";

    /// <summary>Splits "1.0.0+sha" as the build writes it; a version with no commit gives "unknown".</summary>
    public static (string Version, string Commit) Split(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        string commit = informational[(plus + 1)..];
        return (informational[..plus], commit.Length > 12 ? commit[..12] : commit.Length == 0 ? "unknown" : commit);
    }
}
