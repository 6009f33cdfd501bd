namespace Kickstand.Engine.Rendering;

/// <summary>How a virtual camera's follow offset is read.</summary>
public enum FollowBinding
{
    /// <summary>In the follow target's full frame: the camera rolls and pitches with it.</summary>
    LockToTarget,

    /// <summary>In the target's heading only (its forward flattened onto the ground): no roll, no pitch.</summary>
    LockToTargetYaw,

    /// <summary>In world axes: the view never turns with the target (a tumbling ragdoll stays watchable).</summary>
    World,
}

/// <summary>
/// A virtual camera: a follow target with an offset and damping, a look-at target with an offset and
/// damping, a lens field of view and optional noise. Its own node carries the damped pose; the camera
/// brain copies the pose of the live camera with the highest priority (the latest enabled on a tie)
/// to the real camera after the rig solve, with the noise on top.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private bool _hasState;
    private float _lastSolveTime;

    internal long ActivationStamp;

    /// <summary>Node the camera follows; null keeps the camera where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Node the camera aims at; null keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Where the camera sits relative to the follow target, metres, read per <see cref="Binding"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 2f, -5f);

    public FollowBinding Binding { get; set; } = FollowBinding.LockToTargetYaw;

    /// <summary>Time constant of the follow, seconds, per axis of the binding frame (x side, y up, z along); 0 is rigid.</summary>
    public Vector3 FollowDamping { get; set; } = new(0.1f, 0.2f, 0.1f);

    /// <summary>Point aimed at, relative to the look-at target, in the binding frame (metres).</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Time constant of the aim, seconds; 0 aims at once.</summary>
    public float LookAtDamping { get; set; }

    /// <summary>Vertical field of view of the lens, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The live camera with the highest priority drives the real one.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>The camera's noise component, or null when it has none.</summary>
    public VirtualCameraNoise? Noise => GetComponent<VirtualCameraNoise>();

    protected internal override void OnEnable()
    {
        // A camera that comes (back) on cuts straight to its goal instead of drifting in.
        _hasState = false;
        CameraBrain.For(GameObject.Engine).Register(this);
    }

    protected internal override void OnDisable() => CameraBrain.For(GameObject.Engine).Unregister(this);

    /// <summary>Forgets the damped state: the next update places the camera exactly on its goal.</summary>
    public void SnapToTarget() => _hasState = false;

    /// <summary>The frame in which the follow offset and the look-at offset are read.</summary>
    public Quaternion BindingRotation(Transform target) => Binding switch
    {
        FollowBinding.LockToTarget => target.WorldRotation,
        FollowBinding.LockToTargetYaw => HeadingOf(target),
        _ => Quaternion.Identity,
    };

    /// <summary>Where the camera wants to be this frame, without damping (world space).</summary>
    public Vector3 GoalPosition()
    {
        var target = Follow;
        if (!target.IsAlive()) return Transform.Position;
        return target.Position + Vector3.Transform(FollowOffset, BindingRotation(target));
    }

    /// <summary>The point aimed at this frame (world space), or null without a look-at target.</summary>
    public Vector3? GoalLookAtPoint()
    {
        var target = LookAt;
        if (!target.IsAlive()) return null;
        return target.Position + Vector3.Transform(LookAtOffset, BindingRotation(target));
    }

    /// <summary>Moves the camera's own node one frame of <paramref name="dt"/> seconds towards its goals.</summary>
    public void UpdateState(float dt, float now)
    {
        var goal = GoalPosition();
        var pos = Transform.Position;
        if (!_hasState || !Mathf.IsFinite(pos))
        {
            pos = goal;
        }
        else if (Follow.IsAlive())
        {
            // Damp per axis of the binding frame, so a chase camera can lag along the road but not sideways.
            var frame = BindingRotation(Follow);
            var inv = Quaternion.Inverse(frame);
            var delta = Vector3.Transform(goal - pos, inv);
            var d = FollowDamping;
            delta = new Vector3(delta.X * Approach(d.X, dt), delta.Y * Approach(d.Y, dt), delta.Z * Approach(d.Z, dt));
            pos += Vector3.Transform(delta, frame);
        }
        Transform.Position = pos;

        if (GoalLookAtPoint() is { } look)
        {
            var dir = look - pos;
            if (dir.LengthSquared() > 1e-8f)
            {
                var want = Rotation.LookRotation(dir, Vector3.UnitY);
                Transform.WorldRotation = _hasState ? Quaternion.Slerp(Transform.WorldRotation, want, Approach(LookAtDamping, dt)) : want;
            }
        }
        else if (Follow.IsAlive() && !_hasState)
        {
            Transform.WorldRotation = BindingRotation(Follow);
        }
        _hasState = true;
        _lastSolveTime = now;
    }

    /// <summary>Scaled time of the last update, for the brain's bookkeeping.</summary>
    internal float LastSolveTime => _lastSolveTime;

    /// <summary>Fraction of the remaining way covered in <paramref name="dt"/> with time constant <paramref name="damping"/>.</summary>
    internal static float Approach(float damping, float dt)
    {
        if (damping <= 0f) return 1f;
        if (dt <= 0f) return 0f;
        return 1f - MathF.Exp(-dt / damping);
    }

    private static Quaternion HeadingOf(Transform target)
    {
        var f = target.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-8f)
        {
            // Pointing straight up or down: take the heading from the up axis instead.
            f = -target.Up;
            f.Y = 0f;
            if (f.LengthSquared() < 1e-8f) return Quaternion.Identity;
        }
        return Rotation.LookRotation(Vector3.Normalize(f), Vector3.UnitY);
    }
}

