/*
 * Loads the gameplay scene headlessly and checks level start, pausing, the end panels, putting the
 * bike back, the checkpoint toast and the built levels. Most tests go through Load, then act on
 * the running scene through the static GameHandler.ins and LevelHandler.ins, stepping frames by
 * hand so that the effects can show. The last test loads no scene and builds each level straight
 * from its table. Mode, level number and time scale are static state, so each test works within
 * its own harness and disposes it.
 */
using Kickstand.Engine.Physics;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Tests.Levels;

public class GamePlaySceneTests
{
    /// <summary>
    /// Stores the mode and level before loading, because the scene picks its level from them, and
    /// registers the scenes before one is loaded by index. Three frames then run so that the scene
    /// is up when the caller reads it. The caller owns the harness and must dispose it.
    /// </summary>
    private static EngineHarness Load(string mode, int level)
    {
        var h = new EngineHarness();
        Prefs.SetString(PrefKeys.GameMode, mode);
        GlobalPrefs.LevelNo = level;
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(GamePlayScene.BuildIndex);
        h.Frames(3);
        return h;
    }

    /// <summary>
    /// The second case stores level 3 but expects level 0: in Wheelie mode the stored number does
    /// not choose the level.
    /// </summary>
    [Theory]
    [InlineData("Stunt", 3, 3, true)]
    [InlineData("Wheelie", 3, 0, false)]
    public void The_scene_starts_the_chosen_level_with_the_bike_on_its_spawn_point(string mode, int stored, int level, bool radar)
    {
        using var h = Load(mode, stored);
        var g = GameHandler.ins!;
        Assert.Equal("GamePlayScene", h.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(level, GameHandler.levelNo);
        Assert.True(g.levels[level].levelObject!.ActiveInHierarchy);
        // Only the level in play is built; the others stay tables until chosen.
        Assert.Equal([level], Enumerable.Range(0, g.levels.Length).Where(i => g.levels[i].levelObject != null));
        Assert.Equal(1, GameObject.Find("Levels")!.Transform.ChildCount);
        Assert.Same(g.levels[level].levelObject!.GetComponent<LevelHandler>(), LevelHandler.ins);
        Assert.Equal(radar, g.radarPanel!.ActiveInHierarchy);
        // The spawn point is the level's first child, a rule that the build test below holds for
        // each level.
        var spawn = g.levels[level].levelObject!.Transform.GetChild(0);
        Assert.True(Vector3.Distance(spawn.Position, g.CurrentPlayerVehicle!.Transform.Position) < 1.5f);
        Assert.NotNull(g.CurrentPlayerVehicle.GetComponent<MissionControlPlayer>());
        Assert.Equal(g.levels[level].levelStartInstruction, g.levelInstructionText[0].Value);
        Assert.NotEmpty(g.uiButtons);
        Assert.True(GameObject.Find("Music")!.GetComponent<Kickstand.Engine.Audio.AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void The_pause_panel_stops_time_until_resume_and_the_end_panels_open_from_the_events()
    {
        using var h = Load("Stunt", 1);
        var g = GameHandler.ins!;
        g.Pause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GameObject.Find("PausePanel") != null);
        g.Resume();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameObject.Find("PausePanel"));

        // The panel is looked for after 1.5 seconds of running, not straight after the call, even
        // with a delay of 0.
        g.LevelUP(0f);
        h.RunFor(1.5f);
        Assert.NotNull(GameObject.Find("SuccessPanel"));
        Assert.NotNull(GameObject.Find("RewardBlock"));
        Assert.Null(GameObject.Find("FailPanel"));
        Assert.False(g.controlCanvas!.Enabled);
    }

    [Fact]
    public void The_keyboard_pauses_resumes_and_takes_the_end_panel_to_the_next_level()
    {
        using var h = Load("Stunt", 2);
        var input = h.Engine.Input;
        // Holds the key for one frame and leaves it up for another, so that the press and the
        // release are each seen by an update and the next tap counts as a new press.
        void Tap(Kickstand.Engine.Input.KeyCode key)
        {
            input.SetKey(key, true);
            h.Frame();
            input.SetKey(key, false);
            h.Frame();
        }

        Tap(Kickstand.Engine.Input.KeyCode.Escape);
        Assert.NotNull(GameObject.Find("PausePanel"));
        Assert.Equal(0f, Time.TimeScale);
        Tap(Kickstand.Engine.Input.KeyCode.P);
        Assert.Null(GameObject.Find("PausePanel"));
        Assert.Equal(1f, Time.TimeScale);

        GameHandler.ins!.LevelUP(0f);
        h.RunFor(1.5f);
        // Enter on the success panel moves from level 2 to level 3; the extra frames let the next
        // level come up before the running and the stored number are both read.
        Tap(Kickstand.Engine.Input.KeyCode.Enter);
        h.Frames(3);
        Assert.Equal(3, GameHandler.levelNo);
        Assert.Equal(3, GlobalPrefs.LevelNo);
        Assert.Null(GameObject.Find("SuccessPanel"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_window_mid_ride_pauses_the_level_and_only_while_it_is_in_play(bool minimise)
    {
        using var h = Load("Stunt", 2);
        h.Frames(2);
        // Minimising goes through the engine's pause and losing focus through its focus flag;
        // either one must open the panel.
        if (minimise) h.Engine.SetPaused(true); else h.Engine.SetFocus(false);
        h.Frame();
        Assert.NotNull(GameObject.Find("PausePanel"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(GameHandler.isPlayingGame);

        if (minimise) h.Engine.SetPaused(false); else h.Engine.SetFocus(true);
        // The level is put back in play before it is ended, so the second leave meets a finished
        // level rather than a paused one.
        GameHandler.ins!.Resume();
        GameHandler.ins.LevelUP(0f);
        h.RunFor(1.5f);
        if (minimise) h.Engine.SetPaused(true); else h.Engine.SetFocus(false);
        h.Frame();
        // With the level over, leaving the window must not lay the pause panel over the success
        // panel.
        Assert.Null(GameObject.Find("PausePanel"));
        Assert.NotNull(GameObject.Find("SuccessPanel"));
    }

    [Fact]
    public void Putting_the_bike_back_brings_a_crashed_bike_to_the_spawn_point_standing_still()
    {
        using var h = Load("Stunt", 2);
        var g = GameHandler.ins!;
        var bike = g.CurrentPlayerVehicle!;
        var body = bike.GetComponent<Rigidbody>()!;
        // Two seconds of throttle take the bike off its spawn at more than 5, so the position and
        // standstill checks after the reset cannot pass merely because it never moved.
        h.Engine.Input.SetKey(Kickstand.Engine.Input.KeyCode.W, true);
        h.RunFor(2f);
        h.Engine.Input.SetKey(Kickstand.Engine.Input.KeyCode.W, false);
        Assert.True(body.Velocity.Length() > 5f);
        bike.GetComponent<Kickstand.Game.Rider.RagdollActivator>()!.FallFromBikeLevelFail();
        // The crash switches the bike object off, so the reset has to switch it on again as well
        // as move it.
        Assert.False(bike.ActiveSelf);

        g.ResetPlayerPosition();
        h.Frame();
        var spawn = g.currentLevel!.Transform.GetChild(0);
        Assert.True(bike.ActiveSelf);
        Assert.True(Vector3.Distance(spawn.Position, bike.Transform.Position) < 0.5f);
        Assert.True(body.Velocity.Length() < 0.5f);
        // The model stays on the body: the heading node is back at the root.
        var rotator = bike.Transform.Find("Rotator")!;
        Assert.True(Vector3.Distance(rotator.Position, bike.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Passing_a_checkpoint_shows_which_one_for_a_moment()
    {
        using var h = Load("Stunt", 4);
        var gates = LevelHandler.ins!.checkpoints;
        // Fires the gate directly, so no bike has to ride there.
        gates[0].Triggered();
        var toast = GameObject.Find("CheckpointToast")!;
        // The list ends with the end point, which is not counted: five entries would read
        // "CHECKPOINT 1/4".
        Assert.Equal($"CHECKPOINT 1/{gates.Count - 1}", toast.GetComponentInChildren<Text>()!.Value);
        h.RunFor(CheckpointToast.Seconds + 0.1f);
        Assert.False(toast.ActiveSelf);
        Assert.True(gates[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_built_level_has_its_spawn_first_tagged_gates_in_order_and_fail_zones_under_its_road()
    {
        using var h = new EngineHarness();
        for (int i = 0; i < LevelTables.All.Count; i++)
        {
            var level = LevelBuilder.Build(i, LevelTables.All[i]);
            Assert.False(level.Root.ActiveSelf);
            Assert.Same(level.Spawn, level.Root.Transform.GetChild(0));
            var list = level.Handler.checkpoints;
            Assert.Same(level.End, list[^1]);
            Assert.Equal("Endpoint", level.End.GameObject.Tag);
            Assert.All(list.Take(list.Count - 1), c => Assert.Equal("Checkpoint", c.GameObject.Tag));
            Assert.All(list, c => Assert.True(c.GetComponent<BoxCollider>()!.IsTrigger));

            // The built root is inactive, so the search must include inactive objects or it would
            // find no zones.
            var zones = level.Root.GetComponentsInChildren<BoxCollider>(true).Where(c => c.GameObject.Tag == "LevelFailCollider").ToList();
            var ground = zones.Single(z => z.GameObject.Name == "FailZone_Ground");
            // Besides the ground zone there is one zone for each gap whose lower end is more than
            // 2.5 above FailZoneTop. A lower end 2.6 above it gets its own zone; one 2.4 above it
            // does not.
            Assert.Equal(level.Plan.Gaps.Count(g => MathF.Min(g.From.Y, g.To.Y) - 2f > LevelBuilder.FailZoneTop + 0.5f), zones.Count - 1);
            foreach (var s in level.Plan.Segments)
            {
                // Everything under the road lies inside the ground zone.
                var local = s.Center - ground.Transform.Position;
                // Compares the offset from the zone's middle with half its size on X and Z; height
                // is ignored, and a segment is judged by its centre alone.
                Assert.True(MathF.Abs(local.X) < ground.Size.X * 0.5f && MathF.Abs(local.Z) < ground.Size.Z * 0.5f);
            }
            Assert.True(level.Root.Transform.Find("Scenery")!.ChildCount > 20);
            // Each level is removed and a frame run before the next is built, so levels do not
            // pile up in the engine.
            GameObject.Destroy(level.Root);
            h.Frame();
        }
    }
}
