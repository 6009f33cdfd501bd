using Kickstand.Engine.Input;
using Kickstand.Game.Bike;
using static Kickstand.Game.Bike.VelvaneBikeController;

namespace Kickstand.Game.Tests.Bike;

/// <summary>The controller's rules that need no physics: defaults, curves, drive, gears and displays.</summary>
public class BikeRulesTests
{
    [Fact]
    public void A_new_controller_starts_in_gear_one_with_no_skidmark_chains_and_the_throttle_allowed()
    {
        var bike = new VelvaneBikeController();
        Assert.Equal(1, bike.currentGear);
        Assert.Equal([40, 80, 120, 160, 220], bike.gearSpeeds);
        Assert.Equal(-1, bike.skidmarkIndexFront);
        Assert.Equal(-1, bike.skidmarkIndexRear);
        Assert.True(bike.canAccelerate);
        Assert.Equal(0, bike.CurrntGearProperty);
        Assert.NotNull(bike.bikeEvents.OnGearChange);
        Assert.Equal(KeyCode.None, bike.bikeInput.Accelerate);
        Assert.Null(bike.bikeInput.NitroButton);
    }

    [Theory]
    [InlineData("Acceleration", -1f, 1f)]
    [InlineData("Acceleration", 0f, 1f)]
    [InlineData("Acceleration", 0.25f, 0.9f)]
    [InlineData("Acceleration", 0.5f, 0.8f)]
    [InlineData("Acceleration", 0.75f, 0.65f)]
    [InlineData("Acceleration", 1f, 0.5f)]
    [InlineData("Acceleration", 3f, 0.5f)]
    [InlineData("ReverseAcceleration", 0.5f, 0.6f)]
    [InlineData("ReverseAcceleration", 2f, 0.2f)]
    [InlineData("Steering", 0.5f, 0.65f)]
    [InlineData("Steering", 0.25f, 0.890625f)]
    [InlineData("Friction", 0.05f, 0.75f)]
    [InlineData("Friction", 0.55f, 0.3f)]
    [InlineData("Friction", 1.5f, 0.1f)]
    [InlineData("Lean", 0f, 0.2f)]
    [InlineData("Lean", 0.5f, 0.6f)]
    public void Default_curves_step_smoothly_between_their_keys_and_hold_their_ends(string curve, float input, float expected)
    {
        var c = new BikeCurves();
        var picked = curve switch
        {
            "Acceleration" => c.AccelerationCurve,
            "ReverseAcceleration" => c.ReverseAccelerationCurve,
            "Steering" => c.SteeringCurve,
            "Friction" => c.FrictionCurve,
            _ => c.LeanCurve,
        };
        Assert.Equal(expected, picked.Evaluate(input), 4);
    }

    private const float H = 1f / 60f;

