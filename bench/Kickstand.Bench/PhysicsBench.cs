/*
 * Builds one physics world and measures a step of it and a ray cast into it. Setup leaves the
 * world, the capsule's body and the step length in fields for the step benchmark, which calls the
 * world directly and so leaves out the rest of a frame. Each step starts from the state the last
 * one left.
 */
using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;

namespace Kickstand.Bench;

/// <summary>
/// One physics step of a level-sized world (a capsule body, a 15-body jointed chain, 500 static
/// boxes), and one ray cast against it. Goals: under 0.5 ms a step, under 2 µs a ray, no
/// allocation per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private EngineHarness _harness = null!;
    private PhysicsWorld _world = null!;
    private Rigidbody _capsule = null!;
    private float _h;

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        _world = PhysicsWorld.For(_harness.Engine);
        _h = _harness.Engine.Time.FixedDeltaTime;
        var ground = new GameObject("Ground");
        // Half the one-unit thickness below zero, which puts the top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
        // The fixed seed gives the same crates each run; adding or reordering draws changes the
        // layout.
        var rng = new System.Random(7);
        for (int i = 0; i < 500; i++)
        {
            var box = new GameObject("Crate" + i);
            box.Transform.Position = new Vector3(rng.NextSingle() * 300f - 150f, rng.NextSingle() * 3f, rng.NextSingle() * 300f - 150f);
            box.Transform.LocalRotation = Rotation.Euler(0f, rng.NextSingle() * 360f, 0f);
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f + rng.NextSingle() * 3f, 0.5f + rng.NextSingle(), 1f + rng.NextSingle() * 3f));
        }
        var bike = new GameObject("Bike");
        bike.Transform.Position = new Vector3(0f, 1f, 0f);
        bike.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Direction = 2; });
        _capsule = bike.AddComponent<Rigidbody>(r => r.Mass = 180f);
        Rigidbody? prev = null;
        for (int i = 0; i < 15; i++)
        {
            var link = new GameObject("Link" + i);
            link.Transform.Position = new Vector3(5f + i * 0.3f, 2f, 5f);
            link.AddComponent<CapsuleCollider>(c => { c.Radius = 0.06f; c.Height = 0.3f; c.Direction = 0; });
            var rb = link.AddComponent<Rigidbody>(r => r.Mass = 2f);
            if (prev != null)
            {
                // The lambda captures this copy, since prev is reassigned on each pass.
                var p = prev;
                // Links are 0.3 apart, so the anchor at -0.15 lies midway to the previous link:
                // 5.15 for the link at x = 5.3.
                link.AddComponent<CharacterJoint>(j => { j.ConnectedBody = p; j.Anchor = new Vector3(-0.15f, 0f, 0f); j.TwistAxis = Vector3.UnitX; });
            }
            prev = rb;
        }
        // Let the chain settle into contact so the step measures a busy world.
        for (int i = 0; i < 120; i++) _world.Step(_h);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    [Benchmark]
    public void Step()
    {
        _capsule.AddAcceleration(new Vector3(0.5f, 0f, 0f));
        _world.Step(_h);
    }

    /// <summary>
    /// Falling 10 units to the ground drifts the ray to about (4, 0, 3.5), roughly 10.06 units away
    /// and well within the 50 limit.
    /// </summary>
    [Benchmark]
    public bool Ray() => Physics.Raycast(new Vector3(3f, 10f, 3f), new Vector3(0.1f, -1f, 0.05f), out _, 50f);
}
