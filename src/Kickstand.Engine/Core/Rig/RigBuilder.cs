namespace Kickstand.Engine.Rig;

/// <summary>
/// A rig on a skeleton: an ordered list of constraints solved every frame after LateUpdate (before
/// the camera). When it has an animator, the skeleton is put back in its rest pose first.
/// </summary>
public sealed class RigBuilder : Behaviour
{
    private float _weight = 1f;

    /// <summary>The constraints, solved in this order.</summary>
    public List<RigConstraint> Constraints { get; } = new();

    /// <summary>The skeleton whose rest pose each solve starts from; optional.</summary>
    public HumanoidAnimator? Animator { get; set; }

    /// <summary>Scales every constraint's weight, 0 to 1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Mathf.Clamp01(value);
    }

    protected internal override void OnEnable() => RigSystem.For(GameObject.Engine).Add(this);

    protected internal override void OnDisable() => RigSystem.For(GameObject.Engine).Remove(this);

    /// <summary>Solves the rig once (the rig system calls this every frame).</summary>
    public void Evaluate()
    {
        if (Animator.IsAlive()) Animator.RestorePose();
        if (_weight <= 0f) return;
        for (int i = 0; i < Constraints.Count; i++)
        {
            var c = Constraints[i];
            if (!c.IsAlive() || !c.IsActiveAndEnabled || c.Weight <= 0f) continue;
            float w = c.Weight;
            c.Weight = w * _weight;
            try { c.Solve(); }
            finally { c.Weight = w; }
        }
    }
}

/// <summary>Solves every enabled rig of one engine after LateUpdate (order 100: before the camera rig).</summary>
public sealed class RigSystem : ILateSystem
{
    private readonly List<RigBuilder> _rigs = new();
    private readonly List<RigBuilder> _snapshot = new();

    private RigSystem() { }

    public int Order => 100;

    public static RigSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem(static _ => new RigSystem());
    }

    public int RigCount => _rigs.Count;

    internal void Add(RigBuilder rig)
    {
        if (!_rigs.Contains(rig)) _rigs.Add(rig);
    }

    internal void Remove(RigBuilder rig) => _rigs.Remove(rig);

    public void AfterLateUpdate()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_rigs);
        foreach (var rig in _snapshot)
        {
            if (!rig.IsAlive() || !rig.IsActiveAndEnabled) continue;
            try { rig.Evaluate(); }
            catch (Exception e) { Log.Exception(e, $"RigBuilder.Evaluate on '{rig.GameObject.Name}'"); rig.GameObject.Engine.RecordError(e); }
        }
    }
}
