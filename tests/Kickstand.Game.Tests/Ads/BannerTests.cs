/*
 * Checks how AdsManager loads, places, shows, hides and retries its two small banner slots on
 * AdMob and MAX. Manager sets the network of each slot through remote settings, where 1 means
 * AdMob, 2 means MAX, and 0 or 3 turns the slot off. Tests with a slot on MAX call StartMax next,
 * because the MAX views are created during initialisation, while AdMob views come from
 * ShowSmallBanner or RequestAdmobBanner_1. Loads take simulated time, so a test advances the clock
 * before it looks at visibility, bounds or retry counters.
 */
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Analytics;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// These unit ids are also the keys under which the simulated MAX network keeps its views.
    /// </summary>
    private const string Max1 = "maxbanner0000001", Max2 = "maxbanner0000002";

    /// <summary>
    /// The settings are replaced after the manager is created but before any network starts or
    /// banner is requested, so each test's slot choice is in force from the first load. MRec_ID is
    /// 0 to keep that format out of the overlay counts.
    /// </summary>
    private static AdsManager Manager(AdsFixture f, int banner1, int banner2, bool gateOpen = true)
    {
        var ads = f.BareManager(a =>
        {
            a.Maxmediation.ApplovinBannerId_1 = Max1;
            a.Maxmediation.ApplovinBannerId_2 = Max2;
        });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { CanShowAllAds = gateOpen, Banner1_ID = banner1, Banner2_ID = banner2, MRec_ID = 0 });
        return ads;
    }

    private static void StartMax(AdsFixture f, AdsManager ads)
    {
        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
    }

    /// <summary>
    /// Fails when there is no view. The view must also have a presentation, so call this only once
    /// the banner has come up.
    /// </summary>
    private static Rect Bounds(BannerView? view) => Assert.IsType<BannerView>(view).Presentation!.Bounds;

    // Reference pixels of the 1920x1080 canvas: 320x50 dp is 720x112.5, a full-width banner 1920x112.5.
    [Theory]
    [InlineData(AdmobBannerPosition.TopCenter, 600f, 0f, 720f)]
    [InlineData(AdmobBannerPosition.TopRight, 1200f, 0f, 720f)]
    [InlineData(AdmobBannerPosition.TopLeft, 0f, 0f, 720f)]
    [InlineData(AdmobBannerPosition.BottomCenter, 600f, 967.5f, 720f)]
    [InlineData(AdmobBannerPosition.BottomRight, 1200f, 967.5f, 720f)]
    [InlineData(AdmobBannerPosition.BottomLeft, 0f, 967.5f, 720f)]
    [InlineData(AdmobBannerPosition.AdaptiveTop, 0f, 0f, 1920f)]
    [InlineData(AdmobBannerPosition.AdaptiveTopLeft, 0f, 0f, 1920f)]
    [InlineData(AdmobBannerPosition.AdaptiveTopRight, 0f, 0f, 1920f)]
    [InlineData(AdmobBannerPosition.AdaptiveBottom, 0f, 967.5f, 1920f)]
    [InlineData(AdmobBannerPosition.AdaptiveBottomLeft, 0f, 967.5f, 1920f)]
    [InlineData(AdmobBannerPosition.AdaptiveBottomRight, 0f, 967.5f, 1920f)]
    public void Each_placement_puts_the_banner_at_its_anchor_with_its_size(AdmobBannerPosition placement, float x, float y, float width)
    {
        // One dp is 2.25 reference pixels here (720 / 320). A centred banner starts at (1920 −
        // 720) / 2 = 600, a right-hand one at 1920 − 720 = 1200, and a bottom one at 1080 − 112.5
        // = 967.5. An adaptive banner fills the width, so its left and right variants all start at
        // 0.
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 1, banner2: 0);
        // Has to be set before ShowSmallBanner, which reads the placement when it creates the
        // view.
        ads.adMobMediation.AdmobBanner_1_AdsPosition = placement;

        ads.ShowSmallBanner();
        f.H.RunFor(0.5f);
        Assert.True(ads.AdmobbannerView1!.IsVisible);
        var r = Bounds(ads.AdmobbannerView1);
        Assert.Equal((x, y, width, 112.5f), (r.X, r.Y, r.Width, r.Height));
        // Comparing the whole list also proves that the switched-off second slot loaded nothing.
        Assert.Equal(["AdsManager:  Load Admob Bannerads_1"], f.Lines("AdsManager:  Load Admob"));
    }

    /// <summary>
    /// For these values no view is created, so the field stays null and the next ShowSmallBanner
    /// takes the load path again instead of showing an existing banner. Two calls therefore log the
    /// same pair of lines twice.
    /// </summary>
    [Theory]
    [InlineData(AdmobBannerPosition.TopSmartBanner)]
    [InlineData(AdmobBannerPosition.BottomSmartBanner)]
    [InlineData((AdmobBannerPosition)14)]
    public void A_placement_without_a_banner_only_logs_the_position_line_then_the_load_line(AdmobBannerPosition placement)
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 1, banner2: 0);
        ads.adMobMediation.AdmobBanner_1_AdsPosition = placement;

        ads.ShowSmallBanner();
        ads.ShowSmallBanner(); // tries again, with the same result
        f.H.RunFor(0.5f);
        Assert.Null(ads.AdmobbannerView1);
        Assert.Empty(AdOverlay.OnScreen);
        string[] once = ["AdsManager: Show Banner Ads Position  Ads", "AdsManager:  Load Admob Bannerads_1"];
        Assert.Equal([.. once, .. once], f.Lines("AdsManager: ").Where(l => l.Contains("Banner", StringComparison.Ordinal)));
    }

    [Fact]
    public void Banner_1_on_max_and_banner_2_on_admob_each_show_on_their_own_network()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 2, banner2: 1);
        StartMax(f, ads);
        var max = f.Networks.Max;
        Assert.Equal([Max1], max.Views.Keys); // only the slot on MAX is created
        var view = max.Views[Max1];
        // The MAX banner is asked for as adaptive with a width of 300 dp, which at 2.25 pixels per
        // dp gives the 675 checked below.
        Assert.Equal(("true", 300f, true), (view.ExtraParameters["adaptive_banner"], view.WidthDp!.Value, view.IsAdaptive));
        f.H.RunFor(0.5f);
        Assert.True(view.Visible); // its loaded event shows it
        Assert.Equal(675f, view.Shown!.Bounds.Width); // 300 dp wide

        // MAX has already shown its banner, so this call is what first creates the AdMob view for
        // slot 2. Slot 1 must not gain an AdMob view as well.
        ads.ShowSmallBanner();
        Assert.Null(ads.AdmobbannerView1);
        Assert.NotNull(ads.AdmobbannerView2);
        Assert.False(ads.AdmobbannerView2.IsVisible); // loading, hidden
        f.H.RunFor(0.5f);
        Assert.True(ads.AdmobbannerView2.IsVisible); // shows itself once loaded, top right by the record's default
        Assert.Equal(new Rect(1200f, 0f, 720f, 112.5f), Bounds(ads.AdmobbannerView2));
        Assert.Contains("AdsManager: Show Max Banner1", f.Lines("AdsManager: Show Max"));
        Assert.DoesNotContain("AdsManager: Show Max Banner2", f.Lines("AdsManager: Show Max"));
    }

    /// <summary>
    /// RequestAdmobBanner_1 does not look at CanShowAllAds, whereas ShowSmallBanner does. Hiding
    /// has to work with the gate closed too, or a banner loaded this way could not be taken down.
    /// </summary>
    [Fact]
    public void The_main_menu_request_loads_through_a_closed_gate_but_a_slot_on_max_never_shows_it()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 1, banner2: 1, gateOpen: false);
        ads.RequestAdmobBanner_1(AdSize.FullWidthAnchoredAdaptive(), AdPosition.Bottom);
        f.H.RunFor(0.5f);
        Assert.True(ads.AdmobbannerView1!.IsVisible);
        Assert.Equal(new Rect(0f, 967.5f, 1920f, 112.5f), Bounds(ads.AdmobbannerView1));

        ads.ShowSmallBanner(); // the gate stops it: no banner 2
        f.H.RunFor(0.5f);
        Assert.Null(ads.AdmobbannerView2);
        ads.HideSmallBanner(); // hides whatever the gate says
        Assert.False(ads.AdmobbannerView1.IsVisible);

        // Slot 1 now belongs to MAX. The AdMob request still loads a view, but neither its loaded
        // event nor ShowSmallBanner may make it visible, or two networks could fill the same slot.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { CanShowAllAds = true, Banner1_ID = 2 });
        ads.RequestAdmobBanner_1(AdSize.FullWidthAnchoredAdaptive(), AdPosition.Bottom);
        f.H.RunFor(0.5f);
        Assert.True(ads.AdmobbannerView1.IsLoaded);
        Assert.False(ads.AdmobbannerView1.IsVisible);
        ads.ShowSmallBanner();
        Assert.False(ads.AdmobbannerView1.IsVisible);
    }

    [Fact]
    public void A_failed_main_menu_banner_is_requested_again_after_2_s_at_the_configured_placement()
    {
        int loads = 0;
        // A fill rate of 0 makes the load fail, which is what starts the retry.
        using var f = new AdsFixture(b => b with { FillRate = 0 });
        var ads = Manager(f, banner1: 1, banner2: 0);
        ads.RequestAdmobBanner_1(AdSize.FullWidthAnchoredAdaptive(), AdPosition.Bottom);
        var first = ads.AdmobbannerView1!;
        // Subscribing after the request is early enough, because the failure only arrives once
        // simulated time moves on.
        first.LoadFailed += _ => loads++;
        f.H.RunFor(0.3f);
        Assert.Equal((1, 1), (loads, ads.Admob_Banner1_Retry_Attempt));
        Assert.Contains(" Admob Banner view failed to load an ad with error : No fill (code 3)", string.Join("|", f.Lines("AdsManager: ")));

        // The clock stands at 2.1 s and the retry is due at 0.2 + 2 = 2.2 s, so the first view
        // must still be there. The next 0.2 s carries it past that point.
        f.H.RunFor(1.8f); // failed at 0.2 s: not yet
        Assert.Same(first, ads.AdmobbannerView1);
        f.H.RunFor(0.2f);
        var retried = ads.AdmobbannerView1!;
        Assert.NotSame(first, retried);
        Assert.True(first.IsDestroyed);
        // The retry does not repeat the requested size and position. It builds the view from the
        // configured placement, so the full-width bottom banner comes back as a standard one at
        // the top left.
        Assert.Equal((AdSize.Banner, AdPosition.TopLeft), (retried.Size, retried.Position));
    }

    [Fact]
    public void After_the_banners_are_hidden_for_an_app_open_ad_a_loaded_event_shows_them_again()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 2, banner2: 2);
        StartMax(f, ads);
        f.H.RunFor(0.5f);
        var max = f.Networks.Max;
        Assert.True(max.Views[Max1].Visible && max.Views[Max2].Visible);

        ads.HideSmallBanner();
        Assert.False(max.Views[Max1].Visible || max.Views[Max2].Visible);
        Assert.True(f.H.Engine.HasLogged("AdsManager: Hide Banner"));
        // Raises the loaded event by hand for the second unit only. The handler shows both slots,
        // so a refresh that arrives after hiding brings both banners back.
        max.Banner.Loaded(Max2, new MaxAdInfo(Max2, "BANNER", "AppLovin", 0)); // one banner's load shows both
        Assert.True(max.Views[Max1].Visible && max.Views[Max2].Visible);

        // Showing banners that are already visible must leave them visible.
        ads.ShowSmallBanner(); // the app-open ad closed
        Assert.True(max.Views[Max1].Visible && max.Views[Max2].Visible);
    }

    [Fact]
    public void One_max_banner_failing_creates_both_again_with_one_shared_counter()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 2, banner2: 2);
        StartMax(f, ads);
        f.H.RunFor(0.5f);
        var max = f.Networks.Max;
        // Keeps the current view objects so that the test can tell a re-created banner from a
        // reused one.
        var before = (max.Views[Max1], max.Views[Max2]);

        // Only the second unit fails, yet the retry about 2 s later replaces both views, because
        // the two slots share one handler and one attempt counter.
        max.Banner.LoadFailed(Max2, new MaxErrorInfo(204, "No fill"));
        Assert.Equal(1, ads.Max_Banner_Retry_Attempt);
        Assert.True(f.H.Engine.HasLogged("AdsManager: Banner1 Max ad failed to load with error code: NoFill"));
        f.H.RunFor(2.1f);
        Assert.NotSame(before.Item1, max.Views[Max1]);
        Assert.NotSame(before.Item2, max.Views[Max2]);
        // Gives the new banners time to load, and a successful load sets the shared counter back
        // to 0.
        f.H.RunFor(0.3f);
        Assert.Equal(0, ads.Max_Banner_Retry_Attempt);
    }

    /// <summary>
    /// 0 and 3 both mean off, on either network: no AdMob view is shown and no MAX view is even
    /// created.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_slot_that_is_off_shows_nothing_but_its_main_menu_view_still_hides(int id)
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: id, banner2: id);
        StartMax(f, ads);
        ads.ShowSmallBanner();
        f.H.RunFor(0.5f);
        Assert.Empty(AdOverlay.OnScreen);
        Assert.Empty(f.Networks.Max.Views);

        // The direct request loads whatever the slot id says, but the view stays hidden because
        // the slot is not on AdMob.
        ads.RequestAdmobBanner_1(AdSize.FullWidthAnchoredAdaptive(), AdPosition.Bottom);
        f.H.RunFor(0.5f);
        Assert.True(ads.AdmobbannerView1!.IsLoaded);
        Assert.False(ads.AdmobbannerView1.IsVisible);
        ads.AdmobbannerView1.Show(); // as if shown by an earlier setting
        // Hiding does not depend on the slot id. If it did, a banner left over from an earlier
        // setting would stay on screen.
        ads.HideSmallBanner();
        Assert.False(ads.AdmobbannerView1.IsVisible);
    }

    [Fact]
    public void A_destroyed_view_never_throws_and_the_next_show_loads_a_new_one()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 1, banner2: 1);
        ads.ShowSmallBanner();
        f.H.RunFor(0.5f);
        var (one, two) = (ads.AdmobbannerView1!, ads.AdmobbannerView2!);

        // Destroys the view without clearing the manager's field, so the following hide and show
        // meet a dead reference. Only that slot gets a new view, and the live second one is kept.
        one.Destroy(); // behind the manager's back
        ads.HideSmallBanner();
        ads.ShowSmallBanner();
        Assert.NotSame(one, ads.AdmobbannerView1);
        Assert.Same(two, ads.AdmobbannerView2);

        ads.DestroyBanner();
        Assert.Null(ads.AdmobbannerView1);
        Assert.Null(ads.AdmobbannerView2);
        Assert.True(two.IsDestroyed);
        // Both fields are null at this point, so hiding must do nothing and must not throw.
        ads.HideSmallBanner();
        ads.ShowSmallBanner();
        f.H.RunFor(0.5f);
        Assert.True(ads.AdmobbannerView1!.IsVisible && ads.AdmobbannerView2!.IsVisible);
        // Exactly two banners on screen means that the destroyed views left nothing behind.
        Assert.Equal(2, AdOverlay.OnScreen.Count);
    }

    [Fact]
    public void In_test_mode_both_slots_load_the_test_unit_and_a_click_reports_the_production_unit()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 1, banner2: 1);
        // Without this component the click would leave no Solar Engine record to check.
        ads.GameObject.AddComponent<SolarEngineMMP>();
        ads.adMobMediation.isAdAdmobTestAds = true;
        ads.ShowSmallBanner();
        f.H.RunFor(0.5f);
        // Both slots ask for the same test unit, so its count is 2, and the production unit of
        // slot 1 must not be requested at all.
        Assert.Equal(2, f.Networks.AdMob.LoadsByUnit[ads.adMobMediation.TestBannerID]);
        Assert.False(f.Networks.AdMob.LoadsByUnit.ContainsKey("admob/banner1"));
        Assert.True(f.H.Engine.HasLogged("AdsManager: Admob Banner view recorded an impression."));
        Assert.StartsWith("AdsManager: Banner_2 view loaded an ad with response : { \"Response ID\"",
            f.Lines("AdsManager: Banner_2 view loaded").Single(), StringComparison.Ordinal);

        // Cleared first because the flag is static, so the assertion below proves that the click
        // itself set it.
        AdsManager.OppenApp_Not_Shown = false;
        ads.AdmobbannerView2!.Presentation!.Click();
        f.H.Frames(2);
        Assert.True(AdsManager.OppenApp_Not_Shown);
        Assert.True(f.H.Engine.HasLogged("AdsManager: Banner_2 view was clicked."));
        // Takes the latest click and tolerates records without a kind. Its ad id is slot 2's
        // production unit, although the loaded ad came from the test unit.
        var click = f.Records("solarengine").Last(r => r.TryGetProperty("kind", out var k) && k.GetString() == "ad_click");
        Assert.Equal("admob/banner2", click.GetProperty("ad_id").GetString());
    }

    [Fact]
    public void A_max_banner_moves_to_a_new_position_and_shows_there()
    {
        using var f = new AdsFixture();
        var ads = Manager(f, banner1: 2, banner2: 0);
        StartMax(f, ads);
        f.H.RunFor(0.5f);
        ads.HideSmallBanner();
        // Moving the banner also shows it again, even though it was just hidden. At 675 pixels
        // wide, its left edge at the bottom right is 1920 − 675 = 1245.
        ads.ResetBannerPos(MaxAdViewPosition.BottomRight);
        var view = f.Networks.Max.Views[Max1];
        Assert.True(view.Visible);
        Assert.Equal(new Rect(1245f, 967.5f, 675f, 112.5f), view.Shown!.Bounds);
        Assert.True(f.H.Engine.HasLogged("AdsManager: Show Max Banner1 on New Position"));
    }
}
