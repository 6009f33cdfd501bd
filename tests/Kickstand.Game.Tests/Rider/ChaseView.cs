using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Tests.Rider;

/// <summary>What the player sees of the bike through the rig's active camera.</summary>
internal static class ChaseView
{
    /// <summary>
    /// The view now sits on the active camera's follow pose, and over the next frames it stays behind
    /// the bike's heading: it never swings in front of the rider or through him.
    /// </summary>
    public static void StartsBehindTheBike(EngineHarness h, VelvaneBikeController bike, int frames = 40)
    {
        var rig = bike.bikeReferences.cameraController!;
        var active = rig.cameras[rig.currentCameraIndex];
        var rotator = bike.bikeReferences.Rotator!;
        var view = Camera.Main!.Transform.Position;
        Assert.True(Vector3.Distance(view, active.GoalPosition()) < 0.25f,
            $"The view is at {view}, its follow pose at {active.GoalPosition()} (bike at {rotator.Position}).");
        for (int i = 0; i <= frames; i++)
        {
            if (i > 0) h.Frame();
            view = Camera.Main!.Transform.Position;
            var heading = rotator.Forward with { Y = 0f };
            float along = Vector3.Dot(view - rotator.Position, Vector3.Normalize(heading));
            Assert.True(along < -3f, $"Frame {i}: the view is {along:0.0} m along the bike's heading (view {view}, bike {rotator.Position}).");
        }
    }
}
