namespace Kickstand;

/// <summary>
/// The size the window opens at. The default fits most screens; on a smaller one a window of the
/// default size would hang off its edges, with buttons and the coin total out of reach, so it opens
/// at nine tenths of the screen in the same shape instead, never below the smallest size the game lays out.
/// </summary>
public static class WindowFit
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>The window's size on a screen of the given size (0 or less: the screen's size is not known).</summary>
    public static (int Width, int Height) InitialSize(int screenWidth, int screenHeight)
    {
        const int w = WindowHost.DefaultWidth, h = WindowHost.DefaultHeight;
        if (screenWidth <= 0 || screenHeight <= 0 || (w <= screenWidth && h <= screenHeight)) return (w, h);
        double scale = Math.Min(0.9 * screenWidth / w, 0.9 * screenHeight / h);
        int width = Math.Max(MinWidth, (int)(w * scale));
        int height = Math.Max(MinHeight, (int)(h * scale));
        return (width, height);
    }
}
