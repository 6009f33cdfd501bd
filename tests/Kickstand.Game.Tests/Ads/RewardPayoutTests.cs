/*
 * Checks when the callback given to ShowRewardedVideo runs. Started selects the route through
 * Rewarded_ID: 2 uses a MAX rewarded ad, 1 an AdMob one, and 0 falls back to an interstitial whose
 * close pays. Some tests raise MAX events by hand through Fire to force an exact order; others let
 * the simulated card run its countdown and close it. The pending reward is held in static members
 * of AdsManager, so it can outlast the ad it belonged to, and several tests guard against a later
 * ad paying it.
 */
using Kickstand.Game.Ads;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

/// <summary>Whatever order the networks report in, a reward runs once or never.</summary>
public class RewardPayoutTests
{
    /// <summary>
    /// Both ids must match the units the fixture's manager loads, since readiness is polled by id
    /// and events are raised under them.
    /// </summary>
    private const string RewardedUnit = "maxrewarded00001";
    private const string InterUnit = "maxinter00000001";
    private static readonly MaxAdInfo Info = new(RewardedUnit, "REWARDED", "AppLovin", 0);
    private static readonly MaxAdInfo InterInfo = new(InterUnit, "INTER", "AppLovin", 0);

    /// <summary>Started networks with the MAX rewarded ad (and interstitial) loaded; the overlay is off.</summary>
    private static AdsManager Started(AdsFixture f, int rewardedId, int interstitialId = 2)
    {
        var ads = f.BareManager();
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Rewarded_ID = rewardedId, Interstitial_ID = interstitialId, AppOpen_ID = 0 }); // no first-open ad in the way
        ads.InitializeMaxlovin();
        var max = f.Networks.Max;
        // Waits at most 3 s and does not assert the outcome. The interstitial counts only when its
        // setting is 2, as it is not expected on MAX otherwise.
        f.H.RunUntil(() => max.IsRewardedAdReady(RewardedUnit) && (interstitialId != 2 || max.IsInterstitialReady(InterUnit)), 3f);
        return ads;
    }

    /// <summary>
    /// Raises one named event directly on a format's event group, without going through a card. An
    /// unknown word throws, so a typo in the test data cannot pass as an event that did nothing.
    /// </summary>
    private static void Fire(MaxFormatEvents e, MaxAdInfo info, string what)
    {
        switch (what)
        {
            case "reward": e.Rewarded(info.AdUnitId!, new MaxReward("coins", 1), info); break;
            case "hidden": e.Hidden(info.AdUnitId!, info); break;
            case "displayFailed": e.DisplayFailed(info.AdUnitId!, new MaxErrorInfo(-3, "failed"), info); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// The reward event alone decides the payout. "hidden reward" still pays, so a close must not
    /// discard the callback, and "reward reward" pays once, so the first payout must use it up. A
    /// display failure after the reward takes nothing back.
    /// </summary>
    [Theory]
    [InlineData("reward hidden", 1)]
    [InlineData("hidden reward", 1)]
    [InlineData("hidden", 0)]
    [InlineData("hidden hidden", 0)]
    [InlineData("reward reward", 1)]
    [InlineData("displayFailed", 0)]
    [InlineData("reward displayFailed", 1)]
    [InlineData("reward hidden reward", 1)]
    public void A_max_rewarded_ad_pays_once_at_most_whatever_the_event_order(string events, int paid)
    {
        using var f = new AdsFixture();
        var ads = Started(f, rewardedId: 2);
        int runs = 0;
        ads.ShowRewardedVideo(() => runs++);
        // No frame runs between the show and these events, so the ad's own callbacks have not been
        // delivered and the order is exactly the one listed.
        foreach (var e in events.Split(' ')) Fire(f.Networks.Max.Rewarded, Info, e);
        Assert.Equal(paid, runs);
    }

    /// <summary>
    /// Here the close is what pays, as an interstitial has no reward event. A display failure must
    /// clear the pending reward too, or the "hidden" that follows it would pay.
    /// </summary>
    [Theory]
    [InlineData("hidden", 1)] // the substitute pays on its close, skipped or not
    [InlineData("hidden hidden", 1)]
    [InlineData("displayFailed", 0)]
    [InlineData("displayFailed hidden", 0)] // a later interstitial's close pays nothing of it
    public void A_substitute_interstitial_pays_once_on_its_close_and_never_after_a_display_failure(string events, int paid)
    {
        using var f = new AdsFixture();
        var ads = Started(f, rewardedId: 0);
        int runs = 0;
        ads.ShowRewardedVideo(() => runs++);
        // Confirms that the request went to an interstitial. The same flag must be down again at
        // the end, whether the ad closed or failed.
        Assert.True(AdsManager.RewardedInterstitial);
        foreach (var e in events.Split(' ')) Fire(f.Networks.Max.Interstitial, InterInfo, e);
        Assert.Equal(paid, runs);
        Assert.False(AdsManager.RewardedInterstitial);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stale_substitute_reward_is_dropped_by_the_next_request_so_no_later_interstitial_pays_it(bool nextIsRewarded)
    {
        using var f = new AdsFixture();
        var ads = Started(f, rewardedId: 2);
        // A substitute whose close never reached the manager left its reward pending.
        int stale = 0, fresh = 0;
        // Sets by hand the static state that an unfinished substitute leaves behind.
        AdsManager.RewardedInterstitial = true;
        AdsManager.NotifyReward = () => stale++;

        if (nextIsRewarded) ads.ShowRewardedVideo(() => fresh++);
        else ads.ShowInterstitial();
        Assert.False(AdsManager.RewardedInterstitial);
        // Raised without a substitute being pending, so it must count as the close of an ordinary
        // interstitial.
        Fire(f.Networks.Max.Interstitial, InterInfo, "hidden");
        Assert.Equal(0, stale);
        Assert.Equal(0, fresh); // an interstitial's close pays no rewarded ad's reward either
        if (nextIsRewarded)
        {
            // The new reward has survived the unrelated close and is paid by its own format's
            // event.
            Fire(f.Networks.Max.Rewarded, Info, "reward");
            Assert.Equal((0, 1), (stale, fresh));
        }
    }

    [Fact]
    public void A_second_request_while_an_ad_is_up_is_dropped_and_the_first_reward_runs_once()
    {
        using var f = new AdsFixture();
        var ads = Started(f, rewardedId: 2);
        var runs = new List<string>();
        // The second request comes before any frame has run and the third when the card is already
        // open. Both moments must count as busy, so the guard cannot depend on the card being
        // visible.
        ads.ShowRewardedVideo(() => runs.Add("first"));
        ads.ShowRewardedVideo(() => runs.Add("second"));
        f.H.Frame();
        ads.ShowRewardedVideo(() => runs.Add("third")); // the card is up now
        Assert.Single(AdOverlay.OnScreen.OfType<RewardedAdCard>());
        // Runs past the 5 s countdown, so the reward is earned before the close.
        f.H.RunFor(5.2f);
        AdOverlay.CurrentFullScreen!.Close();
        f.H.Frames(3);
        Assert.Equal(["first"], runs);
        Assert.Contains(f.Lines("AdsManager: ShowRewardedVideo"), l => l.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_max_rewarded_ad_closed_without_a_reward_loads_again()
    {
        using var f = new AdsFixture();
        var ads = Started(f, rewardedId: 2);
        int runs = 0;
        ads.ShowRewardedVideo(() => runs++);
        f.H.Frame();
        // Showing an ad uses it up, which makes the readiness seen further down proof of a new
        // load.
        Assert.False(f.Networks.Max.IsRewardedAdReady(RewardedUnit));
        // Long enough for the 2 s after which closing is allowed, too short for the 5 s reward.
        f.H.RunFor(2.1f);
        AdOverlay.CurrentFullScreen!.Close();
        Assert.True(f.H.RunUntil(() => f.Networks.Max.IsRewardedAdReady(RewardedUnit), 2f), "No new rewarded ad after a close without reward.");
        Assert.Equal(0, runs);
        // The game must not stay paused after an ad that paid nothing.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_admob_rewarded_ad_pays_once_when_watched_and_never_when_closed_early(bool watched)
    {
        using var f = new AdsFixture();
        var ads = Started(f, rewardedId: 1, interstitialId: 0);
        // Started polls only MAX ads, so the AdMob one needs a wait of its own.
        f.H.RunUntil(() => ads.AdmobRewardedAd?.CanShow() == true, 3f);
        var overlay = AdLoadingOverlay.Create();
        ads.AdsLoading = overlay.GameObject;
        int runs = 0;
        ads.ShowRewardedVideo(() => runs++);
        f.H.Frame();
        // The overlay is up at once; the ad opens 2 s later.
        Assert.True(overlay.GameObject.ActiveSelf);
        Assert.Null(AdOverlay.CurrentFullScreen);
        f.H.RunFor(2.1f);
        var card = Assert.IsType<RewardedAdCard>(AdOverlay.CurrentFullScreen);
        Assert.Equal("AdMob", card.Network);
        // 5.1 s passes the 5 s countdown and earns the reward; 2.1 s only passes the skip delay,
        // so the card can close but pays nothing.
        f.H.RunFor(watched ? 5.1f : 2.1f);
        card.Close();
        f.H.RunFor(1.5f);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.Equal(watched ? 1 : 0, runs);
        // Its close loaded the next one at once.
        Assert.True(f.H.RunUntil(() => ads.AdmobRewardedAd?.CanShow() == true, 2f));
    }

    [Fact]
    public void With_nothing_to_show_the_reward_is_dropped_and_an_absent_overlay_is_skipped()
    {
        // Nothing ever fills, and IsShowLoading is on although no loading object has been
        // assigned, so both shows meet missing ads and a missing overlay at once.
        using var f = new AdsFixture(b => b with { FillRate = 0 });
        var ads = f.BareManager(a => a.IsShowLoading = true);
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Rewarded_ID = 2, Interstitial_ID = 2, AppOpen_ID = 0 });
        ads.InitializeMaxlovin();
        f.H.RunFor(1f);
        int runs = 0;
        ads.ShowRewardedVideo(() => runs++);
        ads.ShowInterstitial();
        // Outlasts the 2 s loading delay by far, so that a delayed show or a late payout would
        // still be caught.
        f.H.RunFor(6f);
        Assert.Equal(0, runs);
        Assert.Empty(AdOverlay.OnScreen);
        Assert.Empty(f.H.Engine.Errors);
    }
}
