using System.Text.Json;

namespace Kickstand.Platform.Notifications;

/// <summary>
/// How the notification stand-in behaves, from <c>"notifications"</c> in <c>standins.json</c>:
/// <c>{"notifications": {"permission": "denied", "postToDesktop": false}}</c>. By default the
/// permission is granted (a desktop asks nothing) and missed reminders go to the desktop.
/// </summary>
public sealed record NotificationSettings
{
    public const string Section = "notifications";

    public bool PermissionGranted { get; init; } = true;
    public bool PostToDesktop { get; init; } = true;

    /// <summary>The settings of the data folder; a bad value is logged and keeps its default.</summary>
    public static NotificationSettings Read(string? dataFolder)
    {
        var settings = new NotificationSettings();
        if (StandInSection.Read(dataFolder, Section, nameof(LocalNotifications)) is not { } section) return settings;

        if (section.TryGetProperty("permission", out var permission))
        {
            switch (permission.ValueKind == JsonValueKind.String ? permission.GetString() : null)
            {
                case "granted": break;
                case "denied": settings = settings with { PermissionGranted = false }; break;
                default:
                    Log.Warning("LocalNotifications: notifications.permission in standins.json is not \"granted\" or \"denied\"; it is granted.");
                    break;
            }
        }
        if (section.TryGetProperty("postToDesktop", out var desktop))
        {
            if (desktop.ValueKind is JsonValueKind.True or JsonValueKind.False) settings = settings with { PostToDesktop = desktop.GetBoolean() };
            else Log.Warning("LocalNotifications: notifications.postToDesktop in standins.json is not true or false; it is true.");
        }
        return settings;
    }
}
