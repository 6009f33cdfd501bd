using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>
/// A picture for UI images: straight (not premultiplied) RGBA pixels, top row first. The renderer
/// uploads it once and again after <see cref="MarkChanged"/>. <see cref="Border"/> (left, top, right,
/// bottom pixels) keeps corners unstretched in sliced images.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public Vector4 Border { get; set; }
    public int Version { get; private set; }

    public Sprite(string name, int width, int height, Color32[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height) throw new ArgumentException($"Expected {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Builds a sprite from a function of the pixel centre in 0..1 coordinates.</summary>
    public static Sprite Generate(string name, int width, int height, Func<float, float, Color> shade)
    {
        var px = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) px[y * width + x] = Color32.FromColor(shade((x + 0.5f) / width, (y + 0.5f) / height));
        }
        return new Sprite(name, width, height, px);
    }

    /// <summary>A sprite with a copy of a texture's pixels (both are stored top row first).</summary>
    public static Sprite FromTexture(Texture2D texture, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(name ?? texture.Name, texture.Width, texture.Height, (Color32[])texture.Pixels.Clone());
    }

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
