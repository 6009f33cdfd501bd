namespace Kickstand.Engine;

/// <summary>An engine-wide service (physics world, audio, UI, rig solver) that joins the frame.</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first where several systems share a frame step.</summary>
    int Order => 0;
}

/// <summary>Joins frame step 3: called once per physics step, after every FixedUpdate.</summary>
public interface IFixedStepSystem : IEngineSystem
{
    /// <summary>Applies queued work, steps the world by <paramref name="h"/> seconds, dispatches its events.</summary>
    void Step(float h);
}

/// <summary>Joins frame step 4, after every Update (UI input, tweens).</summary>
public interface IUpdateSystem : IEngineSystem
{
    /// <summary>Called just before every Update (keyboard navigation takes its keys here).</summary>
    void BeforeUpdate() { }

    void AfterUpdate();
}

/// <summary>Joins frame step 6, after LateUpdate: the rider rig (order 100), then the camera rig (200).</summary>
public interface ILateSystem : IEngineSystem
{
    void AfterLateUpdate();
}

/// <summary>Joins frame step 7, at the very end of the frame (audio mixing, mesh uploads).</summary>
public interface IEndOfFrameSystem : IEngineSystem
{
    void EndOfFrame();
}

/// <summary>Told when a scene's objects were unloaded (before the next one is built).</summary>
public interface ISceneAwareSystem : IEngineSystem
{
    void OnSceneUnloaded();
}

/// <summary>Told when a component leaves the engine for good.</summary>
public interface IComponentDestroyListener : IEngineSystem
{
    void OnComponentDestroyed(Component component);
}

/// <summary>
/// Joins frame step 8, drawing: says where what it owns is drawn (physics bodies at their
/// interpolated pose) by adding moves to the frame's <see cref="RenderPose"/>, without moving it.
/// Systems are asked by <see cref="IEngineSystem.Order"/>, so a later one reads the earlier ones' poses.
/// </summary>
public interface IRenderPoseSystem : IEngineSystem
{
    void AddRenderPose(RenderPose pose);
}
