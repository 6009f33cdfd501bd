using System.Globalization;
using Kickstand.Game.Ads;
using Kickstand.Platform.RemoteConfig;

namespace Kickstand.Game.RemoteSettings;

/// <summary>
/// The fourteen remote settings that steer the ads: which network serves each format, the ad
/// gate, app-open pacing, the gameplay interstitial interval and the revenue multiplier. They hold
/// their built-in values until the first fetch completes; each completion replaces all fourteen
/// (a key the delivered configuration lacks becomes 0 or false) and then starts the ad networks.
/// </summary>
public sealed class RemoteConfigurationSetting : Behaviour
{
    private static readonly EngineLocal<bool> isTestAds = new(nameof(RemoteConfigurationSetting), false);
    private static readonly EngineLocal<bool> canShowAllAds = new(nameof(RemoteConfigurationSetting), true);
    private static readonly EngineLocal<bool> canShowAppOpenOnResume = new(nameof(RemoteConfigurationSetting), true);
    private static readonly EngineLocal<int> appOpenId = new(nameof(RemoteConfigurationSetting), 1);
    private static readonly EngineLocal<int> banner1Id = new(nameof(RemoteConfigurationSetting), 1);
    private static readonly EngineLocal<int> banner2Id = new(nameof(RemoteConfigurationSetting), 1);
    private static readonly EngineLocal<int> mrecId = new(nameof(RemoteConfigurationSetting), 1);
    private static readonly EngineLocal<int> interstitialId = new(nameof(RemoteConfigurationSetting), 2);
    private static readonly EngineLocal<int> rewardedInterstitialId = new(nameof(RemoteConfigurationSetting), 1);
    private static readonly EngineLocal<int> rewardedId = new(nameof(RemoteConfigurationSetting), 2);
    private static readonly EngineLocal<float> appOpenAdTime = new(nameof(RemoteConfigurationSetting), 0f);
    private static readonly EngineLocal<int> appOpenAdCount = new(nameof(RemoteConfigurationSetting), 2);
    private static readonly EngineLocal<float> gamePlayAdTime = new(nameof(RemoteConfigurationSetting), 60f);
    private static readonly EngineLocal<float> doubleRevenue = new(nameof(RemoteConfigurationSetting), 1f);

    public static bool IsTestAds { get => isTestAds.Value; set => isTestAds.Value = value; }
    public static bool CanShowAllAds { get => canShowAllAds.Value; set => canShowAllAds.Value = value; }
    public static bool CanShowAppOpenOnResume { get => canShowAppOpenOnResume.Value; set => canShowAppOpenOnResume.Value = value; }
    public static int AppOpen_ID { get => appOpenId.Value; set => appOpenId.Value = value; }
    public static int Banner1_ID { get => banner1Id.Value; set => banner1Id.Value = value; }
    public static int Banner2_ID { get => banner2Id.Value; set => banner2Id.Value = value; }
    public static int MRec_ID { get => mrecId.Value; set => mrecId.Value = value; }
    public static int Interstitial_ID { get => interstitialId.Value; set => interstitialId.Value = value; }
    public static int RewardedInterstitial_ID { get => rewardedInterstitialId.Value; set => rewardedInterstitialId.Value = value; }
    public static int Rewarded_ID { get => rewardedId.Value; set => rewardedId.Value = value; }
    public static float AppOpenAdTime { get => appOpenAdTime.Value; set => appOpenAdTime.Value = value; }
    public static int AppOpenAdCount { get => appOpenAdCount.Value; set => appOpenAdCount.Value = value; }
    public static float GamePlayAdTime { get => gamePlayAdTime.Value; set => gamePlayAdTime.Value = value; }
    public static float DoubleRevenue { get => doubleRevenue.Value; set => doubleRevenue.Value = value; }

    /// <summary>What the remote service's console holds for this game; it ships with the game as its remote content.</summary>
    public const string ShippedContent = """
        {"IsTestAds": false, "CanShowAllAds": true, "CanShowAppOpenOnResume": true, "AppOpen_ID": 1, "Banner1_ID": 1,
         "Banner2_ID": 1, "MRec_ID": 1, "Interstitial_ID": 2, "RewardedInterstitial_ID": 1, "Rewarded_ID": 2,
         "AppOpenAdTime": 0, "AppOpenAdCount": 2, "GamePlayAdTime": 60, "DoubleRevenue": 1}
        """;

    /// <summary>The fetch's user attributes: sent empty.</summary>
    public struct UserAttributes;

