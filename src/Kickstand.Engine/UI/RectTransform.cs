namespace Kickstand.Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle (or the canvas).
/// Anchors and pivot are normalised with (0,0) at the top left and (1,1) at the bottom right;
/// positions and sizes are canvas reference pixels, y down. With equal anchors the element has
/// <see cref="SizeDelta"/> as its size; with spread anchors <see cref="SizeDelta"/> is added to the
/// anchored area. The object's <see cref="Transform.LocalScale"/> (x, y) scales the element and its
/// children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, canvas pixels (+y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Stretches the element over its parent with the given inset on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>Anchors, pivot and offset at one point of the parent with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>The nearest RectTransform above this one, or null at the canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<RectTransform>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this element belongs to (the nearest one above or on it), or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The laid-out rectangle in canvas reference pixels, y down from the canvas's top left.</summary>
    public Rect WorldRect
    {
        get
        {
            var (rect, _) = Resolve();
            return rect;
        }
    }

    /// <summary>The rectangle without this element's own scale (its layout slot).</summary>
    internal (Rect Rect, Vector2 Scale) Resolve()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null && !EventSystem.IsNested(canvas)) return (canvas.RootRect, Vector2.One);
        var parent = ParentRect;
        Rect parentRect;
        Vector2 parentScale;
        if (parent != null) (parentRect, parentScale) = parent.Resolve();
        else
        {
            var c = Canvas;
            parentRect = c != null ? c.RootRect : new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            parentScale = Vector2.One;
        }
        return (Layout(parentRect, parentScale, out var scale), scale);
    }

    /// <summary>Lays this element out inside a resolved parent rectangle carrying the parent's scale.</summary>
    internal Rect Layout(Rect parent, Vector2 parentScale, out Vector2 scale)
    {
        var ls = Transform.LocalScale;
        scale = parentScale * new Vector2(ls.X, ls.Y);
        Vector2 aMin = parent.PointAt(AnchorMin);
        Vector2 aMax = parent.PointAt(AnchorMax);
        Vector2 size = aMax - aMin + SizeDelta * parentScale;
        // The pivot sits at the anchor reference point (interpolated by the pivot) plus the offset.
        var reference = new Vector2(aMin.X + (aMax.X - aMin.X) * Pivot.X, aMin.Y + (aMax.Y - aMin.Y) * Pivot.Y);
        Vector2 pivotPoint = reference + AnchoredPosition * parentScale;
        Vector2 scaledSize = size * new Vector2(ls.X, ls.Y);
        Vector2 min = pivotPoint - scaledSize * Pivot;
        return new Rect(min.X, min.Y, scaledSize.X, scaledSize.Y);
    }
}
