using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

/// <summary>Journals its callbacks and runs optional hooks inside them.</summary>
internal sealed class Hooked : Behaviour
{
    public List<string> Journal = new();
    public string Id = "h";
    public Action<Hooked>? OnAwake;
    public Action<Hooked>? OnDestroyed;

    private void Note(string what) => Journal.Add(Id + "." + what);

    protected internal override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
        Note("Awake done");
    }

    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");

    protected internal override void OnDestroy()
    {
        Note("OnDestroy");
        OnDestroyed?.Invoke(this);
    }
}

public class LifecycleEdgeTests
{
    [Fact]
    public void Prefab_made_in_awake_of_a_scene_object_does_not_wake_the_rest_of_the_scene_early()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var minion = new Prefab("minion", e =>
        {
            var go = new GameObject("minion");
            go.AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "m"; });
            return go;
        });
        h.Engine.SceneManager.Register("s", _ =>
        {
            new GameObject("spawner").AddComponent<Hooked>(x =>
            {
                x.Journal = journal;
                x.Id = "a";
                x.OnAwake = _ => minion.Instantiate();
            });
            new GameObject("other").AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "b"; });
        });
        h.Engine.SceneManager.LoadImmediately(0);

        Assert.Equal(new[]
        {
            "a.Awake", "m.Awake", "m.Awake done", "m.OnEnable", "a.Awake done", "a.OnEnable",
            "b.Awake", "b.Awake done", "b.OnEnable",
        }, journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Component_destroyed_inside_on_destroy_gets_its_own_on_destroy_that_frame(bool onTheDyingObject)
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var dying = new GameObject("dying");
        var other = onTheDyingObject ? dying : new GameObject("other");
        var victim = other.AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "v"; });
        dying.AddComponent<Hooked>(x =>
        {
            x.Journal = journal;
            x.Id = "d";
            x.OnDestroyed = _ => Component.Destroy(victim);
        });
        h.Frame();
        journal.Clear();

        GameObject.Destroy(dying);
        h.Frame();

        Assert.Contains("v.OnDestroy", journal);
        Assert.False(victim.IsAlive());
        if (!onTheDyingObject) Assert.DoesNotContain(victim, other.Components);
        journal.Clear();
        h.Frame();
        Assert.Empty(journal);
    }
}
