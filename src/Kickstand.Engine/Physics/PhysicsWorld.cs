using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Kickstand.Engine.Physics;

/// <summary>
/// The physics world of one engine: keeps a body for every active <see cref="Rigidbody"/> and
/// static collider, steps them once per fixed step, reports contacts and triggers after the step,
/// answers ray casts, and hands interpolated poses to the renderer.
/// </summary>
/// <remarks>
/// Changes to bodies, colliders and joints are recorded and applied lazily (before a step, a ray
/// cast or a read that needs them). While a step runs (including its event dispatch) they wait
/// until it ends, so callbacks may create, destroy, enable and disable freely.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IRenderPoseSystem, IComponentDestroyListener, ISceneAwareSystem, IDisposable
{
    private readonly GameEngine _engine;
    private readonly JWorld _world;

    private readonly HashSet<Rigidbody> _dirtyBodies = new();
    private readonly HashSet<Collider> _dirtyColliders = new();
    private readonly HashSet<Joint> _joints = new();
    private readonly List<BodyState> _moving = new();
    private readonly List<BodyState> _statics = new();
    private readonly List<BodyState> _massDirty = new();
    private readonly List<Rigidbody> _bodyScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private bool _dirty;
    private bool _jointsDirty;
    private bool _movingOrderDirty;
    private bool _stepping;
    private bool _disposed;
    private bool _posesValid;
    private float _lastStep = 1f / 60f;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new JWorld
        {
            // Sleeping bodies would drop out of trigger overlaps and come back as fresh entries.
            AllowDeactivation = false,
            // The library turns gravity into velocity one step late; the layer applies it itself.
            Gravity = JVector.Zero,
            // Sub-steps keep jointed chains tight through hard landings (more solver passes do not).
            SubstepCount = 4,
            SolverIterations = (6, 2),
            CcdRelaxationFactor = 1f,
        };
        InitFilters();
        WarmNarrowPhase();
        WarmContacts();
    }

    /// <summary>Touching pairs the layer keeps room for from the start: a few jointed bodies and what they hit.</summary>
    private const int ContactRoom = 64;

    /// <summary>
    /// The library makes its contact bookkeeping (arbiters, their pool, the fast-body lists) on the
    /// first touch of a world; so does the layer's event bookkeeping. Made here, as the world is
    /// made, by a touch of two boxes far below everything, so a scene's first contact allocates nothing.
    /// </summary>
    private void WarmContacts()
    {
        _pending.EnsureCapacity(ContactRoom);
        _pendingKeys.EnsureCapacity(ContactRoom);
        _pairTouch.EnsureCapacity(ContactRoom * 2);
        _staleTouches.EnsureCapacity(ContactRoom * 2);
        _readyKeys.EnsureCapacity(ContactRoom);
        _contactEvents.EnsureCapacity(ContactRoom);
        _triggerEvents.EnsureCapacity(ContactRoom);
        _overlapsNow.EnsureCapacity(ContactRoom);
        _overlapsPrev.EnsureCapacity(ContactRoom);
        // Their keys' comparers are made on first use too.
        _pairTouch.TryGetValue(default, out _);
        _pendingKeys.Contains(default);
        _overlapsNow.ContainsKey(default);
        const int Piled = 8;
        var bodies = new RigidBody[Piled + 2];
        for (int i = 0; i < bodies.Length; i++)
        {
            // A pile whose boxes all touch (a pair each), and two closing fast enough for the fast-body pass.
            var body = _world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.EnableCcd = true;
            body.Position = new JVector(i < Piled ? 0.1f * i : 10f * i, -100000f, 0f);
            if (i >= Piled) body.Velocity = new JVector(i == Piled ? 300f : -300f, 0f, 0f);
            bodies[i] = body;
        }
        _world.Step(1f / 60f, false);
        foreach (var body in bodies) _world.Remove(body);
    }

    [ThreadStatic] private static bool _narrowPhaseWarm;

    /// <summary>
    /// Makes the library's per-thread working arrays on the calling thread: a world made on another
    /// thread (a scene built while the window opens) made them there, not on the thread that steps it.
    /// </summary>
    public static void WarmThisThread() => WarmNarrowPhase();

    /// <summary>
    /// The library's deep-penetration solver keeps its working arrays per thread (some 35 KB) and
    /// makes them on first use: made here, as the level loads, not in the frame of the first hard landing.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        if (_narrowPhaseWarm) return;
        _narrowPhaseWarm = true;
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var orientation = JQuaternion.Identity;
        var position = new JVector(0.1f, 0.2f, 0.05f);
        NarrowPhase.Collision(in a, in b, in orientation, in position, out _, out _, out _, out _);
    }

    /// <summary>The world of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld For(GameEngine engine) => engine.GetOrAddSystem(static e => new PhysicsWorld(e));

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = IsFinite(value) ? value : _gravity;
    }

    /// <summary>Bodies (moving and static) currently in the world.</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return _moving.Count + _statics.Count;
        }
    }

    // Registration ------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb) => MarkBody(rb);

    internal void RemoveBody(Rigidbody rb) => MarkBody(rb);

    internal void AddCollider(Collider c) => MarkCollider(c);

    internal void RemoveCollider(Collider c) => MarkCollider(c);

    internal void AddJoint(Joint j)
    {
        if (_disposed) return;
        _joints.Add(j);
        _jointsDirty = true;
        _dirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        if (_disposed) return;
        _jointsDirty = true;
        _dirty = true;
    }

    internal void RequestRebuild(Collider c) => MarkCollider(c);

    internal void RequestJointRebuild(Joint j)
    {
        if (j.State != null) { RemoveJointConstraints(j.State); j.State = null; }
        _jointsDirty = true;
        _dirty = true;
    }

    private void MarkBody(Rigidbody rb)
    {
        if (_disposed) return;
        _dirtyBodies.Add(rb);
        _dirty = true;
    }

    private void MarkCollider(Collider c)
    {
        if (_disposed) return;
        _dirtyColliders.Add(c);
        _dirty = true;
    }

    public void OnComponentDestroyed(Component component)
    {
        switch (component)
        {
            case Rigidbody rb:
                MarkBody(rb);
                if (_ignoredBodies.Count > 0) _ignoredBodies.RemoveWhere(p => p.Item1 == rb || p.Item2 == rb);
                break;
            case Collider c:
                MarkCollider(c);
                if (_ignoredColliders.Count > 0) _ignoredColliders.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
                break;
            case Joint j: RemoveJoint(j); break;
        }
    }

    public void OnSceneUnloaded()
    {
        _pending.Clear();
        _pendingKeys.Clear();
        _pairTouch.Clear();
        _overlapsPrev.Clear();
        _overlapsNow.Clear();
    }

    // Applying changes ----------------------------------------------------------------------------

    /// <summary>Applies recorded changes, unless a step is running (then they wait for its end).</summary>
    internal void Flush()
    {
        if (!_dirty || _stepping || _disposed) return;
        _dirty = false;

        // Bodies first: colliders look for the body they belong to.
        while (_dirtyBodies.Count > 0)
        {
            _bodyScratch.Clear();
            _bodyScratch.AddRange(_dirtyBodies);
            _dirtyBodies.Clear();
            foreach (var rb in _bodyScratch) SyncBody(rb);
        }
        // Emptied after use too: a scratch list that keeps its last entries keeps a destroyed scene alive.
        _bodyScratch.Clear();
        while (_dirtyColliders.Count > 0)
        {
            _colliderScratch.Clear();
            _colliderScratch.AddRange(_dirtyColliders);
            _dirtyColliders.Clear();
            foreach (var c in _colliderScratch) SyncCollider(c);
        }
        _colliderScratch.Clear();
        foreach (var b in _massDirty)
        {
            if (!b.Removed && b.MassDirty) UpdateMass(b);
        }
        _massDirty.Clear();
        if (_jointsDirty) SyncJoints();
        if (_refilter) RefilterContacts();
        if (_movingOrderDirty)
        {
            _movingOrderDirty = false;
            // Parents before children, so writing a parent's pose never moves a child written earlier.
            _moving.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        }
    }

    private static bool WantsIn(Behaviour b) => b.IsActiveAndEnabled && b.Alive && b.GameObject.ActiveInHierarchy;

    private void SyncBody(Rigidbody rb)
    {
        bool want = WantsIn(rb);
        if (want && rb.State == null) CreateBody(rb);
        else if (!want && rb.State != null) DestroyBody(rb.State);
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        var state = new BodyState { World = this, Body = body, Rigidbody = rb, Transform = t };
        body.Tag = state;
        rb.State = state;
        state.CurPos = state.PrevPos = t.Position;
        state.CurRot = state.PrevRot = t.WorldRotation;
        state.Version = t.Version;
        state.Depth = DepthOf(t);
        body.Position = state.CurPos;
        body.Orientation = state.CurRot;
        ApplySettings(state);
        body.BeginCollide += OnBeginCollide;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            if (!rb.FreezeRotation) body.AngularVelocity = rb.StoredAngularVelocity;
        }
        _moving.Add(state);
        _movingOrderDirty = true;
        MarkMassDirty(state);

        // Colliders below this body now belong to it (unless a nearer body claims them).
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>(true)) MarkCollider(c);
        _jointsDirty = true;
    }

    private void DestroyBody(BodyState state)
    {
        var rb = state.Rigidbody!;
        rb.StoredVelocity = state.Body.Velocity;
        rb.StoredAngularVelocity = state.Body.AngularVelocity;
        rb.State = null;
        rb.ClearQueued();
        state.Removed = true;
        state.Body.BeginCollide -= OnBeginCollide;
        foreach (var cs in state.Colliders)
        {
            ForgetShapes(cs);
            cs.Collider.Registered = null;
            MarkCollider(cs.Collider);
        }
        state.Colliders.Clear();
        _world.Remove(state.Body);
        _moving.Remove(state);
        ForgetBodyEvents(state);
        _jointsDirty = true;
    }

    private void SyncCollider(Collider c)
    {
        bool want = WantsIn(c);
        var reg = c.Registered;
        BodyState? owner = null;
        if (want)
        {
            var rb = OwnerBody(c);
            if (rb != null && rb.State == null) CreateBody(rb);
            owner = rb?.State;
        }
        if (reg != null)
        {
            if (!want && c.Alive && CanPark(reg))
            {
                Park(reg);
                return;
            }
            // Shapes are rebuilt whenever a collider is touched: sizes, offsets or owner may have changed.
            UnregisterCollider(reg);
        }
        if (c.Parked is { } parked)
        {
            if (want && owner == null && !c.ParkedStale && parked.Body.Version == c.Transform.Version)
            {
                Unpark(parked);
                return;
            }
            ReleaseParked(parked);
        }
        if (want) RegisterCollider(c, owner);
        else if (c.Parked == null && ParksUnbuilt(c))
        {
            // Switched off (its object hidden) before it was ever built: built now, parked, so
            // switching it on later builds nothing.
            RegisterCollider(c, null);
            if (c.Registered is { } built)
            {
                if (CanPark(built)) Park(built);
                else UnregisterCollider(built);
            }
        }
    }

    private static bool ParksUnbuilt(Collider c) =>
        c.Alive && c.Enabled && c.Follow == null && c is not MeshCollider && c.FindBody() == null;

    // A static primitive switched off (a trigger waiting to be switched on) keeps its body and shape
    // outside the world's shapes; switched on again unmoved and unchanged, it comes back as it was
    // without building anything.
    private static bool CanPark(ColliderState cs) =>
        cs.Body.IsStatic && !cs.Body.Removed && cs.Body.Colliders.Count == 1 && cs.Shapes.Count == 1
        && cs.Collider is not MeshCollider && cs.Collider.Follow == null;

    private void Park(ColliderState cs)
    {
        var b = cs.Body;
        foreach (var s in cs.Shapes)
        {
            _shapeById.Remove(s.ShapeId);
            b.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        cs.Collider.Registered = null;
        cs.Collider.Parked = cs;
        cs.Collider.ParkedStale = false;
        _statics.Remove(b);
        ForgetBodyEvents(b);
    }

    private void Unpark(ColliderState cs)
    {
        var b = cs.Body;
        cs.Collider.Parked = null;
        cs.Collider.Registered = cs;
        foreach (var s in cs.Shapes)
        {
            b.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeById[s.ShapeId] = cs;
        }
        _statics.Add(b);
    }

    private void ReleaseParked(ColliderState cs)
    {
        cs.Collider.Parked = null;
        cs.Shapes.Clear();
        cs.Body.Colliders.Clear();
        cs.Body.Removed = true;
        _world.Remove(cs.Body.Body);
    }

    /// <summary>The nearest active rigidbody on the collider's object or a parent.</summary>
    private static Rigidbody? OwnerBody(Collider c)
    {
        if (c is MeshCollider) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && WantsIn(rb)) return rb;
            }
        }
        return null;
    }

    private void UnregisterCollider(ColliderState cs)
    {
        ForgetShapes(cs);
        cs.Collider.Registered = null;
        var b = cs.Body;
        b.Colliders.Remove(cs);
        if (b.Removed) return;
        if (b.IsStatic)
        {
            b.Removed = true;
            b.Body.BeginCollide -= OnBeginCollide;
            _world.Remove(b.Body);
            _statics.Remove(b);
            ForgetBodyEvents(b);
        }
        else
        {
            MarkMassDirty(b);
        }
    }

    private void ForgetShapes(ColliderState cs)
    {
        var body = cs.Body.Body;
        foreach (var s in cs.Shapes)
        {
            _shapeById.Remove(s.ShapeId);
            if (!cs.Body.Removed && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        cs.Shapes.Clear();
        cs.Placed = null;
    }

    private void MarkMassDirty(BodyState b)
    {
        if (b.MassDirty) return;
        b.MassDirty = true;
        _massDirty.Add(b);
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    // Body settings ---------------------------------------------------------------------------------

    internal void OnBodyMassChanged(Rigidbody rb)
    {
        if (rb.State == null) return;
        MarkMassDirty(rb.State);
        _dirty = true;
    }

    internal void OnBodySettingsChanged(Rigidbody rb)
    {
        if (rb.State != null) ApplySettings(rb.State);
    }

    private void ApplySettings(BodyState s)
    {
        var rb = s.Rigidbody!;
        var body = s.Body;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            if (motion == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        body.AffectedByGravity = false;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        // Fast bodies must not pass through thin walls; continuous detection catches them.
        body.EnableCcd = !rb.IsKinematic;
        body.Damping = (StepFactor(rb.LinearDamping), StepFactor(rb.AngularDamping));
        if (!rb.DetectCollisions) OnFiltersChanged();
        body.EnableGyroscopicForces = false;
        if (!body.IsActive) body.SetActivationState(true);
    }

    private float StepFactor(float perSecond) => Math.Clamp(1f - MathF.Exp(-perSecond * _lastStep), 0f, 1f);

    // Reads and writes from Rigidbody -----------------------------------------------------------------

    internal Vector3 ComputedCenterOfMass(Rigidbody rb)
    {
        Flush();
        var s = rb.State;
        if (s == null) return Vector3.Zero;
        return rb.Transform.InverseTransformPoint(s.CurPos + Vector3.Transform(s.ComFrame, s.CurRot));
    }

    internal Vector3 GetVelocity(BodyState b) => b.Body.Velocity;

    internal void SetVelocity(BodyState b, Vector3 v)
    {
        if (!IsFinite(v)) return;
        b.Body.Velocity = v;
        if (!b.Body.IsActive) b.Body.SetActivationState(true);
    }

    internal Vector3 GetAngularVelocity(BodyState b) => b.Body.AngularVelocity;

    internal void SetAngularVelocity(BodyState b, Vector3 w)
    {
        if (!IsFinite(w)) return;
        b.Body.AngularVelocity = w;
        if (!b.Body.IsActive) b.Body.SetActivationState(true);
    }

    internal Vector3 GetPosition(BodyState b) => b.CurPos;

    internal Quaternion GetRotation(BodyState b) => b.CurRot;

    internal Vector3 GetWorldCenterOfMass(BodyState b) => b.Body.Position;

    internal void MovePosition(BodyState b, Vector3 p)
    {
        if (!IsFinite(p)) return;
        if (b.Rigidbody!.IsKinematic)
        {
            b.HasMoveTarget = true;
            b.MoveTarget = p;
            return;
        }
        Teleport(b, p, b.CurRot);
    }

    internal void MoveRotation(BodyState b, Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (!float.IsFinite(q.X) || !float.IsFinite(q.W)) return;
        if (b.Rigidbody!.IsKinematic)
        {
            b.HasRotateTarget = true;
            b.RotateTarget = q;
            return;
        }
        Teleport(b, b.CurPos, q);
    }

    private void Teleport(BodyState b, Vector3 pos, Quaternion rot)
    {
        b.CurPos = b.PrevPos = pos;
        b.CurRot = b.PrevRot = rot;
        b.Body.Orientation = rot;
        b.Body.Position = pos + Vector3.Transform(b.ComFrame, rot);
        WritePose(b, pos, rot);
        b.Version = b.Transform.Version;
    }

    private static void WritePose(BodyState b, Vector3 pos, Quaternion rot)
    {
        var t = b.Transform;
        t.Position = pos;
        t.WorldRotation = rot;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Stepping ----------------------------------------------------------------------------------------

    public void Step(float h)
    {
        if (_disposed || !(h > 0f)) return;
        if (MathF.Abs(h - _lastStep) > 1e-7f)
        {
            _lastStep = h;
            foreach (var b in _moving) ApplySettings(b);
        }
        PickUpMovedStatics();
        PickUpMovedBodies();
        Flush();
        _stepping = true;
        try
        {
            PrepareMoving(h);
            BeginContactStep();
            _world.Step(h, false);
            SyncAfterStep();
            _posesValid = true;
            CollectContacts();
            CollectTriggers();
            DispatchEvents();
        }
        finally
        {
            _stepping = false;
        }
        Flush();
    }

    /// <summary>A static collider whose object was moved gets rebuilt where it is now.</summary>
    private void PickUpMovedStatics()
    {
        foreach (var s in _statics)
        {
            if (s.Transform.Version == s.Version) continue;
            s.Version = s.Transform.Version;
            foreach (var cs in s.Colliders) MarkCollider(cs.Collider);
        }
    }

    /// <summary>
    /// Someone moved a body's object since the last step: a dynamic body jumps there, a kinematic
    /// one travels there during the step. Done before new joints are made, so they join the bodies
    /// where they now stand.
    /// </summary>
    private void PickUpMovedBodies()
    {
        foreach (var s in _moving)
        {
            var t = s.Transform;
            if (t.Version == s.Version) continue;
            int depth = DepthOf(t);
            if (depth != s.Depth) { s.Depth = depth; _movingOrderDirty = true; _dirty = true; }
            if (!IsFinite(t.Position) || !float.IsFinite(t.WorldRotation.W + t.WorldRotation.X + t.WorldRotation.Y + t.WorldRotation.Z))
            {
                Log.Warning($"Rigidbody on '{t.GameObject.Name}' was moved to an invalid pose; it stays where it was.");
                WritePose(s, s.CurPos, s.CurRot);
                s.Version = t.Version;
                continue;
            }
            if (s.Rigidbody!.IsKinematic)
            {
                if (!s.HasMoveTarget) { s.HasMoveTarget = true; s.MoveTarget = t.Position; }
                if (!s.HasRotateTarget) { s.HasRotateTarget = true; s.RotateTarget = t.WorldRotation; }
            }
            else
            {
                Teleport(s, t.Position, t.WorldRotation);
            }
            s.Version = t.Version;
        }
    }

    private void PrepareMoving(float h)
    {
        foreach (var s in _moving)
        {
            var rb = s.Rigidbody!;
            var body = s.Body;
            var t = s.Transform;
            bool kinematic = rb.IsKinematic;
            UpdateFollowers(s);
            if (kinematic)
            {
                if (s.HasMoveTarget)
                {
                    var com = s.CurPos + Vector3.Transform(s.ComFrame, s.CurRot);
                    var targetRot = s.HasRotateTarget ? s.RotateTarget : s.CurRot;
                    var targetCom = s.MoveTarget + Vector3.Transform(s.ComFrame, targetRot);
                    body.Velocity = (targetCom - com) / h;
                }
                if (s.HasRotateTarget)
                {
                    var dq = Quaternion.Normalize(s.RotateTarget * Quaternion.Inverse(s.CurRot));
                    if (dq.W < 0f) dq = -dq;
                    float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                    var axis = new Vector3(dq.X, dq.Y, dq.Z);
                    float len = axis.Length();
                    body.AngularVelocity = len > 1e-6f ? axis / len * (angle / h) : Vector3.Zero;
                }
            }
            else
            {
                // The library spreads a pending velocity change over the sub-steps of the next step
                // (and would compute gravity's one step late); the layer sets it for this step.
                float perSub = h / _world.SubstepCount;
                var a = rb.UseGravity ? _gravity + rb.QueuedLinear : rb.QueuedLinear;
                ref var data = ref body.Data;
                data.DeltaVelocity = a * perSub;
                data.DeltaAngularVelocity = !rb.FreezeRotation && rb.QueuedAngular != Vector3.Zero
                    ? WorldInverseInertia(s, rb.QueuedAngular * perSub)
                    : JVector.Zero;
            }
            rb.ClearQueued();
            s.PreVelocity = body.Velocity;
            s.PreAngular = body.AngularVelocity;
        }
    }

    /// <summary>I⁻¹ (world) applied to an angular impulse.</summary>
    private static Vector3 WorldInverseInertia(BodyState s, Vector3 angularImpulse)
    {
        var q = (Quaternion)s.Body.Orientation;
        var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        var m = s.Body.InverseInertia;
        var r = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    private void SyncAfterStep()
    {
        foreach (var s in _moving)
        {
            var body = s.Body;
            var rot = Quaternion.Normalize(body.Orientation);
            var pos = (Vector3)body.Position - Vector3.Transform(s.ComFrame, rot);
            s.PrevPos = s.CurPos;
            s.PrevRot = s.CurRot;
            var rb = s.Rigidbody!;
            if (rb.IsKinematic)
            {
                bool moved = s.HasMoveTarget || s.HasRotateTarget;
                if (s.HasMoveTarget) pos = s.MoveTarget;
                if (s.HasRotateTarget) rot = s.RotateTarget;
                if (moved)
                {
                    body.Position = pos + Vector3.Transform(s.ComFrame, rot);
                    body.Orientation = rot;
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                s.HasMoveTarget = s.HasRotateTarget = false;
                s.CurPos = pos;
                s.CurRot = rot;
                continue;
            }
            s.CurPos = pos;
            s.CurRot = rot;
        }
        // Write every pose first, then note the versions: a parent's write moves its children.
        foreach (var s in _moving) WritePose(s, s.CurPos, s.CurRot);
        foreach (var s in _moving) s.Version = s.Transform.Version;
    }

    // Render poses -------------------------------------------------------------------------------------

    public void AddRenderPose(RenderPose pose)
    {
        if (!_posesValid || _disposed) return;
        float a = _engine.Time.FixedInterpolation;
        foreach (var s in _moving)
        {
            // A body moved by hand since the step is drawn where it was put.
            if (s.Transform.Version != s.Version) continue;
            if (s.PrevPos == s.CurPos && s.PrevRot == s.CurRot) continue;
            pose.MoveTo(s.Transform, Vector3.Lerp(s.PrevPos, s.CurPos, a), Quaternion.Slerp(s.PrevRot, s.CurRot, a));
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
