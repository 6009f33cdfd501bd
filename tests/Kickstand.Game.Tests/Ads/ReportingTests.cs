/*
 * Feeds ad events to the ads manager and reads back what each analytics sink recorded. Started
 * builds a fixture and manager with MAX chosen for the formats, Events picks the MAX event group
 * for a format name, and Last fetches the newest matching record of a sink. The MAX tests raise
 * events on the simulated network, while the AdMob theory calls OnAdmobPaid and OnAdmobClicked on
 * the manager and the last test lets a real banner load pay by itself. OppenApp_Not_Shown is
 * static, so the theories set it to false before a click to see whether that click raises it.
 */
using System.Text.Json;
using Kickstand.Game.Ads;
using Kickstand.Game.Analytics;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Tests.Ads;

public class ReportingTests
{
    /// <summary>A started manager with every format on MAX and both sinks present.</summary>
    private static (AdsFixture F, AdsManager Ads) Started(bool sinks = true)
    {
        var f = new AdsFixture();
        var ads = f.BareManager();
        if (sinks)
        {
            // The sinks are components on the manager's own game object and are added before the
            // networks start. Passing sinks as false leaves both out.
            ads.GameObject.AddComponent<FirebaseManager>();
            ads.GameObject.AddComponent<SolarEngineMMP>();
        }
        // Replaces the shared settings through a copy, so values not named here stay as they were.
        // DoubleRevenue is held at 1 because the tests expect revenue to come out unscaled, 0.004
        // in and 0.004 out.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { CanShowAllAds = true, AppOpen_ID = 2, Banner1_ID = 2, MRec_ID = 2, Interstitial_ID = 2, Rewarded_ID = 2, DoubleRevenue = 1f });
        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        // Network callbacks arrive on later frames, so a few pass here before a test raises events
        // of its own.
        f.H.Frames(3);
        return (f, ads);
    }

    /// <summary>
    /// App open is the fallback arm: "APPOPEN" reaches it, but so would a misspelt format, without
    /// an error. A new format therefore needs its own arm.
    /// </summary>
    private static MaxFormatEvents Events(AdsFixture f, string format) => format switch
    {
        "BANNER" => f.Networks.Max.Banner,
        "MREC" => f.Networks.Max.MRec,
        "INTER" => f.Networks.Max.Interstitial,
        "REWARDED" => f.Networks.Max.Rewarded,
        _ => f.Networks.Max.AppOpen,
    };

    /// <summary>
    /// Takes the newest record because a sink may already hold earlier ones. With a kind given,
    /// records that lack the property or differ in it are passed over; if nothing matches, Last
    /// throws, so a report that was never sent fails the test here.
    /// </summary>
    private static JsonElement Last(AdsFixture f, string sink, string? kind = null) =>
        f.Records(sink).Last(r => kind == null || (r.TryGetProperty("kind", out var k) && k.GetString() == kind));

