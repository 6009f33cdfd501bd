/*
 * Tests the rider's pose control and rig on a bike moved by real physics, with keys held through
 * the engine's input instead of state written by hand. Each test takes a RideFixture without a
 * level. The riding tests let time pass with RunFor and read the hips bone in a frame that moves
 * with the bike, so its place in the world drops out.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rig;
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Tests.Rider;

/// <summary>Rides with the keys held, as a player would, and checks what the rider does.</summary>
public class RideTests
{
    [Fact]
    public void Riding_into_a_right_turn_the_rider_hangs_off_and_rolls_into_it()
    {
        using var f = new RideFixture(level: false);
        var pose = f.Bike.GetComponentInChildren<BikerAnimationController>()!;
        var poses = pose.hipTarget_rig!.Parent!;
        var hips = f.Crash.characterAnimator[0]!.GetBoneTransform(HumanoidBone.Hips)!;
        f.H.Engine.Input.SetKey(KeyCode.W, true);
        // Straight riding gives the baseline, fast and with no lean, so what follows comes from D.
        f.H.RunFor(2f);
        Assert.True(pose.currentSpeed > pose.normalSpeedThreshold, $"speed {pose.currentSpeed}");
        Assert.Equal(0f, pose.leanLerp, 2);

        f.H.Engine.Input.SetKey(KeyCode.D, true);
        f.H.RunFor(1f);
        // A right turn gives a negative lean angle and hip roll, while the hips move towards
        // positive X.
        Assert.True(f.Ctrl.currentLeanAngle < -5f, $"the bike leans {f.Ctrl.currentLeanAngle}");
        Assert.True(pose.leanLerp > 0.99f);
        Assert.True(pose.leanRotOffsetForHip.Z < -2f);
        // The hips shift to the inside of the turn, off the seat's centre line.
        Assert.True(poses.InverseTransformPoint(hips.Position).X > 0.03f, poses.InverseTransformPoint(hips.Position).ToString());
    }

    [Fact]
    public void In_the_air_the_rider_rises_off_the_seat_and_sits_back_down_on_landing()
    {
        using var f = new RideFixture(level: false);
        var pose = f.Bike.GetComponentInChildren<BikerAnimationController>()!;
        var hips = f.Crash.characterAnimator[0]!.GetBoneTransform(HumanoidBone.Hips)!;
        var seat = pose.Transform.Parent!;
        f.H.RunFor(1f);
        float seated = seat.InverseTransformPoint(hips.Position).Y;

        f.Body.MovePosition(f.Bike.Transform.Position + new Vector3(0f, 6f, 0f));
        // At 9.81 m/s² the bike falls about 1.2 m in this time, so it is still well up.
        f.H.RunFor(0.5f);
        Assert.False(f.Ctrl.bikeIsGrounded);
        Assert.Same(pose.sources!.hipInAirTarget, pose.HipSource());
        Assert.True(seat.InverseTransformPoint(hips.Position).Y > seated + 0.03f);

        f.H.RunFor(3f);
        Assert.True(f.Ctrl.bikeIsGrounded);
        Assert.False(f.Crash.isRagdollActivated);
        Assert.Equal(seated, seat.InverseTransformPoint(hips.Position).Y, 2);
    }

    [Fact]
    public void Attaching_twice_leaves_one_set_of_riders()
    {
        using var f = new RideFixture(level: false);
        RiderRig.Attach(f.Bike, 1);
        Assert.Single(f.Bike.GetComponentsInChildren<BikerAnimationController>());
        // Passing true counts hidden riders too, so a second set would double this number.
        Assert.Equal(RiderRig.RiderCount, f.Bike.GetComponentsInChildren<RigBuilder>(true).Count);
        Assert.True(f.H.Engine.HasLogged("already carries its riders"));
    }
}
