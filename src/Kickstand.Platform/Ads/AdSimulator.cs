using Kickstand.Platform.Ads.Max;

namespace Kickstand.Platform.Ads;

/// <summary>The ad formats both stand-in networks serve.</summary>
public enum AdFormat { Banner, MRec, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>What a load comes back with.</summary>
public enum LoadOutcome { Filled, Failed, Empty }

/// <summary>How one format behaves: fill, latency, failures and revenue.</summary>
public sealed record AdFormatBehaviour
{
    /// <summary>Share of loads that bring an ad.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Share of the unfilled loads that bring neither an ad nor an error (AdMob only; MAX reports them as failures).</summary>
    public double EmptyRate { get; init; }

    /// <summary>Share of shows that fail to display.</summary>
    public double DisplayFailRate { get; init; } = 0.02;

    public double LatencyMin { get; init; } = 0.3;
    public double LatencyMax { get; init; } = 1.5;

    /// <summary>Revenue per thousand impressions, US dollars.</summary>
    public double EcpmMin { get; init; } = 1.0;
    public double EcpmMax { get; init; } = 8.0;
}

/// <summary>
/// The settings of the stand-in networks, from the "ads" section of <c>standins.json</c>:
/// <code>
/// "ads": { "seed": 7, "maxSdkKey": "...", "geography": "other", "initSeconds": 0.5,
///          "skipSeconds": 2, "rewardSeconds": 5, "admobCurrency": "USD", "log": true,
///          "default": { "fillRate": 0.9, "emptyRate": 0, "displayFailRate": 0.02,
///                       "latencyMin": 0.3, "latencyMax": 1.5, "ecpmMin": 1, "ecpmMax": 8 },
///          "formats": { "interstitial": { "fillRate": 0.5 } } }
/// </code>
/// Format names: banner, mrec, interstitial, rewarded, rewardedInterstitial, appOpen.
/// </summary>
public sealed record AdSimulatorSettings
{
    public const string MaxSdkKeyVariable = "KICKSTAND_MAX_SDK_KEY";

    /// <summary>Set to 1 (the <c>--ads-log</c> option does) to log every network callback.</summary>
    public const string LogVariable = "KICKSTAND_ADS_LOG";

    public int? Seed { get; init; }
    public string? MaxSdkKey { get; init; }

    /// <summary>The consent-flow geography MAX reports once initialised.</summary>
    public ConsentGeography Geography { get; init; } = ConsentGeography.Other;

    /// <summary>Real seconds from initialise to the initialised callbacks.</summary>
    public double InitSeconds { get; init; } = 0.5;

    /// <summary>Real seconds before a full-screen ad's close button appears.</summary>
    public double SkipSeconds { get; init; } = 2;

    /// <summary>Real seconds a rewarded ad must be watched for its reward.</summary>
    public double RewardSeconds { get; init; } = 5;

    /// <summary>The currency AdMob pays in (its paid values are micro-units of it).</summary>
    public string AdmobCurrency { get; init; } = "USD";

    /// <summary>Write every callback the networks deliver to the log (the <c>--ads-log</c> option).</summary>
    public bool Log { get; init; }

    public IReadOnlyDictionary<AdFormat, AdFormatBehaviour> Formats { get; init; } =
        Enum.GetValues<AdFormat>().ToDictionary(f => f, _ => new AdFormatBehaviour());

    public AdFormatBehaviour For(AdFormat f) => Formats.TryGetValue(f, out var b) ? b : new AdFormatBehaviour();

    public static string Key(AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.MRec => "mrec",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewardedInterstitial",
        _ => "appOpen",
    };

    /// <summary>Reads the "ads" section; bad values are logged and replaced by defaults.</summary>
    public static AdSimulatorSettings From(StandInsFile file, Func<string, string?>? getEnv = null)
    {
        var ads = file.Get("ads");
        getEnv ??= Environment.GetEnvironmentVariable;
        string? envKey = getEnv(MaxSdkKeyVariable);
        string? geo = ads.Text("geography", "other");
        var geography = geo?.ToLowerInvariant() switch
        {
            "gdpr" => ConsentGeography.Gdpr,
            "unknown" or "notdetermined" => ConsentGeography.Unknown,
            "other" => ConsentGeography.Other,
            _ => Warn(geo),
        };
        var baseline = ReadBehaviour(ads.Child("default"), new AdFormatBehaviour());
        var formats = ads.Child("formats");
        return new AdSimulatorSettings
        {
            Seed = ads.Has("seed") ? ads.Int("seed", 0) : null,
            MaxSdkKey = string.IsNullOrWhiteSpace(envKey) ? ads.Text("maxSdkKey") : envKey.Trim(),
            Geography = geography,
            InitSeconds = ads.Number("initSeconds", 0.5, 0, 60),
            SkipSeconds = ads.Number("skipSeconds", 2, 0, 60),
            RewardSeconds = ads.Number("rewardSeconds", 5, 0, 120),
            AdmobCurrency = ads.Text("admobCurrency", "USD") ?? "USD",
            Log = getEnv(LogVariable) == "1" || ads.Bool("log", false),
            Formats = Enum.GetValues<AdFormat>().ToDictionary(f => f, f => ReadBehaviour(formats.Child(Key(f)), baseline)),
        };
    }

