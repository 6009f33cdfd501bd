namespace Kickstand.Engine.Tweening;

/// <summary>
/// Steps every tween of an engine after Update, in the order they were started. A scene's tweens
/// end with it: when a scene unloads, the tweens (and targeted delayed calls) of the objects it
/// destroyed are dropped at once, so nothing keeps the old scene alive; tweens of kept objects and
/// delayed calls with no target (a payout due after the scene is left) go on.
/// </summary>
public sealed class TweenSystem : IUpdateSystem, ISceneAwareSystem
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _running = new();

    public TweenSystem(GameEngine engine) => _engine = engine;

    /// <summary>After the event system, so a click's tween starts stepping in the same frame.</summary>
    public int Order => 50;

    public static TweenSystem For(GameEngine engine) => engine.GetOrAddSystem(e => new TweenSystem(e));

    /// <summary>Tweens that have not finished.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    public void OnSceneUnloaded()
    {
        foreach (var t in _tweens)
        {
            if (t.Target != null && !t.TargetAlive) t.Kill();
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    public void AfterUpdate()
    {
        if (_tweens.Count == 0) return;
        var time = _engine.Time;
        float real = time.UnscaledDeltaTime;
        float scaled = time.FrameDeltaTime;
        // Tweens started during this step begin next frame.
        _running.Clear();
        _running.AddRange(_tweens);
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            try { t.Advance(t.IgnoreTimeScale ? real : scaled); }
            catch (Exception e)
            {
                t.Kill();
                _engine.ReportException(t.Target as Component, t.GetType().Name, e);
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
        _running.Clear();
    }
}
