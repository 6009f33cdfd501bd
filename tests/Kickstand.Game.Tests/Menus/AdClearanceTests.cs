using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.EndToEnd;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Menus;

/// <summary>
/// Every screen of the real game, in windows of every shape, with every ad up through the shipped ad
/// settings and the stand-in networks: the main menu's bottom banner, banner 1 at its retry spot,
/// banner 2 (up after every app-open ad) and, on the panels that show it, the medium rectangle. No
/// control, title or coin total lies under an ad, so no press meant for the game is an ad click.
/// </summary>
public class AdClearanceTests
{
    private const string Garage = "GarageCanvas/Garage/GaragePanel/";

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void The_menus_garage_and_level_select_keep_everything_the_player_needs_clear_of_the_ads(int width, int height)
    {
        using var h = ScreenLayout.Window(width, height);
        AdsUp.StartAtMainMenu(h);
        var faults = new List<string>();
        string at = $"{width}x{height}";
        foreach (var banners in AdsUp.BannerSets(h))
        {
            string label = $"{at} {banners}";
            // The daily reward greets a new player over the menu.
            GameObject.Find("MainMenuCanvas")!.Transform.Find("DailyRewardPanel")!.GameObject.SetActive(true);
            h.Frames(2);
            AdsUp.Check(h, label + " daily reward", ["MainMenuCanvas/DailyRewardPanel"], faults);
            GameObject.Find("DailyRewardPanel")?.SetActive(false);
            h.Frames(2);
            AdsUp.Check(h, label + " main menu", ["MainMenuCanvas"], faults);
            foreach (string overlay in new[] { "SettingsPanel", "AdsTestPanel" })
            {
                var panel = GameObject.Find("MainMenuCanvas")!.Transform.Find(overlay)!.GameObject;
                panel.SetActive(true);
                h.Frames(2);
                AdsUp.Check(h, $"{label} {overlay}", ["MainMenuCanvas/" + overlay], faults);
                panel.SetActive(false);
                h.Frames(2);
            }

            GameSession.Click(h, "MainMenuCanvas/MainColumn/GarageButton");
            h.Frames(2);
            AdsUp.Check(h, label + " garage", ["GarageCanvas"], faults);
            Tap(h, KeyCode.RightArrow);
            AdsUp.Check(h, label + " garage, a locked bike", ["GarageCanvas"], faults);
            GameSession.Click(h, Garage + "UnlockButton");
            Assert.True(GameSession.FindShown(Garage + "NotEnoughPanel") != null, "The locked bike's price opened no not-enough-coins panel.");
            AdsUp.Check(h, label + " not enough coins", [Garage + "NotEnoughPanel"], faults);
            Tap(h, KeyCode.Escape);
            Tap(h, KeyCode.LeftArrow);
            Tap(h, KeyCode.Escape);
            Assert.Null(GameSession.FindShown(Garage));
        }

        h.Engine.SceneManager.LoadScene(LevelSelectionScene.SceneName);
        h.Frames(4);
        foreach (var banners in AdsUp.BannerSets(h)) AdsUp.Check(h, $"{at} {banners} level select", ["LevelSelectCanvas"], faults);

        // The start-up screen, where the first-open ad brings the banners up over the consent and the loading bar.
        h.Engine.SceneManager.LoadScene(ConsentScene.SceneName);
        h.Frames(3);
        foreach (var banners in AdsUp.BannerSets(h)) AdsUp.Check(h, $"{at} {banners} start-up", ["ConsentCanvas"], faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void The_riding_screen_and_the_pause_and_end_panels_keep_everything_the_player_needs_clear_of_the_ads(int width, int height)
    {
        using var h = ScreenLayout.Window(width, height);
        AdsUp.StartAtMainMenu(h);
        Prefs.SetString(PrefKeys.GameMode, PrefKeys.ModeStunt);
        GlobalPrefs.LevelNo = 1;
        h.Engine.SceneManager.LoadScene(GamePlayScene.SceneName);
        h.Frames(6);
        var faults = new List<string>();
        string at = $"{width}x{height}";
        var handler = GameHandler.ins!;
        foreach (var banners in AdsUp.BannerSets(h))
        {
            string label = $"{at} {banners}";
            // The stoppie counter and the level intro come and go; checked as if shown.
            var info = GameObject.Find("InfoCanvas")!.Transform;
            info.Find("CoinAddPanel")!.GameObject.SetActive(true);
            info.Find("MissionPanel")!.GameObject.SetActive(true);
            h.Frames(2);
            AdsUp.Check(h, label + " riding", ["ControlCanvas", "InfoCanvas"], faults);

            handler.Pause();
            AdsUp.MediumRectangleUp(h, label + " pause");
            AdsUp.Check(h, label + " pause", ["PanelsCanvas/PausePanel"], faults);
            handler.Resume();
            h.Frames(2);
        }

        // A fall, then (as a second pass through the end point would) the pass.
        handler.LevelFail(0f);
        Assert.True(h.RunUntil(() => GameSession.Shown("FailPanel"), 3f), "No fail panel.");
        foreach (var banners in AdsUp.BannerSets(h))
        {
            AdsUp.MediumRectangleUp(h, $"{at} {banners} fail");
            AdsUp.Check(h, $"{at} {banners} fail", ["PanelsCanvas/FailPanel"], faults);
        }
        // The level again, this time passed.
        h.Engine.SceneManager.LoadScene(GamePlayScene.SceneName);
        h.Frames(6);
        GameHandler.ins!.LevelUP(0f);
        Assert.True(h.RunUntil(() => GameSession.Shown("SuccessPanel"), 3f), "No success panel.");
        h.RunFor(0.5f);
        foreach (var banners in AdsUp.BannerSets(h))
        {
            AdsUp.MediumRectangleUp(h, $"{at} {banners} success");
            AdsUp.Check(h, $"{at} {banners} success", ["PanelsCanvas/SuccessPanel"], faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Tap(EngineHarness h, KeyCode key)
    {
        h.Engine.Input.SetKey(key, true);
        h.Frame();
        h.Engine.Input.SetKey(key, false);
        h.Frames(2);
    }
}

/// <summary>The ads of the shipped settings brought up on the stand-in networks, and the check that nothing needed lies under one.</summary>
internal static class AdsUp
{
    /// <summary>A new player's main menu on the stand-in networks with their default fill and delays (seeded), no timed ad.</summary>
    public static void StartAtMainMenu(EngineHarness h)
    {
        Ads.AdsFixture.WithoutTimedAds(h.DataFolder);
        AdNetworks.Use(new AdSimulatorSettings { Seed = 11 });
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        h.Frames(3);
    }

    private static IEnumerable<BannerAdView> Banners() =>
        AdOverlay.OnScreen.OfType<BannerAdView>().Where(b => b.IsOpen && b is not MediumRectangleAdView);

    /// <summary>
    /// Brings up, in turn, the two sets of banners a player meets: the main menu's bottom banner with
    /// banner 2, then banner 1 at its retry spot with banner 2. Yields a label for each while it is up.
    /// </summary>
    public static IEnumerable<string> BannerSets(EngineHarness h)
    {
        var ads = AdsManager.instance!;
        // The bottom banner the main menu asks for, and banner 2 as an app-open ad's close shows it.
        // A load that fails retries at banner 1's own position; the menu's next start asks for the bottom again.
        for (int attempt = 0; attempt < 10 && !(Up(ScreenSpot.BottomCenter) && Up(ScreenSpot.TopRight)); attempt++)
        {
            if (!Up(ScreenSpot.BottomCenter))
                ads.RequestAdmobBanner_1(Kickstand.Platform.Ads.AdMob.AdSize.FullWidthAnchoredAdaptive(), Kickstand.Platform.Ads.AdMob.AdPosition.Bottom);
            ads.ShowSmallBanner();
            h.RunUntil(() => Up(ScreenSpot.BottomCenter) && Up(ScreenSpot.TopRight), 1.9f);
        }
        Assert.True(Up(ScreenSpot.BottomCenter) && Up(ScreenSpot.TopRight), $"The bottom banner and banner 2 did not come up: {Listed()}.");
        h.Frames(2);
        yield return "bottom banner and banner 2";

        // Banner 1 loaded again after a failed load: at its own position, top left.
        ads.LoadAdmobBannerads_1();
        Assert.True(h.RunUntil(() => Up(ScreenSpot.TopLeft) && Up(ScreenSpot.TopRight), 60f), $"Banner 1's retry and banner 2 did not come up: {Listed()}.");
        h.Frames(2);
        yield return "banner 1 retried and banner 2";
    }

    /// <summary>Waits for the panel's medium rectangle (a panel's first opening may only load it: it is opened again).</summary>
    public static void MediumRectangleUp(EngineHarness h, string label)
    {
        bool Shown() => AdOverlay.OnScreen.OfType<MediumRectangleAdView>().Any(m => m.IsOpen);
        for (int attempt = 0; attempt < 20 && !Shown(); attempt++)
        {
            h.RunFor(1f);
            if (!Shown()) AdsManager.instance!.ShowMediumBanner();
        }
        h.Frames(2);
        Assert.True(Shown(), $"{label}: no medium rectangle came up: {Listed()}.");
    }

    private static bool Up(ScreenSpot spot) => Banners().Any(b => b.Spot == spot);

    private static string Listed() => string.Join(", ", AdOverlay.OnScreen.Select(a => $"{a.Network} {a.Format} open={a.IsOpen}"));

    /// <summary>The ads on screen now, named.</summary>
    public static List<(string Name, Rect Rect)> OnScreen() =>
        AdOverlay.OnScreen.OfType<BannerAdView>().Where(b => b.IsOpen).Select(b => ($"{b.Format} ad at {b.Spot}", b.Bounds)).ToList();

    /// <summary>Every shown control and every shown label under the roots: what the player needs to see and press.</summary>
    public static List<(string Name, Rect Rect)> Needed(IEnumerable<string> roots)
    {
        var needed = new List<(string, Rect)>();
        foreach (string path in roots)
        {
            var root = GameSession.FindShown(path);
            if (root == null) continue;
            if (root.GetComponentInParent<Canvas>() is { } canvas && (!canvas.Enabled || !canvas.AffectsSelection)) continue;
            foreach (var control in root.GetComponentsInChildren<Selectable>())
                needed.Add(($"control {NameOf(control.GameObject)}", control.GetComponent<RectTransform>()!.WorldRect));
            foreach (var hold in root.GetComponentsInChildren<UiButton_Velvane>())
                needed.Add(($"button {NameOf(hold.GameObject)}", hold.GetComponent<RectTransform>()!.WorldRect));
            foreach (var text in root.GetComponentsInChildren<Text>())
            {
                if (text.Value.Trim().Length == 0 || text.Color.A < 0.05f) continue;
                needed.Add(($"text '{text.Value.Replace('\n', ' ')}' ({NameOf(text.GameObject)})", Ink(text)));
            }
        }
        return needed;
    }

    /// <summary>Nothing needed under the roots meets an ad on screen; at least one banner is up, else the check says nothing.</summary>
    public static void Check(EngineHarness h, string label, string[] roots, List<string> faults)
    {
        h.Frames(1);
        var ads = OnScreen();
        Assert.True(ads.Count >= 2, $"{label}: only {ads.Count} ads up.");
        var needed = Needed(roots);
        Assert.True(needed.Count > 0, $"{label}: nothing shown under {string.Join(", ", roots)}.");
        foreach (var (name, r) in needed)
        {
            foreach (var (ad, a) in ads)
            {
                if (ScreenLayout.Overlap(r, a)) faults.Add($"{label}: the {ad} {a} covers {name} {r}.");
            }
        }
    }

    private static string NameOf(GameObject go)
    {
        var t = go.Transform;
        return t.Parent != null ? t.Parent.GameObject.Name + "/" + go.Name : go.Name;
    }

    // Where a label's letters are: its laid-out text, placed in its rectangle by its alignment.
    private static Rect Ink(Text text)
    {
        var r = text.RectTransform.WorldRect;
        float scale = 1f;
        for (var t = text.Transform; t != null && t.GameObject.GetComponent<RectTransform>() != null; t = t.Parent)
            scale *= MathF.Min(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y));
        var layout = TextLayout.For(text.Value, text.FontSize, text.Wrap ? r.Width / scale : float.PositiveInfinity, text.RichText, text.Bold,
            text.LineSpacing, TextMetrics.Measurer);
        float w = MathF.Min(r.Width, layout.Width * scale), hgt = MathF.Min(r.Height, layout.Height * scale);
        int a = (int)text.Alignment;
        float fx = (a % 3) * 0.5f, fy = (a / 3) * 0.5f;
        return new Rect(r.X + (r.Width - w) * fx, r.Y + (r.Height - hgt) * fy, w, hgt);
    }
}
