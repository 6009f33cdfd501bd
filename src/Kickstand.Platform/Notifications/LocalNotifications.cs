using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kickstand.Engine.Storage;

namespace Kickstand.Platform.Notifications;

/// <summary>
/// Stand-in for the phone's notification permission and local-notification service. The
/// permission, the channels and the pending notifications are kept in <c>notifications.json</c>
/// in the data folder (written atomically after every change) and told in the log. The first
/// call in a process shows, on the desktop's notification service when there is one, a firing
/// that came while the game was closed. Calls answer at once on the calling thread.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notifications.json";

    private sealed class Holder
    {
        public LocalNotifications? Service;
    }

    private static readonly EngineLocal<Holder> PerEngine = new(nameof(LocalNotifications), () => new Holder());

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        // The file is for people to read too: "+01:00" and quotes as they are.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly string _path;
    private readonly IDesktopNotifier? _desktop;
    private readonly bool _permissionGranted;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _scheduled = new();
    private PermissionEntry? _permission;
    private bool _missedShown;

    /// <param name="dataFolder">Folder of <c>notifications.json</c>.</param>
    /// <param name="clock">The local clock and its time zone.</param>
    /// <param name="desktop">Where a missed firing is shown; null shows it in the log only.</param>
    /// <param name="permissionGranted">What the player answers to the permission request.</param>
    public LocalNotifications(string dataFolder, TimeProvider clock, IDesktopNotifier? desktop = null, bool permissionGranted = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(clock);
        _path = Path.Combine(dataFolder, FileName);
        Clock = clock;
        _desktop = desktop;
        _permissionGranted = permissionGranted;
        Load();
    }

    /// <summary>
    /// The service of <paramref name="engine"/>, set up on first use from its data folder and the
    /// <c>"notifications"</c> stand-in settings. It posts to the desktop only where the engine may
    /// launch outside programs (never under the test harness).
    /// </summary>
    public static LocalNotifications For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var holder = PerEngine.For(engine);
        if (holder.Service != null) return holder.Service;
        var settings = NotificationSettings.Read(engine.Options.DataFolder);
        var desktop = engine.Options.LaunchUrls && settings.PostToDesktop ? NotifySend.Find(engine.Options.ProductName) : null;
        return holder.Service = new LocalNotifications(engine.Options.DataFolder, TimeProvider.System, desktop, settings.PermissionGranted);
    }

    /// <summary>Replaces the service of <paramref name="engine"/> (tests bring their own clock and desktop).</summary>
    public static void Use(GameEngine engine, LocalNotifications service)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(service);
        PerEngine.For(engine).Service = service;
    }

    /// <summary>The local clock: <c>Clock.GetLocalNow()</c> and <c>Clock.LocalTimeZone</c>.</summary>
    public TimeProvider Clock { get; }

    public string FilePath => _path;
    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    /// <summary>Whether the notification permission was asked for and granted.</summary>
    public bool? PermissionGranted => _permission?.State switch { "granted" => true, "denied" => false, _ => null };

    /// <summary>Asks for a runtime permission. The answer is not waited for; it is recorded at once.</summary>
    public void RequestPermission(string permission)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        ShowMissedOnce();
        _permission = new PermissionEntry(permission, _permissionGranted ? "granted" : "denied");
        Log.For(nameof(LocalNotifications), $"permission {permission} {_permission.State}.");
        SaveOrLog("recording the permission");
    }

    /// <summary>Registers a channel; registering the same id again replaces it.</summary>
    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.Id);
        ShowMissedOnce();
        int at = _channels.FindIndex(c => c.Id == channel.Id);
        if (at >= 0) _channels[at] = channel;
        else _channels.Add(channel);
        Log.For(nameof(LocalNotifications), $"channel \"{channel.Id}\" (\"{channel.Name}\") registered.");
        SaveOrLog("registering a channel");
    }

    /// <summary>Cancels every notification of the app, pending and shown. Throws <see cref="NotificationServiceException"/> when it cannot be kept.</summary>
    public void CancelAllNotifications()
    {
        ShowMissedOnce();
        int count = _scheduled.Count;
        _scheduled.Clear();
        Save();
        Log.For(nameof(LocalNotifications), $"every notification cancelled ({count} pending).");
    }

    /// <summary>
    /// Sends <paramref name="notification"/> on <paramref name="channelId"/> under
    /// <paramref name="id"/>, replacing a pending one with that id. Throws
    /// <see cref="NotificationServiceException"/> when the channel is not registered, the repeat
    /// interval is not positive, or the schedule cannot be kept.
    /// </summary>
    public void SendNotification(LocalNotification notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ShowMissedOnce();
        if (!_channels.Any(c => c.Id == channelId)) throw new NotificationServiceException($"no channel \"{channelId}\" is registered.");
        if (notification.RepeatInterval is { } every && every <= TimeSpan.Zero)
            throw new NotificationServiceException($"the repeat interval {every} is not positive.");
        // What the next launch would refuse to read back is refused now.
        if (ScheduledNotification.Problem(WholeSeconds(notification.FireTime), notification.RepeatInterval?.TotalHours) is { } problem)
            throw new NotificationServiceException($"the notification cannot be kept: {problem}.");

        var entry = new ScheduledNotification
        {
            Channel = channelId, Id = id, Title = notification.Title, Text = notification.Text,
            FirstFireLocal = WholeSeconds(notification.FireTime), RepeatInterval = notification.RepeatInterval, Zone = Clock.LocalTimeZone,
        };
        int at = _scheduled.FindIndex(s => s.Id == id);
        if (at >= 0) _scheduled[at] = entry;
        else _scheduled.Add(entry);
        Save();
        string repeat = entry.RepeatInterval is { } r ? $", then every {Hours(r)} at the same local time" : ", once";
        Log.For(nameof(LocalNotifications),
            $"notification {id} on \"{channelId}\" scheduled: \"{entry.Title}\" / \"{entry.Text}\", first at {LocalText(entry.FirstFireUtc, entry.Zone)}{repeat}; kept in {_path}.");
    }

    // A zone the file names that this machine does not know keeps the clock's own.
    private TimeZoneInfo FindZone(string? id)
    {
        var own = Clock.LocalTimeZone;
        if (string.IsNullOrEmpty(id) || id == own.Id) return own;
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            return own;
        }
    }

    // A phone shows a reminder whose time came while the game was closed; the stand-in shows it
    // (once, however many repeats it missed) when the game first touches notifications again.
    private void ShowMissedOnce()
    {
        if (_missedShown) return;
        _missedShown = true;
        var now = Clock.GetUtcNow();
        foreach (var entry in _scheduled)
        {
            if (entry.FirstFireUtc > now) continue;
            Log.For(nameof(LocalNotifications), $"notification {entry.Id} came due at {LocalText(entry.FirstFireUtc, entry.Zone)} while the game was closed: \"{entry.Title}\" / \"{entry.Text}\".");
            if (!_permissionGranted) Log.For(nameof(LocalNotifications), "not shown on the desktop: the notification permission is denied.");
            else _desktop?.Post(entry.Title, entry.Text);
        }
    }

    private static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);

    private static string Hours(TimeSpan t) => t.TotalHours.ToString("0.##", CultureInfo.InvariantCulture) + " h";

    private static string LocalText(DateTimeOffset instant, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(instant, zone);
        return local.ToString("yyyy-MM-dd HH:mm zzz", CultureInfo.InvariantCulture) + " (" + instant.UtcDateTime.ToString("HH:mm", CultureInfo.InvariantCulture) + " UTC)";
    }

    // File ----------------------------------------------------------------------------------------

    private sealed record PermissionEntry(string Name, string State);

    private sealed record ReminderEntry(
        string Channel, int Id, string Title, string Text, DateTime FirstFireUtc, DateTime? FirstFireLocal,
        double? RepeatIntervalHours, bool RepeatKeepsLocalTime, string TimeZone);

    /// <summary>
    /// Writes and reads back a file's worth of entries in memory, touching no file: the JSON
    /// reader and writer build their picture of these types on first use, which a launch pays
    /// for on a worker thread while the window opens instead of in the first scene.
    /// </summary>
    public static void WarmUp()
    {
        var model = new FileModel { Permission = new PermissionEntry("permission", "granted") };
        model.Channels.Add(new NotificationChannel { Id = "id", Name = "name", VibrationPattern = [1] });
        model.Scheduled.Add(new ReminderEntry("id", 1, "title", "text", DateTime.UnixEpoch, DateTime.UnixEpoch, 24, true, "UTC"));
        _ = JsonSerializer.Deserialize<FileModel>(JsonSerializer.Serialize(model, Json), Json);
    }

    private sealed class FileModel
    {
        public PermissionEntry? Permission { get; set; }
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<ReminderEntry> Scheduled { get; set; } = new();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        var refused = new List<string>();
        try
        {
            var model = JsonSerializer.Deserialize<FileModel>(File.ReadAllText(_path), Json) ?? throw new JsonException("the file is empty.");
            _permission = model.Permission;
            foreach (var c in model.Channels ?? [])
            {
                if (c is { Id.Length: > 0, Name: not null }) _channels.Add(c);
                else refused.Add("a channel without an id or a name");
            }
            foreach (var r in model.Scheduled ?? [])
            {
                if (Entry(r, out string? problem) is { } entry) _scheduled.Add(entry);
                else refused.Add(problem!);
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or OverflowException or FormatException)
        {
            _permission = null;
            _channels.Clear();
            _scheduled.Clear();
            KeepAsideAndRewrite($"is not a notifications file ({e.Message})", "starting with none");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LocalNotifications: could not read {_path} ({e.Message}); starting with none.");
            return;
        }
        if (refused.Count > 0) KeepAsideAndRewrite("holds what cannot be kept (" + string.Join("; ", refused) + ")", "keeping the rest");
    }

    // One pending notification as the file gives it, or null and why not.
    private ScheduledNotification? Entry(ReminderEntry? r, out string? problem)
    {
        problem = null;
        if (r is null || string.IsNullOrEmpty(r.Channel) || r.Title is null || r.Text is null)
        {
            problem = "a notification without its channel, title or text";
            return null;
        }
        if (ScheduledNotification.Problem(r.FirstFireLocal, r.RepeatIntervalHours) is { } why)
        {
            problem = $"notification {r.Id}: {why}";
            return null;
        }
        return new ScheduledNotification
        {
            Channel = r.Channel, Id = r.Id, Title = r.Title, Text = r.Text,
            // The clock reading is what the firings keep; the UTC time is for people to read.
            FirstFireLocal = DateTime.SpecifyKind(r.FirstFireLocal!.Value, DateTimeKind.Unspecified),
            RepeatInterval = r.RepeatIntervalHours is { } h ? TimeSpan.FromHours(h) : null,
            Zone = FindZone(r.TimeZone),
        };
    }

    // The file as it was is kept for a person to look at; what could be read is written afresh.
    private void KeepAsideAndRewrite(string what, string then)
    {
        var aside = AtomicFile.KeepAside(_path);
        Log.Warning($"LocalNotifications: {_path} {what}; kept aside as {aside ?? "nothing"}, {then}.");
        SaveOrLog("rewriting the notifications file");
    }

    private void Save()
    {
        var model = new FileModel { Permission = _permission, Channels = _channels.ToList() };
        foreach (var s in _scheduled)
        {
            model.Scheduled.Add(new ReminderEntry(
                s.Channel, s.Id, s.Title, s.Text, s.FirstFireUtc.UtcDateTime, s.FirstFireLocal,
                s.RepeatInterval?.TotalHours, s.RepeatInterval != null, s.Zone.Id));
        }
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(model, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NotificationServiceException($"could not write {_path}: {e.Message}", e);
        }
    }

    private void SaveOrLog(string doing)
    {
        try
        {
            Save();
        }
        catch (NotificationServiceException e)
        {
            Log.Warning($"LocalNotifications: {doing}: {e.Message}");
        }
    }
}
