/*
 * Checks the timer that asks for an interstitial after each period of play, together with its
 * countdown label. Setup starts the networks, adds the timed ads component and runs the first
 * step, after which the tests advance in steps of 0.25 s and read the label, the timer fields or
 * the number of logged requests.
 */
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Flow;
using Kickstand.Game.RemoteSettings;
using Kickstand.Game.Tests.EndToEnd;

namespace Kickstand.Game.Tests.Ads;

public class GameplayTimedAdsTests
{
    /// <summary>
    /// A quarter second is exact in binary, so 240 steps add up to exactly 60 s and the boundary
    /// cases do not drift.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>Started networks, a MAX interstitial when <paramref name="interstitials"/>, and the timed ads with their label.</summary>
    private static (GameplayTimedAds Timed, Text Label) Setup(AdsFixture f, float period, bool interstitials)
    {
        var ads = f.BareManager();
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Interstitial_ID = interstitials ? 2 : 0, AppOpen_ID = 0, GamePlayAdTime = period });
        ads.InitializeMaxlovin();
        f.H.RunFor(1f);
        Assert.Equal(interstitials, ads.IsInterstitialAvailable());
        // Matches the fixed step to the frame length, so the tests can count time in frames.
        Time.FixedDeltaTime = Step;
        var label = UiBuilder.Text(UiBuilder.Canvas("Hud"), "AdTimer", "");
        var timed = new GameObject("GameplayTimedAds").AddComponent<GameplayTimedAds>(t => t.adTimerText = label);
        GameHandler.isPlayingGame = true;
        f.H.Frame(Step);
        return (timed, label);
    }

    /// <summary>
    /// Counts requests by the line AdsManager logs when it is about to display a MAX interstitial.
    /// </summary>
    private static int Requests(AdsFixture f) => f.Lines("AdsManager: Inters AppLovin Will Display").Count;

    /// <summary>
    /// After one step 59.75 s are left, shown as 00:59. With a period of 60.1, step 241 leaves 60.1
    /// − 60.25 = −0.15, and rounding down turns both minutes and seconds into −1.
    /// </summary>
    [Theory]
    [InlineData(60f, 1, "Ad in 00:59")]
    [InlineData(60f, 240, "Ad in 00:00")] // exactly 0 left
    [InlineData(60f, 241, "Ad in 00:00")] // the countdown restarts, the label waits a step
    [InlineData(60f, 242, "Ad in 00:59")]
    [InlineData(60.1f, 241, "Ad in -01:-01")] // just below 0
    public void The_label_counts_the_time_left_in_minutes_and_seconds(float period, int steps, string shown)
    {
        using var f = new AdsFixture();
        var (_, label) = Setup(f, period, interstitials: false);
        // Starts at 1 because Setup has already run the first step.
        for (int i = 1; i < steps; i++) f.H.Frame(Step);
        Assert.Equal(shown, label.Value);
    }

    [Fact]
    public void An_interstitial_is_asked_for_after_each_period_of_play_and_paused_time_does_not_count()
    {
        using var f = new AdsFixture();
        AdDismisser.Attach();
        var (timed, label) = Setup(f, 10f, interstitials: true);
        // With Setup's step, 9.75 s have been played, just short of the period. The next 0.75 s
        // takes the total past 10.
        f.H.RunFor(9.5f, Step);
        Assert.Equal(0, Requests(f));
        f.H.RunFor(0.75f, Step);
        Assert.Equal(1, Requests(f));
        // The clock restarted at the request; the ad that came up has frozen the game since.
        Assert.True(timed.timer <= Step);
        Assert.Equal(0f, Time.TimeScale);
        f.H.RunFor(3f, Step); // the ad comes up, freezes the game and is closed

        GameHandler.isPlayingGame = false;
        string paused = label.Value;
        // Three whole periods pass while nobody is playing, and neither the request count nor the
        // label may move.
        f.H.RunFor(30f, Step);
        Assert.Equal(1, Requests(f));
        Assert.Equal(paused, label.Value);

        GameHandler.isPlayingGame = true;
        Assert.True(f.H.RunUntil(() => Requests(f) == 2, 12f, Step));
        Assert.InRange(timed.reverseTime, 9.5f, 10f);
    }

    /// <summary>
    /// An interstitial is ready here, so the missing requests come from the period alone. The
    /// label's object is switched off as well.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_period_of_zero_or_less_means_no_timed_ads(float period)
    {
        using var f = new AdsFixture();
        var (_, label) = Setup(f, period, interstitials: true);
        f.H.RunFor(20f, Step);
        Assert.Equal(0, Requests(f));
        Assert.False(label.GameObject.ActiveSelf);
    }
}
