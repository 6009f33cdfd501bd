using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Kickstand;

/// <summary>
/// The yardstick of the game's cold start: this same program, started afresh, opens a plain Raylib
/// window of the game's size, draws one frame (a background and a line of text) and prints how long
/// after its start that frame was drawn. The benchmark starts a few copies and compares.
/// </summary>
public static class BareWindow
{
    /// <summary>The hidden option that runs it; it stands alone on the command line.</summary>
    public const string Option = "--bare-window";

    /// <summary>What it prints, followed by the seconds.</summary>
    public const string Report = "bare window: first frame drawn after";

    /// <summary>Copies the benchmark starts: their median is the yardstick.</summary>
    public const int Runs = 3;

    private static readonly TimeSpan CopyTimeout = TimeSpan.FromSeconds(20);

    /// <summary>Opens the window, draws its frame, prints the time; nothing of the game is loaded first.</summary>
    public static int Run()
    {
        StartClock.Touch();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Kickstand: the window could not be opened.");
            return 1;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(245, 245, 245, 255));
        Raylib.DrawText("A bare window", 190, 200, 20, new Color(200, 200, 200, 255));
        Raylib.EndDrawing();
        double seconds = StartClock.Seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Report} {seconds:0.000} s"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The seconds a copy printed, or null when its output holds no such line.</summary>
    public static double? ParseReport(string output)
    {
        ArgumentNullException.ThrowIfNull(output);
        foreach (var line in output.Split('\n'))
        {
            var text = line.Trim();
            if (!text.StartsWith(Report, StringComparison.Ordinal) || !text.EndsWith(" s", StringComparison.Ordinal)) continue;
            var number = text[Report.Length..^2].Trim();
            if (double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)) return s;
        }
        return null;
    }

    /// <summary>
    /// Starts <paramref name="runs"/> copies of this program one after another, each opening its
    /// bare window on the same display: their first frames' times, or the reason none could be had.
    /// </summary>
    public static (double[] Seconds, string? Problem) MeasureCopies(int runs)
    {
        var times = new List<double>(runs);
        for (int i = 0; i < runs; i++)
        {
            var (seconds, problem) = MeasureCopy();
            if (seconds is not double s) return ([], problem);
            times.Add(s);
        }
        return (times.ToArray(), null);
    }

    private static (double? Seconds, string? Problem) MeasureCopy()
    {
        var psi = SelfStart();
        if (psi == null) return (null, "this program's own path is not known");
        psi.ArgumentList.Add(Option);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return (null, "the copy could not be started");
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(CopyTimeout))
            {
                p.Kill(entireProcessTree: true);
                return (null, $"the copy did not finish in {CopyTimeout.TotalSeconds:0} s");
            }
            p.WaitForExit();
            string output = stdout.Result;
            if (p.ExitCode != 0 || ParseReport(output) is not double s)
            {
                string said = (stderr.Result + output).Trim().Split('\n')[0];
                return (null, $"the copy exited with {p.ExitCode}{(said.Length > 0 ? ": " + said : "")}");
            }
            return (s, null);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (null, "the copy could not be started: " + e.Message);
        }
    }

    /// <summary>How this program was started: its own executable, or the runtime's host with this assembly.</summary>
    private static ProcessStartInfo? SelfStart()
    {
        string? exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return null;
        var psi = new ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            string dll = typeof(BareWindow).Assembly.Location;
            if (string.IsNullOrEmpty(dll)) return null;
            psi.ArgumentList.Add(dll);
        }
        return psi;
    }
}
