/*
 * Configures a ParticleSystem in place for one of three effects, writing the same group of
 * settings in each method so that one preset can replace another on the same system. The pool
 * sizes differ, so switching presets drops live particles, while reapplying the same one keeps
 * them. Nothing here starts emission; the caller plays the system afterwards. A setting added to
 * one preset has to be added to the others, or it would carry over.
 */
namespace Kickstand.Engine.Rendering;

/// <summary>Ready-made looks for the game's particle effects. Each sets up the given system and returns it.</summary>
public static class ParticlePresets
{
    /// <summary>Grey smoke rolling off a spinning tyre: loops, world space, grows and fades.</summary>
    public static ParticleSystem TyreSmoke(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        // At 40 a second living at most 2.2 s, about 88 are alive at once, so the pool does not
        // cut emission short.
        ps.MaxParticles = 160;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.EmissionRate = 40f;
        ps.Bursts.Clear();
        ps.StartLifetimeMin = 1.2f;
        ps.StartLifetimeMax = 2.2f;
        ps.StartSpeedMin = 0.6f;
        ps.StartSpeedMax = 1.8f;
        ps.StartSizeMin = 0.35f;
        ps.StartSizeMax = 0.6f;
        ps.EndSizeScale = 5f;
        ps.StartColor = new Color(0.82f, 0.82f, 0.84f, 0.4f);
        ps.EndColor = new Color(0.95f, 0.95f, 0.95f, 0f);
        // Negative pulls upward: -9.81 * -0.04 gives about 0.39 m/s² of rise.
        ps.GravityModifier = -0.04f;
        ps.Drag = 0.8f;
        ps.MaxSpin = 40f;
        ps.Shape = ParticleShape.Cone;
        ps.Direction = new Vector3(0, 0.6f, -1f);
        ps.ConeAngle = 35f;
        ps.ShapeRadius = 0.15f;
        // Puffs keep the world position they were born at, so they stay behind as the emitter
        // moves on.
        ps.SimulationSpace = ParticleSpace.World;
        ps.Additive = false;
        return ps;
    }

    /// <summary>A one-shot burst of hot sparks from the exhaust at a gear change.</summary>
    public static ParticleSystem ShiftSpark(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        ps.MaxParticles = 64;
        ps.Loop = false;
        // Play does nothing while the system is still emitting, so a second burst can start only
        // once these 0.3 s have been simulated.
        ps.Duration = 0.3f;
        ps.EmissionRate = 0f;
        ps.Bursts.Clear();
        // Time 0 makes Play itself emit all 28; the pool of 64 has room for two bursts
        // overlapping.
        ps.Bursts.Add(new ParticleBurst(0f, 28));
        ps.StartLifetimeMin = 0.18f;
        ps.StartLifetimeMax = 0.45f;
        ps.StartSpeedMin = 3f;
        ps.StartSpeedMax = 7f;
        ps.StartSizeMin = 0.04f;
        ps.StartSizeMax = 0.1f;
        ps.EndSizeScale = 0.3f;
        ps.StartColor = new Color(1f, 0.85f, 0.35f, 1f);
        ps.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        ps.GravityModifier = 0.6f;
        ps.Drag = 1.5f;
        ps.MaxSpin = 0f;
        ps.Shape = ParticleShape.Cone;
        ps.Direction = -Vector3.UnitZ;
        ps.ConeAngle = 30f;
        ps.ShapeRadius = 0.02f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Additive = true;
        return ps;
    }

    /// <summary>A blue-to-orange jet out of the exhaust while nitro is held: loops, local space.</summary>
    public static ParticleSystem NitroFlame(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        ps.MaxParticles = 200;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.EmissionRate = 120f;
        ps.Bursts.Clear();
        ps.StartLifetimeMin = 0.12f;
        ps.StartLifetimeMax = 0.28f;
        ps.StartSpeedMin = 4f;
        ps.StartSpeedMax = 7f;
        ps.StartSizeMin = 0.12f;
        ps.StartSizeMax = 0.2f;
        ps.EndSizeScale = 0.35f;
        ps.StartColor = new Color(0.45f, 0.7f, 1f, 0.95f);
        ps.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        ps.GravityModifier = 0f;
        ps.Drag = 0f;
        ps.MaxSpin = 0f;
        ps.Shape = ParticleShape.Cone;
        ps.Direction = -Vector3.UnitZ;
        ps.ConeAngle = 6f;
        ps.ShapeRadius = 0.03f;
        // Particles follow the system's transform after birth, keeping the jet attached; it
        // reaches at most 7 * 0.28, about 2 units.
        ps.SimulationSpace = ParticleSpace.Local;
        ps.Additive = true;
        return ps;
    }
}
