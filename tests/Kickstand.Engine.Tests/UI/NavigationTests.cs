/*
 * Drives keyboard focus the way a player would: tests lay out named buttons, run a frame so that
 * the event system picks a focus, tap keys, then compare the focused name, the navigation targets
 * or the recorded presses. Button clicks add their name to a shared list, which shows both who was
 * pressed and how often. KeyProbe stands for the game's own key handling and shows whether a key
 * was used up by the focus or left for the screen.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tests.UI;

/// <summary>Keyboard focus: gathering, Tab and arrow moves, pressing, panels, overlays and screens that keep their keys.</summary>
public sealed class NavigationTests : UiFixture
{
    /// <summary>
    /// Names in the order of their clicks; a double press shows up as a repeated name.
    /// </summary>
    private readonly List<string> _pressed = new();

    private Button Btn(Component parent, string name, float x, float y, bool main = false)
    {
        // The name serves as object name, label and entry in the press list, so the tests can
        // compare plain strings.
        var b = UiBuilder.Button(parent, name, name, () => _pressed.Add(name), new Vector2(x, y), new Vector2(200f, 100f), Anchors.TopLeft);
        b.IsDefaultSelection = main;
        return b;
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up. Without the second frame, a repeated
    /// tap of the same key would look like one long press.
    /// </summary>
    private void Tap(KeyCode key, bool shift = false)
    {
        // Shift goes down before the same frame as the key, so both are seen together.
        if (shift) Engine.Input.SetKey(KeyCode.LeftShift, true);
        Engine.Input.SetKey(key, true);
        H.Frame();
        Engine.Input.SetKey(key, false);
        if (shift) Engine.Input.SetKey(KeyCode.LeftShift, false);
        H.Frame();
    }

    private string? Focus => Ui.FocusedSelectable?.GameObject.Name;

    // A 2x2 grid plus one far right of the top row:  A B . E / C D
    private void Grid()
    {
        var canvas = NewCanvas();
        Btn(canvas, "A", 100, 100);
        Btn(canvas, "B", 400, 100);
        Btn(canvas, "C", 100, 300);
        Btn(canvas, "D", 400, 300, main: true);
        Btn(canvas, "E", 1400, 100);
        // The initial focus is chosen during a frame, so a grid without this one would have none
        // to test.
        H.Frame();
    }

    [Fact]
    public void Focus_starts_on_the_main_button_and_is_shown_by_a_ring_over_it()
    {
        Grid();
        Assert.Equal("D", Focus);
        Assert.True(Ui.FocusedSelectable!.HasFocus);
        // The ring is the last child, and later siblings draw on top, so it covers the button's
        // own content. Its four bars must not be raycast targets, or they would take the pointer
        // from the button.
        var ring = Ui.FocusedSelectable.Transform.Children[^1].GameObject;
        Assert.Equal("FocusRing", ring.Name);
        Assert.True(ring.ActiveInHierarchy);
        var bars = ring.GetComponentsInChildren<Image>();
        Assert.Equal(4, bars.Count);
        Assert.All(bars, b => Assert.False(b.RaycastTarget));
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, "B")]
    [InlineData(KeyCode.LeftArrow, "C")]
    [InlineData(KeyCode.RightArrow, "E")] // up and right, but more right than up
    [InlineData(KeyCode.DownArrow, "D")]
    public void Arrows_move_to_the_nearest_button_that_way(KeyCode key, string expected)
    {
        // Focus starts on D at (400, 300). Nothing lies below it, so the down arrow leaves the
        // focus where it is.
        Grid();
        Tap(key);
        Assert.Equal(expected, Focus);
    }

    [Fact]
    public void Tab_and_shift_tab_step_through_the_buttons_in_drawing_order_and_wrap()
    {
        Grid();
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++) { Tap(KeyCode.Tab); seen.Add(Focus); }
        Tap(KeyCode.Tab, shift: true);
        seen.Add(Focus);
        // Drawing order is A B C D E. From D, three tabs give E, A by wrapping round, then B;
        // shift and tab go back to A.
        Assert.Equal(["E", "A", "B", "A"], seen);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    public void Enter_or_space_presses_the_focused_button_once_and_uses_the_key(KeyCode key)
    {
        Grid();
        Tap(KeyCode.LeftArrow); // C
        bool seenByScreen = false;
        // Listens for the same key in Update. It stays silent because the focus takes the key
        // before Update runs.
        new GameObject("Screen").AddComponent<KeyProbe>(p => { p.Key = key; p.Seen = () => seenByScreen = true; });
        Tap(key);
        Assert.Equal(["C"], _pressed);
        Assert.False(seenByScreen);
    }

    [Fact]
    public void Disabled_hidden_and_scrolled_away_buttons_are_skipped()
    {
        var canvas = NewCanvas();
        Btn(canvas, "A", 100, 100, main: true);
        Btn(canvas, "Off", 400, 100).Interactable = false;
        Btn(canvas, "Hidden", 700, 100).GameObject.SetActive(false);
        // The view is 300 wide: "Inside" spans 20 to 220 and is visible, while "Clipped" starts at
        // 600, past the mask. "OffScreen" at 2500 lies beyond the 1920 wide canvas.
        var view = Box(canvas, "View", 1000, 100, 300, 200);
        view.GameObject.AddComponent<RectMask>();
        Btn(view, "Inside", 20, 20);
        Btn(view, "Clipped", 600, 20);
        Btn(canvas, "OffScreen", 2500, 100);
        H.Frame();
        Assert.Equal(["A", "Inside"], Ui.NavigationTargets.Select(t => t.Selectable.GameObject.Name));
    }

    [Fact]
    public void An_open_panel_keeps_focus_inside_and_closing_it_gives_focus_back()
    {
        var canvas = NewCanvas();
        Btn(canvas, "Play", 100, 100, main: true);
        var opener = Btn(canvas, "Settings", 400, 100);
        var panel = UiBuilder.Image(canvas, "Panel", UiTheme.Backdrop); // a full-window backdrop
        Btn(panel, "Close", 800, 500, main: true);
        Btn(panel, "Other", 800, 700);
        // Hidden before the first frame, so the focus starts outside the panel and there is
        // something to return to.
        panel.GameObject.SetActive(false);
        H.Frame();
        // Moves off the main button, so that the last check can tell returning to the opener from
        // falling back to "Play".
        Tap(KeyCode.RightArrow);
        Assert.Equal("Settings", Focus);

        panel.GameObject.SetActive(true);
        H.Frame();
        Assert.Equal("Close", Focus);
        // Three tabs are more than the panel's two buttons, so the focus has to wrap within it.
        for (int i = 0; i < 3; i++) Tap(KeyCode.Tab);
        Assert.Equal(["Close", "Other"], Ui.NavigationTargets.Select(t => t.Selectable.GameObject.Name));

        panel.GameObject.SetActive(false);
        H.Frame();
        Assert.Same(opener, Ui.FocusedSelectable);
    }

    [Fact]
    public void When_the_focused_button_goes_away_the_focus_moves_to_the_nearest_and_comes_back_to_the_main_button()
    {
        var canvas = NewCanvas();
        Btn(canvas, "Back", 100, 100);
        var drive = Btn(canvas, "Drive", 800, 800, main: true);
        // Only 50 units from "Drive", while "Back" is 700 away on both axes, which makes "Buy" the
        // nearest.
        var buy = Btn(canvas, "Buy", 750, 800);
        buy.GameObject.SetActive(false);
        H.Frame();
        Assert.Equal("Drive", Focus);

        drive.GameObject.SetActive(false); // a locked bike: the price button takes DRIVE's place
        buy.GameObject.SetActive(true);
        H.Frame();
        Assert.Equal("Buy", Focus);

        buy.GameObject.SetActive(false);
        drive.GameObject.SetActive(true);
        // "Back" is available too, but the main button gets the focus once it is there again.
        H.Frame();
        Assert.Equal("Drive", Focus);
    }

    [Fact]
    public void A_covering_overlay_takes_the_keys_and_an_overlay_strip_takes_nothing()
    {
        var game = NewCanvas("Game");
        Btn(game, "Play", 100, 100, main: true);
        var strip = NewCanvas("Banner", 90);
        // A canvas that does not affect the selection joins navigation only when it covers what
        // lies below: the banner's link is left out, while the covering ad further down takes
        // over.
        strip.AffectsSelection = false;
        Btn(strip, "BannerLink", 100, 950);
        H.Frame();
        Assert.Equal(["Play"], Ui.NavigationTargets.Select(t => t.Selectable.GameObject.Name));

        var ad = NewCanvas("Ad", 100);
        ad.AffectsSelection = false;
        var cover = UiBuilder.Image(ad, "Cover", Color.Black);
        Btn(cover, "CloseAd", 1600, 50);
        H.Frame();
        // No arrow or tab comes first, so the focus must have moved to the ad by itself.
        Tap(KeyCode.Enter);
        Assert.Equal(["CloseAd"], _pressed);

        // An overlay that reads the keys itself blocks them: no focus then, none of the game's presses.
        Engine.Input.KeysBlocked = true;
        H.Frame();
        Assert.Null(Ui.FocusedSelectable);
        Tap(KeyCode.Enter);
        Assert.Equal(["CloseAd"], _pressed);
    }

    [Fact]
    public void A_canvas_without_navigation_leaves_the_riding_keys_alone()
    {
        var hud = NewCanvas("Hud");
        hud.KeyboardNavigation = false;
        Btn(hud, "Pause", 100, 100, main: true);
        // Counts the presses that reach the game. The exact 1 below shows that the key was neither
        // taken nor seen twice.
        var seen = 0;
        new GameObject("Bike").AddComponent<KeyProbe>(p => { p.Key = KeyCode.Space; p.Seen = () => seen++; });
        H.Frame();
        Tap(KeyCode.Space);
        Assert.Null(Ui.FocusedSelectable);
        Assert.Empty(_pressed);
        Assert.Equal(1, seen);
    }

    [Fact]
    public void Without_arrow_navigation_the_arrows_stay_with_the_screen_and_tab_still_moves()
    {
        var canvas = NewCanvas();
        canvas.ArrowNavigation = false;
        Btn(canvas, "A", 100, 100, main: true);
        Btn(canvas, "B", 400, 100);
        var seen = 0;
        new GameObject("Browse").AddComponent<KeyProbe>(p => { p.Key = KeyCode.RightArrow; p.Seen = () => seen++; });
        H.Frame();
        Tap(KeyCode.RightArrow);
        // Compared as a pair: the focus stayed on A and the same key press reached the screen.
        Assert.Equal(("A", 1), (Focus, seen));
        Tap(KeyCode.Tab);
        Assert.Equal("B", Focus);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_up_down_leave_it()
    {
        var canvas = NewCanvas();
        var slider = UiBuilder.Slider(canvas, "Volume", 0f, 1f, 0.5f, null, new Vector2(100, 100), new Vector2(600, 60), Anchors.TopLeft);
        slider.IsDefaultSelection = true;
        Btn(canvas, "Back", 100, 400);
        H.Frame();
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.LeftArrow);
        // Two steps up and one down from 0.5 leave one step of 0.1, a tenth of the slider's range.
        Assert.Equal(0.6f, slider.Value, 4);
        Tap(KeyCode.DownArrow);
        Assert.Equal("Back", Focus);
    }
}

/// <summary>A screen's own shortcut: counts the presses of one key it still sees in Update.</summary>
public sealed class KeyProbe : Behaviour
{
    public KeyCode Key;
    public Action? Seen;

    protected internal override void Update()
    {
        // GetKeyDown is true in the frame of the press, not while the key is held, so one tap
        // counts once. Input is written twice because the first names the namespace and the second
        // the class in it.
        if (Input.Input.GetKeyDown(Key)) Seen?.Invoke();
    }
}
