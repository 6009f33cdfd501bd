using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

public class RenderPoseOrderTests
{
    private sealed class PoseSystem(string name, int order, List<string> log) : IRenderPoseSystem
    {
        public int Order => order;
        public void BeginRenderPose() => log.Add("begin " + name);
        public void EndRenderPose() => log.Add("end " + name);
    }

    [Fact]
    public void Bodies_take_their_drawn_pose_before_the_camera_that_follows_them_whatever_order_they_joined()
    {
        using var h = new EngineHarness();
        var log = new List<string>();
        h.Engine.AddSystem(new PoseSystem("camera", 200, log));
        h.Engine.AddSystem(new PoseSystem("bodies", 0, log));
        h.Engine.AddSystem(new PoseSystem("ragdoll", 0, log));
        var list = new List<IRenderPoseSystem>();
        SceneRenderer.CollectPoseSystems(h.Engine, list);
        foreach (var p in list) p.BeginRenderPose();
        for (int i = list.Count - 1; i >= 0; i--) list[i].EndRenderPose();
        Assert.Equal(["begin bodies", "begin ragdoll", "begin camera", "end camera", "end ragdoll", "end bodies"], log);
    }
}
