using System.Collections;
using System.Globalization;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// Rewarded ads on both networks, a ready MAX interstitial standing in for one, and the AdMob
// rewarded interstitial. Every reward runs at most once; a request that finds nothing to show
// drops its reward.
public sealed partial class AdsManager
{
    private string AdmobRewardedUnit => adMobMediation.isAdAdmobTestAds ? adMobMediation.TestRewardedID : adMobMediation.AdMobRewardedid;

    private string AdmobRewardedInterstitialUnit =>
        adMobMediation.isAdAdmobTestAds ? adMobMediation.TestRewardedInterstitialID : adMobMediation.AdMobRewardedinterstitialId;

    /// <summary>Shows a rewarded ad; <paramref name="_delegate"/> runs once if the player earns the reward.</summary>
    public void ShowRewardedVideo(RewardUserDelegate _delegate)
    {
        ArgumentNullException.ThrowIfNull(_delegate);
        if (RefuseWhileBusy(nameof(ShowRewardedVideo))) return;
        if (IsShowLoading)
        {
            StartFlow(Rewarded_Show(_delegate), 3f);
            return;
        }
        if (IsMaxRewardedAdReady())
        {
            DebugLog("Rewarded  AppLovin Will Display");
            StoreMaxReward(_delegate);
            HoldForMaxRewarded();
            MaxSdk.ShowRewardedAd(Maxmediation.ApplovinRewarded);
        }
        else if (Network.Rewarded == AdNetwork.AdMob)
        {
            StartFlow(ShowAdmob_RewardedAd(_delegate), 3f);
        }
        else if (IsMaxInterstitialAdReady())
        {
            LoadApplovinRewardedVideo();
            DebugLog("Rewarded Interstitial  AppLovin  Display");
            HoldForMaxInterstitial();
            MaxSdk.ShowInterstitial(Maxmediation.ApplovinInterstitialId);
            StoreSubstituteReward(_delegate);
        }
        else
        {
            DebugLog("No rewarded ad is ready; nothing shown, no reward");
        }
    }

    /// <summary>The overlay sequence of <see cref="ShowRewardedVideo"/>: the same choice, made at the request.</summary>
    public IEnumerator Rewarded_Show(RewardUserDelegate _delegate)
    {
        int branch;
        if (IsMaxRewardedAdReady())
        {
            DebugLog("Rewarded Interstitial AppLovin  Display");
            branch = 0;
        }
        else if (Network.Rewarded == AdNetwork.AdMob) branch = 1;
        else if (IsMaxInterstitialAdReady())
        {
            DebugLog("Rewarded Interstitial  AppLovin  Display");
            LoadApplovinRewardedVideo();
            branch = 2;
        }
        else
        {
            DebugLog("No rewarded ad is ready; nothing shown, no reward");
            yield return Wait.Realtime(1f);
            HideLoading();
            yield break;
        }
        var hold = ShowLoading();
        yield return Wait.Realtime(2f);
        switch (branch)
        {
            case 0:
                StoreMaxReward(_delegate);
                HoldForMaxRewarded();
                MaxSdk.ShowRewardedAd(Maxmediation.ApplovinRewarded);
                break;
            case 1:
                StartFlow(ShowAdmob_RewardedAd(_delegate), 3f);
                break;
            default:
                HoldForMaxInterstitial();
                MaxSdk.ShowInterstitial(Maxmediation.ApplovinInterstitialId);
                StoreSubstituteReward(_delegate);
                break;
        }
        yield return Wait.Realtime(1f);
        HideLoading(hold);
    }

    public bool IsMaxRewardedAdReady() =>
        Network.Rewarded == AdNetwork.Max && MaxSdk.IsRewardedAdReady(Maxmediation.ApplovinRewarded);

    /// <summary>Loads the MAX rewarded ad, whatever the network setting says.</summary>
    public void LoadApplovinRewardedVideo()
    {
        Called(nameof(LoadApplovinRewardedVideo));
        DebugLog("Load Reward AppLovin");
        MaxSdk.LoadRewardedAd(Maxmediation.ApplovinRewarded);
    }

    public void ShowAdmobRewardedAd(RewardUserDelegate delegateCall)
    {
        if (RefuseWhileBusy(nameof(ShowAdmobRewardedAd))) return;
        StartFlow(ShowAdmob_RewardedAd(delegateCall), 3f);
    }

