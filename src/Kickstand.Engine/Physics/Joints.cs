namespace Kickstand.Engine.Physics;

/// <summary>
/// A joint between this object's body and <see cref="ConnectedBody"/> (or the world when null).
/// Bodies joined by a joint never collide with each other.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;

    public Rigidbody? ConnectedBody { get => _connectedBody; set { _connectedBody = value; Changed(); } }

    /// <summary>The joint's pivot in this object's local frame.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Changed(); } }

    internal JointState? State;

    protected void Changed()
    {
        if (State != null) State.World.RequestJointRebuild(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.Engine).AddJoint(this);

    protected internal override void OnDisable() => PhysicsWorld.For(GameObject.Engine).RemoveJoint(this);
}

/// <summary>A ball socket with a swing cone and twist limits about <see cref="TwistAxis"/> (ragdoll limbs).</summary>
public sealed class CharacterJoint : Joint
{
    private float _swingLimit = 45f;
    private float _twistMin = -30f;
    private float _twistMax = 30f;
    private Vector3 _twistAxis = Vector3.UnitY;

    /// <summary>Half angle of the swing cone, degrees.</summary>
    public float SwingLimit { get => _swingLimit; set { _swingLimit = value; Changed(); } }

    public float TwistMin { get => _twistMin; set { _twistMin = value; Changed(); } }

    public float TwistMax { get => _twistMax; set { _twistMax = value; Changed(); } }

    /// <summary>Twist axis in this object's local frame.</summary>
    public Vector3 TwistAxis { get => _twistAxis; set { _twistAxis = value; Changed(); } }
}

/// <summary>A hinge about <see cref="Axis"/> with angle limits (knees, elbows).</summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private float _minAngle = -90f;
    private float _maxAngle = 90f;

    /// <summary>Hinge axis in this object's local frame.</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Changed(); } }

    public float MinAngle { get => _minAngle; set { _minAngle = value; Changed(); } }

    public float MaxAngle { get => _maxAngle; set { _maxAngle = value; Changed(); } }
}
