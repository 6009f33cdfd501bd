namespace Kickstand.Engine.Rendering;

/// <summary>
/// A texture's mip levels made on the processor, each a 2x2 box average of the one above, down to
/// 1x1, laid one after another as the GPU upload takes them. A software GL driver makes mip levels
/// with a blit program it compiles on first use, which cost most of a tenth of a second before the
/// first frame for a handful of small textures; these few thousand pixels take microseconds here.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a <paramref name="width"/> x <paramref name="height"/> texture down to 1x1 (1 + log2 of the larger side).</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>Level 0 (a copy of <paramref name="pixels"/>, rows as given) then every smaller level.</summary>
    public static Color32[] Build(Color32[] pixels, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("The pixels do not fill the size given.", nameof(pixels));
        int total = 0;
        for (int w = width, h = height, l = LevelCount(width, height); l > 0; l--)
        {
            total += w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var chain = new Color32[total];
        Array.Copy(pixels, chain, pixels.Length);
        int src = 0, sw = width, sh = height;
        int dst = pixels.Length;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // A side already 1 long is averaged with itself.
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    chain[dst + y * dw + x] = Average(chain[src + y0 * sw + x0], chain[src + y0 * sw + x1], chain[src + y1 * sw + x0], chain[src + y1 * sw + x1]);
                }
            }
            src = dst;
            dst += dw * dh;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    private static Color32 Average(Color32 a, Color32 b, Color32 c, Color32 d) => new(
        (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
        (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
        (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
        (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
}
