using System.Text.RegularExpressions;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

/// <summary>Which lit program a material draws with, and that every program reads only what it is given.</summary>
public class LitVariantTests
{
    private const float Long = float.PositiveInfinity;

    public static TheoryData<string, bool, int, bool, float, string> Materials => new()
    {
        // material, receives shadows, shadow mode, fog, longest triangle edge (m): the defines that are on
        { "plain", true, 0, true, Long, "LIT SPECULAR FOG PIXEL_LIGHT PIXEL_FOG WORLD POSITION" },
        { "plain", true, 1, true, Long, "LIT SPECULAR SHADOWS=1 COMPARE_SAMPLER FOG PIXEL_LIGHT PIXEL_FOG WORLD POSITION" },
        { "plain", true, 2, false, Long, "LIT SPECULAR SHADOWS=2 COMPARE_SAMPLER PIXEL_LIGHT WORLD POSITION" },
        { "plain", false, 2, true, Long, "LIT SPECULAR FOG PIXEL_LIGHT PIXEL_FOG WORLD POSITION" },
        { "matte", true, 0, false, Long, "LIT PIXEL_LIGHT" },
        { "matte", true, 1, false, Long, "LIT SHADOWS=1 COMPARE_SAMPLER PIXEL_LIGHT WORLD" },
        { "textured", true, 0, true, Long, "TEXTURED LIT SPECULAR FOG PIXEL_LIGHT PIXEL_FOG WORLD POSITION" },
        { "coloured", false, 1, true, Long, "VERTEX_COLORS LIT SPECULAR FOG PIXEL_LIGHT PIXEL_FOG WORLD POSITION" },
        // Small triangles, one side, a faint highlight or none: lit, highlighted and fogged per vertex.
        { "plain", true, 1, true, 10f, "LIT SPECULAR SHADOWS=1 COMPARE_SAMPLER FOG VERTEX_LIGHT VERTEX_FOG WORLD" },
        { "plain", true, 0, false, LitVariant.VertexLightEdge, "LIT SPECULAR VERTEX_LIGHT WORLD" },
        { "plain", true, 0, false, LitVariant.VertexLightEdge + 0.5f, "LIT SPECULAR PIXEL_LIGHT WORLD POSITION" },
        { "matte", true, 0, false, 10f, "LIT VERTEX_LIGHT" },
        { "textured", true, 1, true, 10f, "TEXTURED LIT SPECULAR SHADOWS=1 COMPARE_SAMPLER FOG VERTEX_LIGHT VERTEX_FOG WORLD" },
        // A shiny or two-sided material stays per pixel however small its triangles.
        { "shiny", true, 1, true, 10f, "LIT SPECULAR SHADOWS=1 COMPARE_SAMPLER FOG PIXEL_LIGHT PIXEL_FOG WORLD POSITION" },
        { "two-sided", true, 0, false, 10f, "LIT SPECULAR PIXEL_LIGHT WORLD POSITION" },
        // Unlit: no sunlight, highlight or shadows, whatever the frame has; fog still, per pixel.
        { "unlit", true, 2, true, 10f, "FOG PIXEL_FOG WORLD POSITION" },
        { "unlit", true, 2, false, Long, "" },
        { "unlit textured", true, 1, false, Long, "TEXTURED" },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void A_material_draws_with_the_program_of_what_it_uses(string material, bool receive, int shadowMode, bool fog, float longestEdge, string want)
    {
        var v = LitVariant.For(Make(material), receive, shadowMode, fog, compareSampler: true, longestEdge);

        Assert.Equal(want, On(v.Defines));
    }

    [Fact]
    public void Without_the_comparing_sampler_shadows_compare_in_the_program()
    {
        var v = LitVariant.For(Make("plain"), true, 2, true, compareSampler: false);

        Assert.Equal("LIT SPECULAR SHADOWS=2 FOG PIXEL_LIGHT PIXEL_FOG WORLD POSITION", On(v.Defines));
    }

    [Fact]
    public void Every_variant_has_its_own_place_in_the_cache()
    {
        var seen = new Dictionary<int, LitVariant>();
        foreach (var v in AllVariants())
        {
            Assert.InRange(v.Index, 0, LitVariant.Count - 1);
            Assert.True(seen.TryAdd(v.Index, v), $"{v} and {(seen.TryGetValue(v.Index, out var other) ? other : v)} share {v.Index}");
        }
    }

    /// <summary>
    /// Each variant's programs, their preprocessor lines worked out: the fragment program reads
    /// only values the vertex program passes and uniforms it declares itself, so no variant fails
    /// to compile and falls back to unlit drawing.
    /// </summary>
    [Fact]
    public void Every_variant_reads_only_what_its_programs_declare()
    {
        foreach (var v in AllVariants())
        {
            string vertex = Preprocess(Shaders.LitVertexFor(v));
            string fragment = Preprocess(Shaders.LitFragmentFor(v));
            var passed = Declared(vertex, "out");
            var read = Declared(fragment, "in");
            Assert.True(read.IsSubsetOf(passed), $"{v}: the fragment program reads {string.Join(", ", read.Except(passed))}, which is not passed");
            // Whatever is passed is read: a value passed for nothing is set up per triangle for nothing.
            Assert.True(passed.SetEquals(read), $"{v}: {string.Join(", ", passed.Except(read))} passed and not read");
            foreach (var (source, name) in new[] { (vertex, "vertex"), (fragment, "fragment") })
            {
                var known = Declared(source, "in").Concat(Declared(source, "out")).Concat(Declared(source, "uniform")).ToHashSet();
                foreach (var used in Referenced(source))
                {
                    Assert.True(known.Contains(used), $"{v}: the {name} program uses {used} without declaring it");
                }
            }
        }
    }

    private static IEnumerable<LitVariant> AllVariants()
    {
        bool[] both = [false, true];
        foreach (bool tex in both)
        foreach (bool vc in both)
        foreach (bool lit in both)
        foreach (bool spec in both)
        foreach (bool fog in both)
        for (int shadows = 0; shadows <= 2; shadows++)
        foreach (bool compare in both)
        foreach (bool perVertex in both)
        {
            // The combinations LitVariant.For can give.
            if ((!lit && (spec || shadows > 0 || perVertex)) || (compare && shadows == 0)) continue;
            yield return new LitVariant(tex, vc, lit, spec, shadows, fog, compare, perVertex);
        }
    }

    private static Material Make(string name) => name switch
    {
        "plain" => new Material(),
        "matte" => new Material { Specular = 0f },
        "shiny" => new Material { Specular = LitVariant.ShinyFrom },
        "two-sided" => new Material { DoubleSided = true },
        "textured" => new Material { Texture = Texture2D.Checker(Color.White, Color.Black, 2, 4) },
        "coloured" => new Material { VertexColors = true },
        "unlit" => Material.CreateUnlit(Color.White),
        "unlit textured" => new Material { Unlit = true, Texture = Texture2D.Checker(Color.White, Color.Black, 2, 4) },
        _ => throw new ArgumentException(name),
    };

    /// <summary>The defines that are on, in order: "NAME" for a switch, "SHADOWS=n" for the shadow mode.</summary>
    private static string On(string defines) => string.Join(' ',
        Regex.Matches(defines, @"#define (\w+) (\d+)").Where(m => m.Groups[2].Value != "0")
            .Select(m => m.Groups[1].Value == "SHADOWS" ? $"SHADOWS={m.Groups[2].Value}" : m.Groups[1].Value));

    /// <summary>Keeps the lines whose #if conditions hold (NAME, NAME op number, joined by &&), given the source's own defines.</summary>
    private static string Preprocess(string source)
    {
        var defines = new Dictionary<string, int>();
        var kept = new List<string>();
        var stack = new Stack<(bool Parent, bool Taken)>();
        bool active = true;
        foreach (var raw in source.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith("#define ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                if (active) defines[parts[1]] = int.Parse(parts[2]);
            }
            else if (line.StartsWith("#if ", StringComparison.Ordinal))
            {
                bool cond = line[4..].Split("&&").All(term => Holds(term.Trim(), defines));
                stack.Push((active, cond));
                active = active && cond;
            }
            else if (line == "#else")
            {
                var (parent, taken) = stack.Peek();
                active = parent && !taken;
            }
            else if (line == "#endif")
            {
                active = stack.Pop().Parent;
            }
            else if (active && !line.StartsWith("#version", StringComparison.Ordinal)) kept.Add(line);
        }
        Assert.Empty(stack);
        return string.Join('\n', kept);
    }

    private static bool Holds(string term, Dictionary<string, int> defines)
    {
        var m = Regex.Match(term, @"^(\w+)(?:\s*(==|>)\s*(\d+))?$");
        Assert.True(m.Success, $"cannot read #if {term}");
        Assert.True(defines.TryGetValue(m.Groups[1].Value, out int value), $"{m.Groups[1].Value} is not defined");
        if (!m.Groups[2].Success) return value != 0;
        int n = int.Parse(m.Groups[3].Value);
        return m.Groups[2].Value == "==" ? value == n : value > n;
    }

    private static HashSet<string> Declared(string source, string qualifier) =>
        Regex.Matches(source, $@"^{qualifier} \w+ (\w+);", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();

    /// <summary>Inputs, outputs and uniforms named by the usual prefixes, wherever they are used.</summary>
    private static HashSet<string> Referenced(string source) =>
        Regex.Matches(source, @"\b(frag[A-Z]\w*|vertex[A-Z]\w*|mat[A-Z]\w*|mvp|texture0|shadowMap|shadowMatrix|shadowTexel|baseColor|emission|texScale|specular|toSun|sunColor|hemiBase|hemiSlope|camPos|fogColor|fogStart|fogScale|finalColor)\b")
            .Select(m => m.Groups[1].Value).ToHashSet();
}
