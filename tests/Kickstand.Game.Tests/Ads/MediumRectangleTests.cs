/*
 * Checks the medium rectangle ad on both networks: which of AdMob (setting 1) or MAX (setting 2)
 * is asked for it, when it loads, and how opening and closing a panel shows and hides it. Each
 * test takes a manager from Manager, then starts the networks or calls the manager directly, and
 * runs simulated time before it looks, because loads are answered later. The remote settings and
 * some AdsManager flags are static, so a test sets the values it relies on. The expected bounds
 * work out to a 1920x1080 screen at 2.25 pixels per dp.
 */
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

public class MediumRectangleTests
{
    private const string MaxUnit = "maxmrec000000001";

    /// <summary>
    /// The settings are replaced after the manager exists but before any network starts, so a test
    /// must call InitializeMaxlovin or a load only after this returns. For mrec, 1 selects AdMob
    /// and 2 MAX; 0 and 3 turn the format off.
    /// </summary>
    private static AdsManager Manager(AdsFixture f, int mrec, bool gateOpen = true)
    {
        var ads = f.BareManager(a => a.Maxmediation.ApplovinMRecId = MaxUnit);
        // The banners, app-open and interstitial are set to 0 so that their loads and overlays
        // cannot disturb the counts below. Settings not named here, the rewarded ones among them,
        // keep their values.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { CanShowAllAds = gateOpen, MRec_ID = mrec, Banner1_ID = 0, Banner2_ID = 0, AppOpen_ID = 0, Interstitial_ID = 0 });
        return ads;
    }

    /// <summary>A closed panel that carries the component, as the scenes build one.</summary>
    private static GameObject Panel<T>(string name = "Panel") where T : Component, new()
    {
        var panel = new GameObject(name);
        // Closed before the component is added, so that adding it does not count as an opening and
        // a test's first SetActive(true) is the first one.
        panel.SetActive(false);
        panel.AddComponent<T>();
        return panel;
    }

    private static bool AnyShown() => AdOverlay.OnScreen.Any(a => a.IsOpen);