    /// <summary>The fetch's app attributes: sent empty.</summary>
    public struct AppAttributes;

    /// <summary>The ad manager on this object, if it has one.</summary>
    public AdsManager? adsManager;

    private bool _registered;

    protected override void Awake() => adsManager = GetComponent<AdsManager>();

    protected override void Start() => _ = StartUp();

    private async Task StartUp()
    {
        try
        {
            await InitializeGameServices();
            var service = RemoteConfigService.Instance;
            service.ShippedContent ??= ShippedContent;
            if (!_registered)
            {
                service.FetchCompleted += OnRemoteConfigFetched;
                _registered = true;
            }
            service.FetchConfigs(new UserAttributes(), new AppAttributes());
        }
        catch (Exception e)
        {
            DebugLog("The remote configuration could not be fetched: " + e.Message);
        }
    }

    /// <summary>Starts the game-services core; completes whether that succeeded or not.</summary>
    public static async Task InitializeGameServices()
    {
        try
        {
            await RemoteConfigService.Instance.InitializeCoreAsync();
            DebugLog("Game services core initialised successfully.");
        }
        catch (Exception e)
        {
            DebugLog("Game services core initialisation failed: " + e.Message);
        }
    }

    /// <summary>The fetch-completed handler: copies the fourteen settings, starts the networks, logs the values.</summary>
    public void OnRemoteConfigFetched(ConfigResponse response)
    {
        switch ((int)response.requestOrigin)
        {
            case 0: DebugLog("Using default configuration values."); break;
            case 1: DebugLog("Using cached configuration values."); break;
            case 2: DebugLog("Using remote configuration values."); break;
        }
        var c = RemoteConfigService.Instance.appConfig;
        IsTestAds = c.GetBool(nameof(IsTestAds), false);
        CanShowAllAds = c.GetBool(nameof(CanShowAllAds), false);
        CanShowAppOpenOnResume = c.GetBool(nameof(CanShowAppOpenOnResume), false);
        AppOpen_ID = c.GetInt(nameof(AppOpen_ID), 0);
        Banner1_ID = c.GetInt(nameof(Banner1_ID), 0);
        Banner2_ID = c.GetInt(nameof(Banner2_ID), 0);
        MRec_ID = c.GetInt(nameof(MRec_ID), 0);
        Interstitial_ID = c.GetInt(nameof(Interstitial_ID), 0);
        RewardedInterstitial_ID = c.GetInt(nameof(RewardedInterstitial_ID), 0);
        Rewarded_ID = c.GetInt(nameof(Rewarded_ID), 0);
        AppOpenAdTime = c.GetFloat(nameof(AppOpenAdTime), 0f);
        AppOpenAdCount = c.GetInt(nameof(AppOpenAdCount), 0);
        GamePlayAdTime = c.GetFloat(nameof(GamePlayAdTime), 0f);
        DoubleRevenue = c.GetFloat(nameof(DoubleRevenue), 0f);

        if (adsManager.IsAlive()) adsManager.InitializeMaxlovin();

        DebugLog("--IsTestAds = " + Text(IsTestAds));
        DebugLog("--CanShowAllAds = " + Text(CanShowAllAds));
        DebugLog("--CanShowAppOpenOnResume = " + Text(CanShowAppOpenOnResume));
        DebugLog("--AppOpen_ID = " + Text(AppOpen_ID));
        DebugLog("--Banner1_ID = " + Text(Banner1_ID));
        DebugLog("--Banner2_ID = " + Text(Banner2_ID));
        DebugLog("--MRec_ID = " + Text(MRec_ID));
        DebugLog("--Interstitial_ID = " + Text(Interstitial_ID));
        DebugLog("--RewardedInterstitial_ID = " + Text(RewardedInterstitial_ID));
        DebugLog("--Rewarded_ID = " + Text(Rewarded_ID));
        DebugLog("--AppOpenAdTime = " + Text(AppOpenAdTime));
        DebugLog("--AppOpenAdCount = " + Text(AppOpenAdCount));
        DebugLog("--GamePlayAdTime = " + Text(GamePlayAdTime));
        DebugLog("--DoubleRevenue = " + Text(DoubleRevenue));
    }

    private static string Text(bool b) => b ? "True" : "False";
    private static string Text(int i) => i.ToString(CultureInfo.InvariantCulture);
    private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes "RemoteConfigurationSetting: " and the text to the log.</summary>
    public static void DebugLog(string text) => Log.For(nameof(RemoteConfigurationSetting), text);
}
