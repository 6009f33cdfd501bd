using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Tweening;
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Bike;
using Kickstand.Game.Look;

namespace Kickstand.Game.Scenes;

/// <summary>The gameplay scene's screens, built once; the level controller's events show and hide them.</summary>
public sealed class GamePlayUi
{
    public required Text Coins;
    public required Text LevelTitle;
    public required Text LevelType;
    public required GameObject CounterPanel;
    public required Text CounterCoins;
    public required Text CounterTime;
    public required UiParticleBurst Burst;
    public required GameObject RadarPanel;
    public required LevelRadar Radar;
    public required GameObject Intro;
    public required GameObject Toast;
    public required Text ToastText;
    public required Text TypeName;
    public required Text Instruction;
    public required GameObject PausePanel;
    public required GameObject SuccessPanel;
    public required GameObject FailPanel;
    public required GameObject RewardBlock;
    public required Text BaseCoins;
    public required Text Bonus;
    public required Text Reward;
    public required Button Resume, PauseRestart, PauseHome;
    public required Button DoubleReward, Next, SuccessRestart, SuccessHome;
    public required Button FailRestart, FailHome;
}

public sealed partial class GamePlayScene
{
    private static readonly Color GoldText = new(1f, 0.84f, 0.25f);

    private static GamePlayUi BuildUi()
    {
        // Info canvas: above the controls and still up when they are switched off at the level end.
        var info = UiBuilder.Canvas("InfoCanvas", 20);
        info.KeyboardNavigation = false; // its pause button is Escape / P; arrows and Space ride

        var coinPill = UiBuilder.Panel(info, "CoinPill", new Color(0.05f, 0.07f, 0.14f, 0.75f), new Vector2(40f, 40f), new Vector2(400f, 100f),
            Anchors.TopLeft, 50f);
        coinPill.RaycastTarget = false;
        var coinIcon = UiBuilder.Image(coinPill, "CoinIcon", Color.White, new Vector2(20f, 0f), new Vector2(72f, 72f), Anchors.Left, GameSprites.Coin);
        coinIcon.RaycastTarget = false;
        var coins = UiBuilder.Text(coinPill, "Coins", "0", 52, new Vector2(-28f, 0f), new Vector2(280f, 90f), Anchors.Right,
            TextAnchor.MiddleRight, GoldText, bold: true);
        coins.RaycastTarget = false;

        var titleBar = UiBuilder.Panel(info, "LevelBar", new Color(0.05f, 0.07f, 0.14f, 0.7f), new Vector2(0f, 30f), new Vector2(560f, 120f),
            Anchors.Top, 40f);
        titleBar.RaycastTarget = false;
        var title = UiBuilder.Text(titleBar, "LevelTitle", "LEVEL", 50, new Vector2(0f, 14f), new Vector2(540f, 64f), Anchors.Top, bold: true);
        var type = UiBuilder.Text(titleBar, "LevelType", "", UiTheme.SmallSize, new Vector2(0f, -12f), new Vector2(540f, 40f), Anchors.Bottom,
            color: UiTheme.TextDim);
        title.RaycastTarget = type.RaycastTarget = false;

        // The back-wheelie counter, under the coin total it pays into.
        var counter = UiBuilder.Panel(info, "CoinAddPanel", new Color(0.1f, 0.06f, 0.02f, 0.78f), new Vector2(40f, 160f), new Vector2(420f, 170f),
            Anchors.TopLeft, 40f);
        counter.BorderColor = new Color(1f, 0.8f, 0.2f, 0.6f);
        counter.RaycastTarget = false;
        var counterTitle = UiBuilder.Text(counter, "Title", "STOPPIE BONUS", UiTheme.SmallSize, new Vector2(0f, 12f), new Vector2(400f, 40f),
            Anchors.Top, color: GameTheme.Coin, bold: true);
        var counterIcon = UiBuilder.Image(counter, "Icon", Color.White, new Vector2(-100f, 10f), new Vector2(70f, 70f), Anchors.Center, GameSprites.Coin);
        var counterCoins = UiBuilder.Text(counter, "CoinsTxt", "0", 72, new Vector2(40f, 10f), new Vector2(200f, 90f), Anchors.Center,
            TextAnchor.MiddleLeft, GoldText, bold: true);
        var counterTime = UiBuilder.Text(counter, "TimeTxt", "01 S", UiTheme.SmallSize, new Vector2(0f, -14f), new Vector2(400f, 40f),
            Anchors.Bottom, color: UiTheme.TextDim);
        counterTitle.RaycastTarget = counterIcon.RaycastTarget = counterCoins.RaycastTarget = counterTime.RaycastTarget = false;
        var burst = UiBuilder.CoinBurst(counter, "CoinBurst", new Vector2(-100f, 10f), Anchors.Center, 28);
        burst.Target = coinIcon.RectTransform;
        burst.Sprite = GameSprites.Coin;
        counter.GameObject.SetActive(false);

        // Radar, top right under the pause button.
        var radarPanel = UiBuilder.Panel(info, "RadarPanel", new Color(0.03f, 0.06f, 0.1f, 0.7f), new Vector2(-40f, 180f), new Vector2(340f, 340f),
            Anchors.TopRight, 170f);
        radarPanel.RaycastTarget = false;
        var ring = UiBuilder.Image(radarPanel, "Ring", new Color(0.3f, 0.9f, 1f, 0.35f), default, new Vector2(330f, 330f), Anchors.Center, UiSprites.Ring);
        ring.RaycastTarget = false;
        var map = UiBuilder.Element(radarPanel, "Map", default, new Vector2(300f, 300f), Anchors.Center);
        var end = Dot(map, "EndDot", Color.White, 26f);
        var gate = Dot(map, "GateDot", new Color(0.2f, 0.85f, 1f), 24f);
        var bikeDot = Dot(map, "BikeDot", UiTheme.Primary, 28f);
        bikeDot.BorderColor = Color.White;
        bikeDot.BorderWidth = 4f;
        var radar = radarPanel.GameObject.AddComponent<LevelRadar>(r =>
        {
            r.Map = map;
            r.BikeDot = bikeDot;
            r.GateDot = gate;
            r.EndDot = end;
        });

        // Level intro: the type and instruction, shown when the game starts.
        var intro = UiBuilder.Panel(info, "MissionPanel", new Color(0.06f, 0.09f, 0.18f, 0.85f), new Vector2(0f, -250f), new Vector2(940f, 220f),
            Anchors.Center, 40f);
        intro.RaycastTarget = false;
        var typeName = UiBuilder.Text(intro, "ChallengeType", "", UiTheme.HeadingSize, new Vector2(0f, 24f), new Vector2(880f, 70f), Anchors.Top,
            color: UiTheme.Primary, bold: true);
        var instruction = UiBuilder.Text(intro, "Instruction", "", UiTheme.BodySize, new Vector2(0f, -26f), new Vector2(880f, 110f), Anchors.Bottom);
        instruction.Wrap = true;
        typeName.RaycastTarget = instruction.RaycastTarget = false;
        intro.GameObject.SetActive(false);

        // A short note when a checkpoint is passed.
        var toast = UiBuilder.Panel(info, "CheckpointToast", new Color(0.05f, 0.35f, 0.5f, 0.85f), new Vector2(0f, -330f), new Vector2(520f, 90f),
            Anchors.Center, 45f);
        toast.RaycastTarget = false;
        var toastText = UiBuilder.Text(toast, "Text", "CHECKPOINT", UiTheme.HeadingSize - 8, bold: true);
        toastText.RaycastTarget = false;
        toast.GameObject.SetActive(false);

        // Panels canvas: pause and the two end panels, over everything else.
        var panels = UiBuilder.Canvas("PanelsCanvas", 30);
        var (pausePanel, pauseBody) = Modal(panels, "PausePanel", "PAUSED", UiTheme.TextColor, 600f);
        var resume = UiBuilder.Button(pauseBody, "Resume", "RESUME", null, new Vector2(0f, -70f), new Vector2(440f, 110f), Anchors.Center, ButtonStyle.Success);
        var pauseRestart = UiBuilder.Button(pauseBody, "Restart", "RESTART", null, new Vector2(0f, 55f), new Vector2(440f, 110f), Anchors.Center, ButtonStyle.Secondary);
        var pauseHome = UiBuilder.Button(pauseBody, "Home", "HOME", null, new Vector2(0f, 180f), new Vector2(440f, 110f), Anchors.Center, ButtonStyle.Dark);

        var (successPanel, successBody) = Modal(panels, "SuccessPanel", "LEVEL COMPLETE!", GameTheme.Coin, 840f);
        var stars = UiBuilder.Element(successBody, "Stars", new Vector2(0f, -225f), new Vector2(420f, 120f), Anchors.Center);
        for (int i = 0; i < 3; i++)
        {
            var star = UiBuilder.Image(stars, "Star", GameTheme.Coin, new Vector2((i - 1) * 130f, i == 1 ? -14f : 6f), new Vector2(i == 1 ? 120f : 96f, i == 1 ? 120f : 96f),
                Anchors.Center, UiSprites.Star);
            star.RaycastTarget = false;
        }
        var doubleReward = UiBuilder.Button(successBody, "DoubleReward", "DOUBLE REWARD", null, new Vector2(0f, 135f), new Vector2(560f, 100f),
            Anchors.Center, ButtonStyle.Primary, UiTheme.BodySize);
        var next = UiBuilder.Button(successBody, "NextLevel", "NEXT LEVEL", null, new Vector2(0f, 250f), new Vector2(560f, 110f), Anchors.Center, ButtonStyle.Success);
        var successRestart = UiBuilder.Button(successBody, "Restart", "RESTART", null, new Vector2(-145f, 360f), new Vector2(270f, 96f), Anchors.Center,
            ButtonStyle.Secondary, UiTheme.BodySize);
        var successHome = UiBuilder.Button(successBody, "Home", "HOME", null, new Vector2(145f, 360f), new Vector2(270f, 96f), Anchors.Center,
            ButtonStyle.Dark, UiTheme.BodySize);

        var (failPanel, failBody) = Modal(panels, "FailPanel", "LEVEL FAILED", UiTheme.Danger, 700f);
        var failNote = UiBuilder.Text(failBody, "Note", "You fell off! Your coins are still yours.", UiTheme.BodySize, new Vector2(0f, -175f),
            new Vector2(760f, 60f), Anchors.Center, color: UiTheme.TextDim);
        failNote.RaycastTarget = false;
        var failRestart = UiBuilder.Button(failBody, "Restart", "TRY AGAIN", null, new Vector2(0f, 175f), new Vector2(560f, 110f), Anchors.Center, ButtonStyle.Success);
        var failHome = UiBuilder.Button(failBody, "Home", "HOME", null, new Vector2(0f, 290f), new Vector2(560f, 96f), Anchors.Center, ButtonStyle.Dark,
            UiTheme.BodySize);

        // The reward lines, shared by both end panels: they sit where each panel leaves room for them.
        var rewardBlock = UiBuilder.Panel(panels, "RewardBlock", new Color(0f, 0f, 0f, 0.3f), new Vector2(0f, -30f), new Vector2(620f, 230f), Anchors.Center, 28f);
        rewardBlock.RaycastTarget = false;
        var baseCoins = RewardLine(rewardBlock, "Level reward", "txtLevelCompleteTotalCoins", -70f, UiTheme.TextColor);
        var bonus = RewardLine(rewardBlock, "Bonus", "txtBonus", -10f, UiTheme.TextColor);
        var divider = UiBuilder.Image(rewardBlock, "Divider", new Color(1f, 1f, 1f, 0.2f), new Vector2(0f, 30f), new Vector2(560f, 3f), Anchors.Center);
        divider.RaycastTarget = false;
        var reward = RewardLine(rewardBlock, "Total", "txtReward", 72f, GoldText, 56);
        rewardBlock.GameObject.SetActive(false);

        // The medium rectangle shows in its corner while one of these is open; their buttons keep clear of it.
        foreach (var modal in new[] { pausePanel, successPanel, failPanel }) modal.AddComponent<BigBannerCall>();
        pausePanel.SetActive(false);
        successPanel.SetActive(false);
        failPanel.SetActive(false);

        return new GamePlayUi
        {
            Coins = coins, LevelTitle = title, LevelType = type,
            CounterPanel = counter.GameObject, CounterCoins = counterCoins, CounterTime = counterTime, Burst = burst,
            RadarPanel = radarPanel.GameObject, Radar = radar,
            Intro = intro.GameObject, TypeName = typeName, Instruction = instruction,
            Toast = toast.GameObject, ToastText = toastText,
            PausePanel = pausePanel, SuccessPanel = successPanel, FailPanel = failPanel,
            RewardBlock = rewardBlock.GameObject, BaseCoins = baseCoins, Bonus = bonus, Reward = reward,
            Resume = MainButton(resume), PauseRestart = pauseRestart, PauseHome = pauseHome,
            DoubleReward = doubleReward, Next = MainButton(next), SuccessRestart = successRestart, SuccessHome = successHome,
            FailRestart = MainButton(failRestart), FailHome = failHome,
        };
    }

