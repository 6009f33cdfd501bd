/*
 * Checks how anchors, pivots, offsets and scales become rectangles, first in canvas units through
 * WorldRect and RootRect, then in window pixels through UiDrawList. The fixture supplies the
 * engine, the event system and the canvas and box helpers. Tests set the window size on the
 * engine, build elements and read the rectangles straight away, with no layout call or frame in
 * between. Coordinates start at the top left, with y growing downwards.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta; the corner is the anchor
    /// point plus the offset minus pivot times size. Third row: 1920 - 40 - 1 * 200 = 1680. Fifth
    /// row: the anchors span the whole canvas, so the width is 1920 - 100 = 1820 and the left edge
    /// 960 - 910 = 50.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1920x1080 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(860, 490, 200, 100) },
        { new(0, 0), new(0, 0), new(0, 0), new(40, 30), new(200, 100), new Rect(40, 30, 200, 100) },
        { new(1, 0), new(1, 0), new(1, 0), new(-40, 30), new(200, 100), new Rect(1680, 30, 200, 100) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(50, 60), new Rect(1860, 1000, 50, 60) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-100, -40), new Rect(50, 20, 1820, 1040) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 0f), new(0, 10), new(0, 80), new Rect(0, 550, 1920, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var canvas = NewCanvas();
        var rt = UiBuilder.Element(canvas, "E");
        // Set one by one after creation, so the rectangle must reflect the final combination,
        // whatever was computed before.
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        AssertRect(expected, rt.WorldRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_follow_its_scale_about_the_pivot()
    {
        var canvas = NewCanvas();
        var parent = UiBuilder.Element(canvas, "P", new Vector2(100, 100), new Vector2(400, 200), Anchors.TopLeft);
        // The parent's bottom right corner is (500, 300). Moving in by 10 and back by the child's
        // 50 gives (440, 240).
        var child = UiBuilder.Element(parent, "C", new Vector2(-10, -10), new Vector2(50, 50), Anchors.BottomRight);
        AssertRect(new Rect(440, 240, 50, 50), child.WorldRect);

        // Doubling the parent about its top-left pivot doubles the child's offsets and size.
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(100, 100, 800, 400), parent.WorldRect);
        // The child's offset from the parent's corner was (340, 140); doubled and added to (100,
        // 100) it gives (780, 380).
        AssertRect(new Rect(780, 380, 100, 100), child.WorldRect);
    }

    /// <summary>
    /// The scale is the square root of the width ratio times the height ratio against 1920x1080,
    /// and the canvas is the window divided by that scale. For 2560x1080 the ratios are 1.3333 and
    /// 1, so the scale is 1.1547 and the height 1080 / 1.1547 = 935.31. In the upright 1080x1920
    /// window the ratios cancel out to 1.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // window -> scale, canvas width, canvas height
        { 1920, 1080, 1f, 1920, 1080 },
        { 1280, 720, 2f / 3f, 1920, 1080 },
        { 3840, 2160, 2f, 1920, 1080 },
        { 2560, 1080, 1.1547005f, 2217.0563f, 935.3074f },
        { 1080, 1920, 1f, 1080, 1920 },
        { 1920, 540, 0.70710677f, 2715.2900f, 763.6753f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_reference_canvas_scales_to_the_window_matching_width_and_height_evenly(int w, int h, float scale, float cw, float ch)
    {
        // Set before the canvas is built, so its first scale already belongs to this window.
        Engine.ScreenWidth = w;
        Engine.ScreenHeight = h;
        var canvas = NewCanvas();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertRect(new Rect(0, 0, cw, ch), canvas.RootRect, 0.05f);
    }

    [Fact]
    public void Resizing_the_window_keeps_corner_anchored_elements_at_their_corners()
    {
        var canvas = NewCanvas();
        // An Image rather than a plain element, because the draw list check below needs something
        // that draws.
        var topRight = UiBuilder.Image(canvas, "TR", Color.White, new Vector2(-40, 40), new Vector2(100, 100), Anchors.TopRight).RectTransform;
        var bottomLeft = UiBuilder.Element(canvas, "BL", new Vector2(40, -40), new Vector2(100, 100), Anchors.BottomLeft);
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1080), (1024, 768) })
        {
            // The elements are left untouched while the window changes, so the rectangles must be
            // worked out again from the new size.
            Engine.ScreenWidth = w;
            Engine.ScreenHeight = h;
            var root = canvas.RootRect;
            var tr = topRight.WorldRect;
            var bl = bottomLeft.WorldRect;
            Assert.Equal(root.Width - 40f, tr.XMax, 3);
            Assert.Equal(40f, tr.Y, 3);
            Assert.Equal(40f, bl.X, 3);
            Assert.Equal(root.Height - 40f, bl.YMax, 3);
            // In window pixels the corner distance scales with the canvas.
            var list = new UiDrawList();
            list.Build(Ui, w, h);
            // At 1280x720 the scale is 2/3, so the 40 unit margin is 26.67 pixels and the right
            // edge lies at 1253.33.
            Assert.Equal(w - 40f * canvas.ScaleFactor, list.Commands[0].Rect.XMax, 2);
        }
    }

    [Fact]
    public void The_draw_list_is_in_window_pixels_parents_before_children_and_canvases_by_sort_order()
    {
        Engine.ScreenWidth = 1280;
        Engine.ScreenHeight = 720;
        // Created before the bottom canvas, so creation order alone would give the wrong drawing
        // order.
        var top = NewCanvas("Top", sortOrder: 5);
        var bottom = NewCanvas("Bottom", sortOrder: -1);
        var a = Box(top, "A", 300, 150, 600, 300);
        a.Color = new Color(1, 0, 0);
        var b = Box(a, "B", 0, 0, 150, 75);
        b.Color = new Color(0, 1, 0);
        var c = Box(bottom, "C", 0, 0, 1920, 1080);
        c.Color = new Color(0, 0, 1);

        var list = new UiDrawList();
        list.Build(Ui, 1280, 720);
        var rects = list.Commands.ToArray().Where(x => x.Kind == UiDrawKind.Rect).ToArray();
        Assert.Equal([c.Color, a.Color, b.Color], rects.Select(r => r.Color));
        // The canvas scale is 2/3: (300, 150, 600, 300) becomes (200, 100, 400, 200). B sits at
        // A's corner and shrinks by the same factor.
        AssertRect(new Rect(200, 100, 400, 200), rects[1].Rect);
        AssertRect(new Rect(200, 100, 100, 50), rects[2].Rect);
    }

    [Fact]
    public void Hidden_canvases_objects_and_graphics_draw_nothing()
    {
        var canvas = NewCanvas();
        var a = Box(canvas, "A", 0, 0, 10, 10);
        var b = Box(canvas, "B", 0, 0, 10, 10);
        var c = Box(canvas, "C", 0, 0, 10, 10);
        b.GameObject.SetActive(false);
        c.Enabled = false;
        var list = new UiDrawList();
        list.Build(Ui, 1920, 1080);
        // A is the one left: B's object is inactive and C's component is disabled, two separate
        // ways to hide.
        Assert.Equal(1, list.Count);

        canvas.Enabled = false;
        list.Build(Ui, 1920, 1080);
        Assert.Equal(0, list.Count);
        // Switched on again first, so the inactive object is the sole reason for the empty list
        // that follows.
        canvas.Enabled = true;
        canvas.GameObject.SetActive(false);
        list.Build(Ui, 1920, 1080);
        Assert.Equal(0, list.Count);
        _ = a;
    }

    /// <summary>
    /// Compares position and size one by one with an absolute, inclusive tolerance. A NaN in either
    /// rectangle fails, since comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"Expected {expected}, got {actual}");
    }
}
