/*
 * Checks that the ad test panel's buttons drive the ad manager as expected, and that banners and
 * the medium rectangle never cover the buttons the tests look at. The first class calls the
 * panel's methods on a bare manager, then clicks through the real main menu; the next two measure
 * the garage, level select, riding controls and end panels against the ad rectangles. Layout
 * checks compare world rectangles in the canvas's reference space, 1920 by 1080 in the default
 * window. Loads take simulated time, so a test must run frames between requesting an ad and
 * expecting it on screen.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Bike;
using Kickstand.Game.RemoteSettings;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.EndToEnd;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

public class AdsTesterTests
{
    /// <summary>
    /// True only for an overlap with area: rectangles that merely share an edge intersect with zero
    /// width or height and do not count, so a button may sit flush against a banner.
    /// </summary>
    private static bool Meets(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    private static AdsTester Tester(AdsFixture f)
    {
        var root = AdsTestPanel.Build(UiBuilder.Canvas("Test"));
        f.H.Frame();
        return root.GetComponent<AdsTester>()!;
    }

    [Fact]
    public void With_the_built_in_settings_the_banner_button_requests_both_admob_banners_and_they_show_once_loaded()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        var tester = Tester(f);
        tester.ShowSmallBanner(); // before any remote fetch: Banner1_ID and Banner2_ID are 1
        // The press has created the view, but its load needs 0.2 s in the fixture's settings, so
        // nothing is visible yet. The 0.5 s run below covers that.
        Assert.False(ads.AdmobbannerView1!.IsVisible);
        f.H.RunFor(0.5f);
        Assert.Equal(new Rect(0f, 0f, 720f, 112.5f), ads.AdmobbannerView1.Presentation!.Bounds);
        // The second banner ends at the right edge: 1200 + 720 = 1920. The first starts at 0,
        // which leaves 480 units free between them.
        Assert.Equal(new Rect(1200f, 0f, 720f, 112.5f), ads.AdmobbannerView2!.Presentation!.Bounds);
        Assert.True(ads.AdmobbannerView1.IsVisible && ads.AdmobbannerView2.IsVisible);
    }

    [Fact]
    public void The_medium_rectangle_button_first_starts_the_load_and_then_shows_it()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        var tester = Tester(f);
        // The panel is made active first so that SetActive(false) at the end is a real change of
        // state, which is what hides the ad.
        tester.GameObject.SetActive(true);
        tester.ShowMediumBanner();
        f.H.RunFor(0.5f);
        Assert.False(ads.AdmobbannerViewMediumRectangle!.IsVisible);
        tester.ShowMediumBanner();
        // No frame runs between the second press and this check: once loaded, the ad is shown
        // within the call itself.
        Assert.True(ads.AdmobbannerViewMediumRectangle.IsVisible);

        // The panel has no hide button; closing it hides what it showed, clear of the menu's buttons.
        tester.GameObject.SetActive(false);
        Assert.False(ads.AdmobbannerViewMediumRectangle.IsVisible);
    }

    [Fact]
    public void With_the_gate_closed_the_interstitial_banner_and_medium_rectangle_buttons_do_nothing()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        // The gate is closed after the manager has had its first frame and before any button is
        // pressed, so the presses alone are under test.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { CanShowAllAds = false });
        var tester = Tester(f);
        tester.ShowInterstitialAd();
        tester.ShowSmallBanner();
        tester.ShowMediumBanner();
        // Far longer than the 0.2 s load time, so an ad that was requested in spite of the gate
        // would have arrived by now.
        f.H.RunFor(3f);
        Assert.Empty(AdOverlay.OnScreen);
        Assert.Null(ads.AdmobbannerView1);
        Assert.Null(ads.AdmobbannerViewMediumRectangle);
        // Nothing on screen could also mean an ad loaded but hidden; an empty load list proves
        // that no AdMob request went out at all.
        Assert.Empty(f.Networks.AdMob.LoadsByUnit);
    }

    [Fact]
    public void The_main_menu_shows_its_bottom_banner_with_a_paid_impression_and_its_ad_test_panel_opens_and_closes()
    {
        using var f = new AdsFixture();
        BuildList.RegisterAll(f.H.Engine);
        f.H.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        // The manager, the view and its visibility come up over several frames, so the null-safe
        // chain counts as "not yet" until all three are there.
        f.WaitFor(() => AdsManager.instance?.AdmobbannerView1?.IsVisible == true, "the bottom banner");
        var banner = AdsManager.instance!.AdmobbannerView1!;
        // The strip ends at the bottom of the reference canvas: 967.5 + 112.5 = 1080.
        Assert.Equal(new Rect(0f, 967.5f, 1920f, 112.5f), banner.Presentation!.Bounds);
        f.WaitFor(() => f.Records("appsflyer").Count > 0, "the banner's paid impression");
        Assert.Equal("Banner", f.Records("appsflyer")[0].GetProperty("additional").GetProperty("ad_type").GetString());

        // Every main menu button stays clear of the bottom banner.
        var menu = GameObject.Find("MainMenuCanvas")!;
        foreach (var b in menu.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled))
            Assert.False(Meets(b.GetComponent<RectTransform>()!.WorldRect, banner.Presentation.Bounds), b.Name);

        // The daily reward panel may or may not be up at this point, so it is closed only when
        // shown before the menu behind it is used.
        if (GameSession.Shown("DailyRewardPanel")) GameSession.Click(f.H, "MainMenuCanvas/DailyRewardPanel/Panel/CloseButton");
        GameSession.Click(f.H, "MainMenuCanvas/Side/AdTestButton");
        Assert.True(GameSession.Shown(AdsTestPanel.ObjectName));
        // The first click starts the load and the second, 0.5 s later, shows the loaded ad; a
        // single click would leave it hidden.
        GameSession.Click(f.H, "MainMenuCanvas/AdsTestPanel/Panel/MediumRectangleButton");
        f.H.RunFor(0.5f);
        GameSession.Click(f.H, "MainMenuCanvas/AdsTestPanel/Panel/MediumRectangleButton");
        var mrec = AdsManager.instance.AdmobbannerViewMediumRectangle!;
        Assert.True(mrec.IsVisible);
        // The panel's buttons keep clear of every ad it shows.
        foreach (var b in GameObject.Find(AdsTestPanel.ObjectName)!.GetComponentsInChildren<Button>())
        {
            var r = b.GetComponent<RectTransform>()!.WorldRect;
            Assert.False(Meets(r, mrec.Presentation!.Bounds) || Meets(r, banner.Presentation.Bounds), b.Name);
        }

        // The key is held for one frame and released for the next, so the game sees a full press
        // and release.
        f.H.Engine.Input.SetKey(KeyCode.Escape, true);
        f.H.Frame();
        f.H.Engine.Input.SetKey(KeyCode.Escape, false);
        f.H.Frame();
        Assert.False(GameSession.Shown(AdsTestPanel.ObjectName));
        Assert.False(mrec.IsVisible);
        Assert.Equal(MainMenuScene.SceneName, f.H.Engine.SceneManager.ActiveScene.Name); // Escape closed the panel only
    }
}

/// <summary>
/// Opens the garage from the main menu, then loads the level select, and measures both against the
/// banner rectangle read once in the main menu.
/// </summary>
public class MenuAdRoomTests
{
    private static bool Meets(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    [Fact]
    public void The_garage_and_the_level_select_keep_their_buttons_and_help_above_the_main_menus_bottom_banner()
    {
        using var f = new AdsFixture();
        BuildList.RegisterAll(f.H.Engine);
        f.H.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        f.WaitFor(() => AdsManager.instance?.AdmobbannerView1?.IsVisible == true, "the bottom banner");
        var banner = AdsManager.instance!.AdmobbannerView1!.Presentation!.Bounds;

        GameObject.FindObjectOfType<Kickstand.Game.Garage.ShopUI>()!.Open();
        f.H.Frames(2);
        var garage = GameObject.Find(Kickstand.Game.Garage.GaragePanel.CanvasName)!;
        // Hidden tabs or panels may lie under the banner, so only objects active in the hierarchy
        // count. Texts are included because help lines must stay readable too.
        var shown = garage.GetComponentsInChildren<RectTransform>().Where(r => r.GameObject.ActiveInHierarchy &&
            (r.GetComponent<Button>() != null || r.GetComponent<Text>() != null)).ToList();
        // Guards the loop below: with an empty list it would pass without checking anything. The
        // "Hint" check further down does the same for the level select.
        Assert.Contains(shown, r => r.Name == "DriveNowButton");
        foreach (var r in shown) Assert.False(Meets(r.WorldRect, banner), "garage: " + r.Name);

        f.H.Engine.SceneManager.LoadImmediately(BuildList.Find(LevelSelectionScene.SceneName)!.Index);
        f.H.Frames(3);
        // The banner has to survive the scene change, or keeping the level select clear of its old
        // rectangle would prove nothing.
        Assert.True(AdsManager.instance.AdmobbannerView1!.IsVisible);
        var select = GameObject.Find("LevelSelectCanvas")!.GetComponentsInChildren<RectTransform>()
            .Where(r => r.GameObject.ActiveInHierarchy && (r.GetComponent<Button>() != null || r.Name == "Hint")).ToList();
        Assert.Contains(select, r => r.Name == "Hint");
        foreach (var r in select) Assert.False(Meets(r.WorldRect, banner), "level select: " + r.Name);
    }
}

/// <summary>
/// Checks the ad room during a ride, first by geometry alone and then by pausing with a loaded
/// medium rectangle.
/// </summary>
public class GameplayAdRoomTests
{
    /// <summary>
    /// These rectangles hold for the 1920 by 1080 canvas only. The bottom ones end at its lower
    /// edge: 967.5 + 112.5 and 517.5 + 562.5 both give 1080.
    /// </summary>
    private static readonly Rect BottomBanner = new(0f, 967.5f, 1920f, 112.5f);
    private static readonly Rect TopLeftBanner = new(0f, 0f, 720f, 112.5f);
    private static readonly Rect TopRightBanner = new(1200f, 0f, 720f, 112.5f);
    private static readonly Rect MRecBottomLeft = new(0f, 517.5f, 675f, 562.5f);

    private static bool Meets(Rect a, Rect ad) => a.Intersect(ad) is { Width: > 0, Height: > 0 };

    private static bool Meets(Button b, Rect ad) => Meets(b.GetComponent<RectTransform>()!.WorldRect, ad);

    [Fact]
    public void The_hud_buttons_leave_the_banner_strips_free_and_the_pause_and_end_panels_show_the_medium_rectangle_clear_of_their_buttons()
    {
        using var s = new GameSession("Stunt", 2);
        // The hold buttons of the riding controls and the scene's own buttons (pause).
        var hud = GameObject.Find("ControlCanvas")!;
        // Hold buttons and ordinary buttons are different components, so both searches are joined;
        // the two Contains checks below make sure each kind was found.
        var controls = hud.GetComponentsInChildren<UiButton_Velvane>().Select(b => b.GetComponent<RectTransform>()!)
            .Concat(hud.GetComponentsInChildren<Button>().Select(b => b.GetComponent<RectTransform>()!)).ToList();
        Assert.Contains(controls, r => r.Name == "PauseButton");
        Assert.Contains(controls, r => r.Name == "SteerLeft");
        foreach (var r in controls)
            Assert.False(Meets(r.WorldRect, BottomBanner) || Meets(r.WorldRect, TopLeftBanner) || Meets(r.WorldRect, TopRightBanner), r.Name);
        // Also in windows of other shapes: the strips stay 112.5 reference pixels high at the canvas's edges.
        foreach (var (w, h) in new[] { (2560, 1080), (720, 1280), (1024, 1024) })
        {
            s.H.Engine.ScreenWidth = w;
            s.H.Engine.ScreenHeight = h;
            // The canvas needs frames after a size change before its root rectangle and the button
            // positions are read.
            s.H.Frames(2);
            var c = hud.GetComponent<Canvas>()!.RootRect;
            // Built from the current canvas size, so strips follow the edges. At 1920 by 1080 this
            // gives the constants above: 1080 - 112.5 = 967.5 and 1920 - 720 = 1200.
            Rect[] strips = [new(0f, c.Height - 112.5f, c.Width, 112.5f), new(0f, 0f, 720f, 112.5f), new(c.Width - 720f, 0f, 720f, 112.5f)];
            foreach (var r in controls)
                Assert.False(strips.Any(strip => Meets(r.WorldRect, strip)), $"{w}x{h}: {r.Name}");
        }
        // Back to the default window, because the panel checks and the bounds comparison below use
        // the fixed rectangles.
        s.H.Engine.ScreenWidth = 1920;
        s.H.Engine.ScreenHeight = 1080;
        s.H.Frames(2);

        foreach (var panel in new[] { "PausePanel", "SuccessPanel", "FailPanel" })
        {
            var go = GameObject.Find("PanelsCanvas")!.Transform.Find(panel)!.GameObject;
            Assert.NotNull(go.GetComponent<BigBannerCall>());
            // The panels are not open here, so inactive buttons must be included or the loop would
            // have nothing to test.
            foreach (var b in go.GetComponentsInChildren<Button>(includeInactive: true))
                Assert.False(Meets(b, MRecBottomLeft) || Meets(b, BottomBanner), panel + "/" + b.Name);
        }

        // The built-in settings put the medium rectangle on AdMob; the start-up loads it hidden.
        // The remote fetch that starts the networks runs on a worker thread: give it real time.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Comparing with true covers a missing manager, a missing view and an unfinished load
        // alike. The loop also ends at the deadline, so the assertion after it is what reports a
        // load that never came.
        while (AdsManager.instance?.AdmobbannerViewMediumRectangle?.IsLoaded != true && DateTime.UtcNow < until)
        {
            s.H.Frame();
            Thread.Sleep(1);
        }
        Assert.True(AdsManager.instance?.AdmobbannerViewMediumRectangle?.IsLoaded == true, "the medium rectangle never loaded");
        var mrec = AdsManager.instance!.AdmobbannerViewMediumRectangle!;
        Assert.False(mrec.IsVisible);
        s.Tap(KeyCode.Escape);
        Assert.True(GameSession.Shown("PausePanel"));
        Assert.True(mrec.IsVisible);
        // Ties the real ad to the constant: the buttons were measured against MRecBottomLeft,
        // which only means something if the ad appears exactly there.
        Assert.Equal(MRecBottomLeft, mrec.Presentation!.Bounds);
        // The second Escape resumes the ride, and the ad must leave with the panel rather than
        // stay over the game.
        s.Tap(KeyCode.Escape);
        Assert.False(GameSession.Shown("PausePanel"));
        Assert.False(mrec.IsVisible);
    }
}
