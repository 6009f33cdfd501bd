using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

/// <summary>
/// The one ad manager of the game: a persistent singleton that holds both networks' settings,
/// starts both networks once the remote settings have arrived, and owns every ad of every format.
/// The remote setting of each format picks its network: 1 AdMob, 2 MAX, anything else off.
/// This file holds its state, start, the ad gate and the load retry rule; the reporting handlers
/// and each format live in the other AdsManager.*.cs files.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    /// <summary>A reward callback, run at most once when the player earned the reward.</summary>
    public delegate void RewardUserDelegate();

    // Process-wide state, one value per running game ------------------------------------------------

    private static readonly EngineLocal<AdsManager?> Instance = new(nameof(AdsManager), () => null);
    private static readonly EngineLocal<bool> MaxInitialized = new(nameof(AdsManager), false);
    private static readonly EngineLocal<bool> AdmobInitialized = new(nameof(AdsManager), false);
    private static readonly EngineLocal<bool> NetworksStarted = new(nameof(AdsManager), false);
    private static readonly EngineLocal<bool> AppOpenNotShown = new(nameof(AdsManager), false);
    private static readonly EngineLocal<bool> DisplayInterstitial = new(nameof(AdsManager), false);
    private static readonly EngineLocal<RewardUserDelegate?> PendingReward = new(nameof(AdsManager), () => null);
    private static readonly EngineLocal<DateTime> LastAppOpenTest = new(nameof(AdsManager), DateTime.MinValue);
    private static readonly EngineLocal<bool> FirstOpen = new(nameof(AdsManager), true);
    private static readonly EngineLocal<bool> InterstitialForReward = new(nameof(AdsManager), false);

    /// <summary>The persistent ad manager of the running game; the first instance wins.</summary>
    public static AdsManager? instance { get => Instance.Value; private set => Instance.Value = value; }

    /// <summary>Set at the end of the MAX initialised handler.</summary>
    public static bool isMaxAdsInitialized { get => MaxInitialized.Value; set => MaxInitialized.Value = value; }

    /// <summary>Set when AdMob was started with the ad gate open; nothing reads it.</summary>
    public static bool isAdmobInitialized { get => AdmobInitialized.Value; set => AdmobInitialized.Value = value; }

    /// <summary>Skip the next resume app-open ad once (set by ad clicks).</summary>
    public static bool OppenApp_Not_Shown { get => AppOpenNotShown.Value; set => AppOpenNotShown.Value = value; }

    /// <summary>A MAX interstitial is on screen.</summary>
    public static bool IsDisplayInterstitial { get => DisplayInterstitial.Value; set => DisplayInterstitial.Value = value; }

    /// <summary>The one pending reward callback of the MAX paths.</summary>
    public static RewardUserDelegate? NotifyReward { get => PendingReward.Value; set => PendingReward.Value = value; }

    /// <summary>Time of the last resume app-open test that passed (UTC).</summary>
    public static DateTime TimeForAppOpenAds { get => LastAppOpenTest.Value; set => LastAppOpenTest.Value = value; }

    /// <summary>The first app-open ad since launch has not been triggered yet.</summary>
    public static bool firstOpen { get => FirstOpen.Value; set => FirstOpen.Value = value; }

    /// <summary>The MAX interstitial on screen stands in for a rewarded ad.</summary>
    public static bool RewardedInterstitial { get => InterstitialForReward.Value; set => InterstitialForReward.Value = value; }

    /// <summary>The networks were started and MAX has not reported back yet.</summary>
    public static bool NetworksStarting => NetworksStarted.Value && !isMaxAdsInitialized;

    /// <summary>The ad gate: true when the remote settings switched all ads off but rewarded ones.</summary>
    public static bool AdsSwitchedOff => !RemoteConfigurationSetting.CanShowAllAds;

    // Instance fields, in the order the game declares them -------------------------------------------

    public int splashSceneIndex;

    /// <summary>A scene setting: when set, the manager's scene for app-open ads, in place of the scene it woke in.</summary>
    public int? SplashSceneSetting;
    public MaxMediation Maxmediation = new();
    public AdMobMediation adMobMediation = new();
    public bool IsShowLoading;
    public GameObject? AdsLoading;
    public bool IsMaxMRecReady;
    public List<AppOpenAd> appOpenAd = [];
    public BannerView? AdmobbannerView1 { get => _banner1View.View; set => _banner1View.View = value; }
    public BannerView? AdmobbannerView2 { get => _banner2View.View; set => _banner2View.View = value; }
    public BannerView? AdmobbannerViewMediumRectangle { get => _mrecView.View; set => _mrecView.View = value; }
    public InterstitialAd? AdmobinterstitialAd { get => _interstitialAd.Ad; set => _interstitialAd.Ad = value; }
    public RewardedInterstitialAd? AdmobRewardedInterstitialAd { get => _rewardedInterstitialAd.Ad; set => _rewardedInterstitialAd.Ad = value; }
    public RewardedAd? AdmobRewardedAd { get => _rewardedAd.Ad; set => _rewardedAd.Ad = value; }
    public object? consentForm;

    // The ten retry counters live in their formats' slots; these are their names.
    public int Max_Banner_Retry_Attempt { get => _maxBanner.RetryAttempt; set => _maxBanner.RetryAttempt = value; }
    public int Max_MediumBanner_Retry_Attempt { get => _maxMRec.RetryAttempt; set => _maxMRec.RetryAttempt = value; }
    public int Max_Interstitial_Retry_Attempt { get => _maxInterstitial.RetryAttempt; set => _maxInterstitial.RetryAttempt = value; }
    public int Max_Rewarded_Retry_Attempt { get => _maxRewarded.RetryAttempt; set => _maxRewarded.RetryAttempt = value; }
    public int Admob_Banner1_Retry_Attempt { get => _admobBanner1.RetryAttempt; set => _admobBanner1.RetryAttempt = value; }
    public int Admob_Banner2_Retry_Attempt { get => _admobBanner2.RetryAttempt; set => _admobBanner2.RetryAttempt = value; }
    public int Admob_MediumBanner_Retry_Attempt { get => _admobMRec.RetryAttempt; set => _admobMRec.RetryAttempt = value; }
    public int Admob_Interstitial_Retry_Attempt { get => _admobInterstitial.RetryAttempt; set => _admobInterstitial.RetryAttempt = value; }
    public int Admob_Rewarded_Retry_Attempt { get => _admobRewarded.RetryAttempt; set => _admobRewarded.RetryAttempt = value; }
    public int Admob_RewardedInterstitial_Retry_Attempt
    {
        get => _admobRewardedInterstitial.RetryAttempt;
        set => _admobRewardedInterstitial.RetryAttempt = value;
    }

    public float AppOnenAdTime = 10f;

    /// <summary>The MAX stand-in network of this game.</summary>
    public static MaxNetwork MaxSdk => AdNetworks.Current.Max;

    /// <summary>The AdMob stand-in network of this game.</summary>
    public static AdMobNetwork MobileAds => AdNetworks.Current.AdMob;

    private int? _consentTold;
    private readonly HashSet<string> _retriesPending = new(StringComparer.Ordinal);

    // One slot per retried format and network, in the order of the counters above.
    private readonly AdSlot _maxBanner;
    private readonly AdSlot _maxMRec;
    private readonly AdSlot _maxInterstitial;
    private readonly AdSlot _maxRewarded;
    private readonly AdSlot _admobBanner1;
    private readonly AdSlot _admobBanner2;
    private readonly AdSlot _admobMRec;
    private readonly AdSlot _admobInterstitial;
    private readonly AdSlot _admobRewarded;
    private readonly AdSlot _admobRewardedInterstitial;
    private readonly AdSlot[] _slots;
    private readonly MaxBannerSlot _maxBanner1;
    private readonly MaxBannerSlot _maxBanner2;
    private readonly AdmobBannerSlot _banner1View;
    private readonly AdmobBannerSlot _banner2View;
    private readonly AdmobBannerSlot _mrecView;
    private readonly AdmobFullScreenSlot<InterstitialAd> _interstitialAd;
    private readonly AdmobFullScreenSlot<RewardedAd> _rewardedAd;
    private readonly AdmobFullScreenSlot<RewardedInterstitialAd> _rewardedInterstitialAd;

    public AdsManager()
    {
        // The two MAX banners share one slot: it is on when either banner's setting is MAX.
        _maxBanner1 = NewMaxBanner1();
        _maxBanner2 = NewMaxBanner2();
        _maxBanner = new(AdNetwork.Max, () => _maxBanner1.IsOn || _maxBanner2.IsOn ? AdNetwork.Max : AdNetwork.None,
            nameof(LoadSmallBanner), LoadSmallBanner);
        _maxMRec = new(AdNetwork.Max, () => Network.MRec, nameof(LoadMediumBanner), LoadMediumBanner);
        _maxInterstitial = new(AdNetwork.Max, () => Network.Interstitial, nameof(LoadApplovinInterstitial), LoadApplovinInterstitial);
        _maxRewarded = new(AdNetwork.Max, () => Network.Rewarded, nameof(LoadApplovinRewardedVideo), LoadApplovinRewardedVideo);
        _admobBanner1 = new(AdNetwork.AdMob, () => Network.Banner1, nameof(LoadAdmobBannerads_1), LoadAdmobBannerads_1);
        _admobBanner2 = new(AdNetwork.AdMob, () => Network.Banner2, nameof(LoadAdmobBannerads_2), LoadAdmobBannerads_2);
        _admobMRec = new(AdNetwork.AdMob, () => Network.MRec, nameof(LoadAdmobMRecAd), LoadAdmobMRecAd);
        _admobInterstitial = new(AdNetwork.AdMob, () => Network.Interstitial, nameof(LoadAdmobInterstitialAds), LoadAdmobInterstitialAds);
        _admobRewarded = new(AdNetwork.AdMob, () => Network.Rewarded, nameof(LoadAdmobRewardedAd), LoadAdmobRewardedAd);
        _admobRewardedInterstitial = new(AdNetwork.AdMob, () => Network.RewardedInterstitial, nameof(LoadAdmobRewardedInterstitialAd),
            LoadAdmobRewardedInterstitialAd);
        _slots =
        [
            _maxBanner, _maxMRec, _maxInterstitial, _maxRewarded, _admobBanner1, _admobBanner2, _admobMRec, _admobInterstitial,
            _admobRewarded, _admobRewardedInterstitial,
        ];
        _banner1View = NewBanner1View();
        _banner2View = NewBanner2View();
        _mrecView = NewMRecView();
        _interstitialAd = NewInterstitialAd();
        _rewardedAd = NewRewardedAd();
        _rewardedInterstitialAd = NewRewardedInterstitialAd();
    }

    // Wake-up, start, disable --------------------------------------------------------------------

    protected override void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
        splashSceneIndex = SplashSceneSetting ?? SceneManager.ActiveScene.BuildIndex;
    }

    protected override void Start()
    {
        GamePause.ClearSceneHolds();
        Screen.SleepTimeout = Screen.NeverSleep;
        firstOpen = true;
        OppenApp_Not_Shown = false;
        foreach (var slot in _slots) slot.Loaded();
    }

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
        ReleaseAllHolds();
    }

    protected override void Update()
    {
        // The consent screen may change the player's answer at any time; the networks hear of it.
        if (_consentTold is { } told && ConsentGiven != (told != 0))
        {
            TellConsent();
            FirstOpenAfterConsent();
        }
    }

    /// <summary>What the player answered on the consent screen ("ConsentAd" 1 = accepted).</summary>
    public static bool ConsentGiven => Prefs.GetInt(PrefKeys.ConsentAd, 0) != 0;

    private void TellConsent()
    {
        bool consent = ConsentGiven;
        _consentTold = consent ? 1 : 0;
        MaxSdk.SetUserConsent(consent);
        MobileAds.SetUserConsent(consent);
        DebugLog($"User consent {(consent ? "given" : "not given")}; both networks told");
    }

    // Starting the networks ----------------------------------------------------------------------

    /// <summary>Starts both networks, once: a later call, also one before MAX reports back, does nothing.</summary>
    public void InitializeMaxlovin()
    {
        if (isMaxAdsInitialized || NetworksStarted.Value) return;
        NetworksStarted.Value = true;

        if (adMobMediation.isAdAdmobTestAds || Maxmediation.isTestMode)
        {
            adMobMediation.isAdAdmobTestAds = RemoteConfigurationSetting.IsTestAds;
            Maxmediation.isTestMode = RemoteConfigurationSetting.IsTestAds;
        }

        TellConsent();
        DebugLog("Initial Max AppLovin");
        MaxSdk.Initialized += OnMaxInitialized;
        MaxSdk.SetSdkKey(Maxmediation.MaxSdkKey);
        if (Maxmediation.isTestMode && Maxmediation.TestDevices is { Count: > 0 } devices)
            MaxSdk.SetTestDevices(devices);
        MaxSdk.Initialize();

        StartAdmob();
    }

    private void StartAdmob()
    {
        MobileAds.Initialize(OnAdmobInitialized);
        MobileAds.RaiseAdEventsOnMainThread = true;
        if (!AdsSwitchedOff)
        {
            isAdmobInitialized = true;
            LoadAdmobOpenAd();
            LoadAdmobMRecAd();
            LoadAdmobInterstitialAds();
        }
        LoadAdmobRewardedInterstitialAd();
        LoadAdmobRewardedAd();
        DebugLog("Admob Sdk Initializing ");
    }

    private static void OnAdmobInitialized(InitializationStatus status)
    {
        foreach (var (name, adapter) in status.Adapters())
        {
            if (adapter.State == AdapterState.NotReady) Log.Info("Adapter: " + name + " not ready.");
            else if (adapter.State == AdapterState.Ready) Log.Info("Adapter: " + name + " is initialized.");
        }
    }

    private void OnMaxInitialized(MaxConfiguration configuration)
    {
        MaxSdk.Initialized -= OnMaxInitialized;
        DebugLog("InitSuccess");
        var max = MaxSdk;
        if (!AdsSwitchedOff)
        {
            if (Network.AppOpen == AdNetwork.Max)
            {
                DebugLog("Load AppOpen AppLovin");
                max.AppOpen.AdHidden += OnAppOpenDismissedEvent;
                max.AppOpen.AdLoaded += OnAppOpenLoadedEvent;
                max.AppOpen.AdClicked += OnAppOpenClickedEvent;
                max.AppOpen.AdRevenuePaid += OnAppOpenRevenuePaidEvent;
            }
            if (_maxBanner.IsOn)
            {
                DebugLog("Initialized Banner Events");
                max.Banner.AdLoaded += OnBannerAdLoadedEvent;
                max.Banner.AdLoadFailed += OnBannerAdFailedEvent;
                max.Banner.AdClicked += OnBannerAdClickedEvent;
                max.Banner.AdRevenuePaid += OnBannerAdRevenuePaidEvent;
            }
            if (Network.MRec == AdNetwork.Max)
            {
                DebugLog("Initialized MediumBanner Events");
                max.MRec.AdLoaded += OnMRecAdLoadedEvent;
                max.MRec.AdLoadFailed += OnMRecAdFailedEvent;
                max.MRec.AdClicked += OnMRecAdClickedEvent;
                max.MRec.AdRevenuePaid += OnMRecAdRevenuePaidEvent;
            }
            if (Network.Interstitial == AdNetwork.Max)
            {
                DebugLog("Initialized Interstitial Events");
                max.Interstitial.AdClicked += OnInterstitialAdClickedEvent;
                max.Interstitial.AdRevenuePaid += OnInterstitialRevenuePaidEvent;
                max.Interstitial.AdLoaded += OnInterstitialLoadedEvent;
                max.Interstitial.AdLoadFailed += OnInterstitialFailedEvent;
                max.Interstitial.AdDisplayFailed += InterstitialFailedToDisplayEvent;
                max.Interstitial.AdHidden += OnInterstitialDismissedEvent;
                max.Interstitial.AdDisplayed += OnInterstitialDisplayed;
                _hearsMaxInterstitials = true;
            }
        }
        if (Network.Rewarded == AdNetwork.Max)
        {
            DebugLog("Initialized Reward Events ");
            max.Rewarded.AdLoaded += OnRewardedAdLoadedEvent;
            max.Rewarded.AdLoadFailed += OnRewardedAdFailedEvent;
            max.Rewarded.AdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            max.Rewarded.AdHidden += OnRewardedAdDismissedEvent;
            max.Rewarded.AdReceivedReward += OnRewardedAdReceivedRewardEvent;
            max.Rewarded.AdClicked += OnRewardedAdClickedEvent;
            max.Rewarded.AdRevenuePaid += OnRewardedAdRevenuePaidEvent;
            _hearsMaxRewarded = true;
        }
        if (!AdsSwitchedOff)
        {
            LoadApplovinAppOpen();
            LoadSmallBanner();
            LoadMediumBanner();
            LoadApplovinInterstitial();
        }
        LoadApplovinRewardedVideo();
        isMaxAdsInitialized = true;
    }

    // The load retry rule ------------------------------------------------------------------------

    /// <summary>Seconds before the retry that follows the given number of failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelaySeconds(int attempt) => MathF.Pow(2f, Math.Clamp(attempt, 0, 6));

    /// <summary>
    /// A load of one format failed: count it and call the format's loader again by name after
    /// the rule's delay, in real time (a paused game still retries). While a retry of that loader
    /// is waiting, a further failure neither counts nor schedules another.
    /// </summary>
    public void ScheduleRetry(string loaderName, ref int attempt)
    {
        int failures = attempt;
        ScheduleRetry(loaderName, () => ++failures);
        attempt = failures;
    }

    private void ScheduleRetry(AdSlot slot) => ScheduleRetry(slot.LoaderName, () => ++slot.RetryAttempt);

    private void ScheduleRetry(string loaderName, Func<int> countFailure)
    {
        if (_retriesPending.Contains(loaderName)) return;
        int attempt = countFailure();
        float delay = RetryDelaySeconds(attempt);
        _retriesPending.Add(loaderName);
        DebugLog($"{loaderName} is retried in {delay:0} s (failure {attempt} in a row)");
        StartSequence(RetryLater(loaderName, delay));
    }

    /// <summary>Whether a retry of the named loader is waiting.</summary>
    public bool IsRetryPending(string loaderName) => _retriesPending.Contains(loaderName);

    private System.Collections.IEnumerator RetryLater(string loaderName, float delay)
    {
        yield return Wait.Realtime(delay);
        _retriesPending.Remove(loaderName);
        CallLoader(loaderName);
    }

    /// <summary>Calls a format's loader by its name.</summary>
    public void CallLoader(string loaderName)
    {
        var slot = Array.Find(_slots, s => s.LoaderName == loaderName);
        if (slot == null) DebugLog($"No loader named {loaderName}");
        else slot.Load();
    }

    /// <summary>Writes "AdsManager: " and the text to the log.</summary>
    public static void DebugLog(string text) => Log.For(nameof(AdsManager), text);
}

