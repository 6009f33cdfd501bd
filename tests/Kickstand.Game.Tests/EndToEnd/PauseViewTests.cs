using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Cameras;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>What the player sees behind the pause panel: the view he paused on, held still, whatever camera he rides with.</summary>
public class PauseViewTests
{
    /// <summary>Where this frame draws the camera from and how it turns it (the view, bodies at their drawn poses).</summary>
    private static (Vector3 Position, Quaternion Rotation) DrawnView(GameSession s)
    {
        var pose = new Kickstand.Engine.RenderPose();
        PhysicsWorld.For(s.H.Engine).AddRenderPose(pose);
        CameraBrain.For(s.H.Engine).AddRenderPose(pose);
        var cam = Camera.Main!.Transform;
        return (pose.Position(cam), pose.Rotation(cam));
    }

    [Theory]
    [InlineData(1, 0, 0f)]    // level 1, standing at the start
    [InlineData(1, 0, 3f)]    // level 1 at speed
    [InlineData(12, 0, 4f)]   // level 12 at speed
    [InlineData(12, 1, 4f)]   // the side camera
    [InlineData(12, 2, 4f)]   // the front camera
    public void Behind_the_pause_panel_the_view_holds_on_the_bike_and_resume_goes_on_from_it(int level, int camera, float throttleSeconds)
    {
        using var s = new GameSession("Stunt", level);
        s.H.RunFor(1f);
        var rig = s.Ctrl.bikeReferences.cameraController!;
        while (rig.currentCameraIndex != camera) rig.SwitchCamera();
        if (throttleSeconds > 0f)
        {
            s.Hold(KeyCode.W);
            s.H.RunFor(throttleSeconds);
        }
        s.H.Frame();
        var before = DrawnView(s);
        var bikeBefore = s.Rotator.Position;

        s.G.Pause();
        // Keys a player may still hold when he pauses change nothing behind the panel.
        s.Hold(KeyCode.A);
        s.Hold(KeyCode.C);
        for (int i = 0; i < 90; i++)
        {
            s.H.Frame();
            var now = DrawnView(s);
            Assert.True(Vector3.Distance(now.Position, before.Position) < 0.05f && Quaternion.Dot(now.Rotation, before.Rotation) > 0.9999f,
                $"Frame {i} of the pause the view moved from {before.Position} to {now.Position} (bike at {bikeBefore}).");
        }
        Assert.Equal(0f, Time.TimeScale);
        s.Input.ReleaseAll();

        s.G.Resume();
        s.H.RunFor(1f);
        var after = DrawnView(s);
        Assert.True(Vector3.Distance(after.Position, s.Rotator.Position) < 12f, $"After RESUME the camera at {after.Position} is off the bike at {s.Rotator.Position}.");
    }
}