    private static Image Dot(Component parent, string name, Color color, float size)
    {
        var dot = UiBuilder.Image(parent, name, color, default, new Vector2(size, size), Anchors.Center, UiSprites.Circle);
        dot.RaycastTarget = false;
        return dot;
    }

    /// <summary>A dimmed full-screen backdrop with a centred panel and its heading; returns the backdrop and the panel.</summary>
    private static Button MainButton(Button b)
    {
        b.IsDefaultSelection = true;
        return b;
    }

    private static (GameObject Root, Image Body) Modal(Canvas canvas, string name, string heading, Color headingColor, float height)
    {
        var backdrop = UiBuilder.Image(canvas, name, UiTheme.Backdrop);
        var body = UiBuilder.Panel(backdrop, "Panel", UiTheme.Panel, default, new Vector2(900f, height), Anchors.Center);
        body.GradientBottom = UiTheme.PanelBottom;
        // Whole in the window and clear of the banners and of the medium rectangle the panel shows.
        body.GameObject.AddComponent<Kickstand.Game.Menus.FitInWindow>(f => f.AvoidMediumRectangle = true);
        var title = UiBuilder.Text(body, "Heading", heading, UiTheme.TitleSize, new Vector2(0f, 40f), new Vector2(860f, 100f), Anchors.Top,
            color: headingColor, bold: true);
        title.RaycastTarget = false;
        return (backdrop.GameObject, body);
    }

