using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kickstand.Engine.Storage;

/// <summary>
/// The key-value preference store: ints, floats and strings, each read with the caller's default.
/// One JSON file, loaded on first use and written atomically on <see cref="Save"/>. Nothing of a
/// bad file is lost: a corrupt or oversized file is logged, moved aside ("prefs.json.corrupt",
/// then ".corrupt.2" ...) and the store starts empty; a file with some bad entries keeps the rest
/// and a copy of it is kept aside. A file that cannot be read, or could not be kept aside, is
/// never written over: the game runs on defaults (and this run's changes) in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Larger files are refused as bad (a few dozen keys take a few kB; reading 50 MB costs ten times that in memory).</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long Int, float Float, string? Text);

    private readonly string _path;
    private Dictionary<string, Value>? _values;
    private bool _dirty;
    private string? _keepFile;
    private bool _toldKept;

    public PreferenceStore(string path) { _path = path; }

    public string FilePath => _path;

    /// <summary>True when values were set since the last save.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Why the file on disk must not be written over this run (unreadable, not kept aside), or null.</summary>
    public string? KeptFileReason { get { _ = Values; return _keepFile; } }

    /// <summary>How a bad file is kept aside; tests replace it to stand for a folder that refuses the move.</summary>
    internal Func<string, string?> KeepAside { get; init; } = AtomicFile.KeepAside;

    /// <summary>How a file with bad entries is copied aside.</summary>
    internal Func<string, string?> CopyAside { get; init; } = AtomicFile.CopyAside;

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

    /// <summary>Why the last save did not reach the disk, or null when it did (or none was tried).</summary>
    public string? LastSaveProblem { get; private set; }

    /// <summary>
    /// Writes the file if anything changed (temp file, then rename). True when the file on disk
    /// now holds every value set; false (logged) when it could not be written.
    /// </summary>
    public bool Save()
    {
        if (!_dirty || _values == null) return true;
        if (_keepFile != null)
        {
            if (!_toldKept) Log.Warning($"PreferenceStore: not saving over '{_path}' ({_keepFile}); this run's changes stay in memory.");
            _toldKept = true;
            LastSaveProblem = $"the file on disk is not written over: {_keepFile}";
            return false;
        }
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
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        if (bytes.Length > MaxFileBytes)
        {
            // A file the next launch would refuse is not written; the last good one stays.
            Log.Error($"PreferenceStore: not saving '{_path}': {bytes.Length} bytes is over the {MaxFileBytes} a preferences file may hold.");
            LastSaveProblem = $"{bytes.Length} bytes is over the limit";
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(_path, bytes);
            _dirty = false;
            LastSaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PreferenceStore: could not save '{_path}': {e.Message}");
            LastSaveProblem = e.Message;
            return false;
        }
    }

    /// <summary>Drops what is in memory; the next read loads the file again.</summary>
    public void Reload()
    {
        _values = null;
        _dirty = false;
        _keepFile = null;
        _toldKept = false;
    }

    private Dictionary<string, Value> Load()
    {
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (Directory.Exists(_path))
        {
            Keep("a folder is in its place");
            Log.Error($"PreferenceStore: '{_path}' is a folder, not a file; starting with defaults and leaving it as it is.");
            return values;
        }
        if (!File.Exists(_path)) return values;

        byte[]? bytes;
        try
        {
            bytes = ReadAtMost(_path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: the file may be fine once it can be read again.
            Keep("it could not be read");
            Log.Error($"PreferenceStore: cannot read '{_path}' ({e.Message}); starting with defaults, the file is left as it is and not written over.");
            return values;
        }
        if (bytes == null)
        {
            SetAside($"is over {MaxFileBytes} bytes");
            return values;
        }

        JsonObject root;
        try
        {
            // A file saved by a text editor may start with a byte-order mark.
            ReadOnlySpan<byte> json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
            root = JsonNode.Parse(json) as JsonObject
                   ?? throw new JsonException("the top level is not an object");
            // Reading every entry once surfaces a duplicate key here rather than later.
            _ = root.Count;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            SetAside($"is corrupt ({e.Message})");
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
        {
            // The next save drops the bad entries from the file, so the file as it was is copied aside first.
            var copy = CopyAside(_path);
            if (copy == null) Keep("its bad entries could not be kept aside");
            Log.Error($"PreferenceStore: '{_path}' has {bad.Count} bad {(bad.Count == 1 ? "entry" : "entries")}, dropped: {string.Join(", ", bad)}; the other {values.Count} are kept"
                      + (copy != null ? $", and the file as it was is kept as '{copy}'." : "; the file could not be copied aside, so it is not written over."));
        }
        return values;
    }

    private void Keep(string reason) => _keepFile ??= reason;

    /// <summary>Moves a bad file aside; one that cannot be moved is left alone and never written over.</summary>
    private void SetAside(string problem)
    {
        var aside = KeepAside(_path);
        if (aside != null)
        {
            Log.Error($"PreferenceStore: '{_path}' {problem}; starting with defaults, the file is kept as '{aside}'.");
            return;
        }
        Keep("it could not be moved aside");
        Log.Error($"PreferenceStore: '{_path}' {problem}; starting with defaults. It could not be moved aside, so it is left as it is and not written over.");
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="max"/> (read no further).</summary>
    private static byte[]? ReadAtMost(string path, int max)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.CanSeek && fs.Length > max) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            // The file may grow while it is read.
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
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
    /// <summary>Writes the preferences; false (logged) when they could not be written.</summary>
    public static bool Save() => S.Save();
}
