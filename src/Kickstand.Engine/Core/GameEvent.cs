namespace Kickstand.Engine;

/// <summary>A named game event. Code raises it; listeners configured in the scene respond.</summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();

    // The listeners as they were at the last change: a raise reads it, a change replaces it, so
    // listeners may add or remove listeners while the event runs and raising allocates nothing.
    private Action[] _snapshot = [];

    public string Name { get; }

    public GameEvent(string name) { Name = name; }

    /// <summary>Calls every listener in registration order; a failing listener does not stop the rest.</summary>
    public void Raise()
    {
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, $"GameEvent '{Name}' listener"); GameEngine.CurrentOrNull?.RecordError(e); }
        }
    }

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _snapshot = _listeners.ToArray();
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = _listeners.ToArray();
    }
    public int ListenerCount => _listeners.Count;

    public override string ToString() => Name;
}

/// <summary>Responds to a game event while enabled, as a scene's event listener does.</summary>
public sealed class GameEventListener : Behaviour
{
    private Action? _handler;
    private GameEvent? _event;
    private GameEvent? _subscribed;

    public GameEvent? Event
    {
        get => _event;
        set
        {
            _event = value;
            // Retargeted while listening: move over, or the old event keeps calling a dead listener.
            if (_subscribed != null)
            {
                Unsubscribe();
                Subscribe();
            }
        }
    }

    /// <summary>What the listener does when the event is raised.</summary>
    public Action? Response { get; set; }

    protected internal override void OnEnable() => Subscribe();

    protected internal override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        _handler ??= OnRaised;
        _subscribed = _event;
        _subscribed?.AddListener(_handler);
    }

    private void Unsubscribe()
    {
        if (_handler != null) _subscribed?.RemoveListener(_handler);
        _subscribed = null;
    }

    // The raise walks a copy of the listeners: one switched off by an earlier listener stays quiet.
    private void OnRaised()
    {
        if (_subscribed != null) Response?.Invoke();
    }
}
