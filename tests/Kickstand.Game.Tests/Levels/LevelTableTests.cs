using Kickstand.Game.Levels;

namespace Kickstand.Game.Tests.Levels;

public class LevelTableTests
{
    /// <summary>Fastest launch a jump may ask for: a bike reaches it from rest in about 25 m of road.</summary>
    private const float MaxLaunchSpeed = 19f;

    /// <summary>How far past the far lip the bike must be able to carry, so it lands on the road.</summary>
    private const float LandingMargin = 2f;

    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelTables.All.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void The_scene_has_the_wheelie_road_and_at_least_ten_stunt_levels()
    {
        Assert.True(LevelTables.All.Count >= 11);
        // The wheelie road is long and has no gaps to fall into.
        var wheelie = TrackPlanner.Plan(LevelTables.All[0]);
        Assert.Empty(wheelie.Gaps);
        Assert.True(wheelie.Route.Count * 4f > 600f);
        // Jumps come in from level 3 on, and the later levels have more of them.
        Assert.Empty(TrackPlanner.Plan(LevelTables.All[1]).Gaps);
        Assert.True(TrackPlanner.Plan(LevelTables.All[^1]).Gaps.Count >= TrackPlanner.Plan(LevelTables.All[3]).Gaps.Count);
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Road_is_continuous_except_across_its_gaps(int level)
    {
        var plan = TrackPlanner.Plan(LevelTables.All[level]);
        var ends = plan.Segments.Where(s => s.Style != SegmentStyle.Bump).ToList();
        for (int i = 1; i < ends.Count; i++)
        {
            var prev = ends[i - 1].EndTop;
            var next = ends[i].StartTop;
            bool joined = Vector3.Distance(prev, next) < 0.01f;
            bool gap = plan.Gaps.Any(g => Vector3.Distance(g.From, prev) < 0.01f && Vector3.Distance(g.To, next) < 0.01f);
            Assert.True(joined || gap, $"Level {level}: road breaks between box {i - 1} and {i} at {prev} -> {next}.");
        }
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Road_stays_well_above_the_fail_zone(int level)
    {
        var plan = TrackPlanner.Plan(LevelTables.All[level]);
        Assert.True(plan.LowestTop >= TrackPlan.MinRoadHeight, $"Level {level}: road dips to {plan.LowestTop} m.");
        Assert.True(plan.LowestTop - TrackPlan.Thickness > LevelBuilder.FailZoneTop + 1f);
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Every_gap_has_a_kicker_and_can_be_cleared(int level)
    {
        var plan = TrackPlanner.Plan(LevelTables.All[level]);
        foreach (var gap in plan.Gaps)
        {
            var lip = plan.Segments.Single(s => s.Style != SegmentStyle.Bump && Vector3.Distance(s.EndTop, gap.From) < 0.01f);
            var rise = lip.EndTop - lip.StartTop;
            float angle = MathF.Atan2(rise.Y, new Vector2(rise.X, rise.Z).Length());
            float span = new Vector2(gap.To.X - gap.From.X, gap.To.Z - gap.From.Z).Length() + LandingMargin;
            float drop = gap.From.Y - gap.To.Y;
            float speed = LaunchSpeedToCarry(span, drop, angle);
            Assert.True(speed <= MaxLaunchSpeed, $"Level {level}: the gap at {gap.From} needs {speed:0.0} m/s.");
        }
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Gates_and_end_point_stand_on_the_road(int level)
    {
        var plan = TrackPlanner.Plan(LevelTables.All[level]);
        Assert.NotEmpty(plan.Gates);
        foreach (var mark in plan.Gates.Append(plan.End).Append(plan.Spawn))
        {
            Assert.True(plan.Segments.Any(s => OnTop(s, mark.Position)), $"Level {level}: {mark.Position} is off the road.");
        }
    }

    [Fact]
    public void A_turn_ends_on_its_new_heading_and_a_ramp_at_its_new_height()
    {
        var layout = new LevelLayout("T", "I", LevelTheme.Meadow, 8f, [TrackPiece.Turn(40, 90), TrackPiece.Ramp(20, 3), TrackPiece.Gate]);
        var plan = TrackPlanner.Plan(layout);
        var gate = plan.Gates.Single();
        Assert.Equal(90f, gate.Yaw, 3);
        Assert.Equal(TrackPlan.StartHeight + 3f, gate.Position.Y, 3);
        // A quarter circle of 40 m has radius 80/pi: the cursor ends that far right and ahead of the turn's start.
        float r = 40f / (MathF.PI / 2f);
        Assert.Equal(r + 20f, gate.Position.X, 0);
        Assert.Equal(TrackPlanner.StartRoad + r, gate.Position.Z, 0);
    }

    private static bool OnTop(TrackSegment s, Vector3 p)
    {
        var local = Vector3.Transform(p - s.Center, Quaternion.Inverse(s.Rotation));
        return MathF.Abs(local.X) <= s.Size.X * 0.5f + 0.01f && MathF.Abs(local.Z) <= s.Size.Z * 0.5f + 0.01f
            && MathF.Abs(local.Y - s.Size.Y * 0.5f) < 0.05f;
    }

    /// <summary>Launch speed at <paramref name="angle"/> that carries <paramref name="span"/> metres before falling <paramref name="drop"/> below the lip.</summary>
    private static float LaunchSpeedToCarry(float span, float drop, float angle)
    {
        const float g = 9.81f;
        float lift = span * MathF.Tan(angle) + drop;
        if (lift <= 0f) return float.PositiveInfinity;
        float cos = MathF.Cos(angle);
        return MathF.Sqrt(g * span * span / (2f * cos * cos * lift));
    }
}
