/*
 * Starts GameHost inside the test process and checks what a launch leaves behind: stored
 * preferences, the log file, the audio volume and settings meant for one engine. Tests that need a
 * live engine call Boot with a ManualClock and openLog false, then inspect the engine or static
 * accessors such as Prefs; tests of the log and exit code call RunHeadless, which returns after
 * the given number of frames. Launches within one test share a data folder, so a later one meets
 * what an earlier one stored.
 */
using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Window;

public sealed class GameHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, including each InlineData
    /// row, gets its own folder name. Only the path is made here; tests that plant files before the
    /// launch create the folder themselves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-host-" + Guid.NewGuid().ToString("N"));

    public GameHostTests() => Log.WriteToConsole = false;

    public void Dispose()
    {
        // A test can end before the folder exists, hence the check. An IOException, such as a file
        // still held open, leaves the folder behind instead of failing the test.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Mode_and_level_are_stored_on_disk_before_the_first_scene_builds()
    {
        // Null and 0 differ from the expected "Stunt" and 4, so the final comparison also fails if
        // the handler never runs.
        string? modeSeen = null;
        int levelSeen = 0;
        void OnLoaded(Scene s)
        {
            modeSeen = Prefs.GetString(PrefKeys.GameMode, "");
            levelSeen = Prefs.GetInt(GlobalPrefs.Level, 0);
        }

        using var engine = GameHost.Boot(new LaunchOptions { DataDir = _dir, Mode = "Stunt", Level = 4, Scene = "MainMenu" }, new ManualClock(), openLog: false);
        Assert.NotNull(engine);
        engine.SceneManager.SceneLoaded += OnLoaded;
        // Boot has already loaded the scene by the time the handler is attached, so the active
        // scene is loaded again by its own index to raise SceneLoaded.
        engine.SceneManager.LoadImmediately(engine.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal("MainMenu", engine.SceneManager.ActiveScene.Name);
        Assert.Equal(1, engine.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(("Stunt", 4), (modeSeen, levelSeen));

        // A second launch on the same folder reads them back from the file.
        var store = new PreferenceStore(Path.Combine(_dir, PreferenceStore.FileName));
        Assert.Equal("Stunt", store.GetString(PrefKeys.GameMode, ""));
        Assert.Equal(4, store.GetInt(GlobalPrefs.Level, 0));
    }

    [Fact]
    public void Without_a_scene_the_game_starts_at_index_zero_and_an_unknown_scene_refuses_to_start()
    {
        using (var engine = GameHost.Boot(new LaunchOptions { DataDir = _dir }, new ManualClock(), openLog: false))
        {
            Assert.NotNull(engine);
            Assert.Equal(0, engine.SceneManager.ActiveScene.BuildIndex);
            // Single also fails the test if the build list has no entry, or more than one, at
            // index 0.
            Assert.Equal(BuildList.Entries.Single(e => e.Index == 0).Name, engine.SceneManager.ActiveScene.Name);
        }
        Assert.Null(GameHost.Boot(new LaunchOptions { DataDir = _dir, Scene = "Nowhere" }, new ManualClock(), openLog: false));
    }

    [Theory]
    [InlineData("GamePlayScene")]
    [InlineData("TestTrack")]
    public void A_muted_game_is_silent_from_the_first_frame(string scene)
    {
        Directory.CreateDirectory(_dir);
        // The volume has to be on disk before Boot, because the launch reads its preferences from
        // this folder.
        var store = new PreferenceStore(Path.Combine(_dir, PreferenceStore.FileName));
        store.SetInt("FirstRun", 1);
        store.SetFloat(GlobalPrefs.Volume, 0f);
        store.Save();

        using var engine = GameHost.Boot(new LaunchOptions { DataDir = _dir, Scene = scene, Mode = "Stunt", Level = 1 }, new ManualClock(), openLog: false);
        Assert.NotNull(engine);
        // Exactly one tick: a stored volume applied any later than the first frame would fail
        // here.
        engine.Tick();
        Assert.Equal(0f, Kickstand.Engine.Audio.AudioListener.Volume);
    }

    [Fact]
    public void A_log_grown_too_big_is_moved_aside_and_a_fresh_one_started()
    {
        Directory.CreateDirectory(_dir);
        string log = Path.Combine(_dir, GameHost.LogFileName);
        // One byte over the limit is the smallest size that must be moved; finding the same length
        // in the ".1" file shows the old log was kept whole.
        File.WriteAllBytes(log, new byte[GameHost.MaxLogBytes + 1]);
        Assert.Equal(0, GameHost.RunHeadless(new LaunchOptions { Headless = true, Frames = 2, DataDir = _dir }));
        Assert.Equal(GameHost.MaxLogBytes + 1, new FileInfo(log + ".1").Length);
        Assert.True(new FileInfo(log).Length < GameHost.MaxLogBytes / 2);

        // A small log is kept and appended to.
        Assert.Equal(0, GameHost.RunHeadless(new LaunchOptions { Headless = true, Frames = 3, DataDir = _dir }));
        string text = File.ReadAllText(log);
        // The differing frame counts tell the two runs apart, so finding both lines proves the
        // second run appended.
        Assert.Contains("ran 2 frames headless", text);
        Assert.Contains("ran 3 frames headless", text);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_costs_the_log_file_not_the_game()
    {
        // A folder where the log belongs: opening it for writing fails as an unwritable folder does.
        Directory.CreateDirectory(Path.Combine(_dir, GameHost.LogFileName));
        Assert.Equal(0, GameHost.RunHeadless(new LaunchOptions { Headless = true, Frames = 5, DataDir = _dir, Scene = "MainMenu", Level = 2 }));
        Assert.True(Directory.Exists(Path.Combine(_dir, GameHost.LogFileName)));
        // The rest of the data folder still works.
        Assert.Equal(2, new PreferenceStore(Path.Combine(_dir, PreferenceStore.FileName)).GetInt(GlobalPrefs.Level, -1));
    }

    [Fact]
    public void A_faked_memory_size_reaches_its_own_engine_only()
    {
        // The baseline is read before any engine is faked, so the last assertion holds whether or
        // not this machine already has a fake size set.
        int? machine = new Kickstand.Platform.PhoneServices(_dir).FakeMemoryMb;
        using (var faked = GameHost.Boot(new LaunchOptions { DataDir = _dir, FakeMemoryMb = 3000, Scene = "MainMenu" }, new ManualClock(), openLog: false))
        {
            Assert.NotNull(faked);
            Assert.Equal(3000, Kickstand.Platform.PhoneServices.For(faked).SystemMemorySizeMb);
        }
        // Nothing of it is left in the process for the next engine (tests run many side by side).
        using var plain = GameHost.Boot(new LaunchOptions { DataDir = _dir, Scene = "MainMenu" }, new ManualClock(), openLog: false);
        Assert.NotNull(plain);
        Assert.Equal(machine, Kickstand.Platform.PhoneServices.For(plain).FakeMemoryMb);
    }

    [Fact]
    public void The_ads_log_option_reaches_its_own_engine_only()
    {
        using (var logged = GameHost.Boot(new LaunchOptions { DataDir = _dir, AdsLog = true, Scene = "MainMenu" }, new ManualClock(), openLog: false))
        {
            Assert.NotNull(logged);
            Assert.True(Kickstand.Platform.Ads.AdNetworks.Current.Simulator.Settings.Log);
        }
        // An environment variable would outlive the engine and reach later ones, so the option
        // must not travel that way. The variable must also be unset where the tests run.
        Assert.Null(Environment.GetEnvironmentVariable(Kickstand.Platform.Ads.AdSimulatorSettings.LogVariable));
        using var plain = GameHost.Boot(new LaunchOptions { DataDir = _dir, Scene = "MainMenu" }, new ManualClock(), openLog: false);
        Assert.NotNull(plain);
        Assert.False(Kickstand.Platform.Ads.AdNetworks.Current.Simulator.Settings.Log);
    }

    [Fact]
    public void Headless_runs_its_frames_on_the_fixed_clock_and_exits_cleanly()
    {
        int code = GameHost.RunHeadless(new LaunchOptions { Headless = true, Frames = 30, DataDir = _dir });
        Assert.Equal(0, code);
        // The file name is spelled out here, so changing GameHost.LogFileName breaks this test.
        Assert.Contains("ran 30 frames headless", File.ReadAllText(Path.Combine(_dir, "kickstand.log")));
    }
}
