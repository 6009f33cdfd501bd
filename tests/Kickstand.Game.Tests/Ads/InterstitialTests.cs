/*
 * Checks how AdsManager loads, shows, closes and retries full-screen ads on MAX and AdMob,
 * interstitials above all. Started picks the network through Interstitial_ID (1 for AdMob, 2 for
 * MAX), initialises, and lets a second pass so that an ad can load. Tests then call
 * ShowInterstitial and follow the result in AdOverlay, Time.TimeScale and the simulated networks'
 * readiness.
 */
using Kickstand.Game.Ads;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

public class InterstitialTests
{
    private const string InterUnit = "maxinter00000001";

    /// <summary>
    /// AppOpen_ID is 0 so that no app-open ad can take the full screen instead. The overlay object
    /// and the loading switch are separate, because the tests combine them in different ways.
    /// </summary>
    private static AdsManager Started(AdsFixture f, int interstitialId, bool gateOpen = true, bool overlay = false, bool loading = true)
    {
        var ads = f.BareManager(a =>
        {
            a.IsShowLoading = loading;
            if (overlay) a.AdsLoading = AdLoadingOverlay.Create().GameObject;
        });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Interstitial_ID = interstitialId, CanShowAllAds = gateOpen, AppOpen_ID = 0 });
        ads.InitializeMaxlovin();
        f.H.RunFor(1f);
        return ads;
    }

    [Fact]
    public void A_ready_max_interstitial_shows_at_once_and_its_close_restores_time_and_loads_the_next()
    {
        using var f = new AdsFixture();
        var ads = Started(f, 2, loading: false);
        Assert.True(ads.IsInterstitialAvailable());
        ads.ShowInterstitial();
        Assert.True(AdsManager.IsDisplayInterstitial);
        f.H.Frame();
        var card = AdOverlay.CurrentFullScreen!;
        Assert.Equal(("AppLovin MAX", "Interstitial"), (card.Network, card.Format));
        // The ad freezes the game while it is up, so the close has to put the time scale back to
        // 1.
        Assert.Equal(0f, Time.TimeScale);

        f.H.RunFor(2.1f);
        card.Close();
        f.H.Frames(2);
        Assert.False(AdsManager.IsDisplayInterstitial);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.H.RunUntil(() => f.Networks.Max.IsInterstitialReady(InterUnit), 1f), "No MAX interstitial loaded after the close.");
    }

    [Fact]
    public void An_admob_interstitial_opens_two_seconds_after_its_overlay_which_hides_a_second_later()
    {
        using var f = new AdsFixture();
        // The loading switch is off, yet the AdMob path still goes through its overlay and the
        // two-second wait.
        var ads = Started(f, 1, overlay: true, loading: false);
        Assert.True(ads.IsInterstitialAvailable());
        ads.ShowInterstitial();
        f.H.Frame();
        Assert.True(ads.AdsLoading!.ActiveSelf);
        Assert.Null(AdOverlay.CurrentFullScreen);
        // The manager already counts as busy during the wait, although no ad is on screen yet.
        Assert.True(ads.IsFullScreenAdBusy);
        f.H.RunFor(1.9f);
        Assert.Null(AdOverlay.CurrentFullScreen);
        f.H.RunFor(0.2f);
        Assert.Equal("AdMob", AdOverlay.CurrentFullScreen!.Network);
        // The overlay's second runs on real time, so the frozen game does not hold it.
        f.H.RunFor(1.1f);
        Assert.False(ads.AdsLoading.ActiveSelf);
        f.H.RunFor(1f);
        AdOverlay.CurrentFullScreen!.Close();
        // A new AdMob interstitial 1 s after the close.
        Assert.True(f.H.RunUntil(() => ads.IsAdmobInterstitialAvailable(), 2f));
    }

    /// <summary>
    /// With the loading switch on, a MAX ad also waits two seconds. A missing overlay object must
    /// not cut that wait short, stop the ad or log an error.
    /// </summary>
    [Fact]
    public void The_overlay_sequence_without_an_overlay_object_still_shows_the_ad()
    {
        using var f = new AdsFixture();
        var ads = Started(f, 2, overlay: false, loading: true);
        Assert.Null(ads.AdsLoading);
        ads.ShowInterstitial();
        f.H.RunFor(1.9f);
        Assert.Null(AdOverlay.CurrentFullScreen);
        f.H.RunFor(0.2f);
        Assert.Equal("Interstitial", AdOverlay.CurrentFullScreen!.Format);
        Assert.Empty(f.H.Engine.Errors);
    }

    /// <summary>
    /// Ids 0 and 3 select no network, and the last case has a valid network but a closed gate. Four
    /// seconds is longer than the overlay's two-second wait, so a delayed ad would have appeared by
    /// then.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(2, false)] // ads switched off
    public void With_no_interstitial_network_or_the_gate_closed_nothing_loads_or_shows(int id, bool gateOpen)
    {
        using var f = new AdsFixture();
        var ads = Started(f, id, gateOpen, overlay: true, loading: false);
        Assert.False(ads.IsInterstitialAvailable());
        ads.ShowInterstitial();
        f.H.RunFor(4f);
        Assert.Empty(AdOverlay.OnScreen);
        Assert.False(f.Networks.Max.IsInterstitialReady(InterUnit));
        Assert.Null(ads.AdmobinterstitialAd);
    }

    /// <summary>
    /// A display failure has to clear the displaying flag and request a new ad straight away. Being
    /// ready within 1 s rules out the two-second delay used after failed loads.
    /// </summary>
    [Fact]
    public void A_max_interstitial_that_fails_to_display_loads_again_at_once()
    {
        using var f = new AdsFixture(b => b with { DisplayFailRate = 1 });
        var ads = Started(f, 2, loading: false);
        ads.ShowInterstitial();
        f.H.Frames(2);
        Assert.False(AdsManager.IsDisplayInterstitial);
        Assert.True(f.H.RunUntil(() => f.Networks.Max.IsInterstitialReady(InterUnit), 1f));
        Assert.Contains("AdsManager: Interstitial failed to display with error code: FullscreenAdDisplayFailed", f.Lines("AdsManager: Interstitial failed"));
    }

    /// <summary>
    /// The loader name is the key IsRetryPending looks up, and the last value is the text the
    /// network's trace shows for that load. The two ids steer each format to the network under
    /// test, for example Rewarded_ID 1 for AdMob and 2 for MAX.
    /// </summary>
    [Theory]
    [InlineData(nameof(AdsManager.LoadApplovinInterstitial), 2, 2, "MAX", "INTER maxinter00000001")]
    [InlineData(nameof(AdsManager.LoadAdmobInterstitialAds), 1, 2, "AdMob", "Interstitial admob/inter")]
    [InlineData(nameof(AdsManager.LoadApplovinRewardedVideo), 2, 2, "MAX", "REWARDED maxrewarded00001")]
    [InlineData(nameof(AdsManager.LoadAdmobRewardedAd), 2, 1, "AdMob", "Rewarded admob/rewarded")]
    [InlineData(nameof(AdsManager.LoadAdmobRewardedInterstitialAd), 2, 2, "AdMob", "Rewarded interstitial admob/rinter")]
    public void Each_full_screen_format_retries_a_failed_load_after_two_seconds(string loader, int interstitialId, int rewardedId,
        string network, string load)
    {
        // Nothing can fill, so each load ends in a failure. The traced settings make the networks'
        // answers available to Answered.
        using var f = new AdsFixture(b => b with { FillRate = 0, EmptyRate = 0.5 }, settings: AdsFixture.Traced);
        var ads = f.BareManager();
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Interstitial_ID = interstitialId, Rewarded_ID = rewardedId, RewardedInterstitial_ID = 1, AppOpen_ID = 0 });
        ads.InitializeMaxlovin();
        Assert.True(f.H.RunUntil(() => ads.IsRetryPending(loader), 3f), $"{loader} was not retried.");
        // Taken as a baseline while the retry is still pending, because other loads appear in the
        // same trace and only a growing count proves a second request.
        int answered = f.Answered(network).Count(l => l == load);
        Assert.True(answered > 0, $"{network} never answered {load}.");
        // The retry's request after 2 s, and the network's answer 0.2 s after it.
        f.H.RunFor(2.3f);
        Assert.True(f.Answered(network).Count(l => l == load) > answered, $"{network} was not asked for {load} again.");
    }

    /// <summary>
    /// AppOpenAdCount asks for two loads and both fail. After 3 s, longer than the two-second retry
    /// delay of the other formats, the count must still be 2.
    /// </summary>
    [Fact]
    public void App_open_loads_are_not_retried()
    {
        using var f = new AdsFixture(b => b with { FillRate = 0 });
        var ads = f.BareManager();
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpen_ID = 1, AppOpenAdCount = 2 });
        ads.InitializeMaxlovin();
        f.H.RunFor(3f);
        Assert.Equal(2, f.Networks.AdMob.LoadsByUnit["admob/appopen"]);
        Assert.True(AdsManager.firstOpen);
    }
}
