using System.Diagnostics;

namespace Kickstand.Game.Tests.Window;

/// <summary>The built game as a process of its own: beside the tests, on a virtual display when asked.</summary>
internal static class GameProcess
{
    /// <summary>Whether this machine can open a virtual display (`.ci/run` installs Xvfb where it is missing).</summary>
    public static bool XvfbAvailable => FindOnPath("Xvfb") != null && FindOnPath("xvfb-run") != null;

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>
    /// Keeps the app-open ad out of a launch on <paramref name="dataDir"/> (its loads never fill),
    /// for tests that look at the screens behind it.
    /// </summary>
    public static string WithoutAppOpenAds(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "standins.json"), """{"ads": {"formats": {"appOpen": {"fillRate": 0}}}}""");
        return dataDir;
    }

    public static string Game()
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Kickstand.dll");
        Assert.True(File.Exists(game), $"The game is not built beside the tests: {game}");
        return game;
    }

    public static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    // xvfb-run -a picks a free display by looking, so two started at once can pick the same one.
    private static readonly object DisplayLock = new();

    public static (int Code, string Output) RunInWindow(string[] args)
    {
        lock (DisplayLock)
        {
            var result = (Code: 0, Output: "");
            for (int attempt = 0; attempt < 2; attempt++)
            {
                // The game's own exit code is echoed: xvfb-run's trouble cleaning up after it (a temp
                // folder it could not remove) would otherwise replace it.
                result = Run("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "\"$@\"; echo \"" + ExitMark + "$?\"", "sh", Dotnet(), Game(), .. args],
                    new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
                if (GameExit(result.Output) is int code) return (code, result.Output);
                // No exit of the game's: xvfb-run could not start the display; that run says nothing about the game.
                if (!result.Output.Contains("xvfb-run: error:", StringComparison.Ordinal)) break;
            }
            return result;
        }
    }

    private const string ExitMark = "kickstand-test-exit=";

    private static int? GameExit(string output)
    {
        int at = output.LastIndexOf(ExitMark, StringComparison.Ordinal);
        if (at < 0) return null;
        var digits = output.AsSpan(at + ExitMark.Length).TrimStart();
        int end = 0;
        while (end < digits.Length && char.IsAsciiDigit(digits[end])) end++;
        return end > 0 ? int.Parse(digits[..end], System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public static (int Code, string Output) Run(string program, string[] args, Dictionary<string, string?> env)
    {
        if (program != "xvfb-run") return RunProcess(program, args, env);
        // Every virtual display of the tests, one at a time (the lock is re-entrant for RunInWindow).
        lock (DisplayLock) return RunProcess(program, args, env);
    }

    private static (int Code, string Output) RunProcess(string program, string[] args, Dictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "Timed out after 3 minutes.\n" + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
