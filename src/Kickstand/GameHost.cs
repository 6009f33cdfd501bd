using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;
using Kickstand.Game.Scenes;
using Kickstand.Platform;

namespace Kickstand;

/// <summary>Boots the engine for a launch: data folder, log, scenes, launch preferences, first scene.</summary>
public static class GameHost
{
    public const string LogFileName = "kickstand.log";

    /// <summary>A log that grows past this, at start or while the game runs, is moved aside (one old log is kept).</summary>
    public const long MaxLogBytes = 4 * 1024 * 1024;

    /// <summary>Opens the log for appending (rotating at <see cref="MaxLogBytes"/>); its first line names the build.</summary>
    public static void OpenLog(string path)
    {
        Log.OpenFile(path, MaxLogBytes);
        Log.Info($"Kickstand: {BuildInfo.Describe()} starting.");
    }

    /// <summary>
    /// Creates the engine and loads the first scene; null (and a printed reason) when the launch
    /// cannot start. <paramref name="openLog"/> writes the log to the data folder too.
    /// </summary>
    public static GameEngine? Boot(LaunchOptions options, IClock clock, bool openLog = true, bool openAudio = false)
    {
        var engine = Prepare(options, clock, openLog, openAudio, out int first);
        if (engine != null) LoadFirstScene(engine, first);
        return engine;
    }

    /// <summary>Loads the scene a launch starts at.</summary>
    public static void LoadFirstScene(GameEngine engine, int index)
    {
        Log.Info($"Kickstand: starting at scene \"{engine.SceneManager.NameOf(index)}\" with data in {engine.Options.DataFolder}.");
        // The sound manager wakes before anything plays, so the stored volumes (a muted game
        // included) are in force from the first frame, not from the first named sound.
        Kickstand.Game.Audio.SoundManager.Wake();
        engine.SceneManager.LoadImmediately(index);
    }

    /// <summary>
    /// Everything before the first scene: data folder, log, engine, build list, launch preferences.
    /// Null (and a printed reason) when the launch cannot start.
    /// </summary>
    public static GameEngine? Prepare(LaunchOptions options, IClock clock, bool openLog, bool openAudio, out int firstScene)
    {
        firstScene = 0;
        ArgumentNullException.ThrowIfNull(options);
        // The clips are made while the window opens, instead of when the sound manager first wakes.
        if (!options.Headless) Kickstand.Game.Audio.SynthClips.WarmUpInBackground();
        string folder = DataFolder.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kickstand: cannot use the data folder '{folder}': {e.Message}");
            return null;
        }
        // One game per data folder: a second would save over the first one's coins and unlocks.
        if (!DataFolderLocks.Take(folder, out string? lockProblem))
        {
            Console.Error.WriteLine($"Kickstand: {lockProblem}");
            return null;
        }
        if (openLog) OpenLog(Path.Combine(folder, LogFileName));

        var engine = new GameEngine(new EngineOptions { DataFolder = folder, Clock = clock, OpenAudioDevice = !options.Headless });
        // A faked device size goes straight to the phone services of this engine.
        if (options.FakeMemoryMb is int mb) PhoneServices.Use(engine, new PhoneServices(folder, fakeMemoryMb: mb));
        // --ads-log goes straight to this engine's stand-in networks, on top of standins.json.
        if (options.AdsLog)
        {
            var ads = Kickstand.Platform.Ads.AdSimulatorSettings.From(StandInsFile.Read(folder));
            Kickstand.Platform.Ads.AdNetworks.Use(ads with { Log = true });
        }
        BuildList.RegisterAll(engine);
        Deployment.WritePrefs(engine.Prefs);

        int index = 0;
        if (options.Scene != null)
        {
            index = engine.SceneManager.IndexOf(options.Scene);
            if (index < 0)
            {
                var names = Enumerable.Range(0, engine.SceneManager.SceneCountInBuildSettings).Select(i => engine.SceneManager.NameOf(i));
                Console.Error.WriteLine($"Kickstand: no scene named '{options.Scene}'. Scenes: {string.Join(", ", names)}.");
                engine.Dispose();
                if (openLog) Log.CloseFile();
                return null;
            }
        }

        if (options.Mode != null) engine.Prefs.SetString(PrefKeys.GameMode, options.Mode);
        if (options.Level is int level) engine.Prefs.SetInt(GlobalPrefs.Level, level);
        if (options.Mode != null || options.Level != null) engine.Prefs.Save();

        firstScene = index;
        return engine;
    }

    /// <summary>Runs the frame loop without a window: a fixed 1/60 s per frame until the frame count or a quit.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        var clock = new ManualClock();
        var engine = Boot(options, clock);
        if (engine == null) return 1;
        if (options.ScreenshotPath != null) Log.Warning("Kickstand: no screenshot without a window (--headless).");
        using var signals = QuitOnSignals(engine);
        try
        {
            int frames = 0;
            while (!engine.QuitRequested && (options.Frames is not int max || frames < max))
            {
                clock.Advance(1.0 / 60.0);
                engine.Tick();
                frames++;
            }
            Log.Info($"Kickstand: ran {frames} frames headless.");
            return SaveHealth.For(engine).UnsavedAtExit();
        }
        finally
        {
            engine.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Turns a termination request (logout, shutdown, kill, Ctrl+C) into an ordinary quit, so the
    /// loop ends after its frame and the preferences are saved as on closing the window.
    /// </summary>
    public static IDisposable QuitOnSignals(GameEngine engine)
    {
        var registrations = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    engine.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still apply.
            }
        }
        return new SignalRegistrations(registrations);
    }

    private sealed class SignalRegistrations(List<System.Runtime.InteropServices.PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}
