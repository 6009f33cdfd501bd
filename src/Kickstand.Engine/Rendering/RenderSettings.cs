namespace Kickstand.Engine.Rendering;

/// <summary>
/// Scene lighting, fog and sky of the running engine. Scenes set these when they build;
/// <see cref="Reset"/> restores the defaults.
/// </summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Vector3 Sun = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));
        public Color SunColor = new(1f, 0.96f, 0.88f);
        public Color AmbientColor = new(0.42f, 0.46f, 0.55f);
        public bool Fog = true;
        public Color FogColor = new(0.72f, 0.8f, 0.9f);
        public float FogStart = 60f;
        public float FogEnd = 400f;
        public Color SkyTop = new(0.23f, 0.45f, 0.78f);
        public Color SkyHorizon = new(0.74f, 0.84f, 0.94f);
    }

    private static readonly EngineLocal<State> PerEngine = new(nameof(RenderSettings), static () => new State());

    private static State S => PerEngine.Value;

    /// <summary>Direction the sunlight travels (world space, unit); towards the ground for daylight.</summary>
    public static Vector3 SunDirection
    {
        get => S.Sun;
        set => S.Sun = value.LengthSquared() > 1e-12f && float.IsFinite(value.X + value.Y + value.Z) ? Vector3.Normalize(value) : new Vector3(0, -1, 0);
    }

    public static Color SunColor { get => S.SunColor; set => S.SunColor = value; }
    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    /// <summary>Distance in metres where fog starts.</summary>
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }

    /// <summary>Distance in metres where fog is complete.</summary>
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTop { get => S.SkyTop; set => S.SkyTop = value; }

    /// <summary>Sky colour at the horizon (and below).</summary>
    public static Color SkyHorizon { get => S.SkyHorizon; set => S.SkyHorizon = value; }

    /// <summary>Puts the running engine's lighting, fog and sky back to the defaults.</summary>
    public static void Reset() => PerEngine.Reset();

    /// <summary>
    /// The fog distances a camera with far plane <paramref name="farPlane"/> draws with: fog that
    /// would end beyond the far plane is drawn in so it is complete just before it, so the ground
    /// fades out instead of ending at a hard edge.
    /// </summary>
    public static (float Start, float End) FogFor(float farPlane)
    {
        var s = S;
        float end = s.FogEnd, start = s.FogStart;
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
        var s = S;
        if (!s.Fog) return 0f;
        if (s.FogEnd <= s.FogStart) return distance >= s.FogEnd ? 1f : 0f;
        return Math.Clamp((distance - s.FogStart) / (s.FogEnd - s.FogStart), 0f, 1f);
    }
}