    // Inputs: T throttle, R reverse, H handbrake, N nitro, W wheelie flag. Speeds along the bike (vz).
    [Theory]
    [InlineData(10f, "", 0f, false, true)]                  // coasting: rolling resistance only
    [InlineData(10f, "T", 10f * 0.96875f, false, true)]      // curve at 10/80, plus rolling resistance
    [InlineData(79.95f, "T", 3f, false, true)]              // capped: (80 − 79.95)/h
    [InlineData(90f, "T", -600f, false, true)]              // above top speed the bound pulls back
    [InlineData(10f, "R", -40f, true, false)]               // reverse while rolling forward brakes
    [InlineData(-1f, "R", -5f * 0.792593f, false, false)]   // reverse drive on the reverse curve
    [InlineData(-2.99f, "R", -0.6f, false, false)]          // reverse bound at −3 m/s
    [InlineData(-2f, "T", 40f, false, true)]                // throttle rolling backwards brakes forwards
    [InlineData(10f, "TR", -40f, true, false)]              // both: the reverse branch wins
    [InlineData(10f, "N", 10f * 0.96875f, false, false)]     // nitro drives like the throttle, no resistance
    [InlineData(10f, "W", 10f * 0.96875f, false, true)]      // the wheelie flag keeps the throttle on
    [InlineData(10f, "H", -10f, null, false)]               // handbrake
    [InlineData(-10f, "H", 10f, null, false)]
    [InlineData(0.1f, "H", -6f, null, false)]               // clamped: never reverses in one step
    [InlineData(10f, "TH", -10f, null, false)]
    public void The_drive_rule_picks_the_acceleration_and_flags_for_the_inputs(float vz, string inputs, float expected,
        bool? brake, bool rollingResistance)
    {
        var flags = new DriveFlags { Brake = true, Accelerating = true, Reversing = true };
        float a = DriveAcceleration(new BikeSettings(), new BikeCurves(), new Vector3(0f, 0f, vz), H,
            inputs.Contains('T'), inputs.Contains('R'), inputs.Contains('H'), inputs.Contains('N'), inputs.Contains('W'), ref flags);
        Assert.Equal(expected, a, 0.01f);
        Assert.Equal(rollingResistance, flags.RollingResistance);
        Assert.Equal(inputs.Contains('H'), flags.HandBrake);
        if (brake is { } b)
        {
            Assert.Equal(b, flags.Brake);
            Assert.Equal(inputs.Contains('T'), flags.Accelerating);
            Assert.Equal(inputs.Contains('R'), flags.Reversing);
        }
        else
        {
            // The handbrake leaves the other flags as they were.
            Assert.True(flags.Brake && flags.Accelerating && flags.Reversing);
        }
    }

    [Theory]
    [InlineData(1, 0f, 1)]
    [InlineData(1, 40f, 1)]
    [InlineData(1, 40.5f, 1)]
    [InlineData(1, 80.5f, 2)]
    [InlineData(1, 121f, 3)]
    [InlineData(1, 161f, 4)]
    [InlineData(1, 221f, 5)]
    [InlineData(3, 0f, 3)]       // reset at rest: the gear is never set back first
    [InlineData(3, 39f, 3)]
    [InlineData(3, 41f, 1)]      // passing 40 counts from the bottom again
    [InlineData(5, 100f, 2)]
    public void Gears_count_the_thresholds_passed_and_keep_their_value_below_the_first(int current, float speed, int expected)
    {
        Assert.Equal(expected, CountGear(current, speed, [40, 80, 120, 160, 220]));
    }

    [Theory]
    [InlineData(3, true, false, "3")]
    [InlineData(1, true, true, "1")]
    [InlineData(2, false, true, "R")]
    [InlineData(2, false, false, "N")]
    public void The_gear_label_shows_the_gear_while_accelerating_else_R_or_N(int gear, bool accelerating, bool reversing, string label)
    {
        Assert.Equal(label, GearLabel(gear, accelerating, reversing));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.25f, 4)]    // 4.5 goes to the even 4
    [InlineData(3.75f, 14)]   // 13.5 goes to 14
    [InlineData(27.7778f, 100)]
    [InlineData(80f, 288)]
    public void The_speed_label_shows_kilometres_per_hour_rounded_half_to_even(float speed, int shown)
    {
        Assert.Equal(shown, SpeedLabelValue(speed));
    }

    [Theory]
    [InlineData(0f, 1, 0.5f, true, 0.1f)]
    [InlineData(0f, 1, 0.5f, false, 0f)]
    [InlineData(0.6f, 1, 0.5f, true, 0.01146f)]   // moving: no idle floor
    [InlineData(10f, 1, 0.5f, false, 0.19099f)]
    [InlineData(10f, 2, 0.5f, false, 0.28648f)]
    [InlineData(10f, 1, 0f, false, 1f)]            // radius 0 is floored, so the bar is full, not NaN
    [InlineData(80f, 5, 0.5f, false, 1f)]
    public void The_engine_speed_bar_fills_with_wheel_revolutions_scaled_by_the_gear(float speed, int gear, float radius, bool engineOn,
        float fill)
    {
        Assert.Equal(fill, EngineSpeedFill(speed, gear, radius, engineOn), 4);
    }
}
