/*
 * Exercises the simulated MAX and AdMob networks without the ads manager. A test tunes fill,
 * latency or failure rates through AdsFixture, asks for a load, steps the engine until the ad is
 * ready, shows it, and inspects both the callbacks and the views in AdOverlay. LoadedMax covers
 * the load and wait for the MAX full-screen tests. Callbacks arrive on a later frame than the call
 * that caused them, so a test has to advance frames before it checks a result. One test covers
 * only the parsing of the settings file.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.UI;
using Kickstand.Platform;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

public class StandInNetworkTests
{
    private const string Unit = "0123456789abcdef";

    /// <summary>
    /// The load call and the ready check are passed in, so one helper serves different formats. It
    /// asserts readiness, which makes a failed load show up here and not as a puzzling failure in
    /// the show. Handlers added after it returns do not see the load's own event.
    /// </summary>
    private static MaxNetwork LoadedMax(AdsFixture f, Func<MaxNetwork, MaxFormatEvents> events, Action<MaxNetwork> load, Func<MaxNetwork, bool> ready)
    {
        var max = f.Networks.Max;
        load(max);
        f.H.RunUntil(() => ready(max), 2f);
        Assert.True(ready(max));
        return max;
    }

    [Fact]
    public void Callbacks_never_run_inside_the_call_that_caused_them()
    {
        // Zero latency is the strictest case: the result is available at once, yet must still wait
        // for the next frame.
        using var f = new AdsFixture(b => b with { LatencyMin = 0, LatencyMax = 0 });
        var max = f.Networks.Max;
        int loaded = 0;
        max.Interstitial.AdLoaded += (_, _) => loaded++;
        max.LoadInterstitial(Unit);
        Assert.Equal(0, loaded);
        f.H.Frame();
        Assert.Equal(1, loaded);

        // Also when the call comes from inside another callback.
        var frames = new List<int>();
        max.Rewarded.AdLoaded += (u, _) =>
        {
            // Notes the frame of each load. The second load is requested from within the first
            // one's callback, so equal numbers would mean that it was answered in the same pass.
            frames.Add(f.H.Engine.Time.FrameCount);
            if (u == "first-unit-00001") max.LoadRewardedAd("second-unit-0002");
        };
        max.LoadRewardedAd("first-unit-00001");
        f.H.Frames(3);
        Assert.Equal(2, frames.Count);
        Assert.True(frames[1] > frames[0]);

        InterstitialAd? ad = null;
        // AdMob hands its result to a callback argument instead of an event, but the same rule
        // holds.
        InterstitialAd.Load("admob/inter", new AdRequest(), (a, _) => ad = a);
        Assert.Null(ad);
        f.H.Frame();
        Assert.NotNull(ad);
    }

    [Fact]
    public void An_interstitial_shows_a_card_that_can_be_closed_only_after_the_skip_delay()
    {
        using var f = new AdsFixture();
        var max = LoadedMax(f, m => m.Interstitial, m => m.LoadInterstitial(Unit), m => m.IsInterstitialReady(Unit));
        var seen = new List<string>();
        max.Interstitial.AdDisplayed += (_, _) => seen.Add("displayed");
        max.Interstitial.AdRevenuePaid += (_, i) => seen.Add($"paid {i.Revenue:0.000}");
        max.Interstitial.AdClicked += (_, _) => seen.Add("clicked");
        max.Interstitial.AdHidden += (_, _) => seen.Add("hidden");

        max.ShowInterstitial(Unit);
        Assert.False(max.IsInterstitialReady(Unit)); // spent by the show
        f.H.Frame();
        var card = AdOverlay.CurrentFullScreen;
        Assert.NotNull(card);
        Assert.Equal("AppLovin MAX", card.Network);
        Assert.Equal("Interstitial", card.Format);
        // The display is reported before the payment, and one frame is enough for both.
        Assert.Equal(["displayed", "paid 0.004"], seen);

        card.Close(); // too early: nothing happens
        Assert.True(card.IsOpen);
        card.Click();
        // Passes the 2 s skip delay that made the earlier Close do nothing.
        f.H.RunFor(2.1f);
        Assert.True(card.CanClose);
        card.Close();
        // The card leaves the screen within Close itself, while the hidden event needs one more
        // frame.
        Assert.Null(AdOverlay.CurrentFullScreen);
        f.H.Frame();
        Assert.Equal(["displayed", "paid 0.004", "clicked", "hidden"], seen);
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_its_countdown_ends_and_closing_it_earlier_pays_nothing()
    {
        using var f = new AdsFixture();
        var max = LoadedMax(f, m => m.Rewarded, m => m.LoadRewardedAd(Unit), m => m.IsRewardedAdReady(Unit));
        int rewards = 0, hidden = 0;
        max.Rewarded.AdReceivedReward += (_, _, _) => rewards++;
        max.Rewarded.AdHidden += (_, _) => hidden++;

        max.ShowRewardedAd(Unit);
        f.H.Frame();
        var card = Assert.IsType<RewardedAdCard>(AdOverlay.CurrentFullScreen);
        Assert.Equal("Reward in 5 s", card.Status);
        // At 4.5 s of 5 the card can be closed but has earned nothing, and its status must warn
        // the player of that.
        f.H.RunFor(4.5f);
        Assert.True(card.CanClose); // after the 2 s skip delay
        Assert.Contains("closing now earns nothing", card.Status, StringComparison.Ordinal);
        Assert.Equal(0, rewards);
        // Brings the total to 5.1 s, just past the countdown.
        f.H.RunFor(0.6f);
        Assert.True(card.RewardEarned);
        card.Close();
        f.H.Frames(2);
        Assert.Equal((1, 1), (rewards, hidden));

        // The next one: no close before the skip delay, then closed at 2.5 s: no reward.
        max.LoadRewardedAd(Unit);
        f.H.RunUntil(() => max.IsRewardedAdReady(Unit), 2f);
        max.ShowRewardedAd(Unit);
        f.H.Frame();
        card = Assert.IsType<RewardedAdCard>(AdOverlay.CurrentFullScreen);
        f.H.RunFor(1f);
        // Only 1 s has passed, so this close is ignored. The 1.5 s that follow bring the total to
        // 2.5 s, where closing works but the reward is still far off.
        card.Close();
        Assert.True(card.IsOpen);
        f.H.RunFor(1.5f);
        card.Close();
        // Runs well beyond the rest of the countdown, to show that a closed card stops counting.
        // The reward total stays at 1 from the first ad while the hidden count goes to 2.
        f.H.RunFor(6f);
        Assert.Equal((1, 2), (rewards, hidden));
        Assert.False(card.RewardEarned);
    }

    [Fact]
    public void A_full_screen_ad_takes_the_presses_and_leaves_the_games_selection_alone()
    {
        using var f = new AdsFixture();
        var canvas = UiBuilder.Canvas("Game");
        int gameClicks = 0;
        // In a corner, away from the ad's card: only the backdrop stands between it and the pointer.
        var button = UiBuilder.Button(canvas, "Play", "Play", () => gameClicks++, new Vector2(40f, -40f), anchor: Anchors.BottomLeft);
        f.H.Frame();
        var max = LoadedMax(f, m => m.Interstitial, m => m.LoadInterstitial(Unit), m => m.IsInterstitialReady(Unit));
        // Selected before the ad opens, so that any change of selection must come from the ad.
        EventSystem.Current.SetSelectedGameObject(button.GameObject);
        max.ShowInterstitial(Unit);
        f.H.Frame();

        var input = f.H.Engine.Input;
        // The rectangle is in canvas units and the pointer in screen pixels, so the centre is
        // multiplied by the canvas scale.
        input.MousePosition = button.GetComponent<RectTransform>()!.WorldRect.Center * canvas.ScaleFactor;
        // Press and release fall on separate frames, so that the input system can see both halves
        // of the click.
        input.SetMouseButton(MouseButton.Left, true);
        f.H.Frame();
        input.SetMouseButton(MouseButton.Left, false);
        f.H.Frame();

        Assert.Equal(0, gameClicks);
        Assert.Same(button.GameObject, EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_max_banner_shows_at_its_position_pays_once_and_goes_with_destroy()
    {
        using var f = new AdsFixture();
        var max = f.Networks.Max;
        int paid = 0;
        max.Banner.AdRevenuePaid += (_, _) => paid++;
        max.CreateBanner(Unit, MaxAdViewPosition.BottomCenter);
        max.ShowBanner(Unit);
        // Nothing asks for a load explicitly: the created banner fetches its ad by itself, and
        // half a second is enough for it to fill and show.
        f.H.RunFor(0.5f);
        var view = Assert.Single(AdOverlay.OnScreen.OfType<BannerAdView>());
        Assert.True(view.IsOpen);
        Assert.Equal(ScreenSpot.BottomCenter, view.Spot);

        max.HideBanner(Unit);
        Assert.False(max.Views[Unit].Visible);
        max.ShowBanner(Unit);
        f.H.Frames(2);
        // Hiding and showing the same loaded banner again is not a new impression, so it pays no
        // second time.
        Assert.Equal(1, paid);

        max.DestroyBanner(Unit);
        f.H.Frame();
        Assert.Empty(AdOverlay.OnScreen);
    }

    [Fact]
    public void An_admob_load_can_bring_neither_an_ad_nor_an_error_and_an_empty_unit_is_an_error()
    {
        // With no fill and an empty rate of 1, a load completes with both the ad and the error
        // null. Callers must handle that third outcome besides success and failure.
        using var f = new AdsFixture(b => b with { FillRate = 0, EmptyRate = 1 });
        (RewardedAd? Ad, LoadAdError? Error, bool Done) result = default;
        RewardedAd.Load("admob/rewarded", new AdRequest(), (a, e) => result = (a, e, true));
        // Done is what tells a callback that brought two nulls from one that has not come yet.
        f.H.RunUntil(() => result.Done, 2f);
        Assert.Equal((null, null, true), result);

        result = default;
        // The empty unit id takes precedence over the empty rate: under the same settings this
        // load brings an error.
        RewardedAd.Load("", new AdRequest(), (a, e) => result = (a, e, true));
        f.H.RunUntil(() => result.Done, 2f);
        Assert.Null(result.Ad);
        Assert.Contains("empty", result.Error!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_admob_rewarded_ad_pays_in_micro_units_of_its_currency_and_earns_after_the_countdown()
    {
        // A 3 s countdown and EUR replace the defaults, to show that both settings reach the ad.
        using var f = new AdsFixture(settings: new AdSimulatorSettings { InitSeconds = 0.1, RewardSeconds = 3, AdmobCurrency = "EUR" });
        RewardedAd? ad = null;
        RewardedAd.Load("admob/rewarded", new AdRequest(), (a, _) => ad = a);
        f.H.RunUntil(() => ad != null, 2f);
        AdValue? paid = null;
        Reward? reward = null;
        ad!.Paid += v => paid = v;
        ad.Show(r => reward = r);
        f.H.Frames(3);
        // The simulated revenue of 0.004 becomes 0.004 x 1,000,000 = 4000 micro-units.
        Assert.Equal(new AdValue(4000, "EUR"), paid);
        Assert.Null(reward);
        f.H.RunFor(3.1f);
        Assert.NotNull(reward);
        // An ad object is good for one show, so another show needs a fresh load.
        Assert.False(ad.CanShow());
    }

    [Fact]
    public void A_show_that_fails_to_display_puts_nothing_on_screen()
    {
        // The load still succeeds; only the show fails, and it is reported through its own event
        // with no card left behind.
        using var f = new AdsFixture(b => b with { DisplayFailRate = 1 });
        var max = LoadedMax(f, m => m.Interstitial, m => m.LoadInterstitial(Unit), m => m.IsInterstitialReady(Unit));
        MaxErrorInfo? error = null;
        max.Interstitial.AdDisplayFailed += (_, e, _) => error = e;
        max.ShowInterstitial(Unit);
        f.H.Frames(2);
        Assert.NotNull(error);
        Assert.Empty(AdOverlay.OnScreen);
    }

    [Fact]
    public void The_stand_ins_file_keeps_each_services_section_and_bad_values_fall_back_to_defaults()
    {
        var file = StandInsFile.Parse("""
            {"phone": {"totalMemoryMb": 3000},
             "ads": {"seed": 9, "geography": "gdpr", "formats": {"interstitial": {"fillRate": 0.25, "latencyMin": "slow"}},
                     "default": {"ecpmMax": 20}, "maxSdkKey": "abcdefgh_1234"}}
            """);
        // The second argument looks up environment variables by name; returning null means that
        // none is set and the file's values count.
        var s = AdSimulatorSettings.From(file, _ => null);
        Assert.Equal(9, s.Seed);
        Assert.Equal(ConsentGeography.Gdpr, s.Geography);
        Assert.Equal(0.25, s.For(AdFormat.Interstitial).FillRate);
        // "slow" is not a number, so only this value falls back to its default; the valid fill
        // rate beside it is kept.
        Assert.Equal(new AdFormatBehaviour().LatencyMin, s.For(AdFormat.Interstitial).LatencyMin);
        // Rewarded has no entry under formats, so it takes its values from the "default" section.
        Assert.Equal(20, s.For(AdFormat.Rewarded).EcpmMax);
        Assert.Equal("abcdefgh_1234", s.MaxSdkKey);
        // A key from the environment wins over the one in the file.
        Assert.Equal("env-key", AdSimulatorSettings.From(file, n => n == AdSimulatorSettings.MaxSdkKeyVariable ? "env-key" : null).MaxSdkKey);
        Assert.Equal(3000, file.Get("phone").Int("totalMemoryMb", 0));
        // Masking keeps the last four characters and puts a single ellipsis in place of the rest,
        // whatever its length.
        Assert.Equal("\u20261234", SecretText.Masked("abcdefgh_1234"));
    }

    [Fact]
    public void An_admob_banner_hidden_before_it_loads_stays_hidden_and_pays_once_it_shows()
    {
        using var f = new AdsFixture();
        var banner = new BannerView("admob/banner1", AdSize.FullWidthAnchoredAdaptive(), AdPosition.Bottom);
        int paid = 0;
        banner.Paid += _ => paid++;
        // Hidden before any ad exists: the wish has to be remembered until the load finishes, or
        // the banner would appear on its own.
        banner.Hide();
        banner.LoadAd(new AdRequest());
        f.H.RunFor(0.5f);
        Assert.True(banner.IsLoaded);
        Assert.False(banner.IsVisible);
        // Payment follows the first display, not the load, so a loaded but hidden banner has
        // earned nothing.
        Assert.Equal(0, paid);

        banner.Show();
        f.H.Frames(2);
        var view = Assert.Single(AdOverlay.OnScreen.OfType<BannerAdView>());
        Assert.True(view.IsOpen);
        Assert.Equal(ScreenSpot.BottomCenter, view.Spot);
        Assert.Equal(1920f, view.Size.X); // full width of the reference canvas
        Assert.Equal(1, paid);

        // Destroy takes the view off the screen by the next frame.
        banner.Destroy();
        f.H.Frame();
        Assert.Empty(AdOverlay.OnScreen);
    }
}