    /// <summary>
    /// The lines are compared whole, so the trailing space in the banner labels and the double
    /// space in the app open label are part of what is expected. The final column is the value
    /// OppenApp_Not_Shown must have after a click: true for four formats, false for app open
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("BANNER", "TrackAdImpression Max BannerAd 1 ", "TrackAdClick Max BannerAd 1 ", 5, true)]
    [InlineData("MREC", "MRec ad revenue paid", "MRec ad clicked", 10, true)]
    [InlineData("INTER", "Interstitial revenue paid", "Interstitial Ad is Clicked", 3, true)]
    [InlineData("REWARDED", "Rewarded ad revenue paid", "Rewarded ad clicked", 1, true)]
    [InlineData("APPOPEN", "AppOpen AD  revenue paid", "AppOpen AD is Clicked", 2, false)]
    public void Max_paid_impressions_and_clicks_reach_the_sinks_with_their_labels(string format, string paidLine, string clickLine, int adType, bool clickSkipsAppOpen)
    {
        var (f, _) = Started();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the fixture at the end of the test.
        using var _f = f;
        var events = Events(f, format);
        var info = new MaxAdInfo("unit-" + format, format, "Demo Network", 0.004);

        events.RevenuePaid("unit-" + format, info);
        Assert.Contains("AdsManager: " + paidLine, f.Lines("AdsManager: "));
        var fb = Last(f, "firebase");
        Assert.Equal("ad_impression", fb.GetProperty("event").GetString());
        Assert.Equal("unit-" + format, fb.GetProperty("params").GetProperty("ad_unit_name").GetString());
        Assert.Equal(format, fb.GetProperty("params").GetProperty("ad_format").GetString());
        Assert.Equal(0.004, fb.GetProperty("params").GetProperty("value").GetDouble(), 12);
        var af = Last(f, "appsflyer");
        // The network number tells the mediations apart: reports from MAX carry 3 here, those from
        // AdMob carry 1.
        Assert.Equal(3, af.GetProperty("mediationNetwork").GetInt32());
        Assert.Equal("Demo Network", af.GetProperty("monetizationNetwork").GetString());
        var se = Last(f, "solarengine", "ad_impression");
        Assert.Equal(adType, se.GetProperty("ad_type").GetInt32());
        Assert.Equal("unit-" + format, se.GetProperty("ad_id").GetString());
        // eCPM is revenue per thousand impressions: 0.004 x 1000 = 4.0.
        Assert.Equal(4.0, se.GetProperty("ad_ecpm").GetDouble(), 12);
        Assert.Equal("Max", se.GetProperty("mediation_platform").GetString());

        // Cleared first, since an earlier test may have left the static flag set and the assertion
        // below would then prove nothing.
        AdsManager.OppenApp_Not_Shown = false;
        events.Clicked("unit-" + format, info);
        Assert.Equal(clickSkipsAppOpen, AdsManager.OppenApp_Not_Shown);
        Assert.Contains("AdsManager: " + clickLine, f.Lines("AdsManager: "));
        var click = Last(f, "solarengine", "ad_click");
        Assert.Equal(adType, click.GetProperty("ad_type").GetInt32());
        Assert.Equal("unit-" + format, click.GetProperty("ad_id").GetString());
    }

    /// <summary>
    /// AdMob states amounts in millionths of the currency, so 2500 is 0.0025 EUR and gives an eCPM
    /// of 2.5. The log lines keep the raw 2500. Only the two banners and the medium rectangle set
    /// OppenApp_Not_Shown on a click; the full-screen kinds leave it false.
    /// </summary>
    [Theory]
    [InlineData(AdmobReportedAd.Banner1, "Admob Banner view paid 2500 EUR.", "Admob Banner view was clicked.", 5, "Banner", "admob/banner1", true)]
    [InlineData(AdmobReportedAd.Banner2, "Banner_2 view paid 2500 EUR.", "Banner_2 view was clicked.", 5, "Banner2", "admob/banner2", true)]
    [InlineData(AdmobReportedAd.MediumRectangle, "Banner view paid 2500 EUR.", "Banner view was clicked.", 10, "MediumRectangle", "admob/mrec", true)]
    [InlineData(AdmobReportedAd.Interstitial, "Interstitial 1 ad paid 2500 EUR.", "Interstitial 1 ad was clicked.", 3, "Interstitial", "admob/inter", false)]
    [InlineData(AdmobReportedAd.RewardedInterstitial, "Rewarded interstitial ad paid 2500 EUR.", "Rewarded interstitial ad was clicked.", 3, "RewardedInterstitial", "admob/rinter", false)]
    [InlineData(AdmobReportedAd.Rewarded, "Rewarded ad paid 2500 EUR.", "Rewarded ad was clicked.", 1, "Rewarded", "admob/rewarded", false)]
    [InlineData(AdmobReportedAd.AppOpen, "App open ad received a paid event. (currency: EUR, value: 2500", "Admob: App open ad recorded a click : ", 2, "AppOpen", "admob/appopen", false)]
    public void Admob_paid_impressions_and_clicks_reach_the_sinks_with_the_production_unit(AdmobReportedAd kind, string paidLine, string clickLine,
        int adType, string formatName, string unit, bool clickSkipsAppOpen)
    {
        var (f, ads) = Started();
        using var _f = f;
        ads.adMobMediation.isAdAdmobTestAds = true; // reports still carry the production unit
        // The view is built with a unit id that differs from each row's expected one, so a report
        // that copied the id from the view would fail.
        var view = new BannerView("ca-app-pub-3940256099942544/9214589741", AdSize.Banner, AdPosition.Top);
        view.LoadAd(new AdRequest());
        f.WaitFor(() => view.IsLoaded, "the AdMob load");
        // The response info is read after the load, and the expected source name is taken from it
        // instead of being fixed in the test.
        string source = view.GetResponseInfo()!.ServingAdapter()!.AdSourceName!;

        // One banner view serves all rows: the label, ad type and unit follow from the kind
        // argument, not from the class of the ad passed in.
        ads.OnAdmobPaid(kind, view, new AdValue(2500, "EUR"));
        Assert.Contains("AdsManager: " + paidLine, f.Lines("AdsManager: "));
        var af = Last(f, "appsflyer");
        Assert.Equal(1, af.GetProperty("mediationNetwork").GetInt32());
        Assert.Equal(source, af.GetProperty("monetizationNetwork").GetString());
        Assert.Equal(0.0025, af.GetProperty("revenue").GetDouble(), 12);
        Assert.Equal("EUR", af.GetProperty("currency").GetString());
        Assert.Equal(unit, af.GetProperty("additional").GetProperty("ad_unit").GetString());
        Assert.Equal(formatName, af.GetProperty("additional").GetProperty("ad_type").GetString());
        // Firebase may hold records of other sorts, so the check looks only for those with an
        // event property, not for an empty list.
        Assert.DoesNotContain(f.Records("firebase"), r => r.TryGetProperty("event", out _)); // AdMob sends no Firebase event
        var se = Last(f, "solarengine", "ad_impression");
        Assert.Equal(adType, se.GetProperty("ad_type").GetInt32());
        Assert.Equal(unit, se.GetProperty("ad_id").GetString());
        Assert.Equal(2.5, se.GetProperty("ad_ecpm").GetDouble(), 12);
        Assert.Equal("EUR", se.GetProperty("currency_type").GetString());
        Assert.False(se.GetProperty("is_rendered").GetBoolean());

        AdsManager.OppenApp_Not_Shown = false;
        ads.OnAdmobClicked(kind, view);
        Assert.Equal(clickSkipsAppOpen, AdsManager.OppenApp_Not_Shown);
        Assert.Contains("AdsManager: " + clickLine, f.Lines("AdsManager: "));
        var click = Last(f, "solarengine", "ad_click");
        Assert.Equal(unit, click.GetProperty("ad_id").GetString());
        Assert.Equal("AdMob", click.GetProperty("mediation_platform").GetString());
    }

    [Fact]
    public void With_neither_sink_present_a_paid_event_only_writes_its_log_line()
    {
        var (f, _) = Started(sinks: false);
        using var _f = f;
        f.Networks.Max.Interstitial.RevenuePaid("u", new MaxAdInfo("u", "INTER", "AppLovin", 0.01));
        f.Networks.Max.Interstitial.Clicked("u", new MaxAdInfo("u", "INTER", "AppLovin", 0));
        Assert.Contains("AdsManager: Interstitial revenue paid", f.Lines("AdsManager: "));
        Assert.True(AdsManager.OppenApp_Not_Shown);
        // A missing analytics folder shows that nothing was recorded on disk during this run.
        Assert.False(Directory.Exists(Path.Combine(f.H.DataFolder, "analytics")));
    }

    [Fact]
    public void Admob_handlers_attached_to_an_ad_report_its_paid_event_as_it_happens()
    {
        var (f, ads) = Started();
        using var _f = f;
        var view = new BannerView("admob/banner1", AdSize.Banner, AdPosition.Bottom);
        // Handlers go on before the load, because a banner that is not hidden shows and pays by
        // itself once loaded. The test never calls OnAdmobPaid.
        ads.AttachAdmobReporting(view, AdmobReportedAd.Banner1);
        view.LoadAd(new AdRequest());
        f.WaitFor(() => f.Records("appsflyer").Count > 0, "the paid impression of the shown banner");
        Assert.True(view.IsVisible);
        // Only the start of the line is compared, as the amount comes from the simulated load and
        // not from the test.
        Assert.Contains(f.Lines("AdsManager: "), l => l.StartsWith("AdsManager: Admob Banner view paid ", StringComparison.Ordinal));
    }
}
