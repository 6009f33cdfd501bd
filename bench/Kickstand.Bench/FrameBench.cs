using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Testing;

namespace Kickstand.Bench;

/// <summary>One frame of a scene of 1,000 behaviours that override Update and FixedUpdate.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private EngineHarness _harness = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;
        protected override void Update() => _angle += Time.DeltaTime;
        protected override void FixedUpdate() => Transform.LocalPosition = new Vector3(_angle, 0, 0);
    }

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        for (int i = 0; i < 1000; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        _harness.Frames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    /// <summary>A 60 Hz frame: one physics step and one update of every behaviour.</summary>
    [Benchmark]
    public void Frame() => _harness.Frame();
}
