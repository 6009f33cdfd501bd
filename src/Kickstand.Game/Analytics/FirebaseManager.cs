using System.Globalization;
using Kickstand.Game.RemoteSettings;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Analytics;

namespace Kickstand.Game.Analytics;

/// <summary>
/// The Firebase and AppsFlyer revenue sink: checks Firebase's dependencies a second after it
/// starts, and turns every paid impression into analytics records: a MAX impression into a
/// Firebase "ad_impression" event and an AppsFlyer revenue record, an AdMob one into an AppsFlyer
/// record only. Revenue is multiplied by <see cref="RemoteConfigurationSetting.DoubleRevenue"/>
/// when that is above 1.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    private static readonly EngineLocal<FirebaseManager?> Instance = new(nameof(FirebaseManager), () => null);

    public static FirebaseManager? instance { get => Instance.Value; private set => Instance.Value = value; }

    private int _status = (int)DependencyStatus.UnavailableOther;
    private int _collectionSwitchedOn;
    private AnalyticsServices? _services;

    /// <summary>The result of the last check that did not fail; written by the check's worker thread.</summary>
    public DependencyStatus dependencyStatus => (DependencyStatus)Volatile.Read(ref _status);

    private AnalyticsServices Services => _services ??= AnalyticsServices.Current;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => StartSequence(CheckAfterASecond());

    private System.Collections.IEnumerator CheckAfterASecond()
    {
        yield return Wait.Realtime(1f);
        FireBaseInitilization();
    }

    /// <summary>Starts the dependency check; its continuation runs on a worker thread.</summary>
    public void FireBaseInitilization()
    {
        var firebase = Services.Firebase;
        var main = GameObject.Engine.MainThread;
        firebase.CheckDependenciesAsync().ContinueWith(task =>
        {
            if (task.IsFaulted || task.IsCanceled)
            {
                string error = task.Exception?.GetBaseException().Message ?? "the check was cancelled";
                main.Post(_ =>
                {
                    DebugLog(string.Format(CultureInfo.InvariantCulture, "Firebase initialization failed: {0}", error));
                    if (this.IsAlive()) Invoke(nameof(FireBaseInitilization), 3f);
                }, null);
                return;
            }
            var status = task.Result;
            Volatile.Write(ref _status, (int)status);
            if (status == DependencyStatus.Available)
            {
                if (Interlocked.Exchange(ref _collectionSwitchedOn, 1) == 0) firebase.SetCollectionEnabled(true);
                _ = firebase.DefaultApp;
            }
            else
            {
                main.Post(_ => DebugLog(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status)), null);
            }
        }, TaskScheduler.Default);
    }

    /// <summary>The multiplier on reported revenue: DoubleRevenue when above 1, else 1; never infinite, which would lose every record.</summary>
    public static double RevenueMultiplier()
    {
        float m = RemoteConfigurationSetting.DoubleRevenue;
        return m > 1.0f && float.IsFinite(m) ? m : 1.0;
    }

    /// <summary>A MAX paid impression: the Firebase event, then the AppsFlyer record (each sent even when the other fails).</summary>
    public void FireBaseTrackMaxAdImpression(MaxAdInfo impression)
    {
        double value;
        try
        {
            value = impression.Revenue * RevenueMultiplier();
        }
        catch (Exception e)
        {
            DebugLog("[Firebase] Error sending ad_impression: " + e.Message);
            return;
        }
        string source = impression.NetworkName ?? "unknown";
        string unit = impression.AdUnitId ?? "unknown";
        string format = impression.AdFormat ?? "unknown";
        try
        {
            Services.Firebase.LogEvent("ad_impression",
                new Parameter("ad_platform", "AppLovin"),
                new Parameter("ad_source", source),
                new Parameter("ad_unit_name", unit),
                new Parameter("ad_format", format),
                new Parameter("currency", "USD"),
                new Parameter("value", value));
        }
        catch (Exception e)
        {
            DebugLog("[Firebase] Error sending ad_impression: " + e.Message);
        }
        try
        {
            Services.AppsFlyer.LogAdRevenue(impression.NetworkName, MediationNetwork.AppLovinMax, "USD", value,
                new Dictionary<string, string?> { ["ad_unit"] = impression.AdUnitId, ["ad_type"] = impression.AdFormat });
            DebugLog("FirebaseAnalytics Max Ad impression : ad_platform=AppLovin, ad_source=" + source + ", ad_unit_name=" + unit +
                ", ad_format=" + format + ", currency=USD, " + string.Format(CultureInfo.InvariantCulture, "value={0}", value));
        }
        catch (Exception e)
        {
            DebugLog("[Firebase] Error sending ad_impression: " + e.Message);
        }
    }

    /// <summary>An AdMob paid impression: the AppsFlyer record, in the paid value's own currency.</summary>
    public void FireBaseTrackAdmobAdImpression(AdValue paid, AdapterResponseInfo? adapter, string? adUnitId, string? formatName)
    {
        try
        {
            double m = RevenueMultiplier();
            var additional = new Dictionary<string, string?> { ["ad_unit"] = adUnitId, ["ad_type"] = formatName };
            if (adapter == null) throw new InvalidOperationException("the ad has no adapter response information");
            string? source = adapter.AdSourceName;
            double revenue = paid.Value / 1_000_000.0 * m;
            string currency = string.IsNullOrEmpty(paid.CurrencyCode) ? "USD" : paid.CurrencyCode;
            Services.AppsFlyer.LogAdRevenue(source, MediationNetwork.GoogleAdMob, currency, revenue, additional);
            DebugLog("FirebaseAnalytics AdMob Ad impression : ad_platform=AdMob, ad_source=" + (source ?? "unknown") + ", ad_unit_name=" +
                (adUnitId ?? "unknown") + ", ad_format=" + (formatName ?? "unknown") + ", currency=" + currency + ", " +
                string.Format(CultureInfo.InvariantCulture, "value={0}", revenue));
        }
        catch (Exception e)
        {
            DebugLog("[Firebase] Error sending AdMob ad_impression: " + e.Message);
        }
    }

    /// <summary>A named Firebase event without parameters, only once the dependencies are available.</summary>
    public void LogEvent(string name)
    {
        if (dependencyStatus != DependencyStatus.Available) return;
        try
        {
            Services.Firebase.LogEvent(name);
        }
        catch (Exception e)
        {
            DebugLog("Fire Base: Error converting Log Event : " + e.Message);
        }
    }

    /// <summary>Writes "FirebaseManager: " and the text to the log.</summary>
    public static void DebugLog(string text) => Log.For(nameof(FirebaseManager), text);
}
