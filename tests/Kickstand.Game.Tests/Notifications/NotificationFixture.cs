using Kickstand.Engine.Testing;
using Kickstand.Game.Notifications;
using Kickstand.Platform.Notifications;

namespace Kickstand.Game.Tests.Notifications;

/// <summary>A wall clock that moves only when told, in a given time zone.</summary>
internal sealed class TestWallClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    public override TimeZoneInfo LocalTimeZone => zone;
}

/// <summary>The desktop's notification service, recorded.</summary>
internal sealed class RecordingDesktop : IDesktopNotifier
{
    public List<(string Title, string Text)> Posts { get; } = new();

    public bool Post(string title, string text)
    {
        Posts.Add((title, text));
        return true;
    }
}

/// <summary>Launches of the game against one data folder, with a wall clock of its own.</summary>
internal static class NotificationFixture
{
    /// <summary>
    /// UTC+1, with summer time (UTC+2) from the last Sunday of March, 02:00, to the last Sunday of
    /// October, 03:00: in 2027 from 28 March to 31 October.
    /// </summary>
    public static readonly TimeZoneInfo Central = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Central", TimeSpan.FromHours(1), "Test Central", "Test Central", "Test Central Summer",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    /// <summary>The instant at which the Central clock reads <paramref name="local"/>.</summary>
    public static DateTimeOffset At(string local) => WallClock.AtLocal(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), Central);

    /// <summary>The Central clock reading of <paramref name="instant"/>, as "yyyy-MM-dd HH:mm".</summary>
    public static string LocalText(DateTimeOffset instant) =>
        TimeZoneInfo.ConvertTime(instant, Central).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives <paramref name="h"/> a notification service on its data folder (reading what an
    /// earlier launch wrote) with the clock at <paramref name="now"/>.
    /// </summary>
    public static LocalNotifications Service(EngineHarness h, DateTimeOffset now, RecordingDesktop? desktop = null, bool permissionGranted = true)
    {
        var service = new LocalNotifications(h.DataFolder, new TestWallClock(now, Central), desktop, permissionGranted);
        LocalNotifications.Use(h.Engine, service);
        return service;
    }

    /// <summary>A scene with the reminder components (set up by <paramref name="setups"/>), started with one frame.</summary>
    public static List<DailyNotification> Launch(EngineHarness h, params Action<DailyNotification>[] setups)
    {
        var made = new List<DailyNotification>();
        int index = h.Engine.SceneManager.SceneCountInBuildSettings;
        h.Engine.SceneManager.Register("Reminder" + index, e =>
        {
            foreach (var setup in setups) made.Add(new GameObject(e, "DailyNotification").AddComponent(setup));
        });
        h.Engine.SceneManager.LoadImmediately(index);
        h.Frame();
        return made;
    }

    public static Action<DailyNotification> Reminder(int hours = 24, params string[] texts) => n =>
    {
        n.Hours = hours;
        n.MessageTexts = texts.Length > 0 ? texts.ToList() : ["Time for a ride!"];
    };

    /// <summary>What the next launch finds in notifications.json.</summary>
    public static IReadOnlyList<ScheduledNotification> Pending(EngineHarness h) =>
        new LocalNotifications(h.DataFolder, new TestWallClock(DateTimeOffset.MinValue, Central)).Scheduled;

    public static int Count(EngineHarness h, string fragment) => h.Engine.LogLines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
}
