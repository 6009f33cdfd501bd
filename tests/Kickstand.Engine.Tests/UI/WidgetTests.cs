/*
 * Checks the slider, scroll view, toggle and image widgets, all built through UiBuilder on a
 * UiFixture canvas. Behaviour is driven in two ways: by setting properties, and by moving the
 * simulated mouse frame by frame. Results are read from the widget's own state, from the lists
 * that its change callbacks fill, or from the commands of a UiDrawList. Elements sit at or near
 * the top left of the canvas, where canvas and window pixels match, so the mouse positions can be
 * worked out directly from the layout numbers.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tests.UI;

public sealed class SliderTests : UiFixture
{
    /// <summary>
    /// The rectangle is one knob wider than 600, which leaves exactly 600 px of travel. A pointer
    /// at half a knob plus d therefore stands for min + (max - min) * d / 600. Each change the
    /// slider announces is added to reports.
    /// </summary>
    private Slider MakeSlider(float min, float max, float value, List<float> reports)
    {
        var canvas = NewCanvas();
        // Track 0..600 wide at the top left; the knob area is inset by half a knob on each side.
        return UiBuilder.Slider(canvas, "Slider", min, max, value, reports.Add, new Vector2(0, 0), new Vector2(600 + UiTheme.SliderHandleSize, 60), Anchors.TopLeft);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything, so a plain pair of
    /// comparisons would let it through; here it must end as 0. The reversed range 1..0 is treated
    /// as 0..1, which brings 2 down to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1.7f, 1f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(0.2f, 0.8f, 0.1f, 0.2f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(1f, 0f, 2f, 1f)] // a reversed range still clamps into it
    public void Setting_the_value_clamps_it_into_the_range(float min, float max, float set, float expected)
    {
        var reports = new List<float>();
        var slider = MakeSlider(min, max, 0.5f, reports);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void Listeners_hear_only_real_changes_after_clamping()
    {
        var reports = new List<float>();
        var slider = MakeSlider(0f, 1f, 1f, reports);
        slider.Value = 1f;       // same value
        slider.Value = 5f;       // clamps to the same value
        slider.Value = 0.4f;     // change
        slider.Value = 0.4f;     // same again
        // Stores the value without a report, but later assignments are still compared with it.
        slider.SetValueWithoutNotify(0.9f);
        slider.Value = 0.9f;     // equal to the quietly set value
        slider.MaxValue = 0.5f;  // the range change clamps 0.9 down: a change
        Assert.Equal([0.4f, 0.5f], reports);
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void Whole_numbers_round_and_report_once_per_step()
    {
        var reports = new List<float>();
        var slider = MakeSlider(0f, 10f, 0f, reports);
        slider.WholeNumbers = true;
        // Rounding comes before the comparison with the old value: 3.4 becomes 3 and is reported,
        // 3.2 is 3 again and stays silent, 3.6 becomes 4 and is reported.
        slider.Value = 3.4f;
        slider.Value = 3.2f;
        slider.Value = 3.6f;
        Assert.Equal([3f, 4f], reports);
    }

    [Fact]
    public void Pressing_and_dragging_along_the_track_sets_the_value_and_stops_at_the_ends()
    {
        var reports = new List<float>();
        var slider = MakeSlider(0f, 100f, 0f, reports);
        float x0 = UiTheme.SliderHandleSize / 2f; // the knob's travel starts half a knob in
        // 150 of 600 px is a quarter of the range, so the press alone already sets 25; no drag is
        // needed. The move to 450 px then gives 75.
        Press(x0 + 150, 30);
        Assert.Equal(25f, slider.Value, 2);
        MoveMouse(x0 + 450, 30);
        Assert.Equal(75f, slider.Value, 2);
        // The pointer has left the slider vertically as well, yet the drag goes on until the
        // button is released.
        MoveMouse(x0 + 2000, 400); // far off the end
        Assert.Equal(100f, slider.Value, 2);
        Release(x0 + 2000, 400);
        MoveMouse(x0, 30);         // released: moving does nothing
        Assert.Equal(100f, slider.Value, 2);
        // Values computed from pixel positions carry float error, hence the rounding. Three
        // entries also show that the release at the same far point reported nothing more.
        Assert.Equal([25f, 75f, 100f], reports.Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void The_fill_and_knob_follow_the_value()
    {
        var slider = MakeSlider(0f, 1f, 0.25f, new List<float>());
        // Fill and knob are placed by anchors, as fractions of their parent, so the value 0.25
        // appears directly as an anchor X.
        Assert.Equal(0.25f, slider.HandleRect!.AnchorMin.X, 5);
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X, 5);
        slider.Value = 1f;
        var knob = slider.HandleRect.WorldRect;
        var track = slider.GetComponent<RectTransform>()!.WorldRect;
        // At the maximum the knob's right edge meets the slider's right edge. Without the
        // half-knob inset it would stick out by half its width.
        Assert.Equal(track.XMax, knob.XMax, 3);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var reports = new List<float>();
        var slider = MakeSlider(0f, 1f, 0f, reports);
        slider.Interactable = false;
        Press(300, 30);
        Release(300, 30);
        Assert.Equal(0f, slider.Value);
        Assert.Empty(reports);
    }
}

public sealed class ScrollViewTests : UiFixture
{
    /// <summary>
    /// Content and view are both 200 high, so there is nothing to scroll vertically. The hidden
    /// width is contentWidth - viewWidth, 1500 for content of 2000 in the default view.
    /// </summary>
    private ScrollView MakeScroll(float contentWidth, float viewWidth = 500)
    {
        var canvas = NewCanvas();
        return UiBuilder.ScrollView(canvas, "Scroll", new Vector2(contentWidth, 200), Vector2.Zero, new Vector2(viewWidth, 200), Anchors.TopLeft);
    }

    /// <summary>
    /// The content's left edge is minus the position times the hidden width: 0.1 x 1500 gives -150.
    /// Positions outside 0..1 are clamped and read back as clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, -750f)]
    [InlineData(1f, 1f, -1500f)]
    [InlineData(0.1f, 0.1f, -150f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(3f, 1f, -1500f)]
    public void The_horizontal_normalised_position_maps_onto_the_hidden_width(float set, float read, float contentLeft)
    {
        var scroll = MakeScroll(2000);
        scroll.HorizontalNormalizedPosition = set;
        Assert.Equal(read, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(contentLeft, scroll.Content!.WorldRect.X, 2);
    }

    [Fact]
    public void Content_narrower_than_the_view_stays_at_zero()
    {
        // Here the hidden width would be -200. The position must read 0 rather than the 0.7 that
        // was set, and the content must not shift to the right.
        var scroll = MakeScroll(300);
        scroll.HorizontalNormalizedPosition = 0.7f;
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        Assert.Equal(0f, scroll.Content!.WorldRect.X, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_never_past_its_ends()
    {
        var scroll = MakeScroll(2000);
        Press(400, 100);
        MoveMouse(380, 100); // passes the drag threshold and moves 20 px
        MoveMouse(280, 100);
        // The pointer went from 400 to 280, so the content has moved the full 120 px. The distance
        // used up in passing the drag threshold is not lost.
        Assert.Equal(-120f, scroll.Content!.WorldRect.X, 2);
        MoveMouse(4000, 100); // far right: the content's left end stops at the view's left
        Assert.Equal(0f, scroll.Content.WorldRect.X, 2);
        Release(4000, 100);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        var scroll = MakeScroll(2000);
        scroll.HorizontalNormalizedPosition = 0.5f;
        Engine.Input.MousePosition = new Vector2(250, 100);
        Engine.Input.MouseWheel = -1f; // towards the user: further along
        H.Frame();
        // One wheel step moves the content by ScrollSensitivity pixels. The next frame turns two
        // steps the other way, from one step beyond the middle to one step before it.
        Assert.Equal(-750f - scroll.ScrollSensitivity, scroll.Content!.WorldRect.X, 2);
        Engine.Input.MouseWheel = 2f;
        H.Frame();
        Assert.Equal(-750f + scroll.ScrollSensitivity, scroll.Content.WorldRect.X, 2);
        Engine.Input.MousePosition = new Vector2(900, 900); // off the view: nothing moves
        H.Frame();
        Assert.Equal(-750f + scroll.ScrollSensitivity, scroll.Content.WorldRect.X, 2);
    }

    [Fact]
    public void A_fling_glides_on_slowing_down_and_stops_at_the_end()
    {
        // Content this long leaves 19500 px hidden, of which the drag uses 70, so there is plenty
        // of room to glide after the release.
        var scroll = MakeScroll(20000);
        Press(400, 100);
        MoveMouse(380, 100);
        MoveMouse(330, 100);
        Release(330, 100);
        float atRelease = scroll.HorizontalNormalizedPosition;
        H.Frame();
        // Speed is sampled one frame into the glide, and the later sample is compared with it to
        // show the slowing.
        float speed1 = scroll.Velocity.Length();
        H.Frames(30);
        Assert.True(scroll.HorizontalNormalizedPosition > atRelease);
        Assert.True(scroll.Velocity.Length() < speed1);
        H.Frames(600);
        // The velocity must become exactly zero, not merely small, so a glide that fades without a
        // cut-off would fail.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}

public sealed class ToggleTests : UiFixture
{
    [Fact]
    public void A_click_flips_the_toggle_shows_its_check_and_reports_the_new_state()
    {
        var canvas = NewCanvas();
        var reports = new List<bool>();
        var toggle = UiBuilder.Toggle(canvas, "T", "Sound", false, reports.Add, Vector2.Zero, new Vector2(400, 80), Anchors.TopLeft);
        // A frame runs first so that the check mark's state is read after the engine has had a
        // chance to update it.
        H.Frame();
        Assert.False(toggle.Graphic!.Enabled);
        Click(40, 40);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        Click(300, 40); // the caption counts too
        Assert.False(toggle.IsOn);
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        // Two clicks give two reports. The silent change to true adds none, and setting true once
        // more is no change, so it adds none either.
        Assert.Equal([true, false], reports);
    }
}

public sealed class ImageTests : UiFixture
{
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_fill_amount_is_clamped(float set, float expected)
    {
        var canvas = NewCanvas();
        var img = Box(canvas, "I", 0, 0, 10, 10);
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    /// <summary>
    /// Each row is a quarter fill of the 400x50 bar at (100, 100). Horizontal from the end leaves
    /// the last 100 px, so X is 400. Vertical starts at the bottom: 12.5 px high at Y 137.5, which
    /// is the lowest quarter of the image, V from 0.75 to 1. The Vector4 holds left, top, right and
    /// bottom as fractions of the sprite.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, Rect, Vector4> Fills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Start, new Rect(100, 100, 100, 50), new Vector4(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.End, new Rect(400, 100, 100, 50), new Vector4(0.75f, 0, 1, 1) },
        { FillMethod.Vertical, FillOrigin.Start, new Rect(100, 137.5f, 400, 12.5f), new Vector4(0, 0.75f, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_bar_draws_only_its_filled_part(FillMethod method, FillOrigin origin, Rect expected, Vector4 uv)
    {
        var canvas = NewCanvas();
        var img = Box(canvas, "Bar", 100, 100, 400, 50);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        var list = new UiDrawList();
        list.Build(Ui, 1920, 1080);
        LayoutTests.AssertRect(expected, list[0].Rect);

        // With a sprite, the texture coordinates must be cut along with the rectangle. Otherwise
        // the whole picture would be squeezed into the filled part.
        img.Sprite = UiSprites.Circle;
        list.Build(Ui, 1920, 1080);
        Assert.Equal(UiDrawKind.Sprite, list[0].Kind);
        Assert.Equal(uv, list[0].Uv);
    }

    [Fact]
    public void A_radial_fill_draws_its_share_and_an_empty_fill_draws_nothing()
    {
        var canvas = NewCanvas();
        var dial = UiBuilder.RadialFill(canvas, "Dial", 0.4f, Color.White, Vector2.Zero, new Vector2(100, 100), Anchors.TopLeft);
        var list = new UiDrawList();
        list.Build(Ui, 1920, 1080);
        var radial = list.Commands.ToArray().Single(c => c.Kind == UiDrawKind.Radial);
        // A radial command carries the filled share itself in Value instead of a smaller
        // rectangle.
        Assert.Equal(0.4f, radial.Value);
        dial.FillAmount = 0f;
        list.Build(Ui, 1920, 1080);
        Assert.DoesNotContain(list.Commands.ToArray(), c => c.Kind == UiDrawKind.Radial);
    }

    [Fact]
    public void Corner_radius_never_exceeds_half_the_shorter_side()
    {
        var canvas = NewCanvas();
        var pill = Box(canvas, "Pill", 0, 0, 300, 40);
        pill.CornerRadius = 100f;
        var list = new UiDrawList();
        list.Build(Ui, 1920, 1080);
        // The shorter side is 40, so the requested 100 is cut to 20, which gives the bar fully
        // round ends.
        Assert.Equal(20f, list[0].Radius);
    }
}
