/*
 * Plays the garage headlessly: GarageSession loads the scene, tests tap keys or click controls by
 * path, and the results are read from the ShopUI objects, the preferences and the garage file. An
 * EngineHarness must exist before Prefs or GlobalPrefs is used, so tests that seed state create
 * the harness first, write the files and preferences, and then hand it to the session. The others
 * start from the built-in table, where bike 0 is unlocked and bikes 1 and 2 are locked. Rewards
 * are paid by calling the reward methods directly, which separates asking for an ad from being
 * paid for it.
 */
using System.Text.Json;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;

namespace Kickstand.Game.Tests.Garage;

/// <summary>The garage screen as a player uses it: browsing, unlocking with coins, rewarded coins and unlocks, leaving.</summary>
public class GarageScreenTests
{
    /// <summary>
    /// Ends in a slash, so a control's name is appended directly. Click needs this full path, while
    /// GarageSession.Shown looks an object up by its bare name.
    /// </summary>
    private const string Panel = GarageSession.Panel;

    /// <summary>The coin total a fresh launch would read from the preferences file now.</summary>
    private static int? CoinsOnDisk(GarageSession s)
    {
        // Parses the file itself instead of asking GlobalPrefs, so a total changed only in memory
        // shows up as the older number. An entry is an object with its value under "int"; a
        // missing coin entry gives null, and a missing file throws.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(s.H.DataFolder, PreferenceStore.FileName)));
        return doc.RootElement.TryGetProperty(GlobalPrefs.Currency, out var e) ? e.GetProperty("int").GetInt32() : null;
    }

    [Fact]
    public void The_garage_opens_on_the_chosen_bike_with_the_chosen_rider_seated()
    {
        // The harness comes before the session because the file and the preferences have to be in
        // place when the scene loads. Bike 2 is unlocked in the file first; as a locked choice it
        // would show the unlock buttons instead of drive now.
        using var h = new EngineHarness();
        var table = GarageTable.Create();
        table.shopItems[2].isUnlocked = true;
        File.WriteAllText(Path.Combine(h.DataFolder, ShopFile.FileName), ShopFile.Write(table));
        Prefs.SetInt(PrefKeys.ShopFirstTime, 1);
        Prefs.SetString(RiderUnlocks.Key, "1");
        GlobalPrefs.SelectedCar = 2;
        GlobalPrefs.SelectedCharacter = 1;
        using var s = new GarageSession(h);

        Assert.True(s.Shop.IsOpen);
        Assert.Equal([2], s.ShownBikes);
        Assert.Equal([1], s.ShownRiders(2));
        Assert.True(GarageSession.Shown("DriveNowButton"));
        Assert.False(GarageSession.Shown("UnlockButton"));
        Assert.False(GarageSession.Shown("WatchAdUnlockButton"));
        Assert.Equal("ENDURO", s.Shop.bikeNameText!.Value);
        Assert.Equal("VOLT", s.Shop.riderNameText!.Value);
        // The stat bars are read after 1.1 seconds of running and compared to three decimals, so
        // the check does not depend on what they show in the first frames.
        s.H.RunFor(1.1f);
        Assert.Equal(table.shopItems[2].speed, s.Shop.imgSpeed!.FillAmount, 3);
        Assert.Equal(table.shopItems[2].handling, s.Shop.imgHandling!.FillAmount, 3);
    }

    [Fact]
    public void Opening_the_garage_clicks_once()
    {
        using var s = new GarageSession(frames: 0);
        s.H.Frames(3);
        Assert.True(s.Shop.IsOpen);
        // Counts only items of kind Sound. Single fails on none as well as on two, so both a
        // silent opening and a doubled click are caught.
        var effects = AudioSystem.For(s.H.Engine).Package.Items.Where(i => i.Kind == SoundKind.Sound).ToList();
        Assert.Single(effects);
    }

    /// <summary>
    /// Browsing starts at bike 0 of three. Right three times goes 1, 2, 0; left once wraps to 2;
    /// left four times goes 2, 1, 0, 2.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, 1, 1)]
    [InlineData(KeyCode.RightArrow, 3, 0)]
    [InlineData(KeyCode.LeftArrow, 1, 2)]
    [InlineData(KeyCode.LeftArrow, 4, 2)]
    public void The_arrows_browse_the_bikes_and_wrap_round_at_both_ends(KeyCode key, int presses, int shown)
    {
        using var s = new GarageSession();
        for (int i = 0; i < presses; i++) s.Tap(key);
        Assert.Equal(shown, s.Shop.currentIndex);
        Assert.Equal([shown], s.ShownBikes);
        Assert.Equal([0], s.ShownRiders(shown));
        Assert.Equal(s.Shop.shopData.shopItems[shown].bikeName.ToUpperInvariant(), s.Shop.bikeNameText!.Value);
    }

