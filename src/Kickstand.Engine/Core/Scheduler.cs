/*
 * Drives iterator-based sequences and delayed method calls for one engine from two frame steps.
 * Start runs a sequence at once up to its first wait; after that RunDue resumes it when the wait
 * has ended, or RunEndOfFrame does if it waits for the end of the frame. Delayed calls sit in
 * their own list but share one start counter with the sequences, so RunDue can merge both into
 * start order. Stopping and cancelling only mark an entry, which lets callbacks do so while a step
 * is running; Compact drops the marked entries afterwards.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kickstand.Engine;

/// <summary>A running timed sequence. Stop it with <see cref="Behaviour.StopSequence"/>.</summary>
public sealed class SequenceHandle
{
    internal readonly Behaviour? Owner;
    /// <summary>
    /// Nested routines, innermost on top; only the top one is stepped, and the one below continues
    /// when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Of Waiting, WaitingOn and WaitingNextFrame, a suspended sequence has one set; Resume clears
    /// them before the next step.
    /// </summary>
    internal WaitInstruction? Waiting;
    internal double WaitUntil;
    internal SequenceHandle? WaitingOn;
    internal bool WaitingNextFrame;
    internal int ResumeFrame;
    internal readonly long Order;

    internal SequenceHandle(Behaviour? owner, IEnumerator routine, long order)
    {
        Owner = owner;
        Stack.Push(routine);
        Order = order;
    }

    /// <summary>True until the sequence has run to its end, was stopped, or failed.</summary>
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Timed sequences and delayed calls by name of one engine, resumed in start order once their wait
/// has ended.
/// </summary>
internal sealed class Scheduler
{
    private sealed class DelayedCall
    {
        public required Behaviour? Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Seconds between runs; zero, negative or NaN makes the call run once.
        /// </summary>
        public float Repeat;
        public long Order;
        public bool Cancelled;
        /// <summary>
        /// Set only by DestroyLater, whose calls have no Owner, so that CancelAllOn can still find
        /// them by object.
        /// </summary>
        public GameObject? DestroyTarget;
    }

    /// <summary>
    /// Static, so engines share it, also across threads. A failed lookup is cached as null and is
    /// not repeated through reflection.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly GameEngine _engine;
    private readonly List<SequenceHandle> _sequences = new();
    private List<SequenceHandle> _endOfFrame = new();
    private List<SequenceHandle> _endOfFrameRunning = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly List<object> _due = new();
    private long _order;

    public Scheduler(GameEngine engine) { _engine = engine; }

    public int RunningSequenceCount => _sequences.Count;

    // Sequences -------------------------------------------------------------------------------------

    public SequenceHandle Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = new SequenceHandle(owner, routine, _order++);
        // A refused start still returns a handle, already ended, so a sequence that yields it
        // carries on without waiting.
        if (owner != null && (!owner.Alive || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning($"{owner.GetType().Name}: a sequence cannot start on inactive object '{owner.GameObject.Name}'.");
            h.IsRunning = false;
            return h;
        }
        // Added before the first step: a sequence started from inside that step then lands behind
        // this one, and the list stays sorted by Order, as the merge in RunDue needs.
        _sequences.Add(h);
        Advance(h);
        return h;
    }

    /// <summary>
    /// Leaves the handle in the lists, since a caller may be in the middle of walking them; Compact
    /// removes it later. Nothing sets IsRunning back to true, so a stop is final.
    /// </summary>
    public void Stop(SequenceHandle h)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        h.Stack.Clear();
    }

    public void StopAllOf(Behaviour owner)
    {
        foreach (var h in _sequences)
        {
            if (h.Owner == owner) Stop(h);
        }
    }

    public void StopSequencesOn(GameObject go)
    {
        foreach (var h in _sequences)
        {
            if (h.Owner != null && h.Owner.GameObject == go) Stop(h);
        }
    }

    /// <summary>Runs the sequence until it yields a wait that has not ended, or ends.</summary>
    private void Advance(SequenceHandle h)
    {
        while (h.IsRunning)
        {
            if (h.Stack.Count == 0) { h.IsRunning = false; return; }
            var top = h.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole stack, so an outer routine gets no chance to catch
                // what a nested one threw.
                _engine.ReportException(h.Owner, "sequence", e);
                Stop(h);
                return;
            }
            // The step may have stopped its own sequence (owner destroyed or deactivated, StopAllSequences).
            if (!h.IsRunning) return;
            if (!moved)
            {
                // The outer routine continues in the same pass, without losing a frame; an empty
                // stack ends the sequence at the top of the loop.
                h.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    h.WaitingNextFrame = true;
                    // Yielded in frame 10, this gives 11, so RunDue cannot resume the sequence
                    // again in the frame it paused in.
                    h.ResumeFrame = _engine.Time.FrameCount + 1;
                    return;
                case WaitInstruction w:
                    h.WaitUntil = w.Begin(_engine);
                    if (w.AtEndOfFrame)
                    {
                        h.Waiting = w;
                        _endOfFrame.Add(h);
                        return;
                    }
                    h.Waiting = w;
                    // Even a wait of zero seconds holds until the next frame, because Ready checks
                    // this before HasEnded.
                    h.ResumeFrame = _engine.Time.FrameCount + 1;
                    return;
                case SequenceHandle other:
                    if (!other.IsRunning) continue;
                    h.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as null does.
                    h.WaitingNextFrame = true;
                    h.ResumeFrame = _engine.Time.FrameCount + 1;
                    return;
            }
        }
    }

    /// <summary>
    /// Tests the kinds of wait in order of precedence: waiting on another sequence has no frame
    /// limit, an end-of-frame wait is left to RunEndOfFrame, and only then do ResumeFrame and
    /// HasEnded count.
    /// </summary>
    private bool Ready(SequenceHandle h)
    {
        if (h.WaitingOn != null) return !h.WaitingOn.IsRunning;
        if (h.Waiting != null && h.Waiting.AtEndOfFrame) return false;
        if (_engine.Time.FrameCount < h.ResumeFrame) return false;
        if (h.WaitingNextFrame) return true;
        if (h.Waiting != null)
        {
            try { return h.Waiting.HasEnded(_engine, h.WaitUntil); }
            catch (Exception e)
            {
                _engine.ReportException(h.Owner, "sequence wait", e);
                Stop(h);
                return false;
            }
        }
        return true;
    }

    private void Resume(SequenceHandle h)
    {
        // Cleared before Advance, which records the next wait; a leftover WaitingOn would
        // otherwise decide Ready by itself.
        h.Waiting = null;
        h.WaitingOn = null;
        h.WaitingNextFrame = false;
        Advance(h);
    }

    // Delayed calls ----------------------------------------------------------------------------------

    public void Invoke(Behaviour owner, string name, float delay, float repeat)
    {
        var method = MethodCache.GetOrAdd((owner.GetType(), name), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method == null)
        {
            Log.Error($"{owner.GetType().Name}: no parameterless method '{name}' to invoke.");
            return;
        }
        if (!owner.Alive) return;
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _calls.Add(new DelayedCall
        {
            Owner = owner, Name = name, Call = call, Due = _engine.Time.ScaledTimeExact + SafeDelay(delay, name),
            Repeat = repeat, Order = _order++,
        });
    }

    public void DestroyLater(GameObject go, float delay)
    {
        _calls.Add(new DelayedCall
        {
            Owner = null, Name = "Destroy", Call = () => GameObject.Destroy(go), Due = _engine.Time.ScaledTimeExact + SafeDelay(delay, "Destroy"),
            Repeat = -1f, Order = _order++, DestroyTarget = go,
        });
    }

    /// <summary>A delay that can be waited out: negative is none, and so is NaN (else it never comes).</summary>
    internal static float SafeDelay(float seconds, string what)
    {
        // Tested first because Math.Max(0f, NaN) is NaN, and a NaN Due would fail the comparison
        // in RunDue in every frame.
        if (!float.IsNaN(seconds)) return Math.Max(0f, seconds);
        Log.Warning($"Scheduler: '{what}' was given a delay of NaN seconds; it runs without one.");
        return 0f;
    }

    /// <summary>Schedules a plain callback after a delay in scaled or real time (engine services use this).</summary>
    public SequenceHandle After(float seconds, bool realtime, Action call) =>
        Start(null, AfterRoutine(seconds, realtime, call));

    private static IEnumerator AfterRoutine(float seconds, bool realtime, Action call)
    {
        yield return realtime ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
        call();
    }

    /// <summary>
    /// A null name matches the owner's calls whatever their name. The mark also skips a call
    /// already picked for the current RunDue.
    /// </summary>
    public void CancelInvoke(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
        }
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in _calls)
        {
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        }
        return false;
    }

    public void CancelAllOf(Behaviour b)
    {
        StopAllOf(b);
        CancelInvoke(b, null);
    }

    /// <summary>The object is being destroyed: its sequences and delayed calls end with it.</summary>
    public void CancelAllOn(GameObject go)
    {
        foreach (var h in _sequences)
        {
            if (h.Owner != null && h.Owner.GameObject == go) Stop(h);
        }
        foreach (var c in _calls)
        {
            if ((c.Owner != null && c.Owner.GameObject == go) || c.DestroyTarget == go) c.Cancelled = true;
        }
    }

    // Frame steps ------------------------------------------------------------------------------------

    /// <summary>Frame step 5: sequences and delayed calls whose wait has ended, in start order.</summary>
    public void RunDue()
    {
        // First picks what is ready, then runs it, so work started by a callback waits for a later
        // pass.
        _due.Clear();
        int si = 0, ci = 0;
        // Merge the two start-ordered lists so the whole step runs in start order.
        while (si < _sequences.Count || ci < _calls.Count)
        {
            // Sequences with orders 0 and 3 and calls with orders 1 and 2 come out as 0, 1, 2, 3.
            bool takeSequence = ci >= _calls.Count || (si < _sequences.Count && _sequences[si].Order < _calls[ci].Order);
            if (takeSequence)
            {
                var h = _sequences[si++];
                if (h.IsRunning && Ready(h)) _due.Add(h);
            }
            else
            {
                var c = _calls[ci++];
                if (!c.Cancelled && _engine.Time.ScaledTimeExact >= c.Due - 1e-6) _due.Add(c);
            }
        }

        for (int i = 0; i < _due.Count; i++)
        {
            switch (_due[i])
            {
                case SequenceHandle h when h.IsRunning:
                    Resume(h);
                    break;
                case DelayedCall c when !c.Cancelled:
                    RunCall(c);
                    break;
            }
        }
        _due.Clear();
        Compact();
    }

    private void RunCall(DelayedCall c)
    {
        if (c.Owner != null && !c.Owner.Alive) { c.Cancelled = true; return; }
        // Updated before the call, so a repeating call that throws stays scheduled, and IsInvoking
        // is already false inside a one-shot. Due moves on from its old value, not from now: due
        // at 12 with repeat 0.5 and run at 13.2, it becomes 12.5 and runs again in the next pass,
        // catching up one run at a time.
        if (c.Repeat > 0f) c.Due += c.Repeat;
        else c.Cancelled = true;
        try { c.Call(); }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            _engine.ReportException(c.Owner, "Invoke " + c.Name, inner);
        }
    }

    /// <summary>Frame step 7: sequences waiting for the end of the frame resume.</summary>
    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Sequences resumed here may wait for the end of the frame again: that is the next frame's.
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        for (int i = 0; i < _endOfFrameRunning.Count; i++)
        {
            var h = _endOfFrameRunning[i];
            if (h.IsRunning) Resume(h);
        }
        _endOfFrameRunning.Clear();
        Compact();
    }

    /// <summary>
    /// Called only after the entries picked for a step have run. RemoveAll keeps the remaining
    /// order, which the merge in RunDue relies on.
    /// </summary>
    private void Compact()
    {
        _sequences.RemoveAll(static h => !h.IsRunning);
        _calls.RemoveAll(static c => c.Cancelled);
    }

    public void Clear()
    {
        foreach (var h in _sequences) Stop(h);
        _sequences.Clear();
        _endOfFrame.Clear();
        _calls.Clear();
    }
}