/// <summary>
/// Shake of a virtual camera: a smooth noise (sums of sines at unrelated rates) in position and
/// rotation, scaled by <see cref="AmplitudeGain"/>, its speed scaled by <see cref="FrequencyGain"/>.
/// Gains of 0 give no shake.
/// </summary>
public sealed class VirtualCameraNoise : Component
{
    private static readonly float[] Rates = [1f, 2.31f, 0.57f];
    private double _phase;

    public float AmplitudeGain { get; set; } = 1f;
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Largest position offset at gain 1, metres, per camera axis.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.05f, 0.05f, 0f);

    /// <summary>Largest rotation offset at gain 1, degrees (pitch, yaw, roll).</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0.6f, 0.6f, 0.8f);

    /// <summary>Base rate of the noise at gain 1, cycles per second.</summary>
    public float Frequency { get; set; } = 2f;

    /// <summary>Advances the noise by <paramref name="dt"/> seconds at the current frequency gain.</summary>
    public void Advance(float dt)
    {
        if (dt > 0f) _phase += dt * Frequency * MathF.Max(0f, FrequencyGain);
    }

    /// <summary>The offsets of this instant: position in camera axes (metres) and rotation (degrees).</summary>
    public (Vector3 Position, Vector3 Rotation) Sample()
    {
        if (AmplitudeGain == 0f) return (Vector3.Zero, Vector3.Zero);
        float p = (float)(_phase * 2.0 * Math.PI);
        var pos = new Vector3(Wave(p, 0), Wave(p, 1), Wave(p, 2)) * PositionAmplitude * AmplitudeGain;
        var rot = new Vector3(Wave(p, 3), Wave(p, 4), Wave(p, 5)) * RotationAmplitude * AmplitudeGain;
        return (pos, rot);
    }

    /// <summary>A smooth value in [-1, 1]: three sines at unrelated rates, offset per channel.</summary>
    private static float Wave(float p, int channel)
    {
        float s = 0f;
        for (int i = 0; i < Rates.Length; i++) s += MathF.Sin(p * Rates[i] + channel * 1.7f + i * 0.9f);
        return s / Rates.Length;
    }
}

