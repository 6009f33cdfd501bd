using System.Globalization;
using System.Text;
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

    /// <summary>
    /// Reads one JSON object of key to value; throws <see cref="FormatException"/> for anything
    /// else, a key given twice included (which of the two would count is anyone's guess).
    /// </summary>
    public static RuntimeConfig Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the configuration is not one JSON object");
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!values.TryAdd(p.Name, p.Value.Clone())) throw new FormatException($"the configuration gives the key \"{p.Name}\" twice");
            }
            return new RuntimeConfig(values);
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
/// <c>remote-config.cache.json</c> is delivered as cached; with no cache, or one that is malformed,
/// nothing, as default. Content larger than <see cref="MaxContentBytes"/> is a failed fetch and is
/// never cached; content is checked by <see cref="Check"/> before it is cached or delivered.
/// Every fetch completes, on the main thread at a later frame.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FileName = "remote-config.json";
    public const string CacheFileName = "remote-config.cache.json";

    /// <summary>The most a configuration may take, remote, in the file or cached: fourteen keys need well under 1 KB.</summary>
    public const int MaxContentBytes = 256 * 1024;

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

    /// <summary>
    /// Checks a configuration before it is cached or delivered (the game's own ranges), returning
    /// it as it is to be used; what it finds is logged. Run on a worker thread.
    /// </summary>
    public ConfigCheck? Check { get; set; }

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
        var check = Check;
        _ = Task.Run(async () =>
        {
            var problems = new List<string>();
            Fetched result;
            try
            {
                result = await Fetch(check, problems).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A fault of the check itself: still a completion, so the game goes on.
                result = new Fetched(RuntimeConfig.Empty, ConfigOrigin.Default, e.Message);
            }
            context.Post(_ => Deliver(result, problems, frame), null);
        });
    }

    private readonly record struct Fetched(RuntimeConfig Config, ConfigOrigin Origin, string? Problem);

    private async Task<Fetched> Fetch(ConfigCheck? check, List<string> problems)
    {
        RuntimeConfig config;
        try
        {
            config = RuntimeConfig.Parse(await ReadRemote().ConfigureAwait(false));
            if (check != null) config = check(config, problems);
        }
        catch (Exception e)
        {
            // Whatever went wrong (unreachable, too big, malformed, unreadable), the fetch failed.
            return await FromCache(e.Message, check, problems).ConfigureAwait(false);
        }
        try { AtomicFile.WriteAllText(Path.Combine(_dataFolder, CacheFileName), config.ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"could not cache the fetched values ({e.Message})."); }
        return new Fetched(config, ConfigOrigin.Remote, null);
    }

    private void Deliver(Fetched result, List<string> problems, int frame)
    {
        if (_engine.Time.FrameCount <= frame)
        {
            // Never inside the frame of the call that caused it.
            _engine.MainThread.Post(_ => Deliver(result, problems, frame), null);
            return;
        }
        foreach (var problem in problems) Log.Warning("RemoteConfig: " + problem);
        if (result.Problem != null) Log.Warning($"RemoteConfig: the fetch failed: {result.Problem}; {(result.Origin == ConfigOrigin.Cached ? "the cached values are used" : "no values are delivered")}.");
        appConfig = result.Config;
        FetchCompleted?.Invoke(new ConfigResponse(result.Origin, result.Problem));
    }

    private async Task<Fetched> FromCache(string problem, ConfigCheck? check, List<string> problems)
    {
        string cache = Path.Combine(_dataFolder, CacheFileName);
        try
        {
            if (File.Exists(cache))
            {
                // A cache written by an older game may hold values the check refuses.
                var config = RuntimeConfig.Parse(await ReadFile(cache).ConfigureAwait(false));
                if (check != null) config = check(config, problems);
                return new Fetched(config, ConfigOrigin.Cached, problem);
            }
        }
        catch (Exception e)
        {
            // Malformed, too big or unreadable: a failed fetch like a malformed remote file.
            problem += $"; the cache is unusable too ({e.Message})";
        }
        return new Fetched(RuntimeConfig.Empty, ConfigOrigin.Default, problem);
    }

    private async Task<string> ReadRemote()
    {
        if (UrlInvalid) throw new InvalidOperationException("remoteConfig.url is not an http or https address");
        if (_url != null)
        {
            // One deadline for the answer and its whole body: a body that trickles on for ever ends too.
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(_timeoutSeconds));
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(_timeoutSeconds), MaxResponseContentBufferSize = MaxContentBytes };
            using var response = await http.GetAsync(_url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"{_url} answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength is > MaxContentBytes and long length)
                throw new InvalidDataException($"{_url} sent {length} bytes, more than the {MaxContentBytes / 1024} KB a configuration may take");
            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            return await ReadLimited(body, _url, deadline.Token).ConfigureAwait(false);
        }
        string file = Path.Combine(_dataFolder, FileName);
        if (File.Exists(file)) return await ReadFile(file).ConfigureAwait(false);
        return ShippedContent ?? throw new InvalidOperationException("no remote content is available");
    }

    private static async Task<string> ReadFile(string path)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        return await ReadLimited(stream, path, CancellationToken.None).ConfigureAwait(false);
    }

    /// <summary>The text of <paramref name="stream"/>, read no further than one byte past the limit.</summary>
    private static async Task<string> ReadLimited(Stream stream, string what, CancellationToken token)
    {
        var buffer = new byte[MaxContentBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxContentBytes) throw new InvalidDataException($"{what} holds more than the {MaxContentBytes / 1024} KB a configuration may take");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

/// <summary>
/// Checks a configuration and returns it as it is to be used, adding a line to
/// <paramref name="problems"/> for each value it had to change.
/// </summary>
public delegate RuntimeConfig ConfigCheck(RuntimeConfig config, ICollection<string> problems);
