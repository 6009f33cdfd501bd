/*
 * Tests the level strip's scrolling as arithmetic and its placement in a real scene. The first
 * class calls StepStop directly, feeding each returned offset into the next call, to the right
 * until the range is used up and then back to zero. The second loads the level select in windows
 * of several shapes and measures the strip and icon 1.
 */
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Menus;

/// <summary>Left and Right on the level select scroll icon by icon and never leave an icon cut at the left edge.</summary>
public class LevelStripStepTests
{
    [Theory]
    [InlineData(12, 2050f)]
    [InlineData(12, 400f)]
    [InlineData(3, 100f)]
    public void Every_stop_shows_the_left_icon_whole_and_left_walks_back_to_the_start(int levels, float range)
    {
        const float spacing = 300f;
        float at = 0f;
        var visited = new List<float> { at };
        // The assertion inside also guards the loop: a step that did not advance would otherwise
        // repeat for ever.
        while (at < range)
        {
            float next = LevelSelectionScene.StepStop(at, 1, spacing, levels, range);
            Assert.True(next > at);
            at = next;
            visited.Add(at);
        }
        // The end of the range is left out, as it need not line up with an icon.
        foreach (float stop in visited.Where(v => v < range))
        {
            for (int n = 1; n <= levels; n++)
            {
                // Icon 1 starts half a spacing in, so at offset 400 icon 1 lies at 150 - 400 =
                // -250 and icon 2 at 450 - 400 = 50. An icon passes if it starts at or right of
                // the edge, or ends at or left of it.
                float left = spacing * (n - 0.5f) - stop;
                Assert.True(left >= 0f || left + LevelSelectionScene.IconSize.X <= 0f, $"Icon {n} cut at the left edge at offset {stop}.");
            }
        }
        // Starts one short of the last stop, since the strip already stands there, and expects the
        // same offsets in reverse.
        for (int i = visited.Count - 2; i >= 0; i--)
        {
            at = LevelSelectionScene.StepStop(at, -1, spacing, levels, range);
            Assert.Equal(visited[i], at);
        }
        Assert.Equal(0f, LevelSelectionScene.StepStop(0f, -1, spacing, levels, range));
    }
}

/// <summary>The level select in windows of every shape: the strip stays inside the window and its first icon whole.</summary>
public class LevelStripLayoutTests
{
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1000, 1000)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_strip_fits_the_window_and_shows_its_first_icon_whole(int width, int height)
    {
        using var h = ScreenLayout.Window(width, height);
        Deployment.WritePrefs(h.Engine.Prefs);
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadScene(LevelSelectionScene.SceneName);
        h.Frames(3);

        var strip = GameObject.Find("LevelScroll")!.GetComponent<RectTransform>()!.WorldRect;
        // The root rectangle gives the window in the canvas's own units, the same ones the strip
        // is measured in.
        var window = GameObject.Find("LevelSelectCanvas")!.GetComponent<Canvas>()!.RootRect;
        Assert.True(strip.XMin >= 0f && strip.XMax <= window.Width, $"The strip {strip} leaves the window {window.Width:0} wide.");
        var first = GameObject.FindObjectsOfType<Progress.Levels>().Single(l => l.Name == "1").GetComponentInChildren<Button>()!
            .GetComponent<RectTransform>()!.WorldRect;
        Assert.True(first.XMin >= strip.XMin && first.XMax <= strip.XMax, $"Icon 1 at {first} is cut by the strip {strip}.");
    }
}
