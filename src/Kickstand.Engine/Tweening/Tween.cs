namespace Kickstand.Engine.Tweening;

/// <summary>
/// A running animation. By default it runs in real time (ignoring the time scale, so it plays while
/// the game is paused); <see cref="SetUpdate"/>(false) makes it follow scaled time. A tween whose
/// target is destroyed is killed. Callbacks run inside the engine's guard.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private bool _started;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
    }

    /// <summary>What the tween animates (a component or object), used for liveness and <see cref="Tweens.Kill"/>.</summary>
    public object? Target { get; }

    /// <summary>Seconds from start (after the delay) to end.</summary>
    public float Duration { get; }

    /// <summary>Seconds played so far, delay excluded.</summary>
    public float Elapsed { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool IgnoreTimeScale { get; private set; } = true;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>True: follow real time, ignoring the time scale (the default). False: follow scaled time.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (in the tween's own time) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Runs after each step of the tween.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end (and completes).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Whether the target still exists (tweens without a target always do).</summary>
    internal bool TargetAlive => Target switch
    {
        Component c => c.IsAlive(),
        GameObject g => g.IsAlive(),
        _ => true,
    };

    /// <summary>Advances by <paramref name="dt"/> seconds; false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (!TargetAlive) { IsActive = false; return false; }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return true;
            dt = -Delay;
            Delay = 0f;
        }
        if (!_started)
        {
            _started = true;
            OnStart();
        }
        Elapsed += dt;
        if (Elapsed >= Duration)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration), Elapsed / Duration);
        _onUpdate?.Invoke();
        return true;
    }

    private void Finish()
    {
        if (!_started)
        {
            _started = true;
            OnStart();
        }
        Elapsed = Duration;
        IsActive = false;
        IsComplete = true;
        if (TargetAlive) Apply(1f, 1f);
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    /// <summary>Reads the start value from the target, on the first step (after any delay).</summary>
    protected virtual void OnStart() { }

    /// <summary>Shows the animation at eased progress <paramref name="eased"/> (raw progress <paramref name="linear"/>).</summary>
    protected abstract void Apply(float eased, float linear);
}
