namespace Kickstand.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and its children) under physics. The body is in the
/// world while the object is active; after each step the object's transform follows it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3 _inertiaScale = Vector3.One;
    private bool _detectCollisions = true;

    internal BodyState? State;

    // Pose and velocity kept while the body is out of the world, so it comes back where it was.
    internal Vector3 StoredVelocity;
    internal Vector3 StoredAngularVelocity;

    // Accelerations queued for the next step, summed here and applied just before it.
    internal Vector3 QueuedLinear;
    internal Vector3 QueuedAngular;
    internal bool HasQueued;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody mass {value} is not a positive number; 1 kg is used.");
                value = 1f;
            }
            _mass = value;
            State?.World.OnBodyMassChanged(this);
        }
    }

    public bool UseGravity { get => _useGravity; set { _useGravity = value; State?.World.OnBodySettingsChanged(this); } }

    /// <summary>
    /// A kinematic body is moved only by <see cref="MovePosition"/> / <see cref="MoveRotation"/> (or
    /// its transform) and pushes dynamic bodies; it passes through static colliders (their triggers
    /// still report it).
    /// </summary>
    public bool IsKinematic { get => _isKinematic; set { _isKinematic = value; State?.World.OnBodySettingsChanged(this); } }

    /// <summary>Locks every rotation of the body.</summary>
    public bool FreezeRotation { get => _freezeRotation; set { _freezeRotation = value; State?.World.OnBodySettingsChanged(this); } }

    /// <summary>Fraction of linear velocity lost per second.</summary>
    public float LinearDamping { get => _linearDamping; set { _linearDamping = Math.Max(0f, value); State?.World.OnBodySettingsChanged(this); } }

    /// <summary>Fraction of angular velocity lost per second.</summary>
    public float AngularDamping { get => _angularDamping; set { _angularDamping = Math.Max(0f, value); State?.World.OnBodySettingsChanged(this); } }

    /// <summary>Centre of mass in the object's local frame; by default the centre of the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : State?.World.ComputedCenterOfMass(this) ?? Vector3.Zero;
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            State?.World.OnBodyMassChanged(this);
        }
    }

    internal bool CenterOfMassSet => _centerOfMassSet;

    internal Vector3 CenterOfMassLocal => _centerOfMass;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => State != null ? State.World.GetWorldCenterOfMass(State) : Transform.TransformPoint(CenterOfMass);

    /// <summary>Scales the inertia the colliders give (per local axis); 1 leaves it as is.</summary>
    public Vector3 InertiaScale { get => _inertiaScale; set { _inertiaScale = value; State?.World.OnBodyMassChanged(this); } }

    /// <summary>When false, the body's colliders touch nothing (ray casts still see them).</summary>
    public bool DetectCollisions { get => _detectCollisions; set { _detectCollisions = value; State?.World.OnBodySettingsChanged(this); } }

    public Vector3 Velocity
    {
        get => State != null ? State.World.GetVelocity(State) : StoredVelocity;
        set
        {
            if (State != null) State.World.SetVelocity(State, value);
            else StoredVelocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => State != null ? State.World.GetAngularVelocity(State) : StoredAngularVelocity;
        set
        {
            if (State != null) State.World.SetAngularVelocity(State, value);
            else StoredAngularVelocity = value;
        }
    }

    /// <summary>Position of the body's object (simulated, not interpolated).</summary>
    public Vector3 Position => State != null ? State.World.GetPosition(State) : Transform.Position;

    public Quaternion Rotation => State != null ? State.World.GetRotation(State) : Transform.WorldRotation;

    /// <summary>Teleports a dynamic body; a kinematic body travels there during the next step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (State != null) State.World.MovePosition(State, position);
        else Transform.Position = position;
    }

    /// <summary>Turns a dynamic body at once; a kinematic body turns there during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (State != null) State.World.MoveRotation(State, rotation);
        else Transform.WorldRotation = rotation;
    }

    /// <summary>Queues an acceleration for the next step (v += a·h just before it).</summary>
    public void AddAcceleration(Vector3 acceleration)
    {
        if (!IsFinite(acceleration)) return;
        QueuedLinear += acceleration;
        HasQueued = true;
    }

    /// <summary>Queues an acceleration applied at a world point: it also turns the body as a force m·a there would.</summary>
    public void AddAccelerationAtPoint(Vector3 acceleration, Vector3 worldPoint)
    {
        if (!IsFinite(acceleration) || !IsFinite(worldPoint)) return;
        QueuedLinear += acceleration;
        Vector3 arm = worldPoint - WorldCenterOfMass;
        // Torque of the force m·a; the world turns it into an angular velocity change with the inertia.
        QueuedAngular += Vector3.Cross(arm, acceleration * _mass);
        HasQueued = true;
    }

    /// <summary>Queues a force for the next step (acts in that step).</summary>
    public void AddForce(Vector3 force) => AddAcceleration(force / _mass);

    public void AddForceAtPoint(Vector3 force, Vector3 worldPoint) => AddAccelerationAtPoint(force / _mass, worldPoint);

    /// <summary>Velocity of a world point fixed to the body: v + ω × (p − centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        Vector3 com = WorldCenterOfMass;
        return Velocity + Vector3.Cross(AngularVelocity, worldPoint - com);
    }

    internal void ClearQueued()
    {
        QueuedLinear = Vector3.Zero;
        QueuedAngular = Vector3.Zero;
        HasQueued = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.Engine).AddBody(this);

    protected internal override void OnDisable() => PhysicsWorld.For(GameObject.Engine).RemoveBody(this);
}
