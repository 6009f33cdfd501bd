using System.Globalization;
using Kickstand.Game.Ads;
using Kickstand.Platform.RemoteConfig;

namespace Kickstand.Game.RemoteSettings;

/// <summary>
/// Fetches the remote ad settings at start-up and holds them: one <see cref="RemoteAdSettings"/>
/// value, read through the fourteen accessors below. The built-in values hold until the first fetch
/// completes; each completion replaces all fourteen at once (a key the delivered configuration
/// lacks becomes 0 or false) and then starts the ad networks.
/// </summary>
public sealed class RemoteConfigurationSetting : Behaviour
{
    private static readonly EngineLocal<RemoteAdSettings> current = new(nameof(RemoteConfigurationSetting), RemoteAdSettings.BuiltIn);

    /// <summary>The settings in force: the built-in ones until a fetch completes, then the last fetched.</summary>
    public static RemoteAdSettings Settings => current.Value;

    /// <summary>Puts all fourteen settings in force at once.</summary>
    public static void Replace(RemoteAdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        current.Value = settings;
    }

    public static bool IsTestAds => Settings.IsTestAds;
    public static bool CanShowAllAds => Settings.CanShowAllAds;
    public static bool CanShowAppOpenOnResume => Settings.CanShowAppOpenOnResume;
    public static int AppOpen_ID => Settings.AppOpen_ID;
    public static int Banner1_ID => Settings.Banner1_ID;
    public static int Banner2_ID => Settings.Banner2_ID;
    public static int MRec_ID => Settings.MRec_ID;
    public static int Interstitial_ID => Settings.Interstitial_ID;
    public static int RewardedInterstitial_ID => Settings.RewardedInterstitial_ID;
    public static int Rewarded_ID => Settings.Rewarded_ID;
    public static float AppOpenAdTime => Settings.AppOpenAdTime;
    public static int AppOpenAdCount => Settings.AppOpenAdCount;
    public static float GamePlayAdTime => Settings.GamePlayAdTime;
    public static float DoubleRevenue => Settings.DoubleRevenue;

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
            service.Check ??= RemoteAdSettings.Checked;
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
        // All fourteen are in force before the networks start, so they start with the fetched values.
        // The service has already bounded the counts, times and multipliers (RemoteAdSettings.Checked).
        Replace(RemoteAdSettings.From(RemoteConfigService.Instance.appConfig));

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
