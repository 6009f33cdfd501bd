using System.Globalization;
using Kickstand.Game.Analytics;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

/// <summary>The AdMob ad objects whose paid impressions and clicks are reported.</summary>
public enum AdmobReportedAd { Banner1, Banner2, MediumRectangle, Interstitial, RewardedInterstitial, Rewarded, AppOpen }

// Every paid impression and click of every format on both networks goes to the analytics sinks:
// paid impressions to Firebase/AppsFlyer and SolarEngine, clicks to SolarEngine alone. A sink
// that is not there is skipped; the log line is written and the click flag set all the same.
public sealed partial class AdsManager
{
    // MAX: registered on the per-format events by the MAX initialised handler ------------------

    private void OnBannerAdRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo) => MaxPaid("TrackAdImpression Max BannerAd 1 ", adUnitId, adInfo, "BannerAd");
    private void OnBannerAdClickedEvent(string adUnitId, MaxAdInfo adInfo) => MaxClicked("TrackAdClick Max BannerAd 1 ", adUnitId, adInfo, "BannerAd", true);
    private void OnMRecAdRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo) => MaxPaid("MRec ad revenue paid", adUnitId, adInfo, "MRecBannerAd");
    private void OnMRecAdClickedEvent(string adUnitId, MaxAdInfo adInfo) => MaxClicked("MRec ad clicked", adUnitId, adInfo, "MRecBannerAd", true);
    private void OnInterstitialRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo) => MaxPaid("Interstitial revenue paid", adUnitId, adInfo, "InterstitialAd");
    private void OnInterstitialAdClickedEvent(string adUnitId, MaxAdInfo adInfo) => MaxClicked("Interstitial Ad is Clicked", adUnitId, adInfo, "InterstitialAd", true);
    private void OnRewardedAdRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo) => MaxPaid("Rewarded ad revenue paid", adUnitId, adInfo, "RewardedAd");
    private void OnRewardedAdClickedEvent(string adUnitId, MaxAdInfo adInfo) => MaxClicked("Rewarded ad clicked", adUnitId, adInfo, "RewardedAd", true);
    private void OnAppOpenRevenuePaidEvent(string adUnitId, MaxAdInfo adInfo) => MaxPaid("AppOpen AD  revenue paid", adUnitId, adInfo, "AppOpen");
    private void OnAppOpenClickedEvent(string adUnitId, MaxAdInfo adInfo) => MaxClicked("AppOpen AD is Clicked", adUnitId, adInfo, "AppOpen", false);

    private static void MaxPaid(string line, string adUnitId, MaxAdInfo adInfo, string label)
    {
        DebugLog(line);
        if (FirebaseManager.instance.IsAlive()) FirebaseManager.instance.FireBaseTrackMaxAdImpression(adInfo);
        if (SolarEngineMMP.instance.IsAlive()) SolarEngineMMP.instance.TrackMaxAdImpression(adUnitId, adInfo, label);
    }

    private static void MaxClicked(string line, string adUnitId, MaxAdInfo adInfo, string label, bool skipsAppOpen)
    {
        if (skipsAppOpen) OppenApp_Not_Shown = true;
        DebugLog(line);
        if (SolarEngineMMP.instance.IsAlive()) SolarEngineMMP.instance.TrackMaxAdClick(adUnitId, adInfo, label);
    }

    // AdMob: attached to each ad object by the format that creates or loads it ----------------------

    /// <summary>How one AdMob ad object reports: SolarEngine label, format name, production unit, click flag and log lines.</summary>
    public sealed record AdmobReporting(string Label, string FormatName, Func<AdMobMediation, string> Unit, bool ClickSkipsAppOpen,
        Func<AdValue, string> PaidLine, string ClickLine);

    private static string Paid(string template, AdValue v) =>
        string.Format(CultureInfo.InvariantCulture, template, v.Value, v.CurrencyCode);

    /// <summary>"Banner impression paid 0.004205 USD (4205 micro-units)": an AdMob paid value in its currency.</summary>
    public static string PaidValueLine(string formatName, AdValue v) =>
        string.Format(CultureInfo.InvariantCulture, "{0} impression paid {1:0.######} {2} ({3} micro-units)", formatName, v.Value / 1_000_000m,
            v.CurrencyCode, v.Value);

    /// <summary>The reporting of each AdMob ad object.</summary>
    public static AdmobReporting ReportingOf(AdmobReportedAd ad) => ad switch
    {
        AdmobReportedAd.Banner1 => new("BannerAd", "Banner", m => m.AdMobBannerId_1, true, v => Paid("Admob Banner view paid {0} {1}.", v), "Admob Banner view was clicked."),
        AdmobReportedAd.Banner2 => new("BannerAd", "Banner2", m => m.AdMobBannerId_2, true, v => Paid("Banner_2 view paid {0} {1}.", v), "Banner_2 view was clicked."),
        AdmobReportedAd.MediumRectangle => new("MRecBannerAd", "MediumRectangle", m => m.AdMobMRecId, true, v => Paid("Banner view paid {0} {1}.", v), "Banner view was clicked."),
        AdmobReportedAd.Interstitial => new("InterstitialAd", "Interstitial", m => m.AdMobInterstitialId_1, false, v => Paid("Interstitial 1 ad paid {0} {1}.", v), "Interstitial 1 ad was clicked."),
        AdmobReportedAd.RewardedInterstitial => new("RewardedInterstitialAd", "RewardedInterstitial", m => m.AdMobRewardedinterstitialId, false, v => Paid("Rewarded interstitial ad paid {0} {1}.", v), "Rewarded interstitial ad was clicked."),
        AdmobReportedAd.Rewarded => new("RewardedAd", "Rewarded", m => m.AdMobRewardedid, false, v => Paid("Rewarded ad paid {0} {1}.", v), "Rewarded ad was clicked."),
        _ => new("AppOpen", "AppOpen", m => m.AdMobAppOpen, false,
            v => string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", "App open ad received a paid event.", v.CurrencyCode, v.Value),
            "Admob: App open ad recorded a click : "),
    };

    /// <summary>Attaches the paid and click handlers of <paramref name="kind"/> to an AdMob ad object.</summary>
    public void AttachAdmobReporting(AdMobAd ad, AdmobReportedAd kind)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ad.Paid += value => OnAdmobPaid(kind, ad, value);
        ad.Clicked += () => OnAdmobClicked(kind, ad);
    }

    /// <summary>The AdMob paid handler of one ad object.</summary>
    public void OnAdmobPaid(AdmobReportedAd kind, AdMobAd ad, AdValue value)
    {
        var r = ReportingOf(kind);
        DebugLog(r.PaidLine(value));
        // The line above counts micro-units; this one says what was paid.
        DebugLog(PaidValueLine(r.FormatName, value));
        var adapter = ad.GetResponseInfo()?.ServingAdapter();
        // The production unit, also in test mode.
        string unit = r.Unit(adMobMediation);
        if (FirebaseManager.instance.IsAlive()) FirebaseManager.instance.FireBaseTrackAdmobAdImpression(value, adapter, unit, r.FormatName);
        if (SolarEngineMMP.instance.IsAlive()) SolarEngineMMP.instance.TrackAdmobImpression(value, adapter, unit, r.Label);
    }

    /// <summary>The AdMob click handler of one ad object.</summary>
    public void OnAdmobClicked(AdmobReportedAd kind, AdMobAd ad)
    {
        var r = ReportingOf(kind);
        if (r.ClickSkipsAppOpen) OppenApp_Not_Shown = true;
        DebugLog(r.ClickLine);
        var adapter = ad.GetResponseInfo()?.ServingAdapter();
        if (SolarEngineMMP.instance.IsAlive()) SolarEngineMMP.instance.TrackAdmobClick(adapter, r.Unit(adMobMediation), r.Label);
    }
}
