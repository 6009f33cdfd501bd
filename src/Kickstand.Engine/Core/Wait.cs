namespace Kickstand.Engine;

/// <summary>Something a timed sequence can yield to wait on.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called once when a sequence yields this instruction; the value is kept by that sequence.</summary>
    // The deadline lives with the sequence, not here, so one cached wait can serve many sequences.
    internal virtual double Begin(GameEngine engine) => 0;

    /// <summary>True when the sequence may go on; <paramref name="until"/> is what Begin gave it.</summary>
    internal abstract bool HasEnded(GameEngine engine, double until);

    internal virtual bool AtEndOfFrame => false;
}

/// <summary>The waits a timed sequence can yield (besides null for "next frame" and another sequence).</summary>
public static class Wait
{
    /// <summary>Waits this many seconds of scaled game time.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitScaled(seconds);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static WaitInstruction Realtime(float seconds) => new WaitRealtime(seconds);

    /// <summary>Resumes at the end of this frame, after LateUpdate and the camera.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitEndOfFrame();

    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(condition, false);

    private sealed class WaitScaled(float seconds) : WaitInstruction
    {
        internal override double Begin(GameEngine engine) => engine.Time.ScaledTimeExact + Scheduler.SafeDelay(seconds, "Wait.Seconds");
        internal override bool HasEnded(GameEngine engine, double until) => engine.Time.ScaledTimeExact >= until - 1e-6;
    }

    private sealed class WaitRealtime(float seconds) : WaitInstruction
    {
        internal override double Begin(GameEngine engine) => engine.Time.RealtimeSinceStartup + Scheduler.SafeDelay(seconds, "Wait.Realtime");
        internal override bool HasEnded(GameEngine engine, double until) => engine.Time.RealtimeSinceStartup >= until - 1e-9;
    }

    private sealed class WaitEndOfFrame : WaitInstruction
    {
        internal override bool HasEnded(GameEngine engine, double until) => true;
        internal override bool AtEndOfFrame => true;
    }

    private sealed class WaitUntil(Func<bool> condition, bool until) : WaitInstruction
    {
        internal override bool HasEnded(GameEngine engine, double _) => condition() == until;
    }
}
