/*
 * Rides the bike controller through an engine harness and reads its public state after a set
 * number of frames. Bike lays the ground with the first bike and puts later ones in lanes beside
 * it; Key or a touch button then sets the input, and the harness steps the engine, at 60 frames a
 * second, before the assertions. Keys belong to the engine, so one key drives all bikes in the
 * scene that are bound to it, while a button drives the bike it is assigned to. Ground tests first
 * let the bike settle for about a second, as it starts slightly above the slab.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Tests.Bike;

/// <summary>The controller's steps on a flat slab: inputs, nitro, events, gears, burnout, sounds, air time.</summary>
public sealed class BikeBehaviourTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own engine and
    /// lane count, and Dispose ends that engine.
    /// </summary>
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private int _bikes;

    // Each bike gets its own lane of the slab.
    private VelvaneBikeController Bike(Action<VelvaneBikeController>? configure = null, float height = 0.05f)
    {
        // The slab is made once, with the first bike. It is 1 m thick and centred at -0.5, so its
        // top is at y = 0, and it reaches from -500 to 500 along z, leaving 900 m ahead of a bike
        // that starts at -400.
        if (_bikes == 0)
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(1000f, 1f, 1000f));
        }
        // The configure callback is handed to the prefab, so settings and event listeners are in
        // place before the first step runs.
        var bike = BikePrefab.Create("Bike", 0, configure).GetComponent<VelvaneBikeController>()!;
        bike.Transform.Position = new Vector3(_bikes++ * 10f, height, -400f);
        return bike;
    }

    private void Key(KeyCode key, bool held = true) => _h.Engine.Input.SetKey(key, held);

    private static UiButton_Velvane Button() => new GameObject("Button").AddComponent<UiButton_Velvane>();

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]   // letting go of the button while the key is held keeps the input
    public void A_key_and_its_button_act_as_one_input(bool key, bool button, bool held)
    {
        var bike = Bike();
        var b = Button();
        bike.bikeInput.ReverseButton = b;
        Key(KeyCode.S, key);
        b.isPressed = button;
        _h.Frame();
        Assert.Equal(held, bike.ReverseHeld);
        // No frame runs between the release and the check, so ReverseHeld has to follow the button
        // at once.
        b.Release();
        Assert.Equal(key, bike.ReverseHeld);
    }

    [Fact]
    public void Steer_left_wins_over_steer_right_and_the_force_burnout_key_does_nothing()
    {
        var bike = Bike(b => b.bikeInput.ForceBurnout = KeyCode.F);
        _h.RunFor(1f);
        Key(KeyCode.A);
        Key(KeyCode.D);
        Key(KeyCode.F);
        _h.Frames(2);
        // Left is -1; with both keys down the two do not cancel to 0.
        Assert.Equal(-1, bike.CurrentSteerInput);
        Assert.False(bike.ForceBurnoutHeld);
        Assert.False(bike.isDoingBurnout);

        // The button does start the burnout, which shows that the state was reachable and that the
        // key alone was ignored.
        var force = Button();
        bike.bikeInput.ForceBurnoutButton = force;
        force.Press();
        _h.Frames(2);
        Assert.True(bike.isDoingBurnout);
    }

    [Fact]
    public void Without_a_nitro_flame_the_nitro_step_does_nothing_and_with_one_it_follows_the_nitro_input()
    {
        var plain = Bike(b => b.bikeReferences.nosTemplate = null);
        _h.RunFor(1f);
        Key(KeyCode.W);
        _h.Frames(2);
        Assert.True(plain.isAccelerating, $"{plain.bikeIsGrounded} {plain.canAccelerate} {plain.isDoingBurnout} {plain.ThrottleHeld}");

        // With the flame but no nitro button or key, each step hides it; the throttle still held keeps
        // the throttle flag (the gear label reads it).
        var bike = Bike(b => b.bikeInput.NitroKey = KeyCode.None);
        // W is still down from the first bike, so this one has throttle from its first frame.
        _h.Frames(2);
        Assert.True(bike.isAccelerating);
        Assert.False(bike.bikeReferences.nosTemplate!.ActiveSelf);
        Key(KeyCode.W, false);
        _h.Frames(2);
        Assert.False(bike.isAccelerating);
        // The throttle is held again so that the nitro press is tested on top of it: both flags
        // must be set together.
        Key(KeyCode.W);

        var nitro = Button();
        bike.bikeInput.NitroButton = nitro;
        nitro.Press();
        _h.Frames(2);
        Assert.True(bike.isAccelerating && bike.isApplyingNitro, $"{bike.isAccelerating} {bike.isApplyingNitro} {bike.bikeIsGrounded}");
        Assert.True(bike.bikeReferences.nosTemplate.ActiveSelf);
        Assert.True(bike.bikeReferences.speedShowTemplate!.ActiveSelf);
    }

    [Fact]
    public void The_gear_label_shows_the_gear_while_the_throttle_is_held_and_N_once_it_is_let_go()
    {
        var bike = Bike(b => b.currentGearText = new GameObject("Gear").AddComponent<Kickstand.Engine.UI.Text>());
        Assert.True(bike.bikeReferences.nosTemplate.IsAlive(), "the bike carries a nitro flame");
        _h.RunFor(1f);
        Key(KeyCode.W);
        for (int i = 0; i < 120; i++)
        {
            _h.Frame();
            // The first eleven frames are left out, so the label has time to leave N after the key
            // goes down.
            if (i > 10) Assert.NotEqual("N", bike.currentGearText!.Value);
        }
        Key(KeyCode.W, false);
        _h.Frames(3);
        Assert.Equal("N", bike.currentGearText!.Value);
    }

    [Fact]
    public void Nitro_ends_a_shift_cut_and_drives_the_bike_like_the_throttle()
    {
        var bike = Bike();
        _h.RunFor(1f);
        // W is never pressed here, so the speed reached comes from nitro alone.
        Key(KeyCode.LeftShift);
        _h.RunFor(1f);
        Assert.True(bike.localBikeVelocity.Z > 5f);
        // StopBike stands for the cut of a shift. Nitro is still held, and the next steps must set
        // canAccelerate again without StartBike.
        bike.StopBike();
        _h.Frames(2);
        Assert.True(bike.canAccelerate);
    }

    [Fact]
    public void Landing_first_raises_grounded_once_and_leaving_the_ground_raises_take_off_once()
    {
        int grounded = 0, takeOff = 0;
        var bike = Bike(b =>
        {
            b.bikeEvents.OnGrounded!.AddListener(() => grounded++);
            b.bikeEvents.OnTakeOff!.AddListener(() => takeOff++);
        }, height: 1.5f);
        _h.RunFor(2f);
        Assert.Equal(1, grounded);
        // The bike was created in the air, and that must not count as a take-off.
        Assert.Equal(0, takeOff);

        // The upward speed throws the bike off the slab, and three seconds cover the hop and its
        // landing, so each count rises by one.
        bike.bikeReferences.BikeRb!.Velocity = new Vector3(0f, 6f, 0f);
        _h.RunFor(3f);
        Assert.Equal(1, takeOff);
        Assert.Equal(2, grounded);
    }

    [Fact]
    public void In_the_air_the_wheels_ease_back_to_their_mounts_and_nothing_slips_or_marks()
    {
        // The drop is high enough that the bike is still falling when the checks run.
        var bike = Bike(height: 30f);
        _h.Frame();
        var wheel = bike.bikeReferences.FrontWheel!;
        // The wheel is put 0.3 above its mount at 0, so one frame leaves 0.3 × 2/3 = 0.2.
        wheel.LocalPosition = new Vector3(0f, 0.3f, 0f);
        _h.Frame();
        // One frame moves a third of the way (dt × 20 = 1/3).
        Assert.Equal(0.2f, wheel.LocalPosition.Y, 0.01f);
        Assert.False(bike.bikeIsGrounded);
        // With no ground under the bike, the normal and the projected up fall back to world up.
        Assert.Equal(Vector3.UnitY, bike.groundNormal);
        Assert.Equal(Vector3.UnitY, bike.projectedBikeUp);
        Assert.Equal(0f, bike.TotalSlip_frontWheel);
        Assert.Equal(0f, bike.TotalSlip_rearWheel);
        Assert.Equal(-1, bike.skidmarkIndexFront);
        Assert.Equal(-1, bike.skidmarkIndexRear);
    }

    [Fact]
    public void Stop_bike_coasts_without_any_drive_force_and_still_steers_until_start_bike()
    {
        var bike = Bike();
        _h.RunFor(1f);
        Key(KeyCode.W);
        _h.RunUntil(() => bike.localBikeVelocity.Z > 12f, 5f);
        // W stays down through the stop, so the coasting is the work of StopBike, and StartBike
        // later finds the throttle already held.
        bike.StopBike();
        Assert.True(bike.bikeAudio.engineSound!.Mute);
        float before = bike.localBikeVelocity.Z;
        _h.RunFor(1f);
        // No throttle, no rolling resistance: the speed holds.
        Assert.Equal(before, bike.localBikeVelocity.Z, 0.3f);
        Key(KeyCode.D);
        _h.RunFor(0.3f);
        Assert.True(bike.bikeReferences.Rotator!.Forward.X > 0.1f);
        Key(KeyCode.D, false);

        bike.StartBike();
        Assert.False(bike.bikeAudio.engineSound.Mute);
        // The whole length is compared, not Z, because the steering may have left some speed
        // sideways.
        float v = bike.localBikeVelocity.Length();
        _h.RunFor(0.5f);
        Assert.True(bike.localBikeVelocity.Length() > v + 2f);
    }

    [Fact]
    public void A_gear_change_under_throttle_cuts_the_drive_briefly_bursts_and_drops_the_engine_volume()
    {
        int shifts = 0;
        var bike = Bike(b => b.bikeEvents.OnGearChange!.AddListener(() => shifts++));
        _h.Frame();
        // The first step announces gear 1.
        Assert.Equal(1, bike.CurrntGearProperty);
        Assert.Equal(0.5f, bike.bikeAudio.engineSound!.Volume);
        _h.RunFor(1f);

        Key(KeyCode.W);
        // RunUntil stops on the frame that enters gear 2, so the checks below see the cut, the
        // burst and the volume drop before they fade.
        Assert.True(_h.RunUntil(() => bike.currentGear == 2, 6f));
        // The count runs from the first frame, so announcing gear 1 and changing to gear 2 raise
        // one event between them.
        Assert.Equal(1, shifts);
        Assert.False(bike.canAccelerate);
        Assert.Equal(0.5f, bike.bikeAudio.engineSound.Volume, 0.02f);
        Assert.True(bike.bikeReferences.GearShiftPatakaTemplate!.IsPlaying);
        Assert.True(bike.bikeAudio.gearShiftSound!.IsPlaying);

        // Six frames at 0.01 add 0.06 to 0.5.
        _h.Frames(6);
        // Climbs back by 0.01 a frame while the throttle is held.
        Assert.Equal(0.56f, bike.bikeAudio.engineSound.Volume, 0.015f);
        _h.RunFor(0.3f);
        Assert.True(bike.canAccelerate);
    }

    [Fact]
    public void Throttle_and_brake_at_a_standstill_with_steering_spin_the_bike_in_place_with_smoke_and_a_bouncing_engine()
    {
        var bike = Bike();
        _h.RunFor(1.5f);
        var rb = bike.bikeReferences.BikeRb!;
        var start = rb.Position;
        var heading = bike.bikeReferences.Rotator!.Forward;
        Key(KeyCode.W);
        Key(KeyCode.S);
        Key(KeyCode.D);
        float highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            _h.Frame();
            // The pitch is sampled each frame because the last frame may fall anywhere in the
            // bounce.
            highest = MathF.Max(highest, bike.bikeAudio.engineSound!.Pitch);
        }
        Assert.True(bike.isDoingBurnout && bike.isBournoutRotating);
        Assert.True(Mathf.SignedAngle(heading, bike.bikeReferences.Rotator.Forward, Vector3.UnitY) > 5f);
        // Together with the turn above, this separates spinning in place from riding round a
        // curve.
        Assert.True(Vector3.Distance(start, rb.Position) < 0.5f, $"moved to {rb.Position}");
        Assert.True(bike.tireSmoke_ps!.IsEmitting);
        // The engine bounces off its limiter: it reached near the top and was knocked back.
        Assert.True(highest > bike.bikeAudio.maxPitch - 0.25f, $"pitch peaked at {highest}");
        Assert.True(bike.bikeAudio.engineSound!.Pitch < bike.bikeAudio.maxPitch);
    }

    [Fact]
    public void The_handbrake_shows_full_opposite_lock_on_the_bar()
    {
        var bike = Bike();
        _h.RunFor(1f);
        Key(KeyCode.W);
        _h.RunUntil(() => bike.localBikeVelocity.Z > 8f, 5f);
        Key(KeyCode.Space);
        Key(KeyCode.D);
        _h.RunFor(1f);
        var bar = bike.bikeReferences.BikeSteering!.LocalRotation;
        // For a turn about Y the quaternion holds sin and cos of half the angle in Y and W, hence
        // the factor 2: Y = -0.259 and W = 0.966 give -30°.
        float yaw = 2f * MathF.Atan2(bar.Y, bar.W) * Mathf.Rad2Deg;
        // D steers right, which is positive, so a negative full angle is the opposite lock.
        Assert.Equal(-bike.bikeSettings.maxTurnAngle, yaw, 0.5f);
        Assert.True(bike.isApplyingHandBrake);
    }

    /// <summary>
    /// The limit itself, 0.1, is audible. The last case has the larger slip at the rear, so it
    /// shows that the louder wheel sets the volume.
    /// </summary>
    [Theory]
    [InlineData(0.09f, 0f, true)]
    [InlineData(0.1f, 0f, false)]
    [InlineData(0.02f, 0.6f, false)]
    public void The_skid_sound_is_muted_below_a_slip_of_a_tenth_and_plays_at_the_slip(float front, float rear, bool muted)
    {
        var bike = Bike();
        _h.Frame();
        bike.TotalSlip_frontWheel = front;
        bike.TotalSlip_rearWheel = rear;
        // Called directly, with no frame in between, so that a step cannot overwrite the slips
        // just set.
        bike.UpdateSkidSound();
        var skid = bike.bikeAudio.SkidSound!;
        Assert.Equal(muted, skid.Mute);
        Assert.Equal(MathF.Max(front, rear), skid.Volume, 1e-5f);
    }

    [Fact]
    public void A_hard_landing_snaps_the_body_up_once_and_the_bike_settles_back_at_rest_compression()
    {
        var bike = Bike(height: 4f);
        int snaps = 0;
        bool was = false;
        float deepest = 0f;
        for (int i = 0; i < 180; i++)
        {
            _h.Frame();
            // Counts only the change from unsnapped to snapped, as the flag can stay set for
            // several frames of one landing.
            if (bike.bikeSnappedToGround && !was) snaps++;
            was = bike.bikeSnappedToGround;
            deepest = MathF.Max(deepest, bike.compressionForSnap);
        }
        // Proves that the fall pressed past the limit, without which the snap count would say
        // nothing about a hard landing.
        Assert.True(deepest > bike.bikeSuspension.MaxCompression, $"deepest {deepest}");
        Assert.Equal(1, snaps);
        Assert.False(bike.bikeSnappedToGround);
        Assert.Equal(0.1226f, bike.compression_Total, 0.01f);
    }

    [Fact]
    public void Braking_hard_lays_a_dark_chain_of_marks_under_both_wheels_and_rolling_lays_none()
    {
        var bike = Bike();
        _h.RunFor(1f);
        Key(KeyCode.W);
        _h.RunUntil(() => bike.localBikeVelocity.Z > 15f, 5f);
        var marks = bike.skidmarkController!;
        // Rolling straight: no slip, so every request makes no mark and breaks the chain.
        Assert.Equal(-1, bike.skidmarkIndexRear);
        Assert.Equal(-1, bike.skidmarkIndexFront);
        // The count before braking is the baseline: marks laid later must push it up.
        int uploads = marks.UploadCount;

        Key(KeyCode.W, false);
        Key(KeyCode.S);
        _h.Frames(20);
        Assert.True(bike.isApplyingBrake);
        Assert.Equal(0.5f, bike.TotalSlip_rearWheel, 0.05f);
        Assert.NotEqual(-1, bike.skidmarkIndexRear);
        Assert.NotEqual(-1, bike.skidmarkIndexFront);
        Assert.True(marks.UploadCount > uploads);
        var rear = marks.skidmarks[bike.skidmarkIndexRear];
        // A slip of 0.5 on a scale of 255 is 127.5, and the 0.05 allowed above widens that to
        // about 115 to 140.
        Assert.InRange(rear.Colour.A, 115, 140);
        // A link to an earlier mark shows that this one continues a chain and does not start it.
        Assert.NotEqual(-1, rear.LastIndex);
        // The mark lies on the ground, just above it, under the rear wheel.
        Assert.Equal(0.02f, rear.Pos.Y, 0.01f);
        Assert.Equal(bike.skidmarkController!.SkidmarkWidth, bike.bikeGeometry.RearWheelWidth);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void In_the_air_steering_yaws_and_leans_only_where_the_settings_allow(bool steerInAir, bool leanInAir)
    {
        var bike = Bike(b =>
        {
            b.bikeSettings.canSteerInAir = steerInAir;
            b.bikeSettings.canLeanInAir = leanInAir;
            // The input taken at once, so the yaw rate is the air turn speed from the first frame.
            b.bikeSettings.useLerpTurning = false;
        }, height: 60f);
        _h.Frames(3);
        // The heading is taken before D goes down, so the yaw measured later is from steering
        // alone.
        var heading = bike.bikeReferences.Rotator!.Forward;
        Key(KeyCode.D);
        _h.RunFor(0.5f);
        // If the bike had landed, ground steering would turn it and the air settings would not be
        // what is measured.
        Assert.False(bike.bikeIsGrounded);
        float yaw = Mathf.SignedAngle(heading, bike.bikeReferences.Rotator.Forward, Vector3.UnitY);
        // 50°/s for half a second.
        Assert.Equal(steerInAir ? 25f : 0f, yaw, 1f);
        Assert.Equal(leanInAir ? 1f : 0f, bike.leanSmoother, 1e-3f);
    }
}
