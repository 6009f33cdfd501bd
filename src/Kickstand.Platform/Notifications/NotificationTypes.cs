using System.Globalization;

namespace Kickstand.Platform.Notifications;

/// <summary>A failed call of the local-notification service (nothing to post to, a schedule that cannot be kept).</summary>
public sealed class NotificationServiceException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A notification channel as the phone registers it. Importance is on the phone's 0 to 5 scale,
/// 3 being the default; lock-screen visibility 0 is the phone's "private".
/// </summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public int Importance { get; init; } = 3;
    public string? Group { get; init; }
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public long[]? VibrationPattern { get; init; }
    public int LockScreenVisibility { get; init; }
}

/// <summary>A notification to send: what it says, when it first fires and how often it repeats.</summary>
public sealed record LocalNotification
{
    public required string Title { get; init; }
    public required string Text { get; init; }

    /// <summary>When it first fires, as the local clock will read then (its kind is ignored).</summary>
    public required DateTime FireTime { get; init; }

    /// <summary>Time between firings, kept on the local wall clock; null fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }
}

/// <summary>
/// A notification that is pending, as <c>notifications.json</c> keeps it. Its firings are local
/// clock readings in <see cref="Zone"/>, so a daily 20:00 reminder stays at 20:00 when daylight
/// saving starts or ends. A reading that the clock skips fires as far past the change as it is
/// past the gap's start (02:30 at 03:30); one that it shows twice fires at the first.
/// </summary>
public sealed record ScheduledNotification
{
    public required string Channel { get; init; }
    public required int Id { get; init; }
    public required string Title { get; init; }
    public required string Text { get; init; }

    /// <summary>The local clock reading of the first firing.</summary>
    public required DateTime FirstFireLocal { get; init; }

    /// <summary>Time between firings on the local clock; null fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }

    /// <summary>The time zone whose clock the firings keep.</summary>
    public required TimeZoneInfo Zone { get; init; }

    /// <summary>The earliest and latest first firing kept: every zone's clock can be turned into an instant between them.</summary>
    public static readonly DateTime EarliestFirstFire = new(1970, 1, 1), LatestFirstFire = new(9000, 1, 1);

    /// <summary>The shortest and longest time between firings kept.</summary>
    public static readonly TimeSpan ShortestRepeat = TimeSpan.FromMinutes(1), LongestRepeat = TimeSpan.FromDays(366);

    /// <summary>What is wrong with a first firing and a repeat interval in hours (null: fires once), or null when nothing is.</summary>
    public static string? Problem(DateTime? firstFireLocal, double? repeatIntervalHours)
    {
        if (firstFireLocal is not { } first) return "it has no first firing";
        if (first < EarliestFirstFire || first >= LatestFirstFire)
            return string.Create(CultureInfo.InvariantCulture, $"its first firing {first:yyyy-MM-dd HH:mm} is not between {EarliestFirstFire:yyyy} and {LatestFirstFire:yyyy}");
        // Not a number fails both comparisons.
        if (repeatIntervalHours is { } hours && !(hours >= ShortestRepeat.TotalHours && hours <= LongestRepeat.TotalHours))
            return string.Create(CultureInfo.InvariantCulture, $"its repeat interval of {hours} hours is not between a minute and {LongestRepeat.TotalDays} days");
        return null;
    }

    /// <summary>The first firing.</summary>
    public DateTimeOffset FirstFireUtc => Firing(0);

    /// <summary>Firing number <paramref name="n"/> (0 is the first), in UTC.</summary>
    public DateTimeOffset Firing(long n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        var local = n == 0 || RepeatInterval is not { } every ? FirstFireLocal : FirstFireLocal + every * n;
        return WallClock.AtLocal(local, Zone).ToUniversalTime();
    }
}