    private static Text RewardLine(Component parent, string caption, string name, float y, Color color, int size = UiTheme.BodySize + 6)
    {
        var label = UiBuilder.Text(parent, name + "Caption", caption, size, new Vector2(40f, y), new Vector2(320f, 60f), Anchors.Left,
            TextAnchor.MiddleLeft, UiTheme.TextDim);
        label.RaycastTarget = false;
        var value = UiBuilder.Text(parent, name, "0", size, new Vector2(-40f, y), new Vector2(240f, 60f), Anchors.Right, TextAnchor.MiddleRight,
            color, bold: true);
        value.RaycastTarget = false;
        return value;
    }

    /// <summary>Buttons to the controller's actions, and the five events to the panels.</summary>
    private static void WireUi(GamePlayUi ui, GameHandler handler, Button pause)
    {
        pause.OnClick.AddListener(handler.Pause);
        ui.Resume.OnClick.AddListener(handler.Resume);
        ui.PauseRestart.OnClick.AddListener(handler.Restart);
        ui.PauseHome.OnClick.AddListener(handler.Home);
        ui.DoubleReward.OnClick.AddListener(handler.WatchVideo);
        ui.Next.OnClick.AddListener(handler.NextLevel);
        ui.SuccessRestart.OnClick.AddListener(handler.Restart);
        ui.SuccessHome.OnClick.AddListener(handler.Home);
        ui.FailRestart.OnClick.AddListener(handler.Restart);
        ui.FailHome.OnClick.AddListener(handler.Home);

        var listeners = new GameObject("EventListeners").Transform;
        Listen(listeners, handler.eventGameStart, () =>
        {
            int level = GameHandler.levelNo;
            ui.LevelTitle.Value = level == 0 ? "WHEELIE" : "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ui.Intro.SetActive(true);
            Tweens.DelayedCall(5f, () =>
            {
                if (ui.Intro.IsAlive()) ui.Intro.SetActive(false);
            }, ui.Intro);
        });
        Listen(listeners, handler.eventPause, () =>
        {
            ui.PausePanel.SetActive(true);
            // Time stands still while the pause panel is open; Resume lets go of it.
            GamePause.Hold(handler);
        });
        Listen(listeners, handler.eventResume, () => ui.PausePanel.SetActive(false));
        Listen(listeners, handler.eventSuccess, () =>
        {
            ui.Intro.SetActive(false);
            ui.SuccessPanel.SetActive(true);
            ShowRewardIn(ui, ui.SuccessPanel, -40f);
        });
        Listen(listeners, handler.eventFail, () =>
        {
            ui.Intro.SetActive(false);
            ui.FailPanel.SetActive(true);
            ShowRewardIn(ui, ui.FailPanel, -10f);
        });

        // The level's texts come up once the level is set up.
        listeners.GameObject.AddComponent<StartGameOnStart>(s => s.Handler = handler);
        listeners.GameObject.AddComponent<PanelKeys>(k =>
        {
            k.Handler = handler;
            k.Ui = ui;
        });
    }

