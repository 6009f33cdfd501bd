/*
 * Pins down when wheelie coins are counted, paid and shown. CoinAddImageShow starts the counter,
 * running frames lets it grow, and CoinAddImageHide ends it, leaving a pile in CoinsToAdd that
 * reaches GlobalPrefs.TotalCoins about 1.5 s later. Counting follows scaled time while the payout
 * follows real time, and a pending payout survives stopped time, a restart and leaving the scene.
 */
using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.Flow;

public class CoinCounterTests
{
    // Frames of 1/64 s keep scaled time exact, so whole seconds land on frame boundaries.
    private const float Dt = 1f / 64f;

    private static LevelFixture Playing() => new LevelFixture("Stunt", 1).Started();

    /// <summary>
    /// Only whole seconds pay, three coins each: 2.5 s holds two full seconds and gives 6, 10.25 s
    /// gives 30, and 0.9 s gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(2.5f, 6)]
    [InlineData(3f, 9)]
    [InlineData(10.25f, 30)]
    public void A_back_wheelie_pays_three_coins_per_full_second_a_moment_after_it_ends(float seconds, int coins)
    {
        using var f = Playing();
        var g = f.Handler;
        g.CoinAddImageShow();
        Assert.True(g.coinaddImage!.ActiveSelf);
        f.H.RunFor(seconds, Dt);
        g.CoinAddImageHide();
        Assert.Equal(coins, (int)g.CoinsToAdd);
        Assert.True(g.CoinAdBurst!.IsPlaying);

        // The payout falls between 1.4 s and 1.6 s after the hide. The label follows later and is
        // read 2.7 s after it.
        f.H.RunFor(1.4f, Dt);
        Assert.Equal(0, GlobalPrefs.TotalCoins);
        f.H.RunFor(0.2f, Dt);
        Assert.Equal(coins, GlobalPrefs.TotalCoins);
        Assert.False(g.coinaddImage.ActiveSelf);
        f.H.RunFor(1.1f, Dt);
        Assert.Equal(coins.ToString(), g.GlobalCoinsTxt!.Value);
    }

    [Fact]
    public void Running_time_shows_the_second_under_way_and_repeated_starts_change_nothing()
    {
        using var f = Playing();
        var g = f.Handler;
        g.CoinAddImageShow();
        f.H.Frame(Dt);
        Assert.Equal("01 S", g.timeText!.Value);
        f.H.RunFor(2.5f, Dt);
        // Ten more starts with no hide between them must not reset the clock: the text goes on to
        // the third second, and the two full ones keep their 6 coins.
        for (int i = 0; i < 10; i++) g.CoinAddImageShow();
        f.H.Frame(Dt);
        Assert.Equal("03 S", g.timeText.Value);
        Assert.Equal(6f, g.CoinsToAdd);
        Assert.Equal("6", g.CoinsTxt!.Value);
    }

    [Fact]
    public void With_time_stopped_the_count_stands_still_but_the_payout_still_comes_in_real_time()
    {
        using var f = Playing();
        var g = f.Handler;
        g.CoinAddImageShow();
        f.H.RunFor(2f, Dt);
        Time.TimeScale = 0f;
        f.H.RunFor(5f, Dt);
        Assert.Equal(6f, g.CoinsToAdd);
        g.CoinAddImageHide();
        f.H.RunFor(1.6f, Dt);
        Assert.Equal(6, GlobalPrefs.TotalCoins);
    }

    [Fact]
    public void A_restart_of_the_counter_within_the_payout_delay_loses_nothing()
    {
        using var f = Playing();
        var g = f.Handler;
        g.CoinAddImageShow();
        f.H.RunFor(2.5f, Dt);
        g.CoinAddImageHide();
        f.H.RunFor(0.5f, Dt);
        g.CoinAddImageShow();
        // After this, 1.75 s have passed since the first hide, so its payout is due, while the
        // second counter stands at 1.25 s. One more second takes that to 2.25 s, which is two full
        // seconds and another 6 coins.
        f.H.RunFor(1.25f, Dt);
        // The first payout has come: the first six, and the new counter's panel stays up.
        Assert.Equal(6, GlobalPrefs.TotalCoins);
        Assert.True(g.coinaddImage!.ActiveSelf);
        Assert.True(g.isUIActive);
        f.H.RunFor(1f, Dt);
        g.CoinAddImageHide();
        f.H.RunFor(1.6f, Dt);
        Assert.Equal(6 + 6, GlobalPrefs.TotalCoins);
    }

    [Fact]
    public void Coins_are_paid_even_when_the_scene_is_left_before_the_payout()
    {
        using var f = Playing();
        var g = f.Handler;
        g.CoinAddImageShow();
        f.H.RunFor(3.5f, Dt);
        g.CoinAddImageHide();
        g.Home();
        f.H.RunFor(2f, Dt);
        Assert.Equal("MainMenu", f.H.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(9, GlobalPrefs.TotalCoins);
    }

    [Fact]
    public void A_restart_before_the_payout_shows_the_paid_coins_on_the_new_levels_label()
    {
        using var f = Playing();
        var g = f.Handler;
        g.CoinAddImageShow();
        f.H.RunFor(2.5f, Dt);
        g.CoinAddImageHide();
        g.Restart();
        f.H.RunFor(3f, Dt);
        var now = GameHandler.ins!;
        Assert.NotSame(g, now);
        Assert.Equal(6, GlobalPrefs.TotalCoins);
        Assert.Equal("6", now.GlobalCoinsTxt!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_end_stops_a_running_counter_and_pays_it(bool passed)
    {
        using var f = Playing();
        var g = f.Handler;
        g.CoinAddImageShow();
        f.H.RunFor(4f, Dt);
        if (passed) g.LevelUP(0f);
        else g.LevelFail(2f);
        Assert.False(g.isUIActive);
        // No new pile starts under the end panels.
        g.CoinAddImageShow();
        Assert.False(g.isUIActive);
        f.H.RunFor(4f, Dt);
        // Whatever the reward label shows is taken off the total, leaving the counter's four full
        // seconds at three coins each, 12.
        Assert.Equal(12, GlobalPrefs.TotalCoins - RewardOf(g));
        // Still 12: the refused start above did not clear the finished pile.
        Assert.Equal(12f, g.CoinsToAdd);
    }

    private static int RewardOf(GameHandler g) => int.Parse(g.txtReward!.Value);
}
