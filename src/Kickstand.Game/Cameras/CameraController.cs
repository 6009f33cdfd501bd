using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Cameras;

/// <summary>
/// The camera rig of one bike: several virtual cameras, one active, switched by a key or a touch
/// button; speed shake and a speed-driven field of view; pointed at the rider ragdoll on a crash.
/// It detaches itself from the bike on wake-up so it stays active while a crashed bike is hidden.
/// </summary>
public sealed class CameraController : Behaviour
{
    public const string NamePrefix = "CameraController_";
    public const string BikeNamePrefix = "Velvane";

    public VirtualCamera[] cameras = [];
    public VelvaneBikeController? bikeController;
    public float speedThresholdForShake = 50f;
    public float shakeAmplitude = 1.2f;
    public float shakeFrequency = 2f;
    public KeyCode switchCameraKey = KeyCode.C;
    public UiButton_Velvane? switchCameraKeyButton;
    public float minFOV = 60f;
    public float maxFOV = 80f;
    public float FOV_smoother = 5f;
    public VirtualCameraNoise?[] cameraNoise = [];
    public int currentCameraIndex;
    public bool isShaking;
    public Transform?[] initialCameraFollowTargets = [];
    public Transform?[] initialCameraLookAtTargets = [];
    public float smoothFOV = 60f;

    private FollowBinding[] _initialBindings = [];
    private Vector3[] _initialOffsets = [];
    private Vector3[] _initialLookOffsets = [];
    private bool _started;

    protected override void Awake()
    {
        Transform.SetParent(null, true);
        smoothFOV = 60f;
        if (bikeController.IsAlive()) GameObject.Name = NamePrefix + RemovePrefix(bikeController.GameObject.Name, BikeNamePrefix);
        else Log.Warning($"CameraController on '{GameObject.Name}' has no bike controller; the cameras neither shake nor widen.");
    }