    private static ConsentGeography Warn(string? geo)
    {
        Kickstand.Engine.Log.Warning($"StandIns: ads.geography '{geo}' is not gdpr, other or unknown; other is used.");
        return ConsentGeography.Other;
    }

    private static AdFormatBehaviour ReadBehaviour(StandInsFile.Section s, AdFormatBehaviour d)
    {
        var b = new AdFormatBehaviour
        {
            FillRate = s.Number("fillRate", d.FillRate, 0, 1),
            EmptyRate = s.Number("emptyRate", d.EmptyRate, 0, 1),
            DisplayFailRate = s.Number("displayFailRate", d.DisplayFailRate, 0, 1),
            LatencyMin = s.Number("latencyMin", d.LatencyMin, 0, 60),
            LatencyMax = s.Number("latencyMax", d.LatencyMax, 0, 60),
            EcpmMin = s.Number("ecpmMin", d.EcpmMin, 0, 1000),
            EcpmMax = s.Number("ecpmMax", d.EcpmMax, 0, 1000),
        };
        if (b.LatencyMax < b.LatencyMin) b = b with { LatencyMax = b.LatencyMin };
        if (b.EcpmMax < b.EcpmMin) b = b with { EcpmMax = b.EcpmMin };
        return b;
    }
}

/// <summary>
/// One seeded source of chance for both stand-in networks: whether a load fills, how long it
/// takes, whether a show fails and what an impression pays. Callbacks it schedules run on the
/// main thread, on real time, and always at a later frame than the call that caused them.
/// </summary>
public sealed class AdSimulator
{
    private readonly System.Random _random;
    private readonly GameEngine _engine;

    public AdSimulator(GameEngine engine, AdSimulatorSettings settings)
    {
        _engine = engine;
        Settings = settings;
        _random = new System.Random(settings.Seed ?? engine.Options.RandomSeed ?? Environment.TickCount);
    }

    public AdSimulatorSettings Settings { get; }

    /// <summary>The outcome of one load and its latency in real seconds.</summary>
    public (LoadOutcome Outcome, double Seconds) NextLoad(AdFormat format, bool canBeEmpty)
    {
        var b = Settings.For(format);
        double latency = b.LatencyMin + _random.NextDouble() * (b.LatencyMax - b.LatencyMin);
        if (_random.NextDouble() < b.FillRate) return (LoadOutcome.Filled, latency);
        return (canBeEmpty && _random.NextDouble() < b.EmptyRate ? LoadOutcome.Empty : LoadOutcome.Failed, latency);
    }

    public bool NextDisplayFails(AdFormat format) => _random.NextDouble() < Settings.For(format).DisplayFailRate;

    /// <summary>What one impression pays, in US dollars.</summary>
    public double NextRevenueUsd(AdFormat format)
    {
        var b = Settings.For(format);
        return (b.EcpmMin + _random.NextDouble() * (b.EcpmMax - b.EcpmMin)) / 1000.0;
    }

    public T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

    /// <summary>Runs <paramref name="call"/> on the main thread after <paramref name="seconds"/> of real time, at a later frame.</summary>
    public void Later(double seconds, Action call) => CallbackQueue.For(_engine).Add(Math.Max(0, seconds), call);

    /// <summary>A line for <c>--ads-log</c>: what a network delivered.</summary>
    public void Trace(string network, string text)
    {
        if (Settings.Log) Kickstand.Engine.Log.For(network, text);
    }
}

/// <summary>
/// The networks' pending callbacks, run in the order they fall due by a hidden persistent object's
/// update, on real time, never in the frame that queued them.
/// </summary>
internal sealed class CallbackQueue : Behaviour
{
    private static readonly EngineLocal<CallbackQueue?> Host = new(nameof(CallbackQueue), () => null);

    private readonly List<(double Due, long Order, int Frame, Action Call)> _pending = [];
    private long _order;

    public static CallbackQueue For(GameEngine engine)
    {
        var host = Host.For(engine);
        if (host.IsAlive()) return host;
        var go = new GameObject(engine, "AdNetworkCallbacks");
        GameObject.DontDestroyOnLoad(go);
        host = go.AddComponent<CallbackQueue>();
        Host.Value = host;
        return host;
    }

    public int Pending => _pending.Count;

    public void Add(double seconds, Action call)
    {
        var t = GameObject.Engine.Time;
        _pending.Add((t.RealtimeSinceStartup + seconds, _order++, t.FrameCount, call));
    }

    protected override void Update()
    {
        var t = GameObject.Engine.Time;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Frame >= t.FrameCount || p.Due > t.RealtimeSinceStartup) continue;
                if (best < 0 || p.Due < _pending[best].Due || (p.Due == _pending[best].Due && p.Order < _pending[best].Order)) best = i;
            }
            if (best < 0) return;
            var call = _pending[best].Call;
            _pending.RemoveAt(best);
            try
            {
                call();
            }
            catch (Exception e)
            {
                Kickstand.Engine.Log.Exception(e, "AdNetworks: a callback failed");
            }
        }
    }
}
