using System.Globalization;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Scenes;

namespace Kickstand.Replay;

/// <summary>
/// One level ridden headless on a fresh engine by a rider whose every input comes from a seed:
/// throttle to a cruising speed, steering at the road ahead, back-wheelies and frame times drawn
/// from the seed. The same seed must give the same ride, bit for bit, in any process.
/// </summary>
public static class ReplayRide
{
    private static readonly float[] FrameTimes = [1f / 60f, 1f / 30f, 1f / 144f, 1f / 60f, 0.1f];

    /// <summary>Rides and returns the end state: the bike's position, rotation, lean, velocity and spin as float bits, and the coin total.</summary>
    public static string Run(string mode, int level, float seconds, int seed)
    {
        using var h = new EngineHarness(seed: seed);
        Prefs.SetString(PrefKeys.GameMode, mode);
        GlobalPrefs.LevelNo = level;
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadScene(GamePlayScene.SceneName);
        h.Frame();

        var rng = new System.Random(seed);
        var plan = TrackPlanner.Plan(LevelTables.All[GameHandler.levelNo]);
        var input = h.Engine.Input;
        float dt = FrameTimes[0];
        for (float t = 0f; t < seconds; t += dt)
        {
            if (rng.Next(60) == 0) dt = FrameTimes[rng.Next(FrameTimes.Length)];
            var bike = GameHandler.ins?.CurrentPlayerVehicle;
            if (GameHandler.isPlayingGame && bike.IsAlive() && bike.GetComponent<Rigidbody>() is { } body && bike.Transform.Find("Rotator") is { } rotator)
            {
                Steer(input, plan, body, rotator, 16f + rng.Next(10));
                if (rng.Next(90) == 0) input.SetKey(KeyCode.Q, !input.GetKey(KeyCode.Q));
                // The last stretch: a back-wheelie down to a stop, which pays the coin counter.
                if (t > seconds * 0.7f)
                {
                    input.SetKey(KeyCode.W, false);
                    input.SetKey(KeyCode.Q, true);
                }
            }
            h.Frame(dt);
        }

        var bikeEnd = GameHandler.ins!.CurrentPlayerVehicle!;
        var end = bikeEnd.GetComponent<Rigidbody>()!;
        // The body keeps upright; the bike's lean and pitch are its rotator's.
        var lean = bikeEnd.Transform.Find("Rotator")?.WorldRotation ?? Quaternion.Identity;
        return string.Join(" ",
            "position", Bits(end.Position.X, end.Position.Y, end.Position.Z),
            "rotation", Bits(end.Rotation.X, end.Rotation.Y, end.Rotation.Z, end.Rotation.W),
            "lean", Bits(lean.X, lean.Y, lean.Z, lean.W),
            "velocity", Bits(end.Velocity.X, end.Velocity.Y, end.Velocity.Z),
            "spin", Bits(end.AngularVelocity.X, end.AngularVelocity.Y, end.AngularVelocity.Z),
            "coins", GlobalPrefs.TotalCoins.ToString(CultureInfo.InvariantCulture));
    }

    private static void Steer(InputState input, TrackPlan plan, Rigidbody body, Transform rotator, float cruise)
    {
        var p = body.Position;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < plan.Route.Count; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(plan.Route[i].X, plan.Route[i].Z));
            if (d < best) { best = d; nearest = i; }
        }
        var to = plan.Route[Math.Min(plan.Route.Count - 1, nearest + 3)] - p;
        var forward = rotator.Forward;
        float angle = Mathf.SignedAngle(new Vector3(forward.X, 0f, forward.Z), new Vector3(to.X, 0f, to.Z), Vector3.UnitY);
        input.SetKey(KeyCode.D, angle > 2f);
        input.SetKey(KeyCode.A, angle < -2f);
        input.SetKey(KeyCode.W, body.Velocity.Length() < cruise);
    }

    private static string Bits(params float[] values) =>
        string.Join(",", values.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture)));
}
