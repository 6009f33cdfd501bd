namespace Kickstand.Engine.Rig;

/// <summary>
/// Turns a chain of nodes from <see cref="Root"/> down to <see cref="Tip"/>: the root takes the root
/// target's world rotation, the tip the tip target's, and every node between takes the blend at its
/// place along the chain, so a bend spreads over the whole spine.
/// </summary>
public sealed class TwistChainConstraint : RigConstraint
{
    private readonly List<Transform> _chain = new();
    private Transform? _builtRoot, _builtTip;

    public Transform? Root { get; set; }
    public Transform? Tip { get; set; }
    public Transform? RootTarget { get; set; }
    public Transform? TipTarget { get; set; }

    /// <summary>The nodes from root to tip; empty when the tip is not below the root.</summary>
    public IReadOnlyList<Transform> Chain
    {
        get { BuildChain(); return _chain; }
    }

    public override void Solve()
    {
        BuildChain();
        if (_chain.Count == 0 || !RootTarget.IsAlive() || !TipTarget.IsAlive()) return;
        var rootRot = RootTarget.WorldRotation;
        var tipRot = TipTarget.WorldRotation;
        if (Quaternion.Dot(rootRot, tipRot) < 0f) tipRot = Quaternion.Negate(tipRot);
        int n = _chain.Count;
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 1f : i / (float)(n - 1);
            var goal = Quaternion.Slerp(rootRot, tipRot, t);
            var node = _chain[i];
            node.WorldRotation = Blend(node.WorldRotation, goal, Weight);
        }
    }

    private void BuildChain()
    {
        if (_builtRoot == Root && _builtTip == Tip && _chain.TrueForAll(static t => t.IsAlive())) return;
        _builtRoot = Root;
        _builtTip = Tip;
        _chain.Clear();
        if (!Root.IsAlive() || !Tip.IsAlive() || !Tip.IsChildOf(Root)) return;
        for (var t = Tip; t != null; t = t.Parent)
        {
            _chain.Add(t);
            if (t == Root) break;
        }
        _chain.Reverse();
    }
}
