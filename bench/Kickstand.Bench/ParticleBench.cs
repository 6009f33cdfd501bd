/*
 * Times one engine frame while twelve particle systems play, three kinds from each of four loop
 * passes. Setup builds the scene once, and the benchmark keeps advancing it, so particle state
 * carries over from call to call.
 */
using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Game.Look;

namespace Kickstand.Bench;

/// <summary>A frame with busy effects: tyre smoke, a nitro flame and repeating shift sparks. Goal: no allocation.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private EngineHarness _harness = null!;

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        _harness.Engine.Build(() =>
        {
            for (int i = 0; i < 4; i++)
            {
                var smoke = new GameObject("smoke " + i).AddComponent<ParticleSystem>();
                ParticlePresets.TyreSmoke(smoke).Play();
                ParticlePresets.NitroFlame(new GameObject("flame " + i).AddComponent<ParticleSystem>()).Play();
                var spark = ParticlePresets.ShiftSpark(new GameObject("spark " + i).AddComponent<ParticleSystem>());
                // Without looping, the sparks could die out and leave later frames with less to
                // do.
                spark.Loop = true;
                spark.Play();
            }
        });
        // Three simulated seconds pass first, keeping start-up work out of the timing.
        _harness.RunFor(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    [Benchmark]
    public void Frame() => _harness.Frame();
}
