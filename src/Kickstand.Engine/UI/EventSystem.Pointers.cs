/*
 * Turns raw mouse and touch states into press, drag, click, hover and scroll events for UI
 * objects. Once per frame, after Update, ProcessPointers samples the mouse and runs Process on
 * each pointer, which raycasts, updates hover, then compares RawDown with Held to find presses and
 * releases. FindHandler picks the receiving object by walking up from the hit graphic, and Send
 * calls its enabled handlers. Per-pointer state lives in PointerState records between frames, so
 * SetTouch only stores input and raises no events itself.
 */
using Kickstand.Engine.Input;

namespace Kickstand.Engine.UI;

public sealed partial class EventSystem
{
    private sealed class PointerState
    {
        /// <summary>
        /// One instance per pointer, updated in place and passed to every handler; a handler that
        /// keeps the reference will see later frames' values.
        /// </summary>
        public readonly PointerEventData Data = new();
        public readonly List<GameObject> Hovered = new();
        public readonly List<GameObject> NewHovered = new();
        public bool RawDown;
        public Vector2 RawPosition;
        /// <summary>
        /// Down state as last processed, while RawDown is the latest input; the difference between
        /// them marks a press or release.
        /// </summary>
        public bool Held;
        public bool HasPosition;
        public GameObject? Press;
        public GameObject? Drag;
        public bool EligibleForClick;
        public bool Touch;
    }

    private readonly List<PointerState> _pointers = new();
    /// <summary>
    /// The same record also sits in _pointers. It stays there because ProcessPointers removes
    /// touches only.
    /// </summary>
    private PointerState? _mouse;

    /// <summary>Whether pointer 0 follows the mouse of <see cref="GameEngine.Input"/> (true by default).</summary>
    public bool UseMouse { get; set; } = true;

    /// <summary>
    /// Sets a touch pointer's state (id 1 and up) in window pixels; it is read after the next Update.
    /// A touch that is up and not pressing anything is forgotten.
    /// </summary>
    public void SetTouch(int pointerId, Vector2 screenPosition, bool down)
    {
        // Id 0 belongs to the mouse, whose record would otherwise be found and overwritten.
        ArgumentOutOfRangeException.ThrowIfLessThan(pointerId, 1);
        var s = GetPointer(pointerId, touch: true);
        s.RawDown = down;
        s.RawPosition = screenPosition;
    }

    /// <summary>Whether the pointer with this id is down (as of the last processed frame).</summary>
    public bool IsPointerDown(int pointerId)
    {
        foreach (var p in _pointers) if (p.Data.PointerId == pointerId) return p.Held;
        return false;
    }

    /// <summary>The element the pointer pressed, while it is down.</summary>
    public GameObject? PressedObject(int pointerId)
    {
        foreach (var p in _pointers) if (p.Data.PointerId == pointerId) return p.Press;
        return null;
    }

