/*
 * Checks the way from a pointer position to a reaction. HitTestTests asks Raycast which graphic
 * lies on top, PointerEventTests moves, presses and releases pointers and reads what each
 * PointerProbe recorded, and ButtonTests looks at clicks, tints and dragging on real buttons.
 * Probe entries join the event and the pointer's number, so "down0" comes from the mouse and "up2"
 * from touch 2. Boxes are placed from the canvas's top left corner, which lets the tests use
 * positions directly as window pixels at the standard size.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tests.UI;

public sealed class HitTestTests : UiFixture
{
    [Fact]
    public void The_last_drawn_target_under_the_pointer_wins_within_a_canvas()
    {
        // The drawing order is Back, BackChild, Front: children come right after their parent,
        // before its next sibling.
        var canvas = NewCanvas();
        var back = Box(canvas, "Back", 0, 0, 400, 400);
        var front = Box(canvas, "Front", 100, 100, 100, 100);
        var child = Box(back, "BackChild", 300, 300, 50, 50);

        // This point lies in both Back and Front, so the answer depends on the order alone.
        Assert.Same(front, Ui.Raycast(new Vector2(150, 150))?.Graphic);
        Assert.Same(back, Ui.Raycast(new Vector2(50, 50))?.Graphic);
        // A child draws over its parent but under the parent's later siblings.
        Assert.Same(child, Ui.Raycast(new Vector2(320, 320))?.Graphic);
        Assert.Null(Ui.Raycast(new Vector2(500, 500)));
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_whatever_the_creation_order()
    {
        // The upper canvas is created first, so creation order would put the wrong one on top.
        var high = NewCanvas("High", sortOrder: 10);
        var low = NewCanvas("Low", sortOrder: 0);
        var onHigh = Box(high, "OnHigh", 0, 0, 200, 200);
        Box(low, "OnLow", 0, 0, 400, 400);

        Assert.Same(onHigh, Ui.Raycast(new Vector2(100, 100))?.Graphic);
        Assert.Equal("OnLow", Ui.Raycast(new Vector2(300, 300))?.GameObject.Name);

        // Changing the order on a live canvas has to affect the very next raycast.
        high.SortOrder = -5;
        Assert.Equal("OnLow", Ui.Raycast(new Vector2(100, 100))?.GameObject.Name);
    }

    [Fact]
    public void Non_targets_hidden_elements_and_disabled_canvases_let_the_pointer_through()
    {
        var canvas = NewCanvas("Base");
        var under = Box(canvas, "Under", 0, 0, 400, 400);
        var overlay = NewCanvas("Overlay", 1);
        var glass = Box(overlay, "Glass", 0, 0, 400, 400);
        glass.RaycastTarget = false;
        var hidden = Box(overlay, "Hidden", 0, 0, 400, 400);
        hidden.GameObject.SetActive(false);
        var label = UiBuilder.Text(overlay, "Label", "hello");

        // The pointer passes three things on the overlay: a graphic that is no target, an inactive
        // object and a text, which is no target by default.
        Assert.Same(under, Ui.Raycast(new Vector2(10, 10))?.Graphic);

        hidden.GameObject.SetActive(true);
        Assert.Same(hidden, Ui.Raycast(new Vector2(10, 10))?.Graphic);
        overlay.Enabled = false;
        Assert.Same(under, Ui.Raycast(new Vector2(10, 10))?.Graphic);
        Assert.False(label.RaycastTarget);
    }

    [Fact]
    public void A_mask_clips_hits_on_its_children()
    {
        var canvas = NewCanvas();
        var view = Box(canvas, "View", 100, 100, 200, 200);
        // Otherwise the view itself could be hit. The mask still clips its children although the
        // view takes no pointer.
        view.RaycastTarget = false;
        view.GameObject.AddComponent<RectMask>();
        // Spans x 250 to 450, while the view ends at 300. So 280 hits, and 320 is within the item
        // but clipped away.
        var inside = Box(view, "Item", 150, 0, 200, 100); // pokes out of the right side

        Assert.Same(inside, Ui.Raycast(new Vector2(280, 150))?.Graphic);
        Assert.Null(Ui.Raycast(new Vector2(320, 150)));
    }

    [Fact]
    public void Window_pixels_map_to_canvas_pixels_at_any_window_size()
    {
        Engine.ScreenWidth = 1280;
        Engine.ScreenHeight = 720;
        var canvas = NewCanvas();
        // The canvas scale is 2/3, so window positions are multiplied by 1.5 and the box's left
        // edge at 960 lies at window x 640.
        var box = Box(canvas, "Box", 960, 540, 300, 300);
        Assert.Same(box, Ui.Raycast(new Vector2(650, 370))?.Graphic); // canvas (975, 555)
        Assert.Null(Ui.Raycast(new Vector2(630, 350)));               // canvas (945, 525)
    }
}

public sealed class PointerEventTests : UiFixture
{
    /// <summary>
    /// A covers x 0 to 100 and B 200 to 300, which leaves empty space between and around them.
    /// </summary>
    private (PointerProbe A, PointerProbe B) TwoProbes()
    {
        var canvas = NewCanvas();
        var a = Box(canvas, "A", 0, 0, 100, 100).GameObject.AddComponent<PointerProbe>();
        var b = Box(canvas, "B", 200, 0, 100, 100).GameObject.AddComponent<PointerProbe>();
        return (a, b);
    }

    [Fact]
    public void A_release_over_the_pressed_element_is_a_click()
    {
        var (a, b) = TwoProbes();
        Click(50, 50);
        Assert.Equal(["down0", "up0", "click0"], a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void The_release_goes_to_the_pressed_element_wherever_the_pointer_is_and_is_no_click_elsewhere()
    {
        var (a, b) = TwoProbes();
        Press(50, 50);
        MoveMouse(250, 50);
        Release(250, 50);
        // A still receives the release although the pointer is over B, so it can end its pressed
        // state. The click is missing because the two ends differ.
        Assert.Equal(["down0", "up0"], a.Events);
        Assert.Empty(b.Events);

        Press(250, 50);
        Release(900, 900);
        Assert.Equal(["down0", "up0"], b.Events);
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_goes_to_the_nearest_handling_ancestor()
    {
        var canvas = NewCanvas();
        var button = Box(canvas, "Button", 0, 0, 300, 100);
        var probe = button.GameObject.AddComponent<PointerProbe>();
        // The icon is what the pointer hits, but it has no handlers, so the events and the
        // selection both go to the button above it.
        var icon = Box(button, "Icon", 10, 10, 80, 80);
        Click(50, 50);
        Assert.Equal(["down0", "up0", "click0"], probe.Events);
        Assert.Same(button.GameObject, Ui.CurrentSelectedGameObject);
        _ = icon;
    }

    [Fact]
    public void The_selected_object_is_the_last_pressed_and_a_press_on_nothing_clears_it()
    {
        var (a, b) = TwoProbes();
        Click(50, 50);
        Assert.Same(a.GameObject, Ui.CurrentSelectedGameObject);
        // The selection changes on the press, before the release.
        Press(250, 50);
        Assert.Same(b.GameObject, Ui.CurrentSelectedGameObject);
        Release(250, 50);
        Click(900, 900);
        Assert.Null(Ui.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_press_on_an_overlay_that_keeps_the_selection_leaves_it_alone()
    {
        var (a, _) = TwoProbes();
        var overlay = NewCanvas("Ad", 1000);
        overlay.AffectsSelection = false;
        var close = Box(overlay, "Close", 1000, 0, 100, 100).GameObject.AddComponent<PointerProbe>();
        Click(50, 50);
        // The overlay's element gets its complete click, while the selection stays with A from the
        // click before.
        Click(1050, 50);
        Assert.Equal(["down0", "up0", "click0"], close.Events);
        Assert.Same(a.GameObject, Ui.CurrentSelectedGameObject);
    }

    [Fact]
    public void Touch_pointers_hold_two_elements_at_once_and_release_separately()
    {
        var (a, b) = TwoProbes();
        // Keeps the mouse out, so the events come from the touches alone.
        Ui.UseMouse = false;
        Ui.SetTouch(1, new Vector2(50, 50), true);
        Ui.SetTouch(2, new Vector2(250, 50), true);
        // SetTouch sets the state; the frame turns it into events.
        H.Frame();
        Assert.Equal(["down1"], a.Events);
        Assert.Equal(["down2"], b.Events);
        Assert.Same(a.GameObject, Ui.PressedObject(1));

        Ui.SetTouch(2, new Vector2(250, 50), false);
        H.Frame();
        Assert.Equal(["down1"], a.Events);
        Assert.Equal(["down2", "up2", "click2"], b.Events);
        // Lifted far from A, so A gets the release but no click, unlike touch 2, which ended on
        // its own element.
        Ui.SetTouch(1, new Vector2(600, 600), false);
        H.Frame();
        Assert.Equal(["down1", "up1"], a.Events);
    }

    [Fact]
    public void Releasing_all_pointers_ends_held_presses_and_a_still_held_button_presses_nothing_new()
    {
        var (a, b) = TwoProbes();
        Press(50, 50);
        // The release is delivered within the call, with no frame in between, and brings no click
        // although the pointer is still over A.
        Ui.ReleaseAllPointers();
        Assert.Equal(["down0", "up0"], a.Events);

        // The mouse is still down and now over B: no press until it has been let go.
        MoveMouse(250, 50);
        Release(250, 50);
        Assert.Empty(b.Events);
        Assert.Equal(["down0", "up0"], a.Events);
        // After a real release the next press works again, so the block does not last.
        Click(250, 50);
        Assert.Equal(["down0", "up0", "click0"], b.Events);
    }

    [Fact]
    public void A_scene_load_lets_go_of_what_the_old_scene_pressed()
    {
        var (a, _) = TwoProbes();
        var seen = new List<string>();
        Engine.SceneManager.Register(new DelegateScene("Next", _ =>
        {
            var canvas = UiBuilder.Canvas("New");
            // Placed exactly where A was, under the held pointer, so a carried-over press or
            // release would reach it.
            var probe = UiBuilder.Image(canvas, "N", Color.White, Vector2.Zero, new Vector2(100, 100), Anchors.TopLeft).GameObject.AddComponent<PointerProbe>();
            // Proves that the new scene was built; an empty list could also mean that it never
            // loaded.
            probe.Events.Add("built");
            seen = probe.Events;
        }));
        Press(50, 50);
        Engine.SceneManager.LoadScene("Next");
        // LoadScene does not need to finish at once, so frames run before the release.
        H.Frames(2);
        Release(50, 50);
        Assert.Equal(["built"], seen);
        Assert.Equal(["down0"], a.Events); // the old element died with its scene
        Assert.Null(Ui.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_switched_off_nested_canvas_hides_its_elements_from_the_pointer()
    {
        var root = NewCanvas();
        // A canvas component on an element inside another canvas. Switching it off must hide its
        // children while the outer canvas stays on.
        var inner = UiBuilder.Element(root, "Inner").GameObject.AddComponent<Canvas>();
        var box = Box(inner, "Box", 0, 0, 100, 100);
        Assert.Same(box, Ui.Raycast(new Vector2(50, 50))?.Graphic);
        inner.Enabled = false;
        Assert.Null(Ui.Raycast(new Vector2(50, 50)));
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_other_listeners_still_run()
    {
        H.AllowErrors = true;
        var canvas = NewCanvas();
        var button = UiBuilder.Button(canvas, "Go", "GO", () => throw new InvalidOperationException("boom"), new Vector2(0, 0), new Vector2(200, 100), Anchors.TopLeft);
        int calls = 0;
        // Added after the throwing listener, so it is reached only if the exception does not end
        // the round of calls.
        button.OnClick.AddListener(() => calls++);
        Click(100, 50);
        Assert.Equal(1, calls);
        Assert.Contains(Engine.Errors, e => e.Message == "boom");
    }
}

public sealed class ButtonTests : UiFixture
{
    private Button MakeButton(out int[] clicks)
    {
        var canvas = NewCanvas();
        // A lambda cannot capture an out parameter, so the count lives in a one-element array
        // shared by the listener and the caller.
        var counter = new int[1];
        clicks = counter;
        return UiBuilder.Button(canvas, "Button", "OK", () => counter[0]++, new Vector2(100, 100), new Vector2(300, 100), Anchors.TopLeft);
    }

    [Fact]
    public void A_click_calls_the_listeners_once()
    {
        var button = MakeButton(out var clicks);
        Click(200, 150);
        Assert.Equal(1, clicks[0]);
        // Also removes the listener that was passed in when the button was built.
        button.OnClick.RemoveAllListeners();
        Click(200, 150);
        Assert.Equal(1, clicks[0]);
    }

    [Theory]
    [InlineData(false, true)]  // not interactable
    [InlineData(true, false)]  // behaviour disabled
    public void A_disabled_button_ignores_clicks_but_still_blocks_what_lies_under_it(bool interactable, bool enabled)
    {
        var button = MakeButton(out var clicks);
        // Fills the whole canvas below the button, so a click that slipped through would be
        // recorded by the probe.
        var under = NewCanvas("Under", -1);
        var probe = Box(under, "Under", 0, 0, 1920, 1080).GameObject.AddComponent<PointerProbe>();
        button.Interactable = interactable;
        button.Enabled = enabled;
        Click(200, 150);
        Assert.Equal(0, clicks[0]);
        Assert.Empty(probe.Events);

        // The same button must work again once both switches are on, so the disabled state leaves
        // nothing behind.
        button.Interactable = true;
        button.Enabled = true;
        Click(200, 150);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_disabled_button_pressed_is_not_selected()
    {
        var button = MakeButton(out _);
        button.Interactable = false;
        // Pressed without a release, since the selection is decided at the press.
        Press(200, 150);
        Assert.Null(Ui.CurrentSelectedGameObject);
    }

    [Fact]
    public void The_tint_shows_normal_hover_pressed_and_disabled_states()
    {
        var button = MakeButton(out _);
        var image = (Image)button.TargetGraphic!;
        var colors = button.Colors;
        MoveMouse(900, 900);
        // Leaves some frames for the tint to settle before it is compared.
        H.Frames(10);
        Assert.Equal(colors.Normal, image.Tint);
        MoveMouse(200, 150);
        H.Frames(10);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        AssertColor(colors.Highlighted, image.Tint);
        Press(200, 150);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        AssertColor(colors.Pressed, image.Tint);
        // Held but dragged off: no longer shown pressed.
        MoveMouse(900, 900);
        H.Frames(10);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Release(900, 900);
        button.Interactable = false;
        // Read without running a frame: the state follows Interactable directly.
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        AssertColor(colors.Disabled, image.Tint);
        // Disabled is also drawn grey: equal channels.
        var drawn = image.DrawColor;
        Assert.True(image.Greyed);
        Assert.Equal(drawn.R, drawn.G, 4);
        Assert.Equal(drawn.G, drawn.B, 4);
        button.Interactable = true;
        Assert.False(image.Greyed);
    }

    [Fact]
    public void Dragging_a_scroll_view_from_a_button_on_it_scrolls_instead_of_clicking()
    {
        var canvas = NewCanvas();
        var scroll = UiBuilder.ScrollView(canvas, "Scroll", new Vector2(2000, 200), new Vector2(0, 0), new Vector2(500, 200), Anchors.TopLeft);
        int clicks = 0;
        // A child of the scroll view's content, so it moves along with the drag.
        UiBuilder.Button(scroll.Content!, "Item", "1", () => clicks++, new Vector2(0, 0), new Vector2(200, 200), Anchors.TopLeft);
        Press(100, 100);
        MoveMouse(80, 100);
        MoveMouse(40, 100);
        // The button has moved at most 60 pixels to the left and still lies under x 40. The
        // release is over the pressed button, so it is the drag that cancels the click.
        Release(40, 100);
        Assert.Equal(0, clicks);
        Assert.True(scroll.HorizontalNormalizedPosition > 0f);

        // A press stops the glide; a click without a drag then clicks.
        Press(300, 100);
        float stopped = scroll.HorizontalNormalizedPosition;
        H.Frames(5);
        Assert.Equal(stopped, scroll.HorizontalNormalizedPosition);
        Release(300, 100);
        // Brings the button back under (100, 100) for the last click.
        scroll.HorizontalNormalizedPosition = 0f;
        Click(100, 100);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Compares the channels one by one, each within 0.01, as a tint may stop just short of its
    /// exact colour.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.01f && MathF.Abs(expected.G - actual.G) < 0.01f
            && MathF.Abs(expected.B - actual.B) < 0.01f && MathF.Abs(expected.A - actual.A) < 0.01f, $"Expected {expected}, got {actual}");
    }
}
