using System.Globalization;

namespace Kickstand;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>No window: the same frame loop on a fixed 1/60 s clock.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Scene to start at instead of build index 0.</summary>
    public string? Scene { get; init; }

    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Frame after which the screenshot is taken; null means the last frame, or 180 without --frames.</summary>
    public int? ScreenshotAfter { get; init; }

    /// <summary>"Wheelie" or "Stunt", stored as the game mode before the first scene loads.</summary>
    public string? Mode { get; init; }

    /// <summary>Stored as the current level before the first scene loads.</summary>
    public int? Level { get; init; }

    /// <summary>Device memory the phone-services stand-in reports, in MB.</summary>
    public int? FakeMemoryMb { get; init; }

    public bool Help { get; init; }

    /// <summary>Print the version and the commit of this build, then exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Log the frame rate and the time of each drawing pass every two seconds.</summary>
    public bool Fps { get; init; }

    /// <summary>Draw as fast as the machine allows, ignoring the quality's frame-rate target.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Log every callback of the stand-in ad networks as well as the ad manager's own lines.</summary>
    public bool AdsLog { get; init; }

    /// <summary>Ride a fixed level with the steady rider and print how fast it draws.</summary>
    public bool Benchmark { get; init; }

    /// <summary>The benchmark, then the same frame's meshes drawn by a bare Raylib loop, and the ratio.</summary>
    public bool BenchmarkBare { get; init; }

    /// <summary>A file the window rewrites with what it shows (scene, texts, controls, ads) for scripts that play the game.</summary>
    public string? StatusPath { get; init; }

    /// <summary>The steady rider holds the keys whenever a level is in play.</summary>
    public bool AutoRide { get; init; }
    /// <summary>The window's game time moves 1/60 s a frame, however long the frame took.</summary>
    public bool FixedClock { get; init; }

    /// <summary>The frame the screenshot is taken after, when one is asked for.</summary>
    public int ScreenshotFrame => Math.Max(1, Math.Min(ScreenshotAfter ?? Frames ?? 180, Frames ?? int.MaxValue));
}

/// <summary>
/// Parses the game's command line. Options take their value as the next word or after '='. Each
/// option is one entry of <see cref="Options"/>: its name, value, help line and how it sets the
/// <see cref="LaunchOptions"/>; the usage text is made from the same table.
/// </summary>
public static class CommandLine
{
    /// <summary>One option: a flag when <see cref="Value"/> is null; <see cref="Apply"/> gives the new options or an error.</summary>
    private sealed record Option(string Name, string? Value, string Help, Func<LaunchOptions, string, Result> Apply);

    private readonly record struct Result(LaunchOptions? Options, string? Error);

    private static Result Ok(LaunchOptions o) => new(o, null);
    private static Result Bad(string error) => new(null, error);

    private static Option Flag(string name, string help, Func<LaunchOptions, LaunchOptions> set) => new(name, null, help, (o, _) => Ok(set(o)));

    private static Option Number(string name, string value, string help, int min, int max, Func<LaunchOptions, int, LaunchOptions> set) =>
        new(name, value, help, (o, v) =>
            int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? Ok(set(o, n))
                : Bad(max == int.MaxValue
                    ? $"{name} needs a whole number{(min == 1 ? " above 0" : $" of at least {min}")}, not '{v}'."
                    : $"{name} needs a whole number from {min} to {max}, not '{v}'."));

    private static Option Text(string name, string value, string help, Func<string, string?> check, Func<LaunchOptions, string, LaunchOptions> set) =>
        new(name, value, help, (o, v) => check(v) is string error ? Bad(error) : Ok(set(o, v)));

    /// <summary>The highest level number: levels are numbered from 0 (the wheelie road).</summary>
    private static int LastLevel => Kickstand.Game.Levels.LevelTables.All.Count - 1;

