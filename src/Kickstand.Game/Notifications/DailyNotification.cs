using Kickstand.Platform.Notifications;

namespace Kickstand.Game.Notifications;

/// <summary>
/// Re-arms the one repeating reminder, once per running game: asks for the notification
/// permission, registers the channel, cancels every notification of the game and schedules a
/// reminder <see cref="Hours"/> hours from now on the local clock, repeating every
/// <see cref="Hours"/> hours at the same local time. Its title is the product name and its text a
/// random entry of <see cref="MessageTexts"/>.
/// </summary>
public sealed class DailyNotification : Behaviour
{
    public const string NotificationPermission = "android.permission.POST_NOTIFICATIONS";
    public const string ChannelDescription = "Generic notifications";

    private static readonly EngineLocal<bool> OnceDone = new(nameof(DailyNotification), false);

    /// <summary>The reminder has been re-armed in this running game.</summary>
    public static bool isOnceDone { get => OnceDone.Value; set => OnceDone.Value = value; }

    public string channelID = "DailyNotification";
    public string channelName = "DailyNotificationCH";
    public int NotificationID = 1234;

    /// <summary>Hours from the launch to the first reminder, and between reminders; 1 or more.</summary>
    public int Hours;

    /// <summary>The reminder texts; blank entries are never sent.</summary>
    public List<string> MessageTexts = new();

    private static LocalNotifications Service => LocalNotifications.For(GameEngine.Current);

    protected override void Start()
    {
        if (isOnceDone) return;
        var service = Service;
        // Not waited for: the player's answer changes nothing here.
        service.RequestPermission(NotificationPermission);
        service.RegisterNotificationChannel(new NotificationChannel
        {
            Id = channelID,
            Name = channelName,
            Description = ChannelDescription,
            Importance = 3,
            LockScreenVisibility = 0,
        });
        try
        {
            service.CancelAllNotifications();
            DebugLog("Notification: Daily Notification Canceled.");
        }
        catch (NotificationServiceException e)
        {
            DebugLog("Notification: Exception in Scheduling..." + e);
        }
        ScheduleCustom();
        isOnceDone = true;
    }

    /// <summary>Builds the reminder and sends it; a reminder that cannot be built is logged and not sent.</summary>
    public void ScheduleCustom()
    {
        // A reminder at or before now that repeats every 0 hours would fire at once for ever.
        if (Hours <= 0)
        {
            DebugLog($"Notification: Nothing scheduled: Hours is {Hours}; the reminder needs 1 hour or more to its first firing and between firings.");
            return;
        }
        if (!HasText())
        {
            DebugLog("Notification: Nothing scheduled: MessageTexts holds no reminder text.");
            return;
        }

        LocalNotification reminder;
        try
        {
            reminder = new LocalNotification
            {
                Title = Application.ProductName,
                Text = GetRandomMessage(),
                // Hours on the local clock: 20:00 stays 20:00 across a daylight-saving change.
                FireTime = Service.Clock.GetLocalNow().DateTime.AddHours(Hours),
                RepeatInterval = TimeSpan.FromHours(Hours),
            };
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // A fire time past the calendar's end, for one.
            DebugLog("Notification: Exception in Creating..." + e);
            return;
        }

        try
        {
            Service.SendNotification(reminder, channelID, NotificationID);
            DebugLog("Notification: Scheduled Success.");
        }
        catch (NotificationServiceException e)
        {
            DebugLog("Notification: Exception in Creating..." + e);
        }
    }

    /// <summary>One of the non-blank entries of <see cref="MessageTexts"/>, each equally likely.</summary>
    /// <exception cref="InvalidOperationException">There is no non-blank entry.</exception>
    public string GetRandomMessage()
    {
        var texts = (MessageTexts ?? []).Where(t => !string.IsNullOrWhiteSpace(t)).ToList();
        if (texts.Count == 0) throw new InvalidOperationException("MessageTexts holds no reminder text.");
        return texts[Random.Range(0, texts.Count)];
    }

    /// <summary>Writes "DailyNotification: " and <paramref name="text"/> to the log.</summary>
    public static void DebugLog(string text) => Log.For(nameof(DailyNotification), text);

    private bool HasText() => MessageTexts != null && MessageTexts.Any(t => !string.IsNullOrWhiteSpace(t));
}
