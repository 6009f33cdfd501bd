/*
 * Checks the hold button in two ways: by calling Press and Release directly in various orders, and
 * by driving it with a simulated mouse through a canvas. Both read isPressed, which other code may
 * also clear, while the down and up events report each call whatever the flag was before.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Tests.Bike;

public class UiButtonVelvaneTests
{
    // Steps: 'P' press, 'R' release, 'C' a reader clears the flag.
    [Theory]
    [InlineData("P", true, 1, 0)]
    [InlineData("PP", true, 2, 0)]
    [InlineData("PR", false, 1, 1)]
    [InlineData("PPR", false, 2, 1)] // two fingers: the first release clears the flag
    [InlineData("PCR", false, 1, 1)] // cleared by a reader; the later release still reports
    [InlineData("PC", false, 1, 0)]
    [InlineData("R", false, 0, 1)]
    [InlineData("PRP", true, 2, 1)]
    public void Press_always_holds_release_always_releases_and_each_raises_its_event(
        string steps, bool held, int downs, int ups)
    {
        using var h = new EngineHarness();
        var button = new GameObject("Button").AddComponent<UiButton_Velvane>();
        int down = 0, up = 0;
        // Both start as the opposite of what is expected, so a listener that never ran cannot
        // pass. They record the flag from inside the event, which proves that it changes before
        // the event is raised.
        bool heldAtDown = false, heldAtUp = true;
        button.onButtonDown.AddListener(() => { down++; heldAtDown = button.isPressed; });
        button.onButtonUp.AddListener(() => { up++; heldAtUp = button.isPressed; });

        foreach (char step in steps)
        {
            switch (step)
            {
                case 'P': button.Press(); break;
                case 'R': button.Release(); break;
                case 'C': button.isPressed = false; break;
            }
        }

        Assert.Equal(held, button.isPressed);
        Assert.Equal(downs, down);
        Assert.Equal(ups, up);
        // Without a press, as in "R", the down listener never runs and its value stays at the
        // start, so it is checked only when an event was due.
        if (downs > 0) Assert.True(heldAtDown);
        if (ups > 0) Assert.False(heldAtUp);
    }

    [Fact]
    public void The_mouse_holds_the_button_until_it_is_released_even_after_sliding_off()
    {
        using var h = new EngineHarness();
        var canvas = UiBuilder.Canvas("Canvas");
        var image = UiBuilder.Image(canvas, "Hold", Kickstand.Engine.Rendering.Color.White, new Vector2(200f, 200f),
            new Vector2(200f, 200f), Anchors.TopLeft);
        var button = image.GameObject.AddComponent<UiButton_Velvane>();
        h.Frame();

        float scale = canvas.ScaleFactor;
        // The rectangle is in canvas units and the mouse in screen pixels, so the centre is
        // multiplied by the canvas scale.
        var centre = image.RectTransform.WorldRect.Center * scale;
        var input = h.Engine.Input;
        input.MousePosition = centre;
        input.SetMouseButton(MouseButton.Left, true);
        h.Frame();
        Assert.True(button.isPressed);

        // Near the far corner the pointer is well off the 200 by 200 button, yet the hold must
        // last until the mouse button goes up.
        input.MousePosition = new Vector2(h.Engine.ScreenWidth - 5f, h.Engine.ScreenHeight - 5f);
        h.Frames(3);
        Assert.True(button.isPressed);

        input.SetMouseButton(MouseButton.Left, false);
        h.Frame();
        Assert.False(button.isPressed);
    }
}
