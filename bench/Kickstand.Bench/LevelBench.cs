using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;

namespace Kickstand.Bench;

/// <summary>
/// Loading the gameplay scene (the level in play, three bike rigs, the panels) with the frame that
/// builds the level. Target: a (re)load under 80 ms and 15 MB, so restart and next level feel immediate.
/// </summary>
[MemoryDiagnoser]
public class LevelBench
{
    private EngineHarness _harness = null!;

    /// <summary>The heaviest level and the first.</summary>
    [Params(12, 1)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        Prefs.SetString(PrefKeys.GameMode, "Stunt");
        GlobalPrefs.LevelNo = Level;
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