/// <summary>An editor label for a settings field; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderLabelAttribute(string label) : Attribute
{
    public string label = label;
}

/// <summary>AdMob banner placements (each maps to a size and a position).</summary>
public enum AdmobBannerPosition
{
    TopSmartBanner = 0, BottomSmartBanner = 1, TopCenter = 2, TopRight = 3, TopLeft = 4, BottomCenter = 5, BottomRight = 6,
    BottomLeft = 7, AdaptiveTop = 8, AdaptiveTopLeft = 9, AdaptiveTopRight = 10, AdaptiveBottom = 11, AdaptiveBottomLeft = 12,
    AdaptiveBottomRight = 13,
}

/// <summary>The corner of the AdMob medium rectangle.</summary>
public enum MRecAdsPosition { TopLeft = 0, TopRight = 1, BottomLeft = 2, BottomRight = 3 }

/// <summary>The MAX settings, set by the scene that makes the manager.</summary>
public sealed class MaxMediation
{
    public bool isTestMode;
    public List<string>? TestDevices;
    public MaxAdViewPosition _BannerPosition = MaxAdViewPosition.TopCenter;
    public MaxAdViewPosition _BannerPosition2 = MaxAdViewPosition.TopCenter;
    public MaxAdViewPosition _MRecPosition = MaxAdViewPosition.BottomLeft;

