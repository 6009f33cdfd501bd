using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// Interstitials on both networks. The loaders and the MAX event handlers stand as operations
// without effect until the interstitial format is built; the load handlers already apply the
// shared retry rule.
public sealed partial class AdsManager
{
    /// <summary>Shows an interstitial when one is ready (no interstitial is loaded yet: logs only).</summary>
    public void ShowInterstitial() => DebugLog("ShowInterstitial: no interstitial is loaded yet, nothing shown");

    /// <summary>Whether an interstitial could show now.</summary>
    public bool IsInterstitialAvailable() => false;

    public void LoadApplovinInterstitial() => Called(nameof(LoadApplovinInterstitial));

    public void LoadAdmobInterstitialAds() => Called(nameof(LoadAdmobInterstitialAds));

    private void OnInterstitialLoadedEvent(string adUnitId, MaxAdInfo adInfo) => Max_Interstitial_Retry_Attempt = 0;

    private void OnInterstitialFailedEvent(string adUnitId, MaxErrorInfo errorInfo) =>
        ScheduleRetry(nameof(LoadApplovinInterstitial), ref Max_Interstitial_Retry_Attempt);

    private void InterstitialFailedToDisplayEvent(string adUnitId, MaxErrorInfo errorInfo, MaxAdInfo adInfo) { }

    private void OnInterstitialDismissedEvent(string adUnitId, MaxAdInfo adInfo) { }

    private void OnInterstitialDisplayed(string adUnitId, MaxAdInfo adInfo) { }
}
