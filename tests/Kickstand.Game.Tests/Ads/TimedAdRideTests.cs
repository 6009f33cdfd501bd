using Kickstand.Engine.Physics;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Ads;
using Kickstand.Game.Flow;
using Kickstand.Game.Levels;
using Kickstand.Game.Rider;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.EndToEnd;
using Kickstand.Game.Tests.Levels;
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Game.Tests.Ads;

/// <summary>
/// The timed interstitial as a player meets it: the shipped remote settings (an ad every 60 s of
/// play, through the loading screen), the default stand-in networks, the real ad manager and its
/// loading screen, and the steady rider, who closes each ad as soon as it lets him.
/// </summary>
public sealed class TimedAdRideTests
{
    private sealed record Ride(int Level, bool Ended, bool Crashed, int Checkpoint, int Checkpoints, int Successes, int Failures,
        float Seconds, int LoadingScreens, int Cards, float MovedUnderAd, bool PausedUnderAd)
    {
        public bool Finished => Ended && !Crashed && Checkpoint == Checkpoints - 1 && Successes == 1 && Failures == 0;

        public override string ToString() =>
            $"level {Level}: {(Ended ? "ended" : "still riding")} after {Seconds:0.0} s{(Crashed ? ", crashed" : "")}, " +
            $"checkpoint {Checkpoint}/{Checkpoints - 1}, {Successes} success(es), {Failures} failure(s), " +
            $"{LoadingScreens} loading screen(s), {Cards} ad(s), moved {MovedUnderAd:0.000} m under an ad";
    }

    [Fact]
    public async Task The_steady_rider_passes_every_level_with_the_shipped_timed_ad_on()
    {
        var rides = Enumerable.Range(0, LevelTables.All.Count)
            .Select(level => Task.Factory.StartNew(() => RideWithAds(level), TaskCreationOptions.LongRunning)).ToArray();
        var results = (await Task.WhenAll(rides)).ToList();
        string all = string.Join("\n", results);

        Assert.True(results.All(r => r.Finished), "Not every level was passed:\n" + all);
        // The ads did come: every ride longer than one period met the loading screen and an ad.
        var longRides = results.Where(r => r.Seconds > 65f).ToList();
        Assert.True(longRides.Count >= 3, "Too few rides last a period to meet an ad:\n" + all);
        Assert.True(longRides.All(r => r.LoadingScreens > 0 && r.Cards > 0), "A long ride met no timed ad:\n" + all);
        // And while the loading screen or the ad was up, the ride stood still and time with it.
        Assert.True(results.All(r => r.MovedUnderAd < 0.01f && r.PausedUnderAd), "The ride went on under an ad:\n" + all);
    }

    private static Ride RideWithAds(int level)
    {
        using var h = new EngineHarness();
        Prefs.SetString(PrefKeys.GameMode, level == 0 ? "Wheelie" : "Stunt");
        GlobalPrefs.LevelNo = level;
        BuildList.RegisterAll(h.Engine);
        // From the menu, as a player comes: the remote settings and the networks are up by the ride.
        h.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        // The remote fetch that starts the networks runs on a worker thread: give it real time too.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!AdsManager.isMaxAdsInitialized && DateTime.UtcNow < until)
        {
            h.Frame();
            Thread.Sleep(1);
        }
        Assert.True(AdsManager.isMaxAdsInitialized, "The ad networks never started.");
        // And the interstitial a period from now is loaded by then, as it is on a phone after the menu.
        h.RunFor(3f);
        var player = AdDismisser.Attach();
        var ride = RideAtStart.Load(h, level);
        var ads = AdsManager.instance!;
        var (body, rotator, crash, plan, input) = (ride.Body, ride.Rotator, ride.Crash, ride.Plan, ride.Input);

        int loadingScreens = 0, cards = 0;
        bool loadingBefore = false, cardBefore = false, paused = true;
        float moved = 0f, seconds = 0f;
        var last = body.Position;
        bool ended = h.RunUntil(() =>
        {
            if (!GameHandler.isPlayingGame) return true;
            bool loading = ads.AdsLoading.IsAlive() && ads.AdsLoading.ActiveSelf;
            bool card = AdOverlay.CurrentFullScreen != null;
            if (loading && !loadingBefore) loadingScreens++;
            if (card && !cardBefore) cards++;
            // Up since the last frame: nothing may have moved in this one.
            if ((loading && loadingBefore) || (card && cardBefore))
            {
                moved = MathF.Max(moved, Vector3.Distance(last, body.Position));
                paused &= Time.TimeScale == 0f;
            }
            (loadingBefore, cardBefore, last) = (loading, card, body.Position);
            SteadyRider.Steer(input, plan, body, rotator, LevelRides.Cruise);
            seconds += EngineHarness.DefaultFrame;
            return false;
        }, LevelRides.Limit + 60f);
        h.Frames(2);
        // A crash fails the level a little later.
        input.ReleaseAll();
        h.RunFor(1f);
        Assert.True(player.Closed >= cards - 1, "The player could not close the ads.");
        return new Ride(level, ended, crash.isRagdollActivated, LevelHandler.ins!.currentCheckPointIndex, LevelHandler.ins.checkpoints.Count,
            ride.Successes, ride.Failures, seconds, loadingScreens, cards, moved, paused);
    }
}
