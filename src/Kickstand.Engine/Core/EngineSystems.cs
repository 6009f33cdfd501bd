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
/// Joins frame step 8 around drawing: moves what it owns to the pose to draw (physics bodies to
/// their interpolated pose) before the frame is drawn, and back to the simulated pose after.
/// </summary>
public interface IRenderPoseSystem : IEngineSystem
{
    void BeginRenderPose();

    void EndRenderPose();
}
