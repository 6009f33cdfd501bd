using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;
using Kickstand.Platform;
using Kickstand.Game.Cameras;

namespace Kickstand.Game.Services;

/// <summary>One quality tier: the lens, draw distance, frame rate and shadows it sets.</summary>
/// <param name="Resolution">Shadow map resolution, or null to leave it as it is.</param>
/// <param name="LogLine">Logged once the tier is applied; null logs nothing.</param>
public sealed record QualityTier(
    string Name, float FieldOfView, float FarClipPlane, int FrameRate, ShadowQuality Shadows, ShadowResolution? Resolution, string? LogLine);

/// <summary>
/// Picks a quality tier from the device's total memory on the first start of an install, stores
/// it, and applies the stored tier again on every later start (without asking for the memory
/// again): the virtual camera's field of view (and the resting field of view of the bike camera
/// rigs), the main camera's far plane, the frame rate and the shadows.
/// </summary>
public sealed class AutoQualityManager : Behaviour
{
    /// <summary>Int preference: 1 once a tier has been chosen on this install.</summary>
    public const string PREF_KEY = PrefKeys.AutoQualityApplied;

    /// <summary>String preference: the name of the chosen tier, applied at every start.</summary>
    public const string TIER_KEY = "auto_quality_tier";

    /// <summary>Memory assumed when the device will not say, in MB (the low tier).</summary>
    public const int FallbackRamMb = 3000;

    public static readonly QualityTier Low = new("low", 40f, 150f, 30, ShadowQuality.Disable, null, "ApplyLowQuality: Low quality settings applied.");
    public static readonly QualityTier Medium = new("medium", 50f, 300f, 60, ShadowQuality.Disable, null, "ApplyMediumQuality: Medium quality settings applied.");
    public static readonly QualityTier High = new("high", 60f, 700f, 60, ShadowQuality.HardOnly, ShadowResolution.High, "ApplyHighQuality: High quality settings applied.");
    public static readonly QualityTier Fallback = new("fallback", 42f, 200f, 40, ShadowQuality.Disable, null, null);

    private static readonly QualityTier[] Tiers = [Low, Medium, High, Fallback];

    /// <summary>The scene's main camera, taken when the component starts.</summary>
    public Camera? mainCam;

    /// <summary>The virtual camera that drives the main camera, taken when the component starts.</summary>
    public VirtualCamera? activeVCam;

    protected override void Start()
    {
        mainCam = Camera.Main;
        if (!mainCam.IsAlive())
        {
            Log.Warning("AutoQualityManager: no main camera in the scene; quality settings are applied at the next start.");
            return;
        }
        activeVCam = GetActiveVCam();
        if (!activeVCam.IsAlive())
        {
            Log.Warning("AutoQualityManager: no active virtual camera found; quality settings are applied at the next start.");
            return;
        }

        if (Prefs.GetInt(PREF_KEY, 0) == 1 && TierNamed(Prefs.GetString(TIER_KEY, "")) is { } stored)
        {
            Apply(stored);
            return;
        }
        // A first start, or an install that has the flag but no stored tier: choose from memory once.
        int ram = GetTotalRAM();
        ApplySettings(ram, SystemInfo.GraphicsDeviceName);
        Prefs.SetInt(PREF_KEY, 1);
        Prefs.Save();
    }

    /// <summary>The device's total memory in MB, as the phone reports it; <see cref="FallbackRamMb"/> when it cannot.</summary>
    public int GetTotalRAM()
    {
        try
        {
            long bytes = PhoneServices.For(GameObject.Engine).GetTotalMemoryBytes();
            return (int)Math.Clamp(bytes / 1048576L, 0L, int.MaxValue);
        }
        catch (PhoneServiceException e)
        {
            Log.Warning($"AutoQualityManager: could not read the device memory ({e.Message}); assuming {FallbackRamMb} MB.");
            return FallbackRamMb;
        }
    }

    /// <summary>The virtual camera driving the main camera, or null when there is no main camera or no live virtual camera.</summary>
    public VirtualCamera? GetActiveVCam()
    {
        if (!Camera.Main.IsAlive()) return null;
        var active = CameraBrain.For(GameObject.Engine).ActiveCamera;
        return active.IsAlive() ? active : null;
    }

    /// <summary>The tier for <paramref name="ram"/> MB: 2000-4000 low, 6000-8000 medium, above 8000 high, anything else the fallback.</summary>
    public static QualityTier ChooseTier(int ram) => ram switch
    {
        >= 2000 and <= 4000 => Low,
        >= 6000 and <= 8000 => Medium,
        > 8000 => High,
        _ => Fallback,
    };

    /// <summary>Picks the tier for <paramref name="ram"/> MB, applies it and stores its name. The graphics device does not change the choice.</summary>
    public void ApplySettings(int ram, string gpu)
    {
        _ = gpu;
        var tier = ChooseTier(ram);
        Apply(tier);
        Prefs.SetString(TIER_KEY, tier.Name);
    }

    public void ApplyLowQuality() => Apply(Low);

    public void ApplyMediumQuality() => Apply(Medium);

    public void ApplyHighQuality() => Apply(High);

    public void ApplyFallbackQuality() => Apply(Fallback);

    private static QualityTier? TierNamed(string name) => Array.Find(Tiers, t => t.Name == name);

    private void Apply(QualityTier tier)
    {
        if (activeVCam.IsAlive()) activeVCam.FieldOfView = tier.FieldOfView;
        // The bike camera rigs ease the lens by speed every frame; the tier's lens becomes their
        // field of view at rest (keeping the widening span), or it would be gone in one frame.
        foreach (var rig in FindObjectsOfType<CameraController>(includeInactive: true))
        {
            float span = rig.maxFOV - rig.minFOV;
            rig.minFOV = tier.FieldOfView;
            rig.maxFOV = tier.FieldOfView + span;
        }
        if (mainCam.IsAlive()) mainCam.FarClipPlane = tier.FarClipPlane;
        else Log.Warning($"AutoQualityManager: no main camera; the {tier.Name} tier's far plane is not set.");
        QualitySettings.TargetFrameRate = tier.FrameRate;
        QualitySettings.ShadowQuality = tier.Shadows;
        if (tier.Resolution is { } resolution) QualitySettings.ShadowResolution = resolution;
        if (tier.LogLine != null) Log.Info(tier.LogLine);
    }
}
