/*
 * Checks what a raycast reports: which collider is nearest, the hit point, normal and distance,
 * and the body that owns the collider. Yard builds the shared static scene, and the tests add
 * moving or compound bodies where they need them. Rays are cast straight after building as well as
 * after stepping, so the queries must reflect both new colliders and simulated positions. Expected
 * distances follow from the sizes and positions of the shapes.
 */
using Kickstand.Engine.Physics;
using PhysicsApi = Kickstand.Engine.Physics.Physics;

namespace Kickstand.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>Ground (top y = 0), a static crate on it at x = 0, a trigger above the crate, a body far off.</summary>
    private static PhysicsScene Yard()
    {
        // Ownership passes to the caller, which has to dispose the scene.
        var s = new PhysicsScene();
        s.Ground();
        // Layer 3 is what the ~(1 << 3) case masks out. The crate fills y from 0 to 2, so a ray
        // from y = 10 meets its top after 8.
        var crate = new GameObject("Crate") { Layer = 3 };
        crate.Transform.Position = new Vector3(0f, 1f, 0f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 2f));
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 5f, 0f);
        // Fills y from 4 to 6 right above the crate, so a downward ray there must pass through the
        // trigger to reach the crate.
        zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4f, 2f, 4f); c.IsTrigger = true; });
        return s;
    }

    [Theory]
    // origin, direction, max distance, layer mask, expected collider (null = miss), distance, normal
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 100f, ~0, "Crate", 8f, 0f, 1f, 0f)]          // nearest: crate top, through the trigger
    [InlineData(5f, 10f, 0f, 0f, -1f, 0f, 100f, ~0, "Ground", 10f, 0f, 1f, 0f)]
    [InlineData(5f, 10f, 0f, 0f, -1f, 0f, 9f, ~0, null, 0f, 0f, 0f, 0f)]              // too short
    [InlineData(0f, 10f, 0f, 0f, -3f, 0f, 100f, ~0, "Crate", 8f, 0f, 1f, 0f)]          // direction need not be unit
    [InlineData(-6f, 1f, 0f, 1f, 0f, 0f, 100f, ~0, "Crate", 5f, -1f, 0f, 0f)]          // side face
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f, 100f, ~0, "Ground", 1f, 0f, 1f, 0f)]          // starts inside the crate: it is missed
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 100f, ~(1 << 3), "Ground", 10f, 0f, 1f, 0f)] // crate's layer masked out
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, 100f, ~0, null, 0f, 0f, 0f, 0f)]              // nothing above
    [InlineData(0f, 10f, 0f, 0f, 0f, 0f, 100f, ~0, null, 0f, 0f, 0f, 0f)]              // no direction
    public void Ray_reports_the_nearest_hit(float ox, float oy, float oz, float dx, float dy, float dz, float max, int mask,
        string? expected, float distance, float nx, float ny, float nz)
    {
        using var s = Yard();
        bool hit = PhysicsApi.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h, max, mask);
        // Misses end here, before the direction is normalised; for the zero direction that would
        // give NaN.
        if (expected == null)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        // Distance counts in world units along the unit direction, not in multiples of the vector
        // passed in: (0, -3, 0) still reports 8 for the crate.
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        Assert.True(Vector3.Distance(new Vector3(ox, oy, oz) + dir * distance, h.Point) < 1e-3f, $"point {h.Point}");
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), h.Normal) < 1e-3f, $"normal {h.Normal}");
        Assert.Equal(1f, h.Normal.Length(), 4);
        // Nothing in the yard has a Rigidbody, so the hit falls back to the collider's own
        // transform. With a body, the hit's transform is the body's, as the next test checks.
        Assert.Null(h.Rigidbody);
        Assert.Same(h.Collider.Transform, h.Transform);
    }

    [Fact]
    public void The_casting_body_can_be_skipped_and_a_hit_body_is_reported()
    {
        using var s = Yard();
        var bike = s.Sphere(new Vector3(6f, 3f, 0f), 0.5f, name: "Bike");
        bike.UseGravity = false;
        var child = new GameObject("Fender", bike.Transform);
        child.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
        // The fender has no Rigidbody of its own and so belongs to the bike. It spans y from 2.1
        // to 2.3, below the sphere's lowest point at 2.5.
        child.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.2f, 0.4f));

        Assert.True(PhysicsApi.Raycast(new Vector3(6f, 10f, 0f), -Vector3.UnitY, out var h));
        Assert.Same(bike, h.Rigidbody);
        Assert.Same(bike.Transform, h.Transform);
        // The sphere's top is at 3 + 0.5, so the ray from 10 travels 6.5.
        Assert.Equal(6.5f, h.Distance, 3);

        // Skipping the body skips every collider it owns, the child's too.
        Assert.True(PhysicsApi.Raycast(new Vector3(6f, 10f, 0f), -Vector3.UnitY, out h, ignore: bike));
        Assert.Equal("Ground", h.Collider.Name);
        Assert.Equal(10f, h.Distance, 3);
    }

    [Fact]
    public void Rays_see_bodies_where_the_last_step_left_them()
    {
        using var s = Yard();
        var ball = s.Sphere(new Vector3(8f, 6f, 0f), 0.5f);
        // The ball falls 5.5 m in about 1.06 s, leaving time to settle with its top at y = 1. A
        // ray that still saw the starting pose would hit at 6.5.
        s.Seconds(2f);
        Assert.True(PhysicsApi.Raycast(new Vector3(8f, 10f, 0f), -Vector3.UnitY, out var h));
        Assert.Same(ball, h.Rigidbody);
        Assert.InRange(h.Point.Y, 0.98f, 1.02f);
    }

    [Fact]
    public void A_collider_added_this_frame_is_hit_at_once()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The cast before the change fixes the baseline. No step runs between it and the second
        // cast, so the new collider has to be found without one.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var h));
        Assert.Equal(5f, h.Distance, 3);
        var step = new GameObject("Step");
        step.Transform.Position = new Vector3(0f, 0.5f, 0f);
        step.AddComponent<BoxCollider>();
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out h));
        Assert.Equal("Step", h.Collider.Name);
        // The step box keeps its default size and is centred at 0.5, which puts its top at y = 1,
        // 4 below the ray's start.
        Assert.Equal(4f, h.Distance, 3);
    }
}
