/*
 * Runs a start-up of the persistent services, then plays one rewarded ad and checks what reaches
 * the three analytics files and the engine log. The fixture's fixed pace and price make the
 * outcome exact: the test waits for the network, the load and the dependency check in turn, shows
 * and closes the ad, then compares the records of that single impression across the sinks. The log
 * lines are used for order, since they tell when settings, network start and region reading
 * happened. A second test creates the services twice and expects the same object back.
 */
using System.Globalization;
using System.Text.Json;
using Kickstand.Game.Ads;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

/// <summary>A new user's start with the game's own persistent object, the simulator seeded, read back from the analytics files.</summary>
public class AdsStartUpRunTests
{
    [Fact]
    public void A_watched_rewarded_ad_lands_in_the_analytics_files_line_by_line()
    {
        using var f = new AdsFixture();
        var ads = f.Services();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "the network start");
        string unit = ads.Maxmediation.ApplovinRewarded;
        // A load is answered only some time after the network start, so readiness is a separate
        // wait; showing before it would leave no ad to close further down.
        f.WaitFor(() => f.Networks.Max.IsRewardedAdReady(unit), "the MAX rewarded load");
        // The analytics dependency check answers on a worker thread; a busy machine may answer late.
        f.WaitFor(() => Kickstand.Game.Analytics.FirebaseManager.instance?.dependencyStatus == Kickstand.Platform.Analytics.DependencyStatus.Available,
            "the analytics dependency check");

        AdsManager.MaxSdk.ShowRewardedAd(unit);
        f.H.Frame();
        // Rewards come after 5 s in the fixture's settings, so 5.2 s of game time passes that mark
        // before the ad is closed.
        f.H.RunFor(5.2f);
        AdOverlay.CurrentFullScreen!.Close();
        // The firebase and appsflyer files are read next without a wait of their own, so they must
        // be written by the time this record appears. Records gives an empty list while a file
        // does not exist, which keeps the polling going.
        f.WaitFor(() => f.Records("solarengine").Any(r => r.GetProperty("kind").GetString() == "ad_impression"), "the records");

        string[] lines = File.ReadAllLines(Path.Combine(f.H.DataFolder, "analytics", "firebase.jsonl"));
        var fb = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.True(DateTime.TryParse(fb.GetProperty("time").GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal, out _));
        Assert.Equal("ad_impression", fb.GetProperty("event").GetString());
        var p = fb.GetProperty("params");
        // EnumerateObject follows the order in the file, so this pins the order of the parameters
        // as well as their names.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value"], p.EnumerateObject().Select(x => x.Name));
        Assert.Equal("AppLovin", p.GetProperty("ad_platform").GetString());
        Assert.Equal(unit, p.GetProperty("ad_unit_name").GetString());
        Assert.Equal("REWARDED", p.GetProperty("ad_format").GetString());
        // The fixture fixes the eCPM at 4, a price per thousand impressions, so one impression is
        // worth 4 / 1000 = 0.004.
        Assert.Equal(0.004, p.GetProperty("value").GetDouble(), 12);

        var af = Assert.Single(f.Records("appsflyer"));
        Assert.Equal(("ad_revenue", 3, "USD"), (af.GetProperty("kind").GetString(), af.GetProperty("mediationNetwork").GetInt32(), af.GetProperty("currency").GetString()));
        Assert.Equal(p.GetProperty("ad_source").GetString(), af.GetProperty("monetizationNetwork").GetString());

        var se = f.Records("solarengine").Select(r => r.GetProperty("kind").GetString()).ToList();
        Assert.Equal(["preinit", "init", "ad_impression"], se);
        // Index 2 holds because the line above proved the list is exactly preinit, init,
        // ad_impression. This sink gets the eCPM itself, 4, not the value per impression.
        var impression = f.Records("solarengine")[2];
        Assert.Equal(1, impression.GetProperty("ad_type").GetInt32());
        Assert.Equal(4.0, impression.GetProperty("ad_ecpm").GetDouble(), 12);

        var log = f.H.Engine.LogLines.Select(l => l.Text).ToList();
        int fetched = log.IndexOf("RemoteConfigurationSetting: Using remote configuration values.");
        int started = log.IndexOf("AdsManager: Initial Max AppLovin");
        int region = log.FindIndex(l => l.StartsWith("SolarEngineMMP: Function MaxSdk", StringComparison.Ordinal));
        // IndexOf gives -1 for a missing line, so starting the chain at fetched >= 0 proves that
        // all three lines exist as well as their order.
        Assert.True(fetched >= 0 && fetched < started && started < log.IndexOf("AdsManager: InitSuccess"));
        Assert.True(log.IndexOf("AdsManager: InitSuccess") < region); // the region is read once MAX knows it
        Assert.Single(log, l => l == "AdsManager: Initial Max AppLovin");
        Assert.Contains("AdsManager: Rewarded ad revenue paid", log);
    }

    [Fact]
    public void Making_the_services_twice_keeps_one_object()
    {
        using var f = new AdsFixture();
        var first = f.Services();
        Assert.Same(first, Kickstand.Game.Services.PersistentServices.Create());
        Assert.Single(GameObject.FindObjectsOfType<Kickstand.Game.RemoteSettings.RemoteConfigurationSetting>());
    }
}
