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

    /// <summary>The frame the screenshot is taken after, when one is asked for.</summary>
    public int ScreenshotFrame => Math.Max(1, Math.Min(ScreenshotAfter ?? Frames ?? 180, Frames ?? int.MaxValue));
}

/// <summary>Parses the game's command line. Options take their value as the next word or after '='.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Kickstand [options]
          --headless               run without a window on a fixed 1/60 s clock
          --frames N               quit after N frames
          --scene NAME             start at the named scene instead of the first one
          --data-dir PATH          keep preferences and saves in PATH
          --screenshot FILE.png    save a picture of the window
          --screenshot-after N     take the screenshot after N frames (default: the last frame)
          --mode Wheelie|Stunt     store the game mode before the first scene loads
          --level N                store the current level (0 the wheelie road) before the first scene loads
          --fake-memory-mb N       report N MB of device memory
          --fps                    log the frame rate and each drawing pass's time
          --uncapped               draw as fast as possible (no frame-rate cap)
          --ads-log                log every ad network callback too
          --benchmark              ride level 12 for 600 frames and print how fast it drew
          --benchmark-bare         the benchmark, then the same meshes drawn by bare Raylib
          --help                   show this text
        """;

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

            string? error = null;
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"{name} needs a value.";
                return "";
            }

            int Positive(bool allowZero = false)
            {
                string v = Value();
                if (error != null) return 0;
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < (allowZero ? 0 : 1))
                    error = $"{name} needs a whole number{(allowZero ? "" : " above 0")}, not '{v}'.";
                return n;
            }

            switch (name)
            {
                case "--headless" when inline == null: o = o with { Headless = true }; break;
                case "--help" or "-h" when inline == null: o = o with { Help = true }; break;
                case "--fps" when inline == null: o = o with { Fps = true }; break;
                case "--uncapped" when inline == null: o = o with { Uncapped = true }; break;
                case "--ads-log" when inline == null: o = o with { AdsLog = true }; break;
                case "--benchmark" when inline == null: o = o with { Benchmark = true }; break;
                case "--benchmark-bare" when inline == null: o = o with { Benchmark = true, BenchmarkBare = true }; break;
                case "--frames": o = o with { Frames = Positive() }; break;
                case "--scene":
                    {
                        string v = Value();
                        if (error == null && string.IsNullOrWhiteSpace(v)) error = "--scene needs a scene name.";
                        o = o with { Scene = v };
                        break;
                    }
                case "--data-dir":
                    {
                        string v = Value();
                        if (error == null && string.IsNullOrWhiteSpace(v)) error = "--data-dir needs a folder.";
                        o = o with { DataDir = v };
                        break;
                    }
                case "--screenshot":
                    {
                        string v = Value();
                        if (error == null && !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = $"--screenshot needs a .png file, not '{v}'.";
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--screenshot-after": o = o with { ScreenshotAfter = Positive() }; break;
                case "--mode":
                    {
                        string v = Value();
                        string? mode = v.Equals("Wheelie", StringComparison.OrdinalIgnoreCase) ? "Wheelie"
                            : v.Equals("Stunt", StringComparison.OrdinalIgnoreCase) ? "Stunt" : null;
                        if (error == null && mode == null) error = $"--mode is Wheelie or Stunt, not '{v}'.";
                        o = o with { Mode = mode };
                        break;
                    }
                case "--level": o = o with { Level = Positive(allowZero: true) }; break;
                case "--fake-memory-mb": o = o with { FakeMemoryMb = Positive() }; break;
                default:
                    error = $"Unknown option '{arg}'.";
                    break;
            }
            if (error != null) return (null, error);
        }
        return (o, null);
    }
}
