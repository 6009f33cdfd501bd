using Kickstand.Engine.Audio;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Audio;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.Flow;

/// <summary>
/// A small gameplay scene: a few levels (a root with a spawn point, inactive), two bike stand-ins
/// (a root with a "Rotator"), labels, a HUD canvas, a "Music" source and the level controller.
/// It is registered as the only scene, so a reload builds it afresh.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const int LevelCount = 6;
    public static readonly Vector3 SpawnOf3 = new(3f, 1f, 30f);

    public EngineHarness H { get; }
    public GameHandler Handler => GameHandler.ins!;

    public int Successes;
    public int Failures;
    public int Starts;
    public Action<GameHandler>? Configure;

    /// <param name="dataFolder">A data folder to start on (the game launched again on what an earlier run left); a fresh one when null.</param>
    public LevelFixture(string? mode, int levelNo = 1, int car = 0, int seed = 1234, Action<GameHandler>? configure = null, string? dataFolder = null)
    {
        H = new EngineHarness(dataFolder, seed: seed);
        Configure = configure;
        if (mode != null) Prefs.SetString(PrefKeys.GameMode, mode);
        GlobalPrefs.LevelNo = levelNo;
        GlobalPrefs.SelectedCar = car;
        Prefs.SetInt(PrefKeys.FirstRun, 1);
        H.Engine.SceneManager.Register("GamePlayScene", _ => Build());
        H.Engine.SceneManager.Register("MainMenu", _ => new GameObject("Menu"));
        H.Engine.SceneManager.LoadImmediately(0);
    }

    /// <summary>Runs the scene's first frame (the controller's start).</summary>
    public LevelFixture Started()
    {
        H.Frame();
        return this;
    }

    private void Build()
    {
        var levels = new GameHandler.Levels[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var root = new GameObject($"Level_{i}");
            var spawn = new GameObject("Spawn", root.Transform);
            spawn.Transform.Position = i == 3 ? SpawnOf3 : new Vector3(i * 10f, 0f, 0f);
            spawn.Transform.WorldRotation = Rotation.Euler(0f, 30f * i, 0f);
            root.SetActive(false);
            levels[i] = new GameHandler.Levels { levelObject = root, levelTypeName = $"Type {i}", levelStartInstruction = $"Do {i}" };
        }

        var rigsParent = new GameObject("Rigs");
        var rigs = new GameHandler.Player[2];
        for (int i = 0; i < rigs.Length; i++)
        {
            var bike = new GameObject($"Bike_{i}", rigsParent.Transform);
            var rotator = new GameObject("Rotator", bike.Transform);
            bike.SetActive(false);
            rigs[i] = new GameHandler.Player { player = bike, Rotator = rotator };
        }

        var canvas = UiBuilder.Canvas("HUD");
        var radar = new GameObject("Radar");
        var buttons = new[] { new GameObject("Throttle").AddComponent<UiButton_Velvane>(), new GameObject("Brake").AddComponent<UiButton_Velvane>() };
        var counter = new GameObject("CoinAddPanel");
        counter.SetActive(false);
        var info = UiBuilder.Canvas("Info");

        var music = new GameObject("Music");
        music.AddComponent<AudioSource>(s => { s.Clip = SynthClips.MusicLoop; s.Loop = true; s.PlayOnAwake = true; });

        var go = new GameObject("GameHandler");
        go.AddComponent<GameHandler>(g =>
        {
            g.levels = levels;
            g.player = rigs;
            g.controlCanvas = canvas;
            g.radarPanel = radar;
            g.uiButtons = buttons;
            g.txtLevelCompleteTotalCoins = UiBuilder.Text(info, "Base", "");
            g.txtBonus = UiBuilder.Text(info, "Bonus", "");
            g.txtReward = UiBuilder.Text(info, "Reward", "");
            g.GlobalCoinsTxt = UiBuilder.Text(info, "Coins", "");
            g.levelInstructionText = [UiBuilder.Text(info, "Instruction", "")];
            g.ChallengeTypeText = [UiBuilder.Text(info, "Type", "")];
            g.coinaddImage = counter;
            g.CoinsTxt = UiBuilder.Text(info, "CoinsTxt", "");
            g.timeText = UiBuilder.Text(info, "TimeTxt", "");
            g.CoinAdBurst = UiBuilder.CoinBurst(info, "Burst");
            g.eventSuccess.AddListener(() => Successes++);
            g.eventFail.AddListener(() => Failures++);
            g.eventGameStart.AddListener(() => Starts++);
            Configure?.Invoke(g);
        });
    }

    /// <summary>True when a named game clip started playing during the run.</summary>
    public int Played(AudioClip clip) => AudioSystem.For(H.Engine).Recording.Count(v => v.Clip == clip);

    public void Dispose() => H.Dispose();
}
