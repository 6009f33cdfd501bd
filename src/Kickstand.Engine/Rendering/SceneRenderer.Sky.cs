using Raylib_cs;

namespace Kickstand.Engine.Rendering;

public sealed partial class SceneRenderer
{
    private const int SkyBands = 24;

    // Just inside the far end of the depth range: behind everything, in front of the cleared depth.
    private const float SkyDepth = 0.9999999f;

    /// <summary>
    /// Fills the pixels the opaque scene left empty with the sky gradient, drawn at the far end of
    /// the depth range so covered pixels fail the depth test before they are shaded. Each band's
    /// colour follows the height above the horizon of the view ray through it, so the horizon stays
    /// put as the camera pitches. Bands whose edges both have the colour below the horizon (the
    /// clear colour, <see cref="SkyBelowHorizon"/>) are left to the clear: below the horizon the
    /// ground covers most of them, and each would still pay the depth test on every pixel.
    /// Call inside the 3D pass, after the opaque meshes.
    /// </summary>
    private void DrawSkyBehind(in ViewInfo v)
    {
        Rlgl.DrawRenderBatchActive();
        // Straight in clip space: the batch is drawn with these two matrices as they stand.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Vertex colours alone: the stock program would read its white texture for every sky pixel.
        bool own = SkyProgram();
        if (own) Raylib.BeginShaderMode(_skyShader);
        // Opaque bands: blending a screen of them is a cost with nothing to show for it.
        Rlgl.DisableColorBlend();
        float bandH = v.Height / (float)SkyBands;
        var clear = Color32.FromColor(SkyBelowHorizon);
        var top = Color32.FromColor(SkyColorAt(v, 0f));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < SkyBands; i++)
        {
            float y0 = i * bandH, y1 = (i + 1) * bandH;
            var bottom = Color32.FromColor(SkyColorAt(v, y1));
            if (!SkyBandShows(top, bottom, clear))
            {
                top = bottom;
                continue;
            }
            float ny0 = 1f - 2f * y0 / v.Height, ny1 = 1f - 2f * y1 / v.Height;
            Rlgl.Color4ub(top.R, top.G, top.B, 255);
            Rlgl.Vertex3f(-1f, ny0, SkyDepth);
            Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
            Rlgl.Vertex3f(-1f, ny1, SkyDepth);
            Rlgl.Vertex3f(1f, ny1, SkyDepth);
            Rlgl.Color4ub(top.R, top.G, top.B, 255);
            Rlgl.Vertex3f(1f, ny0, SkyDepth);
            top = bottom;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (DrawSun(v) is { } sun) ReachesRow(sun.Top, sun.Left, sun.Right);
        Rlgl.DrawRenderBatchActive();
        if (own) Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.View));
    }

    /// <summary>
    /// True when a band with these edge colours differs from the clear colour somewhere: a band
    /// with both edges the clear colour is that colour all over, which the clear has drawn already.
    /// </summary>
    internal static bool SkyBandShows(Color32 top, Color32 bottom, Color32 clear) => top != clear || bottom != clear;

    /// <summary>The sky's colour in every direction at or below the horizon: what the clear fills the frame with.</summary>
    internal static Color SkyBelowHorizon => SkyColor(-1f);

    private Shader _skyShader;
    private bool _skyShaderFailed;

    /// <summary>Loads the vertex-colour program of the sky once; false (the stock program draws it) when it does not compile.</summary>
    private bool SkyProgram()
    {
        if (_skyShader.Id != 0) return true;
        if (_skyShaderFailed) return false;
        _skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (_skyShader.Id != 0 && _skyShader.Id != Rlgl.GetShaderIdDefault()) return true;
        Log.Warning("SceneRenderer: the sky shader did not compile; the sky is drawn with the stock program.");
        _skyShader = default;
        _skyShaderFailed = true;
        return false;
    }

    private void UnloadSky()
    {
        if (_skyShader.Id != 0) Raylib.UnloadShader(_skyShader);
        _skyShader = default;
    }

    /// <summary>
    /// A soft glow and a bright disc where the sun stands, when it is up and in view, behind the
    /// scene. Returns where its bright disc reaches on screen (none when it is not drawn).
    /// </summary>
    private static ScreenReach? DrawSun(in ViewInfo v)
    {
        var toSun = -RenderSettings.SunDirection;
        if (toSun.Y <= 0.02f) return null;
        var s = RenderMath.WorldToScreen(v.Position + toSun * 1000f, v.Position, v.Rotation, v.Fov, v.Width, v.Height);
        if (s.Z <= 0f) return null;
        // Sizes follow the lens: a wide view shows a smaller sun.
        float pxPerRadian = v.Height * 0.5f / MathF.Tan(v.Fov * MathF.PI / 360f);
        float disc = 0.02f * pxPerRadian, glow = 0.35f * pxPerRadian;
        if (s.X < -glow || s.X > v.Width + glow || s.Y < -glow || s.Y > v.Height + glow) return null;
        var sun = RenderSettings.SunColor;
        var centre = new Vector2(s.X, s.Y);
        Disc(v, centre, glow, Color.Lerp(sun, Color.White, 0.5f).WithAlpha(0.28f), sun.WithAlpha(0f));
        Disc(v, centre, disc * 2.2f, Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0f));
        var core = Color.Lerp(sun, Color.White, 0.8f);
        Disc(v, centre, disc, core, core);
        float bright = disc * 2.2f;
        return new ScreenReach(s.Y - bright, s.X - bright, s.X + bright);
    }

    /// <summary>A disc of <paramref name="radius"/> pixels, <paramref name="inner"/> at the centre fading to <paramref name="outer"/> at the rim.</summary>
    private static void Disc(in ViewInfo v, Vector2 centre, float radius, Color inner, Color outer)
    {
        const int Segments = 36;
        var ci = Color32.FromColor(inner);
        var co = Color32.FromColor(outer);
        float cx = 2f * centre.X / v.Width - 1f, cy = 1f - 2f * centre.Y / v.Height;
        float rx = 2f * radius / v.Width, ry = 2f * radius / v.Height;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            Rlgl.Color4ub(ci.R, ci.G, ci.B, ci.A);
            Rlgl.Vertex3f(cx, cy, SkyDepth);
            Rlgl.Color4ub(co.R, co.G, co.B, co.A);
            Rlgl.Vertex3f(cx + MathF.Cos(a1) * rx, cy + MathF.Sin(a1) * ry, SkyDepth);
            Rlgl.Vertex3f(cx + MathF.Cos(a0) * rx, cy + MathF.Sin(a0) * ry, SkyDepth);
        }
        Rlgl.End();
    }

    private static Color SkyColorAt(in ViewInfo v, float screenY)
    {
        var (_, dir) = RenderMath.ScreenRay(new Vector2(v.Width * 0.5f, screenY), v.Position, v.Rotation, v.Fov, v.Width, v.Height);
        return SkyColor(dir.Y);
    }

    /// <summary>
    /// The sky's colour in a direction of height <paramref name="dirY"/> (sine of its elevation):
    /// the fog colour at and below the horizon when there is fog, so distant ground fades into it,
    /// then the horizon colour, then the top colour overhead.
    /// </summary>
    internal static Color SkyColor(float dirY)
    {
        float t = MathF.Pow(Math.Clamp(dirY / 0.8f, 0f, 1f), 0.6f);
        var sky = Color.Lerp(RenderSettings.SkyHorizon, RenderSettings.SkyTop, t);
        if (!RenderSettings.Fog) return sky;
        return Color.Lerp(RenderSettings.FogColor, sky, Math.Clamp(dirY / HazeBand, 0f, 1f));
    }

    // Height (sine of elevation) over which the fog colour gives way to the sky's.
    private const float HazeBand = 0.06f;
}
