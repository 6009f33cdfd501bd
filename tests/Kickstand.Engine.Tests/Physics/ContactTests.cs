/*
 * Checks how rigid bodies meet ground, meshes and walls, and what contact callbacks report about
 * it. Each test builds a small world in a PhysicsScene, steps it by hand at a fixed rate, then
 * compares body positions, logged contacts or both with values from simple mechanics. An EventLog
 * records touches only from the moment it is attached, so it has to be added before the step in
 * which bodies meet. Vandal is the counterpart that changes the world from inside a callback. The
 * scene is disposed when its test ends, so each test starts with a new one.
 */
using Kickstand.Engine.Physics;

namespace Kickstand.Engine.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(1f, 12f, false)]
    [InlineData(5f, 12f, false)]
    [InlineData(1f, 4f, false)]
    [InlineData(1f, 12f, true)] // lands across both triangles of a mesh: one touch, all of the impulse
    public void Impact_impulse_over_mass_is_the_speed_that_was_stopped(float mass, float speed, bool meshGround)
    {
        using var s = new PhysicsScene();
        if (meshGround)
        {
            // The diagonal shared by the two triangles runs from (-10, -10) to (10, 10) in x and
            // z, straight under the box at the origin, so the box lands on both triangles at once.
            // Both are wound so that their edge cross product points up.
            new GameObject("Ground").AddComponent<MeshCollider>(c =>
            {
                c.Vertices = [new(-10f, 0f, -10f), new(-10f, 0f, 10f), new(10f, 0f, 10f), new(10f, 0f, -10f)];
                c.Triangles = [0, 1, 2, 0, 2, 3];
            });
        }
        else
        {
            s.Ground();
        }
        // The unit box has its underside at y = 1.5, so even the 4 m/s case arrives after about
        // 0.375 s, inside the one second allowed below.
        var box = s.Box(new Vector3(0f, 2f, 0f), mass: mass);
        // Without gravity the box arrives at the speed it was given, so the expected impulse is
        // simply mass times speed: 5 kg at 12 m/s gives 60, and dividing by mass returns 12.
        box.UseGravity = false;
        box.Velocity = new Vector3(0f, -speed, 0f);
        var log = box.GameObject.AddComponent<EventLog>();
        var groundLog = GameObject.Find("Ground")!.AddComponent<EventLog>();
        // Stepping ends at the first touch. If none comes in time the log stays empty and the
        // Assert.Single below fails.
        s.RunUntilContact(log, 1f);

        var c = Assert.Single(log.Contacts);
        float dv = c.Impulse.Y / mass;
        Assert.InRange(dv, speed * 0.85f, speed * 1.15f);
        Assert.True(Vector3.Distance(Vector3.UnitY, c.Normal) < 1e-3f, $"normal {c.Normal}");
        Assert.Equal("Ground", c.Other.Name);
        Assert.Same(box.GetComponent<BoxCollider>(), c.This);
        // The relative velocity is the one before the impact, seen from the box: it is negative
        // because the box moves down onto static ground.
        Assert.InRange(c.RelativeVelocity.Y, -speed * 1.01f, -speed * 0.99f);
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);

        // The ground hears of the same touch, seen from its side.
        var g = Assert.Single(groundLog.Contacts);
        Assert.Equal(-c.Impulse, g.Impulse);
        Assert.True(Vector3.Distance(-Vector3.UnitY, g.Normal) < 1e-3f);
        Assert.Same(c.This, g.Other);
    }

    [Fact]
    public void Resting_contact_reports_a_small_impulse_once()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The underside starts exactly at ground level, so only the speed gravity adds in a step
        // has to be stopped: 9.81 / 60 is about 0.16 for 1 kg, well below the 0.5 limit.
        var box = s.Box(new Vector3(0f, 0.5f, 0f));
        var log = box.GameObject.AddComponent<EventLog>();
        s.Seconds(3f);
        var c = Assert.Single(log.Contacts);
        Assert.InRange(c.Impulse.Length(), 0f, 0.5f);
    }

    [Theory]
    [InlineData(0.3f, "box")]
    [InlineData(2f, "box")]
    [InlineData(6f, "box")]
    [InlineData(0.3f, "ball")]
    [InlineData(6f, "ball")]
    public void A_dropped_body_lands_with_one_touch_and_settles(float drop, string shape)
    {
        using var s = new PhysicsScene();
        s.Ground();
        // Box and ball both reach 0.5 below their centre, so drop is the free gap under either
        // shape.
        var rb = shape == "box" ? s.Box(new Vector3(0f, 0.5f + drop, 0f)) : s.Sphere(new Vector3(0f, 0.5f + drop, 0f));
        var log = rb.GameObject.AddComponent<EventLog>();
        s.Seconds(4f);
        var c = Assert.Single(log.Contacts);
        // Free fall from height h ends at sqrt(2gh): 0.3 m gives about 2.43 m/s and 6 m about
        // 10.85 m/s. The mass is 1, so this number is also the expected impulse. The extra 0.3 in
        // the upper bound matters mainly for the small drops.
        float speed = MathF.Sqrt(2f * 9.81f * drop);
        Assert.InRange(c.Impulse.Y, speed * 0.85f, speed * 1.15f + 0.3f);
        Assert.InRange(rb.Transform.Position.Y, 0.495f, 0.505f);
    }

    [Fact]
    public void Leaving_the_ground_and_landing_again_is_a_new_touch()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var box = s.Box(new Vector3(0f, 0.5f, 0f));
        var log = box.GameObject.AddComponent<EventLog>();
        s.Seconds(1f);
        Assert.Single(log.Contacts);
        // Lifts the underside 1 m clear of the ground, which ends the first touch. The fall back
        // reaches sqrt(2 * 9.81 * 1) = 4.43 m/s, the figure used for the second impulse.
        box.MovePosition(new Vector3(0f, 1.5f, 0f));
        s.Seconds(1.5f);
        Assert.Equal(2, log.Contacts.Count);
        Assert.InRange(log.Contacts[1].Impulse.Y, 4.43f * 0.85f, 4.43f * 1.15f + 0.3f);
    }

    [Fact]
    public void Sliding_across_the_triangles_of_a_mesh_is_one_touch()
    {
        using var s = new PhysicsScene();
        var floor = new GameObject("Floor");
        // A strip of 20 quads, 40 triangles, along x.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int i = 0; i <= 20; i++)
        {
            verts.Add(new Vector3(i - 10f, 0f, -2f));
            verts.Add(new Vector3(i - 10f, 0f, 2f));
            // The first column only supplies a left edge; a quad needs the column before it as
            // well.
            if (i == 0) continue;
            // Each column adds two vertices, so a and b are the left edge and c and d the right
            // one. For i = 1 they are 0, 1, 2, 3, giving triangles 0-1-3 and 0-3-2, both facing
            // up.
            int a = (i - 1) * 2, b = a + 1, c = a + 2, d = a + 3;
            tris.AddRange([a, b, d, a, d, c]);
        }
        floor.AddComponent<MeshCollider>(c => { c.Vertices = verts.ToArray(); c.Triangles = tris.ToArray(); c.Friction = 0.05f; });
        var box = s.Box(new Vector3(-8f, 0.5f, 0.3f));
        box.GetComponent<BoxCollider>()!.Friction = 0.05f;
        var log = box.GameObject.AddComponent<EventLog>();
        // Lets the resting touch be made before the slide starts, so a further entry in the log
        // could only come from crossing triangle edges.
        s.Steps(5);
        box.Velocity = new Vector3(6f, 0f, 0f);
        s.Seconds(2f);
        // Starting from x = -8, the box must have crossed eight quads or the single touch would
        // prove nothing. Even without friction it gets only 12 m, to x = 4, so it stays on the
        // strip.
        Assert.True(box.Transform.Position.X > 0f, $"box at {box.Transform.Position}");
        Assert.True(log.Contacts.Count == 1, string.Join("; ", log.Contacts.Select(c => $"{c.Impulse} {c.Point} {c.Other.Name}")));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void A_body_at_80_metres_a_second_does_not_pass_through_a_thin_wall(string shape)
    {
        using var s = new PhysicsScene();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 0f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 4f, 4f));
        var go = new GameObject("Bullet");
        // At 80 m/s a body moves 1.33 m per 1/60 s step, while the wall is 0.3 m thick. From -6.1
        // the centre would go from about -0.77 to 0.57 in one step, so checking overlap only at
        // step ends would miss the wall.
        go.Transform.Position = new Vector3(-6.1f, 0f, 0f);
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>(c => c.Radius = 0.2f); break;
            case "box": go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.3f, 0.3f)); break;
            default: go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.15f; c.Height = 0.8f; c.Direction = 0; }); break;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(80f, 0f, 0f);
        var log = go.AddComponent<EventLog>();
        s.Steps(30);
        // The centre has to remain on the near side; the contact check after it shows that the
        // wall was really reached.
        Assert.True(go.Transform.Position.X < 0f, $"{shape} ended at {go.Transform.Position}");
        Assert.NotEmpty(log.Contacts);
    }

    /// <summary>
    /// On every touch it destroys the other object, creates a new body, takes its own object out
    /// and back in, and edits its own mass and shape, all while the step is still delivering
    /// callbacks.
    /// </summary>
    private sealed class Vandal : Behaviour
    {
        public int Calls;

        protected internal override void OnContactBegin(Contact contact)
        {
            Calls++;
            // Structure changes from inside the step's callbacks.
            Destroy(contact.Other.GameObject);
            var fresh = new GameObject("Fresh");
            fresh.Transform.Position = new Vector3(5f, 3f, 0f);
            fresh.AddComponent<SphereCollider>();
            fresh.AddComponent<Rigidbody>().Velocity = new Vector3(0f, 1f, 0f);
            GameObject.SetActive(false);
            GameObject.SetActive(true);
            GetComponent<Rigidbody>()!.Mass = 3f;
            GetComponent<BoxCollider>()!.Size = new Vector3(0.9f, 0.9f, 0.9f);
        }
    }

    [Fact]
    public void Destroying_and_creating_inside_a_contact_callback_is_safe()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var a = s.Box(new Vector3(0f, 0.6f, 0f), name: "A");
        var v = a.GameObject.AddComponent<Vandal>();
        var b = s.Box(new Vector3(0.2f, 1.7f, 0f), name: "B");
        var bLog = b.GameObject.AddComponent<EventLog>();
        s.Seconds(2f);
        // A lower bound, because box B starts just 0.1 above A and may touch it as well.
        Assert.True(v.Calls >= 1);
        Assert.Null(GameObject.Find("Ground"));
        Assert.NotNull(GameObject.Find("Fresh"));
        Assert.Equal(3f, a.Mass);
        Assert.Empty(s.Engine.Errors);
        // With the ground gone everything falls; the fresh body is simulated too.
        Assert.True(a.Transform.Position.Y < -1f);
        // Fresh starts at y = 3 moving upwards, so being below 3 shows that gravity has acted on
        // it.
        Assert.True(GameObject.Find("Fresh")!.Transform.Position.Y < 3f);
    }

    [Fact]
    public void A_throwing_contact_callback_is_logged_and_the_step_goes_on()
    {
        using var s = new PhysicsScene();
        // The error is provoked on purpose, so errors are allowed before the first step runs.
        s.H.AllowErrors = true;
        s.Ground();
        var box = s.Box(new Vector3(0f, 1f, 0f));
        var log = box.GameObject.AddComponent<EventLog>();
        // EventLog stores the contact before it calls this handler, so the touch is still counted
        // although the handler throws.
        log.OnContact = _ => throw new InvalidOperationException("boom");
        var other = GameObject.Find("Ground")!.AddComponent<EventLog>();
        s.Seconds(1f);
        Assert.Single(log.Contacts);
        Assert.Single(other.Contacts);
        Assert.Contains(s.Engine.Errors, e => e.Message == "boom");
        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.51f);
    }

    [Theory]
    [InlineData("colliders")]
    [InlineData("bodies")]
    [InlineData("layers")]
    [InlineData("detect")]
    public void Switched_off_collisions_let_a_body_fall_through(string how)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box(new Vector3(0f, 1.5f, 0f));
        var shelf = s.Box(new Vector3(0f, 5f, 0f), new Vector3(3f, 0.2f, 3f), name: "Shelf");
        // Kinematic, so the shelf hangs at y = 5 without falling onto the box below. Only the
        // "bodies" case puts the box above it.
        shelf.IsKinematic = true;
        switch (how)
        {
            // The full name is needed because plain Physics, inside this namespace, means the
            // namespace Kickstand.Engine.Tests.Physics.
            case "colliders": Kickstand.Engine.Physics.Physics.IgnoreCollision(box.GetComponent<Collider>()!, ground.GetComponent<Collider>()!); break;
            case "bodies":
                box.Transform.Position = new Vector3(0f, 6f, 0f);
                Kickstand.Engine.Physics.Physics.IgnoreCollision(box, shelf);
                // Otherwise the ground would catch the box after it had passed the shelf and the
                // final height check would fail.
                ground.SetActive(false);
                break;
            case "layers":
                box.GameObject.Layer = 8;
                ground.Layer = 9;
                // Set as (9, 8) and read back as (8, 9): the order of the two layers must not
                // matter.
                Kickstand.Engine.Physics.Physics.IgnoreLayerCollision(9, 8);
                Assert.True(Kickstand.Engine.Physics.Physics.GetIgnoreLayerCollision(8, 9));
                break;
            default: box.DetectCollisions = false; break;
        }
        s.Seconds(1.5f);
        Assert.True(box.Transform.Position.Y < -1f, $"{how}: box at {box.Transform.Position}");
    }

    [Theory]
    [InlineData("colliders")]
    [InlineData("layers")]
    [InlineData("detect")]
    public void Switching_collisions_off_lets_go_of_a_touch_already_made(string how)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box(new Vector3(0f, 0.5f, 0f));
        // The box must already be resting when collisions are switched off; what is tested is that
        // an existing touch is released, not that a new one is prevented.
        s.Seconds(1f);
        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.51f);
        switch (how)
        {
            case "colliders": Kickstand.Engine.Physics.Physics.IgnoreCollision(box.GetComponent<Collider>()!, ground.GetComponent<Collider>()!); break;
            case "layers": box.GameObject.Layer = 5; Kickstand.Engine.Physics.Physics.IgnoreLayerCollision(5, 0); break;
            default: box.DetectCollisions = false; break;
        }
        s.Seconds(1f);
        Assert.True(box.Transform.Position.Y < -1f, $"{how}: box at {box.Transform.Position}");
    }

    [Fact]
    public void Collisions_switched_back_on_hold_again()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var box = s.Box(new Vector3(0f, 0.5f, 0f));
        // Both objects are on the default layer 0, so this pairs the layer with itself. The second
        // call undoes it before any step runs, so the box should never start to fall.
        Kickstand.Engine.Physics.Physics.IgnoreLayerCollision(0, 0);
        Kickstand.Engine.Physics.Physics.IgnoreLayerCollision(0, 0, false);
        s.Seconds(1f);
        Assert.InRange(box.Transform.Position.Y, 0.49f, 0.51f);
    }
}
