namespace Kickstand.Engine.Rig;

/// <summary>
/// One constraint of a rig. It does nothing on its own: the <see cref="RigBuilder"/> that lists it
/// solves it after LateUpdate, in list order, while the constraint is enabled and active.
/// </summary>
public abstract class RigConstraint : Behaviour
{
    private float _weight = 1f;

    /// <summary>How much of the solved pose replaces the incoming one, 0 to 1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Mathf.Clamp01(value);
    }

    /// <summary>Moves the constrained nodes. Called on the main thread by the rig system.</summary>
    public abstract void Solve();

    internal static Quaternion Blend(Quaternion from, Quaternion to, float weight) =>
        weight >= 1f ? to : weight <= 0f ? from : Quaternion.Slerp(from, to, weight);
}

/// <summary>A weighted source node of a multi-source constraint.</summary>
public readonly record struct WeightedTransform(Transform Transform, float Weight = 1f);
