using System.Text.RegularExpressions;

namespace Kickstand.Game.Tests.Window;

/// <summary>The built-in benchmark in a real window: it rides its level and prints every figure it promises.</summary>
public sealed class BenchmarkWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-bench-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_benchmark_rides_level_12_and_reports_its_figures_against_a_bare_loop()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        var (code, output) = GameProcess.RunInWindow(["--benchmark-bare", "--frames", "30", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(code == 0, $"The benchmark exited with {code}:\n{output}");
        Assert.Contains("Stunt level 12, 1280x720, 30 frames", output);
        Assert.Matches(new Regex(@"frame: median \d+\.\d\d ms \(\d+\.\d fps\), 99th percentile \d+\.\d\d ms"), output);
        Assert.Matches(new Regex(@"processor time a frame: \d+\.\d ms on all threads, \d+\.\d ms on the main thread"), output);
        // The ride is drawn: meshes and triangles in view, and the shadow map of the high tier.
        var draws = Regex.Match(output, @"draw calls a frame: (\d+) meshes \((\d+) in view, (\d+) in the shadow map\); triangles (\d+) in view");
        Assert.True(draws.Success, output);
        Assert.True(int.Parse(draws.Groups[2].Value) > 50 && int.Parse(draws.Groups[3].Value) > 0 && int.Parse(draws.Groups[4].Value) > 10000, draws.Value);
        Assert.Matches(new Regex(@"passes, ms a frame over 30 frames, measured one after another .*not shares of the frame.*sky \d.*shadows \d.*opaque \d.*smoothing \d"), output);
        Assert.Matches(new Regex(@"allocated: \d+ B a frame on the main thread"), output);
        // Level 12 opens on sky above the horizon: some of it is copied without smoothing, not all of the
        // window. The software rasteriser has fine derivatives: pixels share their 2x2 block's look-ups.
        Assert.Matches(new Regex(@"edge smoothing a frame: 0\.\d\d of the window \(the sky above everything drawn is copied as it is\), 3 look-ups a pixel"), output);
        Assert.Matches(new Regex(@"HUD a frame: [1-9]\d* draw calls, [1-9]\d* quads, \d+\.\d\d million pixels shaded and blended"), output);
        Assert.Matches(new Regex(@"scene load: \d+ ms and \d+\.\d MB allocated"), output);
        // The first frame beside a bare window's, measured by copies of the program started afresh.
        var first = Regex.Match(output, @"first frame drawn (\d+\.\d\d) s after the start \(a bare window's: (\d+\.\d\d) s, the median of 3 copies of this program, (\d+\.\d\d)-(\d+\.\d\d) s; (\d+\.\d) x\)");
        Assert.True(first.Success, output);
        double game = double.Parse(first.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        double bare = double.Parse(first.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        double ratio = double.Parse(first.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(bare > 0 && game > bare, first.Value);
        Assert.InRange(ratio, game / (bare + 0.005) - 0.06, game / (bare - 0.005) + 0.06);
        Assert.Matches(new Regex(@"live heap after a full collection: \d+\.\d MB riding, \d+\.\d MB at the main menu after it, \d+\.\d MB there after another ride of 30 frames"), output);
        // The bare loop alternates with the game round by round, each round printed, the ratio last.
        Assert.Matches(new Regex(@"bare Raylib, the same \d+ meshes \(\d+ triangles\) and camera, .*alternated with the game in 8 rounds"), output);
        Assert.Equal(8, Regex.Matches(output, @"round \d: game \d+\.\d\d ms wall, \d+\.\d ms processor; bare \d+\.\d\d ms wall, \d+\.\d ms processor; \d+\.\d\d x, \d+\.\d\d x").Count);
        Assert.Matches(new Regex(@"spread over the rounds: \d+\.\d\d-\d+\.\d\d x by wall time, \d+\.\d\d-\d+\.\d\d x by processor time"), output);
        // Its last line, read from the log, where nothing else the process prints lands between.
        var report = File.ReadAllLines(Path.Combine(_dir, "data", "kickstand.log")).Where(l => l.Contains("BenchmarkRunner: ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(report);
        Assert.Matches(new Regex(@"BenchmarkRunner: game / bare = \d+\.\d\d x by wall time, \d+\.\d\d x by processor time \(8 rounds\)$"), report[^1]);
        // The player's own data folder is the one given, and the benchmark's log went there.
        Assert.Contains("BenchmarkRunner: frame: median", File.ReadAllText(Path.Combine(_dir, "data", "kickstand.log")));
    }
}
