using System.Text.Json.Nodes;

namespace Kickstand.Platform.Analytics;

/// <summary>Firebase's dependency status; Available is 0.</summary>
public enum DependencyStatus { Available = 0, UnavailableDisabled = 1, UnavailableMissing = 3, UnavailableOther = 7 }

/// <summary>A named event parameter, text or number.</summary>
public sealed record Parameter(string Name, object Value)
{
    public Parameter(string name, string value) : this(name, (object)value) { }
    public Parameter(string name, double value) : this(name, (object)value) { }
}

/// <summary>
/// Firebase Analytics stand-in: the dependency check, the collection switch, the default app and
/// events, written to <c>analytics/firebase.jsonl</c>. "analytics.firebaseDependency" in
/// <c>standins.json</c> makes the check report "error" (fails with an error, every time),
/// "errorOnce" (fails once, then Available) or a status name such as "UnavailableOther".
/// </summary>
public sealed class FirebaseAnalyticsStandIn
{
    public const string Sink = "firebase";

    private readonly AnalyticsRecords _records;
    private readonly string _dependency;
    private int _checks;

    internal FirebaseAnalyticsStandIn(AnalyticsRecords records, StandInsFile.Section section)
    {
        _records = records;
        _dependency = section.Text("firebaseDependency", "Available") ?? "Available";
    }

    public bool CollectionEnabled { get; private set; }
    public bool HasDefaultApp { get; private set; }

    /// <summary>Fails an event on purpose (tests of what a failing event must not drop).</summary>
    public Func<string, Exception?>? FailEvent { get; set; }

    /// <summary>The check completes on a worker thread, as the real one does.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        int n = Interlocked.Increment(ref _checks);
        return Task.Run(() =>
        {
            if (_dependency.Equals("error", StringComparison.OrdinalIgnoreCase) || (_dependency.Equals("errorOnce", StringComparison.OrdinalIgnoreCase) && n == 1))
                throw new InvalidOperationException("the dependency check could not run (analytics.firebaseDependency)");
            if (_dependency.Equals("errorOnce", StringComparison.OrdinalIgnoreCase)) return DependencyStatus.Available;
            return Enum.TryParse<DependencyStatus>(_dependency, ignoreCase: true, out var s) ? s : DependencyStatus.Available;
        });
    }

    public int Checks => Volatile.Read(ref _checks);

    public void SetCollectionEnabled(bool on) => CollectionEnabled = on;

    public object DefaultApp
    {
        get
        {
            HasDefaultApp = true;
            return this;
        }
    }

    public void LogEvent(string name, params Parameter[] parameters)
    {
        if (FailEvent?.Invoke(name) is { } failure) throw failure;
        var p = new JsonObject();
        foreach (var x in parameters) p[x.Name] = x.Value is double d ? JsonValue.Create(d) : JsonValue.Create(x.Value.ToString());
        _records.Append(Sink, new JsonObject { ["event"] = name, ["params"] = p });
    }
}

/// <summary>AppsFlyer's mediation-network codes.</summary>
public enum MediationNetwork { GoogleAdMob = 1, AppLovinMax = 3 }

/// <summary>AppsFlyer stand-in: ad-revenue records, written to <c>analytics/appsflyer.jsonl</c>.</summary>
public sealed class AppsFlyerStandIn
{
    public const string Sink = "appsflyer";

    private readonly AnalyticsRecords _records;

    internal AppsFlyerStandIn(AnalyticsRecords records) { _records = records; }

    public void LogAdRevenue(string? monetizationNetwork, MediationNetwork mediationNetwork, string currency, double revenue, IReadOnlyDictionary<string, string?> additional)
    {
        var extra = new JsonObject();
        foreach (var (k, v) in additional) extra[k] = v;
        _records.Append(Sink, new JsonObject
        {
            ["kind"] = "ad_revenue",
            ["monetizationNetwork"] = monetizationNetwork,
            ["mediationNetwork"] = (int)mediationNetwork,
            ["revenue"] = revenue,
            ["currency"] = currency,
            ["additional"] = extra,
        });
    }
}