    private static void ShowRewardIn(GamePlayUi ui, GameObject panel, float y)
    {
        // The reward lines go into the panel's body, so they move and shrink with it.
        var body = panel.Transform.GetChild(0);
        ui.RewardBlock.Transform.SetParent(body, keepWorld: false);
        ui.RewardBlock.SetActive(true);
        ui.RewardBlock.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, y);
        // The body grows in to the size that fits the window and the ads.
        float scale = body.GameObject.GetComponent<Kickstand.Game.Menus.FitInWindow>() is { } fit ? fit.Scale : 1f;
        Tweens.Scale(body, new Vector3(scale, scale, 1f), 0.25f);
        body.LocalScale = new Vector3(0.85f * scale, 0.85f * scale, 1f);
    }

    private static void Listen(Transform parent, GameEvent gameEvent, Action response)
    {
        var go = new GameObject(gameEvent.Name + "Listener", parent);
        go.AddComponent<GameEventListener>(l =>
        {
            l.Event = gameEvent;
            l.Response = response;
        });
    }
}

/// <summary>Runs the controller's game start on the scene's first frame (the scene's binding of <see cref="GameHandler.OnGameStart"/>).</summary>
public sealed class StartGameOnStart : Behaviour
{
    public GameHandler? Handler;

    protected override void Start()
    {
        if (Handler.IsAlive()) Handler.OnGameStart();
    }
}

