using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// App-open ads on both networks; they stand as operations without effect until the format is built.
public sealed partial class AdsManager
{
    public void ShowAppOpenAdAds() => Called(nameof(ShowAppOpenAdAds));

    public void LoadApplovinAppOpen() => Called(nameof(LoadApplovinAppOpen));

    public void LoadAdmobOpenAd() => Called(nameof(LoadAdmobOpenAd));

    private void OnAppOpenDismissedEvent(string adUnitId, MaxAdInfo adInfo) { }

    private void OnAppOpenLoadedEvent(string adUnitId, MaxAdInfo adInfo) { }
}
