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

    /// <summary>When it first fires.</summary>
    public required DateTimeOffset FireTime { get; init; }

    /// <summary>Time between firings, kept on the local wall clock; null fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }
}

/// <summary>A notification that is pending, as <c>notifications.json</c> keeps it.</summary>
public sealed record ScheduledNotification
{
    public required string Channel { get; init; }
    public required int Id { get; init; }
    public required string Title { get; init; }
    public required string Text { get; init; }

    /// <summary>The first firing, in UTC.</summary>
    public required DateTimeOffset FirstFireUtc { get; init; }

    /// <summary>Time between firings on the local clock of <see cref="TimeZone"/>; null fires once.</summary>
    public TimeSpan? RepeatInterval { get; init; }

    /// <summary>The time zone whose wall clock the repeats keep (its id).</summary>
    public required string TimeZone { get; init; }

    /// <summary>The last firing already shown on the desktop, so a firing is shown once.</summary>
    public DateTimeOffset? LastShownUtc { get; init; }

    /// <summary>
    /// Firing number <paramref name="n"/> (0 is the first). Repeats keep the first firing's local
    /// clock reading in <paramref name="zone"/>, so a daily 20:00 reminder stays at 20:00 when
    /// daylight saving starts or ends.
    /// </summary>
    public DateTimeOffset Firing(long n, TimeZoneInfo zone)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        if (n == 0 || RepeatInterval is not { } every) return FirstFireUtc;
        return WallClock.AddHours(FirstFireUtc, every.TotalHours * n, zone).ToUniversalTime();
    }

    /// <summary>The latest firing at or before <paramref name="now"/>, or null when none has come yet.</summary>
    public DateTimeOffset? LatestFiringBy(DateTimeOffset now, TimeZoneInfo zone)
    {
        if (now < FirstFireUtc) return null;
        if (RepeatInterval is not { } every || every <= TimeSpan.Zero) return FirstFireUtc;
        // Wall-clock steps differ from real ones by at most a daylight-saving shift: estimate, then settle.
        long n = (long)Math.Floor((now - FirstFireUtc) / every);
        while (n > 0 && Firing(n, zone) > now) n--;
        while (Firing(n + 1, zone) <= now) n++;
        return Firing(n, zone);
    }
}