/// <summary>
/// The panels from the keyboard: Escape or P pauses and resumes; Enter takes the end panel's main
/// button (next level after a pass, try again after a fail). Also takes the riding input away once
/// the level has ended, and pauses a level in play when the window loses focus or is minimised.
/// </summary>
public sealed class PanelKeys : Behaviour
{
    public GameHandler? Handler;
    public GamePlayUi? Ui;

    private bool _inputTaken;

    protected override void Update()
    {
        if (!Handler.IsAlive() || Ui == null) return;
        if (Handler.LevelEnded && !_inputTaken)
        {
            // Once the level is over the bike takes no more riding input, so a held throttle does
            // not carry it on past the finish and off the end of the road behind the end panel.
            _inputTaken = true;
            var bike = Handler.CurrentPlayerVehicle.IsAlive() ? Handler.CurrentPlayerVehicle.GetComponent<Kickstand.Game.Bike.VelvaneBikeController>() : null;
            if (bike.IsAlive()) bike.bikeInput = new Kickstand.Game.Bike.VelvaneBikeController.BikeInput();
        }
        bool pauseKey = Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P);
        if (Ui.PausePanel.ActiveSelf)
        {
            if (pauseKey) Handler.Resume();
            return;
        }
        // Enter presses the focused button of an end panel (NEXT LEVEL / TRY AGAIN to begin with);
        // Escape is "back": home to the menu.
        if (Ui.SuccessPanel.ActiveSelf || Ui.FailPanel.ActiveSelf)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) Handler.Home();
            return;
        }
        if (pauseKey && GameHandler.isPlayingGame) Handler.Pause();
    }

    // Leaving the window mid-ride pauses the level, so it does not ride on unattended and fail.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) PauseWhilePlaying();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseWhilePlaying();
    }

    private void PauseWhilePlaying()
    {
        if (!Handler.IsAlive() || Ui == null || Ui.PausePanel.ActiveSelf) return;
        if (GameHandler.isPlayingGame && !Handler.LevelEnded) Handler.Pause();
    }
}

