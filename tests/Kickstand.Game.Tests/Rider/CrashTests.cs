/*
 * Runs the bike's crash handling under real physics: what counts as a crash, what the thrown rider
 * and the loose bike do, when the level fails and how the bike comes back. Each test builds its
 * own RideFixture, whose constructor has already run 30 frames, and time then passes only through
 * Frame, RunFor and RunUntilCrash, so the order of the steps is the timeline. A crash comes from a
 * wall or from a direct call on RagdollActivator, and ResetBikeImmediate puts the bike back
 * between crashes within a test. Fixtures made with level: false have no GameHandler, so
 * FailEvents means something only in the others.
 */
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Rig;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Rider;
using Kickstand.Game.Hud;

namespace Kickstand.Game.Tests.Rider;

public class CrashTests
{
    /// <summary>
    /// Builds a contact by hand, with no collision. The point is given in the lean frame, so height
    /// is measured along the bike even when it leans. The impulse is the velocity change times the
    /// mass, so dividing by the mass gives deltaV back whatever the bike weighs.
    /// </summary>
    private static Contact Hit(RideFixture f, float height, float deltaV) => new()
    {
        Point = f.Ctrl.bikeReferences.LeanTransform!.TransformPoint(new Vector3(0.3f, height, 0f)),
        Impulse = new Vector3(-1f, 0f, 0f) * (deltaV * f.Body.Mass),
        Normal = new Vector3(-1f, 0f, 0f),
    };

    // The bike's collider is centred 0.68 m above the ground in the lean frame.
    [Theory]
    [InlineData(0.9f, 10f, true, false)]    // side hit above the centre, exactly the threshold
    [InlineData(0.9f, 10.01f, true, true)]  // just over it
    [InlineData(0.9f, 25f, true, true)]
    [InlineData(0.3f, 30f, true, false)]    // a hard landing on the bottom is ignored
    [InlineData(0.68f, 30f, true, false)]   // at the centre height counts as bottom
    [InlineData(0.3f, 10.5f, false, true)]  // bottom hits count once they are not ignored
    [InlineData(0.3f, 9f, false, false)]
    public void Impact_rule_needs_a_velocity_change_over_the_threshold_from_above_the_centre(float height, float deltaV, bool ignoreBottom, bool crashes)
    {
        // The rule is asked directly and only its answer is checked, so no frame passes between
        // building the contact and judging it.
        using var f = new RideFixture(level: false);
        f.Crash.IgnoreBottomCollision = ignoreBottom;
        Assert.Equal(crashes, f.Crash.ShouldCrash(Hit(f, height, deltaV)));
    }

    [Fact]
    public void Head_on_into_a_wall_at_15_m_s_throws_the_rider_off_and_fails_the_level()
    {
        using var f = new RideFixture();
        // The wall is 1 m deep and centred at z = 20, so its near face is at 19.5. At a steady 15
        // m/s that is 1.3 s away, inside the 3 s allowed below.
        RideFixture.Block("Wall", new Vector3(0f, 1.5f, 20f), new Vector3(20f, 3f, 1f));
        Assert.True(GameHandler.isPlayingGame);
        f.Body.Velocity = new Vector3(0f, 0f, 15f);

        // Stops as soon as the crash flag is up, so the checks up to the first RunFor see the
        // moment of the crash, before the ragdoll has had time to fall or slow down.
        Assert.True(f.RunUntilCrash(3f), $"the bike never crashed into the wall; it stopped at {f.Bike.Transform.Position}");
        // The ridden bike is switched off, not destroyed, which is what lets a later reset bring
        // the same object back.
        Assert.False(f.Bike.ActiveSelf);
        Assert.True(f.Crash.bikeRagdollInstance.IsAlive());
        Assert.True(f.Crash.characterRagdollInstance.IsAlive());
        // The rider leaves with the bike's speed from before the impact.
        var hips = f.Crash.characterRagdollInstance.GetComponent<RagdollReference>()!.hips!;
        Assert.True(hips.Velocity.Z > 5f, hips.Velocity.ToString());
        // Every camera now follows the rider's hips.
        Assert.All(f.Cams.cameras, c => Assert.Same(f.Crash.hipTransform, c.Follow));
        // Play ends at once, while the fail event follows only after the delay measured next.
        Assert.False(GameHandler.isPlayingGame);

        // Brackets the 2 s delay: nothing after 1.9 s, exactly one event after 2.1 s.
        f.H.RunFor(1.9f);
        Assert.Equal(0, f.FailEvents);
        f.H.RunFor(0.2f);
        Assert.Equal(1, f.FailEvents);
    }

