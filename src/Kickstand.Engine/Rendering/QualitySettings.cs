namespace Kickstand.Engine.Rendering;

public enum ShadowQuality { Disable, HardOnly, All }

public enum ShadowResolution { Low, Medium, High, VeryHigh }

/// <summary>Graphics quality of the running engine: named levels, shadows, frame-rate target.</summary>
public static class QualitySettings
{
    private static readonly string[] LevelNames = ["Low", "Medium", "High", "Ultra"];

    private sealed class State
    {
        public int Level;
        public int TargetFrameRate;
        public ShadowQuality ShadowQuality;
        public ShadowResolution ShadowResolution;
        public float ShadowDistance;
        public float LodBias;

        public State() => Apply(this, 2);
    }

    private static readonly EngineLocal<State> PerEngine = new(nameof(QualitySettings), static () => new State());

    private static State S => PerEngine.Value;

    /// <summary>The names of the levels, lowest first.</summary>
    public static string[] Names => (string[])LevelNames.Clone();

    /// <summary>The current level (index into <see cref="Names"/>).</summary>
    public static int Level => S.Level;

    public static ShadowQuality ShadowQuality { get => S.ShadowQuality; set => S.ShadowQuality = value; }

    /// <summary>Whether shadows are drawn at all.</summary>
    public static bool Shadows
    {
        get => ShadowQuality != ShadowQuality.Disable;
        set => ShadowQuality = value ? (ShadowQuality == ShadowQuality.Disable ? ShadowQuality.All : ShadowQuality) : ShadowQuality.Disable;
    }

    public static ShadowResolution ShadowResolution { get => S.ShadowResolution; set => S.ShadowResolution = value; }

    /// <summary>Shadow map size in texels for the current resolution.</summary>
    public static int ShadowMapSize => S.ShadowResolution switch
    {
        ShadowResolution.Low => 1024,
        ShadowResolution.Medium => 2048,
        ShadowResolution.High => 3072,
        _ => 4096,
    };

    /// <summary>Metres from the camera within which shadows are drawn.</summary>
    public static float ShadowDistance { get => S.ShadowDistance; set => S.ShadowDistance = value; }

    /// <summary>Scales level-of-detail distances (higher keeps detail further away).</summary>
    public static float LodBias { get => S.LodBias; set => S.LodBias = value; }

    /// <summary>Frames per second the window aims at; 0 or less means as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value < 0 ? -1 : value;
    }

    /// <summary>Applies a level's defaults; an index out of range is clamped and logged.</summary>
    public static void SetLevel(int level)
    {
        if (level < 0 || level >= LevelNames.Length)
        {
            Log.Warning($"QualitySettings: no level {level}; using the nearest one.");
            level = Math.Clamp(level, 0, LevelNames.Length - 1);
        }
        Apply(S, level);
    }

    private static void Apply(State s, int level)
    {
        s.Level = level;
        switch (level)
        {
            case 0:
                s.ShadowQuality = ShadowQuality.Disable; s.ShadowResolution = ShadowResolution.Low; s.ShadowDistance = 0f; s.LodBias = 0.5f;
                break;
            case 1:
                s.ShadowQuality = ShadowQuality.HardOnly; s.ShadowResolution = ShadowResolution.Medium; s.ShadowDistance = 40f; s.LodBias = 1f;
                break;
            case 2:
                s.ShadowQuality = ShadowQuality.All; s.ShadowResolution = ShadowResolution.Medium; s.ShadowDistance = 70f; s.LodBias = 1.5f;
                break;
            default:
                s.ShadowQuality = ShadowQuality.All; s.ShadowResolution = ShadowResolution.High; s.ShadowDistance = 120f; s.LodBias = 2f;
                break;
        }
        s.TargetFrameRate = 60;
    }
}
