using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kickstand.Platform.Analytics;

/// <summary>
/// Where the analytics stand-ins write what they would send: one JSON object per line, each with
/// its UTC "time", in <c>analytics/NAME.jsonl</c> of the data folder. A line is written in one
/// append, so a reader never sees half of it.
/// </summary>
public sealed class AnalyticsRecords(string dataFolder)
{
    public const string FolderName = "analytics";

    private readonly object _gate = new();

    public string Folder => Path.Combine(dataFolder, FolderName);

    public string PathOf(string sink) => Path.Combine(Folder, sink + ".jsonl");

    /// <summary>Appends one record; an unwritable folder is logged and the record dropped.</summary>
    public void Append(string sink, JsonObject record)
    {
        var line = new JsonObject { ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var (k, v) in record) line[k] = v?.DeepClone();
        string text = line.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n";
        try
        {
            lock (_gate)
            {
                Directory.CreateDirectory(Folder);
                File.AppendAllText(PathOf(sink), text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: could not write to {PathOf(sink)} ({e.Message}); the record is dropped.");
        }
    }
}

/// <summary>The three analytics stand-ins of one running game, set up from "analytics" in <c>standins.json</c>.</summary>
public sealed class AnalyticsServices
{
    private static readonly EngineLocal<AnalyticsServices?> PerEngine = new(nameof(AnalyticsServices), () => null);

    public AnalyticsServices(GameEngine engine, StandInsFile standIns, Func<string, string?>? getEnv = null)
    {
        var records = new AnalyticsRecords(engine.Options.DataFolder);
        var section = standIns.Get("analytics");
        Records = records;
        Firebase = new FirebaseAnalyticsStandIn(records, section);
        AppsFlyer = new AppsFlyerStandIn(records);
        string? envKey = (getEnv ?? Environment.GetEnvironmentVariable)(SolarEngineStandIn.AppKeyVariable);
        SolarEngine = new SolarEngineStandIn(engine, records, string.IsNullOrWhiteSpace(envKey) ? section.Text("solarEngineAppKey") : envKey.Trim());
    }

    public AnalyticsRecords Records { get; }
    public FirebaseAnalyticsStandIn Firebase { get; }
    public AppsFlyerStandIn AppsFlyer { get; }
    public SolarEngineStandIn SolarEngine { get; }

    public static AnalyticsServices Current
    {
        get
        {
            var e = GameEngine.Current;
            return PerEngine.Value ??= new AnalyticsServices(e, StandInsFile.Read(e.Options.DataFolder));
        }
        set => PerEngine.Value = value;
    }
}
