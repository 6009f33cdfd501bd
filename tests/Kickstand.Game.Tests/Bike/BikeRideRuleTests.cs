using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Tests.Bike;

/// <summary>
/// The riding rules whose numbers no other test reaches: each ridden on real physics, with the bikes
/// driven by their own touch buttons so that two bikes in one scene can be compared.
/// </summary>
public sealed class BikeRideRuleTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private int _bikes;

    public void Dispose() => _h.Dispose();

    /// <summary>A bike in a lane of its own on a long slab whose far edge is at z = 0.</summary>
    private VelvaneBikeController Bike(float z = -400f, float height = 0.05f)
    {
        if (_bikes == 0)
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, -500f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(1000f, 1f, 1000f));
        }
        var bike = BikePrefab.Create("Bike", 0).GetComponent<VelvaneBikeController>()!;
        bike.Transform.Position = new Vector3(_bikes++ * 10f, height, z);
        var input = bike.bikeInput;
        input.AccelerateButton = Button();
        input.ReverseButton = Button();
        input.SteeringRightButton = Button();
        input.HandBrakeButton = Button();
        input.BackWheelieButton = Button();
        return bike;
    }

    private static UiButton_Velvane Button() => new GameObject("Button").AddComponent<UiButton_Velvane>();

    private static void Hold(UiButton_Velvane? button, bool held = true) => button!.isPressed = held;

    private static Rigidbody Body(VelvaneBikeController b) => b.bikeReferences.BikeRb!;

    private static float Yaw(VelvaneBikeController b) =>
        MathF.Atan2(b.bikeReferences.Rotator!.Forward.X, b.bikeReferences.Rotator.Forward.Z) * Mathf.Rad2Deg;

    /// <summary>Both bikes at the same forward speed, straight and settled.</summary>
    private void RollAt(float speed, params VelvaneBikeController[] bikes)
    {
        _h.RunFor(1.5f);
        foreach (var b in bikes) Body(b).Velocity = b.bikeReferences.Rotator!.Forward * speed;
        _h.Frame();
    }

    [Fact]
    public void A_snap_moves_the_body_up_by_the_snap_distance_and_keeps_a_fifth_of_its_speed_along_up_once_per_rise()
    {
        var bike = Bike();
        _h.RunFor(1.5f);
        var rb = Body(bike);
        var up = bike.projectedBikeUp;
        var at = rb.Position;
        rb.Velocity = new Vector3(0.5f, -5f, 2f);
        var along = up * Vector3.Dot(rb.Velocity, up);
        var rest = rb.Velocity - along;
        bike.bikeSnappedToGround = false;
        bike.compressionForSnap = bike.bikeSuspension.MaxCompression + 0.2f;
        bike.snapDistance = 0.3f;

        bike.AddSuspension();
        Assert.True(bike.bikeSnappedToGround);
        Assert.True(Vector3.Distance(at + up * 0.3f, rb.Position) < 1e-4f, $"moved to {rb.Position} from {at}");
        Assert.True(Vector3.Distance(rest + along * 0.2f, rb.Velocity) < 1e-4f, $"velocity {rb.Velocity}");

        // Still above the limit: no second snap until the measure has dropped below it.
        bike.AddSuspension();
        Assert.True(Vector3.Distance(at + up * 0.3f, rb.Position) < 1e-4f);
        bike.compressionForSnap = bike.bikeSuspension.MaxCompression - 0.1f;
        bike.AddSuspension();
        Assert.False(bike.bikeSnappedToGround);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 2f)] // the drift turn: driftTurnFactor
    public void Steering_yaws_at_the_bicycle_rate_of_the_wheelbase_and_the_handbrake_doubles_it(bool handbrake, float factor)
    {
        var bike = Bike();
        // The input taken at once, so the second frame already turns at full lock (the eased input is pinned elsewhere).
        bike.bikeSettings.useLerpTurning = false;
        RollAt(12f, bike);
        Hold(bike.bikeInput.SteeringRightButton);
        Hold(bike.bikeInput.HandBrakeButton, handbrake);
        _h.Frame();
        float before = Yaw(bike);
        _h.Frame();
        // vz / (wheelbase / tan α) radians a second, over this frame, in degrees.
        float alpha = bike.currentSteerAngle * Mathf.Deg2Rad;
        float want = factor * bike.localBikeVelocity.Z / (bike.wheelbase / MathF.Tan(alpha)) * Time.DeltaTime * 57.29578f;
        Assert.True(want > 0.5f, $"a turn of {want}° is too small to tell");
        Assert.Equal(want, Yaw(bike) - before, want * 0.02f);
    }

    [Fact]
    public void The_handbrake_halves_the_sideways_grip()
    {
        var plain = Bike();
        var drift = Bike();
        RollAt(10f, plain, drift);
        Hold(drift.bikeInput.HandBrakeButton);
        _h.Frame();
        var slip = new Dictionary<VelvaneBikeController, float>();
        foreach (var b in new[] { plain, drift })
        {
            var right = b.bikeReferences.Rotator!.Right;
            Body(b).Velocity += right * 1.5f;
            _h.Frame();
            float before = Vector3.Dot(Body(b).Velocity, right);
            _h.Frame();
            // The share of the sideways speed that one step of grip takes.
            slip[b] = 1f - Vector3.Dot(Body(b).Velocity, right) / before;
            Body(b).Velocity -= right * Vector3.Dot(Body(b).Velocity, right);
        }
        Assert.True(slip[plain] > 0.2f, $"grip took only {slip[plain]:P0}");
        Assert.Equal(0.5f, slip[drift] / slip[plain], 0.05f);
    }

    [Fact]
    public void Spinning_in_place_switches_the_sideways_grip_off_so_the_spin_keeps_its_full_speed()
    {
        var bike = Bike();
        _h.RunFor(1.5f);
        Hold(bike.bikeInput.AccelerateButton);
        Hold(bike.bikeInput.ReverseButton);
        Hold(bike.bikeInput.SteeringRightButton);
        _h.RunFor(1.5f);
        Assert.True(bike.isBournoutRotating);
        // The step sets the spin's velocity across the bike; grip would take about half of it before the next.
        var refs = bike.bikeReferences;
        float d = Vector3.Distance(refs.Rotator!.Position, refs.FrontWheel!.Position);
        float set = d * bike.rotationAmount * bike.burnoutLerp;
        float across = MathF.Abs(Vector3.Dot(Body(bike).Velocity, refs.Rotator.Right));
        Assert.True(set > 0.05f, $"spin speed {set}");
        Assert.Equal(set, across, set * 0.1f);
    }

    [Fact]
    public void A_burnout_needs_both_wheels_on_the_ground()
    {
        var flat = Bike();
        // Rear wheel on the slab, front wheel over its edge.
        var ledge = Bike(z: -0.15f);
        _h.RunFor(0.1f);
        foreach (var b in new[] { flat, ledge })
        {
            Hold(b.bikeInput.AccelerateButton);
            Hold(b.bikeInput.ReverseButton);
        }
        _h.Frames(2);
        Assert.True(flat.isDoingBurnout);
        Assert.True(ledge.rearWheelIsGrounded && !ledge.frontWheelIsGrounded, "the ledge bike is not on its rear wheel only");
        Assert.False(ledge.isDoingBurnout);
    }

    [Fact]
    public void The_throttle_holds_off_the_back_wheelie_and_its_brake()
    {
        var held = Bike();
        var alone = Bike();
        RollAt(10f, held, alone);
        Hold(held.bikeInput.AccelerateButton);
        Hold(held.bikeInput.BackWheelieButton);
        Hold(alone.bikeInput.BackWheelieButton);
        _h.RunFor(0.5f);
        Assert.True(alone.isDoingBackWheelie && alone.WheeliePitch > 3f);
        Assert.False(held.isDoingBackWheelie);
        Assert.Equal(0f, held.WheeliePitch, 0.5f);
        Assert.True(held.localBikeVelocity.Z > 10f, $"the throttle bike slowed to {held.localBikeVelocity.Z}");
    }
}
