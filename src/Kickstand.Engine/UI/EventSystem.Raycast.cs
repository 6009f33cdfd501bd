namespace Kickstand.Engine.UI;

/// <summary>What a pointer hit: the graphic, its canvas and its rectangle.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, Rect Rect)
{
    public GameObject GameObject => Graphic.GameObject;
}

public sealed partial class EventSystem
{
    /// <summary>The topmost raycast target under a point in window pixels, or null.</summary>
    public UiHit? Raycast(Vector2 screenPosition)
    {
        var canvases = Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            var p = canvas.ScreenToCanvas(screenPosition);
            var root = canvas.RootRect;
            UiHit? best = null;
            var clip = NoClip;
            CheckGraphics(canvas, canvas.GameObject, root, clip, p, ref best);
            var children = canvas.Transform.Children;
            for (int c = 0; c < children.Count; c++) Visit(canvas, children[c], root, Vector2.One, clip, p, ref best);
            if (best != null) return best;
        }
        return null;
    }

    /// <summary>A clip rectangle far larger than any canvas.</summary>
    internal static readonly Rect NoClip = new(-1e7f, -1e7f, 2e7f, 2e7f);

    internal static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() != null) return true;
        }
        return false;
    }

    // Walks in drawing order; the last hit found is the topmost.
    private static void Visit(Canvas canvas, Transform t, Rect parentRect, Vector2 parentScale, Rect clip, Vector2 p, ref UiHit? best)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || !go.Alive) return;
        // A nested canvas that is switched off hides its part of the tree.
        if (go.GetComponent<Canvas>() is { Enabled: false }) return;
        var rt = go.GetComponent<RectTransform>();
        Vector2 scale = parentScale;
        Rect rect = rt != null ? rt.Layout(parentRect, parentScale, out scale) : parentRect;
        CheckGraphics(canvas, go, rect, clip, p, ref best);
        if (go.GetComponent<RectMask>() != null) clip = clip.Intersect(rect);
        if (!clip.Contains(p)) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(canvas, children[i], rect, scale, clip, p, ref best);
    }

    private static void CheckGraphics(Canvas canvas, GameObject go, Rect rect, Rect clip, Vector2 p, ref UiHit? best)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && clip.Contains(p) && g.HitTest(p, rect))
                best = new UiHit(g, canvas, rect);
        }
    }
}
