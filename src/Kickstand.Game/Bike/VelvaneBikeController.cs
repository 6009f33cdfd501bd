using System.Collections;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Game.Bike;

/// <summary>
/// The player's motorbike: one rigid body driven by forces of its own on two ray-cast wheels, with
/// suspension, sideways friction and drift, throttle, brake, reverse, burnout, nitro, wheelie and
/// back-wheelie, and five gears. It animates the bike's nodes, sets the engine and skid sounds, the
/// tyre smoke, the skidmarks and the gear, speed and engine-speed displays.
/// The physics step lives in VelvaneBikeController.Physics.cs, the frame update in VelvaneBikeController.Frame.cs.
/// </summary>
public sealed partial class VelvaneBikeController : Behaviour
{
    public BikeInput bikeInput = new();
    public BikeReferences bikeReferences = new();
    public BikeGeometry bikeGeometry = new();
    public BikeSuspension bikeSuspension = new();
    public BikeSettings bikeSettings = new();
    public BikeCurves bikeCurves = new();
    public BikeAudio bikeAudio = new();

    /// <summary>Gear thresholds in m/s, ascending: gear n is reached above gearSpeeds[n − 1].</summary>
    public int[] gearSpeeds = [40, 80, 120, 160, 220];
    public int currentGear = 1;
    public Text? currentGearText;
    /// <summary>Speed display in km/h.</summary>
    public Text? CurrentSpeedText;
    /// <summary>Engine-speed bar (fill amount).</summary>
    public Image? CurrentRPM;
    public BikeEvents bikeEvents = new();

    // State ----------------------------------------------------------------------------------------

    public float maxFrontRaycastDistance;
    public float maxRearRaycastDistance;
    public float wheelbase;
    public float snapDistance;
    public Vector3 groundNormal;
    public Vector3 groundNormal_front;
    public Vector3 groundNormal_rear;
    /// <summary>Unit forward along the ground, world space.</summary>
    public Vector3 projectedBikeForward;
    /// <summary>Unit up of the ground under the bike, world space.</summary>
    public Vector3 projectedBikeUp;
    public float projectedForwardOffsetAngle;
    public RaycastHit frontWheelHit;
    public RaycastHit rearWheelHit;
    /// <summary>At least one wheel is on the ground.</summary>
    public bool bikeIsGrounded;
    public bool frontWheelIsGrounded;
    public bool rearWheelIsGrounded;
    public bool isDoingWheelie;
    public bool isDoingBackWheelie;
    /// <summary>The drive step may act; cleared for 0.3 s at a gear shift and by <see cref="StopBike"/>.</summary>
    public bool canAccelerate = true;
    public float compression_f;
    public float compression_r;
    public float compression_Total;

    private Vector3 _localBikeVelocity;
    private int _currentSteerInput;
    private SkidmarkController? _skidmarkController;
    private bool _isDoingBurnout;
    private float _currentLeanAngle;

    /// <summary>Body velocity in the <c>Rotator</c> frame (x sideways, y up, z forward), m/s, refreshed every physics step.</summary>
    public Vector3 localBikeVelocity { get => _localBikeVelocity; set => _localBikeVelocity = value; }

    /// <summary>−1 steer left, +1 steer right, 0 none.</summary>
    public int CurrentSteerInput { get => _currentSteerInput; set => _currentSteerInput = value; }

    /// <summary>The skidmark mesh made on wake-up.</summary>
    public SkidmarkController? skidmarkController { get => _skidmarkController; set => _skidmarkController = value; }

    public ParticleSystem? tireSmoke_ps;
    public bool wasGrounded;
    public bool bikeSnappedToGround;
    public float compressionForSnap;
    public bool isApplyingBrake;
    public bool isApplyingHandBrake;
    public bool isAccelerating;
    public bool isReversing;
    public bool isApplyingNitro;
    public float currentSteerAngle;
    public float steerSmoother;

    /// <summary>Throttle and reverse held with both wheels grounded.</summary>
    public bool isDoingBurnout { get => _isDoingBurnout; set => _isDoingBurnout = value; }

