using Kickstand.Engine.UI;

namespace Kickstand.Engine.Rendering;

/// <summary>Draws the engine's canvases in the window, after the 3D scene and before ad overlays.</summary>
public sealed class UiRenderer : IOverlayRenderer
{
    public static readonly UiRenderer Instance = new();

    public int Order => 100;

    public void DrawOverlay(GameEngine engine, int screenWidth, int screenHeight)
    {
        _ = engine.GetSystem<EventSystem>();
    }
}
