namespace Kickstand.Engine.Physics;

/// <summary>
/// The start of a touch between two bodies, reported after the physics step that made it, with the
/// impulse that the solver applied in that step.
/// </summary>
public readonly struct Contact
{
    /// <summary>The other object's collider.</summary>
    public Collider Other { get; init; }

    /// <summary>This object's collider.</summary>
    public Collider This { get; init; }

    /// <summary>First contact point, world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit normal pointing from the other body towards this one, world space.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Total impulse of the step (normal plus friction) on this body, N·s, world space.</summary>
    public Vector3 Impulse { get; init; }

    /// <summary>Velocity of this body relative to the other at the start of the step, m/s.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
