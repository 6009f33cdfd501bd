using System.Globalization;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;

namespace Kickstand.Game.Ads;

// App-open ads: the first open (triggered by loading) and the return to the game (focus gained),
// paced; the AdMob pool and the MAX app-open ad; the banners hidden while one shows. App-open
// loads are not retried by the shared retry rule.
public sealed partial class AdsManager
{
    /// <summary>
    /// A scene setting: further build indexes, besides the manager's own scene, in which a return
    /// to the game shows an app-open ad (the start-up screen is short; the menu is where a player
    /// comes back to). The first-open ad stays with the manager's scene.
    /// </summary>
    public int[] ResumeSceneIndexes = [];

    /// <summary>Real seconds after a pool batch came back short before the missing ads are asked for again.</summary>
    public float AppOpenTopUpSeconds = 10f;

    private int _poolLoadsOutstanding;
    private bool _poolTopUpPending;

    private string AdmobAppOpenUnit => adMobMediation.isAdAdmobTestAds ? adMobMediation.TestAppOpenID : adMobMediation.AdMobAppOpen;

    // Return to the game --------------------------------------------------------------------------

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        if (firstOpen || !RemoteConfigurationSetting.CanShowAppOpenOnResume) return;
        if (OppenApp_Not_Shown)
        {
            OppenApp_Not_Shown = false;
            return;
        }
        if (!isDealayCompleteForAppOpenAds()) return;
        _resumeShow = true;
        try { ShowAppOpenAdAds(); }
        finally { _resumeShow = false; }
    }

    private bool _resumeShow;

    /// <summary>The pacing test: more than the configured seconds (10 when not above 0) since the last pass.</summary>
    public bool isDealayCompleteForAppOpenAds()
    {
        float configured = RemoteConfigurationSetting.AppOpenAdTime;
        AppOnenAdTime = configured > 0f ? configured : 10f;
        var now = UtcNow;
        double elapsed = (now - TimeForAppOpenAds).TotalSeconds;
        if (!(elapsed > AppOnenAdTime)) return false;
        TimeForAppOpenAds = now;
        return true;
    }

    public void setTime1ForAds() => TimeForAppOpenAds = UtcNow;

    private static readonly EngineLocal<DateTime> LaunchUtc =
        new(nameof(AdsManager) + ".Launch", e => DateTime.UtcNow.AddSeconds(-e.Time.RealtimeSinceStartup));

    /// <summary>
    /// The time of day by the engine's clock (the launch's UTC time plus the real seconds since),
    /// which the app-open pacing counts on: a test's fixed clock paces it to the tick.
    /// </summary>
    public static DateTime UtcNow => LaunchUtc.Value.AddTicks((long)Math.Round(GameEngine.Current.Time.RealtimeSinceStartup * TimeSpan.TicksPerSecond));

    /// <summary>Shows an app-open ad on the configured network, in the manager's scenes only.</summary>
    public void ShowAppOpenAdAds()
    {
        int active = SceneManager.ActiveScene.BuildIndex;
        bool appOpenScene = active == splashSceneIndex || (_resumeShow && Array.IndexOf(ResumeSceneIndexes, active) >= 0);
        if (!appOpenScene || AdsSwitchedOff) return;
        // Never over another full-screen ad (a return to the window while a rewarded ad is up).
        if (RefuseWhileBusy(nameof(ShowAppOpenAdAds))) return;
        switch (Network.AppOpen)
        {
            case AdNetwork.AdMob:
                ShowAdmobAppOpenAd();
                DebugLog("Admob: AppOpen Ad Show ");
                break;
            case AdNetwork.Max:
                ShowApplovinAppOpen();
                DebugLog("Max: AppOpen Ad Show");
                break;
        }
    }

    /// <summary>
    /// The ad test panel's app-open button: shows an app-open ad on its configured network in any
    /// screen (the first-open and return rules are not tested here), or says why none shows.
    /// Returns what the panel tells the player.
    /// </summary>
    public string ShowAppOpenAdForTest()
    {
        if (AdsSwitchedOff) return "No app-open ad: the remote settings switched ads off.";
        var network = Network.AppOpen;
        if (network == AdNetwork.None)
            return $"No app-open ad: its network setting is {RemoteConfigurationSetting.AppOpen_ID.ToString(CultureInfo.InvariantCulture)} (off).";
        if (IsFullScreenAdBusy) return "No app-open ad: another full-screen ad is up or on its way.";
        bool ready = network == AdNetwork.AdMob
            ? appOpenAd.Any(a => a != null && a.CanShow())
            : MaxSdk.IsAppOpenAdReady(Maxmediation.ApplovinAppOpen);
        if (network == AdNetwork.AdMob) ShowAdmobAppOpenAd();
        else ShowApplovinAppOpen();
        return ready
            ? $"Showing an app-open ad from {(network == AdNetwork.AdMob ? "AdMob" : "AppLovin MAX")}."
            : "No app-open ad is loaded yet; one has been asked for. Try again in a moment.";
    }

    // MAX -----------------------------------------------------------------------------------------

    public void LoadApplovinAppOpen()
    {
        if (Network.AppOpen != AdNetwork.Max || AdsSwitchedOff) return;
        DebugLog("Load AppOpen AppLovin");
        MaxSdk.LoadAppOpenAd(Maxmediation.ApplovinAppOpen);
    }

    public void ShowApplovinAppOpen()
    {
        if (Network.AppOpen != AdNetwork.Max || AdsSwitchedOff) return;
        DebugLog("AppOpen AppLovin Show Call");
        if (MaxSdk.IsAppOpenAdReady(Maxmediation.ApplovinAppOpen))
        {
            HideSmallBanner();
            DebugLog("Ready To Show AppOpen AppLovin");
            MaxSdk.ShowAppOpenAd(Maxmediation.ApplovinAppOpen);
        }
        else LoadApplovinAppOpen();
    }

    private void OnAppOpenDismissedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        LoadApplovinAppOpen();
        ShowSmallBanner();
    }

    private void OnAppOpenLoadedEvent(string adUnitId, MaxAdInfo adInfo)
    {
        if (!firstOpen || WaitForConsent()) return;
        firstOpen = false;
        DebugLog("FirstOpen AppOpen Ad");
        ShowAppOpenAdAds();
    }

    private bool _firstOpenWaits;

    /// <summary>
    /// A first-run player has not answered the consent screen yet: the first-open ad waits for the
    /// answer instead of covering the question.
    /// </summary>
    private bool WaitForConsent()
    {
        if (ConsentGiven) return false;
        if (!_firstOpenWaits) DebugLog("The first-open ad waits for the player's consent");
        _firstOpenWaits = true;
        return true;
    }

    /// <summary>The consent was given while a first-open ad waited: it shows now.</summary>
    private void FirstOpenAfterConsent()
    {
        if (!_firstOpenWaits || !ConsentGiven) return;
        _firstOpenWaits = false;
        if (!firstOpen) return;
        firstOpen = false;
        DebugLog(Network.AppOpen == AdNetwork.Max ? "FirstOpen AppOpen Ad" : " FirstOpen AppOpen Ad ");
        ShowAppOpenAdAds();
    }

    // AdMob pool ------------------------------------------------------------------------------------

    /// <summary>Rebuilds the AdMob pool: destroys the pooled ads and asks for <c>AppOpenAdCount</c> new ones.</summary>
    public void LoadAdmobOpenAd()
    {
        if (AdsSwitchedOff || Network.AppOpen != AdNetwork.AdMob) return;
        if (string.IsNullOrEmpty(AdmobAppOpenUnit)) return;
        for (int i = 0; i < appOpenAd.Count; i++)
        {
            // An ad on screen is spared: destroying it would take it from under the player.
            if (appOpenAd[i] is { } ad && ad.CanShow()) DestroyAppOpenAd(i);
        }
        appOpenAd = [];
        _poolLoadsOutstanding = 0;
        RequestPoolAds(RemoteConfigurationSetting.AppOpenAdCount);
    }

    private void RequestPoolAds(int count)
    {
        string unit = AdmobAppOpenUnit;
        var pool = appOpenAd;
        for (int i = 0; i < count; i++)
        {
            _poolLoadsOutstanding++;
            AppOpenAd.Load(unit, new AdRequest(), (ad, error) => OnPoolLoaded(pool, ad, error));
        }
    }

    private void OnPoolLoaded(List<AppOpenAd> batchPool, AppOpenAd? ad, LoadAdError? error)
    {
        if (ReferenceEquals(batchPool, appOpenAd)) _poolLoadsOutstanding = Math.Max(0, _poolLoadsOutstanding - 1);
        if (error != null) DebugLog(" Admob: AppOpen Ad : failed to load with error: " + error.GetMessage());
        else if (ad == null) DebugLog(" Admob: AppOpen Ad : failed to load : ");
        else
        {
            DebugLog("Admob: AppOpen Ad : loaded. Please background the app and return.");
            appOpenAd.Add(ad);
            AttachAppOpenHandlers(ad);
        }
        int count = RemoteConfigurationSetting.AppOpenAdCount;
        if (_poolLoadsOutstanding > 0) return;
        // The batch is back. A short pool still fires the first open with what it has, so one
        // failed load does not leave the first open (and every return after it) waiting for good.
        if (firstOpen && appOpenAd.Count > 0 && !WaitForConsent())
        {
            firstOpen = false;
            DebugLog(" FirstOpen AppOpen Ad ");
            ShowAppOpenAdAds();
        }
        if (appOpenAd.Count < count) TopUpPoolLater();
    }

    private void TopUpPoolLater()
    {
        if (_poolTopUpPending || !Alive) return;
        _poolTopUpPending = true;
        StartSequence(TopUpAfter());
    }

    private System.Collections.IEnumerator TopUpAfter()
    {
        yield return Wait.Realtime(AppOpenTopUpSeconds);
        _poolTopUpPending = false;
        TopUpPool();
    }

    /// <summary>Asks for the ads the pool lacks, keeping those it holds.</summary>
    private void TopUpPool()
    {
        if (AdsSwitchedOff || Network.AppOpen != AdNetwork.AdMob || string.IsNullOrEmpty(AdmobAppOpenUnit)) return;
        appOpenAd.RemoveAll(a => a == null || a.IsDestroyed);
        int showable = appOpenAd.Count(a => a.CanShow());
        int missing = RemoteConfigurationSetting.AppOpenAdCount - showable - _poolLoadsOutstanding;
        if (missing > 0) RequestPoolAds(missing);
    }

    private void AttachAppOpenHandlers(AppOpenAd ad)
    {
        ad.Opened += () => DebugLog(" Admob: AppOpen Ad : opened : ");
        ad.Closed += () => OnPoolAdClosed(ad);
        ad.ImpressionRecorded += () => DebugLog("Admob: App open ad recorded an impression : ");
        AttachAdmobReporting(ad, AdmobReportedAd.AppOpen);
        ad.ShowFailed += e =>
        {
            // Spent either way: it leaves the pool so the next opening does not pick it.
            appOpenAd.Remove(ad);
            DebugLog(" Admob: App open ad failed to show with error: " + e.GetMessage());
            ShowSmallBanner();
        };
    }

    private void OnPoolAdClosed(AppOpenAd ad)
    {
        // The ad that closed leaves the pool (not whichever entry happens to be last).
        if (!appOpenAd.Remove(ad) && appOpenAd.Count > 0) appOpenAd.RemoveAt(appOpenAd.Count - 1);
        if (appOpenAd.Count == 0) LoadAdmobOpenAd();
        DebugLog(" Admob: AppOpen Ad : closed : " + appOpenAd.Count.ToString(CultureInfo.InvariantCulture));
        ShowSmallBanner();
    }

    /// <summary>Shows one pooled ad (the last showable), then tops the pool up if it is short.</summary>
    public void ShowAdmobAppOpenAd()
    {
        if (AdsSwitchedOff) return;
        DebugLog(" AppOpen Ad ShowCall");
        for (int i = appOpenAd.Count - 1; i >= 0; i--)
        {
            if (!IsAppOpenAdAvailable(i)) continue;
            DebugLog(" Admob AppOpen Ad:WillDisplay");
            HideSmallBanner();
            appOpenAd[i].Show();
            // One ad per opening.
            break;
        }
        if (appOpenAd.Count(a => a != null && a.CanShow()) < RemoteConfigurationSetting.AppOpenAdCount)
        {
            DebugLog("AppOpen Ad  Recall Load");
            TopUpPool();
        }
    }

    public bool IsAppOpenAdAvailable(int index) =>
        index >= 0 && index < appOpenAd.Count && appOpenAd[index] is { } ad && ad.CanShow();

    public void DestroyAppOpenAd(int index)
    {
        if (index < 0 || index >= appOpenAd.Count || appOpenAd[index] is not { } ad) return;
        ad.Destroy();
        appOpenAd[index] = null!;
    }
}
