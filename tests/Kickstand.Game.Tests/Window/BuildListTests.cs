/*
 * Checks that BuildList puts scenes into an engine's SceneManager under the right names and build
 * indexes, and that the listed scenes run without a window. Each test registers into a fresh
 * EngineHarness and then questions its SceneManager, using either the game's own entries or a
 * small made-up list.
 */
using Kickstand.Engine.Testing;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Window;

public class BuildListTests
{
    /// <summary>
    /// A fixedIndex of -1 means the position is not pinned: the name must still be found, agree
    /// with BuildList.Find and map back to itself.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", 1)]
    [InlineData("GamePlayScene", 3)]
    [InlineData("LoadingScene", -1)]
    [InlineData("LevelSelection", -1)]
    [InlineData("4_Loading", -1)]
    public void The_games_scenes_are_registered_by_name_and_fixed_index(string name, int fixedIndex)
    {
        using var h = new EngineHarness();
        BuildList.RegisterAll(h.Engine);
        int index = h.Engine.SceneManager.IndexOf(name);
        Assert.True(index >= 0, $"\"{name}\" is not in the build");
        if (fixedIndex >= 0) Assert.Equal(fixedIndex, index);
        Assert.Equal(BuildList.Find(name)!.Index, index);
        Assert.Equal(name, h.Engine.SceneManager.NameOf(index));
    }

    [Fact]
    public void Gaps_get_placeholders_that_say_so_and_clashes_are_refused()
    {
        using var h = new EngineHarness();
        // Entries at 0 and 3 leave 1 and 2 to be filled, so the count is the highest index plus
        // one, 4, and loading index 2 reaches a placeholder.
        BuildList.RegisterAll(h.Engine, [new(0, "A", () => new PlaceholderScene("A")), new(3, "D", () => new PlaceholderScene("D"))]);
        Assert.Equal(4, h.Engine.SceneManager.SceneCountInBuildSettings);
        Assert.Equal(3, h.Engine.SceneManager.IndexOf("D"));
        h.Engine.SceneManager.LoadImmediately(2);
        Assert.True(h.Engine.HasLogged("is a placeholder"));

        // A second engine starts with no scenes, so the first refusal comes from the clash inside
        // the list and not from scenes registered earlier.
        using var other = new EngineHarness();
        var clash = Assert.Throws<InvalidOperationException>(() =>
            BuildList.RegisterAll(other.Engine, [new(1, "A", () => new PlaceholderScene("A")), new(1, "B", () => new PlaceholderScene("B"))]));
        Assert.Contains("build index 1", clash.Message);
        Assert.Throws<InvalidOperationException>(() =>
            BuildList.RegisterAll(other.Engine, [new(0, "A", () => new PlaceholderScene("A")), new(1, "A", () => new PlaceholderScene("A"))]));
    }

    /// <summary>
    /// The cases are read from the list itself, so an entry added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        foreach (var e in BuildList.Entries) data.Add(e.Index);
        return data;
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_scene_builds_and_runs_headless_without_errors(int index)
    {
        using var h = new EngineHarness();
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(index);
        Assert.Equal(index, h.Engine.SceneManager.ActiveScene.BuildIndex);
        h.Frames(30);
    }
}
