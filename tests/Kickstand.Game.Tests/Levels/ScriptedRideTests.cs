using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Tests.Levels;

/// <summary>Rides real levels headless with the keyboard, steering towards the road ahead.</summary>
public class ScriptedRideTests
{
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
        public readonly LevelHandler Level;
        public readonly Rigidbody Body;
        public readonly Transform Rotator;
        public readonly TrackPlan Plan;
        public int Successes, Failures;
        public float TopSpeed;

        public Ride(int level)
        {
            Prefs.SetString(PrefKeys.GameMode, level == 0 ? "Wheelie" : "Stunt");
            GlobalPrefs.LevelNo = level;
            BuildList.RegisterAll(H.Engine);
            H.Engine.SceneManager.LoadImmediately(GamePlayScene.BuildIndex);
            H.Frames(5);
            G = GameHandler.ins!;
            G.eventSuccess.AddListener(() => Successes++);
            G.eventFail.AddListener(() => Failures++);
            Level = LevelHandler.ins!;
            Body = G.CurrentPlayerVehicle!.GetComponent<Rigidbody>()!;
            Rotator = G.CurrentPlayerVehicle.Transform.Find("Rotator")!;
            Plan = TrackPlanner.Plan(LevelTables.All[level]);
        }

        /// <summary>The rider's cruising speed, m/s: enough for every jump, not so much that it flies past the landing.</summary>
        public const float Cruise = 24f;

        /// <summary>One frame of the rider: throttle up to the cruising speed, steering at a point on the road a little ahead.</summary>
        public void Steer()
        {
            SteadyRider.Steer(H.Engine.Input, Plan, Body, Rotator, Cruise);
            TopSpeed = MathF.Max(TopSpeed, Body.Velocity.Length());
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void A_steady_rider_finishes_every_level_through_all_its_checkpoints(int level)
    {
        using var ride = new Ride(level);
        var ragdoll = ride.G.CurrentPlayerVehicle!.GetComponent<Kickstand.Game.Rider.RagdollActivator>()!;
        var last = Vector3.Zero;
        float lastSpeed = 0f;
        bool ended = ride.H.RunUntil(() =>
        {
            if (!ragdoll.isRagdollActivated) { last = ride.Body.Position; lastSpeed = ride.Body.Velocity.Length(); }
            ride.Steer();
            return !GameHandler.isPlayingGame;
        }, 120f);
        Assert.True(ended && !ragdoll.isRagdollActivated && ride.Level.currentCheckPointIndex == ride.Level.checkpoints.Count - 1,
            $"Level {level}: stopped at {last} at {lastSpeed:0.0} m/s, checkpoint {ride.Level.currentCheckPointIndex}, top speed {ride.TopSpeed:0.0} m/s.");
        ride.H.Frames(2);
        // The end point stops the bike where it stands, and a throttle still held does not move it on.
        var v = ride.Body.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.5f, $"Level {level}: still moving at {v} at {ride.Body.Position}.");
        var stop = ride.Body.Position;
        ride.H.Engine.Input.SetKey(KeyCode.W, true);
        ride.H.RunFor(2.5f);
        Assert.True(Vector3.Distance(stop, ride.Body.Position) < 1f);
        Assert.Equal((1, 0), (ride.Successes, ride.Failures));
        Assert.NotNull(GameObject.Find("SuccessPanel"));
    }

    [Fact]
    public void Riding_off_the_side_of_the_road_fails_the_level()
    {
        using var ride = new Ride(1);
        var input = ride.H.Engine.Input;
        input.SetKey(KeyCode.W, true);
        input.SetKey(KeyCode.D, true);
        bool ended = ride.H.RunUntil(() => !GameHandler.isPlayingGame, 30f);
        Assert.True(ended);
        ride.H.RunFor(2.5f);
        Assert.Equal((0, 1), (ride.Successes, ride.Failures));
        Assert.NotNull(GameObject.Find("FailPanel"));
    }
}
