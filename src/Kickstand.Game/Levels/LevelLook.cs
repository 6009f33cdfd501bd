/*
 * Turns a level's theme into a fixed set of colours and pushes the atmospheric part of that set
 * into the engine's global render settings. Palette is a pure lookup that builds a fresh
 * ThemePalette on each call and touches nothing else. Apply takes such a palette and copies its
 * sky, fog, sun and ambient values into RenderSettings, which is static, so the last palette
 * applied wins. The ground, road and scenery colours are not used by Apply; they stay in the
 * record for the code that holds it.
 */
using Kickstand.Engine.Rendering;

namespace Kickstand.Game.Levels;

/// <summary>The colours of one theme: ground, road, scenery, sky and light.</summary>
public sealed record ThemePalette(
    Color GroundA,
    Color GroundB,
    Color RoadSide,
    Color Asphalt,
    Color Kerb,
    Color Pillar,
    Color Trunk,
    Color[] Leaves,
    Color Rock,
    Color Fence,
    Color Hill,
    Color SkyTop,
    Color SkyHorizon,
    Color Fog,
    Color Sun,
    Color Ambient,
    Vector3 SunDirection,
    bool Cacti = false);

/// <summary>Theme palettes, and the sky and light a level applies when it starts.</summary>
public static class LevelLook
{
    /// <summary>
    /// The arguments are positional and nearly all are Color, so swapping two neighbours still
    /// compiles and only shows on screen; count against the record's parameter list when editing.
    /// Meadow has no arm of its own: it takes the discard arm, as does an undefined enum value, so
    /// the lookup does not throw. Only Desert passes Cacti. Each call allocates a new Leaves array,
    /// and record equality compares arrays by reference, so two palettes of the same theme do not
    /// compare equal.
    /// </summary>
    public static ThemePalette Palette(LevelTheme theme) => theme switch
    {
        LevelTheme.Desert => new(
            new Color(0.86f, 0.72f, 0.5f), new Color(0.78f, 0.6f, 0.4f), new Color(0.62f, 0.5f, 0.4f),
            new Color(0.3f, 0.29f, 0.3f), new Color(0.85f, 0.2f, 0.15f), new Color(0.7f, 0.55f, 0.42f),
            new Color(0.45f, 0.35f, 0.25f), [new Color(0.35f, 0.55f, 0.3f), new Color(0.42f, 0.6f, 0.32f)],
            new Color(0.7f, 0.45f, 0.32f), new Color(0.55f, 0.4f, 0.28f), new Color(0.82f, 0.58f, 0.4f),
            new Color(0.3f, 0.55f, 0.85f), new Color(0.95f, 0.85f, 0.7f), new Color(0.93f, 0.84f, 0.7f),
            new Color(1f, 0.93f, 0.8f), new Color(0.5f, 0.45f, 0.42f), new Vector3(-0.3f, -0.75f, 0.6f), Cacti: true),
        LevelTheme.Autumn => new(
            new Color(0.55f, 0.5f, 0.25f), new Color(0.48f, 0.4f, 0.2f), new Color(0.55f, 0.52f, 0.5f),
            new Color(0.27f, 0.27f, 0.29f), new Color(0.95f, 0.95f, 0.95f), new Color(0.6f, 0.58f, 0.55f),
            new Color(0.35f, 0.24f, 0.16f), [new Color(0.85f, 0.45f, 0.12f), new Color(0.75f, 0.25f, 0.1f), new Color(0.9f, 0.7f, 0.2f)],
            new Color(0.5f, 0.48f, 0.45f), new Color(0.45f, 0.3f, 0.2f), new Color(0.45f, 0.42f, 0.22f),
            new Color(0.35f, 0.5f, 0.75f), new Color(0.9f, 0.8f, 0.7f), new Color(0.85f, 0.78f, 0.7f),
            new Color(1f, 0.88f, 0.72f), new Color(0.45f, 0.42f, 0.42f), new Vector3(0.5f, -0.6f, 0.6f)),
        LevelTheme.Snow => new(
            new Color(0.93f, 0.95f, 0.98f), new Color(0.83f, 0.87f, 0.93f), new Color(0.5f, 0.55f, 0.62f),
            new Color(0.25f, 0.27f, 0.3f), new Color(0.1f, 0.35f, 0.85f), new Color(0.55f, 0.6f, 0.68f),
            new Color(0.3f, 0.22f, 0.18f), [new Color(0.15f, 0.35f, 0.25f), new Color(0.2f, 0.42f, 0.3f)],
            new Color(0.55f, 0.58f, 0.63f), new Color(0.4f, 0.3f, 0.25f), new Color(0.88f, 0.9f, 0.96f),
            new Color(0.35f, 0.55f, 0.85f), new Color(0.85f, 0.9f, 0.97f), new Color(0.88f, 0.92f, 0.97f),
            new Color(1f, 0.98f, 0.95f), new Color(0.55f, 0.6f, 0.7f), new Vector3(-0.4f, -0.55f, 0.7f)),
        LevelTheme.Dusk => new(
            new Color(0.3f, 0.42f, 0.28f), new Color(0.25f, 0.35f, 0.24f), new Color(0.45f, 0.42f, 0.48f),
            new Color(0.22f, 0.22f, 0.25f), new Color(1f, 0.75f, 0.1f), new Color(0.5f, 0.46f, 0.5f),
            new Color(0.3f, 0.22f, 0.2f), [new Color(0.2f, 0.38f, 0.25f), new Color(0.28f, 0.32f, 0.2f)],
            new Color(0.45f, 0.4f, 0.45f), new Color(0.35f, 0.25f, 0.25f), new Color(0.32f, 0.3f, 0.35f),
            new Color(0.2f, 0.2f, 0.45f), new Color(0.98f, 0.6f, 0.4f), new Color(0.85f, 0.55f, 0.45f),
            new Color(1f, 0.7f, 0.5f), new Color(0.4f, 0.35f, 0.45f), new Vector3(0.7f, -0.3f, 0.6f)),
        _ => new(
            new Color(0.42f, 0.66f, 0.3f), new Color(0.34f, 0.56f, 0.24f), new Color(0.55f, 0.55f, 0.55f),
            new Color(0.28f, 0.28f, 0.3f), new Color(0.9f, 0.15f, 0.15f), new Color(0.62f, 0.62f, 0.6f),
            new Color(0.4f, 0.28f, 0.18f), [new Color(0.2f, 0.5f, 0.2f), new Color(0.28f, 0.58f, 0.22f), new Color(0.16f, 0.42f, 0.18f)],
            new Color(0.52f, 0.52f, 0.5f), new Color(0.55f, 0.4f, 0.26f), new Color(0.36f, 0.58f, 0.28f),
            new Color(0.23f, 0.45f, 0.8f), new Color(0.75f, 0.86f, 0.95f), new Color(0.75f, 0.85f, 0.95f),
            new Color(1f, 0.96f, 0.88f), new Color(0.42f, 0.46f, 0.55f), new Vector3(-0.35f, -0.8f, 0.45f)),
    };

    /// <summary>Sets the sky, fog and sunlight of a theme.</summary>
    public static void Apply(ThemePalette p)
    {
        // Every setting below is assigned on each call, so changing from one theme to another
        // leaves nothing of the earlier one behind. A null palette throws here, before any setting
        // has changed.
        RenderSettings.SkyTop = p.SkyTop;
        RenderSettings.SkyHorizon = p.SkyHorizon;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = p.Fog;
        // The fog distances are the same for all themes; only the colour varies. Each palette
        // keeps its Fog close to its SkyHorizon, so distant ground fades towards the tone of the
        // sky behind it.
        RenderSettings.FogStart = 120f;
        RenderSettings.FogEnd = 650f;
        RenderSettings.SunColor = p.Sun;
        RenderSettings.AmbientColor = p.Ambient;
        // The palettes' vectors all have a negative Y, pointing down at the ground, and are only
        // roughly unit length: Dusk's (0.7, -0.3, 0.6) is about 0.97 long. Dusk is also the
        // shallowest, about 18 degrees below horizontal against about 54 for Meadow.
        RenderSettings.SunDirection = p.SunDirection;
    }
}
