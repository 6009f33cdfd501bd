using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>
/// The UI of one engine: its canvases, hit testing and pointer events. The topmost raycast target
/// under a pointer (highest canvas sort order, then last in hierarchy order) gets the press; the
/// release goes to the element pressed, wherever the pointer is then, and a click follows when it
/// is released over that element. The mouse is pointer 0; touches (from the host or a test) are
/// pointers 1 and up. <see cref="CurrentSelectedGameObject"/> is the element last pressed.
/// Runs after Update each frame.
/// </summary>
public sealed partial class EventSystem : IUpdateSystem, ISceneAwareSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private bool _orderDirty = true;
    private long _nextCanvasOrder;
    private GameObject? _selected;

    public EventSystem(GameEngine engine)
    {
        _engine = engine;
        OverlayRenderers.Register(engine, UiRenderer.Instance);
    }

    public int Order => -100;

    /// <summary>The event system of the running engine (created on first use).</summary>
    public static EventSystem Current => For(GameEngine.Current);

    public static EventSystem For(GameEngine engine) => engine.GetOrAddSystem(e => new EventSystem(e));

    public GameEngine Engine => _engine;

    /// <summary>The element last pressed (null after a press on nothing or on a disabled control).</summary>
    public GameObject? CurrentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    public void SetSelectedGameObject(GameObject? obj) => _selected = obj;

    /// <summary>Pixels (window) the pointer must move while down before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Canvases that draw and take input, lowest sort order first (later-enabled first on ties).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_orderDirty)
            {
                _sorted.Clear();
                _sorted.AddRange(_canvases);
                _sorted.Sort(static (a, b) =>
                {
                    int c = a.SortOrder.CompareTo(b.SortOrder);
                    return c != 0 ? c : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
                });
                _orderDirty = false;
            }
            return _sorted;
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _nextCanvasOrder++;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c)) _orderDirty = true;
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    public void AfterUpdate()
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            if (!_canvases[i].IsAlive()) { _canvases.RemoveAt(i); _orderDirty = true; }
        }
        ProcessPointers();
    }

    public void OnSceneUnloaded()
    {
        ReleaseAllPointers();
        if (!_selected.IsAlive()) _selected = null;
        ForgetDeadFocus();
    }
}