/// <summary>Shows the checkpoint note for a moment each time a gate of the level is passed.</summary>
public static class CheckpointToast
{
    public const float Seconds = 1.6f;

    /// <summary>Seconds the note takes to grow from 0.8 to its full size.</summary>
    public const float GrowSeconds = 0.2f;

    public static void Wire(GamePlayUi ui, BuiltLevel level)
    {
        if (!ui.Toast.IsAlive()) return;
        // The note's own clock rather than a tween and a delayed call: passing a gate allocates nothing.
        var clock = ui.Toast.GetComponent<CheckpointToastClock>() ?? ui.Toast.AddComponent<CheckpointToastClock>();
        int total = level.Gates.Count;
        for (int i = 0; i < total; i++)
        {
            string text = $"CHECKPOINT {i + 1}/{total}";
            level.Gates[i].OnCheckPointTriggerEvent.AddListener(() => Show(ui, clock, text));
        }
    }

    private static void Show(GamePlayUi ui, CheckpointToastClock clock, string text)
    {
        if (!ui.Toast.IsAlive()) return;
        ui.ToastText.Value = text;
        ui.Toast.SetActive(true);
        clock.Restart();
    }
}

/// <summary>Grows the checkpoint note in and hides it after <see cref="CheckpointToast.Seconds"/>, on real time.</summary>
public sealed class CheckpointToastClock : Behaviour
{
    private float _elapsed;

    public void Restart()
    {
        _elapsed = 0f;
        Transform.LocalScale = new Vector3(0.8f);
    }

    protected override void Update()
    {
        _elapsed += GameObject.Engine.Time.UnscaledDeltaTime;
        float t = Math.Clamp(_elapsed / CheckpointToast.GrowSeconds, 0f, 1f);
        Transform.LocalScale = new Vector3(0.8f + 0.2f * Easing.Evaluate(Ease.OutQuad, t));
        if (_elapsed >= CheckpointToast.Seconds) GameObject.SetActive(false);
    }
}
