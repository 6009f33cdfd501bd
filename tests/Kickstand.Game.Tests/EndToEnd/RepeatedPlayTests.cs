using Kickstand.Engine.Audio;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>The gameplay scene played over and over, with the bikes and riders of the garage.</summary>
public class RepeatedPlayTests
{
    // The ads' overlay fills whenever a network delivers an ad, whatever the round: it is not the scene's.
    private static bool OnAdOverlay(Transform t) => t.GameObject.GetComponentInParent<Canvas>() is { AffectsSelection: false };

    private static (int Objects, int Bodies, int Sources, int Cameras, int LiveCameras, int Handlers) Census() => (
        GameObject.FindObjectsOfType<Transform>(true).Count(t => !OnAdOverlay(t)),
        GameObject.FindObjectsOfType<Rigidbody>(true).Count,
        GameObject.FindObjectsOfType<AudioSource>(true).Count,
        GameObject.FindObjectsOfType<Camera>(true).Count,
        GameObject.FindObjectsOfType<Camera>().Count,
        GameObject.FindObjectsOfType<GameHandler>(true).Count);

    [Fact]
    public void Crash_after_crash_with_try_again_in_between_leaves_the_scene_as_it_was_and_pays_each_fail_once()
    {
        using var s = new GameSession("Wheelie", 0);
        (int, int, int, int, int, int)? reloaded = null;
        int coins = 0;
        for (int round = 0; round < 4; round++)
        {
            s.Hold(KeyCode.W);
            Assert.True(s.H.RunUntil(() => !GameHandler.isPlayingGame, 30f), $"Round {round}: the level did not end.");
            s.Input.ReleaseAll();
            Assert.True(s.Crash.isRagdollActivated);
            s.H.RunFor(2.5f);
            Assert.True(GameSession.Shown("FailPanel"));
            Assert.InRange(GlobalPrefs.TotalCoins - coins, 530, 600);
            coins = GlobalPrefs.TotalCoins;
            Assert.Equal((0, round + 1), (s.Successes, s.Failures));

            s.Click("FailPanel/Panel/Restart");
            s.AfterReload();
            // Ragdolls, cameras and controllers of the last round go with it; the sound and ad
            // managers made by the first round are kept, once.
            var census = Census();
            Assert.Equal(1, census.LiveCameras);
            Assert.Equal(1, census.Handlers);
            reloaded ??= census;
            Assert.Equal(reloaded, census);
        }
    }

    public static TheoryData<int, int, bool, int, string> Choices() => new()
    {
        // chosen bike, chosen rider, unlocked in the garage, bike ridden, rider thrown off
        { 0, 0, false, 0, "Blaze" },
        { 1, 2, true, 1, "Moss" },
        { 2, 1, true, 2, "Volt" },
        { 2, 1, false, 0, "Blaze" },
        { 7, 9, true, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_chosen_bike_and_rider_are_the_ones_that_ride_and_fall(int bike, int rider, bool unlocked, int ridden, string thrown)
    {
        using var h = new EngineHarness();
        if (unlocked)
        {
            var table = GarageTable.Create();
            foreach (var item in table.shopItems) item.isUnlocked = true;
            File.WriteAllText(Path.Combine(h.DataFolder, ShopFile.FileName), ShopFile.Write(table));
            Prefs.SetInt(PrefKeys.ShopFirstTime, 1);
            Prefs.SetString(RiderUnlocks.Key, "1,2");
        }
        GlobalPrefs.SelectedCar = bike;
        GlobalPrefs.SelectedCharacter = rider;
        using var s = new GameSession("Wheelie", 0, h);
        Assert.Equal(ridden, GameHandler.playerId);
        Assert.Same(s.G.player[ridden].player, s.Bike);
        Assert.Equal(1, s.G.player.Count(p => p.player!.ActiveSelf));

        var shown = s.Crash.characterAnimator.Where(a => a!.GameObject.ActiveSelf).ToList();
        Assert.Single(shown);
        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => s.Crash.isRagdollActivated, 30f));
        var ragdoll = s.Crash.characterRagdollInstance!;
        Assert.True(ragdoll.IsAlive());
        // The rider who falls is the one who sat on the bike.
        string sat = shown[0]!.GameObject.Name.Split('_').Last();
        Assert.EndsWith(sat, ragdoll.Name);
        if (thrown.Length > 0) Assert.EndsWith(thrown, ragdoll.Name);
        s.Input.ReleaseAll();
        s.H.RunFor(2.5f);
        Assert.True(GameSession.Shown("FailPanel"));
    }
}
