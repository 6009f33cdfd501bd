/*
 * Casts rays against the physics world and keeps the library's constraints in step with the
 * engine's joints. Raycast flushes pending changes, leaves the mask and the ignored body in fields
 * for the filter to read, and turns the shape that was hit back into its collider. SyncJoints
 * compares each joint with the bodies it was last built for and, where they differ, calls
 * RemoveJointConstraints and then BuildJoint. Those two also count the joints per body pair, so a
 * pair stays listed as joined until its last joint goes.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Kickstand.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    /// <summary>
    /// Inputs of the cast in progress, kept here because RayPre receives only the proxy. Two casts
    /// on one world must therefore not overlap.
    /// </summary>
    private int _rayMask;
    private BodyState? _rayIgnore;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore)
    {
        hit = default;
        if (_disposed) return false;
        Flush();
        float len = direction.Length();
        // The negated comparisons make NaN fail as well. A direction too short to normalise, or so
        // long that its length overflows, gives no hit.
        if (!(len > 1e-9f) || !IsFinite(origin) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        _rayIgnore = ignore?.State;
        // As dir has unit length, lambda is a distance in world units. An infinite reach becomes
        // the largest finite float.
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        // Cleared so that the field does not keep the body state referenced after the cast.
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || StateOf(shape) is not { } cs) return false;
        var n = (Vector3)normal;
        float nl = n.Length();
        var rb = cs.Body.Rigidbody;
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = nl > 0f ? n / nl : -dir,
            Distance = lambda,
            Collider = cs.Collider,
            Rigidbody = rb,
            Transform = rb != null ? rb.Transform : cs.Collider.Transform,
        };
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || StateOf(s) is not { } cs) return false;
        if (cs.Collider.IsTrigger) return false;
        if (_rayIgnore != null && cs.Body == _rayIgnore) return false;
        // The mask has 32 bits, so the layer wraps: layer 35 tests bit 3.
        return (_rayMask & (1 << (cs.Collider.GameObject.Layer & 31))) != 0;
    }

    // A ray that starts inside a shape reports lambda 0 and no normal: that shape is not hit.
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f && r.Normal != JVector.Zero;

    // Joints -------------------------------------------------------------------------------------

    /// <summary>How hard an opened joint is pulled back each sub-step (the library's default is 0.2).</summary>
    private const float JointBias = 0.3f;

    private void SyncJoints()
    {
        _jointsDirty = false;
        List<Joint>? gone = null;
        foreach (var j in _joints)
        {
            // Collected first and removed after the loop, because the list must not change while
            // it is enumerated.
            if (j.Destroyed) (gone ??= new()).Add(j);
            var self = j.Alive ? BodyOf(j) : null;
            var other = j.ConnectedBody;
            // The joint's own body must be in the world, and so must the connected one if it is
            // set; a body is not joined to itself. With no connected body, the world's null body
            // takes the other end.
            bool want = WantsIn(j) && self?.State != null && (other == null || (WantsIn(other) && other.State != null)) && self != other;
            var b1 = other?.State?.Body ?? _world.NullBody;
            var b2 = self?.State?.Body;
            if (j.State != null)
            {
                // An invalidated constraint forces a rebuild even when both bodies are unchanged.
                bool same = want && j.State.Body1 == b1 && j.State.Body2 == b2 && j.State.Constraints.TrueForAll(static c => c.IsValid);
                if (same) continue;
                RemoveJointConstraints(j.State);
                j.State = null;
            }
            if (want && b2 != null) BuildJoint(j, b1, b2);
        }
        if (gone != null) foreach (var j in gone) _joints.Remove(j);
    }

    private static Rigidbody? BodyOf(Joint j)
    {
        var rb = j.GameObject.GetComponent<Rigidbody>();
        return rb != null && !rb.Destroyed ? rb : null;
    }

    private void BuildJoint(Joint j, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2)
    {
        var state = new JointState { World = this, Joint = j, Body1 = b1, Body2 = b2 };
        var t = j.Transform;
        var anchor = t.TransformPoint(j.Anchor);
        try
        {
            switch (j)
            {
                case CharacterJoint cj:
                {
                    var axis = SafeAxis(t.TransformDirection(cj.TwistAxis), t.Up);
                    var ball = _world.CreateConstraint<BallSocket>(b1, b2);
                    // Listed before Initialize, so that if a later step throws, the catch block
                    // finds this constraint and removes it.
                    state.Constraints.Add(ball);
                    ball.Initialize(anchor);
                    ball.Bias = JointBias;
                    ball.Softness = 0f;
                    float swing = Math.Clamp(cj.SwingLimit, 0.5f, 179.5f);
                    var cone = _world.CreateConstraint<ConeLimit>(b1, b2);
                    state.Constraints.Add(cone);
                    cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
                    // Limits may come in either order: 40 and -200 give lo = -179 and hi = 40.
                    float lo = Math.Clamp(Math.Min(cj.TwistMin, cj.TwistMax), -179f, 179f);
                    float hi = Math.Clamp(Math.Max(cj.TwistMin, cj.TwistMax), -179f, 179f);
                    var twist = _world.CreateConstraint<TwistAngle>(b1, b2);
                    state.Constraints.Add(twist);
                    twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
                    break;
                }
                case HingeJoint hj:
                {
                    var axis = SafeAxis(t.TransformDirection(hj.Axis), t.Right);
                    float lo = Math.Clamp(Math.Min(hj.MinAngle, hj.MaxAngle), -179f, 179f);
                    float hi = Math.Clamp(Math.Max(hj.MinAngle, hj.MaxAngle), -179f, 179f);
                    var hinge = new JHingeJoint(_world, b1, b2, anchor, axis, AngularLimit.FromDegree(lo, hi), JointDrive.None);
                    hinge.BallSocket.Bias = JointBias;
                    hinge.BallSocket.Softness = 0f;
                    state.Constraints.AddRange(hinge.Constraints);
                    break;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"{j.GetType().Name} on '{j.GameObject.Name}' could not be made ({e.Message}); it is left out.");
            RemoveJointConstraints(state);
            return;
        }
        // Set only on success. After a failure j.State stays null, so the next SyncJoints tries
        // again if the joint is still wanted.
        j.State = state;
        state.PairKey = PairKey(b1, b2);
        _joinCounts[state.PairKey] = _joinCounts.GetValueOrDefault(state.PairKey) + 1;
        _joinedPairs.Add(state.PairKey);
        _refilter = true;
    }

    /// <summary>
    /// Returns a unit vector. A zero, tiny, infinite or NaN axis is replaced by the fallback, since
    /// dividing by its length would give no usable direction.
    /// </summary>
    private static Vector3 SafeAxis(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : Vector3.Normalize(fallback);
    }

    private void RemoveJointConstraints(JointState s)
    {
        foreach (var c in s.Constraints)
        {
            if (c.IsValid) _world.Remove(c);
        }
        s.Constraints.Clear();
        // With two joints on one pair the count is 2: removing the first leaves 1 and the pair
        // stays joined, removing the second drops both entries.
        if (_joinCounts.TryGetValue(s.PairKey, out int n) && s.Body1 != null)
        {
            if (n <= 1)
            {
                _joinCounts.Remove(s.PairKey);
                _joinedPairs.Remove(s.PairKey);
            }
            else _joinCounts[s.PairKey] = n - 1;
        }
    }
}
