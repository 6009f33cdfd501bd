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

/// <summary>The overlay renderers of the running engine's window, in order.</summary>
public static class OverlayRenderers
{
    private static readonly EngineLocal<List<IOverlayRenderer>> PerEngine = new(nameof(OverlayRenderers), static () => new());

    public static IReadOnlyList<IOverlayRenderer> All => PerEngine.Value;

    public static void Register(IOverlayRenderer renderer) => Register(PerEngine.Value, renderer);

    /// <summary>Registers with <paramref name="engine"/>, current or not.</summary>
    public static void Register(GameEngine engine, IOverlayRenderer renderer) => Register(PerEngine.For(engine), renderer);

    public static void Unregister(IOverlayRenderer renderer) => PerEngine.Value.Remove(renderer);

    private static void Register(List<IOverlayRenderer> list, IOverlayRenderer renderer)
    {
        if (list.Contains(renderer)) return;
        list.Add(renderer);
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }
}
