using System.Text.Json;
using Kickstand.Engine.Testing;
using Kickstand.Game.Ads;
using Kickstand.Game.Services;
using Kickstand.Platform.Ads;

namespace Kickstand.Game.Tests.Ads;

/// <summary>
/// One headless game with the stand-in ad networks set to be predictable: every load fills after
/// a fixed latency, no show fails, MAX initialises after 0.1 s.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public static readonly AdFormatBehaviour Reliable = new()
    {
        FillRate = 1, EmptyRate = 0, DisplayFailRate = 0, LatencyMin = 0.2, LatencyMax = 0.2, EcpmMin = 4, EcpmMax = 4,
    };

    /// <summary>The networks' pace: MAX up after 0.1 s, ads closable after 2 s, rewards after 5 s.</summary>
    public static AdSimulatorSettings Predictable => new() { Seed = 5, InitSeconds = 0.1, SkipSeconds = 2, RewardSeconds = 5 };

    /// <summary>The same networks writing what they deliver to the log, for <see cref="Answered"/>.</summary>
    public static AdSimulatorSettings Traced => Predictable with { Log = true };

    public EngineHarness H { get; }

    public AdsFixture(Func<AdFormatBehaviour, AdFormatBehaviour>? tune = null, AdSimulatorSettings? settings = null,
        Action<string>? prepareFolder = null, string? dataFolder = null)
    {
        H = new EngineHarness(dataFolder);
        prepareFolder?.Invoke(H.DataFolder);
        var b = tune?.Invoke(Reliable) ?? Reliable;
        AdNetworks.Use((settings ?? Predictable) with
        {
            Formats = Enum.GetValues<AdFormat>().ToDictionary(f => f, _ => b),
        });
    }

    public AdNetworks Networks => AdNetworks.Current;

    /// <summary>
    /// Networks of the current engine that fill every load at once and never fail, so nothing of
    /// theirs (a failed load's retries) happens at a random later moment of a test.
    /// </summary>
    public static void ReliableNetworks() =>
        AdNetworks.Use(new AdSimulatorSettings { Seed = 3, InitSeconds = 0.1, SkipSeconds = 2, RewardSeconds = 5 } with
        {
            Formats = Enum.GetValues<AdFormat>().ToDictionary(f => f, _ => Reliable),
        });

    /// <summary>
    /// The shipped remote settings with no gameplay timed interstitial, in <paramref name="dataFolder"/>
    /// (unless a test wrote its own): rides timed by level tests are not held by an ad after 60 s.
    /// </summary>
    public static void WithoutTimedAds(string dataFolder)
    {
        // Also before the fetch has delivered the file's value: the scene may start first.
        Kickstand.Game.RemoteSettings.RemoteConfigurationSetting.Replace(Kickstand.Game.RemoteSettings.RemoteConfigurationSetting.Settings with { GamePlayAdTime = 0f });
        string path = Path.Combine(dataFolder, Kickstand.Platform.RemoteConfig.RemoteConfigService.FileName);
        if (File.Exists(path)) return;
        string content = Kickstand.Game.RemoteSettings.RemoteConfigurationSetting.ShippedContent;
        Assert.Contains("\"GamePlayAdTime\": 60", content);
        File.WriteAllText(path, content.Replace("\"GamePlayAdTime\": 60", "\"GamePlayAdTime\": 0", StringComparison.Ordinal));
    }

    /// <summary>Networks of the current engine whose app-open loads never fill, for tests of the screens behind that ad.</summary>
    public static void WithoutAppOpenAds()
    {
        var settings = new AdSimulatorSettings();
        AdNetworks.Use(settings with
        {
            Formats = Enum.GetValues<AdFormat>().ToDictionary(f => f, f => f == AdFormat.AppOpen ? new AdFormatBehaviour { FillRate = 0 } : settings.For(f)),
        });
    }

    /// <summary>An ad manager alone on an object, as a scene would place it.</summary>
    public AdsManager BareManager(Action<AdsManager>? configure = null)
    {
        var ads = new GameObject("Ads").AddComponent<AdsManager>(a =>
        {
            a.Maxmediation.ApplovinRewarded = "maxrewarded00001";
            a.Maxmediation.ApplovinInterstitialId = "maxinter00000001";
            a.adMobMediation.AdMobBannerId_1 = "admob/banner1";
            a.adMobMediation.AdMobBannerId_2 = "admob/banner2";
            a.adMobMediation.AdMobMRecId = "admob/mrec";
            a.adMobMediation.AdMobInterstitialId_1 = "admob/inter";
            a.adMobMediation.AdMobRewardedinterstitialId = "admob/rinter";
            a.adMobMediation.AdMobRewardedid = "admob/rewarded";
            a.adMobMediation.AdMobAppOpen = "admob/appopen";
            configure?.Invoke(a);
        });
        H.Frame();
        return ads;
    }

    /// <summary>The game's own persistent object: manager, remote settings and both sinks.</summary>
    public AdsManager Services()
    {
        var ads = PersistentServices.Create();
        H.Frame();
        return ads;
    }

    /// <summary>Runs frames until the condition holds, giving worker threads (fetches, checks) real time too.</summary>
    public void WaitFor(Func<bool> condition, string what, double wallSeconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("Waited in vain for " + what);
            H.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Log lines that start with the prefix, in order.</summary>
    public List<string> Lines(string prefix) =>
        H.Engine.LogLines.Select(l => l.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The loads one stand-in network ("AdMob" or "MAX") answered, in the order it answered them,
    /// each as its format and unit ("Interstitial admob/inter", "INTER maxinter00000001"). Read from
    /// the networks' own trace: the fixture must be made with <see cref="Traced"/> settings.
    /// </summary>
    public List<string> Answered(string network) =>
        Lines(network + ": ").Select(l => LoadOf(l[(network.Length + 2)..])).OfType<string>().ToList();

    private static string? LoadOf(string trace)
    {
        foreach (string end in (string[])[": loaded from ", ": failed to load", ": came back with", " loaded from ", " failed to load"])
        {
            int i = trace.IndexOf(end, StringComparison.Ordinal);
            if (i > 0) return trace[..i];
        }
        return null;
    }

    /// <summary>The records of one analytics sink, parsed.</summary>
    public List<JsonElement> Records(string sink)
    {
        string path = Path.Combine(H.DataFolder, "analytics", sink + ".jsonl");
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public void Dispose() => H.Dispose();
}
