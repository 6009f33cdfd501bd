namespace Kickstand.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along the control. <see cref="OnValueChanged"/> reports only real changes, after clamping;
/// <see cref="OnReleased"/> reports the value where the pointer let go of the control.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public SliderEvent OnValueChanged { get; } = new();

    /// <summary>The value when the pointer that pressed the slider is let go: the end of a deliberate change.</summary>
    public SliderEvent OnReleased { get; } = new();

    /// <summary>The bar filled from the start to the value (its anchors are driven).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The knob placed at the value (its anchors are driven); its parent is the track the pointer maps onto.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    /// <summary>The value; setting it clamps (and rounds for whole numbers) and notifies if it changed.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 along the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>A keyboard step: one whole number, else a tenth of the range, along the slider's direction.</summary>
    public override bool Nudge(int direction)
    {
        if (!IsInteractable() || Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom) return false;
        float step = _wholeNumbers ? 1f : (_max - _min) / 10f;
        if (Direction == SliderDirection.RightToLeft) direction = -direction;
        Value = _value + step * Math.Sign(direction);
        return true;
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Places the fill and the knob at the value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (Reversed) t = 1f - t;
        int axis = Horizontal ? 0 : 1;
        // Only the anchors along the slider's axis are driven; the cross axis keeps its layout.
        if (FillRect.IsAlive())
        {
            Vector2 min = FillRect.AnchorMin, max = FillRect.AnchorMax;
            Set(ref min, axis, Reversed ? t : 0f);
            Set(ref max, axis, Reversed ? 1f : t);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect.IsAlive())
        {
            Vector2 min = HandleRect.AnchorMin, max = HandleRect.AnchorMax;
            Set(ref min, axis, t);
            Set(ref max, axis, t);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float t)
    {
        if (axis == 0) v.X = t; else v.Y = t;
    }

    private Rect TrackRect()
    {
        var parent = HandleRect.IsAlive() ? HandleRect.ParentRect : null;
        return (parent ?? GameObject.GetComponent<RectTransform>())?.WorldRect ?? default;
    }

    private void SetFromPointer(PointerEventData e)
    {
        var r = TrackRect();
        var p = e.CanvasPosition;
        float t = Horizontal
            ? (r.Width <= 0f ? 0f : (p.X - r.X) / r.Width)
            : (r.Height <= 0f ? 0f : (p.Y - r.Y) / r.Height);
        t = Math.Clamp(t, 0f, 1f);
        // Screen y grows downwards: bottom-to-top puts the minimum at the bottom edge.
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        bool wasDown = IsPointerDown;
        base.OnPointerUp(e);
        if (wasDown) OnReleased.Invoke(_value);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    protected internal override void Start() => UpdateVisuals();
}
