/*
 * Every request passes the busy test, then either runs as a timed overlay sequence or shows at
 * once. MAX and AdMob helpers each return unless the remote setting names their network, so
 * callers may try both. A MAX show sets IsDisplayInterstitial and takes a pause, and the close or
 * failed-display event undoes both before loading again. AdMob shows run in a sequence of their
 * own, and each loaded ad carries handlers that reload its slot by loader name.
 */
using System.Collections;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// Interstitials on both networks: the show request with and without the loading overlay, the
// AdMob show sequence, loads with their reloads and retries, and the MAX events, among them the
// close that pays a substitute interstitial's reward.
public sealed partial class AdsManager
{
    /// <summary>Shows an interstitial on the configured network when one can show.</summary>
    public void ShowInterstitial()
    {
        if (RefuseWhileBusy(nameof(ShowInterstitial))) return;
        if (IsShowLoading)
        {
            // Three seconds cover the sequence's waits of 2 s and 1 s. On AdMob the nested
            // sequence extends this: started at 10 s, the manager is busy until 13 s, and the
            // nested start at 12 s moves that to 15 s.
            StartFlow(Show_Interstitial(), 3f);
            return;
        }
        if (AdsSwitchedOff) return;
        if (IsMaxInterstitialAdReady())
        {
            DebugLog("Inters AppLovin Will Display");
            ShowMaxInterstitial();
        }
        else
        {
            // With MAX configured but not ready, this request only asks for a load and shows
            // nothing; with AdMob configured, only the second call acts.
            LoadApplovinInterstitial();
            ShowAdMobInterstitialAd();
        }
    }

    private void ShowMaxInterstitial()
    {
        // Must come before the show, or the close of this ordinary ad would pay a substitute's
        // leftover reward.
        DropSubstituteReward("an ordinary interstitial replaces it");
        HoldForMaxInterstitial();
        MaxSdk.ShowInterstitial(Maxmediation.ApplovinInterstitialId);
        IsDisplayInterstitial = true;
    }

    /// <summary>The overlay sequence of <see cref="ShowInterstitial"/>; real time, so it runs while the game is paused.</summary>
    public IEnumerator Show_Interstitial()
    {
        if (AdsSwitchedOff) yield break;
        // The choice is made before the wait and kept, so an ad that becomes ready during the two
        // seconds does not change the branch.
        bool max = IsMaxInterstitialAdReady();
        if (max) DebugLog("Inters AppLovin Will Display");
        else LoadApplovinInterstitial();
        var hold = ShowLoading();
        yield return Wait.Realtime(2f);
        if (max) ShowMaxInterstitial();
        else ShowAdMobInterstitialAd();
        yield return Wait.Realtime(1f);
        HideLoading(hold);
    }

    /// <summary>Whether an interstitial could show now on the configured network.</summary>
    public bool IsInterstitialAvailable()
    {
        if (AdsSwitchedOff) return false;
        return Network.Interstitial switch
        {
            AdNetwork.AdMob => _interstitialAd.CanShow,
            AdNetwork.Max => IsMaxInterstitialAdReady(),
            _ => false,
        };
    }

    public bool IsMaxInterstitialAdReady() =>
        Network.Interstitial == AdNetwork.Max && MaxSdk.IsInterstitialReady(Maxmediation.ApplovinInterstitialId);

    /// <summary>
    /// Looks at the slot alone; unlike IsInterstitialAvailable it ignores the ads switch and the
    /// network setting.
    /// </summary>
    public bool IsAdmobInterstitialAvailable() => _interstitialAd.CanShow;

    public void LoadApplovinInterstitial()
    {
        // IsDisplayInterstitial blocks loading from the show until the close or failed display, so
        // those handlers must clear it first.
        if (Network.Interstitial != AdNetwork.Max || AdsSwitchedOff || IsMaxInterstitialAdReady() || IsDisplayInterstitial) return;
        DebugLog("Load Interstitial Ads AppLovin");
        MaxSdk.LoadInterstitial(Maxmediation.ApplovinInterstitialId);
    }

    /// <summary>
    /// Makes no busy test, because Show_Interstitial calls it while its own busy time is still
    /// running and would be refused.
    /// </summary>
    public void ShowAdMobInterstitialAd()
    {
        if (AdsSwitchedOff || Network.Interstitial != AdNetwork.AdMob) return;
        StartFlow(ShowAdmob_Interstitial(), 3f);
    }

