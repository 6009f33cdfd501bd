using System.Globalization;
using System.Text.Json;
using Kickstand.Engine.Storage;

namespace Kickstand.Platform.RemoteConfig;

/// <summary>Where the delivered values came from: 0 default (nothing), 1 cached, 2 remote.</summary>
public enum ConfigOrigin { Default = 0, Cached = 1, Remote = 2 }

/// <summary>The completion of one fetch.</summary>
public sealed record ConfigResponse(ConfigOrigin requestOrigin, string? Problem);

/// <summary>The delivered configuration with typed getters that fall back to the caller's default.</summary>
public sealed class RuntimeConfig(IReadOnlyDictionary<string, JsonElement> values)
{
    public static RuntimeConfig Empty { get; } = new(new Dictionary<string, JsonElement>());

    public IReadOnlyDictionary<string, JsonElement> Values => values;

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => v.TryGetDouble(out double d) ? d != 0 : defaultValue,
            JsonValueKind.String => bool.TryParse(v.GetString(), out bool b) ? b : defaultValue,
            _ => defaultValue,
        };
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
        return defaultValue;
    }

    /// <summary>Reads one JSON object of key to value; throws <see cref="FormatException"/> for anything else.</summary>
    public static RuntimeConfig Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the configuration is not one JSON object");
            return new RuntimeConfig(doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal));
        }
        catch (JsonException e)
        {
            throw new FormatException($"the configuration is not valid JSON ({e.Message})", e);
        }
    }

    public string ToJson() => JsonSerializer.Serialize(values);
}

/// <summary>
/// The remote configuration stand-in. A fetch reads, in this order of preference, the URL of
/// "remoteConfig.url" in <c>standins.json</c> (http or https), else <c>remote-config.json</c> in
/// the data folder, else the content that ships with the game, and delivers it as remote. When
/// that fails (unreachable, malformed), the last fetched content cached in
/// <c>remote-config.cache.json</c> is delivered as cached; with no cache, nothing, as default.
/// Completions run on the main thread at a later frame.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FileName = "remote-config.json";
    public const string CacheFileName = "remote-config.cache.json";

    private static readonly EngineLocal<RemoteConfigService?> PerEngine = new(nameof(RemoteConfigService), () => null);

    private readonly GameEngine _engine;
    private readonly string _dataFolder;
    private readonly string? _url;
    private readonly double _timeoutSeconds;

    public RemoteConfigService(GameEngine engine, StandInsFile standIns)
    {
        _engine = engine;
        _dataFolder = engine.Options.DataFolder;
        var section = standIns.Get("remoteConfig");
        string? url = section.Text("url");
        if (url != null && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
        {
            Log.Warning($"RemoteConfig: remoteConfig.url '{url}' is not an http or https address; it is not used and every fetch fails.");
            UrlInvalid = true;
            url = null;
        }
        _url = url;
        _timeoutSeconds = section.Number("timeoutSeconds", 10, 0.1, 120);
        CoreFails = section.Bool("coreFails", false);
    }

    /// <summary>The remote configuration service of the current engine.</summary>
    public static RemoteConfigService Instance
    {
        get
        {
            var e = GameEngine.Current;
            return PerEngine.Value ??= new RemoteConfigService(e, StandInsFile.Read(e.Options.DataFolder));
        }
        set => PerEngine.Value = value;
    }

    /// <summary>What the service's console holds for this game, shipped with it; the game sets it.</summary>
    public string? ShippedContent { get; set; }

    /// <summary>Makes the game-services core fail its initialisation ("remoteConfig.coreFails").</summary>
    public bool CoreFails { get; set; }

    private bool UrlInvalid { get; }

    public event Action<ConfigResponse>? FetchCompleted;

    /// <summary>The configuration the last completion delivered.</summary>
    public RuntimeConfig appConfig { get; private set; } = RuntimeConfig.Empty;

    public int FetchCount { get; private set; }

    /// <summary>Starts the game-services core (the stand-in's only failure is the one set in standins.json).</summary>
    public async Task InitializeCoreAsync()
    {
        await Task.Yield();
        if (CoreFails) throw new InvalidOperationException("the game-services core could not reach its service (remoteConfig.coreFails)");
    }

    /// <summary>Starts one fetch; the attributes are sent as given (the stand-in ignores them).</summary>
    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
    {
        FetchCount++;
        var context = _engine.MainThread;
        int frame = _engine.Time.FrameCount;
        _ = Task.Run(async () =>
        {
            (RuntimeConfig Config, ConfigOrigin Origin, string? Problem) result;
            try
            {
                string text = await ReadRemote().ConfigureAwait(false);
                var config = RuntimeConfig.Parse(text);
                try { AtomicFile.WriteAllText(Path.Combine(_dataFolder, CacheFileName), config.ToJson()); }
                catch (IOException e) { Log.Warning($"RemoteConfig: could not cache the fetched values ({e.Message})."); }
                result = (config, ConfigOrigin.Remote, null);
            }
            catch (Exception e)
            {
                // Whatever went wrong (unreachable, malformed, unreadable), the fetch failed.
                result = FromCache(e.Message);
            }
            context.Post(_ => Deliver(result, frame), null);
        });
    }

    private void Deliver((RuntimeConfig Config, ConfigOrigin Origin, string? Problem) result, int frame)
    {
        if (_engine.Time.FrameCount <= frame)
        {
            // Never inside the frame of the call that caused it.
            _engine.MainThread.Post(_ => Deliver(result, frame), null);
            return;
        }
        if (result.Problem != null) Log.Warning($"RemoteConfig: the fetch failed: {result.Problem}; {(result.Origin == ConfigOrigin.Cached ? "the cached values are used" : "no values are delivered")}.");
        appConfig = result.Config;
        FetchCompleted?.Invoke(new ConfigResponse(result.Origin, result.Problem));
    }

    private (RuntimeConfig, ConfigOrigin, string?) FromCache(string problem)
    {
        string cache = Path.Combine(_dataFolder, CacheFileName);
        try
        {
            if (File.Exists(cache)) return (RuntimeConfig.Parse(File.ReadAllText(cache)), ConfigOrigin.Cached, problem);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            problem += $"; the cache is unusable too ({e.Message})";
        }
        return (RuntimeConfig.Empty, ConfigOrigin.Default, problem);
    }

    private async Task<string> ReadRemote()
    {
        if (UrlInvalid) throw new InvalidOperationException("remoteConfig.url is not an http or https address");
        if (_url != null)
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(_timeoutSeconds) };
            using var response = await http.GetAsync(_url).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"{_url} answered {(int)response.StatusCode}");
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        string file = Path.Combine(_dataFolder, FileName);
        if (File.Exists(file)) return await File.ReadAllTextAsync(file).ConfigureAwait(false);
        return ShippedContent ?? throw new InvalidOperationException("no remote content is available");
    }
}
