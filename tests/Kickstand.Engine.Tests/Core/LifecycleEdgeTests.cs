/*
 * Pins down what happens when objects are created, moved, disabled or destroyed at awkward
 * moments, such as inside another object's callback or between a request and the frame that
 * carries it out. Hooked writes each callback to a journal and then runs an optional hook, and the
 * hook is where a test makes its disturbance. Tests build objects under an EngineHarness, advance
 * time with Frame, Frames or RunFor, and compare the journal with the expected order. Many clear
 * the journal after a first frame, so that creation entries do not mix with those under test. The
 * iterator helpers do the same job for sequences, using Ping as the visible sign that a step ran.
 */
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Core;

/// <summary>Journals its callbacks and runs optional hooks inside them.</summary>
internal sealed class Hooked : Behaviour
{
    /// <summary>
    /// Each instance starts with a list of its own; tests that need the order across several
    /// objects assign one shared list in the AddComponent init, before Awake can write to it.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "h";
    /// <summary>
    /// Must be set in the AddComponent init when the object is active, since Awake has already run
    /// by the time AddComponent returns.
    /// </summary>
    public Action<Hooked>? OnAwake;
    public Action<Hooked>? OnDestroyed;
    public Action<Hooked>? OnStarted;

    private void Note(string what) => Journal.Add(Id + "." + what);

