using System.Globalization;
using System.Text.Json;

namespace Kickstand.Platform;

/// <summary>
/// <c>standins.json</c> in the data folder: one JSON object with a section per stand-in service
/// ("phone", "ads", "remoteConfig", "analytics", ...). Each service reads only its own section; a
/// missing file is no settings at all, and a malformed one is logged once and read as empty.
/// </summary>
public sealed class StandInsFile
{
    public const string FileName = "standins.json";

    private readonly JsonElement? _root;

    private StandInsFile(string? path, JsonElement? root, string? problem)
    {
        Path = path;
        _root = root;
        Problem = problem;
    }

    /// <summary>Where the file was looked for; null when no data folder was given.</summary>
    public string? Path { get; }

    /// <summary>Why the file could not be used, or null.</summary>
    public string? Problem { get; }

    public static StandInsFile Empty { get; } = new(null, null, null);

    /// <summary>Reads the file of <paramref name="dataFolder"/>; never throws.</summary>
    public static StandInsFile Read(string? dataFolder)
    {
        if (dataFolder == null) return Empty;
        string path = System.IO.Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new StandInsFile(path, null, null);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Bad(path, "it is not one JSON object");
            return new StandInsFile(path, doc.RootElement.Clone(), null);
        }
        catch (JsonException e)
        {
            return Bad(path, $"it is not valid JSON ({e.Message})");
        }
        catch (IOException e)
        {
            return Bad(path, $"it could not be read ({e.Message})");
        }
        catch (UnauthorizedAccessException e)
        {
            return Bad(path, $"it could not be read ({e.Message})");
        }
    }

    /// <summary>Parses settings given as text (tests).</summary>
    public static StandInsFile Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return new StandInsFile(null, doc.RootElement.Clone(), null);
    }

    // Each service reads the file for itself; the problem is told once per game.
    private static readonly EngineLocal<HashSet<string>> Warned = new(nameof(StandInsFile), () => new HashSet<string>(StringComparer.Ordinal));

    private static StandInsFile Bad(string path, string why)
    {
        var warned = Warned.ValueOr(new HashSet<string>());
        if (warned.Add(path + "\n" + why)) Log.Warning($"StandIns: {path} is ignored: {why}; every stand-in uses its defaults.");
        return new StandInsFile(path, null, why);
    }

    /// <summary>The named section, or an empty section when it is missing or not an object.</summary>
    public Section Get(string name)
    {
        if (_root is { } root && root.TryGetProperty(name, out var s))
        {
            if (s.ValueKind == JsonValueKind.Object) return new Section(name, s);
            Log.Warning($"StandIns: \"{name}\" in {Path ?? FileName} is not an object; its defaults are used.");
        }
        return new Section(name, null);
    }

    /// <summary>One service's settings. Each getter returns the default, with a log line, for a value of the wrong kind.</summary>
    public readonly struct Section(string name, JsonElement? element)
    {
        public string Name => name;
        public bool Exists => element.HasValue;

        public Section Child(string key)
        {
            if (element is { } e && e.TryGetProperty(key, out var c))
            {
                if (c.ValueKind == JsonValueKind.Object) return new Section(name + "." + key, c);
                Wrong(key, "an object");
            }
            return new Section(name + "." + key, null);
        }

        public bool Has(string key) => element is { } e && e.TryGetProperty(key, out _);

        public double Number(string key, double fallback, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
        {
            if (element is not { } e || !e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max) return d;
            Wrong(key, max < double.PositiveInfinity || min > double.NegativeInfinity
                ? string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}") : "a number");
            return fallback;
        }

        public int Int(string key, int fallback)
        {
            if (element is not { } e || !e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
            Wrong(key, "a whole number");
            return fallback;
        }

        public bool Bool(string key, bool fallback)
        {
            if (element is not { } e || !e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Wrong(key, "true or false");
            return fallback;
        }

        public string? Text(string key, string? fallback = null)
        {
            if (element is not { } e || !e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            Wrong(key, "a text");
            return fallback;
        }

        private void Wrong(string key, string what) =>
            Log.Warning($"StandIns: {name}.{key} in {FileName} is not {what}; its default is used.");
    }
}

/// <summary>Shows a secret (an SDK key) by its last four characters only.</summary>
public static class SecretText
{
    public static string Masked(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(none)" : secret.Length <= 4 ? "\u2026" + new string('*', secret.Length) : "\u2026" + secret[^4..];
}
