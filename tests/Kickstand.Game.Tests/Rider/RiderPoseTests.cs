/*
 * Checks the rider's pose control with the bike's state written by hand, so that speed, lean and
 * steering reach it as exact numbers. The bike's controller is switched off and its body made
 * kinematic; a test then writes the state, steps at least one frame so that
 * BikerAnimationController reads it, and looks at the chosen sources, eased targets or offsets.
 * Frames of a given length make a single easing step computable, while RunFor(3f) lets the targets
 * settle. The last two tests measure the posed bones themselves against grips, pegs and targets.
 */
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Tests.Rider;

public class RiderPoseTests
{
    /// <summary>A seated rider whose bike state the test writes by hand (the bike's own update is off).</summary>
    private sealed class Posed : IDisposable
    {
        /// <summary>
        /// The fixture's constructor runs its 30 frames before the Posed constructor freezes
        /// anything, so the bike has had time to settle.
        /// </summary>
        public readonly RideFixture F = new(level: false);
        public readonly BikerAnimationController Pose;

        public Posed()
        {
            // An enabled controller could overwrite the fields that Set writes; with it off they
            // hold for any number of frames.
            F.Ctrl.Enabled = false;
            F.Body.Velocity = Vector3.Zero;
            // Once kinematic the body no longer falls or rolls, so world positions taken before
            // and after a frame can be compared.
            F.Body.IsKinematic = true;
            Pose = F.Bike.GetComponentInChildren<BikerAnimationController>()!;
        }

