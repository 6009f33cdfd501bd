namespace Kickstand.Platform.Notifications;

/// <summary>Between instants and readings of a local wall clock, across daylight-saving changes.</summary>
public static class WallClock
{
    /// <summary>
    /// The instant at which the clock of <paramref name="zone"/> reads <paramref name="local"/>. A
    /// reading that the clock skips (spring forward) moves on by the skipped gap; one that it shows
    /// twice (fall back) is the first of the two.
    /// </summary>
    public static DateTimeOffset AtLocal(DateTime local, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (zone.IsAmbiguousTime(local))
        {
            // The larger offset is the earlier instant.
            return new DateTimeOffset(local, zone.GetAmbiguousTimeOffsets(local).Max());
        }
        if (zone.IsInvalidTime(local))
        {
            // The offset in force before the gap puts the instant as far past the change as the
            // reading is past the gap's start.
            var before = zone.GetUtcOffset(local.AddHours(-12));
            return new DateTimeOffset(local, before).ToOffset(zone.GetUtcOffset(new DateTimeOffset(local, before)));
        }
        return new DateTimeOffset(local, zone.GetUtcOffset(local));
    }
}
