using Kickstand.Engine.Rendering;
using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Audio;
using Kickstand.Game.DailyReward;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;
using Kickstand.Game.Look;
using Kickstand.Game.Menus;
using Kickstand.Game.Services;

namespace Kickstand.Game.Scenes;

/// <summary>
/// The main menu (build index 1): the mode buttons, PLAY and LEVEL SELECT, settings, the daily
/// reward, the store links, exit, the two ad buttons and the coin total, over the countryside.
/// </summary>
public sealed class MainMenuScene : SceneDefinition
{
    public const string SceneName = SceneNames.MainMenu;
    public const int BuildIndex = 1;

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        // Started here from the command line, the first scene did not run.
        PersistentServices.Create();
        PlaceholderScene.BuildCountryside(engine, "Countryside");
        new GameObject("Music").AddComponent<GameMusic>();

        var canvas = UiBuilder.Canvas("MainMenuCanvas");
        var menu = canvas.GameObject.AddComponent<MainMenu>();
        var title = UiBuilder.Text(canvas, "Title", "KICKSTAND", 120, new Vector2(80f, 50f), new Vector2(900f, 160f), Anchors.TopLeft, TextAnchor.MiddleLeft, bold: true);

        // Top centre, beside the title: the banner slots hold both top corners, so a total there would sit
        // under an ad. In a narrow window it goes under the title (MainMenuLayout).
        var coins = UiBuilder.Panel(canvas, "CoinTotal", UiTheme.Panel, new Vector2(0f, 40f), new Vector2(400f, 100f), Anchors.Top, 50f);
        UiBuilder.Image(coins, "Coin", Color.White, new Vector2(25f, 0f), new Vector2(70f, 70f), Anchors.Left, GameSprites.Coin).RaycastTarget = false;
        var coinText = UiBuilder.Text(coins, "CoinsText", "0", 50, new Vector2(-30f, 0f), new Vector2(270f, 90f), Anchors.Right, TextAnchor.MiddleRight,
            GameTheme.Coin, bold: true);
        canvas.GameObject.AddComponent<CoinLabel>(c => c.label = coinText);

        // Mode, then the two ways into a level.
        var column = UiBuilder.Element(canvas, "MainColumn", default, new Vector2(MainMenuLayout.ColumnWidth, MainMenuLayout.ColumnHeight), Anchors.Top);
        var modes = UiBuilder.Element(column, "Modes", new Vector2(0f, 0f), new Vector2(900f, 120f), Anchors.Top);
        var wheelie = UiBuilder.Button(modes, "WheelieMode", "WHEELIE", null, new Vector2(-225f, 0f), new Vector2(420f, 110f), Anchors.Center, ButtonStyle.Dark);
        var stunt = UiBuilder.Button(modes, "StuntMode", "STUNT", null, new Vector2(225f, 0f), new Vector2(420f, 110f), Anchors.Center, ButtonStyle.Dark);
        var modeMarks = canvas.GameObject.AddComponent<ModeMarks>(m => { m.wheelie = wheelie; m.stunt = stunt; });
        wheelie.OnClick.AddListener(() => { menu.ModeSelect(PrefKeys.ModeWheelie); modeMarks.Show(); });
        stunt.OnClick.AddListener(() => { menu.ModeSelect(PrefKeys.ModeStunt); modeMarks.Show(); });

        void Play()
        {
            // A new player who chose no mode rides the stunt levels.
            if (Prefs.GetString(PrefKeys.GameMode, "").Length == 0) Prefs.SetString(PrefKeys.GameMode, PrefKeys.ModeStunt);
            menu.SceneSelect(GamePlayScene.SceneName);
        }
        UiBuilder.Button(column, "PlayButton", "PLAY", Play, new Vector2(0f, 140f), new Vector2(560f, 140f), Anchors.Top, ButtonStyle.Success, 64)
            .IsDefaultSelection = true;
        UiBuilder.Button(column, "LevelSelectButton", "LEVEL SELECT", () => { menu.ButtonSound(); SceneManager.LoadScene(LevelSelectionScene.SceneName); },
            new Vector2(-143f, 305f), new Vector2(275f, 110f), Anchors.Top, ButtonStyle.Primary, 34);

        Settings? settings = null;
        DailyRewardsInterface? daily = null;
        var garage = BuildGaragePanel(column, menu);

