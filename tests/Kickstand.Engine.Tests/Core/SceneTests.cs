/*
 * Checks scene loading through the EngineHarness: which objects survive a switch, what an unknown
 * name does, how a held background load reports progress, and when Awake runs. WithScenes
 * registers two scenes whose builders create their own objects. The tests load index 0 at once
 * with LoadImmediately; those that switch then ask for another scene through the static
 * SceneManager and run frames before they look at the result.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

public class SceneTests
{
    private static EngineHarness WithScenes(List<string> built)
    {
        var h = new EngineHarness();
        // Registration order gives the build index, so First is 0 and Second is 1; the tests load
        // by these numbers.
        h.Engine.SceneManager.Register("First", _ => { built.Add("First"); new GameObject("first-object"); });
        h.Engine.SceneManager.Register("Second", _ =>
        {
            built.Add("Second");
            new GameObject("second-object").AddComponent<Probe>();
        });
        return h;
    }

    [Fact]
    public void Loading_a_scene_replaces_every_object_but_the_persistent_ones()
    {
        var built = new List<string>();
        using var h = WithScenes(built);
        h.Engine.SceneManager.LoadImmediately(0);
        var keeper = new GameObject("keeper");
        // Only the parent is marked below, so this child shows that persistence covers the objects
        // under it.
        var keptChild = new GameObject("kept-child", keeper.Transform);
        GameObject.DontDestroyOnLoad(keeper);
        var scene = GameObject.Find("first-object");

        Scene? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s;
        SceneManager.LoadScene("Second");
        Assert.True(scene.IsAlive());   // loads happen at the end of the frame
        h.Frame();

        Assert.False(scene.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.NotNull(GameObject.Find("second-object"));
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal(1, loaded!.BuildIndex);
    }

    [Fact]
    public void Unknown_scene_name_is_logged_and_ignored()
    {
        var built = new List<string>();
        using var h = WithScenes(built);
        h.Engine.SceneManager.LoadImmediately(0);
        SceneManager.LoadScene("Nowhere");
        h.Frame();
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.True(h.Engine.HasLogged("Nowhere"));
    }

    [Fact]
    public void Background_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        var built = new List<string>();
        using var h = WithScenes(built);
        h.Engine.SceneManager.LoadImmediately(0);
        var op = SceneManager.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        // Twenty frames give the load ample time, so it is the held activation that keeps it at
        // 0.9.
        h.Frames(20);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("First", SceneManager.ActiveScene.Name);

        op.AllowSceneActivation = true;
        h.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Scene_objects_wake_after_the_whole_scene_is_built()
    {
        using var h = new EngineHarness();
        SceneLookup? lookup = null;
        h.Engine.SceneManager.Register("S", _ =>
        {
            // Awake of this component looks for a Probe that the next line creates, so the search
            // succeeds only if waking waits until the builder has made both.
            lookup = new GameObject("a").AddComponent<SceneLookup>();
            new GameObject("b").AddComponent<Probe>();
        });
        h.Engine.SceneManager.LoadImmediately(0);
        Assert.True(lookup!.FoundOnAwake);
    }

    private sealed class SceneLookup : Behaviour
    {
        public bool FoundOnAwake;
        protected internal override void Awake() => FoundOnAwake = FindObjectOfType<Probe>() != null;
    }
}
