namespace Kickstand.Engine.Rendering;

/// <summary>Scene lighting, fog and sky. Scenes set these when they build; <see cref="Reset"/> restores the defaults.</summary>
public static class RenderSettings
{
    private static Vector3 _sun;

    static RenderSettings() => Reset();

    /// <summary>Direction the sunlight travels (world space, unit); towards the ground for daylight.</summary>
    public static Vector3 SunDirection
    {
        get => _sun;
        set => _sun = value.LengthSquared() > 1e-12f && float.IsFinite(value.X + value.Y + value.Z) ? Vector3.Normalize(value) : new Vector3(0, -1, 0);
    }

    public static Color SunColor { get; set; }
    public static Color AmbientColor { get; set; }
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }

    /// <summary>Distance in metres where fog starts.</summary>
    public static float FogStart { get; set; }

    /// <summary>Distance in metres where fog is complete.</summary>
    public static float FogEnd { get; set; }

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTop { get; set; }

    /// <summary>Sky colour at the horizon (and below).</summary>
    public static Color SkyHorizon { get; set; }

    public static void Reset()
    {
        SunDirection = new Vector3(-0.35f, -0.8f, 0.45f);
        SunColor = new Color(1f, 0.96f, 0.88f);
        AmbientColor = new Color(0.42f, 0.46f, 0.55f);
        Fog = true;
        FogColor = new Color(0.72f, 0.8f, 0.9f);
        FogStart = 60f;
        FogEnd = 400f;
        SkyTop = new Color(0.23f, 0.45f, 0.78f);
        SkyHorizon = new Color(0.74f, 0.84f, 0.94f);
    }

    /// <summary>
    /// The fog distances a camera with far plane <paramref name="farPlane"/> draws with: fog that
    /// would end beyond the far plane is drawn in so it is complete just before it, so the ground
    /// fades out instead of ending at a hard edge.
    /// </summary>
    public static (float Start, float End) FogFor(float farPlane)
    {
        float end = FogEnd, start = FogStart;
        float limit = farPlane * 0.97f;
        if (end > limit)
        {
            end = limit;
            start = Math.Min(start, end * 0.55f);
        }
        return (Math.Min(start, end), end);
    }

    /// <summary>How much fog covers a point <paramref name="distance"/> metres away: 0 none, 1 full.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }
}
