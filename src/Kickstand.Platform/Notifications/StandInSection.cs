using System.Text.Json;

namespace Kickstand.Platform.Notifications;

/// <summary>
/// Reads one section of <c>standins.json</c> in the data folder. Tolerant: a missing file or
/// section is absent, and a malformed file or section is logged and treated as absent.
/// </summary>
internal static class StandInSection
{
    public const string FileName = "standins.json";

    /// <summary>
    /// The object under <paramref name="section"/>, or null. <paramref name="owner"/> names the
    /// service in the log line about a bad file.
    /// </summary>
    public static JsonElement? Read(string? dataFolder, string section, string owner)
    {
        if (dataFolder == null) return null;
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{owner}: {path} does not hold a JSON object; using no \"{section}\" settings.");
                return null;
            }
            if (!doc.RootElement.TryGetProperty(section, out var value)) return null;
            if (value.ValueKind == JsonValueKind.Object) return value.Clone();
            Log.Warning($"{owner}: \"{section}\" in {path} is not an object; using no \"{section}\" settings.");
            return null;
        }
        catch (JsonException e)
        {
            Log.Warning($"{owner}: {path} is not valid JSON ({e.Message}); using no \"{section}\" settings.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{owner}: could not read {path} ({e.Message}); using no \"{section}\" settings.");
            return null;
        }
    }
}
