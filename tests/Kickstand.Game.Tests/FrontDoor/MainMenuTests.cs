/*
 * Drives the main menu of the real build by calling its button methods directly. Menu opens the
 * scene and returns the component; the tests then read the results from the preferences, the
 * active scene, the list of opened addresses and the engine's quit flag.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Flow;
using Kickstand.Game.Menus;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.FrontDoor;

public sealed class MainMenuTests
{
    private static MainMenu Menu(EngineHarness h)
    {
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(MainMenuScene.BuildIndex);
        h.Frame();
        return GameObject.FindObjectOfType<MainMenu>()!;
    }

    [Fact]
    public void A_mode_then_a_scene_are_stored_and_the_loading_screen_goes_on_to_that_scene()
    {
        using var h = new EngineHarness();
        var menu = Menu(h);
        // Time starts stopped, so the later check for a scale of 1 proves that choosing a scene
        // sets it going again.
        Time.TimeScale = 0f;
        menu.ModeSelect("Stunt");
        menu.SceneSelect(GamePlayScene.SceneName);
        h.Frame();
        Assert.Equal("Stunt", Prefs.GetString(PrefKeys.GameMode, ""));
        Assert.Equal(GamePlayScene.SceneName, Prefs.GetString(PrefKeys.Scene, ""));
        Assert.Equal(LoadingScreenScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(h.RunUntil(() => h.Engine.SceneManager.ActiveScene.Name == GamePlayScene.SceneName, 4.5f));
    }

    [Fact]
    public void The_links_open_only_as_store_and_web_pages_and_exit_quits()
    {
        using var h = new EngineHarness();
        var menu = Menu(h);
        menu.Rate();
        menu.More();
        Assert.Equal(["market://details?id=" + Application.Identifier, StoreLinks.MoreGames], Application.OpenedUrls);
        Assert.All(Application.OpenedUrls, u => Assert.True(Application.IsAllowedUrl(u)));
        // Checked before Exit as well, so the quit request can come from nothing but that call.
        Assert.False(h.Engine.QuitRequested);
        menu.Exit();
        Assert.True(h.Engine.QuitRequested);
    }
}