    public bool isBournoutRotating;
    public float burnoutLerp;
    public float rotationAmount;
    public float rotationDirection;
    public float leanSmoother;

    /// <summary>Current lean in degrees; negative leans right.</summary>
    public float currentLeanAngle { get => _currentLeanAngle; set => _currentLeanAngle = value; }

    public int currentGearTemp;
    public float forwardSlip_frontWheel;
    public float forwardSlip_rearWheel;
    public float sideSlip_frontWheel;
    public float sideSlip_rearWheel;
    public float TotalSlip_frontWheel;
    public float TotalSlip_rearWheel;
    public int skidmarkIndexFront = -1;
    public int skidmarkIndexRear = -1;

    /// <summary>The last announced gear.</summary>
    public int CurrntGearProperty
    {
        get => currentGearTemp;
        set => AnnounceGear(value);
    }

    // False when a required node is missing: the bike then stays still instead of failing every frame.
    private bool _ready;

    /// <summary>True once start-up found every node the steps need.</summary>
    public bool IsReady => _ready;

    // Inputs ---------------------------------------------------------------------------------------

    private static bool Held(KeyCode key, UiButton_Velvane? button) =>
        Key(key) || (button.IsAlive() && button.isPressed);

    private static bool Key(KeyCode key) => key != KeyCode.None && Input.GetKey(key);

    internal bool ThrottleHeld => Held(bikeInput.Accelerate, bikeInput.AccelerateButton) || Key(bikeInput.AccelerateAlt);
    internal bool ReverseHeld => Held(bikeInput.Reverse, bikeInput.ReverseButton) || Key(bikeInput.ReverseAlt);
    internal bool HandBrakeHeld => Held(bikeInput.HandBrake, bikeInput.HandBrakeButton);
    internal bool SteerLeftHeld => Held(bikeInput.SteeringLeft, bikeInput.SteeringLeftButton) || Key(bikeInput.SteeringLeftAlt);
    internal bool SteerRightHeld => Held(bikeInput.SteeringRight, bikeInput.SteeringRightButton) || Key(bikeInput.SteeringRightAlt);
    internal bool WheelieHeld => Held(bikeInput.Wheelie, bikeInput.WheelieButton);
    internal bool BackWheelieHeld => Held(bikeInput.BackWheelie, bikeInput.BackWheelieButton);
    // The force-burnout key is deliberately not read: only its button forces a burnout.
    internal bool ForceBurnoutHeld => Held(KeyCode.None, bikeInput.ForceBurnoutButton);
    internal bool NitroHeld => Held(bikeInput.NitroKey, bikeInput.NitroButton);

    // Wake-up and start ----------------------------------------------------------------------------

    protected override void Awake()
    {
        var refs = bikeReferences;
        if (refs.skidmarksTemplate != null)
        {
            var marks = refs.skidmarksTemplate.Instantiate();
            skidmarkController = marks.GetComponent<SkidmarkController>();
            if (skidmarkController == null) Log.Warning($"{Name}: the skidmark template holds no SkidmarkController.");
        }
        else
        {
            Log.Warning($"{Name}: no skidmark template is assigned.");
        }

        if (refs.tireSmokeTemplate == null)
        {
            Log.Warning($"{Name}: no tyre smoke template is assigned.");
        }
        else if (!refs.RearWheel.IsAlive())
        {
            Log.Warning($"{Name}: the tyre smoke has no rear wheel to hang under.");
        }
        else
        {
            var smoke = refs.tireSmokeTemplate.Instantiate(refs.RearWheel);
            smoke.Transform.LocalPosition = new Vector3(0f, bikeGeometry.RearWheelRadius, 0f);
            tireSmoke_ps = smoke.GetComponentInChildren<ParticleSystem>(true);
            if (tireSmoke_ps != null) tireSmoke_ps.Stop();
            else Log.Warning($"{Name}: the tyre smoke template holds no particle system.");
        }
    }

