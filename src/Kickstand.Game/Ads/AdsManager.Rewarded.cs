using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// Rewarded ads and the AdMob rewarded interstitial. The MAX rewarded ad loads whatever the
// network setting says (so the start-up shows real loads and retries); showing it, the AdMob
// loaders and paying rewards come with the rewarded format.
public sealed partial class AdsManager
{
    /// <summary>Shows a rewarded ad for <paramref name="reward"/>; until the format is built it logs and pays nothing.</summary>
    public void ShowRewardedVideo(RewardUserDelegate reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        DebugLog("ShowRewardedVideo: rewarded ads are not shown yet, no reward");
    }

    /// <summary>Loads the MAX rewarded ad unless one is ready or loading.</summary>
    public void LoadApplovinRewardedVideo()
    {
        Called(nameof(LoadApplovinRewardedVideo));
        string unit = Maxmediation.ApplovinRewarded;
        if (MaxSdk.IsRewardedAdReady(unit)) return;
        MaxSdk.LoadRewardedAd(unit);
    }

    public void LoadAdmobRewardedAd() => Called(nameof(LoadAdmobRewardedAd));

    public void LoadAdmobRewardedInterstitialAd() => Called(nameof(LoadAdmobRewardedInterstitialAd));

    private void OnRewardedAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        DebugLog("Rewarded ad loaded");
        Max_Rewarded_Retry_Attempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo)
    {
        DebugLog($"Rewarded ad failed to load: {errorInfo.Message}");
        ScheduleRetry(nameof(LoadApplovinRewardedVideo), ref Max_Rewarded_Retry_Attempt);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo) { }

    private void OnRewardedAdDismissedEvent(string adUnitId, MaxAdInfo adInfo) { }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, MaxReward reward, MaxAdInfo adInfo) { }
}
