using Kickstand.Engine.Audio;
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Audio;
using Kickstand.Game.Look;

namespace Kickstand.Game.Bike;

/// <summary>
/// Builds one player bike from primitives: the body with its collider, the node tree that the
/// controller drives, the wheel models, engine and skid sounds, tyre smoke, shift sparks and nitro.
/// </summary>
/// <remarks>
/// Node tree (the body's root is at ground level under the middle of the wheelbase):
/// root (Rigidbody, gravity off, rotation locked; capsule following LeanTransform)
///   &gt; Rotator &gt; WheelieTransform (at the rear contact) &gt; LeanTransform (back at the root, ground level)
///       &gt; BodyMesh, RiderSeat, BikeSteeringParent (raked) &gt; BikeSteering &gt; FrontWheelParent &gt; FrontWheel
///       &gt; RearWheelParent &gt; RearWheel
/// The lean pivots at the ground, so a leaning bike keeps its wheels on the ground.
/// </remarks>
public static class BikePrefab
{
    /// <summary>One look of the garage: colours and proportions.</summary>
    public sealed record Look(
        string Name,
        Color Paint,
        Color Accent,
        Color Frame,
        float WheelRadius,
        float FrontTyreWidth,
        float RearTyreWidth,
        float HalfWheelbase,
        float SeatHeight,
        bool Fairing,
        bool HighFender,
        float MaxSpeed,
        float Acceleration);

    /// <summary>The looks on offer, by index. Speeds in m/s.</summary>
    public static readonly IReadOnlyList<Look> Looks =
    [
        new("Racer", new Color(0.82f, 0.08f, 0.1f), new Color(0.95f, 0.95f, 0.95f), new Color(0.15f, 0.15f, 0.17f),
            0.33f, 0.13f, 0.19f, 0.72f, 0.86f, Fairing: true, HighFender: false, MaxSpeed: 80f, Acceleration: 10f),
        new("Streetfighter", new Color(0.1f, 0.32f, 0.78f), new Color(1f, 0.75f, 0.1f), new Color(0.55f, 0.57f, 0.6f),
            0.32f, 0.12f, 0.18f, 0.7f, 0.82f, Fairing: false, HighFender: false, MaxSpeed: 70f, Acceleration: 11f),
        new("Enduro", new Color(1f, 0.55f, 0.05f), new Color(0.1f, 0.1f, 0.1f), new Color(0.2f, 0.2f, 0.22f),
            0.36f, 0.09f, 0.13f, 0.74f, 0.95f, Fairing: false, HighFender: true, MaxSpeed: 60f, Acceleration: 12f),
    ];

    /// <summary>Layer of the bike bodies; the wheel rays and other bikes' bodies skip it.</summary>
    public const int BikeLayer = 8;

    // Rest compression where the spring carries gravity: SpringForce·c·(1 − groundStick) = g.
    private static float RestCompression(VelvaneBikeController.BikeSuspension s, float gravity) =>
        Mathf.Clamp(gravity / (s.SpringForce * (1f - s.groundStickFactor)), 0f, 0.9f);

    /// <summary>
    /// Builds a bike named <paramref name="name"/> at the origin, with <see cref="VelvaneBikeController"/>
    /// set up and default keys bound. <paramref name="look"/> picks one of <see cref="Looks"/> (wrapped).
    /// </summary>
    public static GameObject Create(string name, int look = 0) => Create(name, look, null);

