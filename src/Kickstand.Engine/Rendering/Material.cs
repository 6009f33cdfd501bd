namespace Kickstand.Engine.Rendering;

/// <summary>How a surface is shaded: colour, optional texture, vertex colours, blending and lighting.</summary>
public sealed class Material
{
    private static int _nextId;

    /// <summary>A number unique to this material (draw order groups by it).</summary>
    public int Id { get; private set; } = Interlocked.Increment(ref _nextId);

    public string Name { get; set; } = "Material";

    /// <summary>Base colour; multiplies the texture and the vertex colours. Alpha is used when transparent.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2D? Texture { get; set; }

    /// <summary>Texture repeats across the surface (1, 1 = once).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Multiply by the mesh's per-vertex colours.</summary>
    public bool VertexColors { get; set; }

    /// <summary>Alpha-blended, drawn after opaque geometry, back to front, without depth writes.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the sun and ambient light (still fogged).</summary>
    public bool Unlit { get; set; }

    /// <summary>Added after lighting (glows).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Draws both sides of each triangle (decals, flat cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Highlight strength of the sun (0 = matte).</summary>
    public float Specular { get; set; } = 0.15f;

    /// <summary>Drawn order among transparent materials (higher later); equal values sort by distance.</summary>
    public int RenderQueue { get; set; }

    public static Material Lit(Color color) => new() { Color = color, Name = "Lit" };

    /// <summary>An unlit material (the name Unlit is taken by the flag).</summary>
    public static Material CreateUnlit(Color color) => new() { Color = color, Unlit = true, Name = "Unlit" };

    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy.Id = Interlocked.Increment(ref _nextId);
        return copy;
    }
}
