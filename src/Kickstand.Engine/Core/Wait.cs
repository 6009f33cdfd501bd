namespace Kickstand.Engine;

/// <summary>Something a timed sequence can yield to wait on.</summary>
public abstract class WaitInstruction
{
    /// <summary>Called once when the sequence yields this instruction.</summary>
    internal virtual void Begin(GameEngine engine) { }

    /// <summary>True when the sequence may go on.</summary>
    internal abstract bool HasEnded(GameEngine engine);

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
        private double _until;
        internal override void Begin(GameEngine engine) => _until = engine.Time.ScaledTime + seconds;
        internal override bool HasEnded(GameEngine engine) => engine.Time.ScaledTime >= _until - 1e-6;
    }

    private sealed class WaitRealtime(float seconds) : WaitInstruction
    {
        private double _until;
        internal override void Begin(GameEngine engine) => _until = engine.Time.RealtimeSinceStartup + seconds;
        internal override bool HasEnded(GameEngine engine) => engine.Time.RealtimeSinceStartup >= _until - 1e-9;
    }

    private sealed class WaitEndOfFrame : WaitInstruction
    {
        internal override bool HasEnded(GameEngine engine) => true;
        internal override bool AtEndOfFrame => true;
    }

    private sealed class WaitUntil(Func<bool> condition, bool until) : WaitInstruction
    {
        internal override bool HasEnded(GameEngine engine) => condition() == until;
    }
}
