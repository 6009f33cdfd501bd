using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>
/// Something a canvas draws in an element's rectangle. A graphic with <see cref="RaycastTarget"/>
/// set catches the pointer: the topmost one under the pointer receives the press.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    /// <summary>Base colour; the drawn colour is this times the tint of a button or toggle.</summary>
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a selectable (button, toggle, slider) to show its normal, hover, pressed or disabled state.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Drawn without colour (a disabled control), set by its selectable.</summary>
    public bool Greyed { get; internal set; }

    /// <summary>The colour the canvas draws with: <see cref="Color"/> times <see cref="Tint"/>, greyed when disabled.</summary>
    public Color DrawColor => Finish(Color);

    /// <summary>Applies the tint (and the greying) to any colour of this graphic.</summary>
    public Color Finish(Color c)
    {
        c *= Tint;
        if (!Greyed) return c;
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(l, l, l, c.A);
    }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect != null && _rect.Alive) return _rect;
            _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Whether a point (canvas reference pixels) counts as on this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 canvasPoint, Rect rect) => rect.Contains(canvasPoint);

    protected internal override void Awake() => _ = RectTransform;
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