    [Fact]
    public void A_locked_bike_shows_its_price_instead_of_drive_now_and_is_not_left_as_the_choice()
    {
        using var s = new GarageSession();
        s.Click(Panel + "NextBike");

        Assert.Equal("$ 1000", s.Shop.unlockBtnText!.Value);
        Assert.Same(s.Shop.LockImage!.Sprite, s.Shop.unlockBtnImage!.Sprite);
        Assert.False(GarageSession.Shown("DriveNowButton"));
        Assert.True(GarageSession.Shown("UnlockButton"));
        Assert.True(GarageSession.Shown("WatchAdUnlockButton"));
        // Browsing stores the bike as chosen, as the bike button does; leaving puts back the last bike that rides.
        Assert.Equal(1, GlobalPrefs.SelectedCar);
        s.Tap(KeyCode.Escape);
        Assert.False(s.Shop.IsOpen);
        // Bike 0 is the one bike unlocked in the built-in table, so it is the choice that comes
        // back.
        Assert.Equal(0, GlobalPrefs.SelectedCar);
    }

    /// <summary>
    /// Bike 1 costs 1000: the cases are the exact price, leaving 0, a surplus, leaving 250, and one
    /// coin short, which must change nothing.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(1250, true)]
    [InlineData(999, false)]
    public void Unlocking_takes_the_price_when_the_coins_reach_it_and_otherwise_only_says_so(int coins, bool unlocks)
    {
        using var s = new GarageSession();
        GlobalPrefs.TotalCoins = coins;
        s.Tap(KeyCode.RightArrow);
        // Taken after browsing and just before the click, so a difference in the refused case
        // could come only from the unlock button.
        string before = s.FileText;

        s.Click(Panel + "UnlockButton");

        Assert.Equal(unlocks, s.Shop.shopData.shopItems[1].isUnlocked);
        Assert.Equal(unlocks, s.OnDisk[1].isUnlocked);
        Assert.Equal(unlocks ? coins - 1000 : coins, GlobalPrefs.TotalCoins);
        Assert.Equal(unlocks, GarageSession.Shown("DriveNowButton"));
        // Constrains the ad button only when the purchase went through: an unlocked bike must no
        // longer offer an ad.
        Assert.False(GarageSession.Shown("WatchAdUnlockButton") && unlocks);
        Assert.Equal(!unlocks, GarageSession.Shown("NotEnoughPanel"));
        if (unlocks)
        {
            // The lowered coins are on disk with the unlock, not only in memory.
            Assert.Equal(coins - 1000, CoinsOnDisk(s));
            Assert.Equal(1, GlobalPrefs.SelectedCar);
            Assert.Equal(ShopUI.SelectedCaption, s.Shop.unlockBtnText!.Value);
            s.H.RunFor(1.1f);
            Assert.All(s.Shop.totalCoinsText, t => Assert.Equal((coins - 1000).ToString(), t.Value));
        }
        else
        {
            Assert.Equal(before, s.FileText);
            // The message gives the shortfall, 1000 - 999 = 1, not the price.
            Assert.Contains("1 more coins", s.Shop.notEnoughText!.Value);
            s.Click(Panel + "NotEnoughPanel/Panel/Close");
            Assert.False(GarageSession.Shown("NotEnoughPanel"));
        }
    }

    [Fact]
    public void An_unlock_that_cannot_be_saved_gives_the_coins_back()
    {
        using var s = new GarageSession();
        GlobalPrefs.TotalCoins = 1500;
        s.Tap(KeyCode.RightArrow);
        string before = s.FileText;
        var screen = s.Saver.shopUI;
        // With no screen to take the table from, the save logs an error instead of writing. The
        // button's method is called directly, since Click would run frames while the field is
        // null, and the screen is put back before anything else uses it.
        s.Saver.shopUI = null; // the save fails
        s.Shop.UnlockSelectButton();
        s.Saver.shopUI = screen;

        Assert.True(s.LoggedStart("Error Saving Data:"));
        Assert.Equal(1500, GlobalPrefs.TotalCoins);
        Assert.False(s.Shop.shopData.shopItems[1].isUnlocked);
        Assert.Equal(before, s.FileText);
        // The journal entry has to go with the refund. If it stayed, the next start would finish
        // the purchase and the player would have both the bike and the 1500 coins.
        Assert.False(Prefs.HasKey(GarageLedger.PendingUnlockKey));
        Assert.True(GarageSession.Shown("UnlockButton"));
    }

