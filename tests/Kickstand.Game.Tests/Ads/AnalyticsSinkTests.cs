/*
 * Feeds ad impressions, clicks and named events to the Firebase and Solar Engine components and
 * checks the records and log lines that come out. Sinks builds an AdsFixture with both components
 * on one object and runs a frame, after which a test calls a sink method and reads the result
 * through Records or Only. Settings and service state are reached through statics such as
 * RemoteConfigurationSetting and AnalyticsServices.Current, so each test builds its own fixture
 * and disposes it. Tests that depend on start-up order advance simulated time before they look.
 */
using System.Text.Json;
using Kickstand.Game.Ads;
using Kickstand.Game.Analytics;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Analytics;

namespace Kickstand.Game.Tests.Ads;

public class AnalyticsSinkTests
{
    private static (AdsFixture F, FirebaseManager Fb, SolarEngineMMP Se) Sinks(string? standIns = null, AdSimulatorSettings? settings = null)
    {
        var f = new AdsFixture(settings: settings, prepareFolder: folder =>
        {
            if (standIns != null) File.WriteAllText(Path.Combine(folder, StandInsFile.FileName), standIns);
        });
        var go = new GameObject("Sinks");
        var fb = go.AddComponent<FirebaseManager>();
        var se = go.AddComponent<SolarEngineMMP>();
        f.H.Frame();
        return (f, fb, se);
    }

    /// <summary>
    /// Fails on no match as well as on several, so a test that uses it also proves that nothing was
    /// sent twice. Without a kind, the sink must hold exactly one record in total.
    /// </summary>
    private static JsonElement Only(AdsFixture f, string sink, string? kind = null) =>
        Assert.Single(f.Records(sink), r => kind == null || r.GetProperty("kind").GetString() == kind);

