/*
 * Checks how a Rigidbody moves: free fall, rest, queued accelerations, centre of mass, kinematic
 * moves, teleports, refused input, deactivation and the drawn pose. Each test opens a
 * PhysicsScene, places shapes in it, advances it by Steps or Seconds, and compares the body with
 * values worked out by hand. Pushes that must land inside a step go through PushEveryStep, which
 * adds a Pusher whose FixedUpdate calls the given action on the body. The numbers rest on a fixed
 * step of H, so 60 steps make one second.
 */
using Kickstand.Engine.Physics;

namespace Kickstand.Engine.Tests.Physics;

public class BodyMotionTests
{
    private const float H = 1f / 60f;

    private sealed class Pusher : Behaviour
    {
        public Rigidbody Body = null!;
        public Action<Rigidbody>? Each { get; set; }

        /// <summary>
        /// Each is still null until PushEveryStep sets it after AddComponent, hence the null check.
        /// </summary>
        protected internal override void FixedUpdate() => Each?.Invoke(Body);
    }

    /// <summary>
    /// The action is called on every fixed step, not once, so a test that wants a single push must
    /// count steps in its closure.
    /// </summary>
    private static Pusher PushEveryStep(Rigidbody rb, Action<Rigidbody> each)
    {
        var p = rb.GameObject.AddComponent<Pusher>();
        p.Body = rb;
        p.Each = each;
        return p;
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(null, 2.5f)]
    [InlineData(-20f, 1f)]
    public void Free_fall_follows_g_times_t(float? gravity, float seconds)
    {
        using var s = new PhysicsScene();
        if (gravity is float g0) Kickstand.Engine.Physics.Physics.Gravity = new Vector3(0f, g0, 0f);
        // Turned into a positive magnitude: no gravity given means 9.81, and -20 means 20. The
        // bounds below negate it again for the downward velocity.
        float g = -(gravity ?? -9.81f);
        var ball = s.Sphere(new Vector3(0f, 100f, 0f));
        s.Seconds(seconds);
        Assert.InRange(ball.Velocity.Y, -g * seconds * 1.01f, -g * seconds * 0.99f);
        float fallen = 100f - ball.Transform.Position.Y;
        // The margin leaves room for stepwise integration: updating velocity before position over
        // 60 steps adds one part in 60, about 1.7 percent, to the exact g t^2 / 2.
        Assert.InRange(fallen, 0.5f * g * seconds * seconds * 0.98f, 0.5f * g * seconds * seconds * 1.02f);
        Assert.Equal(0f, ball.Velocity.X, 4);
    }

