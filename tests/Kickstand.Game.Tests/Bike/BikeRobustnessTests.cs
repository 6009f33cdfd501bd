/*
 * Breaks the bike's settings or references on purpose and checks that it falls back, logs or
 * switches off, and does not spread NaN. Bike builds the ground and the prefab directly in the
 * harness world, handing the test's callback to the prefab to do the damage. Tests then step the
 * engine, look for a log fragment and, where the bike can still drive, finish with RideHard, which
 * ends in AssertFinite.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Tests.Bike;

/// <summary>Bad settings and missing parts: one clear log line and a bike that still rides without NaN.</summary>
public sealed class BikeRobustnessTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The scene callback runs after the ground exists but before the bike is created, so world
    /// rules set there already apply to the bike. The slab's top is at y = 0 and the bike has 350 m
    /// ahead of it.
    /// </summary>
    private VelvaneBikeController Bike(Action<VelvaneBikeController>? configure = null, Action? scene = null)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f));
        scene?.Invoke();
        var bike = BikePrefab.Create("Bike", 0, configure).GetComponent<VelvaneBikeController>()!;
        bike.Transform.Position = new Vector3(0f, 0.05f, -150f);
        return bike;
    }

    /// <summary>
    /// Needs both the rigidbody and the Rotator, so it cannot be used on a bike whose Rotator was
    /// removed.
    /// </summary>
    private static void AssertFinite(VelvaneBikeController bike)
    {
        var rb = bike.bikeReferences.BikeRb!;
        Assert.True(Mathf.IsFinite(rb.Position) && Mathf.IsFinite(rb.Velocity), $"body {rb.Position} {rb.Velocity}");
        Assert.True(Mathf.IsFinite(bike.localBikeVelocity) && float.IsFinite(bike.compression_Total));
        var q = bike.bikeReferences.Rotator!.WorldRotation;
        Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W));
    }

    // Rides for a while with throttle and steering, through gear changes.
    private void RideHard(VelvaneBikeController bike)
    {
        // Keys are added and not released: throttle, then steering, then Space as well. The last
        // second therefore runs with all three held, and the values are checked once at the end.
        _h.Engine.Input.SetKey(KeyCode.W, true);
        _h.RunFor(2f);
        _h.Engine.Input.SetKey(KeyCode.D, true);
        _h.RunFor(1f);
        _h.Engine.Input.SetKey(KeyCode.Space, true);
        _h.RunFor(1f);
        AssertFinite(bike);
    }

    /// <summary>
    /// Besides zero, the rows cover NaN, negative values, and angles of 90 and 270 degrees, where
    /// the cosine is zero. The last number in each row is the default expected in place of the bad
    /// value.
    /// </summary>
    [Theory]
    [InlineData("maxSpeed", 0f, 80f)]
    [InlineData("maxSpeed", float.NaN, 80f)]
    [InlineData("reverseMaxSpeed", -1f, 3f)]
    [InlineData("FrontWheelRadius", 0f, 0.5f)]
    [InlineData("RearWheelRadius", -0.2f, 0.5f)]
    [InlineData("FrontWheelAngle", 90f, 15f)]
    [InlineData("RearWheelAngle", 270f, 0f)]
    public void A_setting_that_would_divide_by_zero_is_replaced_by_its_default_with_a_log_line(string field, float bad, float fallback)
    {
        var bike = Bike(b =>
        {
            // The field name picks the group: names containing "Wheel" live in the geometry, the
            // others in the settings. A new row must follow that pattern or the lookup finds no
            // field.
            object group = field.Contains("Wheel", StringComparison.Ordinal) ? b.bikeGeometry : b.bikeSettings;
            // Reflection finds the field by its exact name, so renaming it breaks the row only at
            // run time. The groups must be classes, since a struct would be boxed here and only
            // the copy changed.
            group.GetType().GetField(field)!.SetValue(group, bad);
        });
        _h.Frame();
        object g = field.Contains("Wheel", StringComparison.Ordinal) ? bike.bikeGeometry : bike.bikeSettings;
        Assert.Equal(fallback, (float)g.GetType().GetField(field)!.GetValue(g)!);
        Assert.True(_h.Engine.HasLogged(field), "no log line names " + field);
        Assert.True(float.IsFinite(bike.maxFrontRaycastDistance) && float.IsFinite(bike.maxRearRaycastDistance));
        RideHard(bike);
    }

    [Fact]
    public void Gear_thresholds_that_are_missing_or_zero_fall_back_to_the_defaults()
    {
        var empty = Bike(b => b.gearSpeeds = []);
        // A list can be filled and still unusable: here the first threshold is 0. The whole list
        // is replaced, so the valid 10 does not survive.
        var zero = Bike(b => b.gearSpeeds = [0, 10]);
        _h.Frame();
        Assert.Equal([40, 80, 120, 160, 220], empty.gearSpeeds);
        Assert.Equal([40, 80, 120, 160, 220], zero.gearSpeeds);
        Assert.True(_h.Engine.HasLogged("gearSpeeds"));
    }

    [Fact]
    public void Wheels_at_one_point_give_no_wheelbase_so_the_bike_does_not_turn_and_says_why()
    {
        // Copying the rear position to the front wheel makes the distance between them exactly
        // zero.
        var bike = Bike(b => b.bikeReferences.FrontWheel!.Position = b.bikeReferences.RearWheel!.Position);
        _h.Frame();
        Assert.True(_h.Engine.HasLogged("wheelbase"));
        Assert.Equal(0f, bike.wheelbase, 1e-4f);
        RideHard(bike);
    }

    [Fact]
    public void Missing_templates_each_log_a_warning_and_the_bike_rides_without_marks_smoke_or_effects()
    {
        var bike = Bike(b =>
        {
            b.bikeReferences.skidmarksTemplate = null;
            b.bikeReferences.tireSmokeTemplate = null;
            b.bikeReferences.GearShiftPatakaTemplate = null;
            b.bikeReferences.nosTemplate = null;
            b.bikeReferences.speedShowTemplate = null;
            b.bikeAudio = new VelvaneBikeController.BikeAudio();
            // The events are null themselves, so grounding and gear changes during the ride have
            // no event object to call.
            b.bikeEvents = new VelvaneBikeController.BikeEvents { OnGearChange = null, OnGrounded = null, OnTakeOff = null };
        });
        // No frame has run yet, so both warnings must come from creating the bike.
        Assert.True(_h.Engine.HasLogged("no skidmark template"), "skidmark warning");
        Assert.True(_h.Engine.HasLogged("no tyre smoke template"), "smoke warning");
        Assert.Null(bike.skidmarkController);
        _h.Engine.Input.SetKey(KeyCode.W, true);
        _h.RunFor(2f);
        // Finite values alone would also pass for a bike that stands still, so this asks for real
        // forward speed.
        Assert.True(bike.localBikeVelocity.Z > 10f, $"speed {bike.localBikeVelocity}");
        RideHard(bike);
        // With no mark controller there is no section to link to, so the index stays at its
        // starting value of −1.
        Assert.Equal(-1, bike.skidmarkIndexRear);
    }

    [Fact]
    public void Templates_without_their_component_log_which_part_is_missing()
    {
        // This template exists but builds a bare object, which is a different case from a null
        // template and has its own messages.
        var empty = new Prefab("Empty", _ => new GameObject("Empty"));
        var bike = Bike(b =>
        {
            b.bikeReferences.skidmarksTemplate = empty;
            b.bikeReferences.tireSmokeTemplate = empty;
        });
        Assert.True(_h.Engine.HasLogged("holds no SkidmarkController"));
        Assert.True(_h.Engine.HasLogged("holds no particle system"));
        RideHard(bike);
    }

    [Fact]
    public void A_bike_missing_a_required_node_is_switched_off_with_one_error_instead_of_failing_every_frame()
    {
        var bike = Bike(b => b.bikeReferences.Rotator = null);
        // A second covers many frames, enough for a repeated failure to show if the controller
        // stayed enabled.
        _h.RunFor(1f);
        Assert.False(bike.IsReady);
        Assert.False(bike.Enabled);
        Assert.True(_h.Engine.HasLogged("Rotator is not set"));
    }

    /// <summary>
    /// A zero vector has no direction, and one along the up axis leaves nothing once projected on
    /// the ground, so neither can give a heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]   // straight along the up
    [InlineData(0f, -3f, 0f)]
    public void The_rotator_keeps_its_heading_when_the_projected_forward_is_degenerate(float x, float y, float z)
    {
        var bike = Bike();
        _h.RunFor(1f);
        var rotator = bike.bikeReferences.Rotator!;
        var before = rotator.WorldRotation;
        bike.AlignRotator(rotator, new Vector3(x, y, z), Vector3.UnitY);
        // Compares exactly, so the rotation must be left untouched, not rebuilt to nearly the same
        // value.
        Assert.Equal(before, rotator.WorldRotation);
    }

    [Fact]
    public void A_wheel_ray_that_starts_inside_a_shape_passes_through_it_to_the_ground()
    {
        const int crateLayer = 3;
        VelvaneBikeController? bike = null;
        bike = Bike(scene: () =>
        {
            // A crate around the front ray's start that the bike's own body does not collide with.
            Physics.IgnoreLayerCollision(crateLayer, BikePrefab.BikeLayer);
        });
        var front = bike.bikeReferences.FrontWheelParent!;
        var crate = new GameObject("Crate") { Layer = crateLayer };
        // The crate is 0.5 m high and centred 0.45 m above the wheel parent, so it spans 0.2 to
        // 0.7 m above it.
        crate.Transform.Position = front.Position + new Vector3(0f, 0.45f, 0f);
        crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 0.5f, 0.6f));
        _h.RunFor(2f);
        Assert.True(bike.frontWheelIsGrounded);
        Assert.Equal("Ground", bike.frontWheelHit.Collider.Name);
        // The same rest compression as on open ground, 9.81 / 80, shows that the crate does not
        // shorten the measured spring length.
        Assert.Equal(0.1226f, bike.compression_Total, 0.02f);
    }
}
