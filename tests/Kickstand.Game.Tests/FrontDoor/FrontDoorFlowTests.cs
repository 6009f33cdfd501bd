/*
 * Walks the whole front door as a player would, by clicks and key taps, and then launches the game
 * again on the same data. Boot prepares either launch, and the waits run simulated time until the
 * expected scene appears or a limit is reached. The steps build on each other: the coins and the
 * unlocked level checked after the relaunch come from the claim and the ride before it.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Progress;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.EndToEnd;

namespace Kickstand.Game.Tests.FrontDoor;

/// <summary>A new player from the first scene to a passed level and back, then a second launch.</summary>
public sealed class FrontDoorFlowTests
{
    private static string Scene(EngineHarness h) => h.Engine.SceneManager.ActiveScene.Name;

    private static void Boot(EngineHarness h)
    {
        // Scenes are registered and preferences written before the first scene loads, since that
        // scene may read them as it starts. Boot also runs on the relaunch, so the later checks on
        // coins and level show that WritePrefs leaves progress alone.
        BuildList.RegisterAll(h.Engine);
        Deployment.WritePrefs(h.Engine.Prefs);
        h.Engine.SceneManager.LoadImmediately(0);
        // The app-open ad of the start-up screen is closed as soon as it can be.
        AdDismisser.Attach();
        h.Frame();
    }

    [Fact]
    public void Consent_menu_daily_reward_level_select_a_passed_level_and_home_then_a_relaunch_keeps_it_all()
    {
        using var s = new GameSession(new EngineHarness());
        var first = s.H;
        Boot(first);
        Assert.True(GameSession.Shown("ConsentPanel"));
        s.Click("ConsentCanvas/ConsentPanel/Panel/AcceptButton");
        // 13 s of loading bar, which stands still for the 2 s the app-open ad is up.
        Assert.True(first.RunUntil(() => Scene(first) == "MainMenu", 17f));
        first.Frames(2);

        // The day's reward greets the new player.
        Assert.True(GameSession.Shown("DailyRewardPanel"));
        s.Click("MainMenuCanvas/DailyRewardPanel/Panel/ClaimButton");
        Assert.Equal(500, GlobalPrefs.TotalCoins);
        s.Tap(KeyCode.Escape);
        Assert.False(GameSession.Shown("DailyRewardPanel"));

        s.Click("MainMenuCanvas/MainColumn/LevelSelectButton");
        Assert.Equal(LevelSelectionScene.SceneName, Scene(first));
        Assert.Equal(Deployment.StuntLevels, GameObject.FindObjectsOfType<Progress.Levels>().Count);
        s.Tap(KeyCode.Enter);
        Assert.Equal(GameLoadingScene.SceneName, Scene(first));
        Assert.True(first.RunUntil(() => Scene(first) == GamePlayScene.SceneName, 11f));
        s.AfterReload();
        Assert.Equal(1, GameHandler.levelNo);

        // A real ride has to finish the level within 120 s, and the success event follows after a
        // delay, hence the separate wait below.
        Assert.True(s.RideToTheEnd(120f));
        Assert.True(first.RunUntil(() => s.Successes == 1, 5f));
        s.Click("SuccessPanel/Panel/Home");
        first.Frames(3);
        Assert.Equal("MainMenu", Scene(first));

        s.Click("MainMenuCanvas/MainColumn/LevelSelectButton");
        var m = LevelManger.ins!;
        // Passing level 1 moves the selection on to level 2 and earns at least one star, held at
        // index 0.
        Assert.Equal(2, m.currentLevel);
        Assert.True(m.Stars[0] >= 1);
        int coins = GlobalPrefs.TotalCoins;
        // More than the 500 from the daily claim, so the level itself must have paid too.
        Assert.True(coins > 500);

        var second = s.Relaunch();
        Boot(second);
        Assert.False(GameSession.Shown("ConsentPanel"));
        Assert.True(second.RunUntil(() => Scene(second) == "MainMenu", 17f));
        second.Frames(2);
        // The day's reward was claimed before the relaunch, so the panel must not greet the player
        // a second time.
        Assert.False(GameSession.Shown("DailyRewardPanel"));
        Assert.Equal(coins, GlobalPrefs.TotalCoins);
        // Loaded directly because the route through the menu button was already covered in the
        // first launch.
        second.Engine.SceneManager.LoadScene(LevelSelectionScene.SceneName);
        second.Frames(2);
        Assert.Equal(2, LevelManger.ins!.currentLevel);
    }
}