    /// <summary>The AdMob show sequence: the overlay, 2 s, the ad, 1 s, the overlay off.</summary>
    public IEnumerator ShowAdmob_Interstitial()
    {
        if (AdsSwitchedOff) yield break;
        ShowHold? hold = null;
        if (_interstitialAd.CanShow)
        {
            DebugLog("Show 1 AdMob interstitial Ads");
            hold = ShowLoading();
            yield return Wait.Realtime(2f);
            // The ad may have gone during the wait; the sequence still goes on to take the overlay
            // down.
            AdmobinterstitialAd?.Show();
        }
        // With no ad ready there is no overlay or pause, only this second, and HideLoading gets a
        // null hold.
        yield return Wait.Realtime(1f);
        HideLoading(hold);
    }

    public void LoadAdmobInterstitialAds()
    {
        if (AdsSwitchedOff || !_admobInterstitial.IsOn) return;
        _interstitialAd.Load();
    }

    /// <summary>
    /// The slot calls this for each ad it loads. Failed loads never get here; they go through
    /// AdmobLoadCallback.Retry instead.
    /// </summary>
    public void InterstitialAdEventHandlers(InterstitialAd ad)
    {
        AttachFullScreenLines(ad, AdmobReportedAd.Interstitial, "Interstitial 1");
        ad.Closed += () =>
        {
            DebugLog("Interstitial 1 ad full screen content closed.");
            CallLoaderLater(nameof(LoadAdmobInterstitialAds), 1f);
        };
        ad.ShowFailed += e =>
        {
            DebugLog("Interstitial 1 ad failed to open full screen content with error : " + (e?.GetMessage() ?? ""));
            CallLoaderLater(nameof(LoadAdmobInterstitialAds), 1f);
        };
    }

    public void DestroyInterstitialAd() => _interstitialAd.Destroy();

    // MAX events ---------------------------------------------------------------------------------

    private void OnInterstitialLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("Interstitial loaded");
        _maxInterstitial.Loaded();
    }

    private void OnInterstitialFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        ScheduleRetry(_maxInterstitial);
        DebugLog("Interstitial failed to load with error code: " + errorInfo.CodeName);
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo)
    {
        GamePause.Release(_maxInterstitialHold);
        // Cleared before the reload below, which returns early while this flag is set.
        IsDisplayInterstitial = false;
        // The substitute never showed: its reward must not wait for some later interstitial.
        DropSubstituteReward("the interstitial failed to display");
        LoadApplovinInterstitial();
        DebugLog("Interstitial failed to display with error code: " + errorInfo.CodeName);
    }

    private void OnInterstitialDisplayed(string adUnitId, MaxAdInfo adInfo) => DebugLog("Interstitial ad displayed");

    private void OnInterstitialDismissedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("Interstitial And RewardedInterstitial dismissed");
        if (RewardedInterstitial && NotifyReward is { } reward)
        {
            DebugLog("Give Reward On Rewarded Interstitial close");
            // Both fields are emptied before the callback runs, so a repeated close event finds
            // nothing to pay.
            NotifyReward = null;
            RewardedInterstitial = false;
            reward();
        }
        // Also clears a flag left without a pending reward.
        RewardedInterstitial = false;
        GamePause.Release(_maxInterstitialHold);
        IsDisplayInterstitial = false;
        LoadApplovinInterstitial();
    }

    // AdMob load bookkeeping ------------------------------------------------------------------------

    /// <summary>One AdMob load request: the manager and the last back-off delay in seconds.</summary>
    private sealed class AdmobLoadCallback(AdsManager manager)
    {
        public double RetryDelay;

        public void Retry(AdSlot slot)
        {
            // A load can answer after the manager has gone; no retry is scheduled then.
            if (!manager.Alive) return;
            manager.ScheduleRetry(slot);
            RetryDelay = RetryDelaySeconds(slot.RetryAttempt);
        }
    }

    /// <summary>
    /// Missing response info gives an empty text; a missing adapter leaves the source name blank
    /// after "from".
    /// </summary>
    private static string ResponseText(ResponseInfo? info) =>
        info == null ? "" : $"{info.ResponseId} from {info.ServingAdapter()?.AdSourceName}";

    /// <summary>Calls a loader by name after a real-time delay.</summary>
    private void CallLoaderLater(string loader, float seconds)
    {
        if (!Alive) return;
        StartSequence(CallLoaderAfter(loader, seconds));
    }

    /// <summary>
    /// The loader tests its own conditions when it runs, so ads switched off during the delay stop
    /// an interstitial reload.
    /// </summary>
    private IEnumerator CallLoaderAfter(string loader, float seconds)
    {
        yield return Wait.Realtime(seconds);
        CallLoader(loader);
    }
}
