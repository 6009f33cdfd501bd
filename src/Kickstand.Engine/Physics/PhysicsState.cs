using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Kickstand.Engine.Physics;

/// <summary>One body in the world: a <see cref="Rigidbody"/>, or a static collider on its own.</summary>
internal sealed class BodyState
{
    public required PhysicsWorld World { get; init; }
    public required RigidBody Body { get; init; }

    /// <summary>Null for a static collider's body.</summary>
    public Rigidbody? Rigidbody { get; init; }

    /// <summary>The object whose pose the body carries (the rigidbody's or the static collider's).</summary>
    public required Transform Transform { get; init; }

    public readonly List<ColliderState> Colliders = new();

    /// <summary>Centre of mass from the object's origin, in the object's rotation frame (world units).</summary>
    public Vector3 ComFrame;

    /// <summary>Transform version after the layer last wrote or read it; a difference means someone moved it.</summary>
    public int Version;

    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;

    // Velocities at the start of the step, for the relative velocity of contacts.
    public Vector3 PreVelocity, PreAngular;

    public bool MassDirty;
    public bool HasMoveTarget, HasRotateTarget;
    public Vector3 MoveTarget;
    public Quaternion RotateTarget = Quaternion.Identity;
    public int Depth;
    public bool Removed;

    public bool IsStatic => Rigidbody == null;
}

/// <summary>A collider's shapes in the world and the body they sit on.</summary>
internal sealed class ColliderState
{
    public required PhysicsWorld World { get; init; }
    public required Collider Collider { get; init; }
    public required BodyState Body { get; init; }

    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The placed shape on a moving body (its translation is relative to the centre of mass).</summary>
    public TransformedShape? Placed;

    /// <summary>Shape pose relative to the body object's origin and rotation.</summary>
    public Vector3 RelPos;
    public Quaternion RelRot = Quaternion.Identity;

    /// <summary>Unit-density mass and centre of the shape in the object frame (for the centre of mass).</summary>
    public float Volume;
    public Vector3 VolumeCenter;
}

/// <summary>The constraints a joint component made, and the bodies they join.</summary>
internal sealed class JointState
{
    public required PhysicsWorld World { get; init; }
    public required Joint Joint { get; init; }
    public readonly List<Constraint> Constraints = new();
    public RigidBody? Body1, Body2;
    public (ulong, ulong) PairKey;
}
