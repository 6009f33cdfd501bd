namespace Kickstand.Engine.Rendering;

/// <summary>
/// A virtual camera: a follow target with an offset and damping, a look-at target, a lens field of
/// view and optional noise. The active one drives the real camera after LateUpdate.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Node the camera follows; null keeps the camera where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Node the camera aims at; null keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Vertical field of view of the lens, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public VirtualCameraNoise? Noise => GetComponent<VirtualCameraNoise>();
}

/// <summary>Shake of a virtual camera: a noise profile scaled by amplitude and frequency gains.</summary>
public sealed class VirtualCameraNoise : Component
{
    public float AmplitudeGain { get; set; } = 1f;
    public float FrequencyGain { get; set; } = 1f;
}