    /// <summary>
    /// As <see cref="Create(string, int)"/>, with <paramref name="configure"/> run on the controller after
    /// the prefab set it up and before it wakes (to change tuning, keys or templates).
    /// </summary>
    public static GameObject Create(string name, int look, Action<VelvaneBikeController>? configure)
    {
        int count = Looks.Count;
        var l = Looks[((look % count) + count) % count];

        var geometry = new VelvaneBikeController.BikeGeometry
        {
            FrontWheelRadius = l.WheelRadius,
            RearWheelRadius = l.WheelRadius,
            FrontWheelWidth = l.FrontTyreWidth,
            RearWheelWidth = l.RearTyreWidth,
            FrontWheelAngle = 15f,
            RearWheelAngle = 0f,
        };
        var suspension = new VelvaneBikeController.BikeSuspension();
        var settings = new VelvaneBikeController.BikeSettings
        {
            maxSpeed = l.MaxSpeed,
            acceleration = l.Acceleration,
            // Eased steering: a keyboard tap nudges the line, a held key reaches full lock in a quarter second.
            useLerpTurning = true,
            turnLerpSpeed = TurnLerpSpeed,
            maxTurnAngle = MaxTurnAngle,
        };
        var curves = new VelvaneBikeController.BikeCurves
        {
            SteeringCurve = SteeringCurveFor(l.MaxSpeed, 2f * l.HalfWheelbase, MaxTurnAngle),
        };
        float c = RestCompression(suspension, settings.gravity);

        var paint = Material.Lit(l.Paint);
        paint.Specular = 0.5f;
        var accent = Material.Lit(l.Accent);
        var frame = Material.Lit(l.Frame);
        frame.Specular = 0.4f;
        var rubber = Material.Lit(new Color(0.07f, 0.07f, 0.08f));
        rubber.Specular = 0.05f;
        var chrome = Material.Lit(new Color(0.78f, 0.8f, 0.83f));
        chrome.Specular = 0.9f;
        var dark = Material.Lit(new Color(0.12f, 0.12f, 0.13f));
        var seatMat = Material.Lit(new Color(0.09f, 0.08f, 0.08f));
        var headlight = Material.CreateUnlit(new Color(1f, 0.97f, 0.85f));
        var taillight = Material.CreateUnlit(new Color(0.95f, 0.05f, 0.05f));

        var root = new GameObject(name) { Layer = BikeLayer };
        var rotator = Node("Rotator", root.Transform, Vector3.Zero);
        float rearZ = -l.HalfWheelbase, frontZ = l.HalfWheelbase;
        var wheelie = Node("WheelieTransform", rotator, new Vector3(0f, 0f, rearZ));
        var lean = Node("LeanTransform", wheelie, new Vector3(0f, 0f, -rearZ));

        // Mount heights that put each wheel on the ground at the rest compression.
        float r = l.WheelRadius;
        float rearMountY = 2f * r * (1f - c) - r;
        float cosF = MathF.Cos(geometry.FrontWheelAngle * Mathf.Deg2Rad);
        float frontRay = r + r / cosF;
        float frontMountY = (frontRay * (1f - c) - r) * cosF;

        // Body pieces, in LeanTransform space (which sits at the root when upright).
        var body = Node("BodyMesh", lean, Vector3.Zero);
        BuildBody(body, l, paint, accent, frame, dark, chrome, seatMat, headlight, taillight, frontZ, rearZ, r);

        var seat = Node("RiderSeat", lean, new Vector3(0f, l.SeatHeight + 0.04f, -0.12f));
        _ = seat;

        // Steering: raked head at the top of the fork, turned about its own y.
        float rake = geometry.FrontWheelAngle;
        var rakeRot = Rotation.Euler(-rake, 0f, 0f);
        var forkUp = Vector3.Transform(Vector3.UnitY, rakeRot);
        var frontMountPos = new Vector3(0f, frontMountY, frontZ);
        const float forkLength = 0.62f;
        var steeringParent = Node("BikeSteeringParent", lean, frontMountPos + forkUp * forkLength);
        steeringParent.LocalRotation = rakeRot;
        var steering = Node("BikeSteering", steeringParent, Vector3.Zero);
        BuildHandlebar(steering, chrome, dark, paint, headlight, l);
        var frontMount = Node("FrontWheelParent", steering, new Vector3(0f, -forkLength, 0f));
        var frontWheel = Node("FrontWheel", frontMount, Vector3.Zero);
        BuildWheel(frontWheel, r, l.FrontTyreWidth, rubber, chrome, dark, disc: true);
        // Fork legs: upper tubes fixed to the bar, lower sliders riding with the wheel.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Piece("ForkTube", steering, Mesh.Cylinder(0.028f, 0.42f, 12), chrome, new Vector3(side * 0.1f, -0.21f, 0f));
        }
        var slider = Node("ForkSliders", frontMount, Vector3.Zero);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Piece("ForkSlider", slider, Mesh.Cylinder(0.036f, 0.34f, 12), dark, new Vector3(side * 0.1f, 0.15f, 0f));
        }
        slider.GameObject.AddComponent<FollowLocalPosition>(f => f.Target = frontWheel);
        var fender = Piece("FrontFender", slider, Mesh.Box(new Vector3(l.FrontTyreWidth + 0.04f, 0.025f, 0.42f)), l.HighFender ? accent : paint,
            new Vector3(0f, l.HighFender ? r + 0.16f : r + 0.05f, 0.02f));
        _ = fender;

        var rearMount = Node("RearWheelParent", lean, new Vector3(0f, rearMountY, rearZ));
        var rearWheel = Node("RearWheel", rearMount, Vector3.Zero);
        BuildWheel(rearWheel, r, l.RearTyreWidth, rubber, chrome, dark, disc: false);
        // Swingarm from the frame pivot to the rear axle, following the suspension.
        var pivot = Node("SwingarmPivot", lean, new Vector3(0f, rearMountY + 0.2f, -0.12f));
        var arm = pivot.GameObject.AddComponent<PointAt>(p => p.Target = rearWheel);
        _ = arm;
        float armLength = MathF.Sqrt(0.2f * 0.2f + (rearZ + 0.12f) * (rearZ + 0.12f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Piece("Swingarm", pivot, Mesh.Box(new Vector3(0.035f, 0.06f, armLength)), frame,
                new Vector3(side * (l.RearTyreWidth * 0.5f + 0.04f), 0f, armLength * 0.5f));
        }
        var shock = Piece("RearShock", lean, Mesh.Cylinder(0.03f, 0.3f, 10), accent, new Vector3(0f, rearMountY + 0.34f, -0.3f));
        shock.LocalRotation = Rotation.Euler(35f, 0f, 0f);

        // Body and its collider.
        var rb = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 180f;
            b.UseGravity = false;
            b.FreezeRotation = true;
        });
        var capsule = root.AddComponent<CapsuleCollider>(col =>
        {
            col.Radius = 0.26f;
            col.Height = 2f * l.HalfWheelbase + 0.3f;
            col.Direction = 2;
            col.Center = new Vector3(0f, 0.68f, 0f);
            col.Follow = lean;
            // Nose up a little: a head-on hit lands above the centre, where the crash test counts it.
            col.LocalRotation = Rotation.Euler(-4f, 0f, 0f);
            col.Friction = 0.4f;
        });

        // Sounds.
        var sounds = new GameObject("Sounds", root.Transform);
        var engineSound = sounds.AddComponent<AudioSource>(a =>
        {
            a.Clip = SynthClips.EngineLoop;
            a.Loop = true;
            a.Pitch = 0.5f;
            a.Volume = 0.5f;
            a.PlayOnAwake = true;
        });
        var shiftSound = sounds.AddComponent<AudioSource>(a => { a.Clip = SynthClips.GearShift; a.Volume = 0.8f; });
        var skidSound = sounds.AddComponent<AudioSource>(a =>
        {
            a.Clip = SynthClips.SkidLoop;
            a.Loop = true;
            a.Mute = true;
            a.Volume = 0f;
            a.PlayOnAwake = true;
        });

        // Effects at the exhaust tip.
        var exhaustTip = body.Find("Exhaust/ExhaustTip") ?? body;
        var sparkObject = new GameObject("GearShiftSparks", exhaustTip);
        var sparks = ParticlePresets.ShiftSpark(sparkObject.AddComponent<ParticleSystem>());
        var nos = new GameObject("NitroFlame", exhaustTip);
        BuildNitroFlame(nos);
        nos.SetActive(false);
        var speedLines = new GameObject("SpeedLines", lean);
        speedLines.Transform.LocalPosition = new Vector3(0f, 0.9f, 2f);
        var lines = SpeedLinesLook.ApplyTo(speedLines.AddComponent<ParticleSystem>());
        lines.PlayOnAwake = true;
        speedLines.SetActive(false);

        var refs = new VelvaneBikeController.BikeReferences
        {
            Rotator = rotator,
            WheelieTransform = wheelie,
            LeanTransform = lean,
            FrontWheelParent = frontMount,
            RearWheelParent = rearMount,
            FrontWheel = frontWheel,
            RearWheel = rearWheel,
            BikeSteering = steering,
            BikeSteeringParent = steeringParent,
            SteeringMeshes = steering,
            BikeModel = lean,
            BodyMesh = body,
            BikeRb = rb,
            collider = capsule,
            skidmarksTemplate = SkidmarksTemplate,
            nosTemplate = nos,
            speedShowTemplate = speedLines,
            GearShiftPatakaTemplate = sparks,
            tireSmokeTemplate = TyreSmokeTemplate,
        };

        root.AddComponent<VelvaneBikeController>(bike =>
        {
            bike.bikeReferences = refs;
            bike.bikeGeometry = geometry;
            bike.bikeSuspension = suspension;
            bike.bikeSettings = settings;
            bike.bikeCurves = curves;
            bike.bikeAudio = new VelvaneBikeController.BikeAudio
            {
                engineSound = engineSound,
                gearShiftSound = shiftSound,
                SkidSound = skidSound,
            };
            bike.bikeInput = DefaultKeys();
            bike.gearSpeeds = GearSpeedsFor(settings.maxSpeed);
            bike.WheelRayMask = ~(1 << BikeLayer);
            configure?.Invoke(bike);
        });
        return root;
    }

    /// <summary>Steering lock at a standstill, degrees: tight enough to turn round on the road.</summary>
    public const float MaxTurnAngle = 25f;

    /// <summary>Rate at which the steering input eases to full lock and back, per second.</summary>
    public const float TurnLerpSpeed = 4f;

    /// <summary>
    /// How fast the bike turns at full lock, by road speed: (m/s, degrees per second). Quick at walking
    /// pace, calmer at speed, so a held key takes a bend and a short tap only nudges the line. The last
    /// entry stays above the controller's smallest steering angle (0.01 rad), so the bike still turns flat out.
    /// </summary>
    public static readonly IReadOnlyList<(float Speed, float YawRate)> SteeringFeel =
    [
        (3f, 50f), (10f, 46f), (17f, 40f), (24f, 32f), (30f, 32f), (40f, 33f), (55f, 34f), (80f, 34f),
    ];

    /// <summary>
    /// The steering curve (lock fraction by speed / top speed) that gives <see cref="SteeringFeel"/>
    /// on a bike with this top speed and wheelbase: the controller turns at speed·tan(lock)/wheelbase.
    /// </summary>
    public static AnimationCurve SteeringCurveFor(float maxSpeed, float wheelbase, float maxTurnAngle)
    {
        var points = new List<(float T, float V)> { (0f, 1f) };
        foreach (var (speed, rate) in SteeringFeel)
        {
            if (speed > maxSpeed * 1.001f) break;
            float lockDeg = MathF.Atan(rate * Mathf.Deg2Rad * wheelbase / speed) * Mathf.Rad2Deg;
            points.Add((speed / maxSpeed, MathF.Min(1f, lockDeg / maxTurnAngle)));
        }
        if (points[^1].T < 1f)
        {
            float rate = SteeringFeel[^1].YawRate;
            points.Add((1f, MathF.Atan(rate * Mathf.Deg2Rad * wheelbase / maxSpeed) * Mathf.Rad2Deg / maxTurnAngle));
        }
        // Slopes through the neighbours (flat at the ends), so the lock falls smoothly between keys.
        var keys = new Keyframe[points.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            float slope = i == 0 || i == keys.Length - 1 ? 0f
                : (points[i + 1].V - points[i - 1].V) / (points[i + 1].T - points[i - 1].T);
            keys[i] = new Keyframe(points[i].T, points[i].V, slope, slope);
        }
        return new AnimationCurve(keys);
    }

    // Gear tops as fractions of the top speed; the first entry is where counting starts again.
    private static readonly float[] GearFractions = [0.0125f, 0.18f, 0.35f, 0.55f, 0.78f];

    /// <summary>Gear thresholds (m/s) spread over a top speed: gear 2 from 18 % of it, gear 5 from 78 %.</summary>
    public static int[] GearSpeedsFor(float maxSpeed)
    {
        var speeds = new int[GearFractions.Length];
        for (int i = 0; i < speeds.Length; i++) speeds[i] = Math.Max(i + 1, (int)MathF.Round(GearFractions[i] * maxSpeed));
        return speeds;
    }

    /// <summary>The keyboard bindings of the player bike.</summary>
    public static VelvaneBikeController.BikeInput DefaultKeys() => new()
    {
        Accelerate = KeyCode.W,
        AccelerateAlt = KeyCode.UpArrow,
        Reverse = KeyCode.S,
        ReverseAlt = KeyCode.DownArrow,
        SteeringLeft = KeyCode.A,
        SteeringLeftAlt = KeyCode.LeftArrow,
        SteeringRight = KeyCode.D,
        SteeringRightAlt = KeyCode.RightArrow,
        HandBrake = KeyCode.Space,
        NitroKey = KeyCode.LeftShift,
        Wheelie = KeyCode.E,
        BackWheelie = KeyCode.Q,
    };

    /// <summary>Builds the skidmark mesh object (one per bike, at the world origin).</summary>
    public static readonly Prefab SkidmarksTemplate = new("Skidmarks", _ =>
    {
        var go = new GameObject("Skidmarks");
        go.AddComponent<SkidmarkController>(s => s.SkidmarkMaterial = new Material
        {
            Name = "Skidmarks",
            Color = new Color(0.05f, 0.05f, 0.05f, 0.8f),
            VertexColors = true,
            Transparent = true,
            DoubleSided = true,
        });
        return go;
    });

    /// <summary>Builds the tyre smoke that hangs under the rear wheel.</summary>
    public static readonly Prefab TyreSmokeTemplate = new("TyreSmoke", _ =>
    {
        var go = new GameObject("TyreSmoke");
        ParticlePresets.TyreSmoke(go.AddComponent<ParticleSystem>());
        return go;
    });

    /// <summary>
    /// The nitro flame: a bright blue tongue with an orange sheath out of the exhaust, and a thick jet of
    /// glowing particles behind it, big enough to read from the chase camera over the rear wheel.
    /// </summary>
    private static void BuildNitroFlame(GameObject nos)
    {
        NitroJetLook.ApplyTo(nos.AddComponent<ParticleSystem>()).PlayOnAwake = true;
        var core = Material.CreateUnlit(new Color(0.6f, 0.85f, 1f));
        var sheath = new Material { Name = "NitroSheath", Color = new Color(1f, 0.5f, 0.1f, 0.55f), Emission = new Color(1f, 0.45f, 0.1f), Transparent = true, Unlit = true };
        // Capsules along -z: the tongue points back out of the muffler.
        var tongue = Piece("FlameCore", nos.Transform, Mesh.Capsule(0.06f, 0.7f), core, new Vector3(0f, 0f, -0.35f));
        tongue.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var outer = Piece("FlameSheath", nos.Transform, Mesh.Capsule(0.11f, 0.9f), sheath, new Vector3(0f, 0f, -0.4f));
        outer.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        foreach (var r in nos.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
    }

    /// <summary>The engine's nitro jet, thicker and longer, to read from the chase camera.</summary>
    private static readonly ParticleLook NitroJetLook = ParticlePresets.NitroFlameLook with
    {
        EmissionRate = 220f, MaxParticles = 260,
        StartLifetimeMin = 0.18f, StartLifetimeMax = 0.34f,
        StartSpeedMin = 5f, StartSpeedMax = 8f,
        StartSizeMin = 0.34f, StartSizeMax = 0.52f, EndSizeScale = 0.45f,
        StartColor = new Color(0.35f, 0.65f, 1f, 1f), EndColor = new Color(1f, 0.4f, 0.05f, 0f),
    };

    /// <summary>Streaks that rush past the rider and the chase camera while nitro burns.</summary>
    private static readonly ParticleLook SpeedLinesLook = new()
    {
        MaxParticles = 160,
        EmissionRate = 110f,
        StartLifetimeMin = 0.3f, StartLifetimeMax = 0.45f,
        StartSpeedMin = 20f, StartSpeedMax = 26f,
        StartSizeMin = 0.05f, StartSizeMax = 0.1f, EndSizeScale = 1f,
        StartColor = new Color(1f, 1f, 1f, 0.75f), EndColor = new Color(0.7f, 0.85f, 1f, 0f),
        Shape = ParticleShape.Sphere, ShapeRadius = 2.4f,
        Direction = -Vector3.UnitZ, ConeAngle = 2f,
        SimulationSpace = ParticleSpace.Local,
        Additive = true,
    };

    private static void BuildBody(Transform body, Look l, Material paint, Material accent, Material frame, Material dark,
        Material chrome, Material seatMat, Material headlight, Material taillight, float frontZ, float rearZ, float r)
    {
        float seatY = l.SeatHeight;
        // Frame spars from the steering head down to the swingarm pivot.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var spar = Piece("FrameSpar", body, Mesh.Box(new Vector3(0.04f, 0.08f, 0.78f)), frame,
                new Vector3(side * 0.13f, seatY - 0.2f, 0.18f));
            spar.LocalRotation = Rotation.Euler(22f, 0f, 0f);
        }
        // Engine block, cylinders and sump.
        Piece("Engine", body, Mesh.Box(new Vector3(0.3f, 0.3f, 0.4f)), dark, new Vector3(0f, r + 0.06f, 0.08f));
        var cylinders = Piece("Cylinders", body, Mesh.Box(new Vector3(0.34f, 0.22f, 0.2f)), chrome, new Vector3(0f, r + 0.27f, 0.22f));
        cylinders.LocalRotation = Rotation.Euler(-25f, 0f, 0f);
        Piece("Crankcase", body, Mesh.Cylinder(0.12f, 0.38f, 16), dark, new Vector3(0f, r - 0.02f, 0.02f)).LocalRotation =
            Rotation.Euler(0f, 0f, 90f);

        // Tank, seat, tail.
        // A rounded tank, fuller at the front, swelling out over the frame where the knees grip it.
        var tank = Piece("Tank", body, SmoothUnit, paint, new Vector3(0f, seatY + 0.07f, 0.2f));
        tank.LocalRotation = Rotation.Euler(-7f, 0f, 0f);
        tank.LocalScale = new Vector3(0.36f, 0.24f, 0.6f);
        var stripe = Piece("TankStripe", body, Mesh.Box(new Vector3(0.06f, 0.02f, 0.5f)), accent, new Vector3(0f, seatY + 0.19f, 0.17f));
        stripe.LocalRotation = Rotation.Euler(-8f, 0f, 0f);
        Piece("Seat", body, Mesh.Box(new Vector3(0.26f, 0.08f, 0.5f)), seatMat, new Vector3(0f, seatY, -0.22f));
        var tail = Piece("Tail", body, SmoothUnit, paint, new Vector3(0f, seatY + 0.03f, -0.55f));
        tail.LocalRotation = Rotation.Euler(-12f, 0f, 0f);
        tail.LocalScale = new Vector3(0.24f, 0.15f, 0.55f);
        Piece("TailLight", body, Mesh.Box(new Vector3(0.14f, 0.05f, 0.03f)), taillight, new Vector3(0f, seatY + 0.07f, -0.78f));
        var plate = Piece("NumberPlate", body, Mesh.Box(new Vector3(0.18f, 0.12f, 0.01f)), accent, new Vector3(0f, seatY - 0.12f, -0.8f));
        plate.LocalRotation = Rotation.Euler(-20f, 0f, 0f);
        Piece("RearFender", body, Mesh.Box(new Vector3(l.RearTyreWidth + 0.04f, 0.02f, 0.3f)), dark,
            new Vector3(0f, r * 2f + 0.04f, rearZ + 0.1f)).LocalRotation = Rotation.Euler(-15f, 0f, 0f);

        // Side panels or a full fairing.
        if (l.Fairing)
        {
            // A full fairing: the upper shell round the steering head, the lower panels down over the engine.
            var fairing = Piece("Fairing", body, SmoothUnit, paint, new Vector3(0f, seatY - 0.1f, frontZ - 0.3f));
            fairing.LocalRotation = Rotation.Euler(-18f, 0f, 0f);
            fairing.LocalScale = new Vector3(0.4f, 0.44f, 0.72f);
            var lower = Piece("LowerFairing", body, SmoothUnit, paint, new Vector3(0f, r + 0.14f, 0.14f));
            lower.LocalScale = new Vector3(0.38f, 0.3f, 0.66f);
            var nose = Piece("FairingNose", body, Mesh.Sphere(0.17f, 16), paint, new Vector3(0f, seatY - 0.02f, frontZ - 0.06f));
            nose.LocalScale = new Vector3(1f, 0.75f, 1.15f);
            var screen = Piece("Windscreen", body, Mesh.Box(new Vector3(0.26f, 0.18f, 0.01f)),
                new Material { Color = new Color(0.6f, 0.75f, 0.9f, 0.45f), Transparent = true, Specular = 0.9f, Name = "Screen" },
                new Vector3(0f, seatY + 0.12f, frontZ - 0.1f));
            screen.LocalRotation = Rotation.Euler(-40f, 0f, 0f);
            Piece("Headlight", body, Mesh.Sphere(0.05f, 12), headlight, new Vector3(0.06f, seatY - 0.02f, frontZ + 0.1f));
            Piece("Headlight", body, Mesh.Sphere(0.05f, 12), headlight, new Vector3(-0.06f, seatY - 0.02f, frontZ + 0.1f));
            Piece("BellyPan", body, Mesh.Box(new Vector3(0.3f, 0.08f, 0.42f)), accent, new Vector3(0f, r - 0.12f, 0.08f));
        }
        else
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var panel = Piece("SidePanel", body, Mesh.Box(new Vector3(0.02f, 0.2f, 0.3f)), accent,
                    new Vector3(side * 0.16f, seatY - 0.12f, -0.25f));
                panel.LocalRotation = Rotation.Euler(-10f, 0f, 0f);
            }
            Piece("Radiator", body, Mesh.Box(new Vector3(0.3f, 0.26f, 0.05f)), dark, new Vector3(0f, r + 0.28f, 0.42f));
        }

        // Exhaust: header down under the engine, muffler up by the rear wheel.
        var exhaust = Node("Exhaust", body, new Vector3(0.17f, r + 0.1f, rearZ + 0.3f));
        var muffler = Piece("Muffler", exhaust, Mesh.Cylinder(0.06f, 0.42f, 14), chrome, Vector3.Zero);
        muffler.LocalRotation = Rotation.Euler(100f, 0f, 0f);
        var header = Piece("Header", body, Mesh.Cylinder(0.025f, 0.7f, 10), chrome, new Vector3(0.12f, r - 0.06f, 0f));
        header.LocalRotation = Rotation.Euler(95f, 0f, 0f);
        var tip = Node("ExhaustTip", exhaust, new Vector3(0f, 0.04f, -0.22f));
        _ = tip;

        // Foot pegs for the rider's feet.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var peg = Piece(side < 0 ? "LeftPeg" : "RightPeg", body, Mesh.Cylinder(0.015f, 0.1f, 8), chrome,
                new Vector3(side * 0.2f, r + 0.02f, -0.2f));
            peg.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        }
    }

    private static void BuildHandlebar(Transform steering, Material chrome, Material dark, Material paint, Material headlight, Look l)
    {
        var bar = Piece("Handlebar", steering, Mesh.Cylinder(0.014f, 0.62f, 10), chrome, new Vector3(0f, 0.04f, -0.04f));
        bar.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var grip = Piece(side < 0 ? "LeftGrip" : "RightGrip", steering, Mesh.Cylinder(0.02f, 0.12f, 10), dark,
                new Vector3(side * 0.28f, 0.04f, -0.04f));
            grip.LocalRotation = Rotation.Euler(0f, 0f, 90f);
            var mirror = Piece("Mirror", steering, Mesh.Box(new Vector3(0.08f, 0.05f, 0.01f)), dark, new Vector3(side * 0.22f, 0.2f, 0f));
            _ = mirror;
        }
        Piece("TripleClamp", steering, Mesh.Box(new Vector3(0.26f, 0.04f, 0.08f)), dark, new Vector3(0f, -0.02f, 0f));
        if (!l.Fairing)
        {
            var lamp = Piece("Headlight", steering, Mesh.Cylinder(0.09f, 0.08f, 16), paint, new Vector3(0f, -0.1f, 0.1f));
            lamp.LocalRotation = Rotation.Euler(90f, 0f, 0f);
            var lens = Piece("HeadlightLens", steering, Mesh.Cylinder(0.075f, 0.01f, 16), headlight, new Vector3(0f, -0.1f, 0.145f));
            lens.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        }
    }

    // Tyre, rim, spokes and hub, with the axle along x so the wheel spins about its mount's right.
    private static void BuildWheel(Transform wheel, float r, float width, Material rubber, Material chrome, Material dark, bool disc)
    {
        var axle = Rotation.Euler(0f, 0f, 90f);
        Piece("Tyre", wheel, Mesh.Cylinder(r, width, 28), rubber, Vector3.Zero).LocalRotation = axle;
        // The rim sits recessed in the tyre; bright spokes stand proud of it so the spin shows.
        Piece("Rim", wheel, Mesh.Cylinder(r * 0.76f, width * 1.02f, 24), dark, Vector3.Zero).LocalRotation = axle;
        Piece("Hub", wheel, Mesh.Cylinder(0.07f, width * 1.4f, 12), chrome, Vector3.Zero).LocalRotation = axle;
        for (int i = 0; i < 5; i++)
        {
            var spoke = Piece("Spoke", wheel, Mesh.Box(new Vector3(width * 1.12f, r * 0.7f, 0.045f)), chrome, Vector3.Zero);
            spoke.LocalRotation = Rotation.Euler(i * 72f, 0f, 0f);
            spoke.LocalPosition = Vector3.Transform(new Vector3(0f, r * 0.36f, 0f), spoke.LocalRotation);
        }
        if (disc)
        {
            Piece("BrakeDisc", wheel, Mesh.Cylinder(r * 0.55f, 0.01f, 20), chrome, new Vector3(width * 0.6f, 0f, 0f)).LocalRotation = axle;
        }
    }

    // One sphere of unit diameter shared by every rounded body panel, shaped by each panel's scale.
    private static readonly Mesh SmoothUnit = Mesh.Sphere(0.5f, 16);

    private static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent) { Layer = parent.GameObject.Layer };
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static Transform Piece(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var t = Node(name, parent, localPosition);
        t.GameObject.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
        });
        return t;
    }
}

/// <summary>Keeps a node at another node's local position (fork sliders riding with the front wheel).</summary>
public sealed class FollowLocalPosition : Behaviour
{
    public Transform? Target;

    protected override void LateUpdate()
    {
        if (Target.IsAlive()) Transform.LocalPosition = Target.LocalPosition;
    }
}

/// <summary>Turns a node about its local x so that its forward points at a target (the swingarm at the rear axle).</summary>
public sealed class PointAt : Behaviour
{
    public Transform? Target;

    protected override void LateUpdate()
    {
        if (!Target.IsAlive() || Transform.Parent == null) return;
        var local = Transform.Parent.InverseTransformPoint(Target.Position) - Transform.LocalPosition;
        var flat = new Vector3(0f, local.Y, local.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        // Pitch only: the arm swings in the bike's vertical plane.
        float pitch = MathF.Atan2(-flat.Y, flat.Z) * Mathf.Rad2Deg;
        Transform.LocalRotation = Rotation.Euler(pitch, 0f, 0f);
    }
}