    /// <summary>True when any pointer is over a raycast target of a canvas (the game ignores such touches).</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        // Checks just the pointer with the given id; an unknown id gives false. The hit object
        // counts even if it handles no events.
        foreach (var p in _pointers) if (p.Data.PointerId == pointerId) return p.Data.PointerEnter != null;
        return false;
    }

    private PointerState GetPointer(int id, bool touch)
    {
        foreach (var p in _pointers) if (p.Data.PointerId == id) return p;
        var s = new PointerState { Touch = touch };
        s.Data.PointerId = id;
        _pointers.Add(s);
        return s;
    }

    private void ProcessPointers()
    {
        if (UseMouse)
        {
            _mouse ??= GetPointer(0, touch: false);
            _mouse.RawDown = _engine.Input.GetMouseButton(MouseButton.Left);
            _mouse.RawPosition = _engine.Input.MousePosition;
        }
        // Indexed because a handler may call SetTouch and add a pointer mid-loop, which would make
        // a foreach throw.
        for (int i = 0; i < _pointers.Count; i++) Process(_pointers[i]);
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var p = _pointers[i];
            // Held must be false too, so a lifted touch is dropped only after Process has handled
            // its release.
            if (p.Touch && !p.RawDown && !p.Held) _pointers.RemoveAt(i);
        }
    }

    private void Process(PointerState s)
    {
        var d = s.Data;
        var pos = s.RawPosition;
        // A new pointer has no earlier position, so its first delta is zero instead of a jump from
        // the origin.
        d.Delta = s.HasPosition ? pos - d.Position : Vector2.Zero;
        d.Position = pos;
        s.HasPosition = true;
        // Used when nothing is hit; otherwise the hit canvas's own factor replaces it.
        // CanvasPosition and CanvasDelta divide by it.
        d.ScaleFactor = Canvas.ScaleFor(_engine.ScreenWidth, _engine.ScreenHeight);

        var hit = _canvases.Count == 0 ? null : Raycast(pos);
        var over = hit?.GameObject;
        if (hit is { } h) d.ScaleFactor = h.Canvas.ScaleFactor;
        d.PointerEnter = over;

        // Touches only hover while down; the mouse always does.
        UpdateHover(s, s.Touch && !s.RawDown && !s.Held ? null : over);

        // Held still has the previous frame's value here, so both edges must be worked out before
        // it is overwritten.
        bool pressed = s.RawDown && !s.Held;
        bool released = !s.RawDown && s.Held;
        s.Held = s.RawDown;

        if (pressed)
        {
            d.PressPosition = pos;
            d.Dragging = false;
            s.Press = FindHandler<IPointerDownHandler>(over) ?? FindHandler<IPointerClickHandler>(over);
            s.Drag = FindHandler<IDragHandler>(over);
            s.EligibleForClick = true;
            d.PointerPress = s.Press;
            // Also true when nothing was hit, so a press on empty space clears the selection. A
            // canvas with AffectsSelection false leaves it as it was.
            if (hit is not { Canvas.AffectsSelection: false })
            {
                var sel = s.Press;
                if (sel != null && sel.GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable()) sel = null;
                _selected = sel;
            }
            if (s.Drag != null) Send<IInitializePotentialDragHandler>(s.Drag, d, static (h, e) => h.OnInitializePotentialDrag(e), "OnInitializePotentialDrag");
            if (s.Press != null) Send<IPointerDownHandler>(s.Press, d, static (h, e) => h.OnPointerDown(e), "OnPointerDown");
        }
        else if (s.Held)
        {
            // Measured in a straight line from the press point, not along the path: with a
            // threshold of 10, a press at (100, 100) starts dragging at (106, 108).
            if (!d.Dragging && s.Drag.IsAlive() && Vector2.Distance(pos, d.PressPosition) >= DragThreshold)
            {
                d.Dragging = true;
                // Dragging a scroll view by a button inside it cancels the button's click; an
                // object that takes both press and drag can still be clicked.
                if (s.Drag != s.Press) s.EligibleForClick = false;
                Send<IBeginDragHandler>(s.Drag, d, static (h, e) => h.OnBeginDrag(e), "OnBeginDrag");
            }
            // Can follow OnBeginDrag in the same frame, carrying only this frame's delta and not
            // the distance covered before the threshold.
            if (d.Dragging && d.Delta != Vector2.Zero && s.Drag.IsAlive())
                Send<IDragHandler>(s.Drag, d, static (h, e) => h.OnDrag(e), "OnDrag");
        }

        if (released) Release(s, over);

        d.ScrollDelta = s == _mouse ? new Vector2(0f, _engine.Input.MouseWheel) : Vector2.Zero;
        if (d.ScrollDelta != Vector2.Zero && FindHandler<IScrollHandler>(over) is { } scrolled)
            Send<IScrollHandler>(scrolled, d, static (h, e) => h.OnScroll(e), "OnScroll");
    }

    /// <summary>
    /// Sends up, click, then end drag, and clears the state last, so handlers still see
    /// PointerPress and Dragging. A null `over` rules out a click.
    /// </summary>
    private void Release(PointerState s, GameObject? over)
    {
        var d = s.Data;
        if (s.Press.IsAlive())
        {
            Send<IPointerUpHandler>(s.Press, d, static (h, e) => h.OnPointerUp(e), "OnPointerUp");
            var clickOver = FindHandler<IPointerClickHandler>(over);
            if (s.EligibleForClick && clickOver != null && clickOver == s.Press)
                Send<IPointerClickHandler>(s.Press, d, static (h, e) => h.OnPointerClick(e), "OnPointerClick");
        }
        if (d.Dragging && s.Drag.IsAlive()) Send<IEndDragHandler>(s.Drag, d, static (h, e) => h.OnEndDrag(e), "OnEndDrag");
        d.Dragging = false;
        s.Press = null;
        s.Drag = null;
        d.PointerPress = null;
        s.EligibleForClick = false;
    }

    /// <summary>
    /// Lets go of every pointer: up (and end drag) events go to what they pressed. A button still
    /// held down afterwards presses nothing until it has been let go.
    /// </summary>
    public void ReleaseAllPointers()
    {
        foreach (var s in _pointers)
        {
            // Held is left set on purpose of the edge test: while the button stays down no new
            // press is seen, and the later release finds Press and Drag already null.
            if (s.Held) Release(s, null);
            UpdateHover(s, null);
        }
    }

    private void UpdateHover(PointerState s, GameObject? over)
    {
        var now = s.NewHovered;
        now.Clear();
        // Lists the object first and its root last. Moving from child A to sibling B under panel P
        // compares [A, P] with [B, P]: A gets an exit, B an enter, and P nothing.
        for (var t = over?.Transform; t != null; t = t.Parent) now.Add(t.GameObject);
        var old = s.Hovered;
        for (int i = 0; i < old.Count; i++)
        {
            if (!now.Contains(old[i]) && old[i].Alive) Send<IPointerExitHandler>(old[i], s.Data, static (h, e) => h.OnPointerExit(e), "OnPointerExit");
        }
        // Runs backwards so ancestors are entered before their children, while exits go child
        // first.
        for (int i = now.Count - 1; i >= 0; i--)
        {
            if (!old.Contains(now[i])) Send<IPointerEnterHandler>(now[i], s.Data, static (h, e) => h.OnPointerEnter(e), "OnPointerEnter");
        }
        old.Clear();
        old.AddRange(now);
    }

    /// <summary>The object itself or its nearest ancestor with an enabled behaviour handling <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                // A disabled handler is passed over, so the search goes on to the ancestors.
                if (comps[i] is T && comps[i] is Behaviour b && b.IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Reaches every enabled handler on the target itself, without bubbling to parents. Exceptions
    /// are reported per component, so one failing handler stops neither the others nor the caller's
    /// state changes.
    /// </summary>
    private void Send<T>(GameObject target, PointerEventData e, Action<T, PointerEventData> call, string what) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                try { call(h, e); }
                catch (Exception ex) { _engine.ReportException(b, what, ex); }
            }
        }
    }
}
