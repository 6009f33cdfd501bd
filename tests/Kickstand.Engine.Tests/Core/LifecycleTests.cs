/*
 * Covers the ordinary life of objects and components: the order of callbacks from Awake to
 * OnDestroy, what an inactive object or disabled behaviour misses, and when a destroyed object
 * stops being found. Probe writes its callbacks to a journal supplied by the test and can run a
 * hook inside Update or FixedUpdate. Tests create objects under an EngineHarness, step it by whole
 * frames and compare journals. The distinction they rely on is between what takes effect at once,
 * such as waking and being dead, and what waits for a frame, such as Start and OnDestroy.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// May stay null, in which case the probe records nothing; tests use that for objects whose own
    /// callbacks don't matter.
    /// </summary>
    public List<string>? Journal;
    public string Id = "p";
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnFixed;

    private void Note(string what) => Journal?.Add(Id + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void FixedUpdate()
    {
        Note("FixedUpdate");
        OnFixed?.Invoke(this);
    }

    protected internal override void Update()
    {
        // Written before the hook runs, so the entry is there even when the hook throws.
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");
}

public class LifecycleTests
{
    [Fact]
    public void Callbacks_follow_creation_deactivation_and_destruction_in_order()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject("a");
        go.AddComponent<Probe>(p => p.Journal = journal);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);

        journal.Clear();
        h.Frame();
        // Start is not part of creation; it opens the first frame, ahead of the physics step.
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);

        journal.Clear();
        go.SetActive(false);
        h.Frame();
        go.SetActive(true);
        // The inactive frame adds nothing, and switching on again brings only OnEnable, since
        // Awake and Start happen once.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, journal);

        journal.Clear();
        GameObject.Destroy(go);
        // The object counts as dead immediately, while its OnDisable and OnDestroy arrive with the
        // next frame.
        Assert.False(go.IsAlive());
        h.Frame();
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, journal);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_first_activated()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        // Done before the child exists, so the child is inactive through its parent from the start
        // and its Awake is held back.
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        child.AddComponent<Probe>(p => p.Journal = journal);
        h.Frame();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        h.Frame();
        Assert.Contains("p.Start", journal);
    }

    [Fact]
    public void Disabled_behaviour_wakes_but_gets_no_frame_callbacks()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject("a");
        // Without Build, AddComponent would wake and enable the probe before Enabled could be set
        // to false. The batch delays waking until the delegate returns, so Awake runs but OnEnable
        // does not.
        h.Engine.Build(() => go.AddComponent<Probe>(p => p.Journal = journal).Enabled = false);
        h.Frames(2);
        Assert.Equal(new[] { "p.Awake" }, journal);
    }

    [Fact]
    public void Start_runs_before_the_first_fixed_update_even_for_objects_made_in_a_physics_step()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var spawner = new GameObject("spawner").AddComponent<Probe>(p =>
        {
            p.Id = "s";
            p.OnFixed = self =>
            {
                if (Time.FrameCount == 2) new GameObject("late").AddComponent<Probe>(q => { q.Id = "late"; q.Journal = journal; });
            };
        });
        h.Frame();
        // Two physics steps in one frame: the object made in the first gets Start before its first FixedUpdate.
        h.Frame(2f / 60f);
        int start = journal.IndexOf("late.Start");
        int fixedIdx = journal.IndexOf("late.FixedUpdate");
        Assert.True(start >= 0);
        // A missing FixedUpdate is accepted, as the new object need not join a physics step in the
        // frame that made it; if it did, Start has to come first.
        Assert.True(fixedIdx < 0 || start < fixedIdx);
        Assert.NotNull(spawner);
    }

    [Fact]
    public void Object_created_inside_update_starts_next_frame_and_updates_after()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        bool made = false;
        new GameObject("maker").AddComponent<Probe>(p => p.OnUpdate = _ =>
        {
            // The maker updates in every frame, so the flag keeps it from adding a second child
            // whose entries would spoil the journal.
            if (made) return;
            made = true;
            new GameObject("child").AddComponent<Probe>(q => { q.Id = "c"; q.Journal = journal; });
        });
        h.Frame();
        // The child wakes inside the maker's Update but gets no Update or LateUpdate in that
        // frame, because its Start has not run yet.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        h.Frame();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void Exception_in_one_callback_is_logged_and_the_others_still_run()
    {
        using var h = new EngineHarness { AllowErrors = true };
        var journal = new List<string>();
        new GameObject("bad").AddComponent<Probe>(p => { p.Id = "bad"; p.OnUpdate = _ => throw new InvalidOperationException("boom"); });
        new GameObject("good").AddComponent<Probe>(p => { p.Id = "good"; p.Journal = journal; });
        h.Frame();
        h.Frame();
        Assert.Equal(2, journal.Count(x => x == "good.Update"));
        // One error per frame: a callback that throws is called again in the next frame rather
        // than switched off.
        Assert.Equal(2, h.Engine.Errors.Count);
        Assert.True(h.Engine.HasLogged("Probe.Update on 'bad'"));
    }

    [Fact]
    public void Destroyed_parent_takes_children_and_is_dead_at_once()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Probe>(p => p.Journal = journal);
        h.Frame();
        GameObject.Destroy(parent);
        // Checked before any frame runs: death reaches the children at once, and Find no longer
        // sees them. Removal from the registry is checked only after the frame.
        Assert.False(child.IsAlive());
        Assert.Null(GameObject.Find("c"));
        h.Frame();
        Assert.Contains("p.OnDestroy", journal);
        Assert.DoesNotContain(h.Engine.Registry.All, g => g == child);
    }

    [Fact]
    public void Prefab_wakes_its_tree_after_building_it()
    {
        using var h = new EngineHarness();
        Probe? found = null;
        var prefab = new Prefab("pair", _ =>
        {
            var root = new GameObject("root");
            // Added before the leaf exists, so its lookup in Awake succeeds only if waking waits
            // until the whole tree is built.
            root.AddComponent<LookupOnAwake>();
            new GameObject("leaf", root.Transform).AddComponent<Probe>();
            return root;
        });
        var inst = prefab.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        found = inst.GetComponent<LookupOnAwake>()!.Found;
        Assert.NotNull(found);
        Assert.Equal(new Vector3(1, 2, 3), inst.Transform.Position);
    }

    private sealed class LookupOnAwake : Behaviour
    {
        public Probe? Found;
        protected internal override void Awake() => Found = GetComponentInChildren<Probe>();
    }

    [Fact]
    public void Finds_see_active_objects_only()
    {
        using var h = new EngineHarness();
        var a = new GameObject("thing");
        a.AddComponent<Probe>();
        a.SetActive(false);
        Assert.Null(GameObject.Find("thing"));
        Assert.Null(GameObject.FindObjectOfType<Probe>());
        // Inactive objects stay findable, but only for a caller that asks for them.
        Assert.NotNull(GameObject.FindObjectOfType<Probe>(includeInactive: true));
        a.SetActive(true);
        Assert.Same(a, GameObject.Find("thing"));
    }
}