    protected override void Start()
    {
        _ready = CheckReferences();
        if (!_ready)
        {
            Enabled = false;
            return;
        }
        ValidateSettings();

        var refs = bikeReferences;
        refs.BikeRb!.UseGravity = false;
        wasGrounded = bikeIsGrounded;

        var g = bikeGeometry;
        maxFrontRaycastDistance = g.FrontWheelRadius + g.FrontWheelRadius / MathF.Cos(g.FrontWheelAngle * Mathf.Deg2Rad);
        maxRearRaycastDistance = g.RearWheelRadius + g.RearWheelRadius / MathF.Cos(g.RearWheelAngle * Mathf.Deg2Rad);
        wheelbase = Vector3.Distance(refs.FrontWheel!.Position, refs.RearWheel!.Position);
        if (wheelbase < MinWheelbase)
        {
            Log.Error($"{Name}: the wheel models are {wheelbase} m apart; a wheelbase under {MinWheelbase} m cannot steer, so the bike will not turn on the ground.");
        }

        projectedBikeForward = refs.Rotator!.Forward;
        projectedBikeUp = refs.Rotator.Up;

        var mountLine = refs.FrontWheelParent!.Position - refs.RearWheelParent!.Position;
        float lineLength = mountLine.Length();
        projectedForwardOffsetAngle = lineLength < 0.00001f ? 0f : Mathf.Angle(refs.Rotator.Forward, mountLine / lineLength);

        if (skidmarkController.IsAlive()) skidmarkController.SkidmarkWidth = g.RearWheelWidth;
    }

    private const float MinWheelbase = 0.0001f;

    // Nodes every step uses without a test; a bike without them is switched off once, with a clear line.
    private bool CheckReferences()
    {
        var r = bikeReferences;
        string? missing =
            !r.BikeRb.IsAlive() ? nameof(r.BikeRb) :
            !r.Rotator.IsAlive() ? nameof(r.Rotator) :
            !r.WheelieTransform.IsAlive() ? nameof(r.WheelieTransform) :
            !r.LeanTransform.IsAlive() ? nameof(r.LeanTransform) :
            !r.FrontWheelParent.IsAlive() ? nameof(r.FrontWheelParent) :
            !r.RearWheelParent.IsAlive() ? nameof(r.RearWheelParent) :
            !r.FrontWheel.IsAlive() ? nameof(r.FrontWheel) :
            !r.RearWheel.IsAlive() ? nameof(r.RearWheel) :
            !r.BikeSteering.IsAlive() ? nameof(r.BikeSteering) :
            null;
        if (missing == null) return true;
        Log.Error($"{Name}: bike reference {missing} is not set; the bike controller is switched off.");
        return false;
    }

    // Settings that would divide by zero are replaced by their defaults with one line each.
    private void ValidateSettings()
    {
        var defaults = new BikeSettings();
        var geometryDefaults = new BikeGeometry();
        var s = bikeSettings;
        var g = bikeGeometry;
        s.maxSpeed = Positive(s.maxSpeed, defaults.maxSpeed, "maxSpeed");
        s.reverseMaxSpeed = Positive(s.reverseMaxSpeed, defaults.reverseMaxSpeed, "reverseMaxSpeed");
        g.FrontWheelRadius = Positive(g.FrontWheelRadius, geometryDefaults.FrontWheelRadius, "FrontWheelRadius");
        g.RearWheelRadius = Positive(g.RearWheelRadius, geometryDefaults.RearWheelRadius, "RearWheelRadius");
        g.FrontWheelAngle = Tilt(g.FrontWheelAngle, geometryDefaults.FrontWheelAngle, "FrontWheelAngle");
        g.RearWheelAngle = Tilt(g.RearWheelAngle, geometryDefaults.RearWheelAngle, "RearWheelAngle");
        if (gearSpeeds == null || gearSpeeds.Length == 0)
        {
            Log.Error($"{Name}: gearSpeeds holds no gear; using 40, 80, 120, 160, 220.");
            gearSpeeds = [40, 80, 120, 160, 220];
        }
        for (int i = 0; i < gearSpeeds.Length; i++)
        {
            if (gearSpeeds[i] <= 0)
            {
                Log.Error($"{Name}: gearSpeeds[{i}] is {gearSpeeds[i]}; a gear needs a speed above 0, using 40, 80, 120, 160, 220.");
                gearSpeeds = [40, 80, 120, 160, 220];
                break;
            }
        }
    }

