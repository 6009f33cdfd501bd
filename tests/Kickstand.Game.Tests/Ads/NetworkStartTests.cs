/*
 * Checks what InitializeMaxlovin sets going: which network is asked for which format, which MAX
 * events get listeners, and how the gate, the test flags and the player's consent bear on it. A
 * test builds the manager first, then puts the remote settings in place, then starts; the start
 * reads the settings, so that order matters. AdMob's loads go out within the call, while MAX
 * reports back later and has to be waited for. The last two tests cover the manager's own start
 * and a second manager instead.
 */
using Kickstand.Engine.Storage;
using Kickstand.Game.Ads;
using Kickstand.Game.Flow;
using Kickstand.Game.RemoteSettings;

namespace Kickstand.Game.Tests.Ads;

public class NetworkStartTests
{
    /// <summary>
    /// By default the five ordinary formats and the rewarded ad are on MAX (2) and the rewarded
    /// interstitial is on AdMob (1). Settings not listed, such as IsTestAds and the app-open count,
    /// stay as they were, so a test that needs them changes them after this call.
    /// </summary>
    private static void Settings(bool gateOpen, int ids = 2, int rewarded = 2, int rewardedInterstitial = 1)
    {
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with
        {
            CanShowAllAds = gateOpen, AppOpen_ID = ids, Banner1_ID = ids, Banner2_ID = ids, MRec_ID = ids, Interstitial_ID = ids,
            Rewarded_ID = rewarded, RewardedInterstitial_ID = rewardedInterstitial,
        });
    }

    /// <summary>A manager with a unit for every MAX format, so each MAX load shows in the network's answers.</summary>
    private static AdsManager ManagerWithMaxUnits(AdsFixture f) => f.BareManager(a =>
    {
        // The interstitial and rewarded units are not set here: the expected answers name them, so
        // BareManager already supplies them.
        a.Maxmediation.ApplovinAppOpen = "maxappopen000001";
        a.Maxmediation.ApplovinBannerId_1 = "maxbanner0000001";
        a.Maxmediation.ApplovinBannerId_2 = "maxbanner0000002";
        a.Maxmediation.ApplovinMRecId = "maxmrec000000001";
    });

    [Theory]
    // Everything on AdMob: AdMob is asked at once for the app-open pool (two), the medium
    // rectangle, the interstitial and both rewarded formats, never for a banner; MAX for its
    // rewarded ad alone, which loads whatever its setting says.
    [InlineData(1,
        new[] { "App open admob/appopen", "App open admob/appopen", "Medium rectangle admob/mrec", "Interstitial admob/inter", "Rewarded interstitial admob/rinter", "Rewarded admob/rewarded" },
        new[] { "REWARDED maxrewarded00001" })]
    // Everything on MAX but the rewarded interstitial, which has no MAX path.
    [InlineData(2,
        new[] { "Rewarded interstitial admob/rinter" },
        new[] { "APPOPEN maxappopen000001", "BANNER maxbanner0000001", "BANNER maxbanner0000002", "MREC maxmrec000000001", "INTER maxinter00000001", "REWARDED maxrewarded00001" })]
    public void With_the_gate_open_each_network_is_asked_for_its_formats_start_up_loads_in_order(int ids, string[] admob, string[] max)
    {
        // Traced settings are used by the two tests that read Answered, which lists each network's
        // answers in order.
        using var f = new AdsFixture(settings: AdsFixture.Traced);
        var ads = ManagerWithMaxUnits(f);
        Settings(gateOpen: true, ids, rewarded: ids);

        ads.InitializeMaxlovin();
        Assert.False(AdsManager.isMaxAdsInitialized); // MAX reports back later
        // Sums the loads instead of counting units, because the app-open unit is asked twice: with
        // everything on AdMob, five units make six loads.
        Assert.Equal(admob.Length, f.Networks.AdMob.LoadsByUnit.Values.Sum()); // AdMob's loads go out at once
        // True in both rows, so the flag does not depend on how many formats AdMob serves.
        Assert.True(AdsManager.isAdmobInitialized);
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        f.H.RunFor(0.5f);

        Assert.Equal(admob, f.Answered("AdMob"));
        Assert.Equal(max, f.Answered("MAX"));
        var events = f.Networks.Max;
        // A format's MAX events are registered only when its setting is 2. With everything on
        // AdMob the rewarded ad still loads on MAX, but nobody listens to it.
        Assert.All(new[] { events.AppOpen, events.Banner, events.MRec, events.Interstitial, events.Rewarded },
            e => Assert.True(e.HasListeners == (ids == 2), e.Format));
        Assert.True(f.H.Engine.HasLogged("AdsManager: InitSuccess"));
    }

    [Theory]
    [InlineData(1, new[] { "Rewarded interstitial admob/rinter", "Rewarded admob/rewarded" })]
    [InlineData(2, new[] { "Rewarded interstitial admob/rinter" })]
    public void With_the_gate_closed_only_rewarded_events_and_loads_go_ahead(int ids, string[] admob)
    {
        using var f = new AdsFixture(settings: AdsFixture.Traced);
        var ads = ManagerWithMaxUnits(f);
        Settings(gateOpen: false, ids, rewarded: ids);

        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        f.H.RunFor(0.5f);

        var max = f.Networks.Max;
        // Rewarded events follow their own setting and not the gate; the four other formats get no
        // listeners even when their settings say MAX.
        Assert.Equal(ids == 2, max.Rewarded.HasListeners);
        Assert.All(new[] { max.AppOpen, max.Banner, max.MRec, max.Interstitial }, e => Assert.False(e.HasListeners, e.Format));
        Assert.Equal(admob, f.Answered("AdMob"));
        Assert.Equal(["REWARDED maxrewarded00001"], f.Answered("MAX"));
        Assert.Empty(max.Views);
        // The flag stays false although AdMob was initialised once, as the next line shows. It
        // therefore cannot be read as "AdMob was never started".
        Assert.False(AdsManager.isAdmobInitialized);
        Assert.Equal(1, f.Networks.AdMob.InitializeCalls);
    }

    [Theory]
    [InlineData(2, 1, true)] // banner 1 on MAX is enough for the shared banner group
    [InlineData(1, 2, true)]
    [InlineData(1, 1, false)]
    public void The_banner_group_is_registered_when_either_banner_is_on_max(int banner1, int banner2, bool registered)
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        // Puts the ordinary formats on AdMob first, so that the two banner values set next are the
        // only reason for a listener in the banner group. The interstitial check below confirms
        // that the other groups are not drawn in.
        Settings(gateOpen: true, ids: 1);
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Banner1_ID = banner1, Banner2_ID = banner2 });
        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        Assert.Equal(registered, f.Networks.Max.Banner.HasListeners);
        Assert.False(f.Networks.Max.Interstitial.HasListeners);
    }

    [Fact]
    public void Rewarded_on_admob_still_loads_the_max_rewarded_ad_without_its_events()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        // The other formats keep their default of 2, so only the rewarded setting differs from a
        // start entirely on MAX.
        Settings(gateOpen: true, rewarded: 1);
        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        Assert.False(f.Networks.Max.Rewarded.HasListeners);
        // Readiness is asked of the network itself, since without listeners the manager is not
        // told about the load.
        f.WaitFor(() => f.Networks.Max.IsRewardedAdReady(ads.Maxmediation.ApplovinRewarded), "the MAX rewarded load");
    }

    /// <summary>
    /// Both flags end up with the same value: true only if at least one was set in the scene and
    /// the remote setting is true. For example, AdMob set, MAX not set and remote true gives true
    /// for both.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false)] // neither flag set in the scene: the remote setting changes nothing
    [InlineData(true, false, false, false, false)] // one flag set, remote false: a test build becomes a production one
    [InlineData(false, true, false, false, false)]
    [InlineData(true, false, true, true, true)] // one flag set, remote true: both on
    [InlineData(true, true, true, true, true)]
    public void The_scene_test_flags_follow_the_remote_setting_only_when_one_is_set(bool admobFlag, bool maxFlag, bool isTestAds, bool admobAfter, bool maxAfter)
    {
        using var f = new AdsFixture();
        var ads = f.BareManager(a =>
        {
            a.adMobMediation.isAdAdmobTestAds = admobFlag;
            a.Maxmediation.isTestMode = maxFlag;
            a.Maxmediation.TestDevices = ["device-1"];
        });
        Settings(gateOpen: true);
        // Has to come after Settings and before the start, which reads IsTestAds.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { IsTestAds = isTestAds });

        ads.InitializeMaxlovin();

        Assert.Equal(admobAfter, ads.adMobMediation.isAdAdmobTestAds);
        Assert.Equal(maxAfter, ads.Maxmediation.isTestMode);
        // Checked without waiting for MAX: the device list is handed over during the call, and
        // only when test mode is on after the remote setting has been applied.
        Assert.Equal(maxAfter ? ["device-1"] : [], f.Networks.Max.TestDevices);
    }

    [Fact]
    public void A_second_start_does_nothing_also_before_max_reports_back()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        Settings(gateOpen: true);

        ads.InitializeMaxlovin();
        // At this point isMaxAdsInitialized is still false, so a guard on that flag alone would
        // let this second start through.
        ads.InitializeMaxlovin(); // MAX has not reported yet
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        ads.InitializeMaxlovin();
        f.H.RunFor(1f);

        Assert.Equal(1, f.Networks.Max.InitializeCalls);
        Assert.Equal(1, f.Networks.AdMob.InitializeCalls);
        // A repeated start would also show as a second success line, a second rewarded load or a
        // second request for the AdMob unit, so each is counted besides the initialise calls.
        Assert.Single(f.Lines("AdsManager: InitSuccess"));
        Assert.Single(f.Lines("AdsManager: Load Reward AppLovin"));
        Assert.Equal(1, f.Networks.AdMob.LoadsByUnit["admob/rinter"]);
    }

    [Fact]
    public void The_networks_are_told_the_players_consent_and_told_again_when_it_changes()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        Settings(gateOpen: true);
        // Set before the start, because both networks must know the choice as soon as
        // InitializeMaxlovin returns.
        Prefs.SetInt(PrefKeys.ConsentAd, 1);

        ads.InitializeMaxlovin();
        Assert.True(f.Networks.Max.HasUserConsent);
        Assert.True(f.Networks.AdMob.UserConsent);

        Prefs.SetInt(PrefKeys.ConsentAd, 0);
        // One frame is enough for the manager to notice the changed preference; nothing is called
        // on it directly.
        f.H.Frame();
        Assert.False(f.Networks.Max.HasUserConsent);
        Assert.False(f.Networks.AdMob.UserConsent);
        f.H.Frames(5);
        // One call at the start with consent given and one for the change to 0; the five idle
        // frames add none.
        Assert.Equal(2, f.Networks.Max.ConsentCalls); // once per change, not every frame
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_stays()
    {
        using var f = new AdsFixture();
        var first = f.BareManager();
        var second = new GameObject("Ads 2").AddComponent<AdsManager>();
        // The second manager removes itself within a frame, and it must not have replaced the
        // static instance before going.
        f.H.Frame();
        Assert.Same(first, AdsManager.instance);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void The_manager_start_resets_the_counters_the_click_flag_and_the_time_scale()
    {
        using var f = new AdsFixture();
        // These are static and outlive a manager, so they are set to the opposite of what is
        // expected to show that the start really writes them.
        AdsManager.OppenApp_Not_Shown = true;
        AdsManager.firstOpen = false;
        Time.TimeScale = 0f;
        // The counter is 3 when the callback ends and 0 afterwards, so BareManager runs the
        // callback before the manager's start. Fields that the start resets cannot be preset this
        // way.
        var ads = f.BareManager(a => a.Max_Rewarded_Retry_Attempt = 3);
        Assert.Equal(0, ads.Max_Rewarded_Retry_Attempt);
        Assert.False(AdsManager.OppenApp_Not_Shown);
        Assert.True(AdsManager.firstOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
    }
}
