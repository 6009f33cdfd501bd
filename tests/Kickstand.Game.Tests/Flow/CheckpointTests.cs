/*
 * Checks how gates open in turn, what end and fail zones do, and when a level picker's timer
 * fires, without riding a bike there. Course builds a small level in the running engine, and its
 * Enter hands a zone's collider straight to the bike's Dispatch, so no physics contact is needed.
 * Each test runs a frame after building its objects and only then sends triggers. Outcomes are
 * read from the fixture's counts, the engine's log and the components' own state.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Testing;
using Kickstand.Game.Audio;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Tests.Flow;

public class CheckpointTests
{
    /// <summary>A level root with three checkpoints and an end point, and a bike body with trigger dispatch.</summary>
    private sealed class Course
    {
        public readonly LevelHandler Handler;
        public readonly Checkpoint[] Gates;
        public readonly Checkpoint End;
        public readonly MissionControlPlayer Bike;
        public readonly RagdollActivator Ragdoll;
        public readonly int[] Passed = new int[3];

        /// <summary>
        /// The zones come first because the handler's list is filled from them while it is being
        /// added. When a controller is given, this bike becomes its current vehicle, so the game
        /// handler and the course refer to the same one.
        /// </summary>
        public Course(GameHandler? controller)
        {
            var root = new GameObject("Level");
            Gates = new Checkpoint[3];
            for (int i = 0; i < Gates.Length; i++) Gates[i] = Zone(root, $"Gate_{i}", "Checkpoint").AddComponent<Checkpoint>();
            End = Zone(root, "End", "Endpoint").AddComponent<Checkpoint>();
            for (int i = 0; i < Gates.Length; i++)
            {
                // Each listener needs its own copy. Captured directly, i would be 3 by the time a
                // gate fires, and Passed[i] would be out of range.
                int k = i;
                Gates[i].OnCheckPointTriggerEvent.AddListener(() => Passed[k]++);
            }
            Handler = root.AddComponent<LevelHandler>(h => h.checkpoints = [.. Gates, End]);
            var bike = new GameObject("Bike");
            Ragdoll = bike.AddComponent<RagdollActivator>();
            Bike = bike.AddComponent<MissionControlPlayer>();
            if (controller != null) controller.CurrentPlayerVehicle = bike;
        }

        private static GameObject Zone(GameObject root, string name, string tag)
        {
            var go = new GameObject(name, root.Transform) { Tag = tag };
            go.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            return go;
        }

        public void Enter(Component zone) => Bike.Dispatch(zone.GetComponent<Collider>()!);
    }

    [Fact]
    public void Checkpoints_open_one_at_a_time_in_riding_order()
    {
        using var f = new LevelFixture("Stunt", 1).Started();
        var c = new Course(f.Handler);
        f.H.Frame();
        Assert.Equal([true, false, false, false], c.Handler.checkpoints.Select(x => x.GameObject.ActiveSelf));

        c.Enter(c.Gates[0]);
        Assert.Equal([false, true, false, false], c.Handler.checkpoints.Select(x => x.GameObject.ActiveSelf));
        Assert.Equal([1, 0, 0], c.Passed);
        f.H.Frame();
        Assert.Equal(1, f.Played(SynthClips.Chime));

        f.H.Frame();
        // No frame runs between these two entries, so the index and the open gate must move on
        // inside Enter itself for the end point to be the one left open.
        c.Enter(c.Gates[1]);
        c.Enter(c.Gates[2]);
        Assert.Equal([false, false, false, true], c.Handler.checkpoints.Select(x => x.GameObject.ActiveSelf));
        Assert.Equal(3, c.Handler.currentCheckPointIndex);
        Assert.Equal(0, f.Successes);
    }

    [Fact]
    public void End_point_passes_the_level_then_resets_the_bike_and_stays_open()
    {
        using var f = new LevelFixture("Stunt", 1).Started();
        var c = new Course(f.Handler);
        f.H.Frame();
        foreach (var gate in c.Gates) c.Enter(gate);
        // Set by hand so that the reset has something to undo; a ragdoll that was never activated
        // would pass the check below anyway.
        c.Ragdoll.isRagdollActivated = true;
        c.Enter(c.End);
        Assert.False(GameHandler.isPlayingGame);
        Assert.Same(c.Ragdoll, c.End.RagdollActivator);
        Assert.False(c.Ragdoll.isRagdollActivated);
        Assert.True(c.End.GameObject.ActiveSelf);
        f.H.RunFor(1.5f);
        Assert.Equal(1, f.Successes);
    }

    [Fact]
    public void A_fail_zone_throws_the_rider_off_at_once_and_fails_the_level_two_seconds_later()
    {
        using var f = new LevelFixture("Stunt", 1).Started();
        var c = new Course(f.Handler);
        var zone = new GameObject("Fall") { Tag = "LevelFailCollider" }.AddComponent<BoxCollider>(b => b.IsTrigger = true);
        f.H.Frame();
        c.Bike.Dispatch(zone);
        Assert.True(c.Ragdoll.isRagdollActivated);
        Assert.False(GameHandler.isPlayingGame);
        // The two checks stand either side of the two-second delay: no failure at 1.9 s, one at
        // 2.1 s.
        f.H.RunFor(1.9f);
        Assert.Equal(0, f.Failures);
        f.H.RunFor(0.2f);
        Assert.Equal(1, f.Failures);
    }

    [Fact]
    public void A_last_checkpoint_without_a_successor_is_logged_not_thrown()
    {
        using var h = new EngineHarness();
        var root = new GameObject("Level");
        var only = new GameObject("Gate", root.Transform) { Tag = "Checkpoint" }.AddComponent<Checkpoint>();
        root.AddComponent<LevelHandler>(l => l.checkpoints = [only]);
        h.Frame();
        // The list holds a single gate, so there is no index 1 to open. The gate still closes, and
        // the missing successor shows up as a log entry.
        only.Triggered();
        Assert.False(only.GameObject.ActiveSelf);
        Assert.True(h.Engine.HasLogged("does not exist"));
    }

    [Fact]
    public void A_level_picker_raises_its_second_event_after_its_time_in_real_time()
    {
        using var h = new EngineHarness();
        var picker = new GameObject("Picker").AddComponent<LevelPicker>(p => p.TimeToPlay = 5);
        int entered = 0, timer = 0;
        picker.OnTriggerEvent.AddListener(() => entered++);
        picker.TimerEvent.AddListener(() => timer++);
        h.Frame();
        Time.TimeScale = 0f;
        // Each call schedules its own timer, so two calls raise both events twice. With TimeScale
        // at 0, the checks at 4.9 s and 5.1 s of real time straddle the TimeToPlay of 5.
        picker.CurrentLevelToPlay();
        picker.CurrentLevelToPlay();
        Assert.Equal(2, entered);
        // Switching the picker off does not cancel what it scheduled.
        picker.GameObject.SetActive(false);
        h.RunFor(4.9f);
        Assert.Equal(0, timer);
        h.RunFor(0.2f);
        Assert.Equal(2, timer);
    }
}
