using Kickstand.Engine.Audio;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Rider;
using Kickstand.Game.Cameras;

namespace Kickstand.Game.Bike;

public sealed partial class VelvaneBikeController
{
    /// <summary>Keys and touch buttons of the riding inputs. Every key defaults to none, every button to none.</summary>
    public sealed class BikeInput
    {
        public KeyCode Accelerate;
        public KeyCode Reverse;
        public KeyCode HandBrake;
        public KeyCode SteeringLeft;
        public KeyCode SteeringRight;
        public KeyCode Wheelie;
        public KeyCode BackWheelie;
        /// <summary>Kept for the scene; only <see cref="ForceBurnoutButton"/> forces a burnout.</summary>
        public KeyCode ForceBurnout;
        public UiButton_Velvane? AccelerateButton;
        public UiButton_Velvane? ReverseButton;
        public UiButton_Velvane? HandBrakeButton;
        public UiButton_Velvane? SteeringLeftButton;
        public UiButton_Velvane? SteeringRightButton;
        public UiButton_Velvane? WheelieButton;
        public UiButton_Velvane? BackWheelieButton;
        /// <summary>Counts as throttle and as reverse, for the burnout test only.</summary>
        public UiButton_Velvane? ForceBurnoutButton;
        /// <summary>Nitro has a button and no key.</summary>
        public UiButton_Velvane? NitroButton;

        // Second keys, so that the arrows and the letters both ride, and a nitro key for the
        // keyboard. All default to none, which leaves the inputs above as the only ones.
        public KeyCode AccelerateAlt;
        public KeyCode ReverseAlt;
        public KeyCode SteeringLeftAlt;
        public KeyCode SteeringRightAlt;
        public KeyCode NitroKey;
    }

    /// <summary>Nodes, body, collider and templates of the bike's hierarchy.</summary>
    public sealed class BikeReferences
    {
        /// <summary>Heading frame: aligned to the ground, yawed by turning; friction acts along its right.</summary>
        public Transform? Rotator;
        /// <summary>Pitched about its local x by the wheelie and back-wheelie.</summary>
        public Transform? WheelieTransform;
        /// <summary>Rolled about its local z by the lean; its roll also scales the suspension force.</summary>
        public Transform? LeanTransform;
        /// <summary>Front wheel mount: ray start one radius above it along its up; its right is the spin axis.</summary>
        public Transform? FrontWheelParent;
        public Transform? RearWheelParent;
        public Transform? FrontWheel;
        /// <summary>Rear wheel model; the tyre smoke hangs under it.</summary>
        public Transform? RearWheel;
        /// <summary>Handlebar, turned about its local y.</summary>
        public Transform? BikeSteering;
        public Transform? BikeSteeringParent;
        public Transform? SteeringMeshes;
        public Transform? BikeModel;
        public Transform? BodyMesh;
        public Rigidbody? BikeRb;
        public CapsuleCollider? collider;
        /// <summary>Built once on wake-up as a free object; must carry a <see cref="SkidmarkController"/>.</summary>
        public Prefab? skidmarksTemplate;
        /// <summary>Nitro flame, shown while nitro is held; without it nitro is off.</summary>
        public GameObject? nosTemplate;
        /// <summary>Speed effect, shown and hidden with <see cref="nosTemplate"/>.</summary>
        public GameObject? speedShowTemplate;
        /// <summary>Burst played at a gear shift.</summary>
        public ParticleSystem? GearShiftPatakaTemplate;
        /// <summary>Built under the rear wheel on wake-up; must carry a particle system.</summary>
        public Prefab? tireSmokeTemplate;
        /// <summary>The rider's pose targets; the controller itself does not read them.</summary>
        public BikerAnimationTargets? BikerAnimationTargets;
        public CameraController? cameraController;
        public RagdollActivator? ragdollActivator;
    }

