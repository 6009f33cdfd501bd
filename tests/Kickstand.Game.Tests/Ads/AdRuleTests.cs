/*
 * Checks the ad manager against simulated ad networks, from AdsFixture, that load, show, fail and
 * pay without a real service. A case usually replaces remote settings, starts the manager and runs
 * engine time until loads arrive. It then asks for an ad or raises a network callback, and reads
 * the result from cards on screen, the pause state, log lines or analytics records. The manager,
 * the remote settings, the preferences and the time scale are reached through static members, so
 * cases set what they depend on before starting the networks. AdTestAppOpenTests does the same
 * through the buttons of the ad test panel.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.UI;
using Kickstand.Game.Ads;
using Kickstand.Game.Analytics;
using Kickstand.Game.Flow;
using Kickstand.Game.RemoteSettings;
using Kickstand.Game.Scenes;
using Kickstand.Game.Services;
using Kickstand.Platform.Ads;
using Kickstand.Platform.Ads.AdMob;
using Kickstand.Platform.Ads.Max;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

/// <summary>Rules of the ad manager that hold whatever the screens around it do: rewards, one ad at a time, pauses, counters, keys.</summary>
public class AdRuleTests
{
    private const string RewardedUnit = "maxrewarded00001";
    private const string InterUnit = "maxinter00000001";
    private static readonly MaxAdInfo InterInfo = new(InterUnit, "INTER", "AppLovin", 0);

    /// <summary>Started networks with the MAX rewarded ad and interstitial loaded and an AdMob app-open pool of two.</summary>
    private static AdsManager Started(AdsFixture f)
    {
        // Consent is stored before the networks start because the first app-open ad depends on it;
        // AdTestAppOpenTests sets it to 0 to keep that ad away.
        Prefs.SetInt(PrefKeys.ConsentAd, 1);
        var ads = f.BareManager();
        // Replace swaps the whole settings object, so each call copies the current one with a
        // single field changed. Building from a fresh object instead would drop the fields set
        // just before.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Rewarded_ID = 2 });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Interstitial_ID = 2 });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpen_ID = 1 });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpenAdCount = 2 });
        ads.InitializeMaxlovin();
        var max = f.Networks.Max;
        // Loads finish in engine time, so frames must run until both MAX ads are ready. Showing an
        // ad earlier would find nothing to show.
        f.H.RunUntil(() => max.IsRewardedAdReady(RewardedUnit) && max.IsInterstitialReady(InterUnit), 3f);
        // The first open came and went.
        if (AdOverlay.CurrentFullScreen is { } first)
        {
            f.H.RunFor(2.1f);
            first.Close();
        }
        // The first open may have used one pooled ad. Waiting for two ready ones gives each test
        // the same starting point, which the dropped-request test counts on.
        f.H.RunUntil(() => ads.appOpenAd.Count(a => a.CanShow()) == 2, 3f);
        return ads;
    }

    // Rewards ---------------------------------------------------------------------------------------

    [Fact]
    public void A_wrapped_reward_runs_once_however_often_it_is_called()
    {
        int runs = 0;
        // Networks may report the same reward more than once, and the wrapper must still pay it a
        // single time.
        var once = AdsManager.Once(() => runs++);
        once();
        once();
        once();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void An_admob_reward_record_runs_its_callback_once_and_then_holds_nothing()
    {
        int runs = 0;
        var record = new AdsManager.AdmobReward(() => runs++);
        // The return value tells whether this call paid: true for the first run, false once the
        // callback has been used up.
        Assert.True(record.Run());
        Assert.False(record.Run());
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("substitute")]
    public void A_paid_max_reward_leaves_no_reward_pending(string path)
    {
        using var f = new AdsFixture();
        var ads = Started(f);
        int runs = 0;
        // With no rewarded network chosen, the request falls to the loaded interstitial, and the
        // reward is then paid when that ad is hidden rather than by a reward callback.
        if (path == "substitute") RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Rewarded_ID = 0 }); // a ready interstitial stands in
        ads.ShowRewardedVideo(() => runs++);
        // The pending reward must be seen here first; otherwise the null check at the end would
        // pass even if nothing had ever been stored.
        Assert.NotNull(AdsManager.NotifyReward);
        // The network callback is raised by hand, so the case covers how the manager handles the
        // event and not how long the ad is on screen.
        if (path == "rewarded") f.Networks.Max.Rewarded.Rewarded(RewardedUnit, new MaxReward("coins", 1), new MaxAdInfo(RewardedUnit, "REWARDED", "AppLovin", 0));
        else f.Networks.Max.Interstitial.Hidden(InterUnit, InterInfo);
        Assert.Equal(1, runs);
        Assert.Null(AdsManager.NotifyReward);
    }

    // One full-screen ad at a time -----------------------------------------------------------------

    [Theory]
    [InlineData("interstitial")]
    [InlineData("app open")]
    public void A_full_screen_request_while_another_network_ad_is_up_is_dropped(string request)
    {
        using var f = new AdsFixture();
        var ads = Started(f);
        // A rewarded ad the network shows on its own: the manager learns of it from the network.
        AdsManager.MaxSdk.ShowRewardedAd(RewardedUnit);
        // The show went straight to the MAX SDK and not through the manager, so this can be true
        // only if the manager listens to the network's own events.
        Assert.True(ads.IsFullScreenAdBusy);
        if (request == "interstitial") ads.ShowInterstitial();
        else ads.ShowAppOpenAdAds();

        Assert.False(AdsManager.IsDisplayInterstitial);
        Assert.Equal(2, ads.appOpenAd.Count(a => a.CanShow())); // no pooled ad spent on a show that cannot come
        Assert.Contains(f.Lines("AdsManager: "), l => l.Contains("dropped", StringComparison.Ordinal));
        // Gives a request that was wrongly queued or passed on two frames to put up a second card
        // before the cards are counted.
        f.H.Frames(2);
        Assert.Single(AdOverlay.OnScreen.OfType<FullScreenAdCard>());
        Assert.True(f.Networks.Max.IsInterstitialReady(InterUnit));
    }

    // Pauses ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData("hidden")]
    [InlineData("displayFailed")]
    public void A_max_interstitial_holds_the_game_still_until_max_reports_its_end(string end)
    {
        // A display failure rate of 1 makes the show fail. The pause is taken at the request, so
        // the failure path must release it just as closing the ad does.
        using var f = new AdsFixture(b => end == "displayFailed" ? b with { DisplayFailRate = 1 } : b);
        var ads = Started(f);
        ads.ShowInterstitial();
        // Checked before any frame has run: the game has to stop in the same call that asks for
        // the ad.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AdsManager.IsDisplayInterstitial);
        f.H.Frame();
        if (end == "hidden")
        {
            f.H.RunFor(2.1f);
            AdOverlay.CurrentFullScreen!.Close();
        }
        else
        {
            // A failed display leaves no card that could be closed, so the network's failure
            // report is what has to end the pause.
            Assert.Null(AdOverlay.CurrentFullScreen);
        }
        f.H.Frames(2);
        // The message lists the holders, so a failure names who still keeps the game paused.
        Assert.False(GamePause.IsPaused, string.Join(", ", GamePause.Holders));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AdsManager.IsDisplayInterstitial);
    }

    [Fact]
    public void The_loading_screen_holds_the_game_still_for_its_three_seconds_and_a_manager_that_goes_lets_go()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager(a =>
        {
            a.IsShowLoading = true;
            a.AdsLoading = AdLoadingOverlay.Create().GameObject;
        });
        // Both networks are set to 0, so no ad can cover the screen and the times measured below
        // belong to the loading screen alone.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Interstitial_ID = 0, AppOpen_ID = 0 });
        ads.ShowInterstitial(); // nothing to show: the loading screen alone, for 3 s
        Assert.True(ads.AdsLoading!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The checks at 2.9 s and 3.1 s enclose the three-second limit, leaving room for frame
        // steps on both sides.
        f.H.RunFor(2.9f);
        Assert.True(ads.AdsLoading.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        f.H.RunFor(0.2f);
        Assert.False(ads.AdsLoading.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        // A manager that goes mid-show leaves no pause behind.
        ads.ShowInterstitial();
        Assert.Equal(0f, Time.TimeScale);
        // Deactivating the manager must release its pause at once, since the checks follow without
        // another frame. A pause left behind would freeze the game with nobody to end it.
        ads.GameObject.SetActive(false);
        Assert.False(GamePause.IsPaused, string.Join(", ", GamePause.Holders));
        Assert.Equal(1f, Time.TimeScale);
    }

    // App-open --------------------------------------------------------------------------------------

    [Fact]
    public void The_first_open_shows_when_one_of_two_pool_loads_fails()
    {
        // This seed fills one of the pool's two loads and fails the other.
        using var f = new AdsFixture(b => b with { FillRate = 0.5 }, new AdSimulatorSettings { Seed = FirstOfTwoFills, InitSeconds = 0.1, SkipSeconds = 2 });
        Prefs.SetInt(PrefKeys.ConsentAd, 1);
        // A top-up a minute away cannot refill the pool during the 0.3 s run, so the log holds the
        // results of the first two loads alone.
        var ads = f.BareManager(a => a.AppOpenTopUpSeconds = 60f);
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpen_ID = 1 });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpenAdCount = 2 });
        ads.LoadAdmobOpenAd();
        f.H.RunFor(0.3f); // every load takes 0.2 s: the batch is back, the top-up after the show is not
        // One line each for success and failure proves that the seed still gives the mix this case
        // needs. The texts are matched as they are logged, including the double space in the
        // failure line.
        Assert.Single(f.Lines("AdsManager: Admob: AppOpen Ad : loaded"));
        Assert.Single(f.Lines("AdsManager:  Admob: AppOpen Ad : failed to load"));
        // The flag has been cleared, so the first open was shown although the batch came back
        // incomplete. Waiting for a full pool would have left it unused.
        Assert.False(AdsManager.firstOpen);
        Assert.Equal(("AdMob", "App open"), (AdOverlay.CurrentFullScreen!.Network, AdOverlay.CurrentFullScreen.Format));
    }

    /// <summary>
    /// Chosen for its outcome at a fill rate of 0.5: one of two loads succeeds and the other fails.
    /// The outcome depends on the order in which the simulator draws random numbers, so a change
    /// there may call for another seed.
    /// </summary>
    internal const int FirstOfTwoFills = 4;

    // Banners ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(MaxAdViewPosition.TopRight, 1245f, 0f)]
    [InlineData(MaxAdViewPosition.BottomRight, 1245f, 967.5f)]
    [InlineData(MaxAdViewPosition.BottomLeft, 0f, 967.5f)]
    public void Max_banner_2_stands_at_its_own_position(MaxAdViewPosition position, float x, float y)
    {
        using var f = new AdsFixture();
        var ads = f.BareManager(a =>
        {
            a.Maxmediation.ApplovinBannerId_1 = "maxbanner0000001";
            a.Maxmediation.ApplovinBannerId_2 = "maxbanner0000002";
            // Banner 1 goes to the top left, a position none of the cases uses for banner 2. A
            // banner 2 that took its neighbour's position would therefore be noticed.
            a.Maxmediation._BannerPosition = MaxAdViewPosition.TopLeft;
            a.Maxmediation._BannerPosition2 = position;
        });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Banner1_ID = 2 });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { Banner2_ID = 2 });
        // The remaining formats are switched off so that only the two banners are in play.
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { MRec_ID = 0 });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpen_ID = 0 });
        ads.InitializeMaxlovin();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "MAX");
        f.H.RunFor(0.5f);
        var views = f.Networks.Max.Views;
        Assert.Equal(MaxAdViewPosition.TopLeft, views["maxbanner0000001"].Position);
        Assert.Equal(position, views["maxbanner0000002"].Position);
        // Bounds start at the banner's top-left corner. Positions at the left or top edge give 0,
        // while 1245 and 967.5 place the banner against the right and bottom edges.
        var bounds = views["maxbanner0000002"].Shown!.Bounds;
        Assert.Equal((x, y), (bounds.X, bounds.Y));
    }

    [Fact]
    public void A_loaded_admob_banner_1_starts_its_failure_count_again()
    {
        using var f = new AdsFixture();
        var ads = f.BareManager();
        // Starts as if four loads had failed, so the 0 expected below cannot simply be the
        // counter's initial value.
        ads.Admob_Banner1_Retry_Attempt = 4;
        ads.RequestAdmobBanner_1(AdSize.Banner, AdPosition.Bottom);
        f.H.RunFor(0.5f);
        Assert.True(ads.AdmobbannerView1!.IsLoaded);
        Assert.Equal(0, ads.Admob_Banner1_Retry_Attempt);
    }

    // Revenue ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 1.0)]
    [InlineData(0.5f, 1.0)]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 2.0)]
    [InlineData(3.5f, 3.5)]
    public void Admob_revenue_is_multiplied_by_double_revenue_when_above_1_and_logged_in_its_currency(float doubleRevenue, double multiplier)
    {
        // The multiplier applies only above 1: a setting of 0 or 0.5 leaves revenue as it is,
        // while 2 turns 0.004205 into 0.00841.
        using var f = new AdsFixture();
        var ads = f.BareManager();
        ads.GameObject.AddComponent<FirebaseManager>();
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { DoubleRevenue = doubleRevenue });
        // The view is created and loaded here rather than by the manager, because the paid handler
        // needs a loaded view to report on.
        var view = new BannerView("admob/banner1", AdSize.Banner, AdPosition.Top);
        view.LoadAd(new AdRequest());
        f.WaitFor(() => view.IsLoaded, "the AdMob load");

        ads.OnAdmobPaid(AdmobReportedAd.Banner1, view, new AdValue(4205, "USD"));
        // Other records may come earlier, so the newest one is taken as the result of this call.
        var af = f.Records("appsflyer").Last();
        Assert.Equal(0.004205 * multiplier, af.GetProperty("revenue").GetDouble(), 12);
        // The line the manager has always written counts micro-units; the next says what was paid.
        var lines = f.Lines("AdsManager: ");
        int paid = lines.IndexOf("AdsManager: Admob Banner view paid 4205 USD.");
        Assert.True(paid >= 0);
        // This line states the amount the network paid, without the multiplier: it reads 0.004205
        // even when 0.00841 goes to analytics. It must directly follow the older line.
        Assert.Equal("AdsManager: Banner impression paid 0.004205 USD (4205 micro-units)", lines[paid + 1]);
    }

    /// <summary>
    /// Micro-units are divided by 1,000,000 and written as plain decimals without trailing zeros,
    /// so 1 becomes 0.000001 and not 1E-06. A missing currency is written as nothing, which leaves
    /// two spaces in a row.
    /// </summary>
    [Theory]
    [InlineData(2500L, "EUR", "Interstitial impression paid 0.0025 EUR (2500 micro-units)")]
    [InlineData(1L, "USD", "Interstitial impression paid 0.000001 USD (1 micro-units)")]
    [InlineData(12345678L, "JPY", "Interstitial impression paid 12.345678 JPY (12345678 micro-units)")]
    [InlineData(0L, null, "Interstitial impression paid 0  (0 micro-units)")]
    public void A_paid_value_line_gives_the_amount_in_its_currency(long micros, string? currency, string line) =>
        Assert.Equal(line, AdsManager.PaidValueLine("Interstitial", new AdValue(micros, currency)));

    // The MAX key -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(" env-key ", "file-key", "env-key")]
    [InlineData("", "file-key", "file-key")]
    [InlineData(null, null, null)]
    [InlineData("  ", "  ", null)]
    public void The_max_key_is_the_deployments_setting_environment_first(string? env, string? file, string? key)
    {
        string folder = Directory.CreateTempSubdirectory("kickstand-key").FullName;
        try
        {
            // A null file case leaves the folder empty. In the raw string three dollar signs make
            // {{{file}}} the placeholder, so the single and double braces of the JSON stay as
            // text.
            if (file != null)
                File.WriteAllText(Path.Combine(folder, Kickstand.Platform.StandInsFile.FileName), $$$"""{"ads": {"maxSdkKey": "{{{file}}}"}}""");
            // The lookup is passed in as a function, so the real environment is left alone. The
            // environment value wins and is trimmed; an empty or blank one falls through to the
            // file, and when that is blank too the result is null.
            Assert.Equal(key, PersistentServices.MaxSdkKey(n => n == PersistentServices.MaxSdkKeyVariable ? env : null, folder));
        }
        finally
        {
            // Runs after a failed assertion as well, so temporary folders do not pile up.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_max_key_reaches_max_and_is_never_written_in_the_clear()
    {
        const string Key = "q7Zx91LmT0pkWw2sEe5Rn8bYc3VdHa6J";
        // The key file is written while the data folder is being prepared, so that it is there
        // when the services look for it.
        using var f = new AdsFixture(prepareFolder: folder =>
            File.WriteAllText(Path.Combine(folder, Kickstand.Platform.StandInsFile.FileName), $$$"""{"ads": {"maxSdkKey": "{{{Key}}}", "log": true}}"""));
        var ads = f.Services();
        f.WaitFor(() => AdsManager.isMaxAdsInitialized, "the network start");
        f.H.RunFor(1f);
        Assert.Equal(Key, ads.Maxmediation.MaxSdkKey);
        Assert.True(AdsManager.MaxSdk.HasSdkKey);
        // The search uses the middle 24 of the 32 characters, so it also finds a key whose first
        // or last four are hidden. A line showing just those ends is accepted.
        Assert.DoesNotContain(f.H.Engine.LogLines, l => l.Text.Contains(Key[4..^4], StringComparison.Ordinal));
        // The file that delivers the key must contain it and is left out; every other file in the
        // data folder is searched, subfolders included.
        foreach (var path in Directory.EnumerateFiles(f.H.DataFolder, "*", SearchOption.AllDirectories)
                     .Where(p => Path.GetFileName(p) != Kickstand.Platform.StandInsFile.FileName))
            Assert.DoesNotContain(Key[4..^4], File.ReadAllText(path));
    }

    // Start-up order ------------------------------------------------------------------------------------

    [Fact]
    public void A_start_in_the_main_menu_pre_initialises_solar_engine_before_any_impression()
    {
        using var f = new AdsFixture();
        // Scenes must be registered before one can be loaded by its build index. Loading the main
        // menu directly covers a start that skips the earlier screens.
        BuildList.RegisterAll(f.H.Engine);
        f.H.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        f.H.Frame();
        // One frame after the load the first record must already be there, before any network has
        // had time to show a banner.
        Assert.Equal("preinit", f.Records("solarengine").First().GetProperty("kind").GetString());
        // Reads the records afresh on each call, because the wait below polls it while new ones
        // are still being written.
        List<string?> Kinds() => f.Records("solarengine").Select(r => r.GetProperty("kind").GetString()).ToList();
        // The initialisation waits for MAX's region, which comes after the remote settings (a worker thread).
        f.WaitFor(() => Kinds().Contains("ad_impression") && Kinds().Contains("init"), "the banner's impression and the initialisation");
        var kinds = Kinds();
        Assert.Equal("preinit", kinds[0]);
        // The pre-initialisation must also not be repeated when the full initialisation follows.
        Assert.Single(kinds, "preinit");
    }
}

/// <summary>The ad test panel's app-open button and the words on the stand-in's cards.</summary>
public class AdTestAppOpenTests
{
    [Theory]
    [InlineData(true, 1, true, "Showing an app-open ad from AdMob.")]
    [InlineData(true, 1, false, "No app-open ad is loaded yet; one has been asked for. Try again in a moment.")]
    [InlineData(false, 1, true, "No app-open ad: the remote settings switched ads off.")]
    [InlineData(true, 3, true, "No app-open ad: its network setting is 3 (off).")]
    public void The_app_open_button_shows_an_ad_in_any_screen_or_says_why_not(bool gateOpen, int network, bool loaded, string said)
    {
        // A fill rate of 0 makes the load fail, which leaves the button with nothing to show and
        // leads to the "asked for" message.
        using var f = new AdsFixture(b => loaded ? b : b with { FillRate = 0 });
        Prefs.SetInt(PrefKeys.ConsentAd, 0); // no first-open ad takes the loaded one
        var ads = f.BareManager(a => a.SplashSceneSetting = 99); // a screen where app-open ads never come by themselves
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpen_ID = 1 });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpenAdCount = 1 });
        // The ad is loaded while ads are on and AdMob is chosen. The gate and the network under
        // test are set afterwards, so a refusal in the last two cases comes from the settings and
        // not from an empty pool.
        ads.LoadAdmobOpenAd();
        f.H.RunFor(0.5f);
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { CanShowAllAds = gateOpen });
        RemoteConfigurationSetting.Replace(RemoteConfigurationSetting.Settings with { AppOpen_ID = network });

        var panel = AdsTestPanel.Build(UiBuilder.Canvas("Test"));
        panel.SetActive(true);
        f.H.Frame();
        // The click handler is called directly, so the result does not depend on the panel's
        // layout or on what lies above the button.
        panel.Transform.Find("Panel/AppOpenButton")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        f.H.Frame();
        Assert.Equal(said, panel.Transform.Find("Panel/Hint")!.GameObject.GetComponent<Text>()!.Value);
        var card = AdOverlay.CurrentFullScreen;
        // Text and screen must agree: a card is up exactly when the hint says that an ad is
        // showing.
        Assert.Equal(said.StartsWith("Showing", StringComparison.Ordinal), card != null);
        if (card != null)
            Assert.Contains(card.GameObject.GetComponentsInChildren<Text>(), t => t.Value == "An app open ad from AdMob (stand-in)");
    }

    /// <summary>
    /// The format is lower-cased inside the sentence and takes "An" before a vowel, as in "An
    /// interstitial", and "A" otherwise, as in "A rewarded interstitial".
    /// </summary>
    [Theory]
    [InlineData("App open", "AdMob", "An app open ad from AdMob (stand-in)")]
    [InlineData("Interstitial", "AppLovin MAX", "An interstitial ad from AppLovin MAX (stand-in)")]
    [InlineData("Rewarded", "AdMob", "A rewarded ad from AdMob (stand-in)")]
    [InlineData("Rewarded interstitial", "AdMob", "A rewarded interstitial ad from AdMob (stand-in)")]
    public void A_card_names_its_format_with_the_right_article(string format, string network, string line) =>
        Assert.Equal(line, FullScreenAdCard.FormatLine(format, network));
}
