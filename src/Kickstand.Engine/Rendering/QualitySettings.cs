namespace Kickstand.Engine.Rendering;

public enum ShadowQuality { Disable, HardOnly, All }

public enum ShadowResolution { Low, Medium, High, VeryHigh }

/// <summary>Graphics quality for the whole process: named levels, shadows, frame-rate target.</summary>
public static class QualitySettings
{
    private static readonly string[] LevelNames = ["Low", "Medium", "High", "Ultra"];
    private static int _level;
    private static int _targetFrameRate;

    static QualitySettings() => SetLevel(2);

    /// <summary>The names of the levels, lowest first.</summary>
    public static string[] Names => (string[])LevelNames.Clone();

    /// <summary>The current level (index into <see cref="Names"/>).</summary>
    public static int Level => _level;

    public static ShadowQuality ShadowQuality { get; set; }

    /// <summary>Whether shadows are drawn at all.</summary>
    public static bool Shadows
    {
        get => ShadowQuality != ShadowQuality.Disable;
        set => ShadowQuality = value ? (ShadowQuality == ShadowQuality.Disable ? ShadowQuality.All : ShadowQuality) : ShadowQuality.Disable;
    }

    public static ShadowResolution ShadowResolution { get; set; }

    /// <summary>Shadow map size in texels for the current resolution.</summary>
    public static int ShadowMapSize => ShadowResolution switch
    {
        ShadowResolution.Low => 1024,
        ShadowResolution.Medium => 2048,
        ShadowResolution.High => 3072,
        _ => 4096,
    };

    /// <summary>Metres from the camera within which shadows are drawn.</summary>
    public static float ShadowDistance { get; set; }

    /// <summary>Scales level-of-detail distances (higher keeps detail further away).</summary>
    public static float LodBias { get; set; }

    /// <summary>Frames per second the window aims at; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value < 0 ? -1 : value;
    }

    /// <summary>Applies a level's defaults; an index out of range is clamped and logged.</summary>
    public static void SetLevel(int level)
    {
        if (level < 0 || level >= LevelNames.Length)
        {
            Log.Warning($"QualitySettings: no level {level}; using the nearest one.");
            level = Math.Clamp(level, 0, LevelNames.Length - 1);
        }
        _level = level;
        switch (level)
        {
            case 0:
                ShadowQuality = ShadowQuality.Disable; ShadowResolution = ShadowResolution.Low; ShadowDistance = 0f; LodBias = 0.5f;
                break;
            case 1:
                ShadowQuality = ShadowQuality.HardOnly; ShadowResolution = ShadowResolution.Medium; ShadowDistance = 40f; LodBias = 1f;
                break;
            case 2:
                ShadowQuality = ShadowQuality.All; ShadowResolution = ShadowResolution.Medium; ShadowDistance = 70f; LodBias = 1.5f;
                break;
            default:
                ShadowQuality = ShadowQuality.All; ShadowResolution = ShadowResolution.High; ShadowDistance = 120f; LodBias = 2f;
                break;
        }
        TargetFrameRate = 60;
    }
}
