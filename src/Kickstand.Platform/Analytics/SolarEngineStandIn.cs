/*
 * Turns SolarEngine-style calls into JSON records, all appended to one sink through the shared
 * AnalyticsRecords. Initialize also reports a result code to the caller's InitCompleted callback
 * by way of the engine's callback queue. PreInitialized, StartedWith and GdprArea remember what
 * was called, but no method here consults them, so tracking calls are recorded in whatever order
 * they come, even before Initialize.
 */
using System.Text.Json.Nodes;

namespace Kickstand.Platform.Analytics;

/// <summary>SolarEngine's start-up configuration.</summary>
public sealed class SolarEngineConfig
{
    public bool isDebugModel { get; set; }
    public bool logEnabled { get; set; }
    public bool isGDPRArea { get; set; }
    public Action<int>? InitCompleted { get; set; }
}

/// <summary>A SolarEngine ad-impression record, fields in SolarEngine's order.</summary>
public sealed record ImpressionAttributes
{
    public const string TypeName = "SolarEngine.ImpressionAttributes";
    public string? ad_platform { get; init; }
    public string? mediation_platform { get; init; }
    public string? ad_appid { get; init; }
    public string? ad_id { get; init; }
    public int ad_type { get; init; }
    public double ad_ecpm { get; init; }
    public string? currency_type { get; init; }
    public bool is_rendered { get; init; }
    public Dictionary<string, object>? customProperties { get; init; }
}

/// <summary>A SolarEngine ad-click record, fields in SolarEngine's order.</summary>
public sealed record AdClickAttributes
{
    public const string TypeName = "SolarEngine.AdClickAttributes";
    public string? ad_platform { get; init; }
    public int ad_type { get; init; }
    public string? ad_id { get; init; }
    public string? mediation_platform { get; init; }
    public Dictionary<string, object>? customProperties { get; init; }
}

/// <summary>
/// SolarEngine stand-in: pre-initialise and initialise with the app key, the GDPR switch, and
/// impression, click and custom-event records written to <c>analytics/solarengine.jsonl</c>. The
/// key is written by its last four characters only. A missing key makes the initialisation report
/// code 1 (failed); records are written all the same.
/// </summary>
public sealed class SolarEngineStandIn
{
    public const string Sink = "solarengine";
    public const string AppKeyVariable = "KICKSTAND_SOLARENGINE_APPKEY";

    private readonly GameEngine _engine;
    private readonly AnalyticsRecords _records;

    /// <summary>
    /// The key is only kept for reading through AppKey. PreInitialize and Initialize work on the
    /// key passed to them, so a caller has to hand it over itself.
    /// </summary>
    internal SolarEngineStandIn(GameEngine engine, AnalyticsRecords records, string? appKey)
    {
        _engine = engine;
        _records = records;
        AppKey = appKey;
    }

    /// <summary>The key from standins.json or the environment; never written in the clear.</summary>
    public string? AppKey { get; }

    public bool PreInitialized { get; private set; }
    public SolarEngineConfig? StartedWith { get; private set; }
    public bool GdprArea { get; private set; }

    public void PreInitialize(string? appKey)
    {
        PreInitialized = true;
        _records.Append(Sink, new JsonObject { ["kind"] = "preinit", ["appKey"] = SecretText.Masked(appKey) });
    }

    public void Initialize(string? appKey, SolarEngineConfig config)
    {
        // This is the caller's own object, so later changes to it show through StartedWith, while
        // the record below holds the values as they were at this call.
        StartedWith = config;
        _records.Append(Sink, new JsonObject
        {
            ["kind"] = "init", ["appKey"] = SecretText.Masked(appKey),
            ["isDebugModel"] = config.isDebugModel, ["logEnabled"] = config.logEnabled, ["isGDPRArea"] = config.isGDPRArea,
        });
        // Null, empty and blank keys all count as missing: "  " gives 1, "abc" gives 0. The key's
        // content is not checked further.
        int code = string.IsNullOrWhiteSpace(appKey) ? 1 : 0;
        // Read now, so that replacing InitCompleted on the config afterwards does not change who
        // gets this result.
        var callback = config.InitCompleted;
        if (callback != null) Ads.CallbackQueue.For(_engine).Add(0.2, () => callback(code));
    }

    public void SetGdprArea(bool on)
    {
        // Separate from isGDPRArea in the config: Initialize records that flag but leaves GdprArea
        // as it was.
        GdprArea = on;
        _records.Append(Sink, new JsonObject { ["kind"] = "gdpr_area", ["on"] = on });
    }

    /// <summary>
    /// Fields left null are still written, as JSON null, so the record keeps the same keys every
    /// time. The ad_ecpm value must be finite, because the JSON writer throws on NaN and infinity.
    /// </summary>
    public void TrackImpression(ImpressionAttributes a) => _records.Append(Sink, new JsonObject
    {
        ["kind"] = "ad_impression",
        ["ad_platform"] = a.ad_platform, ["mediation_platform"] = a.mediation_platform, ["ad_appid"] = a.ad_appid,
        ["ad_id"] = a.ad_id, ["ad_type"] = a.ad_type, ["ad_ecpm"] = a.ad_ecpm, ["currency_type"] = a.currency_type,
        ["is_rendered"] = a.is_rendered,
    });

    public void TrackClick(AdClickAttributes a) => _records.Append(Sink, new JsonObject
    {
        ["kind"] = "ad_click",
        ["ad_platform"] = a.ad_platform, ["ad_type"] = a.ad_type, ["ad_id"] = a.ad_id, ["mediation_platform"] = a.mediation_platform,
    });

    public void TrackCustomEvent(string eventName, IReadOnlyDictionary<string, object> attributes)
    {
        var attrs = new JsonObject();
        // Values are flattened to text, so the number 3 is written as "3" and true as "True"; a
        // null value stays JSON null.
        foreach (var (k, v) in attributes) attrs[k] = v?.ToString();
        // Nested under their own key, so an attribute called "kind" or "time" cannot overwrite the
        // record's own field of that name.
        _records.Append(Sink, new JsonObject { ["kind"] = "custom", ["event"] = eventName, ["attributes"] = attrs });
    }
}
