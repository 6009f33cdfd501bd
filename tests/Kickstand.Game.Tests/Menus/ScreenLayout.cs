using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Tests.EndToEnd;

namespace Kickstand.Game.Tests.Menus;

/// <summary>Checks a screen's named rectangles: inside the window, clear of the bottom banner's strip and of each other.</summary>
internal static class ScreenLayout
{
    /// <summary>The bottom banner's height in reference pixels; it stays up under the menus.</summary>
    public const float BannerStrip = 112f;

    /// <summary>Windows of every shape a player can drag the game to, wide, square and tall, from the smallest up.</summary>
    public static TheoryData<int, int> Windows() => new()
    {
        { 640, 360 }, { 800, 600 }, { 1024, 768 }, { 1000, 1000 }, { 1024, 1024 }, { 720, 1000 }, { 640, 1000 }, { 720, 1280 }, { 640, 1280 },
        { 1280, 720 }, { 1920, 1080 }, { 1900, 600 }, { 2560, 1080 },
    };

    /// <summary>A headless game in a window of <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static EngineHarness Window(int width, int height)
    {
        var h = new EngineHarness();
        h.Engine.ScreenWidth = width;
        h.Engine.ScreenHeight = height;
        return h;
    }

    public static Rect RectAt(string path) =>
        (GameSession.FindShown(path) ?? throw new InvalidOperationException($"Nothing shown at '{path}'."))
        .GetComponent<RectTransform>()!.WorldRect;

    public static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    public static bool Inside(Rect r, Rect window, float bottomBand) =>
        r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= window.Width + 0.5f && r.YMax <= window.Height - bottomBand + 0.5f;

    /// <summary>Every rectangle inside the window above the banner strip, and no two overlapping.</summary>
    public static void Check(string label, IReadOnlyList<(string Name, Rect Rect)> rects, Rect window, List<string> faults)
    {
        foreach (var (name, r) in rects)
        {
            if (!Inside(r, window, BannerStrip))
                faults.Add($"{label}: {name} at {r} leaves the window {window.Width:0}x{window.Height:0} or reaches the banner strip.");
        }
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                if (Overlap(rects[i].Rect, rects[j].Rect)) faults.Add($"{label}: {rects[i].Name} {rects[i].Rect} covers {rects[j].Name} {rects[j].Rect}.");
            }
        }
    }

    /// <summary>
    /// Puts the keyboard focus on each control in turn and checks its ring: inside the window and
    /// covered by none of the other rectangles (the control's own and its panel's excepted).
    /// </summary>
    public static void CheckRings(EngineHarness h, string label, IEnumerable<string> controls, IReadOnlyList<(string Name, Rect Rect)> rects,
        Rect window, List<string> faults)
    {
        var events = EventSystem.For(h.Engine);
        foreach (string path in controls)
        {
            var control = GameSession.FindShown(path)!.GetComponent<Selectable>()!;
            events.SetFocus(control);
            var ring = GameObject.Find("FocusRing");
            if (ring == null || !ring.ActiveInHierarchy || !ReferenceEquals(ring.Transform.Parent, control.Transform))
            {
                faults.Add($"{label}: no focus ring round {path}.");
                continue;
            }
            var bars = ring.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!.WorldRect).ToList();
            var r = Rect.FromMinMax(new Vector2(bars.Min(b => b.XMin), bars.Min(b => b.YMin)), new Vector2(bars.Max(b => b.XMax), bars.Max(b => b.YMax)));
            if (!Inside(r, window, 0f)) faults.Add($"{label}: the focus ring of {path} at {r} leaves the window.");
            var own = control.GetComponent<RectTransform>()!.WorldRect;
            foreach (var (name, other) in rects)
            {
                // The control itself, and the panel it sits in.
                if (path.EndsWith("/" + name, StringComparison.Ordinal) || path.Contains("/" + name + "/", StringComparison.Ordinal)) continue;
                if (other == own) continue;
                if (Overlap(r, other)) faults.Add($"{label}: {name} {other} covers the focus ring of {path} {r}.");
            }
        }
    }

    /// <summary>Every shown label under the element at <paramref name="path"/> holds its laid-out text, and lies inside the element.</summary>
    public static void CheckTexts(string label, string path, List<string> faults)
    {
        var root = GameSession.FindShown(path) ?? throw new InvalidOperationException($"Nothing shown at '{path}'.");
        var outer = root.GetComponent<RectTransform>()!.WorldRect;
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            if (text.Value.Length == 0) continue;
            var r = text.RectTransform.WorldRect;
            // Laid out as drawn: in the label's own units, then scaled with its element.
            float scale = ScaleOf(text.Transform);
            var layout = TextLayout.For(text.Value, text.FontSize, text.Wrap ? r.Width / scale : float.PositiveInfinity, text.RichText, text.Bold,
                text.LineSpacing, TextMetrics.Measurer);
            float width = layout.Width * scale, height = layout.Height * scale;
            if (height > r.Height + 0.5f || width > r.Width + 0.5f)
                faults.Add($"{label}: '{layout.PlainText.Replace('\n', ' ')}' needs {width:0} x {height:0} but has {r} in {path}.");
            if (text.GameObject != root && (r.XMin < outer.XMin - 0.5f || r.YMin < outer.YMin - 0.5f || r.XMax > outer.XMax + 0.5f || r.YMax > outer.YMax + 0.5f))
                faults.Add($"{label}: the label {text.GameObject.Name} at {r} spills out of {path} {outer}.");
        }
    }

    // The scale an element draws at: its own and its parents' scales.
    private static float ScaleOf(Transform? t)
    {
        float scale = 1f;
        for (; t != null && t.GameObject.GetComponent<RectTransform>() != null; t = t.Parent)
            scale *= MathF.Min(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y));
        return scale;
    }
}
