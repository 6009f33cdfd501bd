using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kickstand;

/// <summary>
/// Small pieces of the libraries the first scene uses, run on worker threads while the main thread
/// checks the driver and opens the window: the JSON the preferences and the notifications file
/// are written and read with. They touch no engine, file or setting; what they leave behind is
/// the runtime's readied code and the serialiser's picture of those types, which the boot thread
/// then finds ready.
/// </summary>
internal static class StartupWarmUp
{
    public static void StartInBackground()
    {
        ThreadPool.QueueUserWorkItem(static warm => Run(warm), (Action)Json, preferLocal: false);
        ThreadPool.QueueUserWorkItem(static warm => Run(warm), (Action)Kickstand.Platform.Notifications.LocalNotifications.WarmUp, preferLocal: false);
    }

    private static void Run(Action warm)
    {
        try
        {
            warm();
        }
        catch (Exception e)
        {
            // Only time is at stake: the real work does the same, and reports what fails there.
            Log.Warning($"Kickstand: a start-up warm-up failed ({e.GetType().Name}: {e.Message}).");
        }
    }

    private static void Json()
    {
        var root = new JsonObject
        {
            ["a"] = new JsonObject { ["int"] = 1 },
            ["b"] = new JsonObject { ["float"] = JsonValue.Create("0.5") },
            ["c"] = new JsonObject { ["string"] = "text" },
        };
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        if (JsonNode.Parse(bytes) is JsonObject back) _ = back["a"]?["int"]?.GetValue<int>();
    }
}
