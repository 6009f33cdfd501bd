namespace Kickstand.Engine;

/// <summary>
/// A node of the scene: a name, tag, layer, activity, a <see cref="Transform"/> and components.
/// A new object belongs to the engine running on this thread and to its active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0..31, used by ray-cast masks and collision filters.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public GameEngine Engine { get; }

    /// <summary>The scene that owns the object; <see cref="SceneManager.PersistentScene"/> once kept across loads.</summary>
    public Scene Scene { get; internal set; }

    internal bool Destroyed;
    internal bool DestroyQueued;
    internal long CreationOrder;

    public GameObject(string name = "GameObject") : this(GameEngine.Current, name) { }

    public GameObject(string name, Transform? parent) : this(GameEngine.Current, name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    public GameObject(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        _components.Add(Transform);
        Scene = engine.SceneManager.ActiveScene;
        engine.Registry.Add(this);
    }

    /// <summary>True until the object is destroyed (a destroyed object is dead at once).</summary>
    public bool Alive => !Destroyed && !DestroyQueued;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) return false;
            }
            return Alive;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Engine.Lifecycle.SyncTree(this);
    }

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        // Taken out of a tree that is being destroyed: it is dead already, and still goes at the end of the frame.
        if (DestroyQueued && !Destroyed) Engine.Lifecycle.KeepQueued(this);
        if (wasActiveInHierarchy != ActiveInHierarchy) Engine.Lifecycle.SyncTree(this);
        // A child moved under a persistent object survives loads with it.
        var rootScene = Transform.Root.GameObject.Scene;
        if (rootScene != Scene) SetSceneRecursive(rootScene);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Adds a component. On an active object its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>((Action<T>?)null);

    /// <summary>Adds a component and lets <paramref name="init"/> set its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        if (!Alive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        var c = new T();
        c.AttachTo(this);
        _components.Add(c);
        if (init != null)
        {
            // Setting Enabled (or anything that syncs) inside init must not wake it half set up.
            var b = c as Behaviour;
            if (b != null) b.Initialising = true;
            try { init(c); }
            finally { if (b != null) b.Initialising = false; }
        }
        Engine.Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>Adds an already-constructed component (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (!Alive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.AttachTo(this);
        _components.Add(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed) list.Add(t);
        }
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed) list.Add(t);
        }
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // Engine-wide object operations ---------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of the frame; it is dead at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || !obj.Alive) return;
        obj.Engine.Lifecycle.QueueDestroy(obj);
    }

    public static void Destroy(GameObject? obj, float delaySeconds)
    {
        if (obj == null || !obj.Alive) return;
        if (delaySeconds <= 0f) Destroy(obj);
        else obj.Engine.Scheduler.DestroyLater(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || !component.Alive) return;
        if (component is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        component.GameObject.Engine.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Moves a root object (or the root of this object) into the persistent scene.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.SetSceneRecursive(root.Engine.SceneManager.PersistentScene);
    }

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in GameEngine.Current.Registry.All)
        {
            if (go.Alive && go.Name == name && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in GameEngine.Current.Registry.All)
        {
            if (go.Alive && go.Tag == tag && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in GameEngine.Current.Registry.All)
        {
            if (!go.Alive || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in GameEngine.Current.Registry.All)
        {
            if (!go.Alive || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go._components)
            {
                if (c is T t && !c.Destroyed && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
            }
        }
        return list;
    }
}
