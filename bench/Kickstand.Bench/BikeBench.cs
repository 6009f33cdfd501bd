using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Input;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Scenes;
using Kickstand.Game.Hud;

namespace Kickstand.Bench;

/// <summary>
/// The bike on the test track under full throttle and a steering input: its own physics step plus its
/// frame update (two wheel rays included), and a whole engine frame of the track for comparison.
/// </summary>
[MemoryDiagnoser]
public class BikeBench
{
    private EngineHarness _harness = null!;
    private VelvaneBikeController _bike = null!;

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        _harness.Engine.SceneManager.Register("Bench", _ =>
        {
            TestTrackScene.BuildTrack();
            var go = BikePrefab.Create("Bike", 0);
            go.Transform.Position = TestTrackScene.StartPosition;
            BikeHud.Create(BikeHud.CreateCanvas().Transform, go.GetComponent<VelvaneBikeController>()!);
        });
        _harness.Engine.SceneManager.LoadImmediately(0);
        _bike = GameObject.FindObjectOfType<VelvaneBikeController>()!;
        _harness.RunFor(1f);
        _harness.Engine.Input.SetKey(KeyCode.W, true);
        _harness.Engine.Input.SetKey(KeyCode.D, true);
        _harness.RunFor(0.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    /// <summary>One physics step and one frame update of the bike controller.</summary>
    [Benchmark]
    public void BikeStepAndUpdate()
    {
        _bike.PhysicsStep(1f / 60f);
        _bike.FrameUpdate(1f / 60f);
    }

    /// <summary>A whole 60 Hz frame of the track: the physics world step, every behaviour, the HUD.</summary>
    [Benchmark]
    public void TrackFrame() => _harness.Frame();
}
