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
        while (at < range)
        {
            float next = LevelSelectionScene.StepStop(at, 1, spacing, levels, range);
            Assert.True(next > at);
            at = next;
            visited.Add(at);
        }
        foreach (float stop in visited.Where(v => v < range))
        {
            for (int n = 1; n <= levels; n++)
            {
                float left = spacing * (n - 0.5f) - stop;
                Assert.True(left >= 0f || left + LevelSelectionScene.IconSize.X <= 0f, $"Icon {n} cut at the left edge at offset {stop}.");
            }
        }
        for (int i = visited.Count - 2; i >= 0; i--)
        {
            at = LevelSelectionScene.StepStop(at, -1, spacing, levels, range);
            Assert.Equal(visited[i], at);
        }
        Assert.Equal(0f, LevelSelectionScene.StepStop(0f, -1, spacing, levels, range));
    }
}