    [Fact]
    public void A_kill_after_the_coins_were_taken_but_before_the_unlock_was_saved_finishes_the_unlock_on_the_next_start()
    {
        using var s = new GarageSession();
        // What a purchase has on disk at the moment of the kill: coins lowered, purchase journalled, file untouched.
        GlobalPrefs.TotalCoins = 200;
        // The journal holds the index of the bike being bought. The 200 coins are what is left
        // after paying, so finishing the purchase must unlock bike 2 without charging again.
        Prefs.SetInt(GarageLedger.PendingUnlockKey, 2);
        s.Relaunch();

        Assert.True(s.Shop.shopData.shopItems[2].isUnlocked);
        Assert.True(s.OnDisk[2].isUnlocked);
        Assert.Equal(200, GlobalPrefs.TotalCoins);
        Assert.False(Prefs.HasKey(GarageLedger.PendingUnlockKey));
        // Finished once: the next start has nothing more to do.
        s.Relaunch();
        Assert.True(s.Shop.shopData.shopItems[2].isUnlocked);
        Assert.Equal(200, GlobalPrefs.TotalCoins);
    }

    [Fact]
    public void Free_coins_and_the_watch_video_unlock_pay_only_when_the_reward_arrives()
    {
        using var s = new GarageSession();
        GlobalPrefs.TotalCoins = 10;
        s.Tap(KeyCode.RightArrow);
        s.Click(Panel + "UnlockButton");
        Assert.True(GarageSession.Shown("NotEnoughPanel"));

        // Both clicks only ask for a video. The coins must stay at 10 and the bike locked until a
        // reward method is called.
        s.Click(Panel + "NotEnoughPanel/Panel/FreeCoins");
        s.Click(Panel + "WatchAdUnlockButton");
        Assert.Equal(10, GlobalPrefs.TotalCoins);
        Assert.False(s.Shop.shopData.shopItems[1].isUnlocked);

        // The ad manager delivers the rewards.
        s.Shop.PayFreeCash();
        // The reward adds 1000 to the 10 coins and also closes the panel that asked for more.
        Assert.Equal(1010, GlobalPrefs.TotalCoins);
        Assert.False(GarageSession.Shown("NotEnoughPanel"));
        s.Shop.RewardedUnlock(1);
        Assert.True(s.OnDisk[1].isUnlocked);
        Assert.Equal(1, GlobalPrefs.SelectedCar);
        // Still 1010, although bike 1 costs 1000: an unlock earned by video takes no coins.
        Assert.Equal(1010, GlobalPrefs.TotalCoins);
        Assert.True(GarageSession.Shown("DriveNowButton"));
        Assert.False(GarageSession.Shown("WatchAdUnlockButton"));
    }

    [Fact]
    public void Riders_browse_with_a_select_button_for_unlocked_ones_and_a_watch_ad_button_for_the_rest()
    {
        using var s = new GarageSession();
        Assert.True(GarageSession.Shown("SelectRiderButton"));
        Assert.False(GarageSession.Shown("UnlockRiderButton"));

        s.Tap(KeyCode.DownArrow);
        Assert.Equal(1, s.Riders.currentCharacterIndex);
        Assert.Equal([1], s.ShownRiders(0));
        Assert.False(GarageSession.Shown("SelectRiderButton"));
        Assert.True(GarageSession.Shown("UnlockRiderButton"));
        // The click asks for the ad; the rider stays locked until OnRewarded runs.
        s.Click(Panel + "RiderInfo/UnlockRiderButton");
        Assert.True(GarageSession.Shown("UnlockRiderButton"));

        s.Riders.OnRewarded();
        Assert.True(GarageSession.Shown("SelectRiderButton"));
        // Earning a rider does not choose him. The choice stays at 0 until the select button is
        // clicked.
        Assert.Equal(0, GlobalPrefs.SelectedCharacter);
        s.Click(Panel + "RiderInfo/SelectRiderButton");
        Assert.Equal(1, GlobalPrefs.SelectedCharacter);
        Assert.Equal("RIDING", s.Shop.riderSelectText!.Value);

        // Up from rider 0 wraps to the last rider, who is still locked.
        s.Tap(KeyCode.UpArrow);
        s.Tap(KeyCode.UpArrow);
        Assert.Equal(2, s.Riders.currentCharacterIndex);
        Assert.True(GarageSession.Shown("UnlockRiderButton"));
        // A rider only browsed is not kept: the next bike seats the chosen one, and the panel says so.
        s.Tap(KeyCode.RightArrow);
        Assert.Equal([1], s.ShownRiders(1));
        Assert.Equal("VOLT", s.Shop.riderNameText!.Value);
        Assert.True(GarageSession.Shown("SelectRiderButton"));

        // An earned rider stays earned, and a browsed bike seats the chosen one.
        s.Relaunch();
        s.Tap(KeyCode.LeftArrow);
        // The bike's index is read from the shop instead of being written here, so the check holds
        // whichever bike the relaunch opened on.
        Assert.Equal([1], s.ShownRiders(s.Shop.currentIndex));
        Assert.True(s.Riders.isCharacterUnlocked(1));
        Assert.False(s.Riders.isCharacterUnlocked(2));
    }