    protected override void Start()
    {
        int n = cameras.Length;
        if (n == 0) Log.Warning($"CameraController on '{GameObject.Name}' has no cameras.");
        cameraNoise = new VirtualCameraNoise?[n];
        initialCameraFollowTargets = new Transform?[n];
        initialCameraLookAtTargets = new Transform?[n];
        _initialBindings = new FollowBinding[n];
        _initialOffsets = new Vector3[n];
        _initialLookOffsets = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var cam = cameras[i];
            if (!cam.IsAlive()) continue;
            cam.GameObject.SetActive(i == currentCameraIndex);
            cameraNoise[i] = cam.Noise;
            initialCameraFollowTargets[i] = cam.Follow;
            initialCameraLookAtTargets[i] = cam.LookAt;
            _initialBindings[i] = cam.Binding;
            _initialOffsets[i] = cam.FollowOffset;
            _initialLookOffsets[i] = cam.LookAtOffset;
        }
        _started = true;
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f)
        {
            // Time stands still (the pause panel, a full-screen ad): the view the player left holds;
            // a switch asked for meanwhile is dropped, not kept for the moment play goes on.
            if (switchCameraKeyButton.IsAlive()) switchCameraKeyButton.isPressed = false;
            return;
        }
        if (Input.GetKeyDown(switchCameraKey)) SwitchCamera();
        if (switchCameraKeyButton.IsAlive() && switchCameraKeyButton.isPressed)
        {
            SwitchCamera();
            // A held button switches once.
            switchCameraKeyButton.isPressed = false;
        }
        if (!bikeController.IsAlive()) return;
        float speed = bikeController.State.LocalVelocity.Length();
        if (speed > speedThresholdForShake && bikeController.IsActiveAndEnabled) UpdateShake(speed);
        else if (isShaking) StopShake();
        UpdateFOV(speed);
    }

    private VirtualCamera? Active => (uint)currentCameraIndex < (uint)cameras.Length ? cameras[currentCameraIndex] : null;

    /// <summary>Points every camera at new targets (the rider ragdoll's hips on a crash) and stops the shake.</summary>
    public void SetCameratarget(Transform followTarget, Transform lookAtTarget)
    {
        for (int i = 0; i < cameras.Length; i++)
        {
            var cam = cameras[i];
            if (!cam.IsAlive()) continue;
            // A tumbling ragdoll would spin a camera bound to its frame: hold the view's current
            // heading as a fixed world offset instead.
            if (cam.Binding != FollowBinding.World && cam.Follow.IsAlive())
            {
                var frame = cam.BindingRotation(cam.Follow);
                cam.FollowOffset = Vector3.Transform(cam.FollowOffset, frame);
                cam.LookAtOffset = Vector3.Transform(cam.LookAtOffset, frame);
                cam.Binding = FollowBinding.World;
            }
            cam.LookAt = lookAtTarget;
            cam.Follow = followTarget;
        }
        StopShake();
    }

    /// <summary>Gives every camera back the targets it had when the rig started, then stops the shake.</summary>
    public void resetCameratarget()
    {
        for (int i = 0; i < cameras.Length; i++)
        {
            var cam = cameras[i];
            if (!cam.IsAlive()) continue;
            if (_started && i < initialCameraFollowTargets.Length)
            {
                cam.Follow = initialCameraFollowTargets[i];
                cam.LookAt = initialCameraLookAtTargets[i];
                cam.Binding = _initialBindings[i];
                cam.FollowOffset = _initialOffsets[i];
                cam.LookAtOffset = _initialLookOffsets[i];
            }
        }
        StopShake();
    }

    /// <summary>
    /// Puts every camera straight onto its follow pose on the next update, without damping: after
    /// the bike is moved back to a start, a damped camera would fly the whole way and through the rider.
    /// </summary>
    public void SnapCameras()
    {
        foreach (var cam in cameras)
        {
            if (cam.IsAlive()) cam.SnapToTarget();
        }
    }

    /// <summary>Makes the next camera active.</summary>
    public void SwitchCamera()
    {
        if (cameras.Length == 0)
        {
            Log.Warning($"CameraController on '{GameObject.Name}': no camera to switch to.");
            return;
        }
        var old = Active;
        if (old.IsAlive()) old.GameObject.SetActive(false);
        currentCameraIndex = (currentCameraIndex + 1) % cameras.Length;
        if (currentCameraIndex < 0) currentCameraIndex += cameras.Length;
        var next = Active;
        if (next.IsAlive()) next.GameObject.SetActive(true);
        StopShake();
    }

    /// <summary>Makes the third camera active and stops the shake.</summary>
    public void ChangeToNormalCam()
    {
        if (cameras.Length < 3)
        {
            Log.Warning($"CameraController on '{GameObject.Name}': the normal camera needs three cameras, the rig has {cameras.Length}.");
            return;
        }
        var old = Active;
        if (old.IsAlive()) old.GameObject.SetActive(false);
        currentCameraIndex = 2;
        if (cameras[2].IsAlive()) cameras[2].GameObject.SetActive(true);
        StopShake();
    }

    /// <summary>Shakes the active camera: nothing at the threshold, full gains at the bike's top speed.</summary>
    public void UpdateShake(float bikeSpeed)
    {
        isShaking = true;
        if ((uint)currentCameraIndex >= (uint)cameraNoise.Length) return;
        var noise = cameraNoise[currentCameraIndex];
        if (!noise.IsAlive()) return;
        float max = bikeController.IsAlive() ? bikeController.bikeSettings.maxSpeed : 0f;
        float span = max - speedThresholdForShake;
        float t = span == 0f ? 0f : Mathf.Clamp01((bikeSpeed - speedThresholdForShake) / span);
        noise.AmplitudeGain = shakeAmplitude * t;
        noise.FrequencyGain = shakeFrequency * t;
    }

    /// <summary>Switches the shake off on every camera.</summary>
    public void StopShake()
    {
        isShaking = false;
        foreach (var noise in cameraNoise)
        {
            if (!noise.IsAlive()) continue;
            noise.AmplitudeGain = 0f;
            noise.FrequencyGain = 0f;
        }
    }

    /// <summary>Eases the active camera's field of view from <see cref="minFOV"/> at rest to <see cref="maxFOV"/> at top speed.</summary>
    public void UpdateFOV(float bikeSpeed)
    {
        float max = bikeController.IsAlive() ? bikeController.bikeSettings.maxSpeed : 0f;
        float t = max == 0f ? 0f : Mathf.Clamp01(bikeSpeed / max);
        float target = minFOV + t * (maxFOV - minFOV);
        float k = MathF.Min(1f, MathF.Max(0f, Time.DeltaTime * FOV_smoother));
        smoothFOV += (target - smoothFOV) * k;
        var cam = Active;
        if (cam.IsAlive()) cam.FieldOfView = smoothFOV;
    }

    /// <summary>The name without a leading prefix, or unchanged.</summary>
    public static string RemovePrefix(string name, string prefix)
    {
        ArgumentNullException.ThrowIfNull(name);
        return !string.IsNullOrEmpty(prefix) && name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name;
    }
}
