/*
 * Plays the way between menu, garage and road as a player would, by clicks on object paths and key
 * taps, and checks the outcome in scenes, coins and stored progress. The first test runs the menu
 * on a bare harness, the second goes through a GameSession that earns coins by riding. Steps build
 * on each other: coins must be earned before the unlock, and the unlock made before the drive.
 * Frames are run after each input because the engine reads it only when it ticks.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.Garage;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>From the road to the garage and back: coins earned in levels buy a bike, which then rides, and stays bought.</summary>
public class GarageFlowTests
{
    private const string Panel = GarageSession.Panel;

    [Fact]
    public void The_main_menu_opens_the_garage_rests_while_it_is_open_and_takes_back_the_keys_after()
    {
        using var h = new Engine.Testing.EngineHarness();
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        h.Frames(3);
        void Tap(KeyCode key)
        {
            h.Engine.Input.SetKey(key, true);
            h.Frame();
            h.Engine.Input.SetKey(key, false);
            h.Frame();
        }
        Tap(KeyCode.Escape); // the daily reward that greets a new player
        var shop = ShopUI.ins!;
        var menuCanvas = GameObject.Find("MainMenuCanvas")!.GetComponent<Engine.UI.Canvas>()!;

        GarageSession.Click(h, "MainMenuCanvas/MainColumn/GarageButton");
        Assert.True(shop.IsOpen);
        Assert.False(menuCanvas.Enabled);
        Tap(KeyCode.Escape);
        Assert.False(shop.IsOpen);
        Assert.True(menuCanvas.Enabled);
        Assert.Equal(MainMenuScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);

        // Enter in the garage drives off on the garage's bike; the menu's own Enter (play through the loading screen) stays out.
        GarageSession.Click(h, "MainMenuCanvas/MainColumn/GarageButton");
        Tap(KeyCode.Enter);
        h.Frames(2);
        Assert.Equal(GamePlayScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
        // The garage leaves this key unset, which tells its direct way into the level from the
        // menu's own play through the loading screen.
        Assert.False(Prefs.HasKey(PrefKeys.Scene));
    }

    [Fact]
    public void Coins_from_two_levels_unlock_the_second_bike_which_then_rides_with_the_chosen_rider_and_stays_unlocked()
    {
        // Not a using declaration, because the relaunch below assigns a new session to the
        // variable; the finally block disposes whichever session is current.
        var s = new GameSession("Stunt", 1);
        try
        {
            Assert.True(s.RideToTheEnd(100f));
            s.H.RunFor(1.5f);
            s.Click("SuccessPanel/Panel/NextLevel");
            s.AfterReload();
            Assert.True(s.RideToTheEnd(100f));
            s.H.RunFor(1.5f);
            int earned = GlobalPrefs.TotalCoins;
            // The smallest reward for a level is 530, so two levels pay at least 2 * 530 = 1060,
            // enough for the bike's price of 1000.
            Assert.True(earned >= 1060, $"two levels paid {earned}");

            // Home to the main menu, past the daily reward that greets a new player, into the garage.
            s.Click("SuccessPanel/Panel/Home");
            s.H.Frames(3);
            Assert.Equal(MainMenuScene.SceneName, s.H.Engine.SceneManager.ActiveScene.Name);
            s.Tap(KeyCode.Escape);
            var shop = ShopUI.ins!;
            Assert.False(shop.IsOpen);
            s.Click("MainMenuCanvas/MainColumn/GarageButton");
            Assert.True(shop.IsOpen);
            Assert.Equal([0], Enumerable.Range(0, shop.carList.Length).Where(i => shop.carList[i].item!.ActiveSelf));
            GarageSession.Click(s.H, Panel + "NextBike");
            GarageSession.Click(s.H, Panel + "UnlockButton");
            Assert.Equal(earned - 1000, GlobalPrefs.TotalCoins);
            // A rider earned through an ad, then chosen.
            GarageSession.Click(s.H, Panel + "RiderInfo/NextRider");
            GarageSession.Click(s.H, Panel + "RiderInfo/NextRider");
            // Calls the reward callback directly, so the unlock does not depend on an ad being
            // played.
            shop.riderUnlock!.OnRewarded();
            GarageSession.Click(s.H, Panel + "RiderInfo/SelectRiderButton");
            GarageSession.Click(s.H, Panel + "DriveNowButton");
            s.H.Frames(3);

            Assert.Equal(GamePlayScene.SceneName, s.H.Engine.SceneManager.ActiveScene.Name);
            Assert.Equal(1, GameHandler.playerId);
            Assert.Same(s.G.player[1].player, s.Bike);
            Assert.Equal(["Rider_Moss"], s.Crash.characterAnimator.Where(a => a!.GameObject.ActiveSelf).Select(a => a!.GameObject.Name));

            // The new session sets only the mode and level again, so the coins and the bike
            // checked next must come from the data folder shared with the previous launch.
            s = new GameSession("Stunt", 1, s.H.Relaunch());
            Assert.Equal(earned - 1000, GlobalPrefs.TotalCoins);
            Assert.Equal(1, GameHandler.playerId);
            s.H.Engine.SceneManager.LoadScene(GarageScene.SceneName);
            s.H.Frames(3);
            // Opening the garage anew shows that the unlock itself was stored, not only the chosen
            // bike's index.
            Assert.True(ShopUI.ins!.shopData.shopItems[1].isUnlocked);
            Assert.Equal(1, ShopUI.ins.currentIndex);
        }
        finally
        {
            s.Dispose();
        }
    }
}