    /// <summary>Wheel sizes and suspension tilts.</summary>
    public sealed class BikeGeometry
    {
        public float FrontWheelRadius = 0.5f;
        public float FrontWheelWidth = 0.5f;
        public float RearWheelRadius = 0.5f;
        /// <summary>Also the skidmark width.</summary>
        public float RearWheelWidth = 0.5f;
        /// <summary>Tilt of the front suspension from the vertical, degrees.</summary>
        public float FrontWheelAngle = 15f;
        public float RearWheelAngle = 0f;
    }

    public sealed class BikeSuspension
    {
        /// <summary>Spring acceleration at full compression, before the ground-stick reduction.</summary>
        public float SpringForce = 100f;
        /// <summary>Damping per m/s along the suspension direction.</summary>
        public float DamperForce = 10f;
        public float groundStickFactor = 0.2f;
        /// <summary>Above this compression the body snaps out of the ground.</summary>
        public float MaxCompression = 0.5f;
    }

    /// <summary>Tuning; speeds in m/s, accelerations in m/s², angles in degrees, rates per second.</summary>
    public sealed class BikeSettings
    {
        public float maxSpeed = 80f;
        public float reverseMaxSpeed = 3f;
        public float acceleration = 10f;
        public float reverseAcceleration = 5f;
        public float deceleration = 40f;
        public float handBrakeDeceleration = 10f;
        public float maxTurnAngle = 20f;
        public bool useLerpTurning;
        public float turnLerpSpeed = 5f;
        public float steeringAnimationSpeed = 5f;
        public bool canSteerInAir;
        public bool canLeanInAir;
        public float turnSpeedInAir = 50f;
        public float maxLeanAngle = 40f;
        public float leaningAnimationSpeed = 5f;
        public float frictionCoefficient = 0.5f;
        public float driftFrictionFactor = 0.5f;
        public float driftTurnFactor = 2f;
        public float rollingResistance = 1f;
        public float gravity = 9.81f;
        public float burnoutRotationSpeed = 10f;
        public float burnoutSmoothness = 1f;
        public float maxWheelieAngle = 30f;
        public float wheelieAnimationSpeed = 3f;
        public float alignRotatorSpeed_Ground = 10f;
        public float alignRotatorSpeed_Air = 5f;
    }

    /// <summary>Response curves; each input is a speed over its top speed.</summary>
    public sealed class BikeCurves
    {
        public AnimationCurve AccelerationCurve = AnimationCurve.Flat((0f, 1f), (0.5f, 0.8f), (1f, 0.5f));
        public AnimationCurve ReverseAccelerationCurve = AnimationCurve.Flat((0f, 1f), (1f, 0.2f));
        public AnimationCurve SteeringCurve = AnimationCurve.Flat((0f, 1f), (1f, 0.3f));
        public AnimationCurve FrictionCurve = AnimationCurve.Flat((0f, 1f), (0.1f, 0.5f), (1f, 0.1f));
        public AnimationCurve LeanCurve = AnimationCurve.Flat((0f, 0.2f), (1f, 1f));
    }

    public sealed class BikeAudio
    {
        /// <summary>Looping engine sound; pitch and volume follow the ride.</summary>
        public AudioSource? engineSound;
        public AudioSource? gearShiftSound;
        /// <summary>Engine pitch at rest.</summary>
        public float minPitch = 0.5f;
        /// <summary>Engine pitch at the top of a gear.</summary>
        public float maxPitch = 2f;
        /// <summary>Looping skid sound, muted below a slip of 0.1.</summary>
        public AudioSource? SkidSound;
    }

    /// <summary>Events without arguments; the scene adds the listeners. A null event is skipped.</summary>
    public sealed class BikeEvents
    {
        /// <summary>First frame with neither wheel on the ground after at least one was.</summary>
        public GameEvent? OnTakeOff = new("OnTakeOff");
        /// <summary>Frame in which a wheel touches the ground after neither did.</summary>
        public GameEvent? OnGrounded = new("OnGrounded");
        /// <summary>A gear shift that plays the shift sound.</summary>
        public GameEvent? OnGearChange = new("OnGearChange");
    }
}
