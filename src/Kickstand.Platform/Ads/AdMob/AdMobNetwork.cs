namespace Kickstand.Platform.Ads.AdMob;

/// <summary>
/// The AdMob-like stand-in network: one initialise that reports its adapters, and ad objects
/// (<see cref="BannerView"/>, <see cref="InterstitialAd"/>, <see cref="RewardedAd"/>,
/// <see cref="RewardedInterstitialAd"/>, <see cref="AppOpenAd"/>) whose loads bring an ad, an
/// error, or neither. Paid values are micro-units of the configured currency.
/// </summary>
public sealed class AdMobNetwork
{
    public const string NetworkLabel = "AdMob";

    /// <summary>A full-screen ad of this network is on screen, or a show it accepted has not come up or failed yet.</summary>
    public bool IsShowingFullScreenAd => Presentation.AdOverlay.IsFullScreenBusyFor(NetworkLabel);

    internal static readonly string[] Sources = ["AdMob Network", "Stand-in Exchange", "Demo Network"];

    private int _responses;
    private int _shows;

    /// <summary>A running number per full-screen show (picks the house ad).</summary>
    internal int NextShow() => _shows++;

    internal AdMobNetwork(AdSimulator sim) { Simulator = sim; }

    internal AdSimulator Simulator { get; }

    public int InitializeCalls { get; private set; }
    public bool RaiseAdEventsOnMainThread { get; set; }
    public bool? UserConsent { get; private set; }
    public int ConsentCalls { get; private set; }

    /// <summary>The number of loads asked for, by unit id (tests check which units were used).</summary>
    public Dictionary<string, int> LoadsByUnit { get; } = new(StringComparer.Ordinal);

    public static AdMobNetwork Current => AdNetworks.Current.AdMob;

    public void Initialize(Action<InitializationStatus> completed)
    {
        InitializeCalls++;
        Simulator.Later(Simulator.Settings.InitSeconds, () =>
        {
            Simulator.Trace("AdMob", "initialised");
            completed(new InitializationStatus(new Dictionary<string, AdapterStatus>
            {
                ["AdMobNetworkAdapter"] = new(AdapterState.Ready, "ready"),
                ["StandInExchangeAdapter"] = new(AdapterState.Ready, "ready"),
                ["DemoNetworkAdapter"] = new(AdapterState.NotReady, "timed out"),
            }));
        });
    }

    /// <summary>Whether the user agreed to personalised ads (the stand-in only remembers it).</summary>
    public void SetUserConsent(bool consent)
    {
        UserConsent = consent;
        ConsentCalls++;
        Simulator.Trace("AdMob", $"user consent {consent}");
    }

    /// <summary>Draws the outcome of one load; the callback runs at a later frame.</summary>
    internal void Load(string unit, AdFormat format, Action<LoadOutcome, ResponseInfo?, LoadAdError?> done)
    {
        LoadsByUnit[unit] = LoadsByUnit.GetValueOrDefault(unit) + 1;
        var (outcome, seconds) = Simulator.NextLoad(format, canBeEmpty: true);
        LoadAdError? error = null;
        if (string.IsNullOrWhiteSpace(unit))
        {
            outcome = LoadOutcome.Failed;
            error = new LoadAdError(1, "Invalid request: the ad unit id is empty");
        }
        else if (outcome == LoadOutcome.Failed) error = new LoadAdError(3, "No fill");
        var info = outcome == LoadOutcome.Filled
            ? new ResponseInfo($"stand-in-{++_responses}", new AdapterResponseInfo(Simulator.Pick(Sources), "StandInAdapter"))
            : null;
        Simulator.Later(seconds, () =>
        {
            Simulator.Trace("AdMob", $"{MaxFormatName(format)} {unit}: " + outcome switch
            {
                LoadOutcome.Filled => $"loaded from {info!.ServingAdapter()!.AdSourceName}",
                LoadOutcome.Failed => $"failed to load: {error!.Message}",
                _ => "came back with neither an ad nor an error",
            });
            done(outcome, info, error);
        });
    }

    /// <summary>One impression's paid value in micro-units of the configured currency.</summary>
    internal AdValue NextPaid(AdFormat format) =>
        new((long)Math.Round(Simulator.NextRevenueUsd(format) * 1_000_000), Simulator.Settings.AdmobCurrency);

    internal static string MaxFormatName(AdFormat f) => Max.MaxNetwork.FormatLabel(f);
}
