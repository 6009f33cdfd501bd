/*
 * Plays the garage through a GarageSession, with key taps and focus changes, and compares what the
 * screen shows: button rectangles, the bike number, the key hint and the focused control. Most
 * steps are followed by a few frames, so that the screen has caught up before it is read. The last
 * test enters the garage from the main menu and leaves the not-enough-coins panel in four ways,
 * two of them through a full-screen ad.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;
using Kickstand.Game.Tests.EndToEnd;
using Kickstand.Game.Tests.Menus;

namespace Kickstand.Game.Tests.Garage;

/// <summary>The garage's bottom row, its bike number, its key hint and its focus, as a player meets them.</summary>
public class GarageRowAndFocusTests
{
    private const string Panel = GarageSession.Panel;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1000, 1000)]
    [InlineData(640, 1280)]
    public void After_an_unlock_by_ad_the_greyed_unlock_button_stands_beside_drive_now_with_its_whole_caption(int width, int height)
    {
        using var h = ScreenLayout.Window(width, height);
        using var s = new GarageSession(h);
        // Moves from the first bike, which is already owned, to the locked one at index 1, the
        // index that the reward below unlocks.
        s.Tap(KeyCode.RightArrow);
        // The ad's reward arrives for the bike shown.
        s.Shop.RewardedUnlock(1);
        s.H.Frames(2);

        // The unlock button keeps its place in the row, greyed, with DRIVE NOW beside it.
        Assert.True(GarageSession.Shown("UnlockButton") && GarageSession.Shown("DriveNowButton"));
        Assert.False(s.Shop.unlockBtn!.Interactable);
        var unlock = ScreenLayout.RectAt(Panel + "UnlockButton");
        var drive = ScreenLayout.RectAt(Panel + "DriveNowButton");
        Assert.False(ScreenLayout.Overlap(unlock, drive), $"DRIVE NOW {drive} lies over the unlock button {unlock}.");
        var faults = new List<string>();
        ScreenLayout.CheckTexts($"{width}x{height}", Panel + "UnlockButton", faults);
        ScreenLayout.CheckTexts($"{width}x{height}", Panel + "DriveNowButton", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // Browsed away and back, the bike is simply owned: DRIVE NOW alone in the middle.
        s.Tap(KeyCode.RightArrow);
        // Going away and coming back makes the garage choose the buttons afresh, which drops the
        // greyed one.
        s.Tap(KeyCode.LeftArrow);
        Assert.False(GarageSession.Shown("UnlockButton"));
        drive = ScreenLayout.RectAt(Panel + "DriveNowButton");
        Assert.Equal(s.Shop.canvas!.RootRect.Width * 0.5f, drive.Center.X, 1);
    }

    [Theory]
    [MemberData(nameof(ScreenLayout.Windows), MemberType = typeof(ScreenLayout))]
    public void The_bike_number_stands_clear_of_the_stand_and_its_ring(int width, int height)
    {
        using var h = ScreenLayout.Window(width, height);
        using var s = new GarageSession(h);
        var camera = s.Shop.standCamera!;
        // The camera projects to window pixels, while the label's rectangle is in canvas pixels;
        // dividing by this factor brings both to one scale.
        float scale = s.Shop.canvas!.ScaleFactor;
        var faults = new List<string>();
        for (int bike = 0; bike < s.Shop.carList.Length; bike++)
        {
            h.Frames(2);
            // The ring round the turntable, as drawn: its outline in canvas pixels.
            var min = new Vector2(float.MaxValue);
            // Starting from the opposite extremes lets the first projected point set both corners.
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 64; i++)
            {
                // 64 steps of pi / 32 make 2 pi, one full turn round the stand.
                float a = i * MathF.PI / 32f;
                var p = camera.WorldToScreenPoint(GarageStand.Origin + new Vector3(1.8f * MathF.Cos(a), 0.05f, 1.8f * MathF.Sin(a)));
                // A point behind the camera has no true place on the screen and would spoil the
                // outline.
                if (p.Z <= 0f) continue;
                min = Vector2.Min(min, new Vector2(p.X, p.Y) / scale);
                max = Vector2.Max(max, new Vector2(p.X, p.Y) / scale);
            }
            // The box round the outline is larger than the ring itself, so a number that clears
            // the box clears the ring too.
            var ring = Rect.FromMinMax(min, max);
            var number = ScreenLayout.RectAt(Panel + "BikeNumber");
            Assert.Equal($"{bike + 1} / {s.Shop.carList.Length}", s.Shop.bikeNumberText!.Value);
            if (ScreenLayout.Overlap(number, ring)) faults.Add($"{width}x{height} bike {bike + 1}: the bike number {number} lies over the stand's ring {ring}.");
            // Moves on to the next bike, whose number the next pass expects.
            s.Tap(KeyCode.RightArrow);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Where the focus is, and what the hint then says Enter does.</summary>
    public static TheoryData<string, bool, string> FocusAndHint() => new()
    {
        { "DriveNowButton", false, "Enter: drive" },
        { "BackButton", false, "Enter: back" },
        { "FreeCoinsButton", false, "Enter: free coins" },
        { "UnlockButton", true, "Enter: buy" },
        { "WatchAdUnlockButton", true, "Enter: unlock with an ad" },
        { "RiderInfo/SelectRiderButton", true, "Enter: select rider" },
    };

    [Theory]
    [MemberData(nameof(FocusAndHint))]
    public void The_key_hint_says_what_enter_does_with_the_focus_where_it_is(string control, bool lockedBike, string enter)
    {
        using var s = new GarageSession();
        // The buy, ad and select-rider rows need the locked bike on show before their control is
        // looked up.
        if (lockedBike) s.Tap(KeyCode.RightArrow);
        var target = GameSession.FindShown(Panel + control)!.GetComponent<Selectable>()!;
        EventSystem.For(s.H.Engine).SetFocus(target);
        s.H.Frames(2);
        string hint = s.Shop.keysHintText!.Value;
        Assert.Contains(enter, hint, StringComparison.Ordinal);
        // Splitting at n occurrences gives n + 1 pieces, so this demands exactly one Enter entry
        // in the hint.
        Assert.Equal(1, hint.Split("Enter:").Length - 1);
    }

    [Fact]
    public void On_the_price_enter_buys_the_bike_as_the_hint_says()
    {
        using var s = new GarageSession();
        s.Tap(KeyCode.RightArrow);
        // Exactly the price is in the purse, so a purchase must leave 0 coins.
        GlobalPrefs.TotalCoins = s.Shop.shopData.shopItems[1].unlockCost;
        EventSystem.For(s.H.Engine).SetFocus(s.Shop.unlockBtn);
        s.H.Frames(2);
        Assert.Contains("Enter: buy", s.Shop.keysHintText!.Value, StringComparison.Ordinal);
        s.Tap(KeyCode.Enter);
        Assert.True(s.Shop.shopData.shopItems[1].isUnlocked);
        Assert.Equal(0, GlobalPrefs.TotalCoins);
        s.H.Frames(2);
        // The bike is now owned, and the hint has to follow from buying to driving without any
        // move by the player.
        Assert.Contains("Enter: drive", s.Shop.keysHintText.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The ways out of the panel: the ad's payment, the same payment arriving after the ad has
    /// closed, the panel's own button, and the Escape key.
    /// </summary>
    public enum Leave { FreeCoinsPaid, FreeCoinsPaidAsTheAdCloses, CloseButton, Escape }

    [Theory]
    [InlineData(Leave.FreeCoinsPaid)]
    [InlineData(Leave.FreeCoinsPaidAsTheAdCloses)]
    [InlineData(Leave.CloseButton)]
    [InlineData(Leave.Escape)]
    public void When_not_enough_coins_closes_the_focus_is_back_on_the_price(Leave how)
    {
        // The garage as the main menu hosts it, in a 1024x768 window (the session disposes it).
        var h = ScreenLayout.Window(1024, 768);
        Scenes.BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(Scenes.MainMenuScene.BuildIndex);
        h.Frames(3);
        // The daily reward panel may be up over the menu; it is put away before the garage button
        // is clicked.
        GameObject.Find("DailyRewardPanel")?.SetActive(false);
        h.Frames(2);
        GameSession.Click(h, "MainMenuCanvas/MainColumn/GarageButton");
        h.Frames(2);
        using var s = new GarageSession(h, hosted: true);
        // Ten coins are too few for the second bike, so Enter on its price opens the panel instead
        // of buying.
        GlobalPrefs.TotalCoins = 10;
        s.Tap(KeyCode.RightArrow);
        // From the keyboard: Enter on the price opens the panel, whose buttons then take the focus.
        var events = EventSystem.For(s.H.Engine);
        events.SetFocus(s.Shop.unlockBtn);
        s.Tap(KeyCode.Enter);
        Assert.True(GarageSession.Shown("NotEnoughPanel"));
        s.H.Frames(2);
        // Proves that the focus really left the price. Without this the final check could pass
        // although nothing had been restored.
        Assert.NotSame(s.Shop.unlockBtn, events.FocusedSelectable);
        switch (how)
        {
            case Leave.FreeCoinsPaid:
                WatchTheFreeCoinsAd(s);
                break;
            case Leave.FreeCoinsPaidAsTheAdCloses:
                // An interstitial shown in place of the rewarded ad pays as it closes, the panel still up.
                WaitForTheRewardedAd(s);
                events.SetFocus(GameSession.FindShown(Panel + "NotEnoughPanel/Panel/FreeCoins")!.GetComponent<Selectable>());
                s.Tap(KeyCode.Enter);
                Assert.True(s.H.RunUntil(() => Platform.Ads.Presentation.AdOverlay.CurrentFullScreen is { CanClose: true }, 12f), "No ad came up.");
                Platform.Ads.Presentation.AdOverlay.CurrentFullScreen!.Close();
                s.H.Frames(2);
                // Closing the ad has not closed the panel here; the payment on the next line does
                // that.
                Assert.True(GarageSession.Shown("NotEnoughPanel"));
                s.Shop.PayFreeCash();
                break;
            case Leave.CloseButton:
                events.SetFocus(GameSession.FindShown(Panel + "NotEnoughPanel/Panel/Close")!.GetComponent<Selectable>());
                s.Tap(KeyCode.Enter);
                break;
            default:
                s.Tap(KeyCode.Escape);
                break;
        }
        s.H.Frames(2);
        Assert.False(GarageSession.Shown("NotEnoughPanel"));
        // Leaving the panel must not close the garage behind it, which matters most for Escape.
        Assert.True(s.Shop.IsOpen);
        Assert.Same(s.Shop.unlockBtn, EventSystem.For(s.H.Engine).FocusedSelectable);
        Assert.Contains("Enter: buy", s.Shop.keysHintText!.Value, StringComparison.Ordinal);
    }

    // The free coins as a player gets them: the button, the rewarded ad watched to its reward, closed.
    private static void WaitForTheRewardedAd(GarageSession s)
    {
        // The remote settings that start the networks arrive on a worker thread: wait for the ad they load.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Real time sets the limit, because the worker thread does not follow the harness's clock.
        // Each pass runs a frame so the game can take in what has arrived, then sleeps briefly to
        // let the worker run; the assertion ends the wait after 20 seconds.
        while (!(Kickstand.Game.Ads.AdsManager.instance.IsAlive() && Kickstand.Game.Ads.AdsManager.instance.IsMaxRewardedAdReady()))
        {
            Assert.True(DateTime.UtcNow < until, "No rewarded ad was loaded.");
            s.H.Frame();
            Thread.Sleep(1);
        }
    }

    private static void WatchTheFreeCoinsAd(GarageSession s)
    {
        WaitForTheRewardedAd(s);
        int before = GlobalPrefs.TotalCoins;
        EventSystem.For(s.H.Engine).SetFocus(GameSession.FindShown(Panel + "NotEnoughPanel/Panel/FreeCoins")!.GetComponent<Selectable>());
        s.Tap(KeyCode.Enter);
        // The ad is closed only once its reward is earned, since the test needs the payment that
        // follows.
        Assert.True(s.H.RunUntil(() => Platform.Ads.Presentation.AdOverlay.CurrentFullScreen is Platform.Ads.Presentation.RewardedAdCard { RewardEarned: true }, 12f),
            "The rewarded ad paid no reward.");
        Platform.Ads.Presentation.AdOverlay.CurrentFullScreen!.Close();
        // The coins may arrive some frames after the ad closes, so up to 3 seconds are allowed for
        // the exact gain of 1000.
        Assert.True(s.H.RunUntil(() => GlobalPrefs.TotalCoins == before + 1000, 3f));
    }
}