    [Fact]
    public void After_a_crash_the_speedometer_follows_the_loose_bike_and_reads_0_once_it_is_gone()
    {
        using var f = new RideFixture();
        // The HUD is made before the crash and keeps the same controller, so it has to change over
        // to the loose bike by itself.
        var hud = BikeHud.Create(BikeHud.CreateCanvas().Transform, f.Ctrl);
        RideFixture.Block("Wall", new Vector3(0f, 1.5f, 20f), new Vector3(20f, 3f, 1f));
        f.Body.Velocity = new Vector3(0f, 0f, 15f);
        Assert.True(f.RunUntilCrash(3f));
        // Reads the number back from the displayed text; int.Parse would throw if the text also
        // held a unit.
        int KmH() => int.Parse(hud.SpeedText!.Value);

        var loose = f.Crash.bikeRagdollInstance!.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 30; i++)
        {
            f.H.Frame();
            // The text holds whole km/h, so it may be off by up to 1 from the exact speed: 5.2 m/s
            // is 18.72 km/h and can only show as 18 or 19. The extra 0.01 absorbs float error.
            Assert.Equal(loose.Velocity.Length() * 3.6f, KmH(), 1.01f);
        }
        // The loose bike comes to rest on the ground, and so does the needle.
        f.H.RunFor(1.5f);
        // 3 km/h is about 0.8 m/s, so a little rocking or sliding is still accepted.
        Assert.True(KmH() <= 3, $"the speedometer reads {KmH()} km/h with the loose bike at {loose.Velocity.Length():0.0} m/s");
        GameObject.Destroy(f.Crash.bikeRagdollInstance!);
        // Gives the HUD an update with the loose bike gone; without it the text would still be
        // that of the frame before.
        f.H.Frame();
        Assert.Equal(0, KmH());
    }

    [Fact]
    public void A_one_metre_drop_onto_flat_ground_does_not_crash()
    {
        using var f = new RideFixture();
        // Transform and body both get the new height so that they agree when the next step starts,
        // and the zero velocity makes the drop start from rest. At 9.81 m/s² a 1 m fall ends at
        // about 4.4 m/s, well under the 10 m/s crash threshold.
        f.Bike.Transform.Position = new Vector3(0f, 1f, 0f);
        f.Body.MovePosition(new Vector3(0f, 1f, 0f));
        f.Body.Velocity = Vector3.Zero;
        f.H.RunFor(3f);
        Assert.False(f.Crash.isRagdollActivated);
        Assert.True(f.Bike.ActiveSelf);
        Assert.True(f.Ctrl.bikeIsGrounded);
        // This fixture has a level that counts failures, so 0 means that none came, not that
        // nobody was listening.
        Assert.Equal(0, f.FailEvents);
    }

    [Fact]
    public void The_ragdoll_has_fifteen_bodies_in_order_and_fourteen_limited_joints_and_stays_joined_as_it_comes_to_rest()
    {
        using var f = new RideFixture(level: false);
        // No frame runs between setting the speed and the crash, so the bodies can be compared
        // with exactly 8 m/s below.
        f.Body.Velocity = new Vector3(0f, 0f, 8f);
        f.Crash.FallFromBikeLevelFail();
        var rag = f.Crash.characterRagdollInstance!;
        var refs = rag.GetComponent<RagdollReference>()!;
        var bodies = refs.Bodies;
        Assert.Equal(15, bodies.Length);
        Assert.All(bodies, b => Assert.NotNull(b));
        // The order is a rule of the Bodies array: hips, left leg, right leg, chest, left arm,
        // right arm, head. The joint check below drops the hips with Skip(1) and so depends on
        // them being first.
        var expectedOrder = new[]
        {
            HumanoidBone.Hips, HumanoidBone.LeftUpperLeg, HumanoidBone.LeftLowerLeg, HumanoidBone.LeftFoot,
            HumanoidBone.RightUpperLeg, HumanoidBone.RightLowerLeg, HumanoidBone.RightFoot, HumanoidBone.Chest,
            HumanoidBone.LeftUpperArm, HumanoidBone.LeftLowerArm, HumanoidBone.LeftHand,
            HumanoidBone.RightUpperArm, HumanoidBone.RightLowerArm, HumanoidBone.RightHand, HumanoidBone.Head,
        };
        var animator = rag.GetComponent<HumanoidAnimator>()!;
        for (int i = 0; i < 15; i++) Assert.Same(animator.GetBoneTransform(expectedOrder[i]), bodies[i]!.Transform);

        // The bodies start at the bike's velocity.
        Assert.All(bodies, b => Assert.Equal(8f, b!.Velocity.Z, 2));

        var joints = rag.GetComponentsInChildren<Joint>();
        Assert.Equal(14, joints.Count);
        // Each joint must hold on to a body of this same ragdoll, so no limb is tied to the world
        // or to the live rider.
        Assert.All(joints, j => Assert.Contains(j.ConnectedBody, bodies));
        Assert.All(joints, j => Assert.True(j is HingeJoint or CharacterJoint));
        // A tree: every body but the hips hangs from exactly one joint.
        Assert.Equal(bodies.Skip(1).Select(b => b!.GameObject).OrderBy(g => g.Name), joints.Select(j => j.GameObject).OrderBy(g => g.Name));

        // Each joint's pivot, as seen by the parent body at the start, stays on the child's pivot.
        var pivots = joints.Select(j => (j, local: j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor)))).ToList();
        // Keeps the largest gap over all joints and frames, so a joint that opens for a moment and
        // closes again still fails the test.
        float worst = 0f;
        for (int i = 0; i < 6 * 60; i++)
        {
            f.H.Frame();
            foreach (var (j, local) in pivots)
            {
                // The point remembered in the parent's frame and the child's anchor are both taken
                // to world space. They coincide while the joint holds, however the two bodies
                // turn.
                worst = MathF.Max(worst, Vector3.Distance(j.ConnectedBody!.Transform.TransformPoint(local), j.Transform.TransformPoint(j.Anchor)));
            }
        }
        Assert.True(worst < 0.05f, $"a joint came apart by {worst} m");
        Assert.All(bodies, b => Assert.True(b!.Velocity.Length() < 0.2f, $"{b.GameObject.Name} still moves at {b.Velocity.Length()}"));
        // The ground's top is at y = 0, so this range means the hips lie low on it and have not
        // sunk through.
        Assert.True(refs.hips!.Transform.Position.Y < 0.5f && refs.hips.Transform.Position.Y > 0f);
        Assert.True(refs.hips.Transform.Position.Z > 1f, "thrown forward by the bike's speed");
    }

    [Fact]
    public void The_ragdoll_starts_in_the_riders_pose_and_never_hits_the_loose_bike()
    {
        using var f = new RideFixture(level: false);
        var live = f.Crash.characterAnimator[0]!;
        // The pose has to be read before the crash. ToArray forces that: the query is lazy and
        // would otherwise read the rotations only when the loop below asks for them. The range
        // stops just short of LastBone, which serves as the count.
        var liveRotations = Enumerable.Range(0, (int)HumanoidBone.LastBone)
            .Select(i => live.GetBoneTransform((HumanoidBone)i)!.WorldRotation).ToArray();
        var liveHead = live.GetBoneTransform(HumanoidBone.Head)!.Position;
        f.Crash.FallFromBikeLevelFail();

        var rag = f.Crash.characterRagdollInstance!.GetComponent<HumanoidAnimator>()!;
        for (int i = 0; i < liveRotations.Length; i++)
        {
            Assert.True(Rotation.Angle(liveRotations[i], rag.GetBoneTransform((HumanoidBone)i)!.WorldRotation) < 0.5f, ((HumanoidBone)i).ToString());
        }
        Assert.True(Vector3.Distance(liveHead, rag.GetBoneTransform(HumanoidBone.Head)!.Position) < 0.25f);

        // Rider and bike copies spawn inside each other and must not push each other apart.
        var bikeBody = f.Crash.bikeRagdollInstance!.GetComponent<Rigidbody>()!;
        int touches = 0;
        // Added before the next frame runs, so contacts from the overlapping spawn are counted
        // too.
        f.Crash.bikeRagdollInstance.AddComponent<ContactCounter>(c => c.OnTouch = other =>
        {
            // Counts only bodies that belong to the rider's copy. The ground has a collider but no
            // rigidbody, so the pattern does not match it.
            if (other.AttachedRigidbody is { } rb && rb.Transform.IsChildOf(f.Crash.characterRagdollInstance!.Transform)) touches++;
        });
        f.H.RunFor(1f);
        Assert.Equal(0, touches);
        // Nothing gave the bike speed before the crash, so a fast loose bike would mean that the
        // copies had been forced apart.
        Assert.True(bikeBody.Velocity.Length() < 3f);
    }

    [Fact]
    public void A_forced_crash_fails_the_level_after_2_s_and_brings_the_bike_back_still_and_upright_after_3_s()
    {
        using var f = new RideFixture();
        f.Body.Velocity = new Vector3(0f, 0f, 6f);
        f.H.RunFor(0.5f);
        f.Ctrl.bikeReferences.LeanTransform!.LocalRotation = Rotation.Euler(0f, 0f, 20f);
        // At 6 m/s the half second carries the bike up to 3 m from its start, so a return to this
        // place can be told from a return to the spawn point.
        var crashAt = f.Bike.Transform.Position;
        f.Crash.ForceActivateRagdoll();
        Assert.True(f.Crash.isRagdollActivated);
        // The return is a pending timed call to ResetBike, looked up by its method name.
        Assert.True(f.Crash.IsInvoking(nameof(RagdollActivator.ResetBike)));
        var rider = f.Crash.characterRagdollInstance;
        var looseBike = f.Crash.bikeRagdollInstance;

        // Forcing again while crashed changes nothing: the same ragdolls, the return still 3 s after the first.
        f.H.RunFor(1f);
        f.Crash.ForceActivateRagdoll();
        Assert.Same(rider, f.Crash.characterRagdollInstance);
        Assert.Same(looseBike, f.Crash.bikeRagdollInstance);
        // A crash in the middle of a gear change leaves the throttle cut; the return gives it back.
        f.Ctrl.canAccelerate = false;

        // Counted from the first forced crash this is 1 + 1.05 = 2.05 s, just past the failure at
        // 2 s; the next stop is at 2.9 s, just before the return.
        f.H.RunFor(1.05f);
        Assert.Equal(1, f.FailEvents);
        Assert.True(f.Crash.isRagdollActivated);
        f.H.RunFor(0.85f);
        Assert.True(f.Crash.isRagdollActivated);
        // Now at 3.1 s. Had the second forced crash restarted the delay, the bike would stay away
        // until 4 s and the next check would fail.
        f.H.RunFor(0.2f);
        Assert.False(f.Crash.isRagdollActivated);
        Assert.True(f.Bike.ActiveSelf);
        Assert.False(f.Crash.bikeRagdollInstance.IsAlive());
        Assert.False(f.Crash.characterRagdollInstance.IsAlive());
        Assert.True(Vector3.Distance(crashAt, f.Bike.Transform.Position) < 0.2f);
        Assert.True(f.Body.Velocity.Length() < 0.5f);
        Assert.True(f.Ctrl.canAccelerate);
        // Pairs each camera with the follow target remembered at the same index, so the switch to
        // the rider's hips must be undone camera by camera.
        Assert.All(f.Cams.cameras.Zip(f.Cams.initialCameraFollowTargets), p => Assert.Same(p.Second, p.First.Follow));
    }

    [Fact]
    public void A_reset_cancels_the_pending_return_of_an_earlier_forced_crash()
    {
        using var f = new RideFixture(level: false);
        f.Crash.ForceActivateRagdoll();
        f.H.RunFor(1f);
        f.Crash.ResetBikeImmediate();
        Assert.False(f.Crash.IsInvoking(nameof(RagdollActivator.ResetBike)));
        // A real crash a moment later must stay crashed past the old forced crash's 3 s.
        f.Crash.FallFromBikeLevelFail();
        // This ends 3.5 s after the forced crash. A return that had survived the reset would have
        // fired at 3 s and put the bike back already.
        f.H.RunFor(2.5f);
        Assert.True(f.Crash.isRagdollActivated);
        Assert.False(f.Bike.ActiveSelf);
    }

    [Fact]
    public void Fall_zone_crash_raises_the_event_without_failing_a_paused_crash_fails_and_one_after_the_level_ended_fails_nothing()
    {
        using var f = new RideFixture();
        int raised = 0;
        f.Crash.onRagdollActivated!.AddListener(() => raised++);
        // In spite of its name this call fails no level: the event is raised, yet FailEvents is
        // still 0 after 3 s, longer than the 2 s a failing crash takes.
        f.Crash.FallFromBikeLevelFail();
        Assert.Equal(1, raised);
        f.H.RunFor(3f);
        Assert.Equal(0, f.FailEvents);
        Assert.True(GameHandler.isPlayingGame);

        // Paused, the bike still rides on; a crash then still fails the level once.
        f.Crash.ResetBikeImmediate();
        f.Level!.Pause();
        f.Crash.ActivateRagdoll();
        f.H.RunFor(2.5f);
        Assert.Equal(1, f.FailEvents);

        f.Crash.ResetBikeImmediate();
        f.Level.LevelUP(0f);
        f.H.RunFor(2f);
        f.Crash.ActivateRagdoll();
        f.H.RunFor(3f);
        // The count still holds the 1 from the paused crash, so an unchanged 1 means that this
        // crash added no failure.
        Assert.Equal(1, f.FailEvents);
        Assert.True(f.H.Engine.HasLogged("crash after the level ended"));
    }

    [Fact]
    public void A_crash_without_a_level_controller_or_camera_rig_is_logged_and_survived()
    {
        using var f = new RideFixture(level: false);
        GameObject.Destroy(f.Cams.GameObject);
        // Lets the destruction take effect, so the crash really meets a bike without a rig.
        f.H.Frame();
        f.Crash.ActivateRagdoll();
        f.H.RunFor(1f);
        Assert.True(f.Crash.isRagdollActivated);
        Assert.True(f.H.Engine.HasLogged("no level controller"));
        Assert.True(f.H.Engine.HasLogged("no camera rig"));
        // The way back has to work without the rig as well, not just the crash.
        f.Crash.ReEnableBike();
        Assert.True(f.Bike.ActiveSelf);
    }

    /// <summary>
    /// One index past the end and one below zero, so both sides of the range check are tried.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_out_of_range_rider_index_is_logged_and_a_shown_rider_is_thrown_off(int index)
    {
        using var f = new RideFixture(level: false, rider: index);
        // The bad index is met twice: here while the riders are attached, and again below when the
        // crash picks a rider.
        Assert.True(f.H.Engine.HasLogged($"rider index {index} is outside"));
        // The stored choice is out of range too: the crash falls back to the rider on the bike.
        f.Crash.selectedCharacter = index;
        f.Crash.FallFromBikeLevelFail();
        Assert.True(f.Crash.characterRagdollInstance.IsAlive());
        // The ragdoll's name carries the name of its look, which shows that it was rider 0 who
        // fell.
        Assert.StartsWith("RiderRagdoll_" + RiderModel.Looks[0].Name, f.Crash.characterRagdollInstance.Name);
        Assert.True(f.H.Engine.HasLogged("rider 0 is thrown off instead"));
    }

    [Fact]
    public void Re_enable_on_a_live_bike_does_nothing_but_an_immediate_reset_stops_it_and_straightens_it()
    {
        using var f = new RideFixture(level: false);
        f.Body.Velocity = new Vector3(0f, 0f, 5f);
        f.H.Frame();
        int back = 0;
        f.Crash.onBikeReEnabled!.AddListener(() => back++);
        f.Crash.ReEnableBike();
        Assert.Equal(0, back);
        // Most of the 5 m/s is still there, so the call did not stop the bike; the margin leaves
        // room for slowing during the one frame.
        Assert.True(f.Body.Velocity.Z > 4f);

        // Cameras and lean are disturbed first, since otherwise the checks on them could pass
        // without the reset doing anything.
        f.Cams.SetCameratarget(f.Bike.Transform, f.Bike.Transform);
        f.Ctrl.bikeReferences.LeanTransform!.LocalRotation = Rotation.Euler(0f, 0f, 15f);
        f.Crash.ResetBikeImmediate();
        Assert.Equal(1, back);
        // No frame runs after the reset, so speed, lean, engine pitch and cameras must all be
        // restored within the call itself, not eased back.
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(Quaternion.Identity, f.Ctrl.bikeReferences.LeanTransform.LocalRotation);
        Assert.Equal(f.Ctrl.bikeAudio.minPitch, f.Ctrl.bikeAudio.engineSound!.Pitch);
        Assert.All(f.Cams.cameras.Zip(f.Cams.initialCameraFollowTargets), p => Assert.Same(p.Second, p.First.Follow));
    }
}

/// <summary>Hands every contact of its object's body to a callback.</summary>
internal sealed class ContactCounter : Behaviour
{
    /// <summary>
    /// May stay null, in which case contacts are dropped. Set it while adding the component so that
    /// no early contact is missed.
    /// </summary>
    public Action<Collider>? OnTouch;

    protected override void OnContactBegin(Contact contact) => OnTouch?.Invoke(contact.Other);
}
