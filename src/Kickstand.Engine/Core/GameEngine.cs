using Kickstand.Engine.Storage;

namespace Kickstand.Engine;

/// <summary>
/// One running engine: its objects, scenes, time, preferences, input and systems, and the frame
/// loop. The engine is current on the thread that made it; the static facades (Time, SceneManager,
/// Prefs, Input, ...) read that engine.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly List<IEngineSystem> _systems = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IUpdateSystem> _updateSystems = new();
    private readonly List<ILateSystem> _lateSystems = new();
    private readonly List<IEndOfFrameSystem> _endSystems = new();
    private readonly List<LogEntry> _logLines = new();
    private readonly List<Exception> _errors = new();
    private readonly SynchronizationContext? _previousContext;
    private double _lastClock;
    private bool _disposed;

    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine runs on this thread.");
    public static GameEngine? CurrentOrNull => _current;

    public EngineOptions Options { get; }
    public TimeState Time { get; } = new();
    public SceneState SceneManager { get; }
    public PreferenceStore Prefs { get; }
    public Input.InputState Input { get; } = new();
    public MainThreadContext MainThread { get; } = new();

    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }
    internal ObjectRegistry Registry { get; } = new();
    internal System.Random Rng { get; set; }
    internal List<string> OpenedUrls { get; } = new();

    // Set from signal handlers too, so read fresh every frame.
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;
    public bool HasFocus { get; private set; } = true;
    public int SleepTimeout { get; set; } = Screen.SystemSetting;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>The last lines logged while this engine ran (capped), for tests and the debug overlay.</summary>
    public IReadOnlyList<LogEntry> LogLines => _logLines;

    /// <summary>Exceptions caught by the guard, when <see cref="EngineOptions.RecordErrors"/> is on.</summary>
    public IReadOnlyList<Exception> Errors => _errors;

    public GameEngine(EngineOptions options)
    {
        Options = options;
        Rng = options.RandomSeed is int seed ? new System.Random(seed) : new System.Random();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        _previousContext = SynchronizationContext.Current;
        _current = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        SceneManager = new SceneState(this);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Prefs = new PreferenceStore(Path.Combine(options.DataFolder, PreferenceStore.FileName));
        _lastClock = options.Clock.Now;
    }

    /// <summary>Makes this engine the current one on the calling thread.</summary>
    public void MakeCurrent()
    {
        _current = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    // Systems -------------------------------------------------------------------------------------

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    /// <summary>Every system of kind <typeparamref name="T"/>, in the order they were added.</summary>
    public IEnumerable<T> GetSystems<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) yield return t;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the systems of type <typeparamref name="T"/>, in the order they joined, allocating nothing.</summary>
    public void GetSystems<T>(List<T> into) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var s in _systems)
        {
            if (s is T t) into.Add(t);
        }
    }

    public T GetOrAddSystem<T>(Func<GameEngine, T> create) where T : class, IEngineSystem => GetSystem<T>() ?? AddSystem(create(this));

    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        _systems.Add(system);
        AddSorted(_fixedSystems, system);
        AddSorted(_updateSystems, system);
        AddSorted(_lateSystems, system);
        AddSorted(_endSystems, system);
        return system;
    }

    private static void AddSorted<TList>(List<TList> list, IEngineSystem system) where TList : class, IEngineSystem
    {
        if (system is not TList item) return;
        list.Add(item);
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    // Frame loop ------------------------------------------------------------------------------------

    /// <summary>Runs one frame, reading real time from the clock.</summary>
    public void Tick()
    {
        double now = Options.Clock.Now;
        double dt = Math.Max(0, now - _lastClock);
        _lastClock = now;
        RunFrame((float)dt, now);
    }

    private void RunFrame(float unscaled, double now)
    {
        MakeCurrent();
        var t = Time;
        t.FrameCount++;
        t.RealtimeSinceStartup = now;
        t.UnscaledDeltaTime = unscaled;
        t.FrameDeltaTime = Math.Min(unscaled, t.MaximumDeltaTime) * t.TimeScale;
        t.AdvanceScaled(t.FrameDeltaTime);
        Input.BeginFrame();

        // 1. Main-thread queue.
        MainThread.Pump(this);
        // 2. Start of behaviours that became active.
        Lifecycle.RunPendingStarts();
        // 3. Physics steps.
        RunFixedSteps();
        // 4. Update.
        foreach (var s in _updateSystems) Guarded(s, static x => ((IUpdateSystem)x).BeforeUpdate());
        Lifecycle.RunUpdate();
        foreach (var s in _updateSystems) Guarded(s, static x => ((IUpdateSystem)x).AfterUpdate());
        // 5. Sequences and delayed calls.
        Scheduler.RunDue();
        SceneManager.AdvanceAsync();
        // 6. LateUpdate, rider rig, camera rig.
        Lifecycle.RunLateUpdate();
        foreach (var s in _lateSystems) Guarded(s, static x => ((ILateSystem)x).AfterLateUpdate());
        // 7. End of frame.
        Scheduler.RunEndOfFrame();
        foreach (var s in _endSystems) Guarded(s, static x => ((IEndOfFrameSystem)x).EndOfFrame());
        Lifecycle.ProcessDestroyQueue();
        SceneManager.ProcessPendingLoad();
        Registry.Compact();
        AutosavePrefs(now);
    }

    /// <summary>Real seconds a changed preference may wait before it is written.</summary>
    public const double PrefsAutosaveSeconds = 2.0;

    private double _prefsChangedAt = -1;

    // What the player earns is on disk within a moment, so a killed process or a crash loses
    // nothing of it; a burst of writes in one moment is one file write.
    private void AutosavePrefs(double now)
    {
        if (!Prefs.IsDirty)
        {
            _prefsChangedAt = -1;
            return;
        }
        if (_prefsChangedAt < 0) _prefsChangedAt = now;
        else if (now - _prefsChangedAt >= PrefsAutosaveSeconds)
        {
            Prefs.Save();
            // A folder that refuses the write is tried again in half a minute, not every moment.
            _prefsChangedAt = Prefs.IsDirty ? now + 30.0 : -1;
        }
    }

    private void RunFixedSteps()
    {
        var t = Time;
        float h = t.FixedDeltaTime;
        t.Accumulator += t.FrameDeltaTime;
        int steps = 0;
        while (t.Accumulator >= h - 1e-7f)
        {
            if (steps == t.MaxStepsPerFrame)
            {
                // Drop the backlog after a hitch rather than spiral.
                t.Accumulator = 0f;
                break;
            }
            t.Accumulator -= h;
            t.AdvanceFixed(h);
            t.InFixedTimeStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                foreach (var s in _fixedSystems)
                {
                    try { s.Step(h); }
                    catch (Exception e) { ReportException(null, s.GetType().Name + ".Step", e); }
                }
            }
            finally
            {
                t.InFixedTimeStep = false;
            }
            steps++;
        }
        if (t.Accumulator < 0f) t.Accumulator = 0f;
        t.FixedInterpolation = Math.Clamp(t.Accumulator / h, 0f, 1f);
    }

    private void Guarded(IEngineSystem s, Action<IEngineSystem> call)
    {
        try { call(s); }
        catch (Exception e) { ReportException(null, s.GetType().Name, e); }
    }

    // Application events ----------------------------------------------------------------------------

    /// <summary>The window gained or lost focus: focus callbacks, and preferences saved on loss.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        MakeCurrent();
        Lifecycle.RunFocus(hasFocus);
        if (!hasFocus) Prefs.Save();
    }

    /// <summary>The app was paused (minimised) or resumed: pause callbacks, and preferences saved on pause.</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        Lifecycle.RunPause(paused);
        if (paused) Prefs.Save();
    }

    /// <summary>Asks the frame loop to end after this frame; safe to call from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    // Errors and logs ---------------------------------------------------------------------------------

    internal void ReportException(Component? source, string what, Exception e)
    {
        string where = source == null ? what : $"{source.GetType().Name}.{what} on '{SafeName(source)}'";
        Log.Exception(e, where);
        RecordError(e);
    }

    private static string SafeName(Component c)
    {
        try { return c.GameObject.Name; }
        catch (InvalidOperationException) { return "?"; }
    }

    internal void RecordError(Exception e)
    {
        if (Options.RecordErrors) lock (_errors) _errors.Add(e);
    }

    /// <summary>Forgets recorded errors (a test that expects one clears it after checking).</summary>
    public void ClearErrors()
    {
        lock (_errors) _errors.Clear();
    }

    internal void RecordLog(LogEntry entry)
    {
        lock (_logLines)
        {
            if (_logLines.Count >= 2000) _logLines.RemoveRange(0, 500);
            _logLines.Add(entry);
        }
    }

    public bool HasLogged(string fragment)
    {
        lock (_logLines) return _logLines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    internal void NotifyComponentDestroyed(Component c)
    {
        foreach (var s in _systems)
        {
            if (s is IComponentDestroyListener l)
            {
                try { l.OnComponentDestroyed(c); }
                catch (Exception e) { ReportException(null, s.GetType().Name + ".OnComponentDestroyed", e); }
            }
        }
    }

    internal void OnSceneUnloaded()
    {
        ReleaseDestroyedLocals();
        foreach (var s in _systems)
        {
            if (s is ISceneAwareSystem a)
            {
                try { a.OnSceneUnloaded(); }
                catch (Exception e) { ReportException(null, s.GetType().Name + ".OnSceneUnloaded", e); }
            }
        }
    }

    /// <summary>Runs a construction batch: Awake/OnEnable of what <paramref name="build"/> makes run after it.</summary>
    public void Build(Action build)
    {
        Lifecycle.BeginBatch();
        try { build(); }
        finally { Lifecycle.EndBatch(); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        MakeCurrent();
        foreach (var go in Registry.All.ToArray())
        {
            if (!go.Destroyed && go.Transform.Parent == null) Lifecycle.DestroyImmediate(go);
        }
        Lifecycle.ProcessDestroyQueue();
        Registry.Compact();
        Scheduler.Clear();
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
        if (_current == this)
        {
            _current = null;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }
}
