using System.Diagnostics;
using System.Globalization;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;
using Raylib_cs;

namespace Kickstand;

/// <summary>
/// The built-in benchmark: a fixed level ridden by the steady rider for a fixed number of frames,
/// uncapped, on a fixed 1/60 s clock so every run draws the same frames. Prints the frame time's
/// median and 99th percentile, processor time, draw calls, triangles, per-pass times and the bytes
/// allocated per frame; with a bare comparison it draws the captured frame's meshes again with a
/// plain Raylib loop and prints the ratio.
/// </summary>
public static class BenchmarkRunner
{
    public const int DefaultLevel = 12;
    public const int DefaultFrames = 600;
    public const int WarmupFrames = 240;

    /// <summary>Frames timed pass by pass after the main run (timing a pass waits for the GPU).</summary>
    public const int PassFrames = 120;

    /// <summary>Rounds of the game against the bare loop, each a block of one then a block of the other.</summary>
    public const int BareRounds = 8;

    /// <summary>The most frames in one block of a round.</summary>
    public const int BareBlockFrames = 60;

    private const float Cruise = 24f;

    public static int Run(LaunchOptions options)
    {
        // A throwaway data folder unless one is given: the player's save stays as it was, and a
        // fresh install's quality tier is the one measured.
        string? scratch = options.DataDir == null ? Path.Combine(Path.GetTempPath(), $"kickstand-benchmark-{Environment.ProcessId}") : null;
        options = options with
        {
            Scene = options.Scene ?? GamePlayScene.SceneName,
            Mode = options.Mode ?? "Stunt",
            Level = options.Level ?? DefaultLevel,
            DataDir = options.DataDir ?? scratch,
            Uncapped = true,
        };
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            if (scratch != null)
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Kickstand: could not remove {scratch}: {e.Message}"); }
            }
        }
    }

    private static int RunHeadless(LaunchOptions options)
    {
        var clock = new ManualClock();
        var engine = GameHost.Prepare(options, clock, openLog: true, openAudio: false, out int first);
        if (engine == null) return 1;
        try
        {
            var rider = new Rider(engine);
            var (coldMs, _) = TimeLoad(() => GameHost.LoadFirstScene(engine, first), engine, clock, rider);
            var (loadMs, loadBytes) = TimeLoad(() => engine.SceneManager.LoadImmediately(first), engine, clock, rider);
            int frames = options.Frames ?? DefaultFrames;
            for (int i = 0; i < WarmupFrames; i++) Step(engine, clock, rider);
            var times = new double[frames];
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Step(engine, clock, rider);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            double seconds = wall.Elapsed.TotalSeconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var r = new BenchmarkReport();
            r.Line($"Kickstand benchmark (headless): {options.Mode} level {GameHandler.levelNo}, {frames} frames after {WarmupFrames} to warm up, 1/60 s a frame");
            r.Line($"scene load: {loadMs:0} ms and {loadBytes / 1048576.0:0.0} MB allocated (the first, with the code still to compile: {coldMs:0} ms)");
            r.Line($"frame: median {Percentile(times, 0.5):0.000} ms, 99th percentile {Percentile(times, 0.99):0.000} ms; {frames / 60.0 / seconds:0} x real time");
            r.Line($"allocated: {bytes / (double)frames:0} B a frame on the main thread");
            r.Print();
            engine.Prefs.Save();
            return 0;
        }
        finally
        {
            engine.Dispose();
            Log.CloseFile();
        }
    }

    private static int RunWindow(LaunchOptions options)
    {
        if (!WindowHost.HasDisplay(holdDriver: true))
        {
            Console.Error.WriteLine("Kickstand: no display to open a window on. The benchmark runs in the window; use --headless for the simulation alone.");
            return 1;
        }
        var clock = new ManualClock();
        int first = 0;
        Rider? rider = null;
        (double Ms, long Bytes) cold = default;
        // The level is built while the window opens; it is built for the window's size, which the
        // benchmark fixes. A load counts until its first frame has run: the level in play is built as it starts.
        var boot = BootThread.Start(
            () => GameHost.Prepare(options, clock, openLog: true, openAudio: true, out first),
            engine =>
            {
                engine.ScreenWidth = WindowHost.DefaultWidth;
                engine.ScreenHeight = WindowHost.DefaultHeight;
                rider = new Rider(engine);
                cold = TimeLoad(() => GameHost.LoadFirstScene(engine, first), engine, clock, rider);
            });
        if (!boot.WaitPrepared())
        {
            GlCheck.ReleaseDriver();
            return 1;
        }
        GameEngine? engine = null;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            WindowHost.KeepFreedMemory();
            Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, WindowHost.Title);
            GlCheck.ReleaseDriver();
            if (!Raylib.IsWindowReady())
            {
                Log.Error("Kickstand: the window could not be opened.");
                return 1;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(0);
            using var renderer = new SceneRenderer();
            // While the level is still being built, the drawing thread readies the renderer's programs.
            if (boot.StillBuilding) RendererWarmUp.Run(renderer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine = boot.Join()!;
            return Measure(engine, clock, renderer, options, first, rider!, cold);
        }
        finally
        {
            // The boot thread has let go of the engine before anything here touches it.
            engine ??= boot.Join();
            engine?.Prefs.Save();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            engine?.Dispose();
            Log.CloseFile();
        }
    }

    private static int Measure(GameEngine engine, ManualClock clock, SceneRenderer renderer, LaunchOptions options, int first, Rider rider, (double Ms, long Bytes) cold)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        engine.ScreenWidth = w;
        engine.ScreenHeight = h;
        var (coldMs, coldBytes) = cold;
        // A window the system would not give the size asked for gets its level built again for the size it has.
        if (w != WindowHost.DefaultWidth || h != WindowHost.DefaultHeight) (coldMs, coldBytes) = TimeLoad(() => engine.SceneManager.LoadImmediately(first), engine, clock, rider);
        Draw(engine, renderer, w, h);
        double startSeconds = StartClock.Seconds;
        for (int i = 1; i < WarmupFrames && !Raylib.WindowShouldClose(); i++)
        {
            Step(engine, clock, rider);
            Draw(engine, renderer, w, h);
        }

        int frames = options.Frames ?? DefaultFrames;
        var times = new double[frames];
        int meshes = 0, shadowMeshes = 0, triangles = 0, shadowTriangles = 0;
        long uiCalls = 0, uiQuads = 0, uiPixels = 0, skyPixels = 0;
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        long own = WindowHost.ThreadCpuNanoseconds();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long allBytes = GC.GetTotalAllocatedBytes(precise: true);
        long mark = Stopwatch.GetTimestamp();
        int done = 0;
        for (; done < frames && !Raylib.WindowShouldClose(); done++)
        {
            Step(engine, clock, rider);
            Draw(engine, renderer, w, h);
            long now = Stopwatch.GetTimestamp();
            times[done] = Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
            mark = now;
            meshes += renderer.DrawnMeshes;
            shadowMeshes += renderer.ShadowMeshes;
            triangles += renderer.DrawnTriangles;
            shadowTriangles += renderer.ShadowTriangles;
            skyPixels += renderer.PlainSkyPixels;
            var ui = UiRenderer.Instance.LastStats;
            uiCalls += ui.DrawCalls;
            uiQuads += ui.Quads;
            uiPixels += ui.Pixels;
        }
        allBytes = GC.GetTotalAllocatedBytes(precise: true) - allBytes;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        long ownNow = WindowHost.ThreadCpuNanoseconds();
        double ownMs = own >= 0 && ownNow >= 0 ? (ownNow - own) / 1e6 : double.NaN;
        if (done == 0) return 1;
        Array.Resize(ref times, done);

        // The frame the bare loop draws again: kept after the timed run, as keeping it allocates.
        FrameCapture? capture = null;
        var rounds = new List<(Block Game, Block Bare)>();
        if (options.BenchmarkBare)
        {
            renderer.CaptureNextFrame = true;
            Step(engine, clock, rider);
            Draw(engine, renderer, w, h);
            capture = renderer.LastCapture;
            if (capture != null) rounds = Alternate(capture, frames, () => { Step(engine, clock, rider); Draw(engine, renderer, w, h); });
        }

        // Pass by pass, apart from the run above: timing a pass waits for the GPU and slows the frame.
        renderer.Timer.Enabled = true;
        renderer.Timer.Report(1);
        int passFrames = 0;
        for (; passFrames < Math.Min(PassFrames, frames) && !Raylib.WindowShouldClose(); passFrames++)
        {
            Step(engine, clock, rider);
            Draw(engine, renderer, w, h);
        }
        string passes = renderer.Timer.Report(Math.Max(1, passFrames));
        renderer.Timer.Enabled = false;
        var (warmMs, warmBytes) = TimeLoad(() => engine.SceneManager.LoadImmediately(first), engine, clock, rider);
        var heap = MeasureHeld(engine, clock, renderer, rider, first, Math.Min(frames, HeldRideFrames), w, h);
        // The yardstick of the first frame, last, so its copies' windows draw on an idle machine.
        var bare = BareWindow.MeasureCopies(BareWindow.Runs);

        double median = Percentile(times, 0.5);
        var r = new BenchmarkReport();
        r.Line($"Kickstand benchmark: {options.Mode} level {GameHandler.levelNo}, {w}x{h}, {done} frames after {WarmupFrames} to warm up, uncapped, renderer \"{SystemInfo.GraphicsDeviceName}\"");
        r.Line($"scene load: {warmMs:0} ms and {warmBytes / 1048576.0:0.0} MB allocated (the first, with the code still to compile: {coldMs:0} ms, {coldBytes / 1048576.0:0.0} MB); {FirstFrame(startSeconds, bare.Seconds, bare.Problem)}");
        r.Line($"frame: median {median:0.00} ms ({1000.0 / median:0.0} fps), 99th percentile {Percentile(times, 0.99):0.00} ms");
        r.Line($"processor time a frame: {cpuMs / done:0.0} ms on all threads, {ownMs / done:0.0} ms on the main thread");
        r.Line($"draw calls a frame: {(meshes + shadowMeshes) / (double)done:0} meshes ({meshes / (double)done:0} in view, {shadowMeshes / (double)done:0} in the shadow map); triangles {triangles / (double)done:0} in view, {shadowTriangles / (double)done:0} in the shadow map");
        r.Line($"HUD a frame: {uiCalls / (double)done:0} draw calls, {uiQuads / (double)done:0} quads, {uiPixels / (double)done / 1e6:0.00} million pixels shaded and blended ({uiPixels / (double)done / (w * (double)h):0.00} of the window)");
        r.Line($"edge smoothing a frame: {1.0 - skyPixels / (double)done / (w * (double)h):0.00} of the window (the sky above everything drawn is copied as it is), {renderer.SmoothingLookups} look-ups a pixel");
        r.Line($"passes, ms a frame over {passFrames} frames, measured one after another (each waits for the GPU before it is timed, so they are not shares of the frame): {passes}");
        r.Line($"allocated: {bytes / (double)done:0} B a frame on the main thread, {allBytes / (double)done:0} B in the whole process");
        r.Line($"live heap after a full collection: {heap.Riding / 1048576.0:0.0} MB riding, {heap.Menu / 1048576.0:0.0} MB at the main menu after it, {heap.MenuAgain / 1048576.0:0.0} MB there after another ride of {heap.RideFrames} frames");
        if (options.BenchmarkBare)
        {
            if (capture != null && rounds.Count > 0) ReportRounds(r, capture, rounds);
            else r.Line("bare Raylib: no frame was captured.");
        }
        r.Print();
        return 0;
    }

    /// <summary>
    /// The first frame's time beside a bare window's (the median of its copies, and their spread),
    /// and how many times as long the game's took.
    /// </summary>
    public static string FirstFrame(double seconds, double[] bare, string? problem)
    {
        ArgumentNullException.ThrowIfNull(bare);
        string game = string.Create(CultureInfo.InvariantCulture, $"first frame drawn {seconds:0.00} s after the start");
        if (bare.Length == 0) return $"{game} (a bare window's: not measured: {problem ?? "no copy was started"})";
        double median = Percentile(bare, 0.5);
        return string.Create(CultureInfo.InvariantCulture,
            $"{game} (a bare window's: {median:0.00} s, the median of {bare.Length} copies of this program, {bare.Min():0.00}-{bare.Max():0.00} s; {seconds / median:0.0} x)");
    }

    /// <summary>Frames of the ride between two visits of the main menu when the heap they keep is compared.</summary>
    public const int HeldRideFrames = 600;

    private const int MenuFrames = 60;

    private readonly record struct HeldHeap(long Riding, long Menu, long MenuAgain, int RideFrames);

    /// <summary>
    /// The live heap riding, at the main menu after the ride, and there again after another ride: a
    /// ride that is let go when the menu loads leaves the two menu figures alike and well under the first.
    /// </summary>
    private static HeldHeap MeasureHeld(GameEngine engine, ManualClock clock, SceneRenderer renderer, Rider rider, int ride, int rideFrames, int w, int h)
    {
        void Frames(int n)
        {
            for (int i = 0; i < n && !Raylib.WindowShouldClose(); i++)
            {
                Step(engine, clock, rider);
                Draw(engine, renderer, w, h);
            }
        }
        Frames(MenuFrames);
        long riding = LiveHeap();
        engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        Frames(MenuFrames);
        long menu = LiveHeap();
        engine.SceneManager.LoadImmediately(ride);
        Frames(rideFrames);
        engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        Frames(MenuFrames);
        return new HeldHeap(riding, menu, LiveHeap(), rideFrames);
    }

    private static long LiveHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Wall and processor milliseconds a frame over one block of frames.</summary>
    private readonly record struct Block(double WallMs, double CpuMs);

    /// <summary>
    /// The game and the bare loop in turn, a block of each a round, so a machine whose speed drifts
    /// (other work starting or ending) slows both alike. A first round of each warms up uncounted.
    /// </summary>
    private static List<(Block Game, Block Bare)> Alternate(FrameCapture capture, int frames, Action gameFrame)
    {
        int block = Math.Clamp(frames / 4, 10, BareBlockFrames);
        var rounds = new List<(Block, Block)>(BareRounds);
        using var bare = new BareLoop(capture);
        var process = Process.GetCurrentProcess();
        TimeBlock(process, gameFrame, block);
        TimeBlock(process, bare.Frame, block);
        for (int i = 0; i < BareRounds && !Raylib.WindowShouldClose(); i++)
        {
            var game = TimeBlock(process, gameFrame, block);
            rounds.Add((game, TimeBlock(process, bare.Frame, block)));
        }
        return rounds;
    }

    private static Block TimeBlock(Process process, Action frame, int frames)
    {
        // What the previous block queued is drawn before this one starts its clocks.
        PassTimer.WaitForGpu();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        PassTimer.WaitForGpu();
        double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        return new Block(wall / frames, cpuMs / frames);
    }

    private static void ReportRounds(BenchmarkReport r, FrameCapture capture, List<(Block Game, Block Bare)> rounds)
    {
        r.Line($"bare Raylib, the same {capture.Items.Count} meshes ({capture.Triangles} triangles) and camera, unlit with nothing else, alternated with the game in {rounds.Count} rounds:");
        var wall = new double[rounds.Count];
        var cpu = new double[rounds.Count];
        for (int i = 0; i < rounds.Count; i++)
        {
            var (g, b) = rounds[i];
            wall[i] = g.WallMs / b.WallMs;
            cpu[i] = g.CpuMs / b.CpuMs;
            r.Line(string.Create(CultureInfo.InvariantCulture,
                $"  round {i + 1}: game {g.WallMs:0.00} ms wall, {g.CpuMs:0.0} ms processor; bare {b.WallMs:0.00} ms wall, {b.CpuMs:0.0} ms processor; {wall[i]:0.00} x, {cpu[i]:0.00} x"));
        }
        r.Line(string.Create(CultureInfo.InvariantCulture,
            $"spread over the rounds: {wall.Min():0.00}-{wall.Max():0.00} x by wall time, {cpu.Min():0.00}-{cpu.Max():0.00} x by processor time (all threads)"));
        r.Line(string.Create(CultureInfo.InvariantCulture,
            $"game / bare = {Percentile(wall, 0.5):0.00} x by wall time, {Percentile(cpu, 0.5):0.00} x by processor time ({rounds.Count} rounds)"));
    }

    /// <summary>Milliseconds and bytes of a scene load and the frame that starts it.</summary>
    private static (double Ms, long Bytes) TimeLoad(Action load, GameEngine engine, ManualClock clock, Rider rider)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        load();
        Step(engine, clock, rider);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    private static void Step(GameEngine engine, ManualClock clock, Rider rider)
    {
        rider.Steer();
        clock.Advance(1.0 / 60.0);
        engine.Tick();
    }

    private static void Draw(GameEngine engine, SceneRenderer renderer, int w, int h)
    {
        Raylib.BeginDrawing();
        renderer.Timer.Start();
        renderer.Render(engine, w, h);
        SceneRenderer.DrawOverlays(engine, w, h);
        renderer.Timer.Lap(5);
        Raylib.EndDrawing();
        renderer.Timer.Lap(6);
    }

    /// <summary>The value below which <paramref name="fraction"/> of the samples lie (nearest rank).</summary>
    public static double Percentile(double[] samples, double fraction)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) return double.NaN;
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The steady rider on the bike in play, found again when the scene changes it.</summary>
    private sealed class Rider(GameEngine engine)
    {
        private GameObject? _bike;
        private Rigidbody? _body;
        private Kickstand.Engine.Transform? _rotator;
        private TrackPlan? _plan;
        private int _planLevel = -1;

        public void Steer()
        {
            var bike = GameHandler.ins is { } g && g.IsAlive() ? g.CurrentPlayerVehicle : null;
            if (!bike.IsAlive())
            {
                // Off the ride (the menu): the last bike is let go with its scene.
                _bike = null;
                _body = null;
                _rotator = null;
                return;
            }
            if (!ReferenceEquals(bike, _bike))
            {
                _bike = bike;
                _body = bike.GetComponent<Rigidbody>();
                _rotator = bike.Transform.Find("Rotator");
            }
            if (_planLevel != GameHandler.levelNo)
            {
                _planLevel = GameHandler.levelNo;
                _plan = TrackPlanner.Plan(LevelTables.All[Math.Clamp(_planLevel, 0, LevelTables.All.Count - 1)]);
            }
            if (_body.IsAlive() && _rotator != null && _plan != null) SteadyRider.Steer(engine.Input, _plan, _body, _rotator, Cruise);
        }
    }

    private sealed class BenchmarkReport
    {
        private readonly List<string> _lines = new();

        public void Line(string text) => _lines.Add(text);

        /// <summary>To standard output, and to the log file (not again to the console).</summary>
        public void Print()
        {
            bool console = Log.WriteToConsole;
            Log.WriteToConsole = false;
            try
            {
                foreach (var line in _lines)
                {
                    Console.WriteLine(line);
                    Log.Info("BenchmarkRunner: " + line);
                }
            }
            finally
            {
                Log.WriteToConsole = console;
            }
        }
    }
}
