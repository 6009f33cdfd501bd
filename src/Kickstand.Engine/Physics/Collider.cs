namespace Kickstand.Engine.Physics;

/// <summary>
/// A collision shape on a game object. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or a parent; with none it is static. Disabling the collider takes it out of the world.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private Quaternion _localRotation = Quaternion.Identity;
    private float _friction = 0.6f;
    private float _restitution;
    private Transform? _follow;

    /// <summary>A trigger never pushes; it reports bodies that enter it.</summary>
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; Changed(); } }

    /// <summary>Offset of the shape in the object's local frame.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    /// <summary>Rotation of the shape in the object's local frame.</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; Changed(); } }

    public float Friction { get => _friction; set { _friction = value; Changed(); } }

    public float Restitution { get => _restitution; set { _restitution = value; Changed(); } }

    /// <summary>When set, the shape sits at this node (a child of the body's object) every step.</summary>
    public Transform? Follow { get => _follow; set { _follow = value; Changed(); } }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Alive) PhysicsWorld.For(GameObject.Engine).Flush();
            return Registered != null ? Registered.Body.Rigidbody : FindBody();
        }
    }

    internal ColliderState? Registered;

    /// <summary>A switched-off static collider's body, kept out of the world's shapes to come back without being built again.</summary>
    internal ColliderState? Parked;

    /// <summary>Set when the collider changed while parked: its parked shape no longer fits.</summary>
    internal bool ParkedStale;

    internal Rigidbody? FindBody()
    {
        if (!Alive) return null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.Destroyed) return rb;
        }
        return null;
    }

    /// <summary>The shape changed: rebuild it (deferred when inside a step).</summary>
    protected void Changed()
    {
        if (Registered != null) Registered.World.RequestRebuild(this);
        else if (Parked != null)
        {
            ParkedStale = true;
            Parked.World.RequestRebuild(this);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.Engine).AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.For(GameObject.Engine).RemoveCollider(this);

    internal abstract ShapeDescription Describe();
}

/// <summary>An axis-aligned box (in the collider's frame) of the given full size.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    internal override ShapeDescription Describe() => ShapeDescription.Box(_size);
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    internal override ShapeDescription Describe() => ShapeDescription.Sphere(_radius);
}

/// <summary>A capsule; <see cref="Height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    public float Height { get => _height; set { _height = value; Changed(); } }

    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override ShapeDescription Describe() => ShapeDescription.Capsule(_radius, _height, _direction);
}

/// <summary>The convex hull of a point cloud, in the collider's frame.</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public Vector3[] Points { get => _points; set { _points = value ?? Array.Empty<Vector3>(); Changed(); } }

    internal override ShapeDescription Describe() => ShapeDescription.Hull(_points);
}

/// <summary>A triangle mesh; static only (on an object without a body).</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); } }

    public int[] Triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Changed(); } }

    internal override ShapeDescription Describe() => ShapeDescription.Mesh(_vertices, _triangles);
}
