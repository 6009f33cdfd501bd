using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kickstand.Engine.Storage;

/// <summary>
/// The key-value preference store: ints, floats and strings, each read with the caller's default.
/// One JSON file, loaded on first use and written atomically on <see cref="Save"/>. A corrupt file
/// is logged, kept aside as "prefs.json.corrupt", and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long Int, float Float, string? Text);

    private readonly string _path;
    private Dictionary<string, Value>? _values;
    private bool _dirty;

    public PreferenceStore(string path) { _path = path; }

    public string FilePath => _path;

    /// <summary>True when values were set since the last save.</summary>
    public bool IsDirty => _dirty;

    private Dictionary<string, Value> Values => _values ??= Load();

    public int GetInt(string key, int defaultValue = 0) =>
        // A hand-edited number past the int range must not wrap into a negative coin total.
        Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)Math.Clamp(v.Int, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));
    /// <summary>Stores a finite float; NaN and the infinities are refused (logged), keeping the stored value.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"PreferenceStore: refused {value.ToString(CultureInfo.InvariantCulture)} for '{key}'; only finite numbers are stored.");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(Kind.String, 0, 0f, value));
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
    }

    private void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = v;
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed (temp file, then rename).</summary>
    public void Save()
    {
        if (!_dirty || _values == null) return;
        var root = new JsonObject();
        foreach (var (key, v) in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.Int },
                // "R" keeps every float exact; the invariant culture keeps the decimal point.
                Kind.Float => new JsonObject { ["float"] = JsonValue.Create(v.Float.ToString("R", CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        try
        {
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PreferenceStore: could not save '{_path}': {e.Message}");
        }
    }

    /// <summary>Drops what is in memory; the next read loads the file again.</summary>
    public void Reload()
    {
        _values = null;
        _dirty = false;
    }

    private Dictionary<string, Value> Load()
    {
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (!File.Exists(_path)) return values;
        JsonObject root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                   ?? throw new JsonException("the top level is not an object");
            // Reading every entry once surfaces a duplicate key here rather than later.
            _ = root.Count;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException
                                      or IOException or ArgumentException or UnauthorizedAccessException)
        {
            var aside = AtomicFile.KeepAside(_path);
            Log.Error($"PreferenceStore: '{_path}' is unreadable ({e.Message}); starting with defaults, the file is kept as '{aside}'.");
            return values;
        }

        // One bad entry costs that entry only: every other value of the file is kept.
        var bad = new List<string>();
        foreach (var (key, node) in root)
        {
            string reason;
            try
            {
                if (TryReadEntry(node, out var value, out reason))
                {
                    values[key] = value;
                    continue;
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
            {
                // A repeated name inside the entry, or a value the reader cannot convert.
                reason = e.Message;
            }
            bad.Add($"'{key}' ({reason})");
        }
        if (bad.Count > 0)
            Log.Error($"PreferenceStore: '{_path}' has {bad.Count} bad {(bad.Count == 1 ? "entry" : "entries")}, dropped: {string.Join(", ", bad)}; the other {values.Count} are kept.");
        return values;
    }

    private static bool TryReadEntry(JsonNode? node, out Value value, out string reason)
    {
        value = default;
        if (node is not JsonObject entry || entry.Count != 1)
        {
            reason = "not one typed value";
            return false;
        }
        var (kind, raw) = entry.First();
        var v = raw as JsonValue;
        switch (kind)
        {
            case "int" when v != null && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long n):
                value = new Value(Kind.Int, n, 0f, null);
                break;
            case "float" when v != null && TryParseFloat(v, out float f):
                value = new Value(Kind.Float, 0, f, null);
                break;
            case "string" when v != null && v.GetValueKind() == JsonValueKind.String:
                value = new Value(Kind.String, 0, 0f, v.GetValue<string>());
                break;
            case "int" or "float" or "string":
                reason = $"not a{(kind == "int" ? "n" : "")} {kind}: {raw?.ToJsonString() ?? "null"}";
                return false;
            default:
                reason = $"unknown type '{kind}'";
                return false;
        }
        reason = "";
        return true;
    }

    // Only finite floats: a NaN volume would be stored as a mute, an infinity as garbage.
    private static bool TryParseFloat(JsonValue v, out float f)
    {
        f = 0f;
        bool parsed = v.GetValueKind() switch
        {
            JsonValueKind.String => float.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out f),
            JsonValueKind.Number => v.TryGetValue(out f),
            _ => false,
        };
        return parsed && float.IsFinite(f);
    }
}

/// <summary>The preference store of the running engine.</summary>
public static class Prefs
{
    private static PreferenceStore S => GameEngine.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