    public void ShowAdmobRewardedInterstitialAd(RewardUserDelegate delegateCall)
    {
        if (RefuseWhileBusy(nameof(ShowAdmobRewardedInterstitialAd))) return;
        StartFlow(ShowAdmob_RewardedInterstitialAd(delegateCall), 3f);
    }

    /// <summary>The AdMob rewarded sequence: the overlay, 2 s, the ad (or a ready MAX rewarded ad), 1 s, the overlay off.</summary>
    public IEnumerator ShowAdmob_RewardedAd(RewardUserDelegate delegateCall)
    {
        var record = new AdmobReward(delegateCall);
        ShowHold? hold = null;
        if (AdmobRewardedAd != null && AdmobRewardedAd.CanShow())
        {
            DebugLog("Show AdMob Rewarded Ads");
            hold = ShowLoading();
            yield return Wait.Realtime(2f);
            AdmobRewardedAd?.Show(r =>
            {
                if (record.Run()) DebugLog(string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", r.Amount, r.Type));
            });
        }
        else if (IsMaxRewardedAdReady())
        {
            DebugLog("Rewarded  AppLovin Will Display");
            LoadAdmobRewardedAd();
            hold = ShowLoading();
            yield return Wait.Realtime(2f);
            StoreMaxReward(delegateCall);
            HoldForMaxRewarded();
            MaxSdk.ShowRewardedAd(Maxmediation.ApplovinRewarded);
        }
        else DebugLog("No rewarded ad is ready; nothing shown, no reward");
        yield return Wait.Realtime(1f);
        HideLoading(hold);
    }

    /// <summary>The AdMob rewarded-interstitial sequence, as the rewarded one.</summary>
    public IEnumerator ShowAdmob_RewardedInterstitialAd(RewardUserDelegate delegateCall)
    {
        var record = new AdmobReward(delegateCall);
        ShowHold? hold = null;
        if (AdmobRewardedInterstitialAd != null && AdmobRewardedInterstitialAd.CanShow())
        {
            DebugLog("Show AdMob Rewarded interstitial Ads");
            hold = ShowLoading();
            yield return Wait.Realtime(2f);
            AdmobRewardedInterstitialAd?.Show(r =>
            {
                if (record.Run()) DebugLog("Rewarded interstitial ad rewarded : " + r.Amount.ToString(CultureInfo.InvariantCulture));
            });
        }
        else if (IsMaxRewardedAdReady())
        {
            DebugLog("Rewarded  AppLovin Will Display");
            LoadAdmobRewardedInterstitialAd();
            hold = ShowLoading();
            yield return Wait.Realtime(2f);
            StoreMaxReward(delegateCall);
            HoldForMaxRewarded();
            MaxSdk.ShowRewardedAd(Maxmediation.ApplovinRewarded);
        }
        yield return Wait.Realtime(1f);
        HideLoading(hold);
    }

    /// <summary>The reward of one AdMob show: runs its callback once, then forgets it.</summary>
    internal sealed class AdmobReward(RewardUserDelegate callback)
    {
        private RewardUserDelegate? _callback = callback;

        public bool Run()
        {
            var c = _callback;
            _callback = null;
            if (c == null) return false;
            c();
            return true;
        }
    }

    public void LoadAdmobRewardedAd()
    {
        Called(nameof(LoadAdmobRewardedAd));
        if (Network.Rewarded != AdNetwork.AdMob) return;
        string unit = AdmobRewardedUnit;
        if (string.IsNullOrEmpty(unit)) return;
        AdmobRewardedAd?.Destroy();
        var record = new AdmobLoadCallback(this);
        RewardedAd.Load(unit, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                DebugLog(error != null
                    ? "Rewarded ad failed to load an ad with error : " + error.GetMessage()
                    : "Unexpected error: Rewarded load event fired with null ad and null error.");
                record.Retry(nameof(LoadAdmobRewardedAd), ref Admob_Rewarded_Retry_Attempt);
                return;
            }
            DebugLog("Rewarded ad loaded with response : " + ResponseText(ad.GetResponseInfo()));
            AdmobRewardedAd = ad;
            Admob_Rewarded_Retry_Attempt = 0;
            RewardedAdAdmobEventHandlers(ad);
        });
    }

    public void RewardedAdAdmobEventHandlers(RewardedAd ad)
    {
        AttachAdmobReporting(ad, AdmobReportedAd.Rewarded);
        ad.ImpressionRecorded += () => DebugLog("Rewarded ad recorded an impression.");
        ad.Opened += () => DebugLog("Rewarded ad full screen content opened.");
        ad.Closed += () =>
        {
            LoadAdmobRewardedAd();
            DebugLog("Rewarded ad full screen content closed.");
        };
        ad.ShowFailed += e =>
        {
            DebugLog("Rewarded ad failed to open full screen content with error : " + (e?.GetMessage() ?? ""));
            LoadAdmobRewardedAd();
        };
    }

    public void LoadAdmobRewardedInterstitialAd()
    {
        Called(nameof(LoadAdmobRewardedInterstitialAd));
        if (Network.RewardedInterstitial != AdNetwork.AdMob) return;
        string unit = AdmobRewardedInterstitialUnit;
        if (string.IsNullOrEmpty(unit)) return;
        AdmobRewardedInterstitialAd?.Destroy();
        var record = new AdmobLoadCallback(this);
        RewardedInterstitialAd.Load(unit, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                DebugLog(error != null
                    ? "Rewarded interstitial ad failed to load an ad with error : " + error.GetMessage()
                    : "Unexpected error: Rewarded interstitial load event fired with null ad and null error.");
                record.Retry(nameof(LoadAdmobRewardedInterstitialAd), ref Admob_RewardedInterstitial_Retry_Attempt);
                return;
            }
            DebugLog("Rewarded interstitial ad loaded with response : " + ResponseText(ad.GetResponseInfo()));
            AdmobRewardedInterstitialAd = ad;
            Admob_RewardedInterstitial_Retry_Attempt = 0;
            RewardedInterstitialEventHandlers(ad);
        });
    }

    public void RewardedInterstitialEventHandlers(RewardedInterstitialAd ad)
    {
        AttachAdmobReporting(ad, AdmobReportedAd.RewardedInterstitial);
        ad.ImpressionRecorded += () => DebugLog("Rewarded interstitial ad recorded an impression.");
        ad.Opened += () => DebugLog("Rewarded interstitial ad full screen content opened.");
        ad.Closed += () =>
        {
            LoadAdmobRewardedInterstitialAd();
            DebugLog("Rewarded interstitial ad full screen content closed.");
        };
        ad.ShowFailed += e =>
        {
            LoadAdmobRewardedInterstitialAd();
            DebugLog("Rewarded interstitial ad failed to open full screen content with error : " + (e?.GetMessage() ?? ""));
        };
    }

    public void DestroyAdmobRewardedAd()
    {
        if (AdmobRewardedAd == null) return;
        AdmobRewardedAd.Destroy();
        AdmobRewardedAd = null;
    }

    public void DestroyRewardedInterstitialAd()
    {
        if (AdmobRewardedInterstitialAd == null) return;
        AdmobRewardedInterstitialAd.Destroy();
        AdmobRewardedInterstitialAd = null;
    }

    // MAX events ---------------------------------------------------------------------------------

    private void OnRewardedAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("Rewarded ad loaded");
        Max_Rewarded_Retry_Attempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        ScheduleRetry(nameof(LoadApplovinRewardedVideo), ref Max_Rewarded_Retry_Attempt);
        DebugLog("Rewarded ad failed to load with error code: " + errorInfo.CodeName);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo)
    {
        GamePause.Release(_maxRewardedHold);
        LoadApplovinRewardedVideo();
        DebugLog("Rewarded ad failed to display with error code: " + errorInfo.CodeName);
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("Rewarded ad dismissed");
        GamePause.Release(_maxRewardedHold);
        // Closed without a reward: load the next one now, or rewarded requests would find nothing
        // ready until a restart. (After a reward the reward steps have asked already; MAX ignores
        // a load while one is ready or on its way.)
        LoadApplovinRewardedVideo();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, MaxReward reward, MaxAdInfo adInfo)
    {
        DebugLog("Rewarded ad received reward");
        GamePause.Release(_maxRewardedHold);
        if (NotifyReward is { } pending)
        {
            NotifyReward = null;
            pending();
        }
        LoadApplovinRewardedVideo();
    }
}
