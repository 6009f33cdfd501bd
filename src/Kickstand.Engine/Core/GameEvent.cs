namespace Kickstand.Engine;

/// <summary>A named game event. Code raises it; listeners configured in the scene respond.</summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();

    public string Name { get; }

    public GameEvent(string name) { Name = name; }

    /// <summary>Calls every listener in registration order; a failing listener does not stop the rest.</summary>
    public void Raise()
    {
        // A copy, so listeners may add or remove listeners while the event runs.
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, $"GameEvent '{Name}' listener"); GameEngine.CurrentOrNull?.RecordError(e); }
        }
    }

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public int ListenerCount => _listeners.Count;

    public override string ToString() => Name;
}

/// <summary>Responds to a game event while enabled, as a scene's event listener does.</summary>
public sealed class GameEventListener : Behaviour
{
    private Action? _handler;

    public GameEvent? Event { get; set; }

    /// <summary>What the listener does when the event is raised.</summary>
    public Action? Response { get; set; }

    protected internal override void OnEnable()
    {
        _handler ??= OnRaised;
        Event?.AddListener(_handler);
    }

    protected internal override void OnDisable()
    {
        if (_handler != null) Event?.RemoveListener(_handler);
    }

    private void OnRaised() => Response?.Invoke();
}
