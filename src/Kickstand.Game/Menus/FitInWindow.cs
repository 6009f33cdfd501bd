using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Keeps a panel built for 1920x1080 whole in the window and clear of the ads: it stays where it was
/// built when it fits there, else moves the least way that clears every banner slot (and, with
/// <see cref="AvoidMediumRectangle"/>, the medium rectangle's corner), and shrinks, text and all, only
/// as far as the window and the ads leave no room, keeping <see cref="Margin"/> from the window's
/// edges. Never enlarges it.
/// </summary>
public sealed class FitInWindow : Behaviour
{
    public float Margin = 30f;

    /// <summary>Off: the banners alone are kept clear (the screens that show no medium rectangle).</summary>
    public bool AvoidMediumRectangle;

    /// <summary>The scale the panel was last fitted to (callers that animate it grow it to this).</summary>
    public float Scale { get; private set; } = 1f;

    private Vector2? _home;
    private (Vector2 Size, bool Mrec, int Slots) _fittedFor = (new Vector2(-1f, -1f), false, -1);

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Fits the panel again, also when the window kept its shape.</summary>
    public void Refit()
    {
        _fittedFor = (new Vector2(-1f, -1f), false, -1);
        Fit();
    }

    public void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || rt.Canvas is not { } canvas) return;
        var root = canvas.RootRect;
        var key = (new Vector2(root.Width, root.Height), AvoidMediumRectangle, AdSlotLayout.SettingsKey());
        if (key == _fittedFor) return;
        _fittedFor = key;
        var slots = AdSlotLayout.All(root.Width, root.Height, AvoidMediumRectangle);
        var full = rt.SizeDelta;
        if (full.X <= 0f || full.Y <= 0f) return;
        _home ??= rt.AnchoredPosition;

        // Where the panel stands as built, at full size: the place it keeps when it can.
        rt.AnchoredPosition = _home.Value;
        rt.Transform.LocalScale = Vector3.One;
        var home = rt.WorldRect;
        var (scale, centre) = Place(home, root, slots, Margin);
        Scale = scale;
        rt.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var now = rt.WorldRect;
        rt.AnchoredPosition = _home.Value + (centre - now.Center);
    }

    /// <summary>
    /// The largest scale (1 down to 0.3) at which a panel built at <paramref name="home"/> fits inside the
    /// window less <paramref name="margin"/> and clear of <paramref name="slots"/>, and the centre it then
    /// takes: the one nearest its own of the places beside the ads.
    /// </summary>
    public static (float Scale, Vector2 Centre) Place(Rect home, Rect window, IReadOnlyList<Rect> slots, float margin)
    {
        for (float k = 1f; k >= 0.3f; k -= 0.01f)
        {
            float pw = home.Width * k, ph = home.Height * k;
            var xs = new List<float> { home.Center.X, window.Width * 0.5f };
            var ys = new List<float> { home.Center.Y, window.Height * 0.5f };
            foreach (var s in slots)
            {
                xs.Add(s.XMax + AdSlotLayout.Clearance + pw * 0.5f);
                xs.Add(s.XMin - AdSlotLayout.Clearance - pw * 0.5f);
                ys.Add(s.YMax + AdSlotLayout.Clearance + ph * 0.5f);
                ys.Add(s.YMin - AdSlotLayout.Clearance - ph * 0.5f);
            }
            // Pushed in from an edge: the panel as near its place as the window allows.
            xs.Add(margin + pw * 0.5f);
            xs.Add(window.Width - margin - pw * 0.5f);
            ys.Add(margin + ph * 0.5f);
            ys.Add(window.Height - margin - ph * 0.5f);
            Vector2? best = null;
            float bestDistance = float.MaxValue;
            foreach (float x in xs)
            {
                foreach (float y in ys)
                {
                    var r = new Rect(x - pw * 0.5f, y - ph * 0.5f, pw, ph);
                    if (r.XMin < margin - 0.01f || r.YMin < margin - 0.01f || r.XMax > window.Width - margin + 0.01f || r.YMax > window.Height - margin + 0.01f) continue;
                    if (!AdSlotLayout.Clear(r, slots)) continue;
                    float d = Vector2.DistanceSquared(new Vector2(x, y), home.Center);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = new Vector2(x, y);
                    }
                }
            }
            if (best is { } c) return (k, c);
        }
        // No room anywhere: as small as it goes, in its place.
        return (0.3f, home.Center);
    }
}
