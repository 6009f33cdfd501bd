namespace Kickstand.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of an element's children to its rectangle.</summary>
public sealed class RectMask : Component { }

/// <summary>
/// A scrolling area: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips it) when
/// dragged, and keeps gliding after release with <see cref="Inertia"/>. The content stays within
/// its ends. A normalised position of 0 shows the content's left (top) end, 1 its right (bottom) end.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when null.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Glide speed in canvas pixels per second.</summary>
    public Vector2 Velocity => _velocity;

    public ScrollEvent OnValueChanged { get; } = new();

    private RectTransform? ViewRect => Viewport.IsAlive() ? Viewport : GameObject.GetComponent<RectTransform>();

    /// <summary>0 shows the left end of the content, 1 the right end; clamped to 0..1 when set.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the top end of the content, 1 the bottom end; clamped to 0..1 when set.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    private (float Offset, float Hidden) Extent(int axis)
    {
        var view = ViewRect;
        if (!Content.IsAlive() || view == null) return (0f, 0f);
        Rect c = Content.WorldRect, v = view.WorldRect;
        return axis == 0 ? (v.X - c.X, c.Width - v.Width) : (v.Y - c.Y, c.Height - v.Height);
    }

    private float GetNormalized(int axis)
    {
        var (offset, hidden) = Extent(axis);
        if (hidden <= 0f) return 0f;
        return offset / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Content.IsAlive()) return;
        if (float.IsNaN(value)) value = 0f;
        value = Math.Clamp(value, 0f, 1f);
        var (offset, hidden) = Extent(axis);
        float wanted = hidden <= 0f ? 0f : value * hidden;
        MoveContent(axis, offset - wanted);
    }

    /// <summary>Moves the content by a canvas-pixel amount along one axis (the content's scale undone).</summary>
    private void MoveContent(int axis, float by)
    {
        if (!Content.IsAlive() || by == 0f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += by; else p.Y += by;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(new Vector2(GetNormalized(0), GetNormalized(1)));
    }

    /// <summary>Moves the content by <paramref name="delta"/> canvas pixels, kept within its ends; returns what moved.</summary>
    public Vector2 Scroll(Vector2 delta)
    {
        var moved = Vector2.Zero;
        if (Horizontal) moved.X = ScrollAxis(0, delta.X);
        if (Vertical) moved.Y = ScrollAxis(1, delta.Y);
        return moved;
    }

    private float ScrollAxis(int axis, float delta)
    {
        var (offset, hidden) = Extent(axis);
        if (hidden <= 0f) { MoveContent(axis, offset); return 0f; }
        // Content left of the view by "offset"; moving by +delta shifts it right, i.e. offset - delta.
        float target = Math.Clamp(offset - delta, 0f, hidden);
        float by = offset - target;
        MoveContent(axis, by);
        return by;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        var moved = Scroll(e.CanvasDelta);
        float dt = GameObject.Engine.Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <summary>Canvas pixels moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>The wheel scrolls the view: away from the user shows the left (top) end.</summary>
    public void OnScroll(PointerEventData e)
    {
        float amount = e.ScrollDelta.Y * ScrollSensitivity;
        _velocity = Vector2.Zero;
        Scroll(new Vector2(Horizontal && !Vertical ? amount : 0f, Vertical ? amount : 0f));
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = GameObject.Engine.Time.UnscaledDeltaTime;
        if (!Inertia || dt <= 0f) { _velocity = Vector2.Zero; return; }
        var moved = Scroll(_velocity * dt);
        _velocity *= MathF.Pow(DecelerationRate, dt);
        // Stop at an end, and once the glide is too slow to see.
        if (Horizontal && MathF.Abs(moved.X) < 1e-3f) _velocity.X = 0f;
        if (Vertical && MathF.Abs(moved.Y) < 1e-3f) _velocity.Y = 0f;
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }
}
