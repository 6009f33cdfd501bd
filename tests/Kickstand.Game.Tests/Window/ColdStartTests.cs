/*
 * Drives BootThread with small delegates, checks the benchmark's first-frame text and the parsing
 * of a bare window's report, then runs the built program in a real window. The order for a boot is
 * Start, then WaitPrepared for the engine from the first delegate, then Join for the work of the
 * second. Join is also what makes the engine current on the calling thread, and from then on the
 * caller has to dispose of it.
 */
namespace Kickstand.Game.Tests.Window;

/// <summary>
/// The launch's first frame: the engine and first scene made on a boot thread while the window
/// opens, the benchmark's line that sets the first frame beside a bare window's, and the bare
/// window the benchmark starts copies of.
/// </summary>
public sealed class ColdStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-coldstart-" + Guid.NewGuid().ToString("N"));

    public ColdStartTests() => Log.WriteToConsole = false;

    public void Dispose()
    {
        // The constructor makes no folder, so a test may leave nothing to delete. An IOException,
        // such as one from a file still held open, is swallowed so that cleaning up does not fail
        // a test that passed.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private GameEngine NewEngine() => new(new EngineOptions { DataFolder = _dir, Clock = new ManualClock() });

    [Fact]
    public void The_boot_thread_builds_with_its_engine_current_and_hands_it_to_the_caller_at_the_join()
    {
        int callerThread = Environment.CurrentManagedThreadId;
        GameEngine? made = null;
        int builtOn = -1;
        GameEngine? currentWhileBuilding = null;
        // The delegates only store what they see. The asserts on the second one's values wait
        // until after Join, when the build has finished and the locals no longer change.
        var boot = BootThread.Start(
            () => made = NewEngine(),
            engine =>
            {
                builtOn = Environment.CurrentManagedThreadId;
                currentWhileBuilding = GameEngine.CurrentOrNull;
            });

        // True means the first delegate returned an engine. The second may still be running, so
        // only the engine's identity is checked at this point.
        Assert.True(boot.WaitPrepared());
        Assert.Same(made, boot.Prepared);
        // This has to be read before Join, because Join changes the calling thread's current
        // engine.
        var callerBeforeJoin = GameEngine.CurrentOrNull;
        var joined = boot.Join();
        try
        {
            Assert.NotNull(made);
            Assert.Same(made, joined);
            Assert.NotEqual(callerThread, builtOn);
            Assert.Same(made, currentWhileBuilding);
            // Nothing of the boot leaked into this thread before the join; after it the engine is this thread's.
            Assert.NotSame(made, callerBeforeJoin);
            Assert.Same(made, GameEngine.CurrentOrNull);
            Assert.Same(made.MainThread, SynchronizationContext.Current);
            Assert.False(boot.StillBuilding);
        }
        finally
        {
            // Runs even when an assert above fails, so the engine does not stay alive and current
            // for later tests.
            joined?.Dispose();
        }
    }

    [Fact]
    public void A_launch_that_cannot_make_its_engine_stops_before_the_window_and_builds_nothing()
    {
        bool built = false;
        // A null engine is a refusal, not an error: WaitPrepared gives false, Join gives null,
        // neither throws, and the second delegate is skipped.
        var boot = BootThread.Start(() => null, _ => built = true);

        Assert.False(boot.WaitPrepared());
        Assert.Null(boot.Prepared);
        Assert.Null(boot.Join());
        Assert.False(built);
    }

    [Fact]
    public void What_the_boot_thread_throws_is_thrown_on_the_caller_where_it_waits()
    {
        // Where a failure surfaces depends on the delegate: one in the first is thrown by
        // WaitPrepared, one in the second only by Join, with WaitPrepared still true.
        // Assert.Throws wants the exact type, so an exception wrapped in another would fail here.
        var early = BootThread.Start(() => throw new InvalidDataException("no engine"), _ => { });
        Assert.Equal("no engine", Assert.Throws<InvalidDataException>(() => early.WaitPrepared()).Message);

        var late = BootThread.Start(NewEngine, _ => throw new InvalidOperationException("no scene"));
        Assert.True(late.WaitPrepared());
        // The exception is given out by this first Join; the next call returns the engine instead
        // of throwing again.
        Assert.Equal("no scene", Assert.Throws<InvalidOperationException>(() => late.Join()).Message);
        // The engine is still handed over, so the caller can save and dispose of it.
        var engine = late.Join();
        Assert.NotNull(engine);
        Assert.Same(engine, GameEngine.CurrentOrNull);
        engine.Dispose();
    }

    /// <summary>
    /// In the first case the sorted times are 0.15, 0.17 and 0.21, so the median is 0.17 and 0.52 /
    /// 0.17 = 3.06 is printed as 3.1 x. The range is the lowest and highest time, which are the
    /// same for a single copy. With no times there is no ratio, and the problem text stands in its
    /// place.
    /// </summary>
    [Theory]
    [InlineData(0.52, new[] { 0.17, 0.15, 0.21 }, "first frame drawn 0.52 s after the start (a bare window's: 0.17 s, the median of 3 copies of this program, 0.15-0.21 s; 3.1 x)")]
    [InlineData(0.3, new[] { 0.15 }, "first frame drawn 0.30 s after the start (a bare window's: 0.15 s, the median of 1 copies of this program, 0.15-0.15 s; 2.0 x)")]
    [InlineData(0.61, new double[0], "first frame drawn 0.61 s after the start (a bare window's: not measured: the copy exited with 1)")]
    public void The_first_frame_is_set_beside_the_median_bare_window(double seconds, double[] bare, string expected)
    {
        string? problem = bare.Length == 0 ? "the copy exited with 1" : null;
        Assert.Equal(expected, BenchmarkRunner.FirstFrame(seconds, bare, problem));
    }

    /// <summary>
    /// A figure counts only on a complete line: the prefix, a number that is not negative and the
    /// closing " s". Other lines and \r\n endings do no harm, and a missing number, a missing unit
    /// or empty output gives null.
    /// </summary>
    [Theory]
    [InlineData("bare window: first frame drawn after 0.137 s\n", 0.137)]
    [InlineData("Kickstand: something the library said\r\nbare window: first frame drawn after 0.2 s\r\n", 0.2)]
    [InlineData("bare window: first frame drawn after s\n", null)]
    [InlineData("bare window: first frame drawn after -0.1 s\n", null)]
    [InlineData("bare window: first frame drawn after 0.13\n", null)]
    [InlineData("", null)]
    public void A_copys_figure_is_read_from_its_own_line_only(string output, double? expected)
    {
        Assert.Equal(expected, BareWindow.ParseReport(output));
    }

    [Fact]
    public void A_bare_window_draws_its_frame_and_the_game_logs_its_own_first_frame()
    {
        Assert.True(GameProcess.XvfbAvailable, "The window tests need Xvfb and xvfb-run; .ci/run installs them.");
        var (code, output) = GameProcess.RunInWindow([BareWindow.Option]);
        Assert.True(code == 0, $"The bare window exited with {code}:\n{output}");
        // A report that cannot be parsed becomes 0, which is below the 0.001 floor, so it fails
        // here too.
        Assert.InRange(BareWindow.ParseReport(output) ?? 0, 0.001, 60);

        string data = Path.Combine(_dir, "data");
        (code, output) = GameProcess.RunInWindow(["--frames", "3", "--data-dir", data]);
        Assert.True(code == 0, $"The game exited with {code}:\n{output}");
        var lines = File.ReadAllLines(Path.Combine(data, GameHost.LogFileName)).Where(l => l.Contains("Kickstand: first frame drawn ", StringComparison.Ordinal)).ToArray();
        // Three frames were drawn, so a single line shows that only the first is reported.
        Assert.Single(lines);
        Assert.Matches(@"Kickstand: first frame drawn \d+\.\d{3} s after the start\.$", lines[0]);
    }
}