    protected internal override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
        // The second entry brackets the hook, so anything journaled between "Awake" and "Awake
        // done" ran nested inside this Awake.
        Note("Awake done");
    }

    protected internal override void OnEnable() => Note("OnEnable");

    public Action<Hooked>? OnDisabled;

    protected internal override void OnDisable()
    {
        Note("OnDisable");
        OnDisabled?.Invoke(this);
    }

    protected internal override void Start()
    {
        Note("Start");
        OnStarted?.Invoke(this);
    }

    protected internal override void Update() => Note("Update");

    protected internal override void OnDestroy()
    {
        Note("OnDestroy");
        OnDestroyed?.Invoke(this);
    }

    public void Ping() => Note("Ping");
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
                // Instantiating here happens in the middle of the spawner's own Awake, while the
                // scene is still being woken.
                x.OnAwake = _ => minion.Instantiate();
            });
            new GameObject("other").AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "b"; });
        });
        h.Engine.SceneManager.LoadImmediately(0);

        // The minion wakes completely between "a.Awake" and "a.Awake done", while "b" must wait
        // until "a" has also been enabled.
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
            // The victim is destroyed while destruction is already under way; with true it sits on
            // the very object being torn down, with false on one that lives on.
            x.OnDestroyed = _ => Component.Destroy(victim);
        });
        h.Frame();
        journal.Clear();

        GameObject.Destroy(dying);
        h.Frame();

        Assert.Contains("v.OnDestroy", journal);
        Assert.False(victim.IsAlive());
        if (!onTheDyingObject) Assert.DoesNotContain(victim, other.Components);
        // One more frame must add nothing, which shows that the victim's callbacks are not
        // repeated later.
        journal.Clear();
        h.Frame();
        Assert.Empty(journal);
    }

    [Fact]
    public void Object_activated_and_destroyed_in_one_frame_never_starts()
    {
        using var h = new EngineHarness();
        var go = new GameObject("a");
        go.SetActive(false);
        var x = go.AddComponent<Hooked>();
        go.SetActive(true);
        GameObject.Destroy(go);
        h.Frames(2);
        // Activation wakes and enables at once, but Start waits for a frame, and by then the
        // object is already dead. OnDisable still comes, to pair with the OnEnable that did run.
        Assert.Equal(new[] { "h.Awake", "h.Awake done", "h.OnEnable", "h.OnDisable", "h.OnDestroy" }, x.Journal);
    }

    [Fact]
    public void Component_on_an_object_that_never_woke_gets_no_callbacks_when_destroyed()
    {
        using var h = new EngineHarness();
        var go = new GameObject("a");
        go.SetActive(false);
        var x = go.AddComponent<Hooked>();
        GameObject.Destroy(go);
        h.Frames(2);
        // OnDestroy is owed only to a component that had its Awake, and this object was inactive
        // from before the component was added until its end.
        Assert.Empty(x.Journal);
    }

    [Fact]
    public void Object_destroying_itself_in_awake_is_never_enabled()
    {
        using var h = new EngineHarness();
        var x = new GameObject("a").AddComponent<Hooked>(x => x.OnAwake = s => GameObject.Destroy(s.GameObject));
        h.Frames(2);
        // Destroying marks the object dead at once, so OnEnable is skipped after Awake, and with
        // it the matching OnDisable. OnDestroy still follows, because Awake ran.
        Assert.Equal(new[] { "h.Awake", "h.Awake done", "h.OnDestroy" }, x.Journal);
    }

    [Fact]
    public void Parent_deactivated_in_a_childs_start_stops_the_frame_for_the_whole_tree_and_start_runs_once()
    {
        using var h = new EngineHarness();
        var parent = new GameObject("parent");
        var journal = new List<string>();
        var c = new GameObject("c", parent.Transform).AddComponent<Hooked>(x =>
        {
            x.Journal = journal;
            x.Id = "c";
            // The hook switches off the parent while the frame is still handing out Start calls,
            // with "d" next in line.
            x.OnStarted = s => s.Transform.Parent!.GameObject.SetActive(false);
        });
        var d = new GameObject("d", parent.Transform).AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "d"; });
        journal.Clear();
        h.Frame();
        // "d" is disabled before its turn, so it gets no Start, and neither child reaches Update
        // in this frame.
        Assert.Equal(new[] { "c.Start", "c.OnDisable", "d.OnDisable" }, journal);

        journal.Clear();
        c.OnStarted = null;
        parent.SetActive(true);
        h.Frame();
        // "c" has spent its Start and goes straight to Update, while "d" still has one owing and
        // gets it before the first Update.
        Assert.Equal(new[] { "c.OnEnable", "d.OnEnable", "d.Start", "c.Update", "d.Update" }, journal);
    }

    [Fact]
    public void Two_scene_loads_asked_in_one_frame_build_only_the_last_once()
    {
        using var h = new EngineHarness();
        var sm = h.Engine.SceneManager;
        var built = new List<string>();
        sm.Register("a", _ => built.Add("a"));
        sm.Register("b", _ => built.Add("b"));
        var loaded = new List<string>();
        sm.SceneLoaded += s => loaded.Add(s.Name);
        // LoadScene only records a request, so the second call replaces the first before anything
        // is built: "a" must never run its builder, nor raise SceneLoaded.
        sm.LoadScene("a");
        sm.LoadScene("b");
        h.Frames(2);
        Assert.Equal(new[] { "b" }, built);
        Assert.Equal(new[] { "b" }, loaded);
    }

    [Fact]
    public void A_scene_that_loads_another_in_awake_is_replaced_at_the_end_of_the_next_frame()
    {
        using var h = new EngineHarness();
        var sm = h.Engine.SceneManager;
        var journal = new List<string>();
        sm.Register("splash", _ => new GameObject("redirect").AddComponent<Hooked>(x =>
        {
            x.Journal = journal;
            x.Id = "r";
            x.OnAwake = _ => SceneManager.LoadScene("menu");
        }));
        sm.Register("menu", _ => new GameObject("menu").AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "m"; }));
        // Index 0 is "splash", the scene registered first. Its redirect asks for "menu" during
        // Awake, before any frame has run.
        sm.LoadImmediately(0);
        h.Frame();
        Assert.Equal("menu", sm.ActiveScene.Name);
        // The outgoing scene still gets a full Start and Update, since the switch comes at the end
        // of the frame. The menu is awake and enabled by then, but its Start waits for the next
        // frame.
        Assert.Equal(new[] { "r.Awake", "r.Awake done", "r.OnEnable", "r.Start", "r.Update", "r.OnDisable", "r.OnDestroy",
            "m.Awake", "m.Awake done", "m.OnEnable" }, journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delayed_call_runs_on_an_inactive_owner_but_never_after_the_owner_died(bool destroy)
    {
        using var h = new EngineHarness();
        var parent = new GameObject("parent");
        var x = new GameObject("x", parent.Transform).AddComponent<Hooked>();
        x.Invoke(nameof(Hooked.Ping), 0.1f);
        // Deactivating the parent makes the owner inactive without cancelling its pending call;
        // only destruction does that.
        parent.SetActive(false);
        if (destroy) GameObject.Destroy(parent);
        h.RunFor(0.5f);
        Assert.Equal(!destroy, x.Journal.Contains("h.Ping"));
        // Holds in both cases, for different reasons: the call was either made or dropped with its
        // owner.
        Assert.False(x.IsInvoking(nameof(Hooked.Ping)));
    }

    private static System.Collections.IEnumerator Ticker(Hooked owner)
    {
        // It never ends by itself, so a sequence found not running must have been stopped by the
        // engine.
        while (true)
        {
            owner.Ping();
            yield return null;
        }
    }

    [Fact]
    public void Sequence_ends_when_its_object_is_deactivated_inside_a_construction_batch()
    {
        using var h = new EngineHarness();
        var x = new GameObject("x").AddComponent<Hooked>();
        var seq = x.StartSequence(Ticker(x));
        h.Frame();
        // Build holds back waking until its delegate returns; a deactivation made inside must
        // still end the sequence.
        h.Engine.Build(() => x.GameObject.SetActive(false));
        // Counted after the batch, so that the three frames below have to add no further ping.
        int pings = x.Journal.Count(j => j == "h.Ping");
        h.Frames(3);
        Assert.Equal(pings, x.Journal.Count(j => j == "h.Ping"));
        Assert.False(seq.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Object_put_under_a_dying_parent_goes_with_it_disabled_and_with_its_sequences(bool madeThere)
    {
        using var h = new EngineHarness();
        var parent = new GameObject("parent");
        var late = madeThere ? null : new GameObject("late");
        // The parent is dead from here on but not yet torn down; both ways of joining it, being
        // created under it or moved there, fall in that gap.
        GameObject.Destroy(parent);
        if (late == null) late = new GameObject("late", parent.Transform);
        else late.Transform.SetParent(parent.Transform);
        var x = late.GetComponent<Hooked>() ?? late.AddComponent<Hooked>();
        var seq = x.StartSequence(Ticker(x));
        h.Frame();
        // Only the entries for waking and dying are compared; the ones removed here depend on how
        // far the frame got.
        x.Journal.RemoveAll(j => j is "h.Ping" or "h.Start" or "h.Update");

        Assert.False(late.IsAlive());
        Assert.Equal(new[] { "h.Awake", "h.Awake done", "h.OnEnable", "h.OnDisable", "h.OnDestroy" }, x.Journal);
        Assert.False(seq.IsRunning);
    }

    private static System.Collections.IEnumerator WaitThenPing(Hooked owner, WaitInstruction wait)
    {
        // The same wait object may be handed to several sequences, so a deadline stored in it
        // would be shared between them.
        yield return wait;
        owner.Ping();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_cached_wait_serves_several_sequences_each_with_its_own_deadline(bool realtime)
    {
        using var h = new EngineHarness();
        var shared = realtime ? Wait.Realtime(1f) : Wait.Seconds(1f);
        var a = new GameObject("a").AddComponent<Hooked>(x => x.Id = "a");
        var b = new GameObject("b").AddComponent<Hooked>(x => x.Id = "b");
        a.StartSequence(WaitThenPing(a, shared));
        h.RunFor(0.5f);
        b.StartSequence(WaitThenPing(b, shared));

        // "a" began at 0 and is due at 1.0, "b" began at 0.5 and is due at 1.5. This brings the
        // clock to about 1.1, past the first deadline only, and the next run to about 1.6, past
        // both.
        h.RunFor(0.6f);
        Assert.Contains("a.Ping", a.Journal);
        Assert.DoesNotContain("b.Ping", b.Journal);
        h.RunFor(0.5f);
        Assert.Contains("b.Ping", b.Journal);
    }

    [Fact]
    public void What_the_old_scene_destroys_on_its_way_out_is_gone_before_the_new_scene_wakes()
    {
        using var h = new EngineHarness();
        var sm = h.Engine.SceneManager;
        var journal = new List<string>();
        var keeper = new GameObject("keeper");
        // Both helpers persist across scenes, so the scene change alone would not remove them;
        // only the owner's OnDestroy does.
        GameObject.DontDestroyOnLoad(keeper);
        var helper = keeper.AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "helper"; });
        var helperObject = new GameObject("helper object");
        GameObject.DontDestroyOnLoad(helperObject);
        helperObject.AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "helperObject"; });
        sm.Register("a", _ => new GameObject("owner").AddComponent<Hooked>(x =>
        {
            x.Journal = journal;
            x.Id = "owner";
            x.OnDestroyed = _ =>
            {
                Component.Destroy(helper);
                GameObject.Destroy(helperObject);
            };
        }));
        sm.Register("b", _ => new GameObject("next").AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "next"; }));
        sm.LoadImmediately(0);
        h.Frame();
        journal.Clear();

        sm.LoadScene("b");
        h.Frame();
        int awake = journal.IndexOf("next.Awake");
        // IndexOf gives -1 for a missing entry, so the lower bound of 0 also demands that the
        // callback ran at all.
        Assert.InRange(journal.IndexOf("helper.OnDestroy"), 0, awake);
        Assert.InRange(journal.IndexOf("helperObject.OnDestroy"), 0, awake);
    }

    [Fact]
    public void Shutting_down_runs_on_destroy_of_a_component_destroyed_during_shutdown()
    {
        // There is no using here, because Dispose is the step under test and the journal is read
        // after it.
        var h = new EngineHarness();
        var journal = new List<string>();
        var owner = new GameObject("owner");
        var victim = new GameObject("victim").AddComponent<Hooked>(x => { x.Journal = journal; x.Id = "v"; });
        owner.AddComponent<Hooked>(x => x.OnDestroyed = _ => Component.Destroy(victim));
        h.Frame();
        h.Dispose();
        // Exactly one of each is expected, although both the owner's hook and the shutdown itself
        // bring the victim down.
        Assert.Equal(new[] { "v.OnDisable", "v.OnDestroy" }, journal.Where(j => j.EndsWith("OnDisable") || j.EndsWith("OnDestroy")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Awake_sees_every_field_the_init_set_even_when_the_init_sets_enabled(bool enabled)
    {
        using var h = new EngineHarness();
        string? seen = null;
        var x = new GameObject("a").AddComponent<Hooked>(x =>
        {
            // Set first on purpose: if assigning Enabled woke the component, Awake would run
            // without the hook below and with the default Id "h", and "seen" would stay null.
            x.Enabled = enabled;
            x.Id = "set";
            x.OnAwake = s => seen = s.Id;
        });
        Assert.Equal("set", seen);
        Assert.Equal(enabled, x.Journal.Contains("set.OnEnable"));
        Assert.Single(x.Journal, "set.Awake");
    }

    [Theory]
    [InlineData("invoke")]
    [InlineData("destroy")]
    [InlineData("seconds")]
    [InlineData("realtime")]
    public void A_nan_delay_is_no_delay_rather_than_forever(string kind)
    {
        // Every ordered comparison with NaN is false, so a plain test of "now >= due" would never
        // come true and the wait would last forever.
        using var h = new EngineHarness();
        var x = new GameObject("x").AddComponent<Hooked>();
        switch (kind)
        {
            case "invoke": x.Invoke(nameof(Hooked.Ping), float.NaN); break;
            case "destroy": GameObject.Destroy(x.GameObject, float.NaN); break;
            case "seconds": x.StartSequence(WaitThenPing(x, Wait.Seconds(float.NaN))); break;
            default: x.StartSequence(WaitThenPing(x, Wait.Realtime(float.NaN))); break;
        }
        h.Frames(3);
        if (kind == "destroy") Assert.False(x.GameObject.IsAlive());
        else Assert.Contains("h.Ping", x.Journal);
        // For "invoke" this shows that the call was taken off the list after it ran, rather than
        // left to repeat.
        Assert.False(x.IsInvoking(nameof(Hooked.Ping)));
    }

    /// <summary>
    /// Ends its owner, or all the owner's sequences, from inside a running step. Nothing is yielded
    /// afterwards, so the iterator finishes by itself just after it has been stopped from within.
    /// </summary>
    private static System.Collections.IEnumerator EndItself(Hooked owner, string how, bool waitFirst)
    {
        if (waitFirst) yield return Wait.Seconds(0.1f);
        owner.Ping();
        switch (how)
        {
            case "destroy object": GameObject.Destroy(owner.GameObject); break;
            case "destroy component": Component.Destroy(owner); break;
            case "deactivate": owner.GameObject.SetActive(false); break;
            default: owner.StopAllSequences(); break;
        }
    }

    [Theory]
    [InlineData("destroy object", false)]
    [InlineData("destroy object", true)]
    [InlineData("destroy component", true)]
    [InlineData("deactivate", true)]
    [InlineData("stop", false)]
    [InlineData("stop", true)]
    public void A_sequence_whose_last_step_ends_its_owner_finishes_quietly(string how, bool waitFirst)
    {
        using var h = new EngineHarness();
        var x = new GameObject("x").AddComponent<Hooked>();
        var seq = x.StartSequence(EndItself(x, how, waitFirst));
        h.RunFor(0.5f);
        Assert.Contains("h.Ping", x.Journal);
        Assert.False(seq.IsRunning);
        // Stopping and finishing coincide here, and handling the sequence twice must not surface
        // as a logged error.
        Assert.Empty(h.Engine.Errors);
    }

    [Fact]
    public void A_failing_scene_loaded_handler_does_not_keep_the_news_from_the_others()
    {
        using var h = new EngineHarness { AllowErrors = true };
        var sm = h.Engine.SceneManager;
        sm.Register("a", _ => { });
        var heard = new List<string>();
        sm.SceneLoaded += _ => heard.Add("first");
        // Placed between two good handlers, so the last one is reached only if handlers are called
        // one by one with the exception caught for each.
        sm.SceneLoaded += _ => throw new InvalidOperationException("broken handler");
        sm.SceneLoaded += s => heard.Add("last " + s.Name);
        sm.LoadScene("a");
        h.Frame();
        Assert.Equal(new[] { "first", "last a" }, heard);
        Assert.Single(h.Engine.Errors);
    }

    /// <summary>
    /// At 262144 neighbouring floats lie 1/32 apart, so adding a step of 1/60 rounds up to 1/32 and
    /// a float clock would run almost twice as fast. At 524288 the gap is 1/16, the same step
    /// rounds to nothing, and the clock would stand still.
    /// </summary>
    [Theory]
    [InlineData(262144f)]
    [InlineData(524288f)]
    public void Game_time_keeps_its_pace_after_days_of_play(float startAt)
    {
        using var h = new EngineHarness();
        h.Engine.Time.ScaledTime = startAt;
        var x = new GameObject("x").AddComponent<Hooked>();
        x.Invoke(nameof(Hooked.Ping), 1f);
        x.StartSequence(WaitThenPing(x, Wait.Seconds(1f)));
        h.RunFor(0.9f);
        Assert.DoesNotContain("h.Ping", x.Journal);
        h.RunFor(0.2f);
        // One ping comes from Invoke and one from the sequence, so both kinds of delay must keep
        // the pace.
        Assert.Equal(2, x.Journal.Count(j => j == "h.Ping"));
        Assert.InRange(h.Engine.Time.ScaledTime - startAt, 1.0f, 1.2f);
    }

    [Fact]
    public void A_child_leaving_its_dying_parent_in_on_destroy_does_not_spare_a_sibling()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var kids = new List<Hooked>();
        foreach (var id in new[] { "a", "b", "c" })
        {
            kids.Add(new GameObject(id, parent.Transform).AddComponent<Hooked>(x => { x.Journal = journal; x.Id = id; }));
        }
        GameObject? late = null;
        // The parent's child list changes in the middle of its teardown: "a" leaves and "late"
        // joins. Walking the live list by index would then step over "b".
        kids[0].OnDestroyed = s =>
        {
            s.Transform.SetParent(null);
            late = new GameObject("late", parent.Transform);
        };
        h.Frame();
        GameObject.Destroy(parent);
        h.Frame();
        Assert.Equal(new[] { "a.OnDestroy", "b.OnDestroy", "c.OnDestroy" }, journal.Where(j => j.EndsWith("OnDestroy")));
        Assert.All(kids, k => Assert.False(k.GameObject.IsAlive()));
        // A child added while the parent is being torn down must not outlive it.
        Assert.False(late.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_child_leaving_in_on_disable_as_pools_do_does_not_spare_a_sibling(bool destroy)
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var pool = new GameObject("pool");
        var kids = new List<Hooked>();
        foreach (var id in new[] { "a", "b", "c" })
        {
            kids.Add(new GameObject(id, parent.Transform).AddComponent<Hooked>(x => { x.Journal = journal; x.Id = id; }));
        }
        // The same hazard one callback earlier: "a" moves to another parent while its siblings are
        // still waiting to be disabled.
        kids[0].OnDisabled = s => s.Transform.SetParent(pool.Transform);
        h.Frame();
        journal.Clear();

        if (destroy) GameObject.Destroy(parent);
        else parent.SetActive(false);
        h.Frame();

        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "c.OnDisable" }, journal.Where(j => j.EndsWith("OnDisable")));
        // Only "b" and "c" are checked, since after a plain deactivation "a" sits under the active
        // pool and may run again.
        Assert.DoesNotContain(journal, j => j is "b.Update" or "c.Update");
        Assert.Empty(h.Engine.Errors);
        // The entries are sorted before comparing, so this asks who was destroyed and not in which
        // order.
        if (destroy)
        {
            // The one that went back to the pool was dead already; it still goes with the rest.
            Assert.Equal(new[] { "a.OnDestroy", "b.OnDestroy", "c.OnDestroy" }, journal.Where(j => j.EndsWith("OnDestroy")).Order());
            Assert.Empty(pool.Transform.Children);
        }
    }
}
