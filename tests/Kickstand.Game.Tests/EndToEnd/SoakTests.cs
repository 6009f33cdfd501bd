using System.Globalization;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.EndToEnd;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapMeasureCollection
{
    /// <summary>Tests that measure the process's heap run alone, so no other test's objects are counted.</summary>
    public const string Name = "Heap measures";
}

/// <summary>
/// Long play: the steady rider and random keys through every level, with restarts, next level,
/// pause and home, at frame times from 1/144 to 1/4 s. Two minutes of game time by default;
/// <c>KICKSTAND_SOAK_MINUTES=60</c> plays an hour.
/// </summary>
[Collection(HeapMeasureCollection.Name)]
public class SoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public const string MinutesVariable = "KICKSTAND_SOAK_MINUTES";

    private static readonly KeyCode[] NoiseKeys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.LeftShift, KeyCode.E, KeyCode.Q, KeyCode.C];

    /// <summary>A heap that grows more than this between the first level and the end is a leak.</summary>
    private const long HeapSlackBytes = 8L << 20;

    [Fact]
    public void Random_play_through_every_level_stays_finite_error_free_and_flat_in_memory()
    {
        double minutes = double.TryParse(Environment.GetEnvironmentVariable(MinutesVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 ? m : 2.0;
        double target = minutes * 60.0;
        var rng = new System.Random(16);
        using var s = new GameSession("Wheelie", 0);
        double played = 0;
        long? baseline = null;
        int level = 0, episodes = 0;
        var levelsSeen = new HashSet<int>();

        while (played < target)
        {
            // Each stretch of play keeps one frame time, spread evenly over its logarithm.
            float dt = (float)Math.Exp(Math.Log(1.0 / 144.0) + rng.NextDouble() * (Math.Log(0.25) - Math.Log(1.0 / 144.0)));
            double stretch = 1.5 + rng.NextDouble() * 4.5;
            if (s.H.Engine.SceneManager.ActiveScene.Name == GamePlayScene.SceneName) levelsSeen.Add(GameHandler.levelNo);
            var plan = s.Plan;
            for (double t = 0; t < stretch; t += dt)
            {
                if (GameHandler.isPlayingGame && GameHandler.ins!.CurrentPlayerVehicle.IsAlive()) s.Steer(plan, 18f + 10f * (float)rng.NextDouble());
                if (rng.NextDouble() < 0.05) s.Input.SetKey(NoiseKeys[rng.Next(NoiseKeys.Length)], rng.NextDouble() < 0.5);
                s.H.Frame(dt);
                played += dt;
                AssertFinite($"episode {episodes}, {played:0.0} s");
            }
            s.Input.ReleaseAll();
            Assert.True(s.H.Engine.Errors.Count == 0, $"After {played:0.0} s: {string.Join("\n", s.H.Engine.Errors)}");

            level = NextStep(s, rng, level);
            episodes++;
            if (baseline == null && episodes == 2) baseline = SettledHeap(s);
        }

        // Back to a level of the same kind as the baseline's, then weigh the heap.
        StartLevel(s, 0);
        long end = SettledHeap(s);
        output.WriteLine($"{played / 60:0.0} minutes, {episodes} stretches, levels {string.Join(", ", levelsSeen.Order())}; heap {baseline!.Value / 1048576.0:0.0} MB after the first level, {end / 1048576.0:0.0} MB at the end.");
        Assert.True(levelsSeen.Count == LevelTables.All.Count, $"Only levels {string.Join(", ", levelsSeen.Order())} were played.");
        Assert.True(end - baseline!.Value < HeapSlackBytes,
            $"The heap grew from {baseline.Value >> 20} MB after the first level to {end >> 20} MB after {played / 60:0.0} minutes ({episodes} stretches).");
    }

    /// <summary>What follows a stretch of play: the panel's button, a pause, a restart, home, or the next level of the cycle.</summary>
    private static int NextStep(GameSession s, System.Random rng, int level)
    {
        if (s.H.Engine.SceneManager.ActiveScene.Name != GamePlayScene.SceneName) return StartLevel(s, level + 1);
        if (GameSession.Shown("SuccessPanel"))
        {
            s.Click(rng.Next(2) == 0 ? "SuccessPanel/Panel/NextLevel" : "SuccessPanel/Panel/Restart");
            s.AfterReload();
            return GameHandler.levelNo;
        }
        if (GameSession.Shown("FailPanel"))
        {
            s.Click("FailPanel/Panel/Restart");
            s.AfterReload();
            return level;
        }
        int step = rng.Next(4);
        if (step < 3)
        {
            s.Tap(KeyCode.Escape);
            // No pause while the level is ending (a crash, the finish): the next stretch takes its panel.
            if (!GameSession.Shown("PausePanel")) return level;
        }
        switch (step)
        {
            case 0:
                // Pause, wait, resume.
                s.H.Frames(rng.Next(1, 30));
                s.Tap(KeyCode.Escape);
                return level;
            case 1:
                s.Click("PausePanel/Panel/Restart");
                s.AfterReload();
                return level;
            case 2:
                // Home, a moment on the menu, and on to the next level as the level list would start it.
                s.Click("PausePanel/Panel/Home");
                s.H.Frames(20);
                Assert.NotEqual(GamePlayScene.SceneName, s.H.Engine.SceneManager.ActiveScene.Name);
                return StartLevel(s, level + 1);
            default:
                return StartLevel(s, level + 1);
        }
    }

    private static int StartLevel(GameSession s, int level)
    {
        level %= LevelTables.All.Count;
        Prefs.SetString(PrefKeys.GameMode, level == 0 ? "Wheelie" : "Stunt");
        GlobalPrefs.LevelNo = level;
        s.H.Engine.SceneManager.LoadScene(GamePlayScene.SceneName);
        s.H.Frame();
        s.AfterReload();
        return level;
    }

    private static long SettledHeap(GameSession s)
    {
        s.H.Frames(5);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void AssertFinite(string when)
    {
        foreach (var body in GameObject.FindObjectsOfType<Rigidbody>())
        {
            var (p, v, w, q) = (body.Position, body.Velocity, body.AngularVelocity, body.Rotation);
            Assert.True(Finite(p) && Finite(v) && Finite(w) && float.IsFinite(q.X + q.Y + q.Z + q.W), $"{when}: body {body.GameObject.Name} at {p}, moving {v}, turning {w}, rotation {q}.");
        }
        foreach (var camera in GameObject.FindObjectsOfType<Camera>())
        {
            var t = camera.Transform;
            Assert.True(Finite(t.Position) && float.IsFinite(t.WorldRotation.W) && float.IsFinite(camera.FieldOfView), $"{when}: camera {camera.GameObject.Name} at {t.Position}, view {camera.FieldOfView}.");
        }
        // The rider's rig: every segment under the bike in play.
        var bike = GameHandler.ins?.CurrentPlayerVehicle;
        if (bike.IsAlive())
        {
            foreach (var t in bike.GetComponentsInChildren<Transform>(true))
                Assert.True(Finite(t.Position), $"{when}: {t.GameObject.Name} of the bike at {t.Position}.");
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
