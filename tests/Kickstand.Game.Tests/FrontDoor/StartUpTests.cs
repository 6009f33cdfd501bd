/*
 * Boots the whole game through the command-line parser and GameHost, with a manual clock and a
 * data folder of its own, and checks the state after the first tick. Boot adds the folder to the
 * arguments, and Dispose removes it after the test.
 */
using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.FrontDoor;

public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// The new Guid keeps runs apart, so no test meets preferences left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickstand-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made, or a file still in use, raises an IOException, which must
        // not fail the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private GameEngine Boot(params string[] args)
    {
        var (options, error) = CommandLine.Parse([.. args, "--data-dir", _dir]);
        Assert.Null(error);
        var engine = GameHost.Boot(options!, new ManualClock(), openLog: false)!;
        engine.Tick();
        return engine;
    }

    [Fact]
    public void Every_start_up_writes_the_level_count_and_progress_file_name_and_opens_on_the_consent_screen()
    {
        Directory.CreateDirectory(_dir);
        // Old values are saved to the same file before the boot, so the checks below prove that
        // start-up overwrites them and does not merely fill gaps.
        var stale = new PreferenceStore(Path.Combine(_dir, PreferenceStore.FileName));
        stale.SetInt(PrefKeys.MaxLevels, 2);
        stale.SetString(PrefKeys.Mode, "../old");
        stale.Save();

        using var engine = Boot();
        Assert.Equal(ConsentScene.SceneName, engine.SceneManager.ActiveScene.Name);
        Assert.Equal(0, engine.SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(LevelTables.All.Count - 1, engine.Prefs.GetInt(PrefKeys.MaxLevels, 0));
        Assert.Equal(Deployment.ProgressFileName, engine.Prefs.GetString(PrefKeys.Mode, ""));
        // LevelManger.SafeFileName keeps letters and digits only, so a name with other characters
        // would be stored under a different one.
        Assert.Matches("^[A-Za-z0-9]+$", Deployment.ProgressFileName);
    }

    [Fact]
    public void Level_0_in_wheelie_mode_from_the_command_line_rides_the_wheelie_road()
    {
        using var engine = Boot("--scene", "GamePlayScene", "--mode", "Wheelie", "--level", "0");
        Assert.Equal(0, GameHandler.levelNo);
        Assert.True(GameHandler.isPlayingGame);
    }
}
