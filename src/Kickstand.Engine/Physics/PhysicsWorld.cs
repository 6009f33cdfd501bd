namespace Kickstand.Engine.Physics;

internal sealed class BodyState
{
    public required PhysicsWorld World { get; init; }
    public Rigidbody? Rigidbody { get; init; }
}

internal sealed class ColliderState
{
    public required PhysicsWorld World { get; init; }
    public required BodyState Body { get; init; }
}

internal sealed class JointState
{
    public required PhysicsWorld World { get; init; }
}

/// <summary>The physics world of one engine: steps bodies, reports contacts and triggers, answers ray casts.</summary>
public sealed class PhysicsWorld : IFixedStepSystem, IRenderPoseSystem, IComponentDestroyListener, ISceneAwareSystem, IDisposable
{
    private readonly GameEngine _engine;

    private PhysicsWorld(GameEngine engine) { _engine = engine; }

    public static PhysicsWorld For(GameEngine engine) => engine.GetOrAddSystem(static e => new PhysicsWorld(e));

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public void Step(float h) { }

    public void BeginRenderPose() { }

    public void EndRenderPose() { }

    public void OnComponentDestroyed(Component component) { }

    public void OnSceneUnloaded() { }

    public void Dispose() { }

    internal void AddBody(Rigidbody rb) { }
    internal void RemoveBody(Rigidbody rb) { }
    internal void AddCollider(Collider c) { }
    internal void RemoveCollider(Collider c) { }
    internal void AddJoint(Joint j) { }
    internal void RemoveJoint(Joint j) { }
    internal void RequestRebuild(Collider c) { }
    internal void RequestJointRebuild(Joint j) { }
    internal void OnBodyMassChanged(Rigidbody rb) { }
    internal void OnBodySettingsChanged(Rigidbody rb) { }
    internal Vector3 ComputedCenterOfMass(Rigidbody rb) => Vector3.Zero;
    internal Vector3 GetVelocity(BodyState b) => Vector3.Zero;
    internal void SetVelocity(BodyState b, Vector3 v) { }
    internal Vector3 GetAngularVelocity(BodyState b) => Vector3.Zero;
    internal void SetAngularVelocity(BodyState b, Vector3 v) { }
    internal Vector3 GetPosition(BodyState b) => Vector3.Zero;
    internal Quaternion GetRotation(BodyState b) => Quaternion.Identity;
    internal Vector3 GetWorldCenterOfMass(BodyState b) => Vector3.Zero;
    internal void MovePosition(BodyState b, Vector3 p) { }
    internal void MoveRotation(BodyState b, Quaternion q) { }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore)
    {
        hit = default;
        return false;
    }

    internal void IgnoreCollision(Collider a, Collider b, bool ignore) { }
    internal void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore) { }
    internal void IgnoreLayerCollision(int a, int b, bool ignore) { }
    internal bool GetIgnoreLayerCollision(int a, int b) => false;
}
