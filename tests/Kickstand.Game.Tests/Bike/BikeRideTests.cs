/*
 * Rides the prefab bike on simulated physics by holding keys, stepping a headless engine and
 * reading the controller and its rigidbody. Each test calls Ride first: it builds the scene, lets
 * the bike settle and stores it in the field that Body, Rotator and Speed read. Hold changes key
 * state, which stays until changed again, while the harness advances time by frames, by seconds or
 * until a condition holds. Tests on pausing change the global time scale and set it back to 1
 * before they end where they need time to run again.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Bike;

/// <summary>Scripted rides in the headless engine: the bike from the prefab on real physics.</summary>
public sealed class BikeRideTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private VelvaneBikeController _bike = null!;

    public void Dispose() => _h.Dispose();

    private InputState Keys => _h.Engine.Input;

    // A bike on a wide flat slab, or on the full test track.
    private VelvaneBikeController Ride(bool track = false, Vector3? start = null)
    {
        // The registered callback builds the scene only when index 0 is loaded below, so the
        // choice of ground and start position is captured here and used there.
        _h.Engine.SceneManager.Register("Ride", _ =>
        {
            if (track) TestTrackScene.BuildTrack();
            else
            {
                var ground = new GameObject("Ground");
                // A box one metre high centred at −0.5 puts its top at y = 0. It reaches 1000 m
                // each way, so a bike starting at z = −500 has 1500 m ahead of it.
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2000f, 1f, 2000f));
            }
            var go = BikePrefab.Create("Bike", 0);
            go.Transform.Position = start ?? new Vector3(0f, 0.05f, -500f);
        });
        _h.Engine.SceneManager.LoadImmediately(0);
        _bike = GameObject.FindObjectOfType<VelvaneBikeController>()!;
        // The bike starts 5 cm up, so it gets time to drop and settle on its springs before a test
        // takes its first reading.
        _h.RunFor(1.5f);
        return _bike;
    }

    /// <summary>
    /// Valid only after Ride has run; before that the bike field is still null.
    /// </summary>
    private Rigidbody Body => _bike.bikeReferences.BikeRb!;
    private Transform Rotator => _bike.bikeReferences.Rotator!;
    /// <summary>
    /// The length has no sign and includes sideways and vertical motion. Tests that care about
    /// direction read the Z part instead.
    /// </summary>
    private float Speed => _bike.localBikeVelocity.Length();

    private void Hold(KeyCode key, bool held = true) => Keys.SetKey(key, held);

    [Fact]
    public void At_rest_the_bike_settles_on_both_wheels_where_the_spring_carries_gravity()
    {
        var bike = Ride();
        _h.RunFor(3f);
        Assert.True(bike.frontWheelIsGrounded && bike.rearWheelIsGrounded);
        // 100 × c × (1 − 0.2) = 9.81
        Assert.Equal(0.1226f, bike.compression_Total, 0.01f);
        Assert.True(Speed < 0.05f, $"speed {Speed}");
        // A dot product above 0.995 allows a tilt of about 5.7 degrees from vertical.
        Assert.True(Vector3.Dot(Rotator.Up, Vector3.UnitY) > 0.995f);
    }

    [Fact]
    public void Full_throttle_on_flat_ground_reaches_100_kmh_going_straight_and_shifts_up()
    {
        var bike = Ride();
        float startX = Body.Position.X;
        Hold(KeyCode.W);
        // The factor 3.6 turns m/s into km/h, so the goal is about 27.8 m/s within 12 seconds.
        Assert.True(_h.RunUntil(() => bike.localBikeVelocity.Z * 3.6f >= 100f, 12f), $"only {bike.localBikeVelocity.Z * 3.6f} km/h");
        // At 100 km/h the default thresholds 40 and 80 are passed, which counts as gear 2.
        Assert.True(bike.currentGear >= 2, $"gear {bike.currentGear}");
        Assert.True(bike.bikeIsGrounded);
        Assert.Equal(startX, Body.Position.X, 0.2f);
        Assert.True(Vector3.Dot(Rotator.Up, Vector3.UnitY) > 0.99f);
    }

    [Theory]
    [InlineData(KeyCode.D, 1)]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.A, -1)]
    public void Steering_turns_the_bike_toward_the_held_side_and_leans_into_the_turn(KeyCode key, int side)
    {
        var bike = Ride();
        Hold(KeyCode.W);
        _h.RunUntil(() => Speed > 10f, 5f);
        // Taken before the steering key goes down, so the yaw below measures only the turn that
        // follows.
        var heading = Rotator.Forward;
        Hold(key);
        _h.RunFor(0.4f);
        Assert.Equal(side, bike.CurrentSteerInput);
        // Positive yaw turns right; the eased input reaches full lock in a quarter second and the bike turns clearly.
        float yaw = Mathf.SignedAngle(heading, Rotator.Forward, Vector3.UnitY);
        // Multiplying by the side lets one check serve both directions: for the left, side −1 and
        // a yaw of −12 give 12, which passes.
        Assert.True(side * yaw > 10f, $"yaw {yaw}");
        // Negative lean leans right.
        Assert.Equal(-side, MathF.Sign(bike.currentLeanAngle));
        Assert.True(bike.bikeIsGrounded);
    }

    [Fact]
    public void A_ramp_at_speed_lifts_both_wheels_and_the_bike_lands_upright()
    {
        // The start lies 45 m before the ramp, which is the run-up for gaining speed.
        var bike = Ride(track: true, start: new Vector3(0f, 0.05f, TestTrackScene.RampStartZ - 45f));
        int takeOffs = 0, landings = 0;
        bike.bikeEvents.OnTakeOff!.AddListener(() => takeOffs++);
        bike.bikeEvents.OnGrounded!.AddListener(() => landings++);
        Hold(KeyCode.W);
        // The position test keeps a hop on the way to the ramp from counting as the jump.
        Assert.True(_h.RunUntil(() => !bike.frontWheelIsGrounded && !bike.rearWheelIsGrounded && Body.Position.Z > TestTrackScene.RampStartZ, 10f),
            "the bike never left the ground");
        float peak = 0f;
        // The condition also samples the height each time it is evaluated, so the peak is gathered
        // while waiting for both wheels to touch down.
        Assert.True(_h.RunUntil(() =>
        {
            peak = MathF.Max(peak, Body.Position.Y);
            return bike.frontWheelIsGrounded && bike.rearWheelIsGrounded;
        }, 6f), "the bike never landed");
        Hold(KeyCode.W, false);
        _h.RunFor(2f);
        // The peak must pass 1.5 m and the final height must be below 1 m, so together they show
        // that the bike went up and came back down.
        Assert.True(peak > 1.5f, $"peak {peak}");
        Assert.True(takeOffs >= 1 && landings >= 1);
        Assert.True(bike.bikeIsGrounded);
        Assert.True(Vector3.Dot(Rotator.Up, Vector3.UnitY) > 0.95f, $"up {Rotator.Up}");
        Assert.True(Body.Position.Y < 1f);
    }

    [Fact]
    public void A_back_wheelie_at_speed_starts_the_coin_counter_and_pitches_the_bike_forward()
    {
        var bike = Ride();
        // A level controller with one level whose spawn is where the bike stands.
        var level = new GameObject("Level");
        new GameObject("Spawn", level.Transform).Transform.Position = Body.Position;
        var handler = new GameObject("GameHandler").AddComponent<GameHandler>(g =>
        {
            g.levels = [new GameHandler.Levels { levelObject = level }];
            g.player = [new GameHandler.Player { player = bike.GameObject, Rotator = Rotator.GameObject }];
        });
        // The handler instance and level number are static, so they are set before the frames that
        // let the handler run.
        GameHandler.ins = handler;
        GameHandler.levelNo = 0;
        _h.Frames(2);
        Hold(KeyCode.W);
        _h.RunUntil(() => Speed > 8f, 5f);
        Hold(KeyCode.W, false);
        Hold(KeyCode.Q);
        _h.Frames(3);
        Assert.True(handler.isUIActive);
        Assert.True(bike.isDoingBackWheelie);
        _h.RunFor(0.5f);
        // Held long enough, this pitch settles near 5.1 degrees, so 3 is a mark it passes on the
        // way during the half second.
        Assert.True(bike.WheeliePitch > 3f, $"pitch {bike.WheeliePitch}");
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_back_wheelie_brake_does_not_depend_on_the_frame_rate(float frame)
    {
        Ride();
        Hold(KeyCode.W);
        _h.RunUntil(() => _bike.localBikeVelocity.Z > 15f, 8f);
        Hold(KeyCode.W, false);
        Hold(KeyCode.Q);
        float before = _bike.localBikeVelocity.Z;
        // Only the frame length differs between the cases; the simulated time is one second in
        // each, so the speed lost must fall in the same range.
        _h.RunFor(1f, frame);
        // Rolling resistance plus 5 m/s² of wheelie brake, about one second's worth whatever the frame rate.
        float lost = before - _bike.localBikeVelocity.Z;
        Assert.InRange(lost, 4f, 8f);
    }

    [Fact]
    public void A_slow_back_wheelie_after_a_long_frame_brakes_towards_a_standstill_not_past_it()
    {
        Ride();
        // A third of a second at 5 m/s² is worth about 1.67 m/s, more than this starting speed.
        // Without a limit the queued brake would push the bike backwards.
        Body.Velocity = Rotator.Forward * 1.6f;
        _h.Frame();
        Hold(KeyCode.Q);
        // One frame of a third of a second: its brake is queued for the next step at 16 steps' share.
        _h.Frame(1f / 3f);
        Assert.True(_bike.isDoingBackWheelie);
        float before = _bike.localBikeVelocity.Z;
        Assert.InRange(before, 1.05f, 1.6f);
        // The step after it: the body's own velocity, not the value read at the step's start.
        _h.Frame();
        // The dot product keeps its sign, so the lower bound of 0 fails if the bike is thrown into
        // reverse, and the upper bound fails if it gains speed.
        Assert.InRange(Vector3.Dot(Body.Velocity, Rotator.Forward), 0f, before);
    }

    [Fact]
    public void Holding_the_back_wheelie_through_a_pause_stores_no_brake_for_the_resume()
    {
        Ride();
        Hold(KeyCode.W);
        _h.RunUntil(() => _bike.localBikeVelocity.Z > 12f, 8f);
        Hold(KeyCode.W, false);
        Hold(KeyCode.Q);
        _h.Frames(2);
        Time.TimeScale = 0f;
        // Three seconds of stored brake at 5 m/s² would be 15 m/s, more than the bike's whole
        // speed. Two normal frames cost only about 0.17 m/s, well within the 1 m/s allowed below.
        _h.RunFor(3f);
        float paused = _bike.localBikeVelocity.Z;
        Time.TimeScale = 1f;
        _h.Frames(2);
        Assert.True(_bike.localBikeVelocity.Z > paused - 1f, $"{paused} -> {_bike.localBikeVelocity.Z}");
    }

    [Fact]
    public void A_bike_switched_off_or_shown_again_while_time_stands_still_never_keeps_its_engine_held()
    {
        var bike = Ride();
        var engine = bike.bikeAudio.engineSound!;
        Time.TimeScale = 0f;
        _h.Frame();
        Assert.False(engine.IsPlaying);

        // Switched off mid-pause: nothing is left to let it go, so it lets go at once.
        bike.Enabled = false;
        Assert.True(engine.IsPlaying);
        bike.Enabled = true;
        // Enabling alone does not hold the sound again; the controller needs a frame to see that
        // time stands still.
        _h.Frame();
        Assert.False(engine.IsPlaying);

        // Hidden and shown again (as a reset does): the fresh engine voice is held as well.
        bike.GameObject.SetActive(false);
        bike.GameObject.SetActive(true);
        _h.Frame();
        Assert.False(engine.IsPlaying);

        Time.TimeScale = 1f;
        _h.Frame();
        Assert.True(engine.IsPlaying);
    }

    [Fact]
    public void Held_wheelie_and_back_wheelie_settle_at_the_fixed_points_of_their_two_easings()
    {
        var bike = Ride();
        Hold(KeyCode.W);
        _h.RunUntil(() => Speed > 8f, 5f);
        Hold(KeyCode.E);
        _h.RunFor(2f);
        // Target −30 then back toward 0 each frame at t = 3/60: T(1 − t)/(2 − t).
        const float t = 3f / 60f;
        // At a fixed point one frame changes nothing: x = (1 − t)(x(1 − t) + Tt). With T = −30 and
        // t = 0.05 that gives about −14.6.
        Assert.Equal(-30f * (1f - t) / (2f - t), bike.WheeliePitch, 0.3f);
        Assert.True(bike.isDoingWheelie);

        Hold(KeyCode.E, false);
        Hold(KeyCode.W, false);
        // Waits for the front wheel and a nearly level pitch, so the second easing starts close to
        // zero.
        _h.RunUntil(() => bike.frontWheelIsGrounded && MathF.Abs(bike.WheeliePitch) < 0.5f, 3f);
        Hold(KeyCode.Q);
        _h.RunFor(1f);
        // Here the ease toward 0 comes before the ease toward 10: x = x(1 − t)² + 10t, which gives
        // 10 / 1.95, about 5.13.
        Assert.Equal(10f / (2f - t), bike.WheeliePitch, 0.3f);
    }

    [Fact]
    public void Sixty_seconds_of_random_input_on_the_test_track_leaves_every_value_finite()
    {
        var bike = Ride(track: true, start: new Vector3(0f, 0.05f, 0f));
        KeyCode[] keys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.LeftShift, KeyCode.E, KeyCode.Q];
        // The fixed seed repeats the same key sequence on each run, so a failing frame number can
        // be reproduced.
        var rng = new System.Random(7);
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (frame % 20 == 0)
            {
                // Keys are drawn anew every 20 frames, a third of a second. The throttle is held
                // 60% of the time so that the bike keeps moving.
                foreach (var k in keys) Hold(k, rng.NextDouble() < (k == KeyCode.W ? 0.6 : 0.25));
            }
            _h.Frame();
            if (frame % 10 != 0) continue;
            Assert.True(Mathf.IsFinite(Body.Position) && Mathf.IsFinite(Body.Velocity), $"body at frame {frame}");
            Assert.True(Mathf.IsFinite(bike.localBikeVelocity) && Mathf.IsFinite(bike.projectedBikeForward) && Mathf.IsFinite(bike.projectedBikeUp));
            Assert.True(float.IsFinite(bike.compression_Total) && float.IsFinite(bike.currentLeanAngle) && float.IsFinite(bike.TotalSlip_rearWheel));
            foreach (var node in new[] { Rotator, bike.bikeReferences.WheelieTransform!, bike.bikeReferences.FrontWheel!, bike.bikeReferences.RearWheel! })
            {
                var q = node.LocalRotation;
                // One NaN or infinite part makes the sum non-finite, so a single test covers all
                // four. The length check catches rotations that drift away from unit length.
                Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W) && MathF.Abs(q.Length() - 1f) < 1e-3f, $"{node.Name} at frame {frame}: {q}");
            }
            var sound = bike.bikeAudio.engineSound!;
            Assert.True(float.IsFinite(sound.Pitch) && float.IsFinite(sound.Volume));
        }
    }
}
