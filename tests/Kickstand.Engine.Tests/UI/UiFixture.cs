/*
 * Gives UI tests a fresh engine, short ways to build canvases and boxes, and a simulated mouse.
 * Each mouse helper writes the input state and then runs one frame, in which the event system can
 * act on it, so a test can assert as soon as the helper returns. PointerProbe can be put on an
 * element to log which pointer events reach it, and in what order.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tests.UI;

/// <summary>A headless engine with a 1920x1080 window (one window pixel per canvas pixel) and mouse helpers.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly EngineHarness H = new();

    /// <summary>
    /// xUnit creates a new instance of the test class for each test case, so this size is set on an
    /// engine that no other case has used.
    /// </summary>
    protected UiFixture()
    {
        H.Engine.ScreenWidth = 1920;
        H.Engine.ScreenHeight = 1080;
    }

    protected GameEngine Engine => H.Engine;
    protected EventSystem Ui => EventSystem.For(H.Engine);

    protected Canvas NewCanvas(string name = "Canvas", int sortOrder = 0) => UiBuilder.Canvas(name, sortOrder);

    /// <summary>A plain raycast-target image at a top-left position and size.</summary>
    protected static Image Box(Component parent, string name, float x, float y, float w, float h) =>
        UiBuilder.Image(parent, name, Color.White, new Vector2(x, y), new Vector2(w, h), Anchors.TopLeft);

    protected void MoveMouse(float x, float y)
    {
        Engine.Input.MousePosition = new Vector2(x, y);
        H.Frame();
    }

    /// <summary>
    /// The button stays down after this returns, so MoveMouse calls made before Release act as a
    /// drag.
    /// </summary>
    protected void Press(float x, float y)
    {
        Engine.Input.MousePosition = new Vector2(x, y);
        Engine.Input.SetMouseButton(MouseButton.Left, true);
        H.Frame();
    }

    protected void Release(float x, float y)
    {
        Engine.Input.MousePosition = new Vector2(x, y);
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        H.Frame();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release, both at the same point so that
    /// no movement comes between them.
    /// </summary>
    protected void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>
    /// xUnit calls this after each test, which ends the engine even when an assertion has failed.
    /// </summary>
    public void Dispose()
    {
        H.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records the pointer events it receives.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Entries are the event name followed by the pointer id, in order of arrival, such as "down0"
    /// for pointer 0.
    /// </summary>
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData e) => Events.Add("down" + e.PointerId);
    public void OnPointerUp(PointerEventData e) => Events.Add("up" + e.PointerId);
    public void OnPointerClick(PointerEventData e) => Events.Add("click" + e.PointerId);
}
