using Kickstand.Engine.Storage;
using Kickstand.Game.Ads;
using Kickstand.Game.Flow;
using Kickstand.Game.RemoteSettings;

namespace Kickstand.Game.Tests.Ads;

public class NetworkStartTests
{
    private static void Settings(bool gateOpen, int ids = 2, int rewarded = 2, int rewardedInterstitial = 1)
    {
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with
        {
            CanShowAllAds = gateOpen, AppOpen_ID = ids, Banner1_ID = ids, Banner2_ID = ids, MRec_ID = ids, Interstitial_ID = ids,
            Rewarded_ID = rewarded, RewardedInterstitial_ID = rewardedInterstitial,
        });
    }

    [Fact]
    public void With_the_gate_open_every_max_event_group_is_registered_and_every_start_up_load_issued()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        Settings(gateOpen: true);

        ads.InitializeMaxlovin();
        Assert.False(AdsManager.isMaxAdsInitialized); // MAX reports back later
        Assert.Equal(
            ["LoadAdmobOpenAd", "LoadAdmobMRecAd", "LoadAdmobInterstitialAds", "LoadAdmobRewardedInterstitialAd", "LoadAdmobRewardedAd"],
            ads.Calls);
        Assert.True(AdsManager.isAdmobInitialized);
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");

        var max = f.Networks.Max;
        Assert.All(new[] { max.AppOpen, max.Banner, max.MRec, max.Interstitial, max.Rewarded }, e => Assert.True(e.HasListeners, e.Format));
        Assert.Equal(["LoadApplovinAppOpen", "LoadSmallBanner", "LoadMediumBanner", "LoadApplovinInterstitial", "LoadApplovinRewardedVideo"], ads.Calls.Skip(5));
        Assert.True(f.H.Engine.HasLogged("AdsManager: InitSuccess"));
    }

    [Fact]
    public void With_the_gate_closed_only_rewarded_events_and_loads_go_ahead()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        Settings(gateOpen: false);

        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");

        var max = f.Networks.Max;
        Assert.True(max.Rewarded.HasListeners);
        Assert.All(new[] { max.AppOpen, max.Banner, max.MRec, max.Interstitial }, e => Assert.False(e.HasListeners, e.Format));
        Assert.Equal(["LoadAdmobRewardedInterstitialAd", "LoadAdmobRewardedAd", "LoadApplovinRewardedVideo"], ads.Calls);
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
        Settings(gateOpen: true, rewarded: 1);
        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        Assert.False(f.Networks.Max.Rewarded.HasListeners);
        f.WaitFor(() => f.Networks.Max.IsRewardedAdReady(ads.Maxmediation.ApplovinRewarded), "the MAX rewarded load");
    }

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
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { IsTestAds = isTestAds });

        ads.InitializeMaxlovin();

        Assert.Equal(admobAfter, ads.adMobMediation.isAdAdmobTestAds);
        Assert.Equal(maxAfter, ads.Maxmediation.isTestMode);
        Assert.Equal(maxAfter ? ["device-1"] : [], f.Networks.Max.TestDevices);
    }

    [Fact]
    public void A_second_start_does_nothing_also_before_max_reports_back()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        Settings(gateOpen: true);

        ads.InitializeMaxlovin();
        ads.InitializeMaxlovin(); // MAX has not reported yet
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        ads.InitializeMaxlovin();
        f.H.RunFor(1f);

        Assert.Equal(1, f.Networks.Max.InitializeCalls);
        Assert.Equal(1, f.Networks.AdMob.InitializeCalls);
        Assert.Single(f.Lines("AdsManager: InitSuccess"));
        Assert.Single(ads.Calls, c => c == "LoadApplovinRewardedVideo");
    }

    [Fact]
    public void The_networks_are_told_the_players_consent_and_told_again_when_it_changes()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        Settings(gateOpen: true);
        Prefs.SetInt(PrefKeys.ConsentAd, 1);

        ads.InitializeMaxlovin();
        Assert.True(f.Networks.Max.HasUserConsent);
        Assert.True(f.Networks.AdMob.UserConsent);

        Prefs.SetInt(PrefKeys.ConsentAd, 0);
        f.H.Frame();
        Assert.False(f.Networks.Max.HasUserConsent);
        Assert.False(f.Networks.AdMob.UserConsent);
        f.H.Frames(5);
        Assert.Equal(2, f.Networks.Max.ConsentCalls); // once per change, not every frame
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_stays()
    {
        using var f = new AdsFixture();
        var first = f.BareManager();
        var second = new GameObject("Ads 2").AddComponent<AdsManager>();
        f.H.Frame();
        Assert.Same(first, AdsManager.instance);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void The_manager_start_resets_the_counters_the_click_flag_and_the_time_scale()
    {
        using var f = new AdsFixture();
        AdsManager.OppenApp_Not_Shown = true;
        AdsManager.firstOpen = false;
        Time.TimeScale = 0f;
        var ads = f.BareManager(a => a.Max_Rewarded_Retry_Attempt = 3);
        Assert.Equal(0, ads.Max_Rewarded_Retry_Attempt);
        Assert.False(AdsManager.OppenApp_Not_Shown);
        Assert.True(AdsManager.firstOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
    }
}
