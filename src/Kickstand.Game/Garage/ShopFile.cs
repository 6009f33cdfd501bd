using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kickstand.Game.Garage;

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(ShopData))]
internal sealed partial class ShopJsonContext : JsonSerializerContext;

/// <summary>The text of "ShopData.json", a thrown read error when a file is damaged, and what survives of it.</summary>
public sealed class ShopFileException(string message, ShopData salvaged) : Exception(message)
{
    /// <summary>The built-in table with every value that could be read from the damaged text laid over it.</summary>
    public ShopData Salvaged { get; } = salvaged;
}

/// <summary>
/// Writes the garage table as one line of JSON and reads it back. Reading is forgiving: a member the
/// file lacks keeps the built-in value, a bike the file lacks comes from the built-in table, and a
/// bike the built-in table lacks is kept. Damage (broken or cut-off text, a member of the wrong type)
/// throws a <see cref="ShopFileException"/> that carries whatever could be read.
/// </summary>
public static class ShopFile
{
    public const string FileName = "ShopData.json";

    /// <summary>Larger files are refused as bad: a bike takes some 300 bytes, so this holds thousands.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The text of the file at <paramref name="path"/>, or null when it holds more than <see cref="MaxFileBytes"/> (read no further).</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string? ReadText(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.CanSeek && fs.Length > MaxFileBytes) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            // The file may grow while it is read.
            if (buffer.Length + n > MaxFileBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return new UTF8Encoding(false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length).TrimStart('\uFEFF');
    }

    /// <summary>How the log names a save of <paramref name="text"/> instead of printing it: its file, bikes, unlocks and size.</summary>
    public static string Describe(ShopData data, int bytes) =>
        $"{FileName} ({data.shopItems.Length} bikes, {data.shopItems.Count(i => i.isUnlocked)} unlocked, {bytes} bytes)";

    /// <summary>The table as one line: {"shopItems":[{"isUnlocked":...,"starRating":...},...]}.</summary>
    public static string Write(ShopData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return JsonSerializer.Serialize(data, ShopJsonContext.Default.ShopData);
    }

    /// <summary>Reads <paramref name="text"/> over <paramref name="builtIn"/> (left unchanged).</summary>
    /// <exception cref="ShopFileException">The text is damaged; <see cref="ShopFileException.Salvaged"/> holds what was read.</exception>
    public static ShopData Read(string text, ShopData builtIn)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(builtIn);
        var items = new List<ShopItem>();
        var problems = new List<string>();
        try
        {
            ReadRoot(Encoding.UTF8.GetBytes(text), builtIn, items, problems);
        }
        catch (JsonException e)
        {
            problems.Add($"the text breaks off or is not JSON ({e.Message})");
        }

        for (int i = items.Count; i < builtIn.shopItems.Length; i++) items.Add(builtIn.shopItems[i].Copy());
        var table = new ShopData { shopItems = items.ToArray() };
        if (problems.Count > 0) throw new ShopFileException(string.Join("; ", problems), table);
        return table;
    }

    private static void ReadRoot(byte[] utf8, ShopData builtIn, List<ShopItem> items, List<string> problems)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            problems.Add("the top level is not an object");
            return;
        }
        bool sawItems = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isItems = reader.ValueTextEquals("shopItems"u8);
            reader.Read();
            if (!isItems)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                problems.Add("\"shopItems\" is not an array");
                reader.Skip();
                continue;
            }
            sawItems = true;
            ReadItems(ref reader, builtIn, items, problems);
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the top level does not close");
        if (!sawItems && problems.Count == 0) problems.Add("there is no \"shopItems\" array");
    }

    private static void ReadItems(ref Utf8JsonReader reader, ShopData builtIn, List<ShopItem> items, List<string> problems)
    {
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int index = items.Count;
            var item = index < builtIn.shopItems.Length ? builtIn.shopItems[index].Copy() : new ShopItem();
            items.Add(item);
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"bike {index} is not an object");
                reader.Skip();
                continue;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                if (!ReadMember(ref reader, item, name)) problems.Add($"bike {index}: \"{name}\" has a value of the wrong type");
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException($"bike {index} does not close");
        }
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("\"shopItems\" does not close");
    }

    // One member; false when its value has the wrong type (the built-in value stays). Unknown members are skipped.
    private static bool ReadMember(ref Utf8JsonReader r, ShopItem item, string name)
    {
        switch (name)
        {
            case "isUnlocked": return Bool(ref r, ref item.isUnlocked);
            case "unlockCost": return Cost(ref r, ref item.unlockCost);
            case "handling": return Stat(ref r, ref item.handling);
            case "brake": return Stat(ref r, ref item.brake);
            case "speed": return Stat(ref r, ref item.speed);
            case "acceleration": return Stat(ref r, ref item.acceleration);
            case "bikeName": return Str(ref r, ref item.bikeName);
            case "bikeCategoryName": return Str(ref r, ref item.bikeCategoryName);
            case "bikeCategoryKey": return Str(ref r, ref item.bikeCategoryKey);
            case "Displacement": return Str(ref r, ref item.Displacement);
            case "weight": return Str(ref r, ref item.weight);
            case "Power": return Str(ref r, ref item.Power);
            case "Engine": return Str(ref r, ref item.Engine);
            case "starRating": return Int(ref r, ref item.starRating);
            default:
                r.Skip();
                return true;
        }
    }

    private static bool Bool(ref Utf8JsonReader r, ref bool field)
    {
        if (r.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return Wrong(ref r);
        field = r.GetBoolean();
        return true;
    }

    private static bool Int(ref Utf8JsonReader r, ref int field)
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v)) return Wrong(ref r);
        field = v;
        return true;
    }

    // A price below zero would pay the player for an unlock.
    private static bool Cost(ref Utf8JsonReader r, ref int field)
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v) || v < 0) return Wrong(ref r);
        field = v;
        return true;
    }

    private static bool Stat(ref Utf8JsonReader r, ref float field)
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetSingle(out float v) || !float.IsFinite(v)) return Wrong(ref r);
        field = v;
        return true;
    }

    private static bool Str(ref Utf8JsonReader r, ref string field)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            field = "";
            return true;
        }
        if (r.TokenType != JsonTokenType.String) return Wrong(ref r);
        field = r.GetString()!;
        return true;
    }

    private static bool Wrong(ref Utf8JsonReader r)
    {
        r.Skip();
        return false;
    }
}
