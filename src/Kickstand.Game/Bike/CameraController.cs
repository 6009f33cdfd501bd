using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;

namespace Kickstand.Game.Bike;

/// <summary>
/// The camera rig of one bike: several virtual cameras, one active, switched by a key or a touch
/// button; speed shake and a speed-driven field of view; pointed at the rider ragdoll on a crash.
/// </summary>
public sealed class CameraController : Behaviour
{
    public VirtualCamera[] cameras = [];
    public float speedThresholdForShake = 50f;
    public float shakeAmplitude = 1.2f;
    public float shakeFrequency = 2f;
    public KeyCode switchCameraKey = KeyCode.C;
    public float minFOV = 60f;
    public float maxFOV = 80f;
    public float FOV_smoother = 5f;
    public VirtualCameraNoise?[] cameraNoise = [];
    public int currentCameraIndex;
    public bool isShaking;
    public Transform?[] initialCameraFollowTargets = [];
    public Transform?[] initialCameraLookAtTargets = [];
    public float smoothFOV = 60f;

    public void SetCameratarget(Transform followTarget, Transform lookAtTarget) { }

    public void resetCameratarget() { }

    public void SwitchCamera() { }

    public void ChangeToNormalCam() { }

    public void UpdateShake(float bikeSpeed) { }

    public void UpdateFOV(float bikeSpeed) { }

    public void StopShake() { }

    public static string RemovePrefix(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;
}