    [Fact]
    public void On_admob_it_loads_hidden_at_start_up_and_a_panel_shows_it_in_its_corner_while_open()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: 1);
        ads.InitializeMaxlovin();
        f.H.RunFor(0.5f);
        var view = ads.AdmobbannerViewMediumRectangle!;
        Assert.True(view.IsLoaded);
        Assert.False(view.IsVisible);
        Assert.Equal(0, ads.Admob_MediumBanner_Retry_Attempt);

        var panel = Panel<BigBannerCall>();
        panel.SetActive(true);
        // No frame runs between the opening and this check: the panel shows a loaded view within
        // the SetActive call.
        Assert.True(view.IsVisible);
        // 300 x 2.25 = 675 wide and 250 x 2.25 = 562.5 high. Y counts down from the top, so the
        // bottom edge puts it at 1080 - 562.5 = 517.5.
        var shown = Assert.IsType<MediumRectangleAdView>(view.Presentation);
        Assert.Equal(new Rect(0f, 517.5f, 675f, 562.5f), shown.Bounds); // 300x250 dp, bottom left
        Assert.True(f.H.Engine.HasLogged("AdsManager: Show AdMob Medium Rectangle Ads"));
        panel.SetActive(false);
        Assert.False(view.IsVisible);
    }

    [Fact]
    public void A_panel_before_admob_starts_only_requests_it_the_next_opening_shows_it_and_the_start_up_replaces_it()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: 1);
        var panel = Panel<ShowMediumBannerAds>();
        panel.SetActive(true);
        var first = ads.AdmobbannerViewMediumRectangle!;
        Assert.True(f.H.Engine.HasLogged("AdsManager: Load Medium Rectangle"));
        // The view finishes loading while the panel is still open, yet stays hidden: a finished
        // load does not show itself, only a later opening does.
        f.H.RunFor(0.5f);
        Assert.True(first.IsLoaded);
        Assert.False(first.IsVisible);

        panel.SetActive(false);
        panel.SetActive(true);
        Assert.True(first.IsVisible);

        ads.InitializeMaxlovin(); // its load replaces the view on screen with a new hidden one
        Assert.True(first.IsDestroyed);
        f.H.RunFor(0.5f);
        Assert.False(ads.AdmobbannerViewMediumRectangle!.IsVisible);
        // Looks at the overlays themselves, so a destroyed view that stayed on screen would be
        // caught although the manager no longer holds it.
        Assert.False(AnyShown());
    }

    [Fact]
    public void On_max_it_shows_only_after_a_load_and_not_after_a_failed_reload()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: 2);
        var panel = Panel<BigBannerCall>();
        panel.SetActive(true); // before MAX is up: nothing
        panel.SetActive(false);
        Assert.Empty(f.Networks.Max.Views);

        ads.InitializeMaxlovin();
        // MAX reports back some time after the start; the view is created by then, but its load is
        // still pending.
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        var view = f.Networks.Max.Views[MaxUnit];
        Assert.True(view.IsAdaptive);
        panel.SetActive(true); // created but not loaded yet
        // The hidden state alone would not tell a skipped show from one that had no effect, so the
        // log is checked for the show line.
        Assert.DoesNotContain("AdsManager: Show MRec AppLovin", f.Lines("AdsManager: Show MRec"));
        panel.SetActive(false);
        f.H.RunFor(0.5f);
        Assert.True(ads.IsMaxMRecReady);
        Assert.False(view.Visible); // loaded, held hidden

        panel.SetActive(true);
        Assert.True(view.Visible);
        Assert.Equal(new Rect(0f, 517.5f, 675f, 562.5f), view.Shown!.Bounds);
        panel.SetActive(false);
        Assert.False(view.Visible);

        // Raises the failure by hand on a view that had already loaded. Readiness must drop, or
        // the next opening would show a view whose reload failed.
        f.Networks.Max.MRec.LoadFailed(MaxUnit, new MaxErrorInfo(204, "No fill"));
        Assert.False(ads.IsMaxMRecReady);
        Assert.True(f.H.Engine.HasLogged("AdsManager: MRec ad failed to load with error code: NoFill"));
        panel.SetActive(true);
        Assert.False(view.Visible);
        panel.SetActive(false);
        f.H.RunFor(2.5f); // the retry creates it again and it loads
        Assert.True(ads.IsMaxMRecReady);
        panel.SetActive(true);
        // Looked up again by unit because the retry creates the view anew; the earlier variable
        // may hold the old one.
        Assert.True(f.Networks.Max.Views[MaxUnit].Visible);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_setting_that_is_off_loads_and_shows_nothing_but_closing_still_asks_max_to_hide(int id)
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: id);
        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        var panel = Panel<BigBannerCall>();
        panel.SetActive(true);
        f.H.RunFor(0.5f);
        panel.SetActive(false);
        Assert.Null(ads.AdmobbannerViewMediumRectangle);
        Assert.Empty(f.Networks.Max.Views);
        Assert.Empty(AdOverlay.OnScreen);
        // One close gives exactly one hide line: the hide request does not look at the setting
        // first.
        Assert.Equal(["AdsManager: Hide MRec AppLovin"], f.Lines("AdsManager: Hide MRec"));
    }

    [Fact]
    public void With_the_gate_closed_nothing_loads_or_shows_not_even_a_retry_but_hides_run()
    {
        // With a fill rate of 0 every AdMob load fails, which sets up the pending retry this test
        // needs.
        using var f = new AdsFixture(b => b with { FillRate = 0 });
        var ads = Manager(f, mrec: 1);
        ads.RequestAdmobMRecAd(AdSize.MediumRectangle, AdPosition.BottomLeft); // tests no gate: loads, and fails
        // Long enough for the failure to arrive, short enough that the retry is not yet due.
        f.H.RunFor(0.3f);
        Assert.Equal(1, ads.Admob_MediumBanner_Retry_Attempt);
        var failed = ads.AdmobbannerViewMediumRectangle;
        // The gate closes while the retry is waiting, so the retry has to read it when it comes
        // due, not when it was scheduled.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { CanShowAllAds = false });
        f.H.RunFor(2f); // the retry comes due and does nothing
        Assert.Same(failed, ads.AdmobbannerViewMediumRectangle);
        Assert.Single(f.Networks.AdMob.LoadsByUnit);

        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        var panel = Panel<BigBannerCall>();
        panel.SetActive(true);
        panel.SetActive(false);
        // Still the single load made by hand at the top: neither the start nor the opened panel
        // added one.
        Assert.Equal(1, f.Networks.AdMob.LoadsByUnit["admob/mrec"]);
        Assert.Empty(f.Networks.Max.Views);
        Assert.True(f.H.Engine.HasLogged("AdsManager: Hide MRec AppLovin"));
    }

    [Fact]
    public void Closing_either_of_two_open_panels_hides_it()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: 1);
        ads.LoadAdmobMRecAd();
        f.H.RunFor(0.5f);
        var a = Panel<BigBannerCall>("A");
        var b = Panel<ShowMediumBannerAds>("B");
        a.SetActive(true);
        b.SetActive(true);
        // The two panels share one view and openings are not counted, so the last call wins: B's
        // close hides the ad although A is still open.
        b.SetActive(false);
        Assert.False(ads.AdmobbannerViewMediumRectangle!.IsVisible);
        Assert.True(a.ActiveSelf);
    }

    /// <summary>
    /// The right-hand corners start at 1920 - 675 = 1245 and the bottom ones at 1080 - 562.5 =
    /// 517.5.
    /// </summary>
    [Theory]
    [InlineData(MRecAdsPosition.TopLeft, 0f, 0f)]
    [InlineData(MRecAdsPosition.TopRight, 1245f, 0f)]
    [InlineData(MRecAdsPosition.BottomLeft, 0f, 517.5f)]
    [InlineData(MRecAdsPosition.BottomRight, 1245f, 517.5f)]
    public void Each_corner_places_it_there(MRecAdsPosition corner, float x, float y)
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: 1);
        ads.adMobMediation.AdmobMRecPosition = corner;
        ads.LoadAdmobMRecAd();
        f.H.RunFor(0.5f);
        ads.ShowMediumBanner();
        Assert.Equal(new Rect(x, y, 675f, 562.5f), ads.AdmobbannerViewMediumRectangle!.Presentation!.Bounds);
    }

    [Fact]
    public void A_corner_outside_the_four_gives_none_and_no_log_line()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: 1);
        ads.adMobMediation.AdmobMRecPosition = (MRecAdsPosition)4;
        ads.ShowMediumBanner();
        // The second call finds no view again and takes the load path again, hence two load lines
        // and no show line.
        ads.ShowMediumBanner();
        Assert.Null(ads.AdmobbannerViewMediumRectangle);
        Assert.Equal(["AdsManager: Load Medium Rectangle", "AdsManager: Load Medium Rectangle"],
            f.Lines("AdsManager: ").Where(l => !l.Contains("MRec AppLovin", StringComparison.Ordinal)));
    }

    [Fact]
    public void Test_mode_loads_the_test_unit_and_after_destroy_a_show_loads_a_new_hidden_view()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: 1);
        ads.adMobMediation.isAdAdmobTestAds = true;
        ads.LoadAdmobMRecAd();
        f.H.RunFor(0.5f);
        Assert.Equal(1, f.Networks.AdMob.LoadsByUnit[ads.adMobMediation.TestMediumRectangleID]);
        ads.ShowMediumBanner();
        var old = ads.AdmobbannerViewMediumRectangle!;
        Assert.True(old.IsVisible);

        ads.DestroyMediumRectangleAd();
        Assert.Null(ads.AdmobbannerViewMediumRectangle);
        Assert.Empty(AdOverlay.OnScreen);
        // Must cope with the null view that the destroy left behind.
        ads.HideMediumBanner(); // nothing to hide: no throw
        ads.ShowMediumBanner();
        f.H.RunFor(0.5f);
        Assert.False(ads.AdmobbannerViewMediumRectangle!.IsVisible);
        ads.ShowMediumBanner();
        Assert.True(ads.AdmobbannerViewMediumRectangle.IsVisible);

        // The manager still holds a reference to this view, so a null check is not enough: the
        // show has to notice that the view is destroyed and load another.
        ads.AdmobbannerViewMediumRectangle.Destroy(); // behind the manager's back
        ads.HideMediumBanner();
        ads.ShowMediumBanner(); // loads a new one instead of failing
        Assert.False(ads.AdmobbannerViewMediumRectangle!.IsDestroyed);
    }

    [Fact]
    public void A_click_on_it_is_reported_and_skips_the_next_app_open()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, mrec: 2);
        ads.GameObject.AddComponent<Kickstand.Game.Analytics.SolarEngineMMP>();
        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        f.H.RunFor(0.5f);
        ads.ShowMediumBanner();
        // Gives the revenue event, which follows the show, frames in which to reach the manager.
        f.H.Frames(2);
        Assert.True(f.H.Engine.HasLogged("AdsManager: MRec ad revenue paid"));

        // Cleared first, so that the true found below can only come from the click.
        AdsManager.OppenApp_Not_Shown = false;
        f.Networks.Max.Views[MaxUnit].Shown!.Click();
        f.H.Frames(2);
        Assert.True(AdsManager.OppenApp_Not_Shown);
        Assert.True(f.H.Engine.HasLogged("AdsManager: MRec ad clicked"));
        // The kind is tried first because a record may lack it; ad_id is read only from click
        // records.
        Assert.Contains(f.Records("solarengine"), r => r.TryGetProperty("kind", out var k) && k.GetString() == "ad_click" &&
            r.GetProperty("ad_id").GetString() == MaxUnit);

        // Moves the view already on screen, with no new load or show: x becomes 1245 and y 0.
        ads.ResetMediumBannerPos(MaxAdViewPosition.TopRight);
        Assert.Equal(new Rect(1245f, 0f, 675f, 562.5f), f.Networks.Max.Views[MaxUnit].Shown!.Bounds);
    }
}
