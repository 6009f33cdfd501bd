using Kickstand.Game.Ads;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Analytics;

namespace Kickstand.Game.Analytics;

/// <summary>
/// The SolarEngine sink: starts SolarEngine with the app key, with the GDPR flag when MAX reports
/// a GDPR region, and turns the paid impressions and clicks of both networks into SolarEngine
/// impression and click records. SolarEngine gets no revenue multiplier.
/// </summary>
public sealed class SolarEngineMMP : Behaviour
{
    /// <summary>How long the start waits for the ad networks to be started at all before it goes ahead without MAX's region.</summary>
    public const float MaxWaitSeconds = 60f;

    private static readonly EngineLocal<SolarEngineMMP?> Instance = new(nameof(SolarEngineMMP), () => null);

    public static SolarEngineMMP? instance { get => Instance.Value; private set => Instance.Value = value; }

    /// <summary>The app's SolarEngine key: a deployment setting (standins.json or the environment), never built in.</summary>
    public string? AppKey;

    private static SolarEngineStandIn SolarEngine => AnalyticsServices.Current.SolarEngine;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        AppKey ??= SolarEngine.AppKey;
    }

    protected override void Start()
    {
        // SolarEngine is pre-initialised at once, so it knows the app before any ad is paid for;
        // only the initialisation, which needs MAX's region, waits for MAX.
        PreInitialize();
        StartSequence(StartOnceMaxKnowsTheRegion());
    }

    private bool _preInitialized;

    private void PreInitialize()
    {
        if (_preInitialized) return;
        _preInitialized = true;
        DebugLog("Initial Solar Engine");
        SolarEngine.PreInitialize(AppKey);
    }

    private System.Collections.IEnumerator StartOnceMaxKnowsTheRegion()
    {
        // The region is only known once MAX has initialised; reading it earlier always says "not determined".
        // When the networks never start (no remote settings arrive) it starts after a while all the same.
        float waited = 0f;
        while (!AdsManager.MaxSdk.IsInitialized && (AdsManager.NetworksStarting || waited < MaxWaitSeconds))
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        InitializeSolarEngine();
    }

    public void InitializeSolarEngine()
    {
        PreInitialize();
        var config = new SolarEngineConfig { InitCompleted = onInitCallback };
        var se = SolarEngine;
        var geography = AdsManager.MaxSdk.GetSdkConfiguration().ConsentFlowUserGeography;
        DebugLog("Function MaxSdk.GetSdkConfiguration().ConsentFlowUserGeography Checking Region -----  " + geography);
        switch (geography)
        {
            case ConsentGeography.Unknown or ConsentGeography.Other:
                config.isDebugModel = false;
                config.logEnabled = true;
                config.isGDPRArea = false;
                se.Initialize(AppKey, config);
                DebugLog("This is not an EU User  ---- Hide Consent Form");
                break;
            case ConsentGeography.Gdpr:
                // Debug mode only in a test build, never in a production start.
                config.isDebugModel = AdsManager.instance.IsAlive() && AdsManager.instance.Maxmediation.isTestMode;
                config.logEnabled = true;
                config.isGDPRArea = true;
                se.Initialize(AppKey, config);
                se.SetGdprArea(true);
                DebugLog("This is an EU User ---- Show Consent Form");
                break;
        }
    }

    public void onInitCallback(int code)
    {
        DebugLog("SEHandler: onInitCallback code: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        DebugLog(code == 0 ? "SEHandler: Initialization success" : "SEHandler: Initialization failed");
    }

    private static readonly (string Label, int Type)[] AdTypes =
    [
        ("BannerAd", 5), ("MRecBannerAd", 10), ("InterstitialAd", 3), ("RewardedInterstitialAd", 3), ("RewardedAd", 1), ("AppOpen", 2),
    ];

    /// <summary>SolarEngine's ad type of a format label, any letter case; 0 for anything else.</summary>
    public static int GetAdTypeFromFormat(string? label)
    {
        if (string.IsNullOrEmpty(label)) return 0;
        foreach (var (l, t) in AdTypes)
        {
            if (string.Equals(l, label, StringComparison.OrdinalIgnoreCase)) return t;
        }
        return 0;
    }

    public void TrackMaxAdImpression(string? adUnitId, MaxAdInfo impression, string? label)
    {
        try
        {
            SolarEngine.TrackImpression(new ImpressionAttributes
            {
                ad_platform = impression.NetworkName,
                mediation_platform = "Max",
                ad_id = adUnitId,
                ad_type = GetAdTypeFromFormat(label),
                ad_ecpm = impression.Revenue * 1000,
                currency_type = "USD",
                is_rendered = true,
            });
            DebugLog(" Solar Engine MMP Max Ad impression : " + ImpressionAttributes.TypeName);
        }
        catch (Exception e)
        {
            DebugLog("Solar Engine MMP: Error converting Max Ad Impression : " + e.Message);
        }
    }

    public void TrackAdmobImpression(AdValue paid, AdapterResponseInfo? adapter, string? adUnitId, string? label)
    {
        try
        {
            if (adapter == null) throw new InvalidOperationException("the ad has no adapter response information");
            SolarEngine.TrackImpression(new ImpressionAttributes
            {
                ad_platform = adapter.AdSourceName,
                mediation_platform = "AdMob",
                ad_id = adUnitId,
                ad_type = GetAdTypeFromFormat(label),
                ad_ecpm = (float)paid.Value / 1000f,
                currency_type = paid.CurrencyCode,
                is_rendered = false,
            });
            DebugLog(" Solar Engine MMP Admob Ad impression : " + ImpressionAttributes.TypeName);
        }
        catch (Exception e)
        {
            DebugLog("Solar Engine MMP: Error converting Amob Ad Impression : " + e.Message);
        }
    }

    public void TrackMaxAdClick(string? adUnitId, MaxAdInfo ad, string? label)
    {
        try
        {
            SolarEngine.TrackClick(new AdClickAttributes
            {
                ad_platform = ad.NetworkName,
                ad_type = GetAdTypeFromFormat(label),
                ad_id = adUnitId,
                mediation_platform = "Max",
            });
            DebugLog(" Solar Engine MMP Max Ad Click : " + AdClickAttributes.TypeName);
        }
        catch (Exception e)
        {
            DebugLog("Solar Engine MMP: Error converting Max Ad Click : " + e.Message);
        }
    }

    public void TrackAdmobClick(AdapterResponseInfo? adapter, string? adUnitId, string? label)
    {
        try
        {
            if (adapter == null) throw new InvalidOperationException("the ad has no adapter response information");
            SolarEngine.TrackClick(new AdClickAttributes
            {
                ad_platform = adapter.AdSourceName,
                ad_type = GetAdTypeFromFormat(label),
                ad_id = adUnitId,
                mediation_platform = "AdMob",
            });
            DebugLog(" Solar Engine MMP Admob Ad Click : " + AdClickAttributes.TypeName);
        }
        catch (Exception e)
        {
            Log.Error("Solar Engine MMP: Error converting Admob Ad Click: " + e.Message);
        }
    }

    public void OnPanelOpened(string panelName) =>
        SolarEngine.TrackCustomEvent("panel_interaction", new Dictionary<string, object> { ["panel_name"] = panelName, ["action"] = "opened" });

    public void OnPanelClosed(string panelName) =>
        SolarEngine.TrackCustomEvent("panel_interaction", new Dictionary<string, object> { ["panel_name"] = panelName, ["action"] = "closed" });

    /// <summary>Writes "SolarEngineMMP: " and the text to the log.</summary>
    public static void DebugLog(string text) => Log.For(nameof(SolarEngineMMP), text);
}
