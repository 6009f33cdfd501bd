/*
 * Checks how virtual cameras follow a target and how CameraBrain turns the winning one into the
 * output pose. A harness frame moves the virtual cameras, lets the brain choose one by priority,
 * adds any noise to the output only, and copies the result to the camera tagged as main.
 * Assertions are therefore made after h.Frame(), never straight after a property is set. The last
 * test goes one stage further, to the render pose, which is kept apart from the simulated
 * transforms.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

public class VirtualCameraTests
{
    /// <summary>
    /// Aims and follows with the same target. The init callback runs last, so it can override
    /// either of them along with the offset, damping and lens.
    /// </summary>
    private static VirtualCamera Cam(string name, Transform? target, Action<VirtualCamera>? init = null) =>
        new GameObject(name).AddComponent<VirtualCamera>(c =>
        {
            c.Follow = target;
            c.LookAt = target;
            init?.Invoke(c);
        });

    /// <summary>
    /// The same offset of 2 up and 6 back gives a different camera position for each binding,
    /// because the bike is both yawed and rolled. Yaw or roll alone would not tell the three frames
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(FollowBinding.LockToTargetYaw)] // behind the yawed bike, still level
    [InlineData(FollowBinding.World)]           // world offset: yaw and roll ignored
    [InlineData(FollowBinding.LockToTarget)]    // the offset turns with every axis of the bike
    public void Follow_offset_is_read_in_the_binding_frame(FollowBinding binding)
    {
        using var h = new EngineHarness();
        var bike = new GameObject("Bike").Transform;
        bike.Position = new Vector3(10, 1, 20);
        bike.WorldRotation = Rotation.Euler(0, 90, 30); // heading +x, leaning hard
        // Zero damping puts the camera on its goal within the frame, so the position shows the
        // binding alone.
        var cam = Cam("Chase", bike, c => { c.Binding = binding; c.FollowOffset = new Vector3(0, 2, -6); c.FollowDamping = Vector3.Zero; });
        h.Frame();

        var offset = cam.Transform.Position - bike.Position;
        // Yawed by 90 degrees, the bike faces +x, so 6 behind it is x = -6 while the height stays
        // 2. The full lock also tilts the offset by the 30-degree roll.
        var expected = binding switch
        {
            FollowBinding.LockToTargetYaw => new Vector3(-6, 2, 0),
            FollowBinding.World => new Vector3(0, 2, -6),
            _ => Vector3.Transform(new Vector3(0, 2, -6), bike.WorldRotation),
        };
        Assert.True(Vector3.Distance(offset, expected) < 1e-3f, offset.ToString());
        // It aims at the target.
        var toBike = Vector3.Normalize(bike.Position - cam.Transform.Position);
        // A dot product of 0.9999 allows an aiming error of about 0.8 degrees.
        Assert.True(Vector3.Dot(cam.Transform.Forward, toBike) > 0.9999f);
        // Without a noise component the output is exactly the virtual camera's own position.
        Assert.Equal(cam.Transform.Position, CameraBrain.For(h.Engine).OutputPosition);
    }

    /// <summary>
    /// Damping closes the share 1 - exp(-dt / damping) of the remaining gap. Shares of this form
    /// compound, so the distance covered in a given time does not depend on how it is cut into
    /// frames.
    /// </summary>
    [Fact]
    public void Damping_covers_the_exponential_share_of_the_way_each_frame_and_settles()
    {
        using var h = new EngineHarness();
        var bike = new GameObject("Bike").Transform;
        var cam = Cam("Chase", bike, c => { c.Binding = FollowBinding.World; c.FollowOffset = new Vector3(0, 0, -5); c.FollowDamping = new Vector3(0.5f); });
        h.Frame(); // first frame cuts to the goal
        Assert.Equal(new Vector3(0, 0, -5), cam.Transform.Position);

        bike.Position = new Vector3(0, 0, 10);
        h.Frame(0.1f);
        float share = 1f - MathF.Exp(-0.1f / 0.5f);
        // The goal moves from z = -5 to 5, a gap of 10. With dt 0.1 and damping 0.5 the share is
        // about 0.181, which puts the camera near z = -3.19.
        Assert.Equal(-5f + 10f * share, cam.Transform.Position.Z, 3);

        h.RunFor(5f);
        // Five seconds are ten damping times, leaving about 0.0004 of the gap, well inside two
        // decimals.
        Assert.Equal(5f, cam.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_live_camera_with_the_highest_priority_drives_the_output_and_the_latest_enabled_wins_a_tie()
    {
        using var h = new EngineHarness();
        var bike = new GameObject("Bike").Transform;
        var a = Cam("A", bike, c => { c.FieldOfView = 50f; c.FollowOffset = new Vector3(0, 1, -3); });
        var b = Cam("B", bike, c => { c.FieldOfView = 70f; c.FollowOffset = new Vector3(0, 5, -9); });
        var brain = CameraBrain.For(h.Engine);
        h.Frame();
        // Neither camera sets a priority, so they tie and B wins as the one enabled later.
        Assert.Same(b, brain.ActiveCamera);
        Assert.Equal(70f, brain.OutputFieldOfView);

        b.GameObject.SetActive(false);
        h.Frame();
        Assert.Same(a, brain.ActiveCamera);
        Assert.Equal(50f, brain.OutputFieldOfView);

        b.GameObject.SetActive(true);
        // Switching B back on makes it the latest enabled again, which would win a tie. The higher
        // priority has to outweigh that.
        a.Priority = 11;
        h.Frame();
        Assert.Same(a, brain.ActiveCamera);
        // A camera that comes back on cuts to its goal rather than drifting in from where it was left.
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(0, 5, -9)) < 1e-3f);
    }

    /// <summary>
    /// Compares the brain's output with the virtual camera's transform. Noise is added to the
    /// output alone; if it went into the transform, the follow damping would start from a shaken
    /// position in the next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.2f, 2f)]
    [InlineData(0.3f, 0.5f)]
    public void Noise_shakes_the_output_within_its_amplitude_and_gains_of_zero_stop_it(float amplitude, float frequency)
    {
        using var h = new EngineHarness();
        var bike = new GameObject("Bike").Transform;
        var cam = Cam("Chase", bike);
        var noise = cam.GameObject.AddComponent<VirtualCameraNoise>();
        noise.AmplitudeGain = amplitude;
        noise.FrequencyGain = frequency;
        var brain = CameraBrain.For(h.Engine);
        float largest = 0f, largestTurn = 0f;
        for (int i = 0; i < 120; i++)
        {
            h.Frame();
            largest = MathF.Max(largest, Vector3.Distance(brain.OutputPosition, cam.Transform.Position));
            largestTurn = MathF.Max(largestTurn, Rotation.Angle(brain.OutputRotation, cam.Transform.WorldRotation));
        }
        if (amplitude == 0f)
        {
            Assert.Equal(0f, largest);
            Assert.Equal(0f, largestTurn);
        }
        else
        {
            // If each axis swings at most its amplitude, the offset can be no longer than the
            // amplitude vector times the gain. The small constant absorbs float error.
            Assert.True(largest > 0f && largest <= noise.PositionAmplitude.Length() * amplitude + 1e-4f, largest.ToString());
            // The extra one percent leaves room for the difference between three combined axis
            // turns and the single angle measured here.
            Assert.True(largestTurn > 0f && largestTurn <= noise.RotationAmplitude.Length() * amplitude * 1.01f + 1e-3f, largestTurn.ToString());
        }
    }

    [Fact]
    public void The_main_camera_takes_the_active_virtual_camera_pose_and_lens_after_late_update()
    {
        using var h = new EngineHarness();
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var bike = new GameObject("Bike").Transform;
        bike.Position = new Vector3(3, 0, 7);
        var cam = Cam("Chase", bike, c => { c.FieldOfView = 72f; c.FollowDamping = Vector3.Zero; });
        h.Frame();
        Assert.Equal(cam.Transform.Position, main.Transform.Position);
        Assert.True(Rotation.Angle(cam.Transform.WorldRotation, main.Transform.WorldRotation) < 1e-3f);
        Assert.Equal(72f, main.FieldOfView);

        cam.Enabled = false;
        bike.Position = new Vector3(50, 0, 0);
        h.Frame();
        // With no live virtual camera the real one stays where it was.
        Assert.Equal(cam.Transform.Position, main.Transform.Position);
    }

    /// <summary>
    /// Physics moves in fixed steps, while drawing blends between them. The camera must take on the
    /// same shift as the body it follows, or the bike would jitter on screen; the simulated
    /// transforms must stay as they were, since game code goes on from them.
    /// </summary>
    [Fact]
    public void While_a_frame_is_drawn_the_camera_keeps_its_offset_to_the_interpolated_body()
    {
        using var h = new EngineHarness();
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var bike = new GameObject("Bike");
        var body = bike.AddComponent<Kickstand.Engine.Physics.Rigidbody>(b => b.UseGravity = false);
        Cam("Chase", bike.Transform, c => { c.Binding = FollowBinding.World; c.FollowDamping = Vector3.Zero; });
        h.Frame();
        body.Velocity = new Vector3(0f, 0f, 10f);
        // One and a half steps in 0.025 s make a step 1/60 s. At 10 units per second the body
        // covers about 0.167 per step, so half a step shifts the drawn body by about 0.083, clear
        // of the 0.01 asked for below.
        h.Frame(0.025f); // one physics step and half a step left over
        // Taken before CollectPose, so that the last two assertions can show it wrote to the pose
        // and not to the transforms.
        var simBike = bike.Transform.Position;
        var simCam = main.Transform.Position;

        var pose = new RenderPose();
        SceneRenderer.CollectPose(h.Engine, new List<IRenderPoseSystem>(), pose);
        var drawnShift = pose.Position(bike.Transform) - simBike;
        Assert.True(drawnShift.Length() > 0.01f, "the body is drawn between two steps");
        Assert.True(Vector3.Distance(simCam + drawnShift, pose.Position(main.Transform)) < 1e-4f);
        Assert.Equal(simCam, main.Transform.Position);
        Assert.Equal(simBike, bike.Transform.Position);
    }
}