/// <summary>
/// Drives the real camera from the active virtual camera, once per frame after the rig solve
/// (late-system order 200): updates every live virtual camera's damped pose, then copies the active
/// one's pose, noise and field of view to the main camera. A frame is drawn with the camera moved
/// along with its follow target's interpolated pose, so a body drawn between two physics steps does
/// not judder against the view.
/// </summary>
public sealed class CameraBrain : ILateSystem, IRenderPoseSystem, ISceneAwareSystem
{
    private readonly GameEngine _engine;
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<VirtualCamera> _snapshot = new();
    private long _stamp;
    private Transform? _followed;
    private Vector3 _followedAt;
    private Camera? _driven;

    private CameraBrain(GameEngine engine) { _engine = engine; }

    public int Order => 200;

    public static CameraBrain For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var brain = engine.GetSystem<CameraBrain>();
        if (brain != null) return brain;
        // The physics world must set its drawn poses before the brain reads them.
        Physics.PhysicsWorld.For(engine);
        return engine.GetOrAddSystem(static e => new CameraBrain(e));
    }

    /// <summary>The virtual camera that drives the real one, or null when none is live.</summary>
    public VirtualCamera? ActiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.IsAlive() || !c.IsActiveAndEnabled) continue;
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
            }
            return best;
        }
    }

    /// <summary>The pose and lens handed to the camera in the last frame.</summary>
    public Vector3 OutputPosition { get; private set; }

    public Quaternion OutputRotation { get; private set; } = Quaternion.Identity;

    public float OutputFieldOfView { get; private set; } = 60f;

    internal void Register(VirtualCamera cam)
    {
        cam.ActivationStamp = ++_stamp;
        if (!_cameras.Contains(cam)) _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => _cameras.Remove(cam);

    /// <summary>The brain outlives scenes: it lets go of the last scene's cameras and targets, so they can be freed.</summary>
    public void OnSceneUnloaded()
    {
        _cameras.RemoveAll(static c => !c.IsAlive());
        _snapshot.Clear();
        _followed = null;
        _driven = null;
    }

    public void AfterLateUpdate()
    {
        float dt = _engine.Time.FrameDeltaTime;
        float now = _engine.Time.ScaledTime;
        _snapshot.Clear();
        _snapshot.AddRange(_cameras);
        foreach (var cam in _snapshot)
        {
            if (cam.IsAlive() && cam.IsActiveAndEnabled) cam.UpdateState(dt, now);
        }
        _snapshot.Clear();

        var active = ActiveCamera;
        _followed = null;
        if (active == null) return;
        var pos = active.Transform.Position;
        var rot = active.Transform.WorldRotation;
        var noise = active.Noise;
        if (noise.IsAlive())
        {
            noise.Advance(dt);
            var (p, r) = noise.Sample();
            pos += Vector3.Transform(p, rot);
            rot = Quaternion.Normalize(rot * Rotation.Euler(r));
        }
        OutputPosition = pos;
        OutputRotation = rot;
        OutputFieldOfView = active.FieldOfView;
        if (active.Follow.IsAlive())
        {
            _followed = active.Follow;
            _followedAt = active.Follow.Position;
        }
        ApplyToCamera();
    }

    private void ApplyToCamera()
    {
        var cam = RenderWorld.For(_engine).MainCamera;
        _driven = cam;
        if (!cam.IsAlive()) return;
        cam.Transform.SetPositionAndRotation(OutputPosition, OutputRotation);
        cam.FieldOfView = OutputFieldOfView;
    }

    public void AddRenderPose(RenderPose pose)
    {
        if (!_driven.IsAlive() || !_followed.IsAlive()) return;
        var shift = pose.Position(_followed) - _followedAt;
        if (shift != Vector3.Zero && Mathf.IsFinite(shift)) pose.Shift(_driven.Transform, shift);
    }
}
