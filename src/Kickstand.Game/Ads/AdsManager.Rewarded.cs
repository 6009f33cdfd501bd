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
            ShowMaxRewarded(_delegate);
        }
        else if (Network.Rewarded == AdNetwork.AdMob)
        {
            StartFlow(ShowAdmob_RewardedAd(_delegate), 3f);
        }
        else if (IsMaxInterstitialAdReady())
        {
            LoadApplovinRewardedVideo();
            DebugLog("Rewarded Interstitial  AppLovin  Display");
            ShowMaxSubstitute(_delegate);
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
                ShowMaxRewarded(_delegate);
                break;
            case 1:
                StartFlow(ShowAdmob_RewardedAd(_delegate), 3f);
                break;
            default:
                ShowMaxSubstitute(_delegate);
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
    public IEnumerator ShowAdmob_RewardedAd(RewardUserDelegate delegateCall) => ShowAdmobRewarding(_rewardedAd, delegateCall,
        "Show AdMob Rewarded Ads", (ad, earned) => ad.Show(earned),
        r => string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", r.Amount, r.Type),
        LoadAdmobRewardedAd, nothingReady: "No rewarded ad is ready; nothing shown, no reward");

    /// <summary>The AdMob rewarded-interstitial sequence, as the rewarded one.</summary>
    public IEnumerator ShowAdmob_RewardedInterstitialAd(RewardUserDelegate delegateCall) => ShowAdmobRewarding(_rewardedInterstitialAd,
        delegateCall, "Show AdMob Rewarded interstitial Ads", (ad, earned) => ad.Show(earned),
        r => "Rewarded interstitial ad rewarded : " + r.Amount.ToString(CultureInfo.InvariantCulture),
        LoadAdmobRewardedInterstitialAd, nothingReady: null);

    /// <summary>
    /// An AdMob rewarding sequence: the overlay, 2 s, the slot's ad (or a ready MAX rewarded ad,
    /// after which the slot loads again), 1 s, the overlay off. The reward runs at most once.
    /// </summary>
    private IEnumerator ShowAdmobRewarding<TAd>(AdmobFullScreenSlot<TAd> slot, RewardUserDelegate delegateCall, string showLine,
        Action<TAd, Action<Reward>> show, Func<Reward, string> rewardLine, Action reload, string? nothingReady)
        where TAd : AdMobFullScreenAd
    {
        var record = new AdmobReward(delegateCall);
        ShowHold? hold = null;
        if (slot.CanShow)
        {
            DebugLog(showLine);
            hold = ShowLoading();
            yield return Wait.Realtime(2f);
            if (slot.Ad is { } ad)
            {
                show(ad, r =>
                {
                    if (record.Run()) DebugLog(rewardLine(r));
                });
            }
        }
        else if (IsMaxRewardedAdReady())
        {
            DebugLog("Rewarded  AppLovin Will Display");
            reload();
            hold = ShowLoading();
            yield return Wait.Realtime(2f);
            ShowMaxRewarded(delegateCall);
        }
        else if (nothingReady != null) DebugLog(nothingReady);
        yield return Wait.Realtime(1f);
        HideLoading(hold);
    }

    /// <summary>Shows the MAX rewarded ad; only its reward event pays <paramref name="reward"/>.</summary>
    private void ShowMaxRewarded(RewardUserDelegate reward)
    {
        StoreMaxReward(reward);
        HoldForMaxRewarded();
        MaxSdk.ShowRewardedAd(Maxmediation.ApplovinRewarded);
    }

    /// <summary>Shows a ready MAX interstitial in place of a rewarded ad; its close pays <paramref name="reward"/>.</summary>
    private void ShowMaxSubstitute(RewardUserDelegate reward)
    {
        HoldForMaxInterstitial();
        MaxSdk.ShowInterstitial(Maxmediation.ApplovinInterstitialId);
        StoreSubstituteReward(reward);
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
        if (!_admobRewarded.IsOn) return;
        _rewardedAd.Load();
    }

    public void RewardedAdAdmobEventHandlers(RewardedAd ad)
    {
        AttachFullScreenLines(ad, AdmobReportedAd.Rewarded, "Rewarded");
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
        if (!_admobRewardedInterstitial.IsOn) return;
        _rewardedInterstitialAd.Load();
    }

    public void RewardedInterstitialEventHandlers(RewardedInterstitialAd ad)
    {
        AttachFullScreenLines(ad, AdmobReportedAd.RewardedInterstitial, "Rewarded interstitial");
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

    public void DestroyAdmobRewardedAd() => _rewardedAd.Destroy();

    public void DestroyRewardedInterstitialAd() => _rewardedInterstitialAd.Destroy();

    // MAX events ---------------------------------------------------------------------------------

    private void OnRewardedAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("Rewarded ad loaded");
        _maxRewarded.Loaded();
    }

    private void OnRewardedAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        ScheduleRetry(_maxRewarded);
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
