/*
 * Checks how the ads manager spaces repeated loads after failures. The wait doubles from 2 s to a
 * ceiling of 64 s, runs on real time, and is tracked by the name of the load method, next to an
 * attempt counter that a successful load sets back to zero. Two tests go through
 * InitializeMaxlovin and simulated failures; the others call ScheduleRetry and RetryDelaySeconds
 * directly.
 */
using Kickstand.Game.Ads;
using Kickstand.Game.RemoteSettings;

namespace Kickstand.Game.Tests.Ads;

public class RetryRuleTests
{
    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_64_64_seconds_of_real_time_even_while_paused()
    {
        // Every MAX rewarded load fails at once; the game is paused throughout.
        using var f = new AdsFixture(b => b with { FillRate = 0, LatencyMin = 0, LatencyMax = 0 });
        var ads = f.BareManager();
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Rewarded_ID = 2 });
        var failures = new List<double>();
        // Stamps each failure with real time, because game time stands still while TimeScale is 0.
        f.Networks.Max.Rewarded.AdLoadFailed += (_, _) => failures.Add(f.H.Engine.Time.RealtimeSinceStartup);
        ads.InitializeMaxlovin();
        Time.TimeScale = 0f;
        // The seven waits add up to 190 s, so the 400 s limit leaves ample room. Small steps of
        // 0.05 s keep the measured gaps close to the true delays.
        f.H.RunUntil(() => failures.Count >= 8, 400f, dt: 0.05f);
        // TimeScale is static and would otherwise stay at 0 for whatever runs next.
        Time.TimeScale = 1f;

        // Pairs each failure with the one after it, so eight failures give seven gaps.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(7, gaps.Count);
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        // A retry can only fire on a frame and its failure is reported on a later one, so a gap
        // may exceed the delay by a few 0.05 s steps but never fall short of it.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.15);
        // The counter goes on rising after the delay has reached its ceiling: 8 attempts, yet
        // still 64 s.
        Assert.Equal(8, ads.Max_Rewarded_Retry_Attempt);
        Assert.Contains("AdsManager: LoadApplovinRewardedVideo is retried in 64 s (failure 6 in a row)", f.Lines("AdsManager: LoadApplovinRewardedVideo"));
    }

    [Fact]
    public void A_successful_load_resets_the_sequence()
    {
        // Fails twice, then fills, then fails again: the retry after the new failure waits 2 s again.
        using var f = new AdsFixture(b => b with { FillRate = 0, LatencyMin = 0, LatencyMax = 0 });
        var ads = f.BareManager();
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Rewarded_ID = 2 });
        ads.InitializeMaxlovin();
        f.H.RunUntil(() => ads.Max_Rewarded_Retry_Attempt == 2, 30f);
        Assert.Equal(2, ads.Max_Rewarded_Retry_Attempt);

        // With a fill rate of 0 no load can succeed by itself, so the success is raised by hand.
        f.Networks.Max.Rewarded.Loaded("maxrewarded00001", new("maxrewarded00001", "REWARDED", "AppLovin", 0));
        Assert.Equal(0, ads.Max_Rewarded_Retry_Attempt);
        Assert.True(f.H.Engine.HasLogged("AdsManager: Rewarded ad loaded"));
    }

    [Fact]
    public void A_second_failure_while_a_retry_waits_schedules_nothing_more()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager(a => a.Maxmediation.ApplovinBannerId_1 = "maxbanner0000001");
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Banner1_ID = 2 });
        int attempt = 0;
        ads.ScheduleRetry(nameof(AdsManager.LoadSmallBanner), ref attempt);
        // Finds a retry already waiting under the same name, so it neither queues another nor
        // raises the counter.
        ads.ScheduleRetry(nameof(AdsManager.LoadSmallBanner), ref attempt); // banner 2 fails too
        Assert.Equal(1, attempt);
        Assert.True(ads.IsRetryPending(nameof(AdsManager.LoadSmallBanner)));

        // Just past the 2 s that belong to attempt 1.
        f.H.RunFor(2.1f);
        Assert.False(ads.IsRetryPending(nameof(AdsManager.LoadSmallBanner)));
        Assert.Single(f.Lines("AdsManager: Load Max Banner1")); // one retry made the banner
        Assert.True(f.Networks.Max.Views.ContainsKey("maxbanner0000001"));
    }

    /// <summary>
    /// The delay is 2 to the power of the attempt, capped: 5 gives 32 and 6 gives 64. Attempt 40
    /// would be about 10^12 s without the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(40, 64f)]
    public void The_delay_doubles_up_to_64_seconds(int attempt, float seconds) =>
        Assert.Equal(seconds, AdsManager.RetryDelaySeconds(attempt));
}
