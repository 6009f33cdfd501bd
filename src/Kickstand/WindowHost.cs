using Kickstand.Engine.Storage;
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Raylib_cs;

namespace Kickstand;

/// <summary>The game in a window: real clock, keyboard and mouse, drawing, focus and quit.</summary>
public static class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Kickstand";

    /// <summary>Runs the game in a window; 0 when it closed normally, 1 when it could not run or the asked-for screenshot was not written.</summary>
    public static int Run(LaunchOptions options)
    {
        // The window library dies on a signal when it cannot make its context: ask first.
        if (GlCheck.Explain(GlCheck.Probe(holdDriver: true)) is string missing)
        {
            Console.Error.WriteLine(missing);
            return 1;
        }
        if (options.ScreenshotPath != null) options = options with { ScreenshotPath = Path.GetFullPath(options.ScreenshotPath) };
        // A script's fixed clock makes what a frame shows depend on its number alone, not on the machine.
        var fixedClock = options.FixedClock ? new ManualClock() : null;
        int firstScene = 0;
        // The first scene is built while the window opens, for the window's default size: the
        // canvases scale with the window each frame, so one fitted to a small screen lays out as after a resize.
        var boot = BootThread.Start(
            () => GameHost.Prepare(options, fixedClock ?? (IClock)new SystemClock(), openLog: true, openAudio: true, out firstScene),
            engine => BuildFirstScene(engine, firstScene));
        if (!boot.WaitPrepared())
        {
            GlCheck.ReleaseDriver();
            return 1;
        }
        // A quit asked for while the window opens ends the run as soon as it is open, saved.
        using var signals = GameHost.QuitOnSignals(boot.Prepared!);
        GameEngine? engine = null;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            KeepFreedMemory();
            // No multisampling: the renderer smooths edges itself, at a fraction of the cost on a software rasteriser.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
            GlCheck.ReleaseDriver();
            if (!Raylib.IsWindowReady())
            {
                Log.Error("Kickstand: the window could not be opened (no display?). Try --headless.");
                return 1;
            }
            Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
            FitToScreen();
            WindowIcon.Apply();
            Raylib.SetExitKey(KeyboardKey.Null);
            using var captures = LibraryCaptures.Redirect();
            using var renderer = new SceneRenderer();
            engine = boot.Join()!;
            int code = Loop(engine, renderer, options, captures, fixedClock);
            // A run whose saves failed says so: the game could not keep what the player did.
            return code != 0 ? code : SaveHealth.For(engine).UnsavedAtExit();
        }
        finally
        {
            // The boot thread lets go of the engine before anything here touches it.
            engine ??= boot.Join();
            engine?.Prefs.Save();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            engine?.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>The first scene, built on the boot thread for a window of the default size.</summary>
    private static void BuildFirstScene(GameEngine engine, int index)
    {
        engine.ScreenWidth = DefaultWidth;
        engine.ScreenHeight = DefaultHeight;
        GameHost.LoadFirstScene(engine, index);
    }

    // A screen smaller than the default window gets a window that fits it, in the middle.
    private static void FitToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = WindowFit.InitialSize(screenWidth, screenHeight);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight()) return;
        Log.Info($"Kickstand: the screen is {screenWidth}x{screenHeight}; the window opens at {width}x{height}.");
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(Math.Max(0, (screenWidth - width) / 2), Math.Max(0, (screenHeight - height) / 2));
    }

    /// <summary>True where a window with an OpenGL 3.3 context can open (see <see cref="GlCheck"/>; <paramref name="holdDriver"/> as there).</summary>
    public static bool HasDisplay(bool holdDriver = false) => GlCheck.Probe(holdDriver).Verdict == GlVerdict.Ready;

    /// <summary>
    /// A software GL driver allocates and frees large vertex buffers for every draw; by default the
    /// C library hands that memory back to the system each time and faults it in again, which cost
    /// about a tenth of the drawing thread. Keeping it (up to a bounded pad) avoids that.
    /// </summary>
    internal static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;
        try
        {
            Mallopt(TrimThreshold, 256 << 20);
            Mallopt(TopPad, 16 << 20);
            Mallopt(MmapThreshold, 64 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its defaults stand.
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);

    private static int Loop(GameEngine engine, SceneRenderer renderer, LaunchOptions options, LibraryCaptures captures, ManualClock? fixedClock)
    {
        using var awake = new ScreenAwake();
        // The first scene was built for the default size; its first frame, where it starts, sees the
        // window's own (a window fitted to a small screen), as every frame after a resize does.
        engine.ScreenWidth = Raylib.GetScreenWidth();
        engine.ScreenHeight = Raylib.GetScreenHeight();
        int frames = 0;
        int fps = -2;
        // Without a window manager (a bare X server) the window may never be told it has focus;
        // focus loss counts only once focus was seen.
        bool seenFocus = false, focused = true, minimised = false;
        int screenshotFrame = options.ScreenshotPath != null ? options.ScreenshotFrame : -1;
        bool? screenshotSaved = null;
        var renderFaults = new HashSet<string>();
        var timer = renderer.Timer;
        timer.Enabled = options.Fps;
        long fpsMark = System.Diagnostics.Stopwatch.GetTimestamp();
        int fpsFrames = 0;
        double worstMs = 0;
        long frameMark = fpsMark;
        // The first report's processor times count from here, as its frame count does.
        _lastCpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        _lastOwn = ThreadCpuNanoseconds();

        var status = options.StatusPath != null ? new WindowStatus(Path.GetFullPath(options.StatusPath)) : null;
        var autoRider = options.AutoRide ? new AutoRider() : null;

        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            int target = options.Uncapped ? 0 : QualitySettings.TargetFrameRate;
            if (target != fps)
            {
                fps = target;
                Raylib.SetTargetFPS(fps > 0 ? fps : 0);
            }

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused) seenFocus = true;
            if (seenFocus && nowFocused != focused)
            {
                focused = nowFocused;
                if (!focused) engine.Input.ReleaseAll();
                engine.SetFocus(focused);
            }
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                engine.SetPaused(minimised);
            }

            DrainPressedKeys();
            if (Pressed.Contains(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            bool snapshot = Pressed.Contains(KeyboardKey.F12);

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            engine.ScreenWidth = w;
            engine.ScreenHeight = h;
            FeedInput(engine.Input);
            autoRider?.Drive(engine);

            int built = engine.SceneManager.ScenesBuilt;
            fixedClock?.Advance(1.0 / 60.0);
            engine.Tick();
            // A scene built at the end of that frame has not started (no camera yet, its labels not
            // filled in): it gets its first frame before it is drawn, so it never opens on a black world.
            if (engine.SceneManager.ScenesBuilt != built)
            {
                fixedClock?.Advance(1.0 / 60.0);
                engine.Tick();
            }
            status?.Drawn(engine);
            awake.Tick(engine);
            frames++;

            Raylib.BeginDrawing();
            timer.Start();
            try
            {
                renderer.Render(engine, w, h);
            }
            catch (Exception e)
            {
                // A fault in drawing costs that frame's picture, not the game; logged once per kind.
                if (renderFaults.Add(e.GetType().FullName + e.Message)) Log.Exception(e, "Kickstand: drawing the scene failed");
            }
            SceneRenderer.DrawOverlays(engine, w, h);
            timer.Lap(5);
            if (frames == screenshotFrame) screenshotSaved = SaveScreenshot(options.ScreenshotPath!);
            if (snapshot) SaveSnapshot(engine.Options.DataFolder);
            captures.BeforeFrameEnds();
            Raylib.EndDrawing();
            captures.AfterFrame();
            if (frames == 1) Log.Info(FirstFrameLine(StartClock.Seconds));
            timer.Lap(6);
            if (options.Fps) LogFrameRate(renderer, ref fpsMark, ref frameMark, ref fpsFrames, ref worstMs);

            if (options.Frames is int max && frames >= max) break;
        }
        Log.Info($"Kickstand: closed after {frames} frames.");
        if (options.ScreenshotPath == null || screenshotSaved == true) return 0;
        // What was asked for did not happen: a script waiting for the picture must not read success.
        if (screenshotSaved == null) Log.Error($"Kickstand: no screenshot was taken: the game closed after {frames} frames, before frame {screenshotFrame}.");
        return 1;
    }

    /// <summary>The log line of a launch's first frame: how long after the process started it was drawn.</summary>
    internal static string FirstFrameLine(double seconds) => FormattableString.Invariant($"Kickstand: first frame drawn {seconds:0.000} s after the start.");

    private static TimeSpan _lastCpu;
    private static long _lastOwn = -1;

    /// <summary>Processor time of the calling thread where the system tells it (Linux), else -1.</summary>
    internal static long ThreadCpuNanoseconds()
    {
        try
        {
            string text = File.ReadAllText("/proc/thread-self/schedstat");
            int space = text.IndexOf(' ');
            return long.TryParse(space > 0 ? text[..space] : text, out long ns) ? ns : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    private static void LogFrameRate(SceneRenderer renderer, ref long mark, ref long frameMark, ref int frames, ref double worstMs)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        worstMs = Math.Max(worstMs, System.Diagnostics.Stopwatch.GetElapsedTime(frameMark, now).TotalMilliseconds);
        frameMark = now;
        frames++;
        double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(mark, now).TotalSeconds;
        if (seconds < 2.0) return;
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        double cpuMs = (cpu - _lastCpu).TotalMilliseconds / frames;
        _lastCpu = cpu;
        long own = ThreadCpuNanoseconds();
        double ownMs = own >= 0 && _lastOwn >= 0 ? (own - _lastOwn) / 1e6 / frames : double.NaN;
        _lastOwn = own;
        Log.Info($"Kickstand: {frames / seconds:0.0} fps, {seconds * 1000.0 / frames:0.00} ms a frame (worst {worstMs:0.0}), {cpuMs:0.0} ms of processor time a frame ({ownMs:0.0} on this thread), {renderer.DrawnMeshes} meshes, {renderer.DrawnTriangles} triangles, {renderer.ShadowTriangles} in the shadow map; ms a frame: {renderer.Timer.Report(frames)}");
        mark = now;
        frames = 0;
        worstMs = 0;
    }

    private static readonly HashSet<KeyboardKey> Pressed = new();

    /// <summary>
    /// The keys pressed since the last frame, from Raylib's queue: a press and release between two
    /// frames shows there but not in the key state.
    /// </summary>
    private static void DrainPressedKeys()
    {
        Pressed.Clear();
        for (int guard = 0; guard < 64; guard++)
        {
            var k = (KeyboardKey)Raylib.GetKeyPressed();
            if (k == KeyboardKey.Null) break;
            Pressed.Add(k);
        }
    }

    private static void FeedInput(InputState input)
    {
        foreach (var (key, rl) in KeyMap.All)
        {
            // A tap shorter than a frame still reaches the game as a press.
            if (Pressed.Contains(rl) || Raylib.IsKeyPressed(rl)) input.SetKey(key, true);
            input.SetKey(key, Raylib.IsKeyDown(rl));
        }
        input.MousePosition = Raylib.GetMousePosition();
        input.MouseWheel = Raylib.GetMouseWheelMove();
        input.SetMouseButton(Engine.Input.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(Engine.Input.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(Engine.Input.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
    }

    /// <summary>The F12 picture: a dated file in the data folder's screenshots (made when missing), never written over.</summary>
    private static void SaveSnapshot(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, "screenshots");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Kickstand: could not make the screenshots folder {folder}: {e.Message}");
            return;
        }
        string stem = Path.Combine(folder, $"kickstand-{DateTime.Now:yyyyMMdd-HHmmss}");
        string path = stem + ".png";
        for (int n = 2; File.Exists(path) && n < 1000; n++) path = $"{stem}-{n}.png";
        SaveScreenshot(path);
    }

    /// <summary>Writes the window's picture to <paramref name="path"/> (whose folder must exist; none is made); false, logged, when it could not be written.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                Log.Error($"Kickstand: could not write the screenshot {full}: the folder {dir} does not exist.");
                return false;
            }
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"Kickstand: screenshot saved to {full}.");
            else Log.Error($"Kickstand: could not write the screenshot {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Kickstand: could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