        /// <summary>
        /// Writes all five values on every call, so an argument left out goes back to its default:
        /// Set(5f) also clears an earlier lean and steer. The pose follows only at the next frame.
        /// </summary>
        public void Set(float speed, bool grounded = true, bool burnout = false, float lean = 0f, int steer = 0)
        {
            F.Ctrl.localBikeVelocity = new Vector3(0f, 0f, speed);
            F.Ctrl.bikeIsGrounded = grounded;
            F.Ctrl.isDoingBurnout = burnout;
            F.Ctrl.currentLeanAngle = lean;
            F.Ctrl.CurrentSteerInput = steer;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// A missing source becomes "none", so the comparison fails with a readable name instead of a
    /// null reference.
    /// </summary>
    private static string Name(Transform? t) => t?.GameObject.Name ?? "none";

    /// <summary>
    /// A limit belongs to the faster pose: 0.99 is idle and 1 normal, 9.99 normal and 10 high.
    /// Backwards, -0.5 is still idle and -2 is reversing. A burnout suppresses the reverse poses
    /// altogether, while turning reverse legs off leaves only the hands in reverse. In the air,
    /// hips and legs use one pose at any speed, but spine and hands still go by speed.
    /// </summary>
    [Theory]
    //          speed  ground burnout reverse  hips                    spine                     legs                    hands
    [InlineData(0f, true, false, true, "hipIdleTarget", "spineIdleTarget", "legIdleTarget", "HandTarget")]
    [InlineData(0.99f, true, false, true, "hipIdleTarget", "spineIdleTarget", "legIdleTarget", "HandTarget")]
    [InlineData(1f, true, false, true, "hipNormalSpeedTarget", "spineNormalSpeedTarget", "legInMotionTarget", "HandTarget")]
    [InlineData(9.99f, true, false, true, "hipNormalSpeedTarget", "spineNormalSpeedTarget", "legInMotionTarget", "HandTarget")]
    [InlineData(10f, true, false, true, "hipHighSpeedTarget", "spineHighSpeedTarget", "legInMotionTarget", "HandTarget")]
    [InlineData(-0.5f, true, false, true, "hipIdleTarget", "spineIdleTarget", "legIdleTarget", "HandTarget")]
    [InlineData(-2f, true, false, true, "hipReverseTarget", "spineReverseTarget", "legReverseTarget", "HandReverseTarget")]
    [InlineData(-2f, true, true, true, "hipIdleTarget", "spineIdleTarget", "legIdleTarget", "HandTarget")]
    [InlineData(-2f, true, false, false, "hipIdleTarget", "spineIdleTarget", "legIdleTarget", "HandReverseTarget")]
    [InlineData(0f, false, false, true, "hipInAirTarget", "spineIdleTarget", "legInMotionTarget", "HandTarget")]
    [InlineData(20f, false, false, true, "hipInAirTarget", "spineHighSpeedTarget", "legInMotionTarget", "HandTarget")]
    [InlineData(-2f, false, false, true, "hipInAirTarget", "spineReverseTarget", "legInMotionTarget", "HandReverseTarget")]
    [InlineData(3f, true, true, true, "hipNormalSpeedTarget", "spineNormalSpeedTarget", "legInMotionTarget", "HandTarget")]
    public void Each_riding_state_picks_its_source_poses(float speed, bool grounded, bool burnout, bool reverseLegs,
        string hips, string spine, string legs, string hands)
    {
        using var p = new Posed();
        p.Pose.useReverseLegAnimation = reverseLegs;
        p.Set(speed, grounded, burnout);
        p.F.H.Frame();

        Assert.Equal(speed, p.Pose.currentSpeed, 4);
        Assert.Equal(hips, Name(p.Pose.HipSource()));
        Assert.Equal(spine, Name(p.Pose.SpineSource()));
        // Legs and hands both come back as (right, left); the name prefixes catch a swapped pair.
        var (rightLeg, leftLeg) = p.Pose.LegSources();
        Assert.Equal("right" + legs, Name(rightLeg));
        Assert.Equal("left" + legs, Name(leftLeg));
        var (rightHand, leftHand) = p.Pose.HandSources();
        Assert.Equal("right" + hands, Name(rightHand));
        Assert.Equal("left" + hands, Name(leftHand));

        // Held long enough, the targets settle on their sources and the hands sit on theirs at once.
        p.F.H.RunFor(3f);
        // The goal is the lean offset taken as a point in the source's own frame. The hips ease
        // and only approach it, hence 2 mm of tolerance, against 0.1 mm for the hands.
        Assert.True(Vector3.Distance(p.Pose.hipTarget_rig!.Position, p.Pose.HipSource()!.TransformPoint(p.Pose.leanPosOffsetForHip)) < 2e-3f);
        Assert.True(Vector3.Distance(rightHand!.Position, p.Pose.rightHandTarget_rig!.Position) < 1e-4f);
        Assert.True(Vector3.Distance(leftHand!.Position, p.Pose.leftHandTarget_rig!.Position) < 1e-4f);
    }

    /// <summary>
    /// 6 and 8 give sqrt(36 + 64) = 10, the high speed pose, though the forward part alone is 8.
    /// With z = -8 the length is the same and only the sign turns. 0.8 and 0.6 give 1, which leaves
    /// idle though neither part reaches 1.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f, 8f, 10f, "hipHighSpeedTarget")]   // the whole velocity counts, not just its forward part
    [InlineData(6f, 0f, -8f, -10f, "hipReverseTarget")]   // negative once it runs backwards along the bike
    [InlineData(0.8f, 0f, 0.6f, 1f, "hipNormalSpeedTarget")]
    public void Speed_is_the_length_of_the_velocity_signed_by_its_forward_part(float x, float y, float z, float speed, string hips)
    {
        using var p = new Posed();
        // Written directly because Set fills only the forward part.
        p.F.Ctrl.localBikeVelocity = new Vector3(x, y, z);
        p.F.Ctrl.bikeIsGrounded = true;
        p.F.H.Frame();
        Assert.Equal(speed, p.Pose.currentSpeed, 4);
        Assert.Equal(hips, Name(p.Pose.HipSource()));
    }

    [Fact]
    public void Targets_ease_a_share_of_the_way_each_frame_with_the_rotation_offset_about_the_source_axes()
    {
        using var p = new Posed();
        p.Set(0f);
        // Settles on the idle pose first, so the step measured below starts from rest.
        p.F.H.RunFor(3f);
        p.Set(5f);
        // Both start values are read before the frame, since the expected step is worked out from
        // them.
        var from = p.Pose.hipTarget_rig!.Position;
        var fromRot = p.Pose.spineTipTarget_rig!.WorldRotation;
        p.F.H.Frame(0.02f);
        var goal = p.Pose.sources!.hipNormalSpeedTarget!.Position;
        // min(1, dt × transitionSpeed) = 0.1 of the remaining distance.
        Assert.True(Vector3.Distance(from + (goal - from) * 0.1f, p.Pose.hipTarget_rig.Position) < 1e-4f);
        // With the offset on the right of the product, the tip pitches about the source's own
        // axes; on the left it would turn about the world's.
        var tipGoal = p.Pose.sources!.spineNormalSpeedTarget!.WorldRotation * Rotation.Euler(p.Pose.spineTipOffset, 0f, 0f);
        Assert.True(Rotation.Angle(Quaternion.Slerp(fromRot, tipGoal, 0.1f), p.Pose.spineTipTarget_rig.WorldRotation) < 0.05f);

        p.F.H.RunFor(3f);
        // The tip ends up pitched spineTipOffset (10 degrees) past the root.
        Assert.Equal(10f, Rotation.Angle(p.Pose.spineRootTarget_rig!.WorldRotation, p.Pose.spineTipTarget_rig.WorldRotation), 1);
    }

    [Fact]
    public void Leaning_shifts_and_rolls_the_hips_rolls_the_spine_and_opens_both_knees()
    {
        using var p = new Posed();
        // The hints are read before any lean, as the zero from which the knees' movement is
        // measured.
        var left0 = p.Pose.leftLegHint_rig!.LocalPosition;
        var right0 = p.Pose.rightLegHint_rig!.LocalPosition;
        // Half the maximum makes the lean share 0.5, so the expected numbers hold whatever
        // maxLeanAngle is set to.
        float half = p.F.Ctrl.bikeSettings.maxLeanAngle / 2f;
        p.Set(5f, lean: -half, steer: 1);
        p.F.H.Frame(0.02f);
        // leanLerp eases by min(1, 0.02 × 20) = 0.4 of the way to 1.
        Assert.Equal(0.4f, p.Pose.leanLerp, 4);
        // The shift has its full value after one frame: it follows the lean angle directly and
        // does not wait for leanLerp.
        Assert.Equal(new Vector3(0.1f, -0.05f, 0f), p.Pose.leanPosOffsetForHip);
        // The hip roll is scaled by leanLerp, here -0.5 × 20 × 0.4 = -4 degrees. The spine roll
        // below is not: it is at -5 at once.
        Assert.Equal(-0.5f * 20f * 0.4f, p.Pose.leanRotOffsetForHip.Z, 4);
        Assert.Equal(-5f, p.Pose.leanRotOffsetForSpine.Z, 4);

        p.F.H.RunFor(1f);
        Assert.Equal(1f, p.Pose.leanLerp, 3);
        // Both knees move outwards by 0.2 × 0.5 × 0.5 = 0.05, whichever way the bike leans.
        Assert.Equal(left0.X - 0.05f, p.Pose.leftLegHint_rig.LocalPosition.X, 3);
        Assert.Equal(right0.X + 0.05f, p.Pose.rightLegHint_rig.LocalPosition.X, 3);

        // Letting go of the steering takes the hip roll out; the shift and spine roll stay with the lean.
        p.Set(5f, lean: -half, steer: 0);
        p.F.H.RunFor(1f);
        Assert.Equal(0f, p.Pose.leanLerp, 3);
        Assert.Equal(0f, p.Pose.leanRotOffsetForHip.Z, 2);
        Assert.Equal(0.1f, p.Pose.leanPosOffsetForHip.X, 4);
        Assert.Equal(-5f, p.Pose.leanRotOffsetForSpine.Z, 4);
    }

    [Fact]
    public void The_reverse_feet_step_in_turn_whatever_the_state()
    {
        using var p = new Posed();
        // Forward speed, so the reverse poses are not in use, yet their foot targets must keep
        // stepping.
        p.Set(5f);
        var left0 = p.Pose.leftlegReverseTargetInitialPos;
        var right0 = p.Pose.rightlegReverseTargetInitialPos;
        for (int i = 0; i < 40; i++)
        {
            p.F.H.Frame(0.013f);
            // Read after the frame, so this is the same time the targets were just placed with.
            float t = Time.ScaledTime * p.Pose.reverseStepSpeed;
            var left = p.Pose.sources!.leftlegReverseTarget!.LocalPosition - left0;
            var right = p.Pose.sources!.rightlegReverseTarget!.LocalPosition - right0;
            // The clamp cuts off the negative half of the sine, so a foot lifts for half of each
            // cycle and stays down for the other. At t = π/2 the left foot is 0.25 up and the
            // right, half a cycle on, has sine -1 and so height 0.
            Assert.Equal(0.25f * Mathf.Clamp01(MathF.Sin(t)), left.Y, 4);
            Assert.Equal(0.5f * MathF.Cos(t), left.Z, 4);
            Assert.Equal(0.25f * Mathf.Clamp01(MathF.Sin(t + MathF.PI)), right.Y, 4);
            Assert.Equal(0.5f * MathF.Cos(t + MathF.PI), right.Z, 4);
            // One foot is always down.
            Assert.True(left.Y < 1e-5f || right.Y < 1e-5f);
        }
    }

    [Fact]
    public void The_rig_puts_the_riders_hands_on_the_grips_and_feet_on_the_pegs_while_riding()
    {
        using var p = new Posed();
        // 12 m/s is in the high speed range, where the spine and hips have left their idle poses.
        p.Set(12f);
        p.F.H.RunFor(3f);
        var rider = p.F.Crash.characterAnimator[0]!;
        var lean = p.F.Ctrl.bikeReferences.LeanTransform!;
        foreach (var (bone, node) in new[]
                 {
                     (Kickstand.Engine.Rig.HumanoidBone.LeftHand, "LeftGrip"), (Kickstand.Engine.Rig.HumanoidBone.RightHand, "RightGrip"),
                     (Kickstand.Engine.Rig.HumanoidBone.LeftFoot, "LeftPeg"), (Kickstand.Engine.Rig.HumanoidBone.RightFoot, "RightPeg"),
                 })
        {
            var d = Vector3.Distance(rider.GetBoneTransform(bone)!.Position, lean.FindDeep(node)!.Position);
            Assert.True(d < 0.12f, $"{bone} is {d} m from the {node}");
        }
        // Knees point forwards, and the rider sits on the seat rather than in it.
        var knee = rider.GetBoneTransform(Kickstand.Engine.Rig.HumanoidBone.LeftLowerLeg)!.Position;
        var hip = rider.GetBoneTransform(Kickstand.Engine.Rig.HumanoidBone.LeftUpperLeg)!.Position;
        // Compared in the lean frame, where Z runs along the bike whichever way it points in the
        // world.
        Assert.True(lean.InverseTransformPoint(knee).Z > lean.InverseTransformPoint(hip).Z + 0.1f);
        var seat = lean.FindDeep("RiderSeat")!;
        Assert.True(seat.InverseTransformPoint(rider.GetBoneTransform(Kickstand.Engine.Rig.HumanoidBone.Hips)!.Position).Y > 0f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void Every_rider_reaches_the_bars_and_pegs_of_every_bike_while_riding(int look, int rider)
    {
        // Sets up its own bike because Posed offers no choice of look or rider. No ground is
        // needed, as the body is kinematic.
        using var h = new Kickstand.Engine.Testing.EngineHarness();
        var bike = BikePrefab.Create("VelvaneBike", look);
        RiderRig.Attach(bike, rider);
        var ctrl = bike.GetComponent<VelvaneBikeController>()!;
        ctrl.Enabled = false;
        ctrl.bikeReferences.BikeRb!.IsKinematic = true;
        // Set once by hand: with the controller off nothing else here sets it, and an ungrounded
        // bike would get the in-air poses.
        ctrl.bikeIsGrounded = true;
        var pose = bike.GetComponentInChildren<BikerAnimationController>()!;
        var animator = bike.GetComponent<RagdollActivator>()!.characterAnimator[rider]!;
        // One speed from each forward range: idle below 1, normal from 1, high from 10.
        foreach (float speed in new[] { 0f, 5f, 15f })
        {
            ctrl.localBikeVelocity = new Vector3(0f, 0f, speed);
            h.RunFor(3f);
            foreach (var (bone, target) in new[]
                     {
                         (Kickstand.Engine.Rig.HumanoidBone.RightHand, pose.rightHandTarget_rig!), (Kickstand.Engine.Rig.HumanoidBone.LeftHand, pose.leftHandTarget_rig!),
                         (Kickstand.Engine.Rig.HumanoidBone.RightFoot, pose.rightLegTarget_rig!), (Kickstand.Engine.Rig.HumanoidBone.LeftFoot, pose.leftLegTarget_rig!),
                     })
            {
                // Measures from the bone to its target, not to the bike's grips or pegs, so a limb
                // too short for the pose shows up as a remaining gap.
                float d = Vector3.Distance(animator.GetBoneTransform(bone)!.Position, target.Position);
                Assert.True(d < 0.02f, $"at {speed} m/s the {bone} is {d} m short of its target");
            }
        }
    }
}
