using Kickstand.Engine.Input;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Tests.EndToEnd;

namespace Kickstand.Game.Tests.Levels;

/// <summary>Level 1's guard rails as a learner meets them: they lead the bike round the bend, never hold it.</summary>
public class GuardRailTests
{
    /// <summary>Index of the route point nearest to <paramref name="p"/>.</summary>
    private static int RouteIndex(TrackPlan plan, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < plan.Route.Count; i++)
        {
            if (Vector2.DistanceSquared(new(p.X, p.Z), new(plan.Route[i].X, plan.Route[i].Z)) <
                Vector2.DistanceSquared(new(p.X, p.Z), new(plan.Route[best].X, plan.Route[best].Z))) best = i;
        }
        return best;
    }

    /// <summary>The level's railed bends: runs of rails (both edges) each of which starts near where one before it ended.</summary>
    private static List<List<TrackRail>> Bends(TrackPlan plan)
    {
        var bends = new List<List<TrackRail>>();
        foreach (var rail in plan.Rails)
        {
            bool joined = bends.Count > 0 && bends[^1].Any(r => Vector3.Distance(rail.From, r.To) < 12f || Vector3.Distance(rail.From, r.From) < 12f);
            if (joined) bends[^1].Add(rail);
            else bends.Add([rail]);
        }
        return bends;
    }

    [Theory]
    [InlineData(0, 0f)]   // from the start, as a learner rides it: the first railed bend
    [InlineData(1, 25f)]  // each later bend met at a brisk pace
    [InlineData(2, 25f)]
    public void Throttle_held_and_no_steering_the_rails_lead_the_bike_round_a_railed_bend(int bend, float speed)
    {
        using var s = new GameSession("Stunt", 1);
        var plan = s.Plan;
        var bends = Bends(plan);
        Assert.Equal(3, bends.Count);
        int entry = RouteIndex(plan, bends[bend][0].From);
        int goal = bends[bend].Max(r => RouteIndex(plan, r.To)) + 3;
        if (speed > 0f)
        {
            int from = entry - 8;
            var heading = plan.Route[from + 1] - plan.Route[from];
            s.Place(plan.Route[from], MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI, speed);
        }
        s.Hold(KeyCode.W);
        bool past = s.H.RunUntil(() => s.Crash.isRagdollActivated || s.Failures > 0 || RouteIndex(plan, s.Body.Position) >= goal, 90f);
        Assert.False(s.Crash.isRagdollActivated, $"The rider was thrown off at route point {RouteIndex(plan, s.Body.Position)}, the bend's rails from {entry} to {goal}.");
        Assert.True(past && s.Failures == 0, $"With the throttle held the bike got to route point {RouteIndex(plan, s.Body.Position)}, not past the bend at {goal}.");
    }

    [Theory]
    [InlineData(0, 70f)]
    [InlineData(0, 110f)]
    [InlineData(1, 80f)]
    [InlineData(1, 100f)]
    public void A_bike_stopped_against_a_rail_drives_away_along_it_with_the_throttle(int side, float into)
    {
        using var s = new GameSession("Stunt", 1);
        var plan = s.Plan;
        var rail = Bends(plan)[0][side + 2];
        var along = Vector3.Normalize(rail.To - rail.From);
        var middle = (rail.From + rail.To) * 0.5f;
        // The road lies on the side of the rail towards the route.
        var toRoad = plan.Route[RouteIndex(plan, middle)] - middle;
        var normal = Vector3.Normalize(new Vector3(toRoad.X, 0f, toRoad.Z));
        float sign = Vector3.Dot(Vector3.Cross(along, normal), Vector3.UnitY) > 0f ? -1f : 1f;
        // Facing the rail at an angle from along it, nose on it, at a standstill.
        float yaw = rail.Yaw + sign * into;
        s.Place(middle + normal * 0.9f, yaw, 0f);
        s.H.RunFor(0.5f);
        var start = s.Body.Position;
        s.Hold(KeyCode.W);
        s.H.RunFor(4f);
        float moved = Vector3.Distance(s.Body.Position, start);
        Assert.False(s.Crash.isRagdollActivated, "Driving away from the rail threw the rider off.");
        Assert.True(moved > 8f && s.Speed > 3f, $"Pinned at the rail: {moved:0.0} m in 4 s, now {s.Speed * 3.6f:0} km/h.");
    }
}
