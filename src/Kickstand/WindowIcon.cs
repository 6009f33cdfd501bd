/*
 * Paints a 64 by 64 image in memory, layer over layer, hands it to Raylib and then frees it; the
 * window must be open by the time Apply runs.
 */
using Raylib_cs;

namespace Kickstand;

/// <summary>The window's icon, drawn in code: an orange wheel on a night-blue tile.</summary>
internal static class WindowIcon
{
    public static void Apply()
    {
        const int N = 64;
        var image = Raylib.GenImageColor(N, N, new Raylib_cs.Color(0, 0, 0, 0));
        var tile = new Raylib_cs.Color(28, 36, 64, 255);
        // This pair covers all but a 6 pixel square at each corner, which the circles below round
        // off.
        Raylib.ImageDrawRectangle(ref image, 6, 0, N - 12, N, tile);
        Raylib.ImageDrawRectangle(ref image, 0, 6, N, N - 12, tile);
        foreach (var (x, y) in new[] { (6, 6), (N - 7, 6), (6, N - 7), (N - 7, N - 7) }) Raylib.ImageDrawCircle(ref image, x, y, 6, tile);
        Raylib.ImageDrawCircle(ref image, N / 2, N / 2, 24, new Raylib_cs.Color(255, 158, 26, 255));
        // Painted over the orange disc, this leaves a rim 7 pixels wide, from radius 17 to 24.
        Raylib.ImageDrawCircle(ref image, N / 2, N / 2, 17, tile);
        Raylib.ImageDrawCircle(ref image, N / 2, N / 2, 6, new Raylib_cs.Color(255, 158, 26, 255));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            // The dots run from just outside the hub to the rim's inner edge.
            for (int r = 7; r < 18; r++)
            {
                int px = N / 2 + (int)MathF.Round(MathF.Cos(a) * r), py = N / 2 + (int)MathF.Round(MathF.Sin(a) * r);
                Raylib.ImageDrawRectangle(ref image, px - 1, py - 1, 2, 2, new Raylib_cs.Color(255, 200, 120, 255));
            }
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
