namespace Kickstand.Engine.Rig;

/// <summary>
/// Turns a node (a head) so its aim axis points at the weighted mean of its sources, at most
/// <see cref="Limit"/> degrees away from where it pointed before the solve.
/// </summary>
public sealed class MultiAimConstraint : RigConstraint
{
    public Transform? ConstrainedObject { get; set; }

    public List<WeightedTransform> Sources { get; } = new();

    /// <summary>Local axis of the node that aims, default forward (+z).</summary>
    public Vector3 AimAxis { get; set; } = Vector3.UnitZ;

    /// <summary>Largest turn away from the incoming pose, degrees.</summary>
    public float Limit { get; set; } = 180f;

    public override void Solve()
    {
        var node = ConstrainedObject;
        if (!node.IsAlive()) return;
        float total = 0f;
        var goal = Vector3.Zero;
        foreach (var (src, w) in Sources)
        {
            if (!src.IsAlive() || w <= 0f) continue;
            goal += src.Position * w;
            total += w;
        }
        if (total <= 0f) return;
        goal /= total;
        var aim = node.TransformDirection(Mathf.NormalizeOrZero(AimAxis));
        var want = goal - node.Position;
        if (aim == Vector3.Zero || want.LengthSquared() < 1e-10f) return;
        var delta = Rotation.FromToRotation(aim, want);
        float angle = Rotation.Angle(Quaternion.Identity, delta);
        if (angle > Limit && angle > 0f) delta = Quaternion.Slerp(Quaternion.Identity, delta, Limit / angle);
        node.WorldRotation = Blend(node.WorldRotation, delta * node.WorldRotation, Weight);
    }
}
