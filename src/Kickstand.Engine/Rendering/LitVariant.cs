using System.Text;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// What one lit program is compiled for: the parts of the lighting a material uses, the frame's
/// shadows and fog. A material that leaves a part out draws with a program without it, since a
/// software rasteriser pays for every line of a program whatever a uniform says.
/// </summary>
internal readonly record struct LitVariant(bool Textured, bool VertexColors, bool Lit, bool Specular, int Shadows, bool Fog, bool CompareSampler)
{
    /// <summary>How many different variants there are (the range of <see cref="Index"/>).</summary>
    public const int Count = 256;

    /// <summary>
    /// The variant that draws <paramref name="material"/> on a renderer that does or does not
    /// receive shadows, in a frame with shadow mode <paramref name="shadowMode"/> (0 none, 1 hard,
    /// 2 soft) and fog on or off. Unlit materials take neither sunlight nor shadows.
    /// </summary>
    public static LitVariant For(Material material, bool receiveShadows, int shadowMode, bool fog, bool compareSampler)
    {
        ArgumentNullException.ThrowIfNull(material);
        bool lit = !material.Unlit;
        int shadows = lit && receiveShadows ? Math.Clamp(shadowMode, 0, 2) : 0;
        return new(material.Texture != null, material.VertexColors, lit, lit && material.Specular != 0f, shadows, fog, shadows > 0 && compareSampler);
    }

    /// <summary>The pixel's world position is needed: for the highlight, the shadow map or the fog.</summary>
    public bool Position => (Lit && (Specular || Shadows > 0)) || Fog;

    /// <summary>A number from 0 to <see cref="Count"/> - 1, one for each variant.</summary>
    public int Index =>
        (Textured ? 1 : 0) | (VertexColors ? 2 : 0) | (Lit ? 4 : 0) | (Specular ? 8 : 0) | (Fog ? 16 : 0)
        | (Math.Clamp(Shadows, 0, 2) << 5) | (CompareSampler ? 128 : 0);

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
            Define(s, "POSITION", Position ? 1 : 0);
            return s.ToString();
        }
    }

    private static void Define(StringBuilder s, string name, int value) => s.Append("#define ").Append(name).Append(' ').Append(value).Append('\n');

    public override string ToString() =>
        $"{(Lit ? "lit" : "unlit")}{(Textured ? ", textured" : "")}{(VertexColors ? ", vertex colours" : "")}{(Specular ? ", highlight" : "")}"
        + $"{(Shadows == 2 ? ", soft shadows" : Shadows == 1 ? ", hard shadows" : "")}{(CompareSampler ? " (compared by the sampler)" : "")}{(Fog ? ", fog" : "")}";
}
