using Kickstand.Engine.Rendering;

namespace Kickstand.Game.Look;

/// <summary>Ready-made looks for the game's particle effects. Each sets up the given system and returns it.</summary>
public static class ParticlePresets
{
    /// <summary>Grey smoke rolling off a spinning tyre: loops, world space, grows and fades.</summary>
    public static readonly ParticleLook TyreSmokeLook = new()
    {
        MaxParticles = 160,
        EmissionRate = 40f,
        StartLifetimeMin = 1.2f, StartLifetimeMax = 2.2f,
        StartSpeedMin = 0.6f, StartSpeedMax = 1.8f,
        StartSizeMin = 0.35f, StartSizeMax = 0.6f, EndSizeScale = 5f,
        StartColor = new Color(0.82f, 0.82f, 0.84f, 0.4f), EndColor = new Color(0.95f, 0.95f, 0.95f, 0f),
        GravityModifier = -0.04f, Drag = 0.8f, MaxSpin = 40f,
        Direction = new Vector3(0, 0.6f, -1f), ConeAngle = 35f, ShapeRadius = 0.15f,
    };

    /// <summary>A one-shot burst of hot sparks from the exhaust at a gear change.</summary>
    public static readonly ParticleLook ShiftSparkLook = new()
    {
        MaxParticles = 64,
        Loop = false, Duration = 0.3f,
        Bursts = [new ParticleBurst(0f, 28)],
        StartLifetimeMin = 0.18f, StartLifetimeMax = 0.45f,
        StartSpeedMin = 3f, StartSpeedMax = 7f,
        StartSizeMin = 0.04f, StartSizeMax = 0.1f, EndSizeScale = 0.3f,
        StartColor = new Color(1f, 0.85f, 0.35f, 1f), EndColor = new Color(1f, 0.3f, 0.05f, 0f),
        GravityModifier = 0.6f, Drag = 1.5f,
        Direction = -Vector3.UnitZ, ConeAngle = 30f, ShapeRadius = 0.02f,
        Additive = true,
    };

    /// <summary>A blue-to-orange jet out of the exhaust while nitro is held: loops, local space.</summary>
    public static readonly ParticleLook NitroFlameLook = new()
    {
        MaxParticles = 200,
        EmissionRate = 120f,
        StartLifetimeMin = 0.12f, StartLifetimeMax = 0.28f,
        StartSpeedMin = 4f, StartSpeedMax = 7f,
        StartSizeMin = 0.12f, StartSizeMax = 0.2f, EndSizeScale = 0.35f,
        StartColor = new Color(0.45f, 0.7f, 1f, 0.95f), EndColor = new Color(1f, 0.45f, 0.1f, 0f),
        Direction = -Vector3.UnitZ, ConeAngle = 6f, ShapeRadius = 0.03f,
        SimulationSpace = ParticleSpace.Local,
        Additive = true,
    };

    public static ParticleSystem TyreSmoke(ParticleSystem ps) => TyreSmokeLook.ApplyTo(ps);

    public static ParticleSystem ShiftSpark(ParticleSystem ps) => ShiftSparkLook.ApplyTo(ps);

    public static ParticleSystem NitroFlame(ParticleSystem ps) => NitroFlameLook.ApplyTo(ps);
}
