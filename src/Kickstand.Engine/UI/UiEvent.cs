namespace Kickstand.Engine.UI;

/// <summary>
/// Listeners of a UI event. Each listener runs inside the guard: one that throws is logged and the
/// others still run. Listeners added or removed while the event runs take effect next time.
/// </summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { UiGuard.Report(l, e); }
        }
    }
}

/// <summary>Listeners of a UI event with a value (a slider's value, a toggle's state).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { UiGuard.Report(l, e); }
        }
    }
}

public sealed class ButtonClickedEvent : UiEvent { }

public sealed class SliderEvent : UiEvent<float> { }

public sealed class ToggleEvent : UiEvent<bool> { }

public sealed class ScrollEvent : UiEvent<Vector2> { }

internal static class UiGuard
{
    public static void Report(Delegate listener, Exception e)
    {
        string where = (listener.Target?.GetType().Name ?? listener.Method.DeclaringType?.Name ?? "?") + "." + listener.Method.Name + " (UI listener)";
        var engine = GameEngine.CurrentOrNull;
        if (engine != null) engine.ReportException(null, where, e);
        else Log.Exception(e, where);
    }
}