    /// <summary>A secret: comes from the deployment's settings, never built in and never logged.</summary>
    public string? MaxSdkKey;
    public string ApplovinBannerId_1 = "";
    public string ApplovinBannerId_2 = "";
    public string ApplovinMRecId = "";
    public string ApplovinInterstitialId = "";
    public string ApplovinRewarded = "";
    public string ApplovinAppOpen = "";
    public bool isMaxBannerShowing1;
    public bool isMaxBannerShowing2;
    public bool isMaxMRecShowing;
}

/// <summary>The AdMob settings, set by the scene that makes the manager.</summary>
public sealed class AdMobMediation
{
    public bool isAdAdmobTestAds;
    public AdmobBannerPosition AdmobBanner_1_AdsPosition = AdmobBannerPosition.TopLeft;
    public AdmobBannerPosition AdmobBanner_2_AdsPosition = AdmobBannerPosition.TopRight;
    public MRecAdsPosition AdmobMRecPosition = MRecAdsPosition.BottomLeft;
    public string AdMobBannerId_1 = "";
    public string AdMobBannerId_2 = "";
    public string AdMobMRecId = "";
    public string AdMobInterstitialId_1 = "";
    public string AdMobRewardedinterstitialId = "";
    public string AdMobRewardedid = "";
    public string AdMobAppOpen = "";
    public string TestAppId = "";
    public string TestBannerID = "ca-app-pub-3940256099942544/9214589741";
    public string TestMediumRectangleID = "ca-app-pub-3940256099942544/6300978111";
    public string TestInterstitalID = "ca-app-pub-3940256099942544/1033173712";
    public string TestRewardedInterstitialID = "ca-app-pub-3940256099942544/5354046379";
    public string TestRewardedID = "ca-app-pub-3940256099942544/5224354917";
    public string TestAppOpenID = "ca-app-pub-3940256099942544/9257395921";
}