    [Fact]
    public void A_host_scene_rests_its_camera_and_screens_while_the_garage_is_open_and_gets_them_back_after()
    {
        using var h = new EngineHarness();
        Camera? menuCamera = null;
        Canvas? menuCanvas = null;
        ShopUI? shop = null;
        int closed = 0;
        // The button's lambda captures the variable shop, which is assigned a line later. That
        // works because the lambda runs on the click, after the whole scene has been built.
        h.Engine.SceneManager.Register("Menu", _ =>
        {
            menuCamera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            menuCanvas = UiBuilder.Canvas("MenuCanvas");
            UiBuilder.Button(menuCanvas, "GarageButton", "GARAGE", () => shop!.Open());
            shop = GaragePanel.Build(() => closed++);
        });
        // Index 0 is the Menu scene, the first one registered on this harness.
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frames(2);
        // The closed garage already has its instance set, yet it must leave the menu's camera as
        // the main one.
        Assert.NotNull(ShopUI.ins);
        Assert.False(shop!.IsOpen);
        Assert.Same(menuCamera, Camera.Main);

        GarageSession.Click(h, "MenuCanvas/GarageButton");
        Assert.True(shop.IsOpen);
        Assert.Same(shop.standCamera, Camera.Main);
        Assert.False(menuCanvas!.Enabled);

        GarageSession.Click(h, Panel + "BackButton");
        Assert.False(shop.IsOpen);
        // The callback given to Build has to run once per closing; a second call would make this
        // 2.
        Assert.Equal(1, closed);
        Assert.Same(menuCamera, Camera.Main);
        Assert.True(menuCanvas.Enabled);
        Assert.False(shop.stand!.ActiveSelf);
    }

    [Fact]
    public void The_rider_display_shows_the_chosen_model_only()
    {
        using var h = new EngineHarness();
        GlobalPrefs.SelectedCharacter = 2;
        var models = Enumerable.Range(0, 3).Select(i => new GameObject(h.Engine, $"Model{i}")).ToArray();
        new GameObject(h.Engine, "Riders").AddComponent<CharacterCustomize>(c => c.CharacterList = models);
        h.Frame();
        // Comparing the whole list also proves that models 0 and 1 are switched off, not just that
        // model 2 is on.
        Assert.Equal([false, false, true], models.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void The_ad_unlock_with_no_ad_to_show_leaves_the_bike_locked_and_drive_now_refuses_it()
    {
        // Has no using of its own because the session disposes the harness it holds. The ad
        // settings are written before the session loads the scene.
        var h = new EngineHarness();
        // No network fills: a rewarded ad, or an interstitial in its place, never shows.
        File.WriteAllText(Path.Combine(h.DataFolder, "standins.json"),
            """{"ads": {"formats": {"rewarded": {"fillRate": 0}, "interstitial": {"fillRate": 0}, "rewardedInterstitial": {"fillRate": 0}}}}""");
        using var s = new GarageSession(h);
        s.Shop.Open();
        s.H.Frames(2);
        s.Shop.ChangeBike(1);
        Assert.True(GarageSession.Shown("WatchAdUnlockButton"));

        // Tries both ways in, the button and the method it stands for, and gives each 8 seconds in
        // which a wrongly granted reward could arrive.
        s.Click(GarageSession.Panel + "WatchAdUnlockButton");
        s.H.RunFor(8f);
        s.Shop.WatchvideoUnlockCar();
        s.H.RunFor(8f);

        Assert.False(s.Shop.shopData.shopItems[1].isUnlocked);
        Assert.False(s.OnDisk[1].isUnlocked);
        Assert.False(GarageSession.Shown("DriveNowButton"));
        // Drive now on the locked bike (its key, say) stays in the garage.
        s.Shop.PlayNextScene();
        s.H.Frames(3);
        Assert.Equal(Kickstand.Game.Scenes.GarageScene.SceneName, s.H.Engine.SceneManager.ActiveScene.Name);
        Assert.True(s.LoggedStart("ShopUI: bike 1 is locked; it cannot be ridden."));
    }
}
