using System.Collections;

namespace Kickstand.Game.Ads;

// What every full-screen format shares: one ad at a time, the loading overlay, and rewards that
// run at most once whatever order the networks report in.
public sealed partial class AdsManager
{
    private double _flowBusyUntil = double.NegativeInfinity;

    /// <summary>
    /// A full-screen ad is up, on its way from a network, or a show sequence of this manager is
    /// waiting to ask for one. A new show request made meanwhile is dropped.
    /// </summary>
    public bool IsFullScreenAdBusy =>
        MaxSdk.IsShowingFullScreenAd || MobileAds.IsShowingFullScreenAd || GameObject.Engine.Time.RealtimeSinceStartup < _flowBusyUntil;

    /// <summary>Refuses a show request while another full-screen ad is busy; logs why.</summary>
    private bool RefuseWhileBusy(string request)
    {
        if (!IsFullScreenAdBusy) return false;
        DebugLog($"{request}: another full-screen ad is up or on its way; this request is dropped");
        return true;
    }

    /// <summary>
    /// Starts a show sequence that asks for its ad within <paramref name="seconds"/> of real time;
    /// until then the manager counts as busy. A time bound rather than a count, so a sequence cut
    /// short (its object gone) can never leave ads blocked for good.
    /// </summary>
    private void StartFlow(IEnumerator sequence, float seconds)
    {
        double until = GameObject.Engine.Time.RealtimeSinceStartup + seconds;
        if (until > _flowBusyUntil) _flowBusyUntil = until;
        StartSequence(sequence);
    }

    /// <summary>
    /// A show sequence's pause: from the moment its loading screen comes up until the sequence
    /// ends, the game stands still and is silent, so nothing rides on under a screen that takes
    /// the keys. The ad's own card holds the game for as long as it is up.
    /// </summary>
    private sealed class ShowHold(AdsManager owner)
    {
        public AdsManager Owner { get; } = owner;
    }

    /// <summary>Switches the loading overlay on and holds the game still; a scene without one just goes without.</summary>
    private ShowHold? ShowLoading()
    {
        if (!AdsLoading.IsAlive()) return null;
        AdsLoading.SetActive(true);
        var hold = new ShowHold(this);
        GamePause.Hold(hold, silence: true);
        return hold;
    }

    /// <summary>Switches the loading overlay off and lets go of the sequence's pause.</summary>
    private void HideLoading(ShowHold? hold = null)
    {
        if (AdsLoading.IsAlive()) AdsLoading.SetActive(false);
        if (hold != null) GamePause.Release(hold);
    }

    /// <summary>
    /// The pause of a MAX interstitial or rewarded ad, from the show request until MAX reports the
    /// end (the interstitial's close, the reward, a failed display). Taken only while this manager
    /// hears MAX's events for the format, so no pause waits for an event that never comes.
    /// </summary>
    private sealed class MaxAdHold(string format)
    {
        public override string ToString() => "MAX " + format;
    }

    private readonly MaxAdHold _maxInterstitialHold = new("interstitial");
    private readonly MaxAdHold _maxRewardedHold = new("rewarded");
    private bool _hearsMaxInterstitials;
    private bool _hearsMaxRewarded;

    private void HoldForMaxInterstitial()
    {
        if (_hearsMaxInterstitials) GamePause.Hold(_maxInterstitialHold, silence: true);
    }

    private void HoldForMaxRewarded()
    {
        if (_hearsMaxRewarded) GamePause.Hold(_maxRewardedHold, silence: true);
    }

    /// <summary>Lets go of every pause this manager holds (it is going away).</summary>
    private void ReleaseAllHolds()
    {
        GamePause.ReleaseAll(h => h is ShowHold s && s.Owner == this);
        GamePause.Release(_maxInterstitialHold);
        GamePause.Release(_maxRewardedHold);
    }

    /// <summary>Wraps a reward so that no path, however the network's events arrive, runs it twice.</summary>
    internal static RewardUserDelegate Once(RewardUserDelegate reward)
    {
        bool ran = false;
        return () =>
        {
            if (ran) return;
            ran = true;
            reward();
        };
    }

    /// <summary>
    /// Stores the reward of a MAX rewarded show. It replaces whatever was pending, and no
    /// interstitial pays it: only the rewarded ad's reward event does.
    /// </summary>
    private static void StoreMaxReward(RewardUserDelegate reward)
    {
        NotifyReward = Once(reward);
        RewardedInterstitial = false;
    }

    /// <summary>Stores the reward that the close of a substitute MAX interstitial pays.</summary>
    private static void StoreSubstituteReward(RewardUserDelegate reward)
    {
        NotifyReward = Once(reward);
        IsDisplayInterstitial = true;
        RewardedInterstitial = true;
    }

    /// <summary>Forgets a substitute's reward so that a later, unrelated interstitial never pays it.</summary>
    private static void DropSubstituteReward(string why)
    {
        if (!RewardedInterstitial) return;
        RewardedInterstitial = false;
        if (NotifyReward != null) DebugLog($"The substitute interstitial's reward is dropped: {why}");
        NotifyReward = null;
    }
}