    /// <summary>
    /// The factor counts only when it is finite and strictly greater than 1: 0.002 × 1.5 gives
    /// 0.003 and 0.002 × 2 gives 0.004. At 1, below 1, or with NaN, the revenue stays at 0.002.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.003)]
    [InlineData(0f, 0.002)]
    [InlineData(0.5f, 0.002)]
    [InlineData(1f, 0.002)]
    [InlineData(-2f, 0.002)]
    [InlineData(float.NaN, 0.002)]
    [InlineData(float.PositiveInfinity, 0.002)] // an infinite record would be lost
    [InlineData(2f, 0.004)]
    public void Max_revenue_is_multiplied_only_by_a_double_revenue_above_one(float doubleRevenue, double expected)
    {
        var (f, fb, _) = Sinks();
        using var _f = f;
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { DoubleRevenue = doubleRevenue });
        fb.FireBaseTrackMaxAdImpression(new MaxAdInfo("unit", "INTER", "AppLovin", 0.002));
        // The last argument compares to 12 decimal places, which absorbs floating-point noise from
        // the multiplication. One call has to reach both services with the same multiplied value.
        Assert.Equal(expected, Only(f, "firebase").GetProperty("params").GetProperty("value").GetDouble(), 12);
        Assert.Equal(expected, Only(f, "appsflyer").GetProperty("revenue").GetDouble(), 12);
    }

    /// <summary>
    /// The eCPM is revenue times 1000, so 0.0025 becomes 2.5. The factor is set to 2 here, so a
    /// multiplier slipping into this path would show up as 5.
    /// </summary>
    [Fact]
    public void Solar_engine_gets_no_multiplier()
    {
        var (f, _, se) = Sinks();
        using var _f = f;
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { DoubleRevenue = 2f });
        se.TrackMaxAdImpression("unit", new MaxAdInfo("unit", "INTER", "AppLovin", 0.0025), "InterstitialAd");
        var r = Only(f, "solarengine", "ad_impression");
        Assert.Equal(2.5, r.GetProperty("ad_ecpm").GetDouble(), 12);
        Assert.Equal("USD", r.GetProperty("currency_type").GetString());
        Assert.True(r.GetProperty("is_rendered").GetBoolean());
    }

    /// <summary>
    /// Micros are millionths of a currency unit: 1234567 becomes 1.234567 and 500 becomes 0.0005. A
    /// missing currency is reported as USD.
    /// </summary>
    [Theory]
    [InlineData(1234567L, "USD", 1.234567, "USD")]
    [InlineData(1234567L, "EUR", 1.234567, "EUR")] // its own currency, not relabelled as dollars
    [InlineData(500L, null, 0.0005, "USD")]
    public void An_admob_paid_value_goes_to_appsflyer_in_its_own_currency(long micros, string? currency, double revenue, string expectedCurrency)
    {
        var (f, fb, _) = Sinks();
        using var _f = f;
        // A factor of 1 leaves revenue as it is, so the expected numbers come from the micros
        // alone.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { DoubleRevenue = 1f });
        fb.FireBaseTrackAdmobAdImpression(new AdValue(micros, currency), new AdapterResponseInfo("Demo Network", "x"), "unit", "Banner");
        var r = Only(f, "appsflyer");
        Assert.Equal(revenue, r.GetProperty("revenue").GetDouble(), 12);
        Assert.Equal(expectedCurrency, r.GetProperty("currency").GetString());
        // The AdMob log line has to name the same currency as the record. The surrounding commas
        // pin the whole field, not just a substring of it.
        Assert.Contains(f.Lines("FirebaseManager: FirebaseAnalytics AdMob"), l => l.Contains(", currency=" + expectedCurrency + ", ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two services treat a null network differently. Firebase gets the text "unknown", while
    /// AppsFlyer gets a JSON null, so a fallback shared by both would break this test.
    /// </summary>
    [Fact]
    public void A_max_record_without_a_network_name_reads_unknown_and_passes_no_network_to_appsflyer()
    {
        var (f, fb, _) = Sinks();
        using var _f = f;
        fb.FireBaseTrackMaxAdImpression(new MaxAdInfo("unit", "BANNER", null, 0.001));
        Assert.Equal("unknown", Only(f, "firebase").GetProperty("params").GetProperty("ad_source").GetString());
        Assert.Equal(JsonValueKind.Null, Only(f, "appsflyer").GetProperty("monetizationNetwork").ValueKind);
    }

    [Fact]
    public void A_failing_firebase_event_does_not_drop_the_appsflyer_record()
    {
        var (f, fb, _) = Sinks();
        using var _f = f;
        // FailEvent supplies the exception for the Firebase event. The sink has to catch it, log
        // its message and still go on to AppsFlyer, so the Firebase list stays empty while the
        // revenue arrives.
        AnalyticsServices.Current.Firebase.FailEvent = _ => new InvalidOperationException("offline");
        fb.FireBaseTrackMaxAdImpression(new MaxAdInfo("unit", "BANNER", "AppLovin", 0.001));
        Assert.Empty(f.Records("firebase"));
        Assert.Equal(0.001, Only(f, "appsflyer").GetProperty("revenue").GetDouble(), 12);
        Assert.True(f.H.Engine.HasLogged("FirebaseManager: [Firebase] Error sending ad_impression: offline"));
    }

    /// <summary>
    /// With null adapter information, none of the three calls may throw into the game. Each one
    /// logs an error and leaves no impression or click behind.
    /// </summary>
    [Fact]
    public void An_admob_impression_without_adapter_information_sends_nothing()
    {
        var (f, fb, se) = Sinks();
        using var _f = f;
        fb.FireBaseTrackAdmobAdImpression(new AdValue(10, "USD"), null, "unit", "Banner");
        se.TrackAdmobImpression(new AdValue(10, "USD"), null, "unit", "BannerAd");
        se.TrackAdmobClick(null, "unit", "BannerAd");
        Assert.Empty(f.Records("appsflyer"));
        // Filters by kind instead of expecting an empty list, so Solar Engine records of other
        // kinds do not fail the test.
        Assert.DoesNotContain(f.Records("solarengine"), r => r.GetProperty("kind").GetString() is "ad_impression" or "ad_click");
        Assert.True(f.H.Engine.HasLogged("FirebaseManager: [Firebase] Error sending AdMob ad_impression: "));
        Assert.True(f.H.Engine.HasLogged("SolarEngineMMP: Solar Engine MMP: Error converting Amob Ad Impression : "));
        Assert.Contains(f.H.Engine.LogLines, l => l.Level == Kickstand.Engine.LogLevel.Error && l.Text.StartsWith("Solar Engine MMP: Error converting Admob Ad Click: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// An event logged before the check has answered is dropped, not queued: even when Firebase
    /// turns out to be available, only the later event is recorded. When the dependency is missing,
    /// neither event is recorded, collection stays off and the error is logged.
    /// </summary>
    [Theory]
    [InlineData("Available", true)]
    [InlineData("UnavailableMissing", false)]
    public void Named_events_wait_for_an_available_dependency_check(string dependency, bool logged)
    {
        var (f, fb, _) = Sinks("{\"analytics\": {\"firebaseDependency\": \"" + dependency + "\"}}");
        using var _f = f;
        fb.LogEvent("before_the_check");
        // UnavailableOther is the status held until an answer arrives, so leaving it marks the end
        // of the check.
        f.WaitFor(() => fb.dependencyStatus != DependencyStatus.UnavailableOther, "the dependency check");
        f.H.Frames(2);
        fb.LogEvent("after_the_check");
        var names = f.Records("firebase").Select(r => r.GetProperty("event").GetString()).ToList();
        Assert.Equal(logged ? ["after_the_check"] : [], names);
        Assert.Equal(logged, AnalyticsServices.Current.Firebase.CollectionEnabled);
        Assert.Equal(!logged, f.H.Engine.HasLogged("FirebaseManager: Could not resolve all Firebase dependencies: UnavailableMissing"));
    }

    /// <summary>
    /// "errorOnce" makes the first check fail and lets the next one succeed. The counter brackets
    /// the delay: still 1 after 2.9 s, then 2 after 3.1 s.
    /// </summary>
    [Fact]
    public void A_dependency_check_that_fails_is_repeated_three_seconds_later()
    {
        var (f, fb, _) = Sinks("{\"analytics\": {\"firebaseDependency\": \"errorOnce\"}}");
        using var _f = f;
        f.WaitFor(() => f.H.Engine.HasLogged("FirebaseManager: Firebase initialization failed: "), "the failed check");
        Assert.Equal(1, AnalyticsServices.Current.Firebase.Checks);
        f.H.RunFor(2.9f);
        Assert.Equal(1, AnalyticsServices.Current.Firebase.Checks);
        f.H.RunFor(0.2f);
        Assert.Equal(2, AnalyticsServices.Current.Firebase.Checks); // at 3 s, not whenever
        f.WaitFor(() => fb.dependencyStatus == DependencyStatus.Available, "the repeated check");
        // Still 2 once the status is Available, so the successful check has not set off another
        // one by then.
        Assert.Equal(2, AnalyticsServices.Current.Firebase.Checks);
    }

    /// <summary>
    /// The delay has to ignore Time.TimeScale, otherwise a scale of 0 would hold the check back
    /// forever. No check has run after 0.9 s, and exactly one has after 1.1 s.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a game that stands still still checks
    public void The_first_dependency_check_comes_one_second_of_real_time_after_the_start(float timeScale)
    {
        var (f, _, _) = Sinks();
        using var _f = f;
        Time.TimeScale = timeScale;
        f.H.RunFor(0.9f);
        Assert.Equal(0, AnalyticsServices.Current.Firebase.Checks);
        f.H.RunFor(0.2f);
        Assert.Equal(1, AnalyticsServices.Current.Firebase.Checks);
    }

    /// <summary>
    /// The first instance keeps its place, and the newcomer takes its whole GameObject with it, not
    /// only the component. The frame in between gives the destruction time to happen.
    /// </summary>
    [Fact]
    public void A_second_sink_in_a_later_scene_destroys_its_own_object()
    {
        var (f, fb, se) = Sinks();
        using var _f = f;
        var later = new GameObject("Later");
        later.AddComponent<FirebaseManager>();
        f.H.Frame();
        Assert.Same(fb, FirebaseManager.instance);
        Assert.Same(se, SolarEngineMMP.instance);
        Assert.False(later.IsAlive());
    }

    /// <summary>
    /// Labels match regardless of case, but only as whole names: "Banner" lacks the "Ad" ending and
    /// gives 0, like empty and null. InterstitialAd and RewardedInterstitialAd share the value 3.
    /// </summary>
    [Theory]
    [InlineData("BannerAd", 5)]
    [InlineData("bannerad", 5)]
    [InlineData("MRecBannerAd", 10)]
    [InlineData("InterstitialAd", 3)]
    [InlineData("RewardedInterstitialAd", 3)]
    [InlineData("REWARDEDAD", 1)]
    [InlineData("AppOpen", 2)]
    [InlineData("Banner", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Solar_engine_ad_types_follow_the_label(string? label, int type) =>
        Assert.Equal(type, SolarEngineMMP.GetAdTypeFromFormat(label));

    /// <summary>
    /// Dividing 1234567 by 1000 in single precision gives the nearest float to 1234.567, which
    /// reads back as 1234.5670166015625. 2500 gives 2.5, which a float holds exactly, so the
    /// comparison needs no tolerance.
    /// </summary>
    [Theory]
    [InlineData(2500L, "USD", 2.5)]
    [InlineData(1234567L, "USD", 1234.5670166015625)] // the single-precision quotient
    [InlineData(2500L, null, 2.5)]
    public void Admob_ecpm_is_the_single_precision_thousandth_of_the_micros(long micros, string? currency, double ecpm)
    {
        var (f, _, se) = Sinks();
        using var _f = f;
        se.TrackAdmobImpression(new AdValue(micros, currency), new AdapterResponseInfo("Demo", "x"), "unit", "BannerAd");
        var r = Only(f, "solarengine", "ad_impression");
        Assert.Equal(ecpm, r.GetProperty("ad_ecpm").GetDouble());
        // Guards against a switch to double or decimal division, which would give exactly
        // 1234.567.
        Assert.NotEqual(1234.567, r.GetProperty("ad_ecpm").GetDouble());
        // A null currency stays null here, unlike the AppsFlyer record, where it becomes USD.
        if (currency == null) Assert.Equal(JsonValueKind.Null, r.GetProperty("currency_type").ValueKind);
    }

    /// <summary>
    /// Only the Gdpr geography sets the flag. Unknown counts as outside the region, the same as
    /// Other.
    /// </summary>
    [Theory]
    [InlineData(ConsentGeography.Gdpr, true)]
    [InlineData(ConsentGeography.Other, false)]
    [InlineData(ConsentGeography.Unknown, false)]
    public void Solar_engine_starts_after_max_with_the_region_max_reports(ConsentGeography geography, bool gdpr)
    {
        var (f, _, se) = Sinks("{\"analytics\": {\"solarEngineAppKey\": \"0123456789abcdef\"}}",
            new AdSimulatorSettings { InitSeconds = 0.5, Geography = geography });
        using var _f = f;
        // A whole second passes without any network being initialised, twice the simulated
        // InitSeconds. Solar Engine must still be idle, which shows that it waits for MAX and not
        // for a timer.
        f.H.RunFor(1f);
        Assert.Null(AnalyticsServices.Current.SolarEngine.StartedWith); // waits for the networks

        var ads = f.BareManager();
        ads.InitializeMaxlovin();
        f.WaitFor(() => AnalyticsServices.Current.SolarEngine.StartedWith != null, "the SolarEngine start");
        var config = AnalyticsServices.Current.SolarEngine.StartedWith!;
        Assert.Equal(gdpr, config.isGDPRArea);
        Assert.Equal(gdpr, AnalyticsServices.Current.SolarEngine.GdprArea);
        Assert.False(config.isDebugModel); // never in a production start
        Assert.True(f.H.Engine.HasLogged("SolarEngineMMP: Function MaxSdk.GetSdkConfiguration().ConsentFlowUserGeography Checking Region -----  " + geography));
        // The start and its callback are separate events, so the configuration is checked first
        // and the callback is awaited before the file is read.
        f.WaitFor(() => f.H.Engine.HasLogged("SEHandler: Initialization success"), "the init callback");

        // The app key must not reach the file in full, but its last four characters must, so that
        // a reader can still tell which key was used.
        string file = File.ReadAllText(Path.Combine(f.H.DataFolder, "analytics", "solarengine.jsonl"));
        Assert.DoesNotContain("0123456789abcdef", file);
        Assert.Contains("cdef", file);
    }

    /// <summary>
    /// Records keep the order of the calls, so "opened" has to come before "closed". Both share one
    /// event name and differ in the action attribute.
    /// </summary>
    [Fact]
    public void Panel_events_are_custom_events_with_the_panel_and_action()
    {
        var (f, _, se) = Sinks();
        using var _f = f;
        se.OnPanelOpened("Garage");
        se.OnPanelClosed("Garage");
        var records = f.Records("solarengine").Where(r => r.GetProperty("kind").GetString() == "custom").ToList();
        Assert.Equal(["opened", "closed"], records.Select(r => r.GetProperty("attributes").GetProperty("action").GetString()));
        Assert.All(records, r => Assert.Equal("panel_interaction", r.GetProperty("event").GetString()));
    }
}
