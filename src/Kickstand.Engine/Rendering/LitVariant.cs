using System.Text;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// What one lit program is compiled for: the parts of the lighting a material uses, the frame's
/// shadows and fog. A material that leaves a part out draws with a program without it, since a
/// software rasteriser pays for every line of a program whatever a uniform says.
/// </summary>
internal readonly record struct LitVariant(bool Textured, bool VertexColors, bool Lit, bool Specular, int Shadows, bool Fog, bool CompareSampler, bool VertexLight = false)
{
    /// <summary>How many different variants there are (the range of <see cref="Index"/>).</summary>
    public const int Count = 512;

    /// <summary>
    /// A highlight at least this strong is worked out per pixel: a shiny part (paint, chrome, a
    /// visor) shows a small, sharp highlight that would blur between the corners of its triangles.
    /// </summary>
    public const float ShinyFrom = 0.3f;

    /// <summary>
    /// Triangles longer than this (metres, in the world) are lit per pixel: across them the
    /// highlight and the fog no longer change as their corners say.
    /// </summary>
    public const float VertexLightEdge = 64f;

    /// <summary>
    /// The variant that draws <paramref name="material"/> on a renderer that does or does not
    /// receive shadows, in a frame with shadow mode <paramref name="shadowMode"/> (0 none, 1 hard,
    /// 2 soft) and fog on or off. Unlit materials take neither sunlight nor shadows.
    /// <paramref name="longestEdge"/> is the mesh's longest triangle edge in the world: a lit, matte
    /// or faintly glossy, one-sided material on triangles no longer than <see cref="VertexLightEdge"/>
    /// is lit per vertex (the same picture for a fraction of the cost: only the shadow look-up and
    /// the texture are left to each pixel).
    /// </summary>
    public static LitVariant For(Material material, bool receiveShadows, int shadowMode, bool fog, bool compareSampler, float longestEdge = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(material);
        bool lit = !material.Unlit;
        int shadows = lit && receiveShadows ? Math.Clamp(shadowMode, 0, 2) : 0;
        bool perVertex = lit && !material.DoubleSided && material.Specular < ShinyFrom && longestEdge <= VertexLightEdge;
        return new(material.Texture != null, material.VertexColors, lit, lit && material.Specular != 0f, shadows, fog, shadows > 0 && compareSampler, perVertex);
    }

    /// <summary>Lighting worked out per pixel from the interpolated normal.</summary>
    public bool PixelLight => Lit && !VertexLight;

    /// <summary>The vertex program works out the world position: for the highlight, the shadow map or the fog.</summary>
    public bool World => (Lit && (Specular || Shadows > 0)) || Fog;

    /// <summary>The pixel's world position is passed on: for a highlight or fog worked out per pixel.</summary>
    public bool Position => (PixelLight && Specular) || (Fog && !VertexLight);

    /// <summary>A number from 0 to <see cref="Count"/> - 1, one for each variant.</summary>
    public int Index =>
        (Textured ? 1 : 0) | (VertexColors ? 2 : 0) | (Lit ? 4 : 0) | (Specular ? 8 : 0) | (Fog ? 16 : 0)
        | (Math.Clamp(Shadows, 0, 2) << 5) | (CompareSampler ? 128 : 0) | (VertexLight ? 256 : 0);

    /// <summary>The preprocessor lines the programs are compiled with.</summary>
    public string Defines
    {
        get
        {
            var s = new StringBuilder();
            Define(s, "TEXTURED", Textured ? 1 : 0);
            Define(s, "VERTEX_COLORS", VertexColors ? 1 : 0);
            Define(s, "LIT", Lit ? 1 : 0);
            Define(s, "SPECULAR", Specular ? 1 : 0);
            Define(s, "SHADOWS", Shadows);
            Define(s, "COMPARE_SAMPLER", CompareSampler ? 1 : 0);
            Define(s, "FOG", Fog ? 1 : 0);
            Define(s, "VERTEX_LIGHT", VertexLight ? 1 : 0);
            Define(s, "PIXEL_LIGHT", PixelLight ? 1 : 0);
            Define(s, "VERTEX_FOG", Fog && VertexLight ? 1 : 0);
            Define(s, "PIXEL_FOG", Fog && !VertexLight ? 1 : 0);
            Define(s, "WORLD", World ? 1 : 0);
            Define(s, "POSITION", Position ? 1 : 0);
            return s.ToString();
        }
    }

    private static void Define(StringBuilder s, string name, int value) => s.Append("#define ").Append(name).Append(' ').Append(value).Append('\n');

    public override string ToString() =>
        $"{(Lit ? "lit" : "unlit")}{(Textured ? ", textured" : "")}{(VertexColors ? ", vertex colours" : "")}{(Specular ? ", highlight" : "")}"
        + $"{(Shadows == 2 ? ", soft shadows" : Shadows == 1 ? ", hard shadows" : "")}{(CompareSampler ? " (compared by the sampler)" : "")}{(Fog ? ", fog" : "")}{(VertexLight ? ", per vertex" : "")}";
}
