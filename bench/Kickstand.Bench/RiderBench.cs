using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Rig;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;
using Kickstand.Game.Cameras;

namespace Kickstand.Bench;

/// <summary>
/// The rider and camera work of one frame on a bike riding a turn: the rig solve of the seated
/// rider (seven constraints from the rest pose) and the camera brain (three damped virtual cameras
/// and the main camera). Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class RiderBench
{
    private EngineHarness _harness = null!;
    private RigSystem _rigs = null!;
    private CameraBrain _brain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(2000f, 1f, 2000f));
        var bike = BikePrefab.Create("VelvaneRacer", 0);
        RiderRig.Attach(bike, 0);
        CameraRig.Create(bike.Transform);
        _harness.RunFor(1f);
        _harness.Engine.Input.SetKey(KeyCode.W, true);
        _harness.Engine.Input.SetKey(KeyCode.D, true);
        _harness.RunFor(1f);
        _rigs = RigSystem.For(_harness.Engine);
        _brain = CameraBrain.For(_harness.Engine);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    /// <summary>The rider's rig solve.</summary>
    [Benchmark]
    public void RigSolve() => _rigs.AfterLateUpdate();

    /// <summary>The virtual cameras' update and the main camera's pose and lens.</summary>
    [Benchmark]
    public void CameraBrainUpdate() => _brain.AfterLateUpdate();
}
