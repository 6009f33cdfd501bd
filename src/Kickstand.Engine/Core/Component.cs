using System.Collections;

namespace Kickstand.Engine;

/// <summary>A part of a game object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    internal bool Destroyed { get; set; }

    internal void AttachTo(GameObject owner) => _gameObject = owner;

    /// <summary>True while the component and its object exist (not destroyed).</summary>
    public bool Alive => !Destroyed && _gameObject != null && _gameObject.Alive;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    // Engine-wide helpers, reachable unqualified inside every component.
    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    public static void Destroy(Component? component) => GameObject.Destroy(component);
    public static void Destroy(GameObject? obj, float delaySeconds) => GameObject.Destroy(obj, delaySeconds);
    public static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameObject.FindObjectsOfType<T>(includeInactive);

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        prefab.Instantiate(position, rotation, parent);

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

/// <summary>
/// A component with lifecycle callbacks, driven by the engine. Override only what is needed: the
/// engine dispatches a callback only to types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live; // OnEnable ran and the behaviour is in the callback lists
    internal bool Initialising; // inside the init of AddComponent: no callbacks yet
    internal readonly BehaviourCallbacks Callbacks;
    internal int LiveOrder;

    protected Behaviour()
    {
        Callbacks = BehaviourCallbacks.For(GetType());
    }

    /// <summary>An enabled behaviour on an active object gets its per-frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Alive) GameObject.Engine.Lifecycle.Sync(this);
        }
    }

    public bool IsActiveAndEnabled => Live && !Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>A body of this object started touching another (after the physics step, with its impulse).</summary>
    protected internal virtual void OnContactBegin(Physics.Contact contact) { }

    /// <summary>A body of this object entered a trigger, or a body entered this object's trigger.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    // Timed sequences ----------------------------------------------------------------------------

    /// <summary>Starts a timed sequence owned by this behaviour; it runs to its first wait at once.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => GameObject.Engine.Scheduler.Start(this, routine);

    public void StopSequence(SequenceHandle? handle)
    {
        if (handle != null) GameObject.Engine.Scheduler.Stop(handle);
    }

    public void StopAllSequences() => GameObject.Engine.Scheduler.StopAllOf(this);

    // Delayed calls by method name ---------------------------------------------------------------

    /// <summary>Calls the named parameterless method of this behaviour after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => GameObject.Engine.Scheduler.Invoke(this, methodName, delaySeconds, -1f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        GameObject.Engine.Scheduler.Invoke(this, methodName, delaySeconds, repeatSeconds);

    public void CancelInvoke(string methodName) => GameObject.Engine.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => GameObject.Engine.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => GameObject.Engine.Scheduler.IsInvoking(this, methodName);
}

/// <summary>Liveness checks: every "if it exists" test in the game goes through these.</summary>
public static class AliveExtensions
{
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this GameObject? obj) => obj != null && obj.Alive;
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) => c != null && c.Alive;
}
