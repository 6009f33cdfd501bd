/*
 * Checks collider shapes, poses and ownership, mostly by casting rays. Each test builds
 * GameObjects in a PhysicsScene, and HeightBelow reads the height of the surface under a point, so
 * a shape's size and place show as plain numbers. The tests run a step between moving a transform
 * and casting again, whereas changes to Enabled, Size and IsTrigger are checked with no step
 * between.
 */
using Kickstand.Engine.Physics;
using PhysicsApi = Kickstand.Engine.Physics.Physics;

namespace Kickstand.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Casts straight down from the given height and returns NaN on a miss. NaN matches no expected
    /// height, so a miss also fails the height checks, and tests for an empty place use IsNaN.
    /// </summary>
    private static float HeightBelow(float x, float z, float from = 20f) =>
        PhysicsApi.Raycast(new Vector3(x, from, z), -Vector3.UnitY, out var h) ? h.Point.Y : float.NaN;

    /// <summary>
    /// Directions 0, 1 and 2 lie along x, y and z. The height of 2 includes the round ends, so the
    /// tip is 1.0 from the centre, not 1.3; along z both rays meet the side at 0.3.
    /// </summary>
    [Theory]
    // capsule axis, ray from above hits at (radius), ray along the axis hits at (half height)
    [InlineData(0, 0.3f, 1.0f)]
    [InlineData(1, 1.0f, 0.3f)]
    [InlineData(2, 0.3f, 0.3f)]
    public void Capsule_lies_along_its_direction(int direction, float top, float sideX)
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Capsule");
        go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2f; c.Direction = direction; });
        Assert.Equal(top, HeightBelow(0f, 0f), 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, out var h));
        Assert.Equal(sideX, h.Point.X, 3);
    }

    [Fact]
    public void Static_colliders_take_their_object_pose_scale_and_offset()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Ramp");
        go.Transform.Position = new Vector3(5f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 0.5f, 1f); c.Center = new Vector3(0f, 0.25f, 0f); });
        // Scaled: 1 m tall, its centre 0.5 m above the object.
        Assert.Equal(2f, HeightBelow(5f, 0f), 3);
        // The scaled box is 2 m wide, so its edge is at x = 6, between the two probes.
        Assert.Equal(2f, HeightBelow(5.9f, 0f), 3);
        Assert.True(float.IsNaN(HeightBelow(6.1f, 0f)));

        // Turned 90 degrees about z, the box's +y face now faces -x.
        go.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        s.Steps(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(-10f, 1f, 0f), Vector3.UnitX, out var h));
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), h.Normal) < 1e-3f, $"{h.Normal}");
        // The offset turns too: the centre moves to x = 4.5 and the half height of 0.5 puts the
        // face at x = 4.
        Assert.Equal(5f - 1f, h.Point.X, 3);
    }

    [Fact]
    public void A_moved_static_collider_is_found_where_it_is_now()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Gate");
        go.AddComponent<BoxCollider>();
        Assert.Equal(0.5f, HeightBelow(0f, 0f), 3);
        go.Transform.Position = new Vector3(3f, 2f, 0f);
        s.Steps(1);
        Assert.True(float.IsNaN(HeightBelow(0f, 0f)));
        Assert.Equal(2.5f, HeightBelow(3f, 0f), 3);
    }

    [Fact]
    public void A_collider_that_follows_a_child_node_moves_with_it()
    {
        using var s = new PhysicsScene();
        var bike = new GameObject("Bike");
        bike.Transform.Position = new Vector3(0f, 5f, 0f);
        var lean = new GameObject("Lean", bike.Transform);
        var rb = bike.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.FreezeRotation = true; });
        bike.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f, 0.4f, 0.4f); c.Center = new Vector3(0f, 1f, 0f); c.Follow = lean.Transform; });
        s.Steps(1);
        // 5 for the bike, 1 for the offset and 0.2 for half the box make 6.2.
        Assert.Equal(6.2f, HeightBelow(0f, 0f), 3);
        lean.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        s.Steps(1);
        Assert.True(float.IsNaN(HeightBelow(0f, 0f)));
        Assert.Equal(6.2f, HeightBelow(2f, 0f), 3);
        // Leaning the node swings the shape round the node, as a child of it would be.
        lean.Transform.LocalPosition = Vector3.Zero;
        lean.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        s.Steps(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(-5f, 5f, 0f), Vector3.UnitX, out var h));
        // The lean turns the offset (0, 1, 0) into (-1, 0, 0); half the box adds 0.2 more.
        Assert.Equal(-1.2f, h.Point.X, 3);
        Assert.Same(rb, h.Rigidbody);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Child_colliders_belong_to_the_nearest_body_above_them()
    {
        using var s = new PhysicsScene();
        var root = new GameObject("Root");
        var rootBody = root.AddComponent<Rigidbody>();
        var arm = new GameObject("Arm", root.Transform);
        // The arm has no body of its own, so its collider goes to the root; the hand has one,
        // which keeps its collider from going further up.
        var armCollider = arm.AddComponent<BoxCollider>();
        var hand = new GameObject("Hand", arm.Transform);
        var handBody = hand.AddComponent<Rigidbody>();
        var handCollider = hand.AddComponent<SphereCollider>();
        var loose = new GameObject("Loose").AddComponent<BoxCollider>();
        s.Steps(1);
        Assert.Same(rootBody, armCollider.AttachedRigidbody);
        Assert.Same(handBody, handCollider.AttachedRigidbody);
        Assert.Null(loose.AttachedRigidbody);

        // Without its own body the hand's collider moves over to the root's.
        GameObject.Destroy(handBody);
        s.Steps(1);
        Assert.Same(rootBody, handCollider.AttachedRigidbody);
    }

    [Fact]
    public void Colliders_added_in_any_order_make_one_body_whose_mass_is_as_set()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = new GameObject("Cart");
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 0.5f, 1f); });
        var rb = go.AddComponent<Rigidbody>(r => r.Mass = 40f);
        // The wheels reach 0.5 + 0.25 = 0.75 m below the origin, which is the resting height
        // expected below.
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.25f; c.Center = new Vector3(0.75f, -0.5f, 0f); });
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.25f; c.Center = new Vector3(-0.75f, -0.5f, 0f); });
        int bodies = s.World.BodyCount;
        s.Seconds(2f);
        Assert.Equal(bodies, s.World.BodyCount);
        // Resting on its wheels: their bottoms are on the ground.
        Assert.InRange(go.Transform.Position.Y, 0.73f, 0.77f);
        // Added only after the cart has settled, so the log holds the second landing and not the
        // first.
        var log = go.AddComponent<EventLog>();
        rb.Velocity = new Vector3(0f, -3f, 0f);
        rb.MovePosition(go.Transform.Position + new Vector3(0f, 0.3f, 0f));
        s.Seconds(1f);
        Assert.NotEmpty(log.Contacts);
        // Impulse over mass is the speed taken away. The drop starts at 3 m/s and 0.3 m of fall
        // raises it to about 3.9, inside the range of 2.4 to 4.25; a wrong mass would shift the
        // quotient.
        Assert.InRange(log.Contacts.Sum(c => c.Impulse.Y) / 40f, 3f * 0.8f, 3f * 1.25f + 0.5f);
    }

    [Fact]
    public void Triangle_mesh_and_convex_hull_hold_bodies_up()
    {
        using var s = new PhysicsScene();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<MeshCollider>(c =>
        {
            c.Vertices = [new(-10f, 0f, -10f), new(-10f, 0f, 10f), new(10f, 0f, 10f), new(10f, 0f, -10f)];
            // Both triangles are wound so that (v1 - v0) x (v2 - v0) points to +y, the side the
            // ray and the bodies come from.
            c.Triangles = [0, 1, 2, 0, 2, 3];
        });
        var wedge = new GameObject("Wedge");
        wedge.Transform.Position = new Vector3(4f, -1f, 0f);
        // The hull is 1 m high at local x = -1 and slopes to nothing at x = 1, so its middle is
        // 0.5 m high: -1 + 0.5 = -0.5.
        wedge.AddComponent<ConvexHullCollider>(c => c.Points =
        [
            new(-1f, 0f, -1f), new(1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(-1f, 1f, -1f), new(-1f, 1f, 1f),
        ]);
        Assert.Equal(-1f, HeightBelow(-3f, 2f), 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(-3f, 5f, 2f), -Vector3.UnitY, out var h));
        Assert.True(Vector3.Distance(Vector3.UnitY, h.Normal) < 1e-3f);
        Assert.Equal(-0.5f, HeightBelow(4f, 0f), 2); // halfway up the slope

        var ball = s.Sphere(new Vector3(-3f, 1f, 2f), 0.5f);
        var box = s.Box(new Vector3(3.5f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        s.Seconds(2f);
        Assert.InRange(ball.Transform.Position.Y, -0.52f, -0.48f);
        Assert.True(box.Transform.Position.Y > -1f); // on the hull or slid off onto the floor, not through
    }

    [Fact]
    public void Unusable_shapes_are_logged_and_left_out()
    {
        using var s = new PhysicsScene();
        var mesh = new GameObject("BadMesh").AddComponent<MeshCollider>(c =>
        {
            c.Vertices = [new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f)];
            // The first triple is good, the second names vertex 7 when there are three, and the
            // last index is left over; the two faults are logged separately.
            c.Triangles = [0, 1, 2, 0, 7, 2, 1];
        });
        var hull = new GameObject("Flat").AddComponent<ConvexHullCollider>(c => c.Points = [Vector3.Zero, Vector3.UnitX]);
        var box = new GameObject("NaN").AddComponent<BoxCollider>(c => c.Size = new Vector3(float.NaN, 1f, 1f));
        s.Steps(1);
        Assert.True(s.Engine.HasLogged("out of range"));
        Assert.True(s.Engine.HasLogged("not a multiple of 3"));
        Assert.True(s.Engine.HasLogged("'Flat' has an unusable shape"));
        Assert.True(s.Engine.HasLogged("'NaN' has an unusable shape"));
        // The good triangle still stands.
        Assert.Equal(0f, HeightBelow(-0.5f, 0.5f), 3);
        // The messages above do not count as errors.
        Assert.Empty(s.Engine.Errors);
    }

    [Fact]
    public void Disabling_a_collider_takes_it_out_and_enabling_brings_it_back()
    {
        using var s = new PhysicsScene();
        var c = new GameObject("Plate").AddComponent<BoxCollider>();
        Assert.Equal(0.5f, HeightBelow(0f, 0f), 3);
        c.Enabled = false;
        Assert.True(float.IsNaN(HeightBelow(0f, 0f)));
        c.Enabled = true;
        // The size changes after the collider is back in the world; the next ray sees the new top
        // at 3 / 2 = 1.5 without a step.
        c.Size = new Vector3(1f, 3f, 1f);
        Assert.Equal(1.5f, HeightBelow(0f, 0f), 3);
        c.IsTrigger = true;
        // A trigger is not hit by this ray, so the place reads as empty though the collider is
        // enabled.
        Assert.True(float.IsNaN(HeightBelow(0f, 0f)));
    }
}
