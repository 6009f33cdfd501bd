/*
 * Tests the camera rig of a bike as it rides, crashes, switches view and is put back. RideFixture
 * supplies the bike's controller, body, crash activator and camera controller on one harness. The
 * shake tests call UpdateShake with a speed and read the gains at once; the others set a velocity,
 * a key or a crash and let frames carry it to the cameras. The controller's three cameras and
 * their noise entries are parallel arrays, both indexed by currentCameraIndex, and Camera.Main and
 * CameraBrain show what reaches the screen.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Bike;
using Kickstand.Game.Cameras;

namespace Kickstand.Game.Tests.Rider;

public class CameraControllerTests
{
    /// <summary>
    /// The gains follow the speed's share of the range from 50 to the top speed of 80: 65 gives (65
    /// - 50) / 30 = 0.5, and so half of 1.2 and half of 2. Above 80 the share stays at 1.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0f)]                 // at the threshold: no shake
    [InlineData(65f, 0.6f, 1f)]               // half way to the top speed
    [InlineData(80f, 1.2f, 2f)]               // full gains at the bike's top speed
    [InlineData(120f, 1.2f, 2f)]              // and no more above it
    public void Shake_grows_from_the_threshold_to_full_gains_at_top_speed(float speed, float amplitude, float frequency)
    {
        using var f = new RideFixture(level: false);
        // The rows are worked out for this top speed, so a changed default fails here and not as a
        // puzzling gain below.
        Assert.Equal(80f, f.Ctrl.bikeSettings.maxSpeed);
        f.Cams.UpdateShake(speed);
        var noise = f.Cams.cameraNoise[f.Cams.currentCameraIndex]!;
        // Holds for the first row too: at exactly 50 the flag is already set while both gains are
        // still 0.
        Assert.True(f.Cams.isShaking);
        Assert.Equal(amplitude, noise.AmplitudeGain, 5);
        Assert.Equal(frequency, noise.FrequencyGain, 5);

        // Just over the threshold the share is about 0.0003, so the gains have to be tiny but not
        // zero: the shake sets in without a jump.
        f.Cams.UpdateShake(50.01f);
        Assert.InRange(noise.AmplitudeGain, 1e-6f, 0.01f);
        Assert.InRange(noise.FrequencyGain, 1e-6f, 0.01f);
    }

    [Fact]
    public void Shake_needs_the_top_speed_above_the_threshold_and_a_camera_without_noise_never_shakes()
    {
        using var f = new RideFixture(level: false);
        // Top speed and threshold are now equal, so the range is 50 - 50 = 0 and cannot be divided
        // by; the gain must stay 0.
        f.Ctrl.bikeSettings.maxSpeed = 50f;
        f.Cams.UpdateShake(70f);
        Assert.Equal(0f, f.Cams.cameraNoise[0]!.AmplitudeGain);

        // A camera may lack noise. The flag is still set and cleared as usual, and both calls have
        // to pass over the empty entry.
        f.Cams.cameraNoise[0] = null;
        f.Cams.UpdateShake(70f);
        Assert.True(f.Cams.isShaking);
        f.Cams.StopShake();
        Assert.False(f.Cams.isShaking);
    }

    [Fact]
    public void Field_of_view_eases_towards_the_speed_share_of_its_range_on_the_active_camera()
    {
        using var f = new RideFixture(level: false);
        // Switched off so that the velocity set by hand on the next line stays as it is while
        // frames run.
        f.Ctrl.Enabled = false;
        f.Ctrl.localBikeVelocity = new Vector3(0f, 0f, 80f);
        f.Cams.smoothFOV = 60f;
        f.H.Frame(0.02f);
        // 60 + 20 × min(1, 0.02 × 5) = 62.
        Assert.Equal(62f, f.Cams.smoothFOV, 3);
        Assert.Equal(62f, f.Cams.cameras[0].FieldOfView, 3);
        // Only the active camera is widened; the others keep their own field of view.
        Assert.Equal(60f, f.Cams.cameras[1].FieldOfView);
        f.H.RunFor(3f);
        Assert.Equal(80f, f.Cams.smoothFOV, 2);
        Assert.Equal(80f, Camera.Main!.FieldOfView, 2);

        // 40 is half of the top speed of 80, so the view settles at 60 + 20 × 0.5 = 70.
        f.Ctrl.localBikeVelocity = new Vector3(0f, 0f, 40f);
        f.H.RunFor(3f);
        Assert.Equal(70f, f.Cams.smoothFOV, 2);
        // The bike is inactive, so no shake, but the view still follows the speed it had.
        Assert.False(f.Cams.isShaking);
    }

    [Fact]
    public void A_fast_live_bike_shakes_the_active_camera_until_it_is_hidden_by_a_crash()
    {
        using var f = new RideFixture(level: false);
        f.Body.Velocity = new Vector3(0f, 0f, 70f);
        f.H.Frame();
        Assert.True(f.Cams.isShaking);
        Assert.True(f.Cams.cameraNoise[0]!.AmplitudeGain > 0f);

        f.Crash.FallFromBikeLevelFail();
        // Checked before any frame, so the crash itself has to stop the shake; the check after the
        // frame shows that the regular update doesn't start it again.
        Assert.False(f.Cams.isShaking);
        f.H.Frame();
        Assert.False(f.Cams.isShaking);
        Assert.Equal(0f, f.Cams.cameraNoise[0]!.AmplitudeGain);
        Assert.True(f.Cams.smoothFOV > 60f, "the view holds the crash speed's width");
    }

    [Fact]
    public void The_key_and_the_touch_button_in_one_frame_switch_twice_and_a_held_button_switches_once()
    {
        using var f = new RideFixture(level: false);
        var button = new GameObject("CamButton").AddComponent<UiButton_Velvane>();
        f.Cams.switchCameraKeyButton = button;
        var brain = CameraBrain.For(f.H.Engine);
        Assert.Same(f.Cams.cameras[0], brain.ActiveCamera);

        f.H.Engine.Input.SetKey(KeyCode.C, true);
        // The key and the button each ask for a switch in the same frame, and neither swallows the
        // other: 0 to 1 to 2.
        button.isPressed = true;
        f.H.Frame();
        Assert.Equal(2, f.Cams.currentCameraIndex);
        // The controller clears the flag when it takes the press, which is what keeps a held
        // button from switching in each frame.
        Assert.False(button.isPressed);
        Assert.Same(f.Cams.cameras[2], brain.ActiveCamera);
        Assert.Equal([false, false, true], f.Cams.cameras.Select(c => c.GameObject.ActiveSelf));

        // Still held: neither the key nor the released button switches again.
        f.H.Frame();
        Assert.Equal(2, f.Cams.currentCameraIndex);

        // Camera 2 is the last of three, so the next one wraps to 0.
        f.Cams.SwitchCamera();
        Assert.Equal(0, f.Cams.currentCameraIndex);
        f.H.Frame();
        Assert.Same(f.Cams.cameras[0], brain.ActiveCamera);

        f.Cams.ChangeToNormalCam();
        // From camera 0 this call ends at index 2, the last camera and not the first.
        Assert.Equal(2, f.Cams.currentCameraIndex);
    }

    /// <summary>
    /// The last row is the edge case: a bike named just "Velvane" leaves nothing after the
    /// underscore.
    /// </summary>
    [Theory]
    [InlineData("VelvaneRacer", "CameraController_Racer")]
    [InlineData("PlayerBike", "CameraController_PlayerBike")]
    [InlineData("Velvane", "CameraController_")]
    public void The_rig_names_itself_after_its_bike_without_the_prefix_and_leaves_the_bike(string bikeName, string rigName)
    {
        using var h = new Kickstand.Engine.Testing.EngineHarness();
        var bike = BikePrefab.Create(bikeName);
        var rig = CameraRig.Create(bike.Transform);
        Assert.Equal(rigName, rig.GameObject.Name);
        // As a child of the bike the rig would be switched off with it in a crash, just when it
        // has to show the ragdoll.
        Assert.Null(rig.Transform.Parent);
        // "Camera" is shorter than the prefix and must come back whole, without a cut beyond its
        // end.
        Assert.Equal("Camera", CameraController.RemovePrefix("Camera", "Velvane"));
    }

    [Fact]
    public void On_a_crash_every_camera_follows_the_ragdoll_in_a_fixed_world_offset_and_gets_its_own_targets_back_after()
    {
        using var f = new RideFixture(level: false);
        // ToArray takes the values now. A lazy Select would be read only after the crash and would
        // compare the cameras with themselves.
        var initialFollow = f.Cams.cameras.Select(c => c.Follow).ToArray();
        var initialOffsets = f.Cams.cameras.Select(c => c.FollowOffset).ToArray();
        // Starts from full shake, so the zero gains after the crash are a real change.
        f.Cams.UpdateShake(80f);
        f.Crash.FallFromBikeLevelFail();
        var hips = f.Crash.hipTransform!;
        Assert.All(f.Cams.cameras, c => { Assert.Same(hips, c.Follow); Assert.Same(hips, c.LookAt); Assert.Equal(FollowBinding.World, c.Binding); });
        Assert.False(f.Cams.isShaking);
        Assert.All(f.Cams.cameraNoise, n => Assert.Equal(0f, n!.AmplitudeGain));

        // The tumbling hips do not swing the camera around them.
        var cam = f.Cams.cameras[0];
        // Lets the fall and the cameras settle, so that the difference measured next comes from
        // the turn alone.
        f.H.RunFor(2f);
        var before = cam.Transform.Position - hips.Position;
        // A turn this large would swing the camera far beyond the 0.3 allowed below if its offset
        // turned with the hips.
        hips.WorldRotation = Rotation.Euler(0f, 120f, 70f) * hips.WorldRotation;
        f.H.Frames(2);
        var after = cam.Transform.Position - hips.Position;
        Assert.True(Vector3.Distance(before, after) < 0.3f, $"{before} -> {after}");
        // The bike was heading along +z, so the world offset is the chase offset as it was.
        Assert.True(Vector3.Distance(initialOffsets[0], cam.FollowOffset) < 1e-3f);
        Assert.True(Vector3.Distance(after, cam.FollowOffset) < 0.3f, $"{after} vs {cam.FollowOffset}");

        f.Crash.ReEnableBike();
        Assert.Equal(initialFollow, f.Cams.cameras.Select(c => c.Follow));
        Assert.Equal(initialOffsets, f.Cams.cameras.Select(c => c.FollowOffset));
        Assert.All(f.Cams.cameras, c => Assert.Equal(FollowBinding.LockToTargetYaw, c.Binding));
    }

    /// <summary>
    /// Both ways of putting a bike back, the level's own and the reset button, are tried with a
    /// riding bike and with a crashed one.
    /// </summary>
    [Theory]
    [InlineData("spawn", false)]
    [InlineData("spawn", true)]
    [InlineData("reset button", false)]
    [InlineData("reset button", true)]
    public void A_bike_put_back_at_its_start_from_far_away_is_seen_from_behind_at_once(string reset, bool crashed)
    {
        using var f = new RideFixture();
        ResetBike? button = null;
        if (reset == "reset button")
        {
            var bikes = new[] { f.Ctrl };
            var switcher = new GameObject("BikeSwitcher").AddComponent<BikeSwitcher>(s => s.bikes = bikes);
            button = new GameObject("Reset").AddComponent<ResetBike>(r => r.bikeSwitcher = switcher);
            f.H.Frames(2);
        }
        // Far down the road and riding on, with the cameras settled behind.
        f.Body.MovePosition(new Vector3(20f, 0.05f, 150f));
        f.H.RunFor(2f);
        f.H.Engine.Input.SetKey(KeyCode.W, true);
        f.H.RunFor(2f);
        f.H.Engine.Input.SetKey(KeyCode.W, false);
        // Guards the setup: from z = 150 the bike must really have ridden on, or the reset would
        // be tested from a standstill.
        Assert.True(f.Body.Position.Z > 155f, $"the bike did not ride on: {f.Body.Position}");
        if (crashed)
        {
            f.Crash.FallFromBikeLevelFail();
            f.H.RunFor(1f);
        }

        if (button != null) button.ResetCurrentBike();
        else f.Level!.ResetPlayerPosition();
        // Only one frame runs before the view is checked, so a camera that eases back over some
        // 150 units would still be far off and fail.
        f.H.Frame();

        Assert.True(f.Body.Position.Length() < 0.5f, $"the bike is at {f.Body.Position}");
        ChaseView.StartsBehindTheBike(f.H, f.Ctrl);
    }

    [Fact]
    public void Switching_with_C_reaches_a_view_from_the_side_that_shows_a_wheelie_in_profile()
    {
        using var f = new RideFixture(level: false);
        var input = f.H.Engine.Input;
        input.SetKey(KeyCode.W, true);
        // Gets up to speed before E is pressed, and gives up waiting after 10 seconds.
        f.H.RunUntil(() => f.Ctrl.localBikeVelocity.Z > 12f, 10f);
        input.SetKey(KeyCode.E, true);
        f.H.RunFor(1f);
        Assert.True(f.Ctrl.isDoingWheelie);

        // Seen from the side, the wheelie's pitch shows: the view looks across the bike, not along it.
        var rotator = f.Ctrl.bikeReferences.Rotator!;
        var across = new List<float>();
        // One press for each camera visits all of them once and ends at the one it began with.
        for (int i = 0; i < f.Cams.cameras.Length; i++)
        {
            input.SetKey(KeyCode.C, true);
            f.H.Frame();
            // The key has to come up again, because a held key switches only once.
            input.SetKey(KeyCode.C, false);
            f.H.RunFor(0.5f);
            var view = Camera.Main!.Transform;
            var toBike = Vector3.Normalize(rotator.Position - view.Position);
            // The height is dropped so that the wheelie's pitch doesn't count as a change of
            // heading.
            var heading = Vector3.Normalize(rotator.Forward with { Y = 0f });
            // For a level view this is 0 when looking along the bike and 1 when looking square
            // across it; Abs treats front and back alike.
            across.Add(1f - MathF.Abs(Vector3.Dot(toBike with { Y = 0f }, heading)));
            // Whichever camera, the bike is in the middle part of the picture.
            Assert.True(Vector3.Dot(view.Forward, toBike) > 0.85f, $"camera {f.Cams.currentCameraIndex} looks away from the bike");
        }
        // Over 0.75 means a dot product under 0.25, which for a level view is more than about 75
        // degrees off the heading. One such camera is enough.
        Assert.Contains(across, a => a > 0.75f);
    }
}
