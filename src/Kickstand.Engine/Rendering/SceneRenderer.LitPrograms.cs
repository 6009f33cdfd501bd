using System.Diagnostics;
using Raylib_cs;

namespace Kickstand.Engine.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>One compiled lit program, where its uniforms are, and what it was last given.</summary>
    private sealed class LitProgram(LitVariant variant, Shader shader, bool failed)
    {
        public readonly LitVariant Variant = variant;

        public readonly Shader Shader = shader;

        /// <summary>It did not compile: Raylib's stock program stands in, drawing unlit.</summary>
        public readonly bool Failed = failed;

        public readonly Locations Loc = failed ? Locations.None : Locations.Of(shader);
    }

    private struct Locations
    {
        public int BaseColor, Emission, TexScale, Specular;
        public int ToSun, SunColor, HemiBase, HemiSlope, CamPos, FogColor, FogStart, FogScale;
        public int ShadowTexel, LightVP, ShadowMap;

        public static Locations None => new()
        {
            BaseColor = -1, Emission = -1, TexScale = -1, Specular = -1, ToSun = -1, SunColor = -1, HemiBase = -1, HemiSlope = -1,
            CamPos = -1, FogColor = -1, FogStart = -1, FogScale = -1, ShadowTexel = -1, LightVP = -1, ShadowMap = -1,
        };

        public static Locations Of(Shader shader)
        {
            int Loc(string name) => Raylib.GetShaderLocation(shader, name);
            return new Locations
            {
                BaseColor = Loc("baseColor"), Emission = Loc("emission"), TexScale = Loc("texScale"), Specular = Loc("specular"),
                ToSun = Loc("toSun"), SunColor = Loc("sunColor"), HemiBase = Loc("hemiBase"), HemiSlope = Loc("hemiSlope"), CamPos = Loc("camPos"),
                FogColor = Loc("fogColor"), FogStart = Loc("fogStart"), FogScale = Loc("fogScale"),
                ShadowTexel = Loc("shadowTexel"), LightVP = Loc("shadowMatrix"), ShadowMap = Loc("shadowMap"),
            };
        }
    }

    /// <summary>
    /// The lit programs compiled so far, one per <see cref="LitVariant"/>: each is compiled the first
    /// time a material needs it (a scene uses only a few) and kept until the renderer goes.
    /// </summary>
    private sealed class LitPrograms
    {
        private readonly LitProgram?[] _all = new LitProgram?[LitVariant.Count];

        public LitProgram? Find(LitVariant variant) => _all[variant.Index];

        public void Add(LitVariant variant, LitProgram program) => _all[variant.Index] = program;

        /// <summary>Forgets every program (their shaders already unloaded by the caller).</summary>
        public void Clear() => Array.Clear(_all);

        /// <summary>The compiled programs' shaders, for unloading.</summary>
        public IEnumerable<Shader> Shaders()
        {
            foreach (var p in _all)
            {
                if (p != null && !p.Failed) yield return p.Shader;
            }
        }

        public IEnumerator<Shader> GetEnumerator() => Shaders().GetEnumerator();
    }

    /// <summary>
    /// Starts the lit programs afresh (any compiled ones unloaded), reading shadows through a
    /// comparing sampler or not; each is compiled when first drawn with.
    /// </summary>
    private void LoadVariants(bool compareSampler)
    {
        foreach (var s in _variants) Raylib.UnloadShader(s);
        _variants.Clear();
        _compareSampler = compareSampler;
        _bindings.BeginFrame();
    }

    /// <summary>The program of a variant, compiled now if it is the first to need it.</summary>
    private LitProgram ProgramFor(LitVariant variant)
    {
        // Once the comparing sampler has failed, its variants are drawn by the plain ones.
        if (variant.CompareSampler && !_compareSampler) variant = variant with { CompareSampler = false };
        if (_variants.Find(variant) is { } known) return known;
        long start = Stopwatch.GetTimestamp();
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertexFor(variant), Shaders.LitFragmentFor(variant));
        bool failed = shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault();
        if (failed && variant.CompareSampler)
        {
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
            Log.Warning("SceneRenderer: the shadow sampler is not available; shadows compare depth in the shader.");
            LoadVariants(compareSampler: false);
            return ProgramFor(variant with { CompareSampler = false });
        }
        if (failed) Log.Error($"SceneRenderer: the lit shader ({variant}) did not compile; its meshes draw unlit.");
        else Log.Info($"SceneRenderer: lit program ({variant}) compiled in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms.");
        var program = new LitProgram(variant, shader, failed);
        if (!failed) shader.Locs[(int)ShaderLocationIndex.MapDiffuse + 1] = program.Loc.ShadowMap;
        _variants.Add(variant, program);
        return program;
    }
}
