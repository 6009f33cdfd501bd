using Kickstand.Engine.Audio;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Audio;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Rider;
using Kickstand.Game.Cameras;
using Kickstand.Game.Hud;

namespace Kickstand.Game.Scenes;

/// <summary>
/// The gameplay scene: every level of <see cref="LevelTables"/> (as data: only the level played is
/// built, when it starts), one bike
/// rig per garage bike, the riding HUD, the coin and counter displays, the radar, the pause and end
/// panels, the music, and the level controller that sets it all up from the stored mode and level.
/// </summary>
public sealed partial class GamePlayScene : SceneDefinition
{
    public const string SceneName = SceneNames.GamePlayScene;
    public const int BuildIndex = 3;

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        RenderSettings.Reset();
        EnsureAdManager();
        // Only an unlocked bike and rider go on the road, whatever the stored choice says.
        Garage.RideableChoice.Apply();

        var levelsRoot = new GameObject("Levels").Transform;

        var rigs = BuildRigs();

        var hudCanvas = BikeHud.CreateCanvas("ControlCanvas", 10);
        var hud = BikeHud.Create(hudCanvas.Transform, rigs[0].Controller);
        // Every rig reads the one HUD: only the rig in play is active.
        foreach (var rig in rigs) hud.Attach(rig.Controller);
        // In the top-right corner below the top banners' strip, so a top-right banner leaves it free.
        var pause = UiBuilder.Button(hudCanvas, "PauseButton", "II", null, new Vector2(-40f, 130f), UiTheme.SmallButtonSize, Anchors.TopRight,
            ButtonStyle.Dark, 52);

        // The timed interstitial's countdown, under the radar (the HUD layout places it); it goes with the HUD.
        var adTimer = UiBuilder.Text(hudCanvas, "AdTimer", "", UiTheme.SmallSize, new Vector2(-40f, 256f), new Vector2(240f, 50f), Anchors.TopRight,
            TextAnchor.MiddleRight, UiTheme.TextColor, bold: true);
        adTimer.RaycastTarget = false;
        // A dark edge round the white figures: readable on snow and sky as on tarmac.
        adTimer.OutlineColor = new Color(0.02f, 0.03f, 0.06f, 0.95f);
        new GameObject("GameplayTimedAds").AddComponent<GameplayTimedAds>(t => t.adTimerText = adTimer);

        var ui = BuildUi();
        HudLayout.Attach(hud, ui.Coins.RectTransform.Canvas!, pause.GetComponent<RectTransform>());
        var music = new GameObject("Music");
        music.AddComponent<AudioSource>(s =>
        {
            s.Clip = SynthClips.MusicLoop;
            s.Loop = true;
            s.Volume = 0.45f * GlobalPrefs.MusicVolume;
            s.PlayOnAwake = true;
        });

        var controllerObject = new GameObject("GameHandler");
        var handler = controllerObject.AddComponent<GameHandler>(g =>
        {
            g.levels = LevelTables.All.Select((layout, i) => LevelEntry(i, layout, levelsRoot, ui)).ToArray();
            g.player = rigs.Select(r => new GameHandler.Player { player = r.Root, Rotator = r.Rotator, cameraController = r.Camera }).ToArray();
            g.controlCanvas = hudCanvas;
            g.radarPanel = ui.RadarPanel;
            g.uiButtons = hud.Buttons;
            g.txtLevelCompleteTotalCoins = ui.BaseCoins;
            g.txtBonus = ui.Bonus;
            g.txtReward = ui.Reward;
            g.GlobalCoinsTxt = ui.Coins;
            g.levelInstructionText = [ui.Instruction];
            g.ChallengeTypeText = [ui.TypeName, ui.LevelType];
            g.coinaddImage = ui.CounterPanel;
            g.CoinsTxt = ui.CounterCoins;
            g.timeText = ui.CounterTime;
            g.CoinAdBurst = ui.Burst;
        });
        WireUi(ui, handler, pause);
        new GameObject("QualityManager").AddComponent<Services.AutoQualityManager>();
        Services.NeverSleep.Ensure();
    }

    private static void EnsureAdManager()
    {
        // Started straight into gameplay there was no start-up screen to make it.
        Services.PersistentServices.Create();
    }

    /// <summary>One bike rig: its root, heading node, controller and camera.</summary>
    private sealed record Rig(GameObject Root, GameObject Rotator, VelvaneBikeController Controller, CameraController? Camera);

    private static List<Rig> BuildRigs()
    {
        var rigs = new List<Rig>();
        int rider = GlobalPrefs.SelectedCharacter;
        for (int i = 0; i < BikePrefab.Looks.Count; i++)
        {
            var bike = BikePrefab.Create($"PlayerBike_{i}", i);
            // Only the rig in play is switched on, by the level controller.
            bike.SetActive(false);
            RiderRig.Attach(bike, rider);
            bike.AddComponent<MissionControlPlayer>();
            var controller = bike.GetComponent<VelvaneBikeController>()!;
            // The rig wires itself into the bike; it wakes, and leaves the bike's tree, when the bike is placed.
            var camera = CameraRig.Create(bike.Transform);
            Services.AdjustCameraFarByRAM.Attach(camera);
            var rotator = bike.Transform.Find("Rotator")!.GameObject;
            rigs.Add(new Rig(bike, rotator, controller, camera));
        }
        return rigs;
    }

    private static GameHandler.Levels LevelEntry(int index, LevelLayout layout, Transform levelsRoot, GamePlayUi ui)
    {
        var entry = new GameHandler.Levels
        {
            levelTypeName = layout.TypeName,
            levelStartInstruction = layout.Instruction,
            hasEvent = true,
        };
        TrackPlan? plan = null;
        entry.buildLevel = () =>
        {
            var level = LevelBuilder.Build(index, layout, levelsRoot);
            CheckpointToast.Wire(ui, level);
            plan = level.Plan;
            return level.Root;
        };
        var palette = LevelLook.Palette(layout.Theme);
        entry.EventLevelStart.AddListener(() =>
        {
            LevelLook.Apply(palette);
            if (ui.Radar.IsAlive() && plan != null) ui.Radar.Show(plan);
        });
        return entry;
    }
}
