namespace Kickstand.Engine;

/// <summary>A loaded scene: its name and build index (-1 for the persistent scene).</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>A scene authored in code: <see cref="Build"/> creates its objects.</summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    /// <summary>Creates the scene's objects. Awake and OnEnable run after it returns.</summary>
    public abstract void Build(GameEngine engine);
}

/// <summary>A scene definition from a name and a build function.</summary>
public sealed class DelegateScene(string name, Action<GameEngine> build) : SceneDefinition
{
    public override string Name => name;
    public override void Build(GameEngine engine) => build(engine);
}

/// <summary>A background scene load: progress up to 0.9 while it prepares, then waits for activation.</summary>
public sealed class AsyncOperation : WaitInstruction
{
    internal AsyncOperation(int buildIndex) { BuildIndex = buildIndex; }

    internal int BuildIndex { get; }

    /// <summary>0 to 0.9 while loading, then 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false the load stops at 0.9; set it true to activate the scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    internal override bool HasEnded(GameEngine engine, double until) => IsDone;
}

/// <summary>The build list and scene loading of one engine.</summary>
public sealed class SceneState
{
    private readonly GameEngine _engine;
    private readonly List<SceneDefinition> _build = new();
    private readonly List<AsyncOperation> _async = new();
    private int? _pendingLoad;

    /// <summary>Steps a background load takes to prepare before it may activate.</summary>
    public int AsyncPrepareFrames { get; set; } = 3;

    internal SceneState(GameEngine engine)
    {
        _engine = engine;
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised on the main thread after a scene was built and its objects woke up.</summary>
    public event Action<Scene>? SceneLoaded;

    public int SceneCountInBuildSettings => _build.Count;

    /// <summary>Adds a scene at the next build index.</summary>
    public void Register(SceneDefinition scene) => _build.Add(scene);

    public void Register(string name, Action<GameEngine> build) => Register(new DelegateScene(name, build));

    public int IndexOf(string name) => _build.FindIndex(s => s.Name == name);

    public string? NameOf(int index) => index >= 0 && index < _build.Count ? _build[index].Name : null;

    /// <summary>Loads a scene by name at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"SceneManager: scene '{name}' is not in the build list.");
            return;
        }
        LoadScene(index);
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            Log.Error($"SceneManager: build index {buildIndex} is not in the build list.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Starts a background load; the scene activates once prepared and allowed.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation(buildIndex);
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            Log.Error($"SceneManager: build index {buildIndex} is not in the build list.");
            op.IsDone = true;
            return op;
        }
        _async.Add(op);
        return op;
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        int index = IndexOf(name);
        return LoadSceneAsync(index < 0 ? _build.Count : index);
    }

    /// <summary>Builds a scene at once (start-up and tests).</summary>
    public void LoadImmediately(int buildIndex)
    {
        _pendingLoad = buildIndex;
        ProcessPendingLoad();
    }

    /// <summary>Frame step: background loads advance; at most one of them may activate.</summary>
    internal void AdvanceAsync()
    {
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            float step = 0.9f / Math.Max(1, AsyncPrepareFrames);
            op.Progress = Math.Min(0.9f, op.Progress + step);
            if (op.Progress >= 0.9f - 1e-6f && op.AllowSceneActivation && _pendingLoad == null)
            {
                _async.RemoveAt(i);
                _pendingLoad = op.BuildIndex;
                _activating = op;
                return;
            }
        }
    }

    private AsyncOperation? _activating;

    /// <summary>How many scenes have been built so far: a host sees from it that a frame built one.</summary>
    public int ScenesBuilt { get; private set; }

    /// <summary>End of frame: the requested scene replaces every non-persistent object.</summary>
    internal void ProcessPendingLoad()
    {
        if (_pendingLoad is not int index) return;
        _pendingLoad = null;
        var def = _build[index];

        var all = _engine.Registry.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.Destroyed && go.Scene != PersistentScene && go.Transform.Parent == null) _engine.Lifecycle.DestroyImmediate(go);
        }
        // What the old scene destroyed on its way out (kept objects, components) goes before the new one wakes.
        _engine.Lifecycle.ProcessDestroyQueue();
        _engine.Registry.Compact();
        _engine.OnSceneUnloaded();

        ActiveScene = new Scene(def.Name, index);
        ScenesBuilt++;
        _engine.Lifecycle.BeginBatch();
        try
        {
            def.Build(_engine);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"SceneManager: building scene '{def.Name}' failed");
            _engine.RecordError(e);
        }
        finally
        {
            _engine.Lifecycle.EndBatch();
        }

        if (_activating != null)
        {
            _activating.Progress = 1f;
            _activating.IsDone = true;
            _activating = null;
        }
        if (SceneLoaded is not { } loaded) return;
        // One failing handler must not keep the news from the rest.
        foreach (var handler in loaded.GetInvocationList())
        {
            try { ((Action<Scene>)handler)(ActiveScene); }
            catch (Exception e) { _engine.ReportException(null, "sceneLoaded", e); }
        }
    }
}

/// <summary>Scene loading of the running engine.</summary>
public static class SceneManager
{
    private static SceneState S => GameEngine.Current.SceneManager;

    public static Scene ActiveScene => S.ActiveScene;
    public static void LoadScene(string name) => S.LoadScene(name);
    public static void LoadScene(int buildIndex) => S.LoadScene(buildIndex);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => S.LoadSceneAsync(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadSceneAsync(name);
    public static int SceneCountInBuildSettings => S.SceneCountInBuildSettings;

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }
}
