/*
 * Tests EngineLocal, which keeps a separate value for each GameEngine and makes it from a default
 * or a factory. Value, ValueOr and Reset work on the current engine, while For and Set name one.
 * Creating an EngineHarness makes its engine current, so the order in which harnesses are built
 * decides what Value means.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

public class EngineLocalTests
{
    private static readonly EngineLocal<List<string>> Seen = new("EngineLocalTests", () => new List<string>());

    [Fact]
    public void Each_engine_starts_with_its_own_value_and_keeps_it()
    {
        // Kept beyond its harness to show that the first engine's list can still be read after the
        // second has taken over.
        GameEngine first;
        using (var h = new EngineHarness())
        {
            first = h.Engine;
            Seen.Value.Add("first");
            Assert.Equal(["first"], Seen.Value);
        }
        using (var h = new EngineHarness())
        {
            Assert.Empty(Seen.Value);
            Seen.Value.Add("second");
            Assert.Equal(["first"], Seen.For(first));
            Seen.Reset();
            Assert.Empty(Seen.Value);
        }
    }

    private sealed class Holder : Behaviour { }

    private static readonly EngineLocal<Holder?> Singleton = new("EngineLocalTests.Singleton", () => null);
    private static readonly EngineLocal<GameObject?> Root = new("EngineLocalTests.Root", () => null);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_scene_load_lets_go_of_singletons_of_the_old_scene_and_keeps_those_that_live_on(bool persistent, bool kept)
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register("A", _ => { });
        h.Engine.SceneManager.Register("B", _ => { });
        h.Engine.SceneManager.LoadImmediately(0);
        // Made after scene A is loaded, so it belongs to that scene unless DontDestroyOnLoad takes
        // it out.
        var go = new GameObject("Singleton");
        if (persistent) GameObject.DontDestroyOnLoad(go);
        Singleton.Value = go.AddComponent<Holder>();
        Root.Value = go;
        h.Frame();

        h.Engine.SceneManager.LoadImmediately(1);

        Assert.Equal(kept, Singleton.Value != null);
        Assert.Equal(kept, Root.Value != null);
    }

    [Fact]
    public void Use_with_no_engine_names_the_owner()
    {
        var local = new EngineLocal<int>("SomeSingleton", 7);
        Exception? error = null;
        int fallback = 0;
        // A thread of its own: no engine is current there, whatever this test thread ran before.
        var thread = new Thread(() =>
        {
            // Caught on the thread and asserted after Join, because an exception escaping there
            // would end the process.
            error = Record.Exception(() => local.Value);
            fallback = local.ValueOr(3);
        });
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("SomeSingleton", error!.Message);
        // ValueOr returns its own argument, 3, and not the default of 7, which is only for a
        // thread with an engine.
        Assert.Equal(3, fallback);
    }

    [Fact]
    public void A_value_made_from_its_engine_can_be_replaced_on_an_engine_that_is_not_current()
    {
        var folder = new EngineLocal<string>("FolderKeeper", static e => e.Options.DataFolder);
        using var a = new EngineHarness();
        using var b = new EngineHarness(); // b is current now
        Assert.Equal(b.DataFolder, folder.Value);
        // The factory receives the engine asked about, so this is a's folder although b is
        // current.
        Assert.Equal(a.DataFolder, folder.For(a.Engine));
        folder.Set(a.Engine, "replaced");
        Assert.Equal("replaced", folder.For(a.Engine));
        Assert.Equal(b.DataFolder, folder.Value);
        folder.Value = "changed";
        // Reset discards "changed", and the next read runs the factory again.
        folder.Reset();
        Assert.Equal(b.DataFolder, folder.Value);
    }
}