    [Fact]
    public void Box_at_rest_on_the_ground_moves_less_than_a_millimetre_in_ten_seconds()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(1f, 0.5f, -2f));
        var start = box.Transform.Position;
        float worst = 0f;
        for (int i = 0; i < 600; i++)
        {
            s.Steps(1);
            // The largest distance over all 600 steps is kept, so jitter or a drift that comes
            // back is caught as well as the final offset.
            worst = MathF.Max(worst, Vector3.Distance(start, box.Transform.Position));
        }
        Assert.True(worst < 1e-3f, $"moved {worst * 1000f:0.000} mm");
        Assert.True(Rotation.Angle(Quaternion.Identity, box.Transform.WorldRotation) < 0.1f);
    }

    [Fact]
    public void Acceleration_queued_before_a_velocity_set_still_acts_in_that_step()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        int steps = 0;
        PushEveryStep(rb, b =>
        {
            // Acts in the first step only; the second step then shows whether the queue was
            // emptied.
            if (steps++ > 0) return;
            b.AddAcceleration(new Vector3(0f, 0f, 12f));
            b.Velocity = new Vector3(0f, 0f, 5f);
        });
        s.Steps(1);
        // 5 + 12/60 = 5.2: setting the velocity replaces the old one but leaves the queued
        // acceleration in place.
        Assert.Equal(5f + 12f * H, rb.Velocity.Z, 4);
        s.Steps(1);
        Assert.Equal(5f + 12f * H, rb.Velocity.Z, 4); // queued once, used once
    }

    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(2f, 3f)]
    [InlineData(0.5f, 12f)]
    public void Acceleration_at_a_point_turns_the_body_as_the_force_would(float inertiaScale, float turnPerStep)
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 5f, 0f)); // unit cube, 1 kg: inertia 1/6
        // Scaling the inertia divides the turn: 6 / 2 = 3 and 6 / 0.5 = 12, each times H, while
        // the linear gain of H stays the same.
        rb.InertiaScale = new Vector3(inertiaScale, inertiaScale, inertiaScale);
        rb.UseGravity = false;
        rb.AngularDamping = 0f;
        int steps = 0;
        PushEveryStep(rb, b =>
        {
            if (steps++ == 0) b.AddAccelerationAtPoint(new Vector3(0f, 0f, 1f), b.WorldCenterOfMass + new Vector3(0f, 1f, 0f));
        });
        s.Steps(1);
        Assert.Equal(H, rb.Velocity.Z, 4);
        // Torque (0,1,0) x (0,0,1) = (1,0,0); dw = I^-1 * torque * h = 6 h for the plain cube.
        Assert.Equal(turnPerStep * H, rb.AngularVelocity.X, 3);
        Assert.Equal(0f, rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void A_set_centre_of_mass_is_where_pushes_do_not_turn_the_body()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        rb.CenterOfMass = new Vector3(0f, -0.4f, 0f);
        s.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(0f, 4.6f, 0f), rb.WorldCenterOfMass) < 1e-4f);
        int steps = 0;
        PushEveryStep(rb, b =>
        {
            // The post-increment has already run when the second branch is tested: call 2 sees 2
            // and call 3 sees 3, so the off-centre push comes in the third step, the last of the
            // Steps(2) below.
            if (steps++ == 0) b.AddAccelerationAtPoint(new Vector3(0f, 0f, 1f), b.WorldCenterOfMass);
            else if (steps == 3) b.AddAccelerationAtPoint(new Vector3(0f, 0f, 1f), b.Transform.Position);
        });
        s.Steps(1);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        s.Steps(2);
        // Pushed 0.4 m above the centre of mass, it turns nose-down about +x.
        Assert.True(rb.AngularVelocity.X > 0.01f, $"{rb.AngularVelocity}");
        var com = rb.WorldCenterOfMass;
        s.Steps(10);
        // The body turns about its centre of mass, which moves straight on.
        var moved = rb.WorldCenterOfMass - com;
        // The push was along z, so the centre of mass must gain no height, whatever the box does
        // round it.
        Assert.Equal(0f, moved.Y, 3);
    }

    [Fact]
    public void Point_velocity_of_a_spinning_body_matches_how_its_points_move()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        rb.AngularDamping = 0f;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);
        s.Steps(1);
        var local = new Vector3(1f, 0f, 0f);
        var p0 = rb.Transform.TransformPoint(local);
        var predicted = rb.GetPointVelocity(p0);
        // v + w x r, with r the arm from the centre of mass.
        var r = p0 - rb.WorldCenterOfMass;
        Assert.Equal(1f, r.Length(), 4);
        var expected = new Vector3(1f, 0f, 0f) + Vector3.Cross(new Vector3(0f, 2f, 0f), r);
        Assert.True(Vector3.Distance(expected, predicted) < 1e-4f, $"{predicted} vs {expected}");
        // Taking off the 1 m/s of travel leaves the spin: 2 rad/s at an arm of 1 m is 2 m/s.
        Assert.Equal(2f, new Vector2(predicted.X - 1f, predicted.Z).Length(), 3);
        s.Steps(1);
        // This is the mean velocity over one step. The arm turns 2/60 rad in it, so the chord lies
        // about 1/60 rad off the starting direction, some 0.033 m/s at 2 m/s, which the 0.05
        // margin covers.
        var moved = (rb.Transform.TransformPoint(local) - p0) / H;
        Assert.True(Vector3.Distance(moved, predicted) < 0.05f, $"moved at {moved}, predicted {predicted}");
    }

    [Fact]
    public void Frozen_rotation_ignores_turning_pushes_but_still_moves()
    {
        using var s = new PhysicsScene();
        var rb = s.Box(new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        PushEveryStep(rb, b => b.AddAccelerationAtPoint(new Vector3(0f, 0f, 3f), b.WorldCenterOfMass + Vector3.UnitY));
        s.Steps(30);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(Rotation.Angle(Quaternion.Identity, rb.Transform.WorldRotation) < 1e-3f);
        // 30 pushes of 3 m/s² for 1/60 s each add up to 1.5 m/s; only the turning part is dropped.
        Assert.Equal(3f * 30 * H, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Without_gravity_a_body_floats_and_can_be_switched_back()
    {
        using var s = new PhysicsScene();
        var rb = s.Sphere(new Vector3(0f, 3f, 0f));
        rb.UseGravity = false;
        s.Seconds(1f);
        Assert.Equal(3f, rb.Transform.Position.Y, 4);
        rb.UseGravity = true;
        s.Steps(10);
        Assert.True(rb.Velocity.Y < -1.5f);
    }

    [Fact]
    public void Kinematic_body_goes_where_it_is_moved_and_pushes_others()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var wall = s.Box(new Vector3(-2f, 1f, 0f), new Vector3(0.5f, 2f, 4f), name: "Wall");
        wall.IsKinematic = true;
        var ball = s.Sphere(new Vector3(0f, 0.5f, 0f), 0.5f);
        s.Steps(1);
        var target = new Vector3(-1.9f, 1f, 0f);
        // For a kinematic body the move is a target that must be reached by the next step, so a
        // step is run before the pose is compared.
        wall.MovePosition(target);
        s.Steps(1);
        Assert.Equal(target, wall.Position);
        Assert.Equal(target, wall.Transform.Position);
        // Moves the wall at 3 m/s, from x = -1.9 to 1.1 in the 60 steps.
        PushEveryStep(wall, b => b.MovePosition(b.Position + new Vector3(3f * H, 0f, 0f)));
        s.Seconds(1f);
        Assert.Equal(1f, wall.Transform.Position.Y, 3); // no gravity on a kinematic body
        Assert.True(ball.Transform.Position.X > 0.8f, $"ball at {ball.Transform.Position}");
        // Half the wall's 0.5 m plus the ball's 0.5 m radius is 0.75, so 0.7 leaves a tolerance of
        // 5 cm.
        Assert.True(ball.Transform.Position.X - wall.Transform.Position.X > 0.7f); // pushed, not overlapped
    }

    [Fact]
    public void A_moved_transform_takes_the_dynamic_body_with_it()
    {
        using var s = new PhysicsScene();
        var rb = s.Sphere(new Vector3(0f, 10f, 0f));
        s.Steps(5);
        rb.Transform.Position = new Vector3(7f, 20f, 0f);
        s.Steps(1);
        Assert.Equal(7f, rb.Position.X, 4);
        // The fall goes on from the new place: six steps of gravity make about 1 m/s, or 16 mm in
        // this step.
        Assert.InRange(rb.Position.Y, 19.5f, 20f);
        rb.MovePosition(new Vector3(-3f, 4f, 1f));
        // No step is run here: on a dynamic body the move shows in the transform at once.
        Assert.Equal(new Vector3(-3f, 4f, 1f), rb.Transform.Position);
    }

    [Fact]
    public void Invalid_moves_and_pushes_are_refused()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var rb = s.Box(new Vector3(0f, 0.5f, 0f));
        s.Steps(2);
        rb.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        rb.AddAcceleration(new Vector3(float.PositiveInfinity, 0f, 0f));
        rb.Velocity = new Vector3(0f, float.NaN, 0f);
        rb.MovePosition(new Vector3(0f, float.NegativeInfinity, 0f));
        rb.Mass = -3f;
        s.Steps(5);
        Assert.True(s.Engine.HasLogged("invalid pose"));
        Assert.True(s.Engine.HasLogged("mass -3 is not a positive number"));
        Assert.Equal(1f, rb.Mass);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 0f), rb.Transform.Position) < 0.01f, $"{rb.Transform.Position}");
        Assert.True(rb.Velocity.Length() < 1e-3f, $"{rb.Velocity}");
        // The ray shows that queries still work after the bad input: from y = 5 to the box top at
        // y = 1 is 4 m.
        Assert.True(Kickstand.Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var h));
        Assert.Equal(4f, h.Distance, 2);
    }

    [Fact]
    public void Deactivating_takes_the_body_out_and_activating_brings_it_back_as_it_was()
    {
        using var s = new PhysicsScene();
        var rb = s.Sphere(new Vector3(0f, 50f, 0f));
        s.Steps(20);
        var pose = rb.Transform.Position;
        var v = rb.Velocity;
        int before = s.World.BodyCount;
        rb.GameObject.SetActive(false);
        s.Steps(30);
        Assert.Equal(before - 1, s.World.BodyCount);
        Assert.Equal(pose, rb.Transform.Position);
        Assert.False(Kickstand.Engine.Physics.Physics.Raycast(new Vector3(0f, 60f, 0f), -Vector3.UnitY, out _));
        rb.GameObject.SetActive(true);
        Assert.Equal(v, rb.Velocity);
        s.Steps(1);
        Assert.Equal(before, s.World.BodyCount);
        // One step on, the ball has moved by the restored velocity times H; the centimetre either
        // way takes in that step's gravity, about 3 mm.
        Assert.InRange(rb.Transform.Position.Y, pose.Y + v.Y * H - 0.01f, pose.Y + v.Y * H + 0.01f);

        GameObject.Destroy(rb.GameObject);
        s.Steps(1);
        Assert.Equal(before - 1, s.World.BodyCount);
    }

    [Fact]
    public void Drawn_pose_is_between_the_last_two_steps()
    {
        using var s = new PhysicsScene();
        var rb = s.Sphere(new Vector3(0f, 0f, 0f));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(6f, 0f, 0f);
        s.Steps(2);
        s.H.Frame(1.5f * H); // one step and half a step left over
        Assert.Equal(0.5f, s.Engine.Time.FixedInterpolation, 3);
        float simulated = rb.Transform.Position.X;
        int version = rb.Transform.Version;
        var pose = new RenderPose();
        s.World.AddRenderPose(pose);
        // 6 m/s covers 0.1 m in a step, so the drawn x lies 0.05 m behind the simulated one.
        Assert.Equal(simulated - 0.5f * 6f * H, pose.Position(rb.Transform).X, 4);
        // Drawing reads the pose; the body stays where it was simulated.
        Assert.Equal(simulated, rb.Transform.Position.X, 5);
        Assert.Equal(version, rb.Transform.Version);
        s.Steps(1);
        Assert.Equal(6f, rb.Velocity.X, 4); // drawing did not look like a move
    }

    [Fact]
    public void Collider_offset_sets_where_the_body_rests()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = new GameObject("Offset");
        go.Transform.Position = new Vector3(0f, 0f, 0f);
        // The box's bottom starts at y = 0.5, so the body falls half a metre and the origin ends
        // at -0.5.
        go.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.Center = new Vector3(0f, 1f, 0f); });
        var rb = go.AddComponent<Rigidbody>();
        s.Seconds(2f);
        // The shape sits 1 m above the object's origin; its bottom rests on y = 0.
        Assert.InRange(go.Transform.Position.Y, -0.52f, -0.48f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), rb.CenterOfMass) < 1e-4f);
        Assert.InRange(rb.WorldCenterOfMass.Y, 0.48f, 0.52f);
    }
}
