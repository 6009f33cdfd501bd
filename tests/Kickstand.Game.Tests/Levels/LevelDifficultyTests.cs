using Kickstand.Game.Levels;

namespace Kickstand.Game.Tests.Levels;

/// <summary>
/// The levels' difficulty, proven by riders: the steady rider takes longer on every level than on
/// the one before, and a rider who only holds the throttle gets nowhere from the first jumps on.
/// </summary>
public class LevelDifficultyTests : IClassFixture<ScriptedRideTests.RidesStarted>
{
    private const float ShortestRide = 30f, LongestRide = 90f;

    public static TheoryData<int> StuntLevels(int from)
    {
        var data = new TheoryData<int>();
        for (int i = from; i < LevelTables.All.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(StuntLevels), 1)]
    public void The_steady_rider_needs_between_half_a_minute_and_a_minute_and_a_half_for_each_stunt_level(int level)
    {
        var ride = LevelRides.Steady(level);
        Assert.True(ride.Finished, ride.ToString());
        Assert.InRange(ride.Seconds, ShortestRide, LongestRide);
    }

    [Fact]
    public void The_steady_rider_takes_longer_on_each_stunt_level_than_on_the_one_before()
    {
        var rides = LevelRides.All(Enumerable.Range(1, LevelTables.All.Count - 1), steady: true);
        for (int i = 1; i < rides.Count; i++)
        {
            Assert.True(rides[i].Finished, rides[i].ToString());
            Assert.True(rides[i].Seconds > rides[i - 1].Seconds,
                $"Level {rides[i].Level} takes {rides[i].Seconds:0.0} s, level {rides[i - 1].Level} {rides[i - 1].Seconds:0.0} s.");
        }
    }

    [Theory]
    [MemberData(nameof(StuntLevels), LevelRides.FirstStuntLevelThatNeedsSteering)]
    public void Holding_only_the_throttle_fails_every_stunt_level_from_the_first_jumps_on(int level)
    {
        var ride = LevelRides.ThrottleOnly(level);
        Assert.True(ride.Ended && ride.Successes == 0 && ride.Failures == 1 && ride.FailPanelShown, ride.ToString());
    }
}
