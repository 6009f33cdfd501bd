/*
 * Starts the built game as a separate process and checks its exit code, its output and what it
 * leaves on disk. The codes covered are 0 for a normal run, 1 for a screenshot that could not be
 * written and 2 for a bad command line. Each test keeps to its own temporary folder, made by the
 * constructor and removed by Dispose.
 */
namespace Kickstand.Game.Tests.Window;

/// <summary>The built game run as a user runs it: what it prints and the code it exits with.</summary>
public sealed class ExitCodeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-exit-" + Guid.NewGuid().ToString("N"));

    public ExitCodeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The variable keeps a run without --data-dir inside the test's folder. When the arguments do
    /// give --data-dir, that one is used, which is why the level zero test finds its preferences
    /// under "d".
    /// </summary>
    private (int Code, string Output) Run(params string[] args) =>
        GameProcess.Run(GameProcess.Dotnet(), [GameProcess.Game(), .. args], new Dictionary<string, string?> { ["KICKSTAND_DATA_DIR"] = Path.Combine(_dir, "data") });

    [Theory]
    [InlineData("--scene Nowhere", "no scene named 'Nowhere'")]
    [InlineData("--scene ../data/x", "no scene named")]
    [InlineData("--data-dir {file}", "is a file, not a folder")]
    [InlineData("--level 13", "--level needs a whole number from 0 to 12")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--headless --screenshot {dir}/shot.png", "needs a window")]
    [InlineData("--screenshot {dir}/missing/shot.png", "does not exist")]
    public void A_bad_value_prints_the_reason_and_the_usage_and_exits_2(string line, string reason)
    {
        string file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var args = line.Replace("{file}", file).Replace("{dir}", _dir).Split(' ');
        // These options come first so that a line accepted by mistake still ends by itself after
        // two frames. In the "--frames" case the option then appears twice, the second time last
        // and without a value.
        var (code, output) = Run(["--headless", "--frames", "2", .. args]);
        Assert.True(code == 2, $"exit {code}:\n{output}");
        Assert.Contains(reason, output);
        Assert.Contains("Usage: Kickstand [options]", output);
        // Nothing was made for a launch that did not start.
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
        // Run names this folder in the environment, so its absence shows that the line was refused
        // before any data was stored.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void Level_zero_the_wheelie_road_starts_and_is_stored()
    {
        var (code, output) = Run("--headless", "--frames", "3", "--scene", "GamePlayScene", "--mode", "Wheelie", "--level", "0", "--data-dir", Path.Combine(_dir, "d"));
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var prefs = new Kickstand.Engine.Storage.PreferenceStore(Path.Combine(_dir, "d", "prefs.json"));
        // The fallback of -1 tells a stored 0 from a level that was never stored.
        Assert.Equal(0, prefs.GetInt(Kickstand.Game.Flow.GlobalPrefs.Level, -1));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        // A folder where the picture should go: the folder exists, the file cannot be written.
        string shot = Path.Combine(_dir, "shot.png");
        Directory.CreateDirectory(shot);
        var (code, output) = GameProcess.RunInWindow(["--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")]);
        // The code is 1 and not 2 because the command line itself is valid; the failure comes only
        // when the picture is written.
        Assert.True(code == 1, $"exit {code}:\n{output}");
        Assert.True(output.Contains("could not write the screenshot"), output);
    }
}