        // The side column.
        var side = UiBuilder.Element(canvas, "Side", new Vector2(-50f, 190f), new Vector2(380f, MainMenuLayout.SideHeight), Anchors.TopRight);
        UiBuilder.Button(side, "DailyRewardButton", "DAILY REWARD", () => { menu.ButtonSound(); daily!.GameObject.SetActive(true); daily.Refresh(); },
            new Vector2(0f, 0f), new Vector2(380f, 100f), Anchors.Top, ButtonStyle.Success, 40);
        UiBuilder.Button(side, "SettingsButton", "SETTINGS", () => { menu.ButtonSound(); settings!.GameObject.SetActive(true); },
            new Vector2(0f, 120f), new Vector2(380f, 100f), Anchors.Top, ButtonStyle.Secondary, 40);
        UiBuilder.Button(side, "RateButton", "RATE US", () => { menu.ButtonSound(); menu.Rate(); }, new Vector2(0f, 240f), new Vector2(380f, 100f), Anchors.Top,
            ButtonStyle.Dark, 40);
        UiBuilder.Button(side, "MoreGamesButton", "MORE GAMES", () => { menu.ButtonSound(); menu.More(); }, new Vector2(0f, 360f), new Vector2(380f, 100f),
            Anchors.Top, ButtonStyle.Dark, 40);
        UiBuilder.Button(side, "ExitButton", "EXIT", menu.Exit, new Vector2(0f, 480f), new Vector2(380f, 100f), Anchors.Top, ButtonStyle.Danger, 40);
        GameObject? adTest = null;
        UiBuilder.Button(side, "AdTestButton", "AD TEST", () => { menu.ButtonSound(); adTest!.SetActive(true); }, new Vector2(0f, 600f),
            new Vector2(380f, 100f), Anchors.Top, ButtonStyle.Dark, 40);

        // The ad buttons, bottom left, clear of the bottom banner's strip.
        UiBuilder.Button(canvas, "FreeCoinsButton", "+1000 FREE", menu.CashThroughRewarded, new Vector2(50f, -190f), new Vector2(380f, 100f), Anchors.BottomLeft,
            ButtonStyle.Primary, 40);
        UiBuilder.Button(canvas, "AdButton", "SHOW AD", menu.ShowInterstitial, new Vector2(50f, -310f), new Vector2(380f, 100f), Anchors.BottomLeft,
            ButtonStyle.Dark, 40);

        // Panels above the buttons: built last so they draw on top.
        settings = SettingsPanel.Build(canvas, () => settings!.GameObject.SetActive(false));
        settings.GameObject.SetActive(false);
        daily = DailyRewardPanel.Build(canvas);
        adTest = AdsTestPanel.Build(canvas);
        // Built for 1920x1080, they shrink to stay whole in a narrow or short window, clear of the banners;
        // the ad test panel also of the medium rectangle it shows.
        foreach (var overlay in new[] { settings.GameObject, daily.GameObject, adTest })
        {
            foreach (var box in overlay.GetComponentsInChildren<RectTransform>(includeInactive: true).Where(r => r.GameObject.Name == "Panel"))
                box.GameObject.AddComponent<FitInWindow>(f => f.AvoidMediumRectangle = overlay == adTest);
        }

        canvas.GameObject.AddComponent<MenuKeys>()
            .On(KeyCode.Escape, () => daily.GameObject.SetActive(false), () => daily.GameObject.ActiveSelf)
            .On(KeyCode.Escape, () => settings.GameObject.SetActive(false), () => settings.GameObject.ActiveSelf)
            .On(KeyCode.Escape, () => adTest.SetActive(false), () => adTest.ActiveSelf)
            .On(KeyCode.Enter, () => daily.ClaimFromKeyboard(), () => daily.GameObject.ActiveSelf)
            .On(KeyCode.Enter, Play, () => !settings.GameObject.ActiveSelf && !adTest.ActiveSelf && !garage.IsOpen);

        canvas.GameObject.AddComponent<MainMenuLayout>(l =>
        {
            l.Canvas = canvas;
            l.Column = column;
            l.Side = side;
            l.Title = title;
            l.Coins = coins.RectTransform;
        });

        // A day that is ready greets the player.
        if (daily.IsReady) daily.GameObject.SetActive(true);
    }

    /// <summary>
    /// The garage is built here, on its own canvas above the menu's, and opened by "GarageButton".
    /// While it is open the menu rests; its BACK button and Escape bring the menu back.
    /// </summary>
    private static ShopUI BuildGaragePanel(Component column, MainMenu menu)
    {
        var garage = GaragePanel.Build();
        // Beside LEVEL SELECT.
        UiBuilder.Button(column, "GarageButton", "GARAGE", () => { menu.ButtonSound(); garage.Open(); }, new Vector2(143f, 305f), new Vector2(275f, 110f),
            Anchors.Top, ButtonStyle.Secondary, 34);
        return garage;
    }
}

/// <summary>Marks the mode PLAY will ride: the stored one, else stunt (a new player's).</summary>
public sealed class ModeMarks : Behaviour
{
    public Button? wheelie, stunt;

    protected override void Start() => Show();

    public void Show()
    {
        string mode = Prefs.GetString(PrefKeys.GameMode, "");
        if (mode != PrefKeys.ModeWheelie) mode = PrefKeys.ModeStunt;
        Mark(wheelie, mode == PrefKeys.ModeWheelie);
        Mark(stunt, mode == PrefKeys.ModeStunt);
    }

    private static void Mark(Button? button, bool chosen)
    {
        if (!button.IsAlive() || button.GetComponent<Image>() is not { } img) return;
        var (top, bottom) = UiBuilder.StyleColors(chosen ? ButtonStyle.Primary : ButtonStyle.Dark);
        img.Color = top;
        img.GradientBottom = bottom;
        img.BorderColor = chosen ? Color.White : new Color(1f, 1f, 1f, 0.25f);
    }
}
