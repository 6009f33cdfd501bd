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
    public void Coins_from_two_levels_unlock_the_second_bike_which_then_rides_with_the_chosen_rider_and_stays_unlocked()
    {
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
            Assert.True(earned >= 1060, $"two levels paid {earned}");

            s.H.Engine.SceneManager.LoadScene(GarageScene.SceneName);
            s.H.Frames(3);
            var shop = ShopUI.ins!;
            Assert.Equal([0], Enumerable.Range(0, shop.carList.Length).Where(i => shop.carList[i].item!.ActiveSelf));
            GarageSession.Click(s.H, Panel + "NextBike");
            GarageSession.Click(s.H, Panel + "UnlockButton");
            Assert.Equal(earned - 1000, GlobalPrefs.TotalCoins);
            // A rider earned through an ad, then chosen.
            GarageSession.Click(s.H, Panel + "RiderInfo/NextRider");
            GarageSession.Click(s.H, Panel + "RiderInfo/NextRider");
            shop.riderUnlock!.OnRewarded();
            GarageSession.Click(s.H, Panel + "RiderInfo/SelectRiderButton");
            GarageSession.Click(s.H, Panel + "DriveNowButton");
            s.H.Frames(3);

            Assert.Equal(GamePlayScene.SceneName, s.H.Engine.SceneManager.ActiveScene.Name);
            Assert.Equal(1, GameHandler.playerId);
            Assert.Same(s.G.player[1].player, s.Bike);
            Assert.Equal(["Rider_Moss"], s.Crash.characterAnimator.Where(a => a!.GameObject.ActiveSelf).Select(a => a!.GameObject.Name));

            s = new GameSession("Stunt", 1, s.H.Relaunch());
            Assert.Equal(earned - 1000, GlobalPrefs.TotalCoins);
            Assert.Equal(1, GameHandler.playerId);
            s.H.Engine.SceneManager.LoadScene(GarageScene.SceneName);
            s.H.Frames(3);
            Assert.True(ShopUI.ins!.shopData.shopItems[1].isUnlocked);
            Assert.Equal(1, ShopUI.ins.currentIndex);
        }
        finally
        {
            s.Dispose();
        }
    }
}
