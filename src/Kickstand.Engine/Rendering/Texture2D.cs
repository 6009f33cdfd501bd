namespace Kickstand.Engine.Rendering;

/// <summary>
/// An RGBA image held in memory; the renderer uploads it on first use and again after a change.
/// Pixel row 0 is the top of the image; texture coordinate v = 0 is its bottom.
/// </summary>
public sealed class Texture2D
{
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height, Color32[]? pixels = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels != null && pixels.Length != width * height)
            throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels != null ? (Color32[])pixels.Clone() : new Color32[width * height];
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>Smooth (bilinear) sampling; false gives hard pixels.</summary>
    public bool Filter { get; set; } = true;

    /// <summary>Repeats outside 0..1 (tiling); false clamps to the edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Rises on every change; the renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row by row from the top. Call <see cref="Apply"/> after editing them.</summary>
    public Color32[] Pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 c)
    {
        _pixels[Index(x, y)] = c;
        Version++;
    }

    /// <summary>Marks the pixels as changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width) throw new ArgumentOutOfRangeException(nameof(x));
        if ((uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(y));
        return y * Width + x;
    }

    public static Texture2D FromPixels(int width, int height, Color32[] pixels) => new(width, height, pixels);

    /// <summary>A checkerboard of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(Color a, Color b, int cells = 8, int size = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, cells);
        var ca = Color32.FromColor(a);
        var cb = Color32.FromColor(b);
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool odd = ((x * cells / size) + (y * cells / size)) % 2 == 1;
                px[y * size + x] = odd ? cb : ca;
            }
        }
        return new Texture2D(size, size, px) { Name = "Checker", Filter = false };
    }

    /// <summary>A vertical gradient, top colour at row 0.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int height = 64)
    {
        var px = new Color32[height];
        for (int y = 0; y < height; y++) px[y] = Color32.FromColor(Color.Lerp(top, bottom, y / (float)Math.Max(1, height - 1)));
        return new Texture2D(1, height, px) { Name = "Gradient", Repeat = false };
    }
}
