using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kickstand.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A touch that began in the library and waits until the solver pushed on it.</summary>
    private struct PendingContact
    {
        public ulong Key1, Key2;

        /// <summary>Impulse on the arbiter's body 2, summed since the solver first pushed.</summary>
        public Vector3 Impulse;
        public Vector3 Point;
        public bool HasPoint;

        /// <summary>Steps in which the solver pushed on this touch so far.</summary>
        public int PushSteps;
        public Vector3 StepImpulse;

        /// <summary>Velocity of shape 2's body relative to shape 1's at the point, before the first push.</summary>
        public Vector3 RelativeVelocity;

        /// <summary>Already reported; kept to tell a brief let-go from a new touch.</summary>
        public bool Reported;
        public int LastAlive;

        /// <summary>Touching again soon after letting go: reported only when it is a real knock.</summary>
        public bool Retouch;
    }

    private readonly struct ContactEvent
    {
        public ColliderState A { get; init; }
        public ColliderState B { get; init; }
        public Vector3 Point { get; init; }

        /// <summary>From A towards B.</summary>
        public Vector3 Normal { get; init; }

        /// <summary>Impulse on B; A gets the opposite.</summary>
        public Vector3 Impulse { get; init; }

        /// <summary>B's velocity relative to A's at the point, before the touch.</summary>
        public Vector3 RelativeVelocity { get; init; }

        /// <summary>The two colliders touched a moment ago.</summary>
        public bool Retouch { get; init; }
    }

    private readonly struct TriggerEvent
    {
        public Collider Trigger { get; init; }
        public ColliderState Other { get; init; }
    }

    /// <summary>How long a pair may let go and touch again without that counting as a new touch.</summary>
    private const float RetouchSeconds = 0.15f;

    /// <summary>A quick touch again counts as new when it changes a body's speed by more than this, m/s.</summary>
    private const float RetouchKnock = 1f;

    private readonly List<PendingContact> _pending = new();
    private readonly Dictionary<(Collider, Collider), int> _pairTouch = new();
    private readonly List<(Collider, Collider)> _staleTouches = new();
    private readonly List<(ulong, ulong)> _readyKeys = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly List<IDynamicTreeProxy> _treeHits = new();
    private bool _refilter;
    private static readonly Predicate<ContactEvent> IsGentleRetouch = static e => e.Retouch && SpeedChange(e.A, e.B, e.Impulse) < RetouchKnock;
    private int _stepIndex;
    private readonly HashSet<(ulong, ulong)> _pendingKeys = new();
    private readonly List<ContactEvent> _contactEvents = new();
    private readonly List<TriggerEvent> _triggerEvents = new();
    private Dictionary<(Collider, object), ColliderState> _overlapsNow = new();
    private Dictionary<(Collider, object), ColliderState> _overlapsPrev = new();
    private readonly HashSet<(ulong, ulong)> _joinedPairs = new();
    private readonly Dictionary<(ulong, ulong), int> _joinCounts = new();
    private readonly HashSet<(Collider, Collider)> _ignoredColliders = new();
    private readonly HashSet<(Rigidbody, Rigidbody)> _ignoredBodies = new();
    private readonly uint[] _layerIgnore = new uint[32];
    private bool _anyLayerIgnore;
    private TriangleEdgeCollisionFilter _edgeFilter = null!;

    private void InitFilters()
    {
        _edgeFilter = new TriangleEdgeCollisionFilter();
        var filters = new Filters(this);
        _world.BroadPhaseFilter = filters;
        _world.NarrowPhaseFilter = filters;
        _world.PostSubStep += OnPostSubStep;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsWorld _w;

        public Filters(PhysicsWorld w) { _w = w; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => _w.BroadFilter(proxyA, proxyB);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            _w.NarrowFilter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    private ColliderState? StateOf(RigidBodyShape s) => _shapeById.TryGetValue(s.ShapeId, out var cs) ? cs : null;

    private bool BroadFilter(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (pa is not RigidBodyShape sa || pb is not RigidBodyShape sb) return true;
        var a = StateOf(sa);
        var b = StateOf(sb);
        return a == null || b == null || PairAllowed(a, b);
    }

    /// <summary>Whether two colliders may touch: bodies that detect collisions, layers, ignored pairs, joints.</summary>
    private bool PairAllowed(ColliderState a, ColliderState b)
    {
        var ra = a.Body.Rigidbody;
        var rb = b.Body.Rigidbody;
        if (ra != null && !ra.DetectCollisions) return false;
        if (rb != null && !rb.DetectCollisions) return false;
        if (_anyLayerIgnore)
        {
            int la = a.Collider.GameObject.Layer & 31, lb = b.Collider.GameObject.Layer & 31;
            if ((_layerIgnore[la] & (1u << lb)) != 0) return false;
        }
        if (_ignoredColliders.Count > 0 && _ignoredColliders.Contains((a.Collider, b.Collider))) return false;
        if (ra != null && rb != null)
        {
            if (_ignoredBodies.Count > 0 && _ignoredBodies.Contains((ra, rb))) return false;
        }
        if (_joinedPairs.Count > 0 && _joinedPairs.Contains(PairKey(a.Body.Body, b.Body.Body))) return false;
        return true;
    }

    /// <summary>
    /// The library asks the broad-phase filter only when two shapes first come near each other, so
    /// after a filter change the pairs already touching are asked again here.
    /// </summary>
    private void RefilterContacts()
    {
        _refilter = false;
        _arbiterScratch.Clear();
        foreach (var s in _moving)
        {
            foreach (var arb in s.Body.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                if (_shapeById.TryGetValue(cd.Key.Key1, out var a) && _shapeById.TryGetValue(cd.Key.Key2, out var b) && !PairAllowed(a, b))
                {
                    _arbiterScratch.Add(arb);
                }
            }
        }
        foreach (var arb in _arbiterScratch)
        {
            if (_world.GetArbiter(arb.Handle.Data.Key.Key1, arb.Handle.Data.Key.Key2, out var live) && live == arb) _world.Remove(arb);
        }
        _arbiterScratch.Clear();
    }

    internal void OnFiltersChanged()
    {
        _refilter = true;
        _dirty = true;
    }

    private static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private bool NarrowFilter(RigidBodyShape sa, RigidBodyShape sb, ref JVector pa, ref JVector pb, ref JVector n, ref float pen)
    {
        var a = StateOf(sa);
        var b = StateOf(sb);
        if (a != null && b != null && !PairAllowed(a, b)) return false;
        bool ta = a != null && a.Collider.IsTrigger;
        bool tb = b != null && b.Collider.IsTrigger;
        if (ta || tb)
        {
            // Triggers never push: note the overlap and refuse the contact.
            if (ta != tb && a != null && b != null && (pen >= 0f || MeetsWithinStep(sa, sb, pa, pb, n, -pen)))
            {
                var trig = ta ? a : b;
                var other = ta ? b : a;
                // Keyed by components, not world records, so a rebuilt shape is not a fresh entry.
                _overlapsNow.TryAdd((trig.Collider, (object?)other.Body.Rigidbody ?? other.Collider), other);
            }
            return false;
        }
        return _edgeFilter.Filter(sa, sb, ref pa, ref pb, ref n, ref pen);
    }

    /// <summary>
    /// A predicted contact between shapes still apart: true when they close the gap within this
    /// step, so a fast body cannot skip a thin trigger between two steps.
    /// </summary>
    private bool MeetsWithinStep(RigidBodyShape sa, RigidBodyShape sb, JVector pa, JVector pb, JVector n, float gap)
    {
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        var va = (Vector3)ba.Velocity + Vector3.Cross(ba.AngularVelocity, (Vector3)pa - (Vector3)ba.Position);
        var vb = (Vector3)bb.Velocity + Vector3.Cross(bb.AngularVelocity, (Vector3)pb - (Vector3)bb.Position);
        // The normal points from A to B: A closes on B when it moves along it faster than B does.
        float closing = Vector3.Dot(va - vb, n);
        return closing > 0f && closing * _lastStep >= gap;
    }

    // Contacts -----------------------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (_pendingKeys.Add(key))
        {
            // Another shape pair of the same two colliders (the next triangle of a mesh) continues
            // their touch rather than starting one.
            bool retouch = _shapeById.TryGetValue(key.Item1, out var a) && _shapeById.TryGetValue(key.Item2, out var b)
                && _pairTouch.TryGetValue((a.Collider, b.Collider), out int last) && _stepIndex - last <= RetouchSteps;
            _pending.Add(new PendingContact { Key1 = key.Item1, Key2 = key.Item2, Retouch = retouch });
            return;
        }
        // The pair let go a moment ago and touches again: measure this touch too.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            if (p.Key1 != key.Item1 || p.Key2 != key.Item2 || !p.Reported) continue;
            p = new PendingContact { Key1 = key.Item1, Key2 = key.Item2, Retouch = true };
            break;
        }
    }

    private void BeginContactStep()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);
        for (int i = 0; i < span.Length; i++) span[i].StepImpulse = Vector3.Zero;
    }

    /// <summary>Sums what the solver applied to each waiting touch over the sub-steps of this step.</summary>
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            if (p.Reported || !_world.GetArbiter(p.Key1, p.Key2, out var arb)) continue;
            ref var cd = ref arb.Handle.Data;
            Vector3 sum = Vector3.Zero;
            // Only the current contacts: a slot that broke keeps its "solved" bit and its old impulse.
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if ((used & ContactData.MaskContact0) != 0) Accumulate(ref cd.Contact0, ref sum, ref p, arb);
            if ((used & ContactData.MaskContact1) != 0) Accumulate(ref cd.Contact1, ref sum, ref p, arb);
            if ((used & ContactData.MaskContact2) != 0) Accumulate(ref cd.Contact2, ref sum, ref p, arb);
            if ((used & ContactData.MaskContact3) != 0) Accumulate(ref cd.Contact3, ref sum, ref p, arb);
            p.StepImpulse += sum;
        }
    }

    private static void Accumulate(ref ContactData.Contact c, ref Vector3 sum, ref PendingContact p, Arbiter arb)
    {
        sum += (Vector3)c.Normal * c.Impulse + (Vector3)c.Tangent1 * c.TangentImpulse1 + (Vector3)c.Tangent2 * c.TangentImpulse2;
        if (!p.HasPoint)
        {
            p.HasPoint = true;
            p.Point = (Vector3)arb.Body1.Position + (Vector3)c.RelativePosition1;
        }
    }

    /// <summary>
    /// A touch is reported once the solver has stopped the bodies closing on each other. A
    /// predicted contact often takes part of an impact in one step and the rest in the next, so the
    /// impulse of those steps is summed: impulse / mass is then the real change of speed.
    /// </summary>
    /// <remarks>
    /// A body that lands often settles the last millimetres in a few hops, and the library ends and
    /// begins the touch each time. A pair that lets go for less than <see cref="RetouchSeconds"/>
    /// is still the same touch and is not reported again, unless it comes back as a real knock.
    /// </remarks>
    private void CollectContacts()
    {
        const int MaxPushSteps = 4;
        const float StillClosing = 0.25f; // m/s
        int retouchSteps = RetouchSteps;
        _stepIndex++;
        if ((_stepIndex & 63) == 0) PruneTouches(retouchSteps);
        _contactEvents.Clear();
        _readyKeys.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);

        // Touches already reported: still going, or gone long enough to forget.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            ref var p = ref span[i];
            if (!p.Reported) continue;
            if (_world.GetArbiter(p.Key1, p.Key2, out _))
            {
                p.LastAlive = _stepIndex;
                NoteTouch(p.Key1, p.Key2);
            }
            else if (_stepIndex - p.LastAlive > retouchSteps)
            {
                _pendingKeys.Remove((p.Key1, p.Key2));
                _pending.RemoveAt(i);
                span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);
            }
        }

        // Waiting touches: report those the solver has finished stopping.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            ref var p = ref span[i];
            if (p.Reported) continue;
            bool alive = _world.GetArbiter(p.Key1, p.Key2, out var arb);
            bool pushed = p.StepImpulse.LengthSquared() > 1e-12f;
            if (pushed)
            {
                if (p.PushSteps == 0 && _shapeById.TryGetValue(p.Key1, out var s1) && _shapeById.TryGetValue(p.Key2, out var s2))
                {
                    p.RelativeVelocity = PointVelocity(s2.Body, p.Point) - PointVelocity(s1.Body, p.Point);
                }
                p.Impulse += p.StepImpulse;
                p.PushSteps++;
            }
            if (p.PushSteps == 0)
            {
                if (alive) continue; // only predicted so far
                _pendingKeys.Remove((p.Key1, p.Key2));
                _pending.RemoveAt(i);
                span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);
                continue;
            }
            Vector3 n = Vector3.UnitY;
            if (alive)
            {
                ref var cd = ref arb!.Handle.Data;
                n = ContactNormal(ref cd);
                if (p.PushSteps < MaxPushSteps && ClosingSpeed(arb, n, p.Point) > StillClosing) continue;
            }
            var done = p;
            p.Reported = true;
            p.LastAlive = _stepIndex;
            _readyKeys.Add((done.Key1, done.Key2));
            if (!_shapeById.TryGetValue(done.Key1, out var a) || !_shapeById.TryGetValue(done.Key2, out var b)) continue;
            if (!alive)
            {
                // The touch ended within the step; report what the solver did with it.
                if (a.Body.Removed || b.Body.Removed) continue;
                n = LastNormal(done);
            }
            // The library's normal points from body 1 to body 2, and its impulse pushes body 2 along it.
            bool aIsBody1 = arb == null || a.Body.Body == arb.Body1;
            bool retouch = done.Retouch || (_pairTouch.TryGetValue((a.Collider, b.Collider), out int last) && _stepIndex - last <= retouchSteps);
            AddOrMerge(new ContactEvent
            {
                A = a,
                B = b,
                Point = done.Point,
                Normal = aIsBody1 ? n : -n,
                Impulse = aIsBody1 ? done.Impulse : -done.Impulse,
                RelativeVelocity = done.RelativeVelocity,
                Retouch = retouch,
            });
        }

        foreach (var (k1, k2) in _readyKeys) NoteTouch(k1, k2);
        // A quick touch again is news only when it is a real knock.
        _contactEvents.RemoveAll(IsGentleRetouch);
    }

    /// <summary>
    /// Shape pairs of the same two colliders that start together (a box landing across two
    /// triangles of a mesh) are one touch, with their impulses summed.
    /// </summary>
    private void AddOrMerge(ContactEvent e)
    {
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var x = _contactEvents[i];
            bool same = x.A.Collider == e.A.Collider && x.B.Collider == e.B.Collider;
            bool swapped = x.A.Collider == e.B.Collider && x.B.Collider == e.A.Collider;
            if (!same && !swapped) continue;
            _contactEvents[i] = x with
            {
                Impulse = x.Impulse + (same ? e.Impulse : -e.Impulse),
                Retouch = x.Retouch && e.Retouch,
            };
            return;
        }
        _contactEvents.Add(e);
    }

    private int RetouchSteps => Math.Max(2, (int)MathF.Ceiling(RetouchSeconds / _lastStep));

    /// <summary>Remembers that two colliders touch in this step (both ways round).</summary>
    private void NoteTouch(ulong key1, ulong key2)
    {
        if (!_shapeById.TryGetValue(key1, out var a) || !_shapeById.TryGetValue(key2, out var b)) return;
        _pairTouch[(a.Collider, b.Collider)] = _stepIndex;
        _pairTouch[(b.Collider, a.Collider)] = _stepIndex;
    }

    private void PruneTouches(int retouchSteps)
    {
        _staleTouches.Clear();
        foreach (var kv in _pairTouch)
        {
            if (_stepIndex - kv.Value > retouchSteps) _staleTouches.Add(kv.Key);
        }
        foreach (var k in _staleTouches) _pairTouch.Remove(k);
    }

    /// <summary>Speed change of the lighter moving body of the pair, m/s.</summary>
    private static float SpeedChange(ColliderState a, ColliderState b, Vector3 impulse)
    {
        float ma = a.Body.Rigidbody is { IsKinematic: false } ra ? ra.Mass : float.PositiveInfinity;
        float mb = b.Body.Rigidbody is { IsKinematic: false } rb ? rb.Mass : float.PositiveInfinity;
        float m = MathF.Min(ma, mb);
        return float.IsFinite(m) ? impulse.Length() / m : 0f;
    }

    private static Vector3 LastNormal(PendingContact p)
    {
        float l = p.Impulse.Length();
        return l > 1e-9f ? p.Impulse / l : Vector3.UnitY;
    }

    /// <summary>How fast body 2 still moves against the normal towards body 1 at the point, m/s.</summary>
    private static float ClosingSpeed(Arbiter arb, Vector3 n, Vector3 point)
    {
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        var v1 = (Vector3)b1.Velocity + Vector3.Cross(b1.AngularVelocity, point - (Vector3)b1.Position);
        var v2 = (Vector3)b2.Velocity + Vector3.Cross(b2.AngularVelocity, point - (Vector3)b2.Position);
        return -Vector3.Dot(v2 - v1, n);
    }

    private static Vector3 ContactNormal(ref ContactData cd)
    {
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) return cd.Contact0.Normal;
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) return cd.Contact1.Normal;
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) return cd.Contact2.Normal;
        if ((cd.UsageMask & ContactData.MaskContact3) != 0) return cd.Contact3.Normal;
        return cd.Contact0.Normal;
    }

    /// <summary>
    /// The library never pairs a kinematic body with a static one, so their trigger overlaps are
    /// looked for here: the kinematic body's shapes against static shapes near them.
    /// </summary>
    private void CollectKinematicOverlaps()
    {
        foreach (var s in _moving)
        {
            if (!s.Rigidbody!.IsKinematic) continue;
            var body = s.Body;
            foreach (var cs in s.Colliders)
            {
                foreach (var shape in cs.Shapes)
                {
                    _treeHits.Clear();
                    var box = shape.WorldBoundingBox;
                    _world.DynamicTree.Query(_treeHits, in box);
                    foreach (var proxy in _treeHits)
                    {
                        if (proxy is not RigidBodyShape other || StateOf(other) is not { } os || !os.Body.IsStatic) continue;
                        bool tk = cs.Collider.IsTrigger, to = os.Collider.IsTrigger;
                        if (tk == to || !PairAllowed(cs, os)) continue;
                        var ob = other.RigidBody;
                        JQuaternion qa = body.Orientation, qb = ob.Orientation;
                        JVector pa = body.Position, pb = ob.Position;
                        if (!NarrowPhase.Overlap(shape, other, qa, qb, pa, pb)) continue;
                        var trig = tk ? cs : os;
                        var entering = tk ? os : cs;
                        _overlapsNow.TryAdd((trig.Collider, (object?)entering.Body.Rigidbody ?? entering.Collider), entering);
                    }
                }
            }
        }
        _treeHits.Clear();
    }

    private void CollectTriggers()
    {
        CollectKinematicOverlaps();
        _triggerEvents.Clear();
        foreach (var kv in _overlapsNow)
        {
            if (!_overlapsPrev.ContainsKey(kv.Key)) _triggerEvents.Add(new TriggerEvent { Trigger = kv.Key.Item1, Other = kv.Value });
        }
        (_overlapsPrev, _overlapsNow) = (_overlapsNow, _overlapsPrev);
        _overlapsNow.Clear();
    }

    /// <summary>Drops waiting touches whose shapes left the world.</summary>
    private void ForgetBodyEvents(BodyState b)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (_shapeById.ContainsKey(p.Key1) && _shapeById.ContainsKey(p.Key2)) continue;
            _pending.RemoveAt(i);
            _pendingKeys.Remove((p.Key1, p.Key2));
        }
    }

    private void DispatchEvents()
    {
        foreach (var e in _contactEvents)
        {
            var relA = -e.RelativeVelocity;
            var toA = new Contact { This = e.A.Collider, Other = e.B.Collider, Point = e.Point, Normal = -e.Normal, Impulse = -e.Impulse, RelativeVelocity = relA };
            var toB = new Contact { This = e.B.Collider, Other = e.A.Collider, Point = e.Point, Normal = e.Normal, Impulse = e.Impulse, RelativeVelocity = -relA };
            SendContact(e.A.Body.Transform.GameObject, toA);
            SendContact(e.B.Body.Transform.GameObject, toB);
        }
        foreach (var e in _triggerEvents)
        {
            if (!e.Trigger.Alive || !e.Other.Collider.Alive) continue;
            var trigObj = e.Trigger.GameObject;
            var otherObj = e.Other.Body.Transform.GameObject;
            SendTrigger(trigObj, e.Other.Collider);
            if (otherObj != trigObj) SendTrigger(otherObj, e.Trigger);
        }
        _contactEvents.Clear();
        _triggerEvents.Clear();
    }

    private static Vector3 PointVelocity(BodyState b, Vector3 p) =>
        b.IsStatic ? Vector3.Zero : b.PreVelocity + Vector3.Cross(b.PreAngular, p - (b.CurPos + Vector3.Transform(b.ComFrame, b.CurRot)));

    private void SendContact(GameObject go, Contact contact)
    {
        if (!go.Alive) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Callbacks.Has(CallbackKind.Contact) || !b.IsActiveAndEnabled) continue;
            try { b.OnContactBegin(contact); }
            catch (Exception e) { _engine.ReportException(b, "OnContactBegin", e); }
        }
    }

    private void SendTrigger(GameObject go, Collider other)
    {
        if (!go.Alive) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Callbacks.Has(CallbackKind.Trigger) || !b.IsActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception e) { _engine.ReportException(b, "OnTriggerEnter", e); }
        }
    }

    // Collision filters ----------------------------------------------------------------------------

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == null || b == null) return;
        if (ignore) { _ignoredColliders.Add((a, b)); _ignoredColliders.Add((b, a)); }
        else { _ignoredColliders.Remove((a, b)); _ignoredColliders.Remove((b, a)); }
        OnFiltersChanged();
    }

    internal void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore)
    {
        if (a == null || b == null) return;
        if (ignore) { _ignoredBodies.Add((a, b)); _ignoredBodies.Add((b, a)); }
        else { _ignoredBodies.Remove((a, b)); _ignoredBodies.Remove((b, a)); }
        OnFiltersChanged();
    }

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            _layerIgnore[a] |= 1u << b;
            _layerIgnore[b] |= 1u << a;
        }
        else
        {
            _layerIgnore[a] &= ~(1u << b);
            _layerIgnore[b] &= ~(1u << a);
        }
        _anyLayerIgnore = false;
        foreach (var m in _layerIgnore) _anyLayerIgnore |= m != 0;
        OnFiltersChanged();
    }

    internal bool GetIgnoreLayerCollision(int a, int b) => (_layerIgnore[a & 31] & (1u << (b & 31))) != 0;
}
