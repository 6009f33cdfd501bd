using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;

namespace Kickstand.Bench;

/// <summary>
/// Loading the gameplay scene (every level, three bike rigs, the panels) and one frame of riding.
/// Target: a (re)load under 250 ms, so restart and next level feel immediate; a frame under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    private EngineHarness _harness = null!;

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        Prefs.SetString(PrefKeys.GameMode, "Stunt");
        GlobalPrefs.LevelNo = 6;
        BuildList.RegisterAll(_harness.Engine);
        _harness.Engine.SceneManager.LoadImmediately(GamePlayScene.BuildIndex);
        _harness.Frames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    [Benchmark]
    public void LoadGamePlayScene()
    {
        _harness.Engine.SceneManager.LoadImmediately(GamePlayScene.BuildIndex);
        _harness.Frame();
    }

    [Benchmark]
    public TrackPlan PlanHardestLevel() => TrackPlanner.Plan(LevelTables.All[^1]);
}
