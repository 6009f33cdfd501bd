namespace Kickstand.Engine.Rendering;

/// <summary>
/// Something drawn in screen space after the 3D scene: UI canvases (order 100), then ad overlays
/// (order 1000). Called by the window host on the render thread, inside BeginDrawing/EndDrawing.
/// </summary>
public interface IOverlayRenderer
{
    int Order { get; }

    /// <summary>Draws in window pixels, origin top left.</summary>
    void DrawOverlay(GameEngine engine, int screenWidth, int screenHeight);
}

/// <summary>The overlay renderers of the window, in order.</summary>
public static class OverlayRenderers
{
    private static readonly List<IOverlayRenderer> List = new();

    public static IReadOnlyList<IOverlayRenderer> All => List;

    public static void Register(IOverlayRenderer renderer)
    {
        if (List.Contains(renderer)) return;
        List.Add(renderer);
        List.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Unregister(IOverlayRenderer renderer) => List.Remove(renderer);
}
