/*
 * Holds an immutable set of particle settings that ApplyTo copies onto a ParticleSystem in one go.
 * Applying neither starts nor stops emission, so the caller still has to play the system. Texture
 * and PlayOnAwake are not part of a look and keep whatever the system had.
 */
namespace Kickstand.Engine.Rendering;

/// <summary>
/// Everything a particle effect looks like, as one value: <see cref="ApplyTo"/> sets every setting
/// of a system, so a look never inherits a setting left over from another.
/// </summary>
public sealed record ParticleLook
{
    public int MaxParticles { get; init; } = 100;
    public bool Loop { get; init; } = true;
    public float Duration { get; init; } = 1f;
    /// <summary>
    /// With no rate and no bursts by default, a look emits nothing until one of them is set.
    /// </summary>
    public float EmissionRate { get; init; }
    /// <summary>
    /// Keep these in ascending time: the system fires them in list order and waits at the first one
    /// not yet due.
    /// </summary>
    public IReadOnlyList<ParticleBurst> Bursts { get; init; } = [];
    public float StartLifetimeMin { get; init; } = 1f;
    public float StartLifetimeMax { get; init; } = 1f;
    public float StartSpeedMin { get; init; } = 1f;
    public float StartSpeedMax { get; init; } = 1f;
    public float StartSizeMin { get; init; } = 0.2f;
    public float StartSizeMax { get; init; } = 0.2f;
    public float EndSizeScale { get; init; } = 1f;
    public Color StartColor { get; init; } = Color.White;
    public Color EndColor { get; init; } = Color.White.WithAlpha(0f);
    public float GravityModifier { get; init; }
    public float Drag { get; init; }
    public float MaxSpin { get; init; }
    public ParticleShape Shape { get; init; } = ParticleShape.Cone;
    public Vector3 Direction { get; init; } = Vector3.UnitY;
    public float ConeAngle { get; init; } = 25f;
    public float ShapeRadius { get; init; }
    public ParticleSpace SimulationSpace { get; init; } = ParticleSpace.World;
    public bool Additive { get; init; }

    /// <summary>Sets up <paramref name="ps"/> with this look and returns it.</summary>
    public ParticleSystem ApplyTo(ParticleSystem ps)
    {
        ArgumentNullException.ThrowIfNull(ps);
        // A size different from the current pool's replaces the pool and drops the live particles;
        // the same size keeps them.
        ps.MaxParticles = MaxParticles;
        ps.Loop = Loop;
        ps.Duration = Duration;
        ps.EmissionRate = EmissionRate;
        // The system owns its list, so the entries are copied in and the look's own list is never
        // shared.
        ps.Bursts.Clear();
        ps.Bursts.AddRange(Bursts);
        ps.StartLifetimeMin = StartLifetimeMin;
        ps.StartLifetimeMax = StartLifetimeMax;
        ps.StartSpeedMin = StartSpeedMin;
        ps.StartSpeedMax = StartSpeedMax;
        ps.StartSizeMin = StartSizeMin;
        ps.StartSizeMax = StartSizeMax;
        ps.EndSizeScale = EndSizeScale;
        ps.StartColor = StartColor;
        ps.EndColor = EndColor;
        ps.GravityModifier = GravityModifier;
        ps.Drag = Drag;
        ps.MaxSpin = MaxSpin;
        ps.Shape = Shape;
        ps.Direction = Direction;
        ps.ConeAngle = ConeAngle;
        ps.ShapeRadius = ShapeRadius;
        ps.SimulationSpace = SimulationSpace;
        ps.Additive = Additive;
        return ps;
    }
}