    private static readonly Option[] Options =
    [
        Flag("--headless", "run without a window on a fixed 1/60 s clock", o => o with { Headless = true }),
        Number("--frames", "N", "quit after N frames", 1, int.MaxValue, (o, n) => o with { Frames = n }),
        Text("--scene", "NAME", "start at the named scene instead of the first one", CheckScene, (o, v) => o with { Scene = v }),
        Text("--data-dir", "PATH", "keep preferences and saves in PATH", CheckDataDir, (o, v) => o with { DataDir = v }),
        Text("--screenshot", "FILE.png", "save a picture of the window (its folder must exist)", CheckScreenshot, (o, v) => o with { ScreenshotPath = v }),
        Number("--screenshot-after", "N", "take the screenshot after N frames (default: the last frame)", 1, int.MaxValue, (o, n) => o with { ScreenshotAfter = n }),
        Text("--mode", "Wheelie|Stunt", "store the game mode before the first scene loads", CheckMode, (o, v) => o with { Mode = ModeName(v) }),
        Number("--level", "N", $"store the current level (0 the wheelie road, to {LastLevel}) before the first scene loads", 0, LastLevel, (o, n) => o with { Level = n }),
        Number("--fake-memory-mb", "N", "report N MB of device memory", 1, int.MaxValue, (o, n) => o with { FakeMemoryMb = n }),
        Flag("--fps", "log the frame rate and each drawing pass's time", o => o with { Fps = true }),
        Flag("--uncapped", "draw as fast as possible (no frame-rate cap)", o => o with { Uncapped = true }),
        Flag("--ads-log", "log every ad network callback too", o => o with { AdsLog = true }),
        Flag("--benchmark", "ride level 12 for 600 frames and print how fast it drew", o => o with { Benchmark = true }),
        Flag("--benchmark-bare", "the benchmark, then the same meshes drawn by bare Raylib", o => o with { Benchmark = true, BenchmarkBare = true }),
        Text("--status", "FILE.json", "keep FILE.json up to date with what the window shows, for scripts", CheckStatus, (o, v) => o with { StatusPath = v }),
        Flag("--auto-ride", "the steady rider rides every level that is in play", o => o with { AutoRide = true }),
        Flag("--fixed-clock", "game time moves 1/60 s a frame in the window, however long the frame took", o => o with { FixedClock = true }),
        Flag("--version", "print the version and commit of this build", o => o with { ShowVersion = true }),
        Flag("--help", "show this text", o => o with { Help = true }),
    ];

    private static readonly Dictionary<string, Option> ByName = Options.ToDictionary(x => x.Name, StringComparer.Ordinal);

    public static string Usage { get; } = MakeUsage();

    private static string MakeUsage()
    {
        var text = new System.Text.StringBuilder("Usage: Kickstand [options]");
        foreach (var o in Options)
        {
            // The script hooks are for test scripts, not players: parsed, not listed.
            if (o.Name is "--status" or "--auto-ride" or "--fixed-clock") continue;
            string left = o.Value == null ? o.Name : o.Name + " " + o.Value;
            text.Append('\n').Append("  ").Append(left.PadRight(23)).Append("  ").Append(o.Help);
        }
        text.Append("\nExit codes: 0 done, 1 the game could not run or do what was asked, 2 a bad command line, 3 it ran but could not save all the player did.");
        return text.ToString();
    }

    /// <summary>The options, or an error message (the caller prints it with the usage and exits 2).</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (name == "-h") name = "--help";
            if (!ByName.TryGetValue(name, out var option) || (option.Value == null && inline != null))
                return (null, $"Unknown option '{arg}'.");

            string value = "";
            if (option.Value != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return (null, $"{name} needs a value.");
            }
            var result = option.Apply(o, value);
            if (result.Options == null) return (null, result.Error);
            o = result.Options;
        }
        if (o.Headless && o.ScreenshotPath != null) return (null, "--screenshot needs a window; it cannot be used with --headless.");
        return (o, null);
    }

    private static string? CheckScene(string v)
    {
        if (Kickstand.Game.Scenes.BuildList.Find(v) != null) return null;
        // A path or any other word is not a scene: the name must be one of the build's.
        string names = string.Join(", ", Kickstand.Game.Scenes.BuildList.Entries.OrderBy(e => e.Index).Select(e => e.Name));
        return string.IsNullOrWhiteSpace(v) ? "--scene needs a scene name." : $"--scene: no scene named '{v}'. Scenes: {names}.";
    }

    private static string? CheckDataDir(string v)
    {
        if (string.IsNullOrWhiteSpace(v)) return "--data-dir needs a folder.";
        return File.Exists(v) ? $"--data-dir '{v}' is a file, not a folder." : null;
    }

    private static string? CheckScreenshot(string v)
    {
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot needs a .png file, not '{v}'.";
        string? dir;
        try
        {
            dir = Path.GetDirectoryName(Path.GetFullPath(v));
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
        {
            return $"--screenshot: '{v}' is not a file name ({e.Message}).";
        }
        // The game makes no folders the user did not ask for: the picture's folder must be there.
        return string.IsNullOrEmpty(dir) || Directory.Exists(dir) ? null : $"--screenshot: the folder '{dir}' does not exist.";
    }

    private static string? CheckStatus(string v)
    {
        if (!v.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return $"--status needs a .json file, not '{v}'.";
        string? dir;
        try { dir = Path.GetDirectoryName(Path.GetFullPath(v)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--status: '{v}' is not a file name ({e.Message}).";
        }
        return string.IsNullOrEmpty(dir) || Directory.Exists(dir) ? null : $"--status: the folder '{dir}' does not exist.";
    }

    private static string? CheckMode(string v) => ModeName(v) == null ? $"--mode is Wheelie or Stunt, not '{v}'." : null;

    private static string? ModeName(string v) =>
        v.Equals("Wheelie", StringComparison.OrdinalIgnoreCase) ? "Wheelie"
        : v.Equals("Stunt", StringComparison.OrdinalIgnoreCase) ? "Stunt" : null;
}
