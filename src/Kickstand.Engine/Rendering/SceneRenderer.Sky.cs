using Raylib_cs;

namespace Kickstand.Engine.Rendering;

public sealed partial class SceneRenderer
{
    private const int SkyBands = 24;

    /// <summary>
    /// Fills the screen with the sky gradient: each band's colour follows the height above the
    /// horizon of the view ray through it, so the horizon stays put as the camera pitches.
    /// </summary>
    private static void DrawSky(in ViewInfo v)
    {
        Raylib.ClearBackground(ToRl(RenderSettings.SkyHorizon));
        float bandH = v.Height / (float)SkyBands;
        var top = SkyColorAt(v, 0f);
        // Opaque bands: blending a whole screen of them is a cost with nothing to show for it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (int i = 0; i < SkyBands; i++)
        {
            float y1 = (i + 1) * bandH;
            var bottom = SkyColorAt(v, y1);
            int iy0 = (int)MathF.Floor(i * bandH), iy1 = (int)MathF.Ceiling(y1);
            Raylib.DrawRectangleGradientV(0, iy0, v.Width, Math.Max(1, iy1 - iy0), ToRl(top), ToRl(bottom));
            top = bottom;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawSun(v);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A soft glow and a bright disc where the sun stands, when it is up and in view.</summary>
    private static void DrawSun(in ViewInfo v)
    {
        var toSun = -RenderSettings.SunDirection;
        if (toSun.Y <= 0.02f) return;
        var s = RenderMath.WorldToScreen(v.Position + toSun * 1000f, v.Position, v.Rotation, v.Fov, v.Width, v.Height);
        if (s.Z <= 0f) return;
        // Sizes follow the lens: a wide view shows a smaller sun.
        float pxPerRadian = v.Height * 0.5f / MathF.Tan(v.Fov * MathF.PI / 360f);
        float disc = 0.02f * pxPerRadian, glow = 0.35f * pxPerRadian;
        if (s.X < -glow || s.X > v.Width + glow || s.Y < -glow || s.Y > v.Height + glow) return;
        var sun = RenderSettings.SunColor;
        int x = (int)s.X, y = (int)s.Y;
        Raylib.DrawCircleGradient(x, y, glow, ToRl(Color.Lerp(sun, Color.White, 0.5f).WithAlpha(0.28f)), ToRl(sun.WithAlpha(0f)));
        Raylib.DrawCircleGradient(x, y, disc * 2.2f, ToRl(Color.White.WithAlpha(0.9f)), ToRl(Color.White.WithAlpha(0f)));
        Raylib.DrawCircleV(new Vector2(s.X, s.Y), disc, ToRl(Color.Lerp(sun, Color.White, 0.8f)));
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
