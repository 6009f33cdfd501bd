/*
 * Checks that the levels can be ridden to the end, and lost, through key input alone. The class
 * fixture starts the rides of the whole table once, before the first test; the theory then fetches
 * its level's result from LevelRides and only asserts on it. The side-fall test takes no part in
 * that: it builds its own Ride, which loads the game scene on an engine harness and counts the end
 * events, and holds the keys itself.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Levels;

/// <summary>Rides real levels headless with the keyboard, steering towards the road ahead.</summary>
public class ScriptedRideTests : IClassFixture<ScriptedRideTests.RidesStarted>
{
    /// <summary>Starts every level ride at once; each test then waits only for its own.</summary>
    public sealed class RidesStarted
    {
        public RidesStarted() => LevelRides.StartAll();
    }

    /// <summary>
    /// Built from the level table, so a level added there is ridden without a change here.
    /// </summary>
    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelTables.All.Count; i++) data.Add(i);
        return data;
    }

    private sealed class Ride : IDisposable
    {
        public readonly EngineHarness H = new();
        public readonly GameHandler G;
        public int Successes, Failures;

        /// <summary>
        /// The order matters: mode and level number are stored before the scene loads, so its
        /// start-up finds them, and the handler is taken only after five frames. End events raised
        /// before the listeners are added would not be counted.
        /// </summary>
        public Ride(int level)
        {
            Ads.AdsFixture.WithoutTimedAds(H.DataFolder);
            Prefs.SetString(PrefKeys.GameMode, level == 0 ? "Wheelie" : "Stunt");
            GlobalPrefs.LevelNo = level;
            BuildList.RegisterAll(H.Engine);
            H.Engine.SceneManager.LoadImmediately(GamePlayScene.BuildIndex);
            H.Frames(5);
            G = GameHandler.ins!;
            G.eventSuccess.AddListener(() => Successes++);
            G.eventFail.AddListener(() => Failures++);
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void A_steady_rider_finishes_every_level_through_all_its_checkpoints(int level)
    {
        var ride = LevelRides.Steady(level);
        Assert.True(ride.Finished, ride.ToString());
        // The end point stops the bike where it stands, and a throttle still held does not move it on.
        Assert.True(ride.SpeedAtStop < 0.5f, $"Level {level}: still moving at {ride.SpeedAtStop:0.00} m/s at the end point.");
        Assert.True(ride.DriftWithThrottleAfterStop < 1f, $"Level {level}: the held throttle moved the bike {ride.DriftWithThrottleAfterStop:0.00} m.");
        Assert.True(ride.SuccessPanelShown && !ride.FailPanelShown);
    }

    [Fact]
    public void Riding_off_the_side_of_the_road_fails_the_level()
    {
        // Level 1 has no gaps, so the fail does not come from a missed jump. Throttle and right
        // steer stay held until play ends.
        using var ride = new Ride(1);
        var input = ride.H.Engine.Input;
        input.SetKey(KeyCode.W, true);
        input.SetKey(KeyCode.D, true);
        bool ended = ride.H.RunUntil(() => !GameHandler.isPlayingGame, 30f);
        Assert.True(ended);
        // Riding on after the end gives the panel time to appear and lets a second fail or a late
        // success show up in the counts.
        ride.H.RunFor(2.5f);
        Assert.Equal((0, 1), (ride.Successes, ride.Failures));
        Assert.NotNull(GameObject.Find("FailPanel"));
    }
}
