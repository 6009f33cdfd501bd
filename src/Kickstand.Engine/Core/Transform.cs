/*
 * Keeps a node's pose in a parent-child tree by storing local values and working out world values
 * on demand. Setters write the local fields and call MarkDirty, which flags the node and its
 * subtree; world getters call Refresh, which recomputes from the nearest clean ancestor down.
 * World setters first convert the value into the parent's space. Code that writes a local field
 * directly must call MarkDirty afterwards, or the getters go on returning the old world pose.
 */
namespace Kickstand.Engine;

/// <summary>
/// Position, rotation and scale of a game object in a parent-child tree. Local values are stored;
/// world values are derived and cached until the node or an ancestor moves.
/// </summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped whenever this node's world pose may have changed (for caches elsewhere).</summary>
    public int Version { get; private set; }

    internal Transform(GameObject owner) { AttachTo(owner); }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// The live list, not a copy: re-parenting a child inside a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            // Under an unrotated parent at x = 10 with scale 2, world x = 14 is stored as (14 -
            // 10) / 2 = 2, and Refresh gives 2 * 2 + 10 = 14 back.
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion WorldRotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World is parent * local, so the parent's inverse goes on the left to get local back.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.WorldRotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World scale, as the product of the scales up the tree (no shear).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        WorldRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    /// <summary>A local vector scaled and rotated into world space, without the translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * LossyScale, WorldRotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order: translation, then rotation, then scale. An axis with
    /// zero world scale gives 0 instead of infinity or NaN.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(v.X, _worldScale.X), SafeDiv(v.Y, _worldScale.Y), SafeDiv(v.Z, _worldScale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(WorldRotation));

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Turns by Euler degrees, about local axes (default) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotation.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first: q on the left turns about world
        // axes, q on the right about the node's own.
        if (worldSpace) WorldRotation = q * WorldRotation;
        else LocalRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        if (worldSpace) WorldRotation = q * WorldRotation;
        else LocalRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        WorldRotation = Rotation.LookRotation(dir, worldUp);
    }

    /// <summary>Re-parents this node. With <paramref name="keepWorld"/> the world pose stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // Starts at the new parent itself, so a node cannot become its own parent either. A loop
        // would keep Root and Refresh from ending; the check throws before anything has changed.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        }

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorld)
        {
            // Read before relinking, because these getters go through _parent.
            pos = Position;
            rot = WorldRotation;
            scale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (keepWorld)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3; on an axis where the
            // parent's scale is 0 it becomes 0, and the old world scale is not kept.
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.WorldRotation) * rot);
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
        }
        // Needed with or without keepWorld: the fields were written directly, and a new parent
        // changes what the cached values derive from.
        MarkDirty();
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Direct child with this name, or a path "a/b/c" of child names.</summary>
    public Transform? Find(string path)
    {
        // For 'a/b' the first pass matches a and leaves b, and the second returns b. The match is
        // exact and takes the first child of that name without trying a later namesake; an empty
        // path finds only a child with an empty name.
        var t = this;
        // Walked segment by segment without splitting: lookups made every frame allocate nothing.
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>First node with this name anywhere below this one (depth first).</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child wins over a direct second child.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>
    /// Unlike SetParent, marks nothing dirty and does not notify the GameObject. It shortens the
    /// parent's child list, so a caller walking that list must allow for it.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Moving a clean node twice without a read in between raises its own Version by 2 but a
    /// child's by 1, because the second call returns early.
    /// </summary>
    private void MarkDirty()
    {
        if (_worldDirty)
        {
            // Already dirty: every descendant is too, since a child only refreshes through its parent.
            Version++;
            return;
        }
        _worldDirty = true;
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // Brings the parent's fields up to date first, since they are read directly below; the
            // recursion ends at the first clean ancestor or at the root.
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            _worldPosition = Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation) + _parent._worldPosition;
        }
        // Row-vector order: scale, then rotate, then translate. Built from the world values
        // instead of the parent's matrix, so it carries no shear.
        _localToWorld = Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) *
                        Matrix4x4.CreateTranslation(_worldPosition);
        _worldDirty = false;
    }
}
