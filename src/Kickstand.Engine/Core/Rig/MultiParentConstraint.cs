namespace Kickstand.Engine.Rig;

/// <summary>
/// Moves a node as if it were the child of several weighted parents at once: its world pose is the
/// weighted blend of each source's pose (with the offset it had to that source when first solved,
/// if <see cref="MaintainOffset"/>).
/// </summary>
public sealed class MultiParentConstraint : RigConstraint
{
    private Vector3[] _posOffsets = [];
    private Quaternion[] _rotOffsets = [];
    private bool _offsetsTaken;

    public Transform? ConstrainedObject { get; set; }

    public List<WeightedTransform> Sources { get; } = new();

    /// <summary>Keep the node's starting offset to each source instead of snapping onto it.</summary>
    public bool MaintainOffset { get; set; }

    /// <summary>Forgets the recorded offsets; the next solve takes them again.</summary>
    public void ResetOffsets() => _offsetsTaken = false;

    public override void Solve()
    {
        var node = ConstrainedObject;
        if (!node.IsAlive() || Sources.Count == 0) return;
        if (!_offsetsTaken || _posOffsets.Length != Sources.Count) TakeOffsets(node);

        float total = 0f;
        Vector3 pos = Vector3.Zero;
        Quaternion rot = default;
        bool first = true;
        for (int i = 0; i < Sources.Count; i++)
        {
            var (src, w) = Sources[i];
            if (!src.IsAlive() || w <= 0f) continue;
            var srcRot = src.WorldRotation;
            var p = src.Position + Vector3.Transform(_posOffsets[i], srcRot);
            var q = Quaternion.Normalize(srcRot * _rotOffsets[i]);
            pos += p * w;
            if (first) { rot = q; first = false; }
            else
            {
                // Keep every quaternion in the first one's hemisphere before accumulating.
                if (Quaternion.Dot(rot, q) < 0f) q = Quaternion.Negate(q);
                rot = Quaternion.Slerp(rot, q, w / (total + w));
            }
            total += w;
        }
        if (total <= 0f) return;
        pos /= total;
        node.Position = Vector3.Lerp(node.Position, pos, Weight);
        node.WorldRotation = Blend(node.WorldRotation, rot, Weight);
    }

    private void TakeOffsets(Transform node)
    {
        _posOffsets = new Vector3[Sources.Count];
        _rotOffsets = new Quaternion[Sources.Count];
        for (int i = 0; i < Sources.Count; i++)
        {
            var src = Sources[i].Transform;
            if (!MaintainOffset || !src.IsAlive())
            {
                _rotOffsets[i] = Quaternion.Identity;
                continue;
            }
            var inv = Quaternion.Inverse(src.WorldRotation);
            _posOffsets[i] = Vector3.Transform(node.Position - src.Position, inv);
            _rotOffsets[i] = Quaternion.Normalize(inv * node.WorldRotation);
        }
        _offsetsTaken = true;
    }
}
