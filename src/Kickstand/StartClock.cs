using System.Diagnostics;

namespace Kickstand;

/// <summary>Time since this process started, as the system counts it (so the runtime's own start is included).</summary>
internal static class StartClock
{
    private static readonly DateTime StartedAt = Process.GetCurrentProcess().StartTime;

    /// <summary>Seconds from the process's start to now.</summary>
    public static double Seconds => (DateTime.Now - StartedAt).TotalSeconds;

    /// <summary>Reads the start time now, so a later first reading does not pay for the look-up.</summary>
    public static void Touch() => _ = StartedAt;
}