    private float Positive(float value, float fallback, string name)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Error($"{Name}: {name} must be above 0 (was {value}); using {fallback}.");
        return fallback;
    }

    private float Tilt(float degrees, float fallback, string name)
    {
        if (float.IsFinite(degrees) && MathF.Abs(MathF.Cos(degrees * Mathf.Deg2Rad)) > 0.01f) return degrees;
        Log.Error($"{Name}: {name} of {degrees}° leaves the wheel ray no length (cos near 0); using {fallback}°.");
        return fallback;
    }

    // Operations for the scene ---------------------------------------------------------------------

    /// <summary>Gives the throttle back and unmutes the engine.</summary>
    public void StartBike()
    {
        canAccelerate = true;
        if (bikeAudio.engineSound.IsAlive()) bikeAudio.engineSound.Mute = false;
    }

    /// <summary>Stops every force of the drive step (brakes and rolling resistance too) and mutes the engine.</summary>
    public void StopBike()
    {
        canAccelerate = false;
        if (bikeAudio.engineSound.IsAlive()) bikeAudio.engineSound.Mute = true;
    }

    /// <summary>The vector rotated by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static Vector3 RotateVector(Vector3 vector, Vector3 axis, float angle) =>
        Vector3.Transform(vector, Rotation.AngleAxis(angle, axis));

    // The shift cut: no throttle for 0.3 s of game time.
    /// <summary>Seconds the throttle is cut while a gear goes in.</summary>
    public const float GearShiftSeconds = 0.3f;

    // Scaled time at which the throttle comes back after a shift; negative while none is going in.
    // A timer rather than a sequence: a gear change happens every few seconds and must not allocate.
    private float _shiftEndsAt = -1f;

    private void shiftingGear()
    {
        canAccelerate = false;
        _shiftEndsAt = GameObject.Engine.Time.ScaledTime + GearShiftSeconds;
    }

    private void FinishGearShift()
    {
        if (_shiftEndsAt < 0f || GameObject.Engine.Time.ScaledTime < _shiftEndsAt) return;
        _shiftEndsAt = -1f;
        canAccelerate = true;
    }

    // The skidmark mesh is a free object, so it goes with the bike rather than outliving it.
    protected override void OnDestroy()
    {
        if (skidmarkController.IsAlive()) Destroy(skidmarkController.GameObject);
    }

    protected override void FixedUpdate()
    {
        if (!_ready) return;
        PhysicsStep(Time.FixedDeltaTime);
    }

    protected override void Update()
    {
        if (!_ready) return;
        FinishGearShift();
        HoldSoundsWithTime();
        FrameUpdate(Time.DeltaTime);
    }

    // Sounds ---------------------------------------------------------------------------------------

    private bool _soundsHeld;

    // At time scale 0 (the pause panel) the ride stands still, so its engine and skid must not
    // go on at riding pitch; the music is not the bike's and plays on.
    private void HoldSoundsWithTime()
    {
        bool stopped = Time.TimeScale == 0f;
        if (stopped != _soundsHeld) SetSoundsHeld(stopped);
    }

    private void SetSoundsHeld(bool held)
    {
        _soundsHeld = held;
        var a = bikeAudio;
        foreach (var source in new[] { a.engineSound, a.SkidSound, a.gearShiftSound })
        {
            if (!source.IsAlive()) continue;
            if (held) source.Pause();
            else source.UnPause();
        }
    }

    // A controller switched off while time stands still must not leave its sounds held for good.
    protected override void OnDisable()
    {
        if (_soundsHeld) SetSoundsHeld(false);
    }
}
