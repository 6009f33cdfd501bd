/*
 * Checks that joints hold bodies together, respect their angle limits and follow the enabled and
 * active state of what they connect. Each test builds bodies in a PhysicsScene, adds joints, gives
 * a push or lets gravity act, and steps the world. Where a limit or a gap matters, it is measured
 * after every single step and the worst value kept, since a joint may open or overshoot briefly
 * and recover before the end. Chain builds the row of links for the long chain test and returns
 * the anchor pairs needed to measure its gaps.
 */
using Kickstand.Engine.Physics;

namespace Kickstand.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Both the capsule height and the distance between neighbouring centres, so the ends of
    /// adjacent links meet exactly half a link from each centre.
    /// </summary>
    private const float Link = 0.3f;

    /// <summary>A chain along +x of capsule links, each joined to the one before at their shared end.</summary>
    private static (List<Rigidbody> links, List<(Rigidbody a, Vector3 anchorA, Rigidbody b, Vector3 anchorB)> joints) Chain(int count, Vector3 start, bool hinges = false)
    {
        var links = new List<Rigidbody>();
        var joints = new List<(Rigidbody, Vector3, Rigidbody, Vector3)>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Link" + i);
            go.Transform.Position = start + new Vector3(i * Link, 0f, 0f);
            go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.06f; c.Height = Link; c.Direction = 0; });
            var rb = go.AddComponent<Rigidbody>(r => r.Mass = 0.5f);
            if (i > 0)
            {
                var prev = links[i - 1];
                // Anchors are in the link's own space, here its left end. Link 1 sits at x = 0.3
                // from the start, so its anchor is at 0.15, which is also the right end of link 0.
                var anchor = new Vector3(-Link / 2f, 0f, 0f);
                if (hinges)
                {
                    go.AddComponent<HingeJoint>(j => { j.ConnectedBody = prev; j.Anchor = anchor; j.Axis = Vector3.UnitZ; j.MinAngle = -60f; j.MaxAngle = 60f; });
                }
                else
                {
                    go.AddComponent<CharacterJoint>(j =>
                    {
                        j.ConnectedBody = prev; j.Anchor = anchor; j.TwistAxis = Vector3.UnitX; j.SwingLimit = 50f; j.TwistMin = -20f; j.TwistMax = 20f;
                    });
                }
                // The joint itself is given only the link's own anchor; the matching point on the
                // previous link is recorded here so that the caller can measure how far the two
                // drift apart.
                joints.Add((rb, anchor, prev, new Vector3(Link / 2f, 0f, 0f)));
            }
            links.Add(rb);
        }
        return (links, joints);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chain_of_fifteen_dropped_from_two_metres_stays_joined_and_comes_to_rest(bool hinges)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (links, joints) = Chain(15, new Vector3(-2f, 2f, 0f), hinges);
        // Kick it so it does not just land flat.
        links[0].AngularVelocity = new Vector3(0f, 0f, 3f);
        links[14].Velocity = new Vector3(0f, 2f, 1f);
        float worstGap = 0f;
        int worstAt = 0;
        // 420 steps are seven seconds, which covers the fall, the impact and the time to come to
        // rest.
        for (int i = 0; i < 420; i++)
        {
            s.Steps(1);
            foreach (var (a, anchorA, b, anchorB) in joints)
            {
                // Both anchors name the same spot, so in world space their distance is how far the
                // joint has opened.
                float gap = Vector3.Distance(a.Transform.TransformPoint(anchorA), b.Transform.TransformPoint(anchorB));
                if (gap > worstGap) { worstGap = gap; worstAt = i; }
            }
        }
        Assert.True(worstGap < 0.02f, $"a joint opened by {worstGap * 100f:0.00} cm at step {worstAt}");
        foreach (var l in links)
        {
            Assert.True(l.Velocity.Length() < 0.05f, $"{l.Name} still moves at {l.Velocity}");
            Assert.True(l.AngularVelocity.Length() < 0.2f, $"{l.Name} still turns at {l.AngularVelocity}");
            // A link lying flat has its centre at its radius, 0.06. The room up to 0.2 allows for
            // links resting on others.
            Assert.InRange(l.Transform.Position.Y, 0f, 0.2f);
        }
    }

    [Fact]
    public void Joined_bodies_do_not_collide_with_each_other()
    {
        using var s = new PhysicsScene();
        // Two overlapping boxes, joined: they stay overlapped instead of flying apart.
        var a = s.Box(new Vector3(0f, 5f, 0f), name: "A");
        // Unit boxes with centres 0.5 apart overlap by half their width.
        var b = s.Box(new Vector3(0.5f, 5f, 0f), name: "B");
        // With gravity off, a push from a collision between the two would be the only thing to set
        // them moving.
        a.UseGravity = b.UseGravity = false;
        // The anchor at -0.25 lies midway between the two centres. The joint is added before the
        // first step, so the overlap is never simulated without it.
        b.GameObject.AddComponent<CharacterJoint>(j => { j.ConnectedBody = a; j.Anchor = new Vector3(-0.25f, 0f, 0f); j.TwistAxis = Vector3.UnitX; });
        s.Seconds(1f);
        Assert.True(a.Velocity.Length() < 0.01f && b.Velocity.Length() < 0.01f, $"{a.Velocity} {b.Velocity}");
        Assert.Equal(0.5f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 2);
    }

    [Fact]
    public void Hinge_turns_only_about_its_axis_and_within_its_limits()
    {
        using var s = new PhysicsScene();
        // A door hung on the world: hinge about y at its left edge, limited to 0..45 degrees.
        var door = s.Box(new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), name: "Door");
        door.UseGravity = false;
        // No connected body is given, so the door hangs on the world at (0, 1, 0). The limits are
        // measured from the pose it has now and allow 45 degrees either way.
        door.GameObject.AddComponent<HingeJoint>(j => { j.Anchor = new Vector3(-0.5f, 0f, 0f); j.Axis = Vector3.UnitY; j.MinAngle = -45f; j.MaxAngle = 45f; });
        // Only the y part is a turn the hinge permits; the x and z parts are there for it to
        // cancel.
        door.AngularVelocity = new Vector3(2f, 6f, 1f);
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            s.Steps(1);
            var right = door.Transform.Right;
            // A pure turn about y keeps the door's right vector level, so any y component is tilt.
            Assert.True(MathF.Abs(right.Y) < 0.05f, $"door tilted: right = {right}");
            // The door starts facing along +x, so right.X is the cosine of the angle turned: 0.707
            // means 45 degrees. The clamp keeps rounding slightly above 1 from making Acos return
            // NaN.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(right.X, -1f, 1f)) * 180f / MathF.PI);
            // The hinge edge stays where it was hung.
            Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), door.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f))) < 0.02f);
        }
        // The lower bound proves that the door did swing; the upper one leaves 3 degrees for
        // overshoot.
        Assert.InRange(worst, 30f, 48f);
    }

    [Theory]
    [InlineData(4f, 60f)]   // turning the positive way about the axis runs up to the upper limit
    [InlineData(-4f, 0f)]   // and the other way is stopped at the lower one
    public void Hinge_limits_are_angles_of_the_body_about_the_axis(float spin, float expected)
    {
        using var s = new PhysicsScene();
        var shin = s.Box(new Vector3(0f, 2f, 0f), new Vector3(0.1f, 1f, 0.1f), name: "Shin");
        // Without gravity or damping, only the hinge acts on the spin. In the negative case the
        // shin already starts at its lower limit of 0, so it must stay there.
        shin.UseGravity = false;
        shin.AngularDamping = 0f;
        shin.GameObject.AddComponent<HingeJoint>(j => { j.Anchor = new Vector3(0f, 0.5f, 0f); j.Axis = Vector3.UnitX; j.MinAngle = 0f; j.MaxAngle = 60f; });
        shin.AngularVelocity = new Vector3(spin, 0f, 0f);
        s.Seconds(1f);
        // Positive turns about +x swing the hanging end towards -z.
        var down = shin.Transform.TransformDirection(-Vector3.UnitY);
        // After a turn of t about +x the down vector is (0, -cos t, -sin t), so negating both
        // parts gives the angle with its sign. At 60 degrees it is (0, -0.5, -0.866), and
        // Atan2(0.866, 0.5) returns 60.
        float angle = MathF.Atan2(-down.Z, -down.Y) * 180f / MathF.PI;
        Assert.InRange(angle, expected - 4f, expected + 4f);
    }

    [Fact]
    public void Character_joint_keeps_the_swing_inside_its_cone()
    {
        using var s = new PhysicsScene();
        // A limb hanging from the world at its top end, swung hard sideways.
        var limb = s.Box(new Vector3(0f, 2f, 0f), new Vector3(0.1f, 1f, 0.1f), name: "Limb");
        // The twist axis runs along the limb, so swing is the angle by which the limb leans away
        // from its starting direction, whatever its turn about its own length.
        limb.GameObject.AddComponent<CharacterJoint>(j => { j.Anchor = new Vector3(0f, 0.5f, 0f); j.TwistAxis = Vector3.UnitY; j.SwingLimit = 30f; });
        limb.AngularVelocity = new Vector3(0f, 0f, 12f);
        float worst = 0f;
        for (int i = 0; i < 180; i++)
        {
            s.Steps(1);
            float swing = MathF.Acos(Math.Clamp(Vector3.Dot(limb.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            worst = MathF.Max(worst, swing);
        }
        // Four degrees over the 30 degree limit are tolerated; staying under 20 would mean the
        // limb was never driven towards the limit.
        Assert.InRange(worst, 20f, 34f);
    }

    [Fact]
    public void A_joint_lets_go_while_its_body_is_away_and_holds_again_when_it_is_back()
    {
        using var s = new PhysicsScene();
        var anchor = s.Box(new Vector3(0f, 5f, 0f), name: "Anchor");
        anchor.IsKinematic = true;
        // The joint anchor, 0.5 above the bob's centre, is at y = 4.5, on the underside of the
        // kinematic box.
        var bob = s.Box(new Vector3(0f, 4f, 0f), new Vector3(0.3f, 0.3f, 0.3f), name: "Bob");
        var joint = bob.GameObject.AddComponent<CharacterJoint>(j => { j.ConnectedBody = anchor; j.Anchor = new Vector3(0f, 0.5f, 0f); j.SwingLimit = 90f; });
        s.Seconds(1f);
        Assert.InRange(bob.Transform.Position.Y, 3.95f, 4.05f);
        joint.Enabled = false;
        s.Seconds(0.5f);
        // Half a second of free fall is about 1.23 m, from 4 down to 2.77, so 3 separates falling
        // from held.
        Assert.True(bob.Transform.Position.Y < 3f);
        bob.MovePosition(new Vector3(0f, 4f, 0f));
        // Clears the roughly 4.9 m/s gained while falling, so the joint takes hold of a body at
        // rest in its old place.
        bob.Velocity = Vector3.Zero;
        joint.Enabled = true;
        s.Seconds(1f);
        Assert.InRange(bob.Transform.Position.Y, 3.95f, 4.05f);
        anchor.GameObject.SetActive(false);
        s.Seconds(0.5f);
        Assert.True(bob.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Nested_bodies_built_under_an_inactive_root_enter_with_their_joints_on_activation()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = new GameObject("Ragdoll");
        // Switched off before any child exists, so the bodies and the joint are all added under an
        // inactive parent.
        root.SetActive(false);
        var hips = new GameObject("Hips", root.Transform);
        hips.Transform.Position = new Vector3(0f, 2f, 0f);
        var hipsBody = hips.AddComponent<Rigidbody>(r => r.Mass = 10f);
        hips.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.2f, 0.2f));
        var thigh = new GameObject("Thigh", hips.Transform);
        thigh.Transform.LocalPosition = new Vector3(0.1f, -0.1f, 0f);
        var thighBody = thigh.AddComponent<Rigidbody>(r => r.Mass = 5f);
        // The capsule's centre is shifted down so that the thigh's origin, where the hip joint is
        // measured, lies just above its top end.
        thigh.AddComponent<CapsuleCollider>(c => { c.Radius = 0.07f; c.Height = 0.4f; c.Center = new Vector3(0f, -0.22f, 0f); });
        thigh.AddComponent<CharacterJoint>(j => { j.ConnectedBody = hipsBody; j.SwingLimit = 60f; });
        // Taken as a baseline while the root is inactive. After activation the count must rise by
        // exactly two, for hips and thigh.
        int before = s.World.BodyCount;
        s.Steps(10);
        Assert.Equal(2f, hips.Transform.Position.Y, 4); // nothing simulated while inactive
        Assert.Equal(before, s.World.BodyCount);

        root.SetActive(true);
        thighBody.AngularVelocity = new Vector3(0f, 0f, 4f);
        // The thigh's starting local position, which is the joint's place in the hips' space. It
        // must keep coinciding with the thigh's origin while both fall.
        var hipsAnchor = new Vector3(0.1f, -0.1f, 0f);
        float worst = 0f;
        for (int i = 0; i < 180; i++)
        {
            s.Steps(1);
            worst = MathF.Max(worst, Vector3.Distance(thigh.Transform.Position, hips.Transform.TransformPoint(hipsAnchor)));
        }
        Assert.Equal(before + 2, s.World.BodyCount);
        Assert.True(worst < 0.02f, $"the hip opened by {worst * 100f:0.00} cm");
        Assert.True(hips.Transform.Position.Y < 0.5f);
    }
}
