/*
 * Checks which control holds the keyboard focus and what the keys then do, on the pause and failed
 * panels, the main menu and the panels it opens. Focus is read by object name from the engine's
 * event system, and a screen is known by the active scene's name. The riding tests use a full
 * GameSession; the menu tests load the menu on a bare harness and wrap it in a session only to
 * borrow its key taps.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Menus;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>The riding screen's panels and the main menu played with the keyboard alone.</summary>
public class KeyboardPanelTests
{
    private static string Scene(EngineHarness h) => h.Engine.SceneManager.ActiveScene.Name;

    /// <summary>
    /// Gives null when nothing is focused, so a comparison with a name fails plainly instead of
    /// throwing.
    /// </summary>
    private static string? Focus(EngineHarness h) => EventSystem.For(h.Engine).FocusedSelectable?.GameObject.Name;

    [Fact]
    public void While_riding_nothing_takes_focus_and_the_pause_panel_reaches_restart_and_home_by_keys()
    {
        using var s = new GameSession("Stunt", 1);
        // Space is held over several frames while riding to show that a key press does not hand
        // focus to a control on the riding screen.
        s.Hold(KeyCode.Space);
        s.H.Frames(3);
        s.Release(KeyCode.Space);
        Assert.Null(EventSystem.For(s.H.Engine).FocusedSelectable);
        Assert.Empty(EventSystem.For(s.H.Engine).NavigationTargets);
        Assert.False(GameSession.Shown("PausePanel"));

        s.Tap(KeyCode.Escape);
        Assert.True(GameSession.Shown("PausePanel"));
        Assert.Equal("Resume", Focus(s.H));
        s.Tap(KeyCode.DownArrow);
        Assert.Equal("Restart", Focus(s.H));
        s.Tap(KeyCode.DownArrow);
        Assert.Equal("Home", Focus(s.H));
        s.Tap(KeyCode.Enter);
        Assert.True(s.H.RunUntil(() => Scene(s.H) == MainMenuScene.SceneName, 3f));
    }

    [Theory]
    [InlineData(KeyCode.Escape, MainMenuScene.SceneName)]
    [InlineData(KeyCode.Enter, GamePlayScene.SceneName)]
    public void On_the_failed_panel_escape_goes_home_and_enter_tries_again(KeyCode key, string scene)
    {
        // Throttle without steering runs the bike off the first bend, which brings up the failed
        // panel without any scripted ending.
        using var s = new GameSession("Wheelie", 0);
        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => GameSession.Shown("FailPanel"), 40f));
        s.Release(KeyCode.W);
        s.H.Frames(2);
        Assert.Equal("Restart", Focus(s.H));
        // Marks the scene as loaded now. For Enter the scene name is the same before and after, so
        // only the marker's destruction proves that a reload took place.
        var marker = new GameObject("OfThisLoad");
        s.Tap(key);
        s.H.Frames(3);
        Assert.Equal(scene, Scene(s.H));
        Assert.False(marker.IsAlive());
    }

    [Fact]
    public void A_new_player_sees_stunt_marked_and_play_focused_and_a_link_that_cannot_open_says_so()
    {
        using var h = new EngineHarness();
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadScene(MainMenuScene.SceneName);
        h.Frames(3);
        if (GameSession.Shown("DailyRewardPanel")) { new GameSession(h).Tap(KeyCode.Escape); h.Frames(2); }
        Assert.Equal("PlayButton", Focus(h));
        var stunt = GameObject.Find("StuntMode")!.GetComponent<Image>()!;
        var wheelie = GameObject.Find("WheelieMode")!.GetComponent<Image>()!;
        Assert.Equal(UiBuilder.StyleColors(ButtonStyle.Primary).Top, stunt.Color);
        Assert.Equal(UiBuilder.StyleColors(ButtonStyle.Dark).Top, wheelie.Color);
        Assert.Equal("", Prefs.GetString(PrefKeys.GameMode, ""));

        LinkNotice.Open("https://example.org/rate"); // opens (the harness launches nothing)
        h.Frame();
        Assert.False(GameSession.Shown(LinkNotice.CanvasName));
        // A file address is refused where the web address above was accepted, and the refusal must
        // show as a notice.
        LinkNotice.Open("file:///etc/hosts");
        h.Frame();
        Assert.True(GameSession.Shown(LinkNotice.CanvasName));
        Assert.Equal(LinkNotice.Message, GameObject.Find(LinkNotice.CanvasName)!.GetComponentInChildren<Text>()!.Value);
        // Half a second past the notice's own duration leaves room for the frame on which it is
        // taken down.
        h.RunFor(LinkNotice.Seconds + 0.5f);
        Assert.False(GameSession.Shown(LinkNotice.CanvasName));
    }

    /// <summary>
    /// Each panel is opened both ways, since a mouse click must leave the keyboard on the first
    /// control just as Enter does.
    /// </summary>
    [Theory]
    [InlineData("SettingsButton", "MasterSlider", false)]
    [InlineData("SettingsButton", "MasterSlider", true)]
    [InlineData("AdTestButton", "InterstitialButton", false)]
    [InlineData("AdTestButton", "InterstitialButton", true)]
    public void A_panel_opened_from_the_menu_puts_the_keyboard_on_its_first_control(string opener, string first, bool byMouse)
    {
        using var h = new EngineHarness();
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadScene(MainMenuScene.SceneName);
        h.Frames(3);
        // Only lends its Tap method; the harness stays owned by the using declaration above, so
        // the session is not disposed.
        var s = new GameSession(h);
        if (GameSession.Shown("DailyRewardPanel")) { s.Tap(KeyCode.Escape); h.Frames(2); }
        if (byMouse)
        {
            GameSession.Click(h, "MainMenuCanvas/Side/" + opener);
        }
        else
        {
            // Walk the focus to the opener by Tab, as a keyboard player does, and press it.
            for (int i = 0; i < 30 && Focus(h) != opener; i++) s.Tap(KeyCode.Tab);
            // The walk also ends after 30 tabs without a hit, so this separates an unreachable
            // button from a panel that fails to open.
            Assert.Equal(opener, Focus(h));
            s.Tap(KeyCode.Enter);
        }
        h.Frames(2);
        Assert.Equal(first, Focus(h));
    }
}
