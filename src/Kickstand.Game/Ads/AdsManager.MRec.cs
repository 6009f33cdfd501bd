using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// The medium rectangle on both networks; the loaders stand as operations without effect until
// the format is built.
public sealed partial class AdsManager
{
    public void ShowMediumBanner() => Called(nameof(ShowMediumBanner));

    public void HideMediumBanner() => Called(nameof(HideMediumBanner));

    public void LoadMediumBanner() => Called(nameof(LoadMediumBanner));

    public void LoadAdmobMRecAd() => Called(nameof(LoadAdmobMRecAd));

    private void OnMRecAdLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        IsMaxMRecReady = true;
        Max_MediumBanner_Retry_Attempt = 0;
    }

    private void OnMRecAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo) =>
        ScheduleRetry(nameof(LoadMediumBanner), ref Max_MediumBanner_Retry_Attempt);
}
