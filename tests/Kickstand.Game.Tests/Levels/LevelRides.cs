using System.Collections.Concurrent;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Rider;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Levels;

/// <summary>How one headless ride of a level went.</summary>
public sealed record LevelRide(
    int Level,
    bool Ended,
    bool Crashed,
    int Checkpoint,
    int Checkpoints,
    float Seconds,
    Vector3 LastPosition,
    float LastSpeed,
    float TopSpeed,
    float SpeedAtStop,
    float DriftWithThrottleAfterStop,
    int Successes,
    int Failures,
    bool SuccessPanelShown,
    bool FailPanelShown)
{
    public bool Finished => Ended && !Crashed && Checkpoint == Checkpoints - 1 && Successes == 1 && Failures == 0;

    public override string ToString() =>
        $"level {Level}: {(Ended ? "ended" : "still riding")} after {Seconds:0.0} s{(Crashed ? ", crashed" : "")}, checkpoint {Checkpoint}/{Checkpoints - 1}, " +
        $"last at {LastPosition} at {LastSpeed:0.0} m/s, top speed {TopSpeed:0.0} m/s, {Successes} success(es), {Failures} failure(s)";
}

/// <summary>What a headless ride reads and steers, taken from the gameplay scene once it is up; it counts the level's ends.</summary>
public sealed class RideAtStart
{
    public required Rigidbody Body { get; init; }
    public required Transform Rotator { get; init; }
    public required RagdollActivator Crash { get; init; }
    public required TrackPlan Plan { get; init; }
    public required InputState Input { get; init; }
    public int Successes { get; private set; }
    public int Failures { get; private set; }

    /// <summary>Loads the gameplay scene on <paramref name="h"/> (mode and level already stored), runs its first frames, and takes hold of the ride.</summary>
    public static RideAtStart Load(EngineHarness h, int level)
    {
        h.Engine.SceneManager.LoadImmediately(GamePlayScene.BuildIndex);
        h.Frames(5);
        var g = GameHandler.ins!;
        var bike = g.CurrentPlayerVehicle!;
        var ride = new RideAtStart
        {
            Body = bike.GetComponent<Rigidbody>()!,
            Rotator = bike.Transform.Find("Rotator")!,
            Crash = bike.GetComponent<RagdollActivator>()!,
            Plan = TrackPlanner.Plan(LevelTables.All[level]),
            Input = h.Engine.Input,
        };
        g.eventSuccess.AddListener(() => ride.Successes++);
        g.eventFail.AddListener(() => ride.Failures++);
        return ride;
    }
}

/// <summary>
/// Rides of every level by two riders, each ridden once per test run on its own engine and thread and
/// shared by the tests that read them: the steady rider, and a rider who only holds the throttle.
/// </summary>
public static class LevelRides
{
    /// <summary>The steady rider's cruising speed, m/s: enough for every jump, not so much that it flies past the landing.</summary>
    public const float Cruise = 24f;

    /// <summary>Longest a ride may take, game seconds.</summary>
    public const float Limit = 150f;

    private static readonly ConcurrentDictionary<(int, bool), Lazy<Task<LevelRide>>> Rides = new();

    /// <summary>The steady rider's ride of <paramref name="level"/>.</summary>
    public static LevelRide Steady(int level) => Get(level, steady: true);

    /// <summary>The throttle-only rider's ride of <paramref name="level"/>.</summary>
    public static LevelRide ThrottleOnly(int level) => Get(level, steady: false);

    /// <summary>Starts the rides of <paramref name="levels"/> at once, so that waiting for all of them takes as long as the longest.</summary>
    public static IReadOnlyList<LevelRide> All(IEnumerable<int> levels, bool steady)
    {
        var tasks = levels.Select(l => Start(l, steady)).ToArray();
        Task.WaitAll(tasks);
        return tasks.Select(t => t.Result).ToArray();
    }

    /// <summary>Starts every ride the level tests read, without waiting for any.</summary>
    public static void StartAll()
    {
        for (int i = 0; i < LevelTables.All.Count; i++) Start(i, steady: true);
        for (int i = FirstStuntLevelThatNeedsSteering; i < LevelTables.All.Count; i++) Start(i, steady: false);
    }

    /// <summary>From this stunt level on, holding the throttle alone must not be enough.</summary>
    public const int FirstStuntLevelThatNeedsSteering = 3;

    private static LevelRide Get(int level, bool steady) => Start(level, steady).GetAwaiter().GetResult();

    private static Task<LevelRide> Start(int level, bool steady) =>
        Rides.GetOrAdd((level, steady), key => new Lazy<Task<LevelRide>>(
            () => Task.Factory.StartNew(() => Ride(key.Item1, key.Item2), TaskCreationOptions.LongRunning))).Value;

    private static LevelRide Ride(int level, bool steady)
    {
        using var h = new EngineHarness();
        Ads.AdsFixture.WithoutTimedAds(h.DataFolder);
        Prefs.SetString(PrefKeys.GameMode, level == 0 ? "Wheelie" : "Stunt");
        GlobalPrefs.LevelNo = level;
        BuildList.RegisterAll(h.Engine);
        var ride = RideAtStart.Load(h, level);
        var handler = LevelHandler.ins!;
        var (body, rotator, crash, plan, input) = (ride.Body, ride.Rotator, ride.Crash, ride.Plan, ride.Input);

        var last = body.Position;
        float lastSpeed = 0f, top = 0f, seconds = 0f;
        bool ended = h.RunUntil(() =>
        {
            if (!GameHandler.isPlayingGame) return true;
            if (!crash.isRagdollActivated) { last = body.Position; lastSpeed = body.Velocity.Length(); }
            top = MathF.Max(top, body.Velocity.Length());
            if (steady) SteadyRider.Steer(input, plan, body, rotator, Cruise);
            else input.SetKey(KeyCode.W, true);
            seconds += EngineHarness.DefaultFrame;
            return false;
        }, Limit);
        bool crashed = crash.isRagdollActivated;
        int checkpoint = handler.currentCheckPointIndex;

        // The end point stops the bike where it stands, and a throttle still held does not move it on.
        h.Frames(2);
        var v = body.Velocity;
        float stopSpeed = new Vector2(v.X, v.Z).Length();
        var stop = body.Position;
        input.ReleaseAll();
        input.SetKey(KeyCode.W, true);
        h.RunFor(2.5f);
        float drift = Vector3.Distance(stop, body.Position);
        input.ReleaseAll();
        // A crash fails the level a little later.
        h.RunFor(1f);
        return new LevelRide(level, ended, crashed, checkpoint, handler.checkpoints.Count, seconds, last, lastSpeed, top, stopSpeed, drift,
            ride.Successes, ride.Failures, Shown("SuccessPanel"), Shown("FailPanel"));
    }

    private static bool Shown(string name) => GameObject.Find(name) is { } go && go.ActiveInHierarchy;
}
