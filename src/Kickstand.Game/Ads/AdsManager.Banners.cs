using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// Banners 1 and 2 on both networks; the loaders stand as operations without effect until the
// format is built. The MAX banners share one retry counter and one loader.
public sealed partial class AdsManager
{
    /// <summary>The main menu's banner: AdMob banner 1 at the given size and position (not built yet: logs only).</summary>
    public void RequestAdmobBanner_1(AdSize size, AdPosition position) =>
        DebugLog($"RequestAdmobBanner_1 {size.Width}x{size.Height} at {position}: banners are not shown yet");

    public void ShowSmallBanner() => Called(nameof(ShowSmallBanner));

    public void HideSmallBanner() => Called(nameof(HideSmallBanner));

    public void LoadSmallBanner() => Called(nameof(LoadSmallBanner));

    public void LoadAdmobBannerads_1() => Called(nameof(LoadAdmobBannerads_1));

    public void LoadAdmobBannerads_2() => Called(nameof(LoadAdmobBannerads_2));

    private void OnBannerAdLoadedEvent(string adUnitId, MaxAdInfo adInfo) => Max_Banner_Retry_Attempt = 0;

    private void OnBannerAdFailedEvent(string adUnitId, MaxErrorInfo errorInfo) =>
        ScheduleRetry(nameof(LoadSmallBanner), ref Max_Banner_Retry_Attempt);
}
