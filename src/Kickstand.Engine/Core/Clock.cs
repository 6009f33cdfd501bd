using System.Diagnostics;

namespace Kickstand.Engine;

/// <summary>The source of real time for the engine: seconds since an arbitrary start.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Real time from the system's monotonic timer.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told; tests drive frames with it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
