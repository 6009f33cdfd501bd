/*
 * Runs small physics scenes to check who hears about a trigger, how often, and that a trigger
 * never pushes a body. Most tests build a gate with Zone, add a body, advance the PhysicsScene by
 * Steps or Seconds, and then read the EventLog on each side, which lists the colliders that side
 * met. Zone takes no scene, and each test creates the scene before its first object, so keep that
 * order. The positions, sizes and run times are chosen together: changing one can make a test pass
 * without its body ever reaching the gate.
 */
using Kickstand.Engine.Physics;

namespace Kickstand.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Builds a gate centred on center, so a centre at y 5 with height 2 spans y 4 to 6. It gets no
    /// Rigidbody, which makes it a static trigger; tests that need a moving one build their own
    /// object.
    /// </summary>
    private static (GameObject zone, EventLog log) Zone(Vector3 center, Vector3 size, string tag = "Checkpoint")
    {
        var go = new GameObject("Zone") { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return (go, go.AddComponent<EventLog>());
    }

    [Fact]
    public void A_body_falling_through_a_trigger_is_reported_once_to_both_sides_and_is_not_pushed()
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Zone(new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f));
        var ball = s.Sphere(new Vector3(0f, 9f, 0f), 0.3f);
        var ballLog = ball.GameObject.AddComponent<EventLog>();
        // Free fall for 1.5 s covers about 11 m (0.5 * 9.81 * 1.5 squared), so the ball drops from
        // y 9 to about -2, well below the gate's underside at y 4.
        s.Seconds(1.5f);

        // Assert.Single fails on a second report as well as on none, so it also proves that the
        // steps spent inside the gate add nothing.
        var other = Assert.Single(zoneLog.Triggers);
        Assert.Same(ball.GetComponent<SphereCollider>(), other);
        var trigger = Assert.Single(ballLog.Triggers);
        Assert.Same(zone.GetComponent<BoxCollider>(), trigger);
        Assert.Equal("Checkpoint", trigger.Tag);
        Assert.Empty(ballLog.Contacts);
        // Free fall all the way through.
        Assert.InRange(ball.Velocity.Y, -9.81f * 1.5f * 1.01f, -9.81f * 1.5f * 0.99f);
    }

    [Fact]
    public void Showing_a_trigger_hidden_before_it_was_ever_built_reports_the_body_inside_and_allocates_nothing()
    {
        using var s = new PhysicsScene();
        // Two gates hidden as a level's later gates are, before the first step builds anything.
        var (first, firstLog) = Zone(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var (second, secondLog) = Zone(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        first.SetActive(false);
        second.SetActive(false);
        var ball = s.Sphere(new Vector3(0f, 0f, 0f), 0.3f);
        // Without gravity the ball stays at the origin, inside both gates, however many steps run.
        ball.UseGravity = false;
        s.Steps(5);
        Assert.Empty(firstLog.Triggers);
        Assert.Equal(1, s.World.BodyCount); // only the ball: hidden gates are not in the world
        // The first showing warms the code up; the second is counted.
        first.SetActive(true);
        s.Steps(5);
        Assert.Single(firstLog.Triggers);
        // Hiding the first gate again leaves the ball alone in the world, so the counted showing
        // starts from the same state as the warm-up did.
        first.SetActive(false);
        // Room is reserved in the log's list beforehand; otherwise its growth on the first Add
        // would be counted as an allocation of the showing.
        secondLog.Triggers.Capacity = 4;
        s.Steps(5);
        // The counter covers the current thread only, so work done on another thread would not
        // show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        s.Steps(5);
        // The difference is taken before any assertion runs, because the assertions may allocate
        // themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Single(secondLog.Triggers);
        Assert.True(bytes == 0, $"showing a hidden gate allocated {bytes} bytes");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_moved_or_resized_while_hidden_comes_back_as_it_now_is(bool move)
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Zone(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        // The ball waits beside the gate as it was built.
        var ball = s.Sphere(new Vector3(4f, 0f, 0f), 0.3f);
        ball.UseGravity = false;
        s.Steps(3);
        Assert.Empty(zoneLog.Triggers);
        zone.SetActive(false);
        s.Steps(3);
        // Either change brings the ball at x 4 inside: moving puts the gate's centre there, and
        // resizing stretches it from x -5 to 5. As first built it spans only -1 to 1, while the
        // ball's near side is at 3.7.
        if (move) zone.Transform.Position = new Vector3(4f, 0f, 0f);
        else zone.GetComponent<BoxCollider>()!.Size = new Vector3(10f, 2f, 2f);
        // These steps run between the change and the showing, so the new shape must survive steps
        // taken while the gate is hidden.
        s.Steps(3);
        zone.SetActive(true);
        s.Steps(3);
        Assert.Single(zoneLog.Triggers);
    }

    /// <summary>
    /// Three colliders belong to one Rigidbody here: spheres at z 0.6 and -0.6, and a box on a
    /// child object. Entries are counted per body, so each side still gets a single report.
    /// </summary>
    [Fact]
    public void A_body_with_two_colliders_enters_once()
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Zone(new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f));
        var go = new GameObject("Bike");
        go.Transform.Position = new Vector3(0f, 8f, 0f);
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(0f, 0f, 0.6f); });
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(0f, 0f, -0.6f); });
        var wheel = new GameObject("Wheel", go.Transform);
        wheel.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.2f, 0.2f));
        // The child has no Rigidbody of its own, so its box belongs to this one on the parent.
        // Giving the wheel its own would make it a second body and a second entry.
        var rb = go.AddComponent<Rigidbody>();
        var bikeLog = go.AddComponent<EventLog>();
        s.Seconds(1.5f);
        Assert.Single(zoneLog.Triggers);
        Assert.Single(bikeLog.Triggers);
        Assert.Same(rb, zoneLog.Triggers[0].AttachedRigidbody);
    }

    [Fact]
    public void Leaving_and_coming_back_counts_as_a_new_entry()
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Zone(new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        var ball = s.Sphere(new Vector3(0f, 0f, 0f), 0.3f);
        ball.UseGravity = false;
        s.Steps(5);
        Assert.Single(zoneLog.Triggers);
        s.Steps(20); // staying inside is not a new entry
        Assert.Single(zoneLog.Triggers);
        // At x 10 the ball is far outside the gate, which ends at x 1. The steps that follow let
        // the exit be noticed; without them the two moves would merge into one that never left.
        ball.MovePosition(new Vector3(10f, 0f, 0f));
        s.Steps(3);
        ball.MovePosition(new Vector3(0.2f, 0f, 0f));
        s.Steps(3);
        Assert.Equal(2, zoneLog.Triggers.Count);
    }

    /// <summary>
    /// The ball spans -0.3 to 0.3 throughout, while the gate's x range goes from -1.5..1.5 to
    /// -1.3..1.7 after the move and -1.05..1.45 after the resize. The ball is never outside, so the
    /// first entry must remain the only one.
    /// </summary>
    [Fact]
    public void Moving_or_rebuilding_a_trigger_around_a_body_is_not_a_new_entry()
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Zone(new Vector3(0f, 0f, 0f), new Vector3(3f, 3f, 3f));
        var ball = s.Sphere(new Vector3(0f, 0f, 0f), 0.3f);
        ball.UseGravity = false;
        s.Steps(3);
        zone.Transform.Position = new Vector3(0.2f, 0f, 0f);
        s.Steps(3);
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(2.5f, 2.5f, 2.5f);
        s.Steps(3);
        Assert.Single(zoneLog.Triggers);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_reports_the_static_collider_it_enters()
    {
        using var s = new PhysicsScene();
        var wall = new GameObject("FailZone") { Tag = "Fail" };
        wall.Transform.Position = new Vector3(0f, 0f, 0f);
        // The wall is an ordinary solid collider; the trigger flag is on the moving sensor. One
        // flagged side is enough for both to be told and for neither to block.
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 4f, 4f));
        var wallLog = wall.AddComponent<EventLog>();
        var go = new GameObject("Sensor");
        go.Transform.Position = new Vector3(-3f, 0f, 0f);
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        var log = go.AddComponent<EventLog>();
        // At 4 m/s the sensor goes from x -3 to 1. Its radius of 0.5 meets the wall's face at x
        // -0.5 after half a second, leaving time for a bounce to show in the velocity.
        s.Seconds(1f);
        var hit = Assert.Single(log.Triggers);
        Assert.Equal("Fail", hit.Tag);
        Assert.Single(wallLog.Triggers);
        Assert.Equal(4f, rb.Velocity.X, 3); // went in, not bounced
    }

    [Fact]
    public void A_trigger_callback_may_remove_what_entered_and_move_itself()
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Zone(new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f), "LevelFailCollider");
        // The handler destroys the entering body and then moves and resizes its own gate, all in
        // the middle of event delivery. Both balls fall side by side and arrive together, so the
        // second entry is still to be delivered when the first call changes everything.
        zoneLog.OnTrigger = other =>
        {
            Component.Destroy(other.AttachedRigidbody!.GameObject);
            zone.Transform.Position = new Vector3(0f, -5f, 0f);
            zone.GetComponent<BoxCollider>()!.Size = new Vector3(8f, 2f, 8f);
        };
        var a = s.Sphere(new Vector3(0f, 8f, 0f), 0.3f, name: "A");
        var b = s.Sphere(new Vector3(1f, 8f, 0f), 0.3f, name: "B");
        // One second is deliberately short. A ball that missed its report at the old place would
        // need about 1.5 s to fall to the moved gate, whose top is at y -4, so a count of two
        // means both entries came from the first position.
        s.Seconds(1f);
        Assert.Equal(2, zoneLog.Triggers.Count);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        // The body left is the gate itself, since static colliders count too.
        Assert.Equal(1, s.World.BodyCount);
        Assert.Empty(s.Engine.Errors);
    }

    /// <summary>
    /// The gate is 0.3 thick and the ball 0.4 wide, so a step longer than 0.7 m can carry the ball
    /// from clear on one side to clear on the other. Checking overlap only at the end of each step
    /// would then miss the entry.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(60f)]
    [InlineData(120f)]
    public void A_fast_body_does_not_skip_a_thin_trigger(float speed)
    {
        using var s = new PhysicsScene();
        var (_, zoneLog) = Zone(new Vector3(0f, 0f, 0f), new Vector3(0.3f, 4f, 4f));
        var (_, farLog) = Zone(new Vector3(0f, 0f, 30f), new Vector3(0.3f, 4f, 4f));
        var ball = s.Sphere(new Vector3(-7.1f, 0f, 0f), 0.2f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(speed, 0f, 0f);
        var ballLog = ball.GameObject.AddComponent<EventLog>();
        // The time shrinks as the speed grows, so each case travels 15 m, from x -7.1 to about
        // 7.9; at 120 m/s that takes 0.125 s.
        s.Seconds(15f / speed);
        Assert.True(ball.Transform.Position.X > 1f);
        Assert.Single(zoneLog.Triggers);
        Assert.Single(ballLog.Triggers);
        Assert.Empty(farLog.Triggers); // passing near is not entering
        Assert.Equal(speed, ball.Velocity.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_enters_static_triggers_and_its_trigger_meets_static_colliders(bool triggerOnBody)
    {
        using var s = new PhysicsScene();
        var wall = new GameObject("Wall") { Tag = "Fail" };
        // Exactly one side is a trigger in each case: the wall when triggerOnBody is false, the
        // cart's sphere when it is true.
        wall.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 2f, 2f); c.IsTrigger = !triggerOnBody; });
        var wallLog = wall.AddComponent<EventLog>();
        var go = new GameObject("Cart");
        go.Transform.Position = new Vector3(-5f, 0f, 0f);
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = triggerOnBody; });
        var rb = go.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var log = go.AddComponent<EventLog>();
        // Sixty moves of 0.2 m, each followed by one step, take the cart from x -5 to 7 through
        // the wall at -0.5 to 0.5. Stepping after each move gives it a continuous path instead of
        // one jump.
        for (int i = 1; i <= 60; i++)
        {
            rb.MovePosition(new Vector3(-5f + i * 0.2f, 0f, 0f));
            s.Steps(1);
        }
        Assert.Single(wallLog.Triggers);
        Assert.Equal("Fail", Assert.Single(log.Triggers).Tag);
        Assert.Empty(log.Contacts);
        Assert.Equal(7f, go.Transform.Position.X, 3); // went straight through
    }

    /// <summary>
    /// Uses the same gate as the falling test and a run long enough to pass through it, so an empty
    /// log comes from the disabled collider and not from a miss.
    /// </summary>
    [Fact]
    public void A_disabled_trigger_reports_nothing()
    {
        using var s = new PhysicsScene();
        var (zone, zoneLog) = Zone(new Vector3(0f, 5f, 0f), new Vector3(4f, 2f, 4f));
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        s.Sphere(new Vector3(0f, 8f, 0f), 0.3f);
        s.Seconds(1.5f);
        Assert.Empty(zoneLog.Triggers);
    }
}
