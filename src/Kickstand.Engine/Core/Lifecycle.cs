namespace Kickstand.Engine;

/// <summary>
/// Runs the component lifecycle of one engine: Awake, OnEnable / OnDisable, Start, the per-frame
/// callback lists, and deferred destruction. Every callback runs inside the exception guard.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<GameObject> _deferred = new();
    private int _deferDepth;
    // Where the open batch's objects start in _deferred: a batch opened while an outer one is
    // being woken (a prefab made in Awake) wakes only its own objects.
    private readonly Stack<int> _batchStarts = new();
    private int _liveCounter;

    public readonly CallbackList Update = new();
    public readonly CallbackList FixedUpdate = new();
    public readonly CallbackList LateUpdate = new();
    public readonly CallbackList Focus = new();
    public readonly CallbackList Pause = new();

    public Lifecycle(GameEngine engine) { _engine = engine; }

    // Construction batches ----------------------------------------------------------------------

    /// <summary>While a batch is open, Awake and OnEnable wait until it closes (scene and prefab builds).</summary>
    public void BeginBatch()
    {
        if (_deferDepth++ == 0) _batchStarts.Push(_deferred.Count);
    }

    public void EndBatch()
    {
        if (--_deferDepth > 0) return;
        int start = _batchStarts.Pop();
        // Objects may be added while the batch's Awakes run; walk by index.
        for (int i = start; i < _deferred.Count; i++)
        {
            var go = _deferred[i];
            // Deactivated inside the batch: its sequences end, as they do outside one.
            if (!go.ActiveInHierarchy) _engine.Scheduler.StopSequencesOn(go);
            SyncComponents(go);
        }
        _deferred.RemoveRange(start, _deferred.Count - start);
    }

    private void Defer(GameObject go)
    {
        if (_deferred.IndexOf(go, _batchStarts.Peek()) < 0) _deferred.Add(go);
    }

    public bool InBatch => _deferDepth > 0;

    public void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (_deferDepth > 0)
        {
            Defer(b.GameObject);
            return;
        }
        Sync(b);
    }

    // Activity ------------------------------------------------------------------------------------

    public void SyncTree(GameObject root)
    {
        if (_deferDepth > 0)
        {
            AddDeferredTree(root);
            return;
        }
        SyncTreeNow(root);
    }

    private void AddDeferredTree(GameObject go)
    {
        Defer(go);
        foreach (var c in go.Transform.Children) AddDeferredTree(c.GameObject);
    }

    private void SyncTreeNow(GameObject go)
    {
        if (!go.ActiveInHierarchy) _engine.Scheduler.StopSequencesOn(go);
        SyncComponents(go);
        ForEachChild(go, static (self, child) => self.SyncTreeNow(child));
    }

    // The children copies of the walks under way, as a stack: a nested walk copies its children
    // above its caller's and takes them off again before it returns. The engine's own list rather
    // than a shared pool, whose trimming after a full collection depends on the machine.
    private readonly List<Transform> _walkCopies = new(64);

    // Walks a copy of the children: a callback below may move a child out (a pool taking it back
    // in OnDisable), which must not make the walk skip its next sibling.
    private void ForEachChild(GameObject go, Action<Lifecycle, GameObject> visit)
    {
        var children = go.Transform.Children;
        int n = children.Count;
        if (n == 0) return;
        int start = _walkCopies.Count;
        for (int i = 0; i < n; i++) _walkCopies.Add(children[i]);
        try
        {
            for (int i = 0; i < n; i++) visit(this, _walkCopies[start + i].GameObject);
        }
        finally
        {
            _walkCopies.RemoveRange(start, n);
        }
    }

    private void SyncComponents(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) Sync(b);
        }
    }

    /// <summary>Brings one behaviour's callbacks in line with its object's activity and its own Enabled.</summary>
    public void Sync(Behaviour b)
    {
        if (b.Initialising) return;
        if (_deferDepth > 0)
        {
            Defer(b.GameObject);
            return;
        }
        if (b.Destroyed) return;
        var go = b.GameObject;
        bool active = go.ActiveInHierarchy;
        if (active && !b.Awoken)
        {
            b.Awoken = true;
            Guard(b, "Awake", static x => x.Awake());
            if (b.Destroyed || !go.ActiveInHierarchy) return;
        }
        bool shouldBeLive = active && b.Enabled && !b.Destroyed;
        if (shouldBeLive && !b.Live)
        {
            b.Live = true;
            b.LiveOrder = _liveCounter++;
            Register(b);
            Guard(b, "OnEnable", static x => x.OnEnable());
            if (!b.Started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
        }
        else if (!shouldBeLive && b.Live)
        {
            b.Live = false;
            Unregister(b);
            Guard(b, "OnDisable", static x => x.OnDisable());
        }
    }

    private void Register(Behaviour b)
    {
        var k = b.Callbacks;
        if (k.Has(CallbackKind.Update)) Update.Add(b);
        if (k.Has(CallbackKind.FixedUpdate)) FixedUpdate.Add(b);
        if (k.Has(CallbackKind.LateUpdate)) LateUpdate.Add(b);
        if (k.Has(CallbackKind.Focus)) Focus.Add(b);
        if (k.Has(CallbackKind.Pause)) Pause.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        var k = b.Callbacks;
        if (k.Has(CallbackKind.Update)) Update.Remove(b);
        if (k.Has(CallbackKind.FixedUpdate)) FixedUpdate.Remove(b);
        if (k.Has(CallbackKind.LateUpdate)) LateUpdate.Remove(b);
        if (k.Has(CallbackKind.Focus)) Focus.Remove(b);
        if (k.Has(CallbackKind.Pause)) Pause.Remove(b);
    }

    // Start ------------------------------------------------------------------------------------

    public void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (!b.Started && b.Live && !b.Destroyed) RunStart(b);
        }
        _pendingStart.RemoveAll(static b => b.Started || b.Destroyed);
    }

    public void EnsureStarted(Behaviour b)
    {
        if (!b.Started) RunStart(b);
    }

    private void RunStart(Behaviour b)
    {
        b.Started = true;
        Guard(b, "Start", static x => x.Start());
    }

    // Per-frame dispatch -------------------------------------------------------------------------

    public void RunUpdate()
    {
        foreach (var b in Update.Snapshot())
        {
            if (!b.Live || b.Destroyed) continue;
            if (!b.Started) { RunStart(b); if (!b.Live) continue; }
            try { b.Update(); }
            catch (Exception e) { _engine.ReportException(b, "Update", e); }
        }
    }

    public void RunFixedUpdate()
    {
        foreach (var b in FixedUpdate.Snapshot())
        {
            if (!b.Live || b.Destroyed) continue;
            if (!b.Started) { RunStart(b); if (!b.Live) continue; }
            try { b.FixedUpdate(); }
            catch (Exception e) { _engine.ReportException(b, "FixedUpdate", e); }
        }
    }

    public void RunLateUpdate()
    {
        foreach (var b in LateUpdate.Snapshot())
        {
            if (!b.Live || b.Destroyed || !b.Started) continue;
            try { b.LateUpdate(); }
            catch (Exception e) { _engine.ReportException(b, "LateUpdate", e); }
        }
    }

    public void RunFocus(bool hasFocus)
    {
        foreach (var b in Focus.Snapshot())
        {
            if (!b.Live || b.Destroyed) continue;
            try { b.OnApplicationFocus(hasFocus); }
            catch (Exception e) { _engine.ReportException(b, "OnApplicationFocus", e); }
        }
    }

    public void RunPause(bool paused)
    {
        foreach (var b in Pause.Snapshot())
        {
            if (!b.Live || b.Destroyed) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { _engine.ReportException(b, "OnApplicationPause", e); }
        }
    }

    /// <summary>Runs a callback inside the guard: an exception is logged and the caller goes on.</summary>
    public bool Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try
        {
            call(b);
            return true;
        }
        catch (Exception e)
        {
            _engine.ReportException(b, what, e);
            return false;
        }
    }

    // Destruction ------------------------------------------------------------------------------

    public void QueueDestroy(GameObject go)
    {
        MarkQueued(go);
        _destroyQueue.Add(go);
        // The object is dead at once: no more per-frame callbacks, sequences or delayed calls.
        StopCallbacksTree(go);
    }

    /// <summary>A queued object left its queued tree: it is destroyed on its own.</summary>
    public void KeepQueued(GameObject go) => _destroyQueue.Add(go);

    private static void MarkQueued(GameObject go)
    {
        go.DestroyQueued = true;
        foreach (var c in go.Transform.Children) MarkQueued(c.GameObject);
    }

    private void StopCallbacksTree(GameObject go)
    {
        _engine.Scheduler.CancelAllOn(go);
        foreach (var comp in go.Components)
        {
            if (comp is Behaviour { Live: true } b)
            {
                b.Live = false;
                Unregister(b);
                Guard(b, "OnDisable", static x => x.OnDisable());
            }
        }
        ForEachChild(go, static (self, child) => self.StopCallbacksTree(child));
    }

    public void QueueDestroy(Component c)
    {
        if (c.Destroyed) return;
        _componentDestroyQueue.Add(c);
        if (c is Behaviour b)
        {
            _engine.Scheduler.CancelAllOf(b);
            if (b.Live)
            {
                b.Live = false;
                Unregister(b);
                Guard(b, "OnDisable", static x => x.OnDisable());
            }
        }
        c.Destroyed = true;
    }

    /// <summary>End of frame: objects queued for destruction get OnDestroy and leave the engine.</summary>
    public void ProcessDestroyQueue()
    {
        // OnDestroy may destroy more objects and components; they go too, this frame.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                if (c is Behaviour { Awoken: true } b) Guard(b, "OnDestroy", static x => x.OnDestroy());
                _engine.NotifyComponentDestroyed(c);
                if (c.GameObject.Alive || c.GameObject.DestroyQueued) c.GameObject.RemoveComponentInternal(c);
            }
            _componentDestroyQueue.Clear();

            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var go = _destroyQueue[i];
                if (go.Destroyed) continue;
                DestroyTreeNow(go);
                go.Transform.DetachFromParentForDestroy();
            }
            if (_destroyQueue.Count > 0) _engine.Registry.MarkRemoved();
            _destroyQueue.Clear();
        }
        _pendingStart.RemoveAll(static b => b.Destroyed);
    }

    private void DestroyTreeNow(GameObject go)
    {
        if (go.Destroyed) return;
        if (!go.DestroyQueued)
        {
            // Joined the dying tree after it was queued: it ends the same way (OnDisable, sequences).
            MarkQueued(go);
            StopCallbacksTree(go);
        }
        go.Destroyed = true;
        foreach (var comp in go.Components)
        {
            if (comp.Destroyed) continue;
            comp.Destroyed = true;
            if (comp is Behaviour b)
            {
                if (b.Live)
                {
                    b.Live = false;
                    Unregister(b);
                }
                if (b.Awoken) Guard(b, "OnDestroy", static x => x.OnDestroy());
            }
            _engine.NotifyComponentDestroyed(comp);
        }
        ForEachChild(go, static (self, child) => self.DestroyTreeNow(child));
        // And whatever an OnDestroy made under it meanwhile.
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTreeNow(children[i].GameObject);
    }

    /// <summary>Destroys every object at once (scene unload and engine shutdown).</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.Destroyed) return;
        if (!go.DestroyQueued)
        {
            MarkQueued(go);
            StopCallbacksTree(go);
        }
        DestroyTreeNow(go);
        go.Transform.DetachFromParentForDestroy();
        _engine.Registry.MarkRemoved();
    }
}
