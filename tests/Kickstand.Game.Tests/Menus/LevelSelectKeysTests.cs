/*
 * Loads the level select scene in a headless engine whose progress file opens a chosen number of
 * levels, then drives it by key taps and mouse input. Open prepares the data folder and the scene,
 * while FocusedLevel, FocusedIconShowsWhole and Notice read the outcome back from the event system
 * and the scene's objects. The expected levels are counted from the newest open one, where the
 * focus must start.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Menus;
using Kickstand.Game.Progress;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.EndToEnd;

namespace Kickstand.Game.Tests.Menus;

/// <summary>The level select played with the keys its hint names, and a locked level pressed.</summary>
public class LevelSelectKeysTests
{
    /// <summary>
    /// The prefs and the progress file are written before the scene loads, so that it starts from
    /// them. The caller disposes the harness.
    /// </summary>
    private static EngineHarness Open(int width, int height, int open)
    {
        var h = ScreenLayout.Window(width, height);
        Deployment.WritePrefs(h.Engine.Prefs);
        int levels = Deployment.StuntLevels;
        // Levels 1 to open are marked open and the rest locked: with open = 2 the flags run true,
        // true, false and so on.
        File.WriteAllBytes(Path.Combine(h.DataFolder, Deployment.ProgressFileName + ".dat"),
            LevelDataFile.Write(new LevelData(new int[levels], 0, Enumerable.Range(1, levels).Select(n => n <= open).ToArray(), false)));
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadScene(LevelSelectionScene.SceneName);
        h.Frames(3);
        return h;
    }

    /// <summary>The level of the focused icon, 0 for a control that is no level.</summary>
    private static int FocusedLevel(EngineHarness h) =>
        EventSystem.For(h.Engine).FocusedSelectable?.GetComponentInParent<Progress.Levels>()?.Number() ?? 0;

    /// <summary>
    /// Compares left and right edges only, with half a unit of slack. Something must be focused, or
    /// the lookup throws before the assertion.
    /// </summary>
    private static void FocusedIconShowsWhole(EngineHarness h)
    {
        var button = EventSystem.For(h.Engine).FocusedSelectable!.GetComponent<RectTransform>()!.WorldRect;
        var strip = GameObject.Find("LevelScroll")!.GetComponent<ScrollView>()!.Viewport!.WorldRect;
        Assert.True(button.XMin >= strip.XMin - 0.5f && button.XMax <= strip.XMax + 0.5f, $"The focused icon {button} is cut by the strip {strip}.");
    }

    /// <summary>
    /// Null when the notice's canvas is absent or inactive, so a hidden notice does not pass for
    /// one on show.
    /// </summary>
    private static string? Notice() =>
        GameObject.Find(LinkNotice.CanvasName) is { } c && c.ActiveInHierarchy ? c.GetComponentInChildren<Text>()!.Value : null;

    [Theory]
    [InlineData(1280, 720, 12)]
    [InlineData(800, 600, 12)]
    [InlineData(1000, 1000, 5)]
    public void Left_and_right_walk_the_open_levels_with_the_focus_in_view_and_enter_plays_the_focused_one(int width, int height, int open)
    {
        using var h = Open(width, height, open);
        var s = new GameSession(h);
        Assert.Equal(open, FocusedLevel(h));
        Assert.Equal(LevelSelectionScene.Hint, GameObject.Find("Hint")!.GetComponent<Text>()!.Value);

        // Right past the newest open level: the focus stays, and the next one says it is locked.
        s.Tap(KeyCode.RightArrow);
        Assert.Equal(open, FocusedLevel(h));
        // With all levels open there is no next level to name, so the notice is checked only below
        // the full count.
        if (open < Deployment.StuntLevels) Assert.Equal(Progress.Levels.LockedNotice(open + 1), Notice());
        FocusedIconShowsWhole(h);

        for (int n = open - 1; n >= 1; n--)
        {
            s.Tap(KeyCode.LeftArrow);
            Assert.Equal(n, FocusedLevel(h));
            FocusedIconShowsWhole(h);
        }
        s.Tap(KeyCode.LeftArrow);
        Assert.Equal(1, FocusedLevel(h));
        for (int n = 2; n <= open; n++)
        {
            s.Tap(KeyCode.RightArrow);
            Assert.Equal(n, FocusedLevel(h));
            FocusedIconShowsWhole(h);
        }
        // Steps off the newest level, where the focus began, so Enter has to follow the focus:
        // with 12 open it plays 11, with 5 open it plays 4.
        s.Tap(KeyCode.LeftArrow);
        s.Tap(KeyCode.Enter);
        h.Frames(2);
        Assert.Equal(GameLoadingScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(open - 1, GlobalPrefs.LevelNo);
    }

    [Fact]
    public void From_back_the_arrows_come_back_to_the_newest_level_and_a_click_on_a_locked_level_shakes_it_and_says_so()
    {
        using var h = Open(1280, 720, 2);
        var s = new GameSession(h);
        s.Tap(KeyCode.Tab);
        Assert.Equal("BackButton", EventSystem.For(h.Engine).FocusedSelectable!.GameObject.Name);
        s.Tap(KeyCode.RightArrow);
        Assert.Equal(2, FocusedLevel(h));

        var locked = GameObject.FindObjectsOfType<Progress.Levels>().Single(l => l.Name == "3");
        var rt = locked.btn!.GetComponent<RectTransform>()!;
        var rest = rt.AnchoredPosition;
        var canvas = rt.Canvas!;
        h.Engine.Input.MousePosition = canvas.CanvasToScreen(rt.WorldRect.Center);
        h.Frame();
        // Press and release get a frame each, so the engine sees the button go down and then up.
        h.Engine.Input.SetMouseButton(MouseButton.Left, true);
        h.Frame();
        h.Engine.Input.SetMouseButton(MouseButton.Left, false);
        h.Frame();
        Assert.Equal(Progress.Levels.LockedNotice(3), Notice());
        // The icon must be off its resting place just after the click, and exactly back a second
        // later.
        Assert.NotEqual(rest, rt.AnchoredPosition);
        h.RunFor(1f);
        Assert.Equal(rest, rt.AnchoredPosition);
        Assert.Equal(LevelSelectionScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
    }
}
