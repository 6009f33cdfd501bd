/*
 * Checks that SceneRenderer.CollectPose calls the pose systems by rising Order, not by when they
 * were added. Small stand-alone systems write their names to a shared log as they are called, and
 * the log is then compared with the expected order.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

public class RenderPoseOrderTests
{
    private sealed class PoseSystem(string name, int order, List<string> log) : IRenderPoseSystem
    {
        public int Order => order;
        public void AddRenderPose(RenderPose pose) => log.Add(name);
    }

    [Fact]
    public void Bodies_give_their_drawn_pose_before_the_camera_that_follows_them_whatever_order_they_joined()
    {
        using var h = new EngineHarness();
        var log = new List<string>();
        h.Engine.AddSystem(new PoseSystem("camera", 200, log));
        h.Engine.AddSystem(new PoseSystem("bodies", 0, log));
        h.Engine.AddSystem(new PoseSystem("ragdoll", 0, log));
        SceneRenderer.CollectPose(h.Engine, new List<IRenderPoseSystem>(), new RenderPose());
        // The camera joined first but has order 200, so it comes last; the two systems at order 0
        // keep the order in which they joined.
        Assert.Equal(["bodies", "ragdoll", "camera"], log.Where(n => n is "bodies" or "ragdoll" or "camera"));
    }
}
