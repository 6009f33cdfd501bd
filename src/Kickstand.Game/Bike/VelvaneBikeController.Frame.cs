/*
 * Works out, once per frame, how the bike is posed and what it sounds like from its velocity, the
 * held inputs and the ground under its wheels. FrameUpdate is the entry: it stores the frame time
 * and runs the steps, which hand results on through the controller's fields, so their order
 * matters. The wheel rays give the grounded flags and normals, calculateSurfaceParams turns those
 * into axes, and AlignRotator and AddTurning rotate the bike by them. CalculateWheelSlips needs
 * those axes too, and must precede the marks, smoke and skid sound that read its totals.
 */
using Kickstand.Engine.Physics;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Bike;

// The frame update: wheels on the ground, surface axes, rotator alignment, steering, turning, lean,
// burnout yaw, wheelie and back-wheelie, wheel spin, engine sound, slips, skidmarks, smoke, skid sound.
public sealed partial class VelvaneBikeController
{
    /// <summary>
    /// Seconds in the current frame, set by FrameUpdate. The step methods read this instead of
    /// taking a parameter, so one called on its own works with the last frame's time.
    /// </summary>
    private float _dt;

    internal void FrameUpdate(float dt)
    {
        _dt = dt;
        var refs = bikeReferences;
        var g = bikeGeometry;
        PlaceWheelOnGround(refs.FrontWheelParent!, refs.FrontWheel!, g.FrontWheelRadius, g.FrontWheelAngle,
            maxFrontRaycastDistance, ref frontWheelHit, ref frontWheelIsGrounded, ref groundNormal_front);
        PlaceWheelOnGround(refs.RearWheelParent!, refs.RearWheel!, g.RearWheelRadius, g.RearWheelAngle,
            maxRearRaycastDistance, ref rearWheelHit, ref rearWheelIsGrounded, ref groundNormal_rear);
        calculateSurfaceParams();
        AlignRotator(refs.Rotator!, projectedBikeForward, projectedBikeUp);

        // Left wins when both sides are held.
        CurrentSteerInput = SteerLeftHeld ? -1 : SteerRightHeld ? 1 : 0;
        steeringAnimation(CurrentSteerInput);
        AddTurning(CurrentSteerInput);
        // Straightening up is allowed anywhere, but leaning into a turn off the ground needs
        // canLeanInAir. Without it neither branch runs, and the lean stays as it was until landing
        // or until steering is released.
        if (CurrentSteerInput == 0) leaningAnimation(0f);
        else if (bikeIsGrounded || bikeSettings.canLeanInAir) leaningAnimation(CurrentSteerInput);

        ApplyBurnoutRotation();
        wheelieAnimation();
        BackwheelieAnimation();
        tireAnimation();
        UpdateEngineSound();
        CalculateWheelSlips();
        UpdateSkidmarks();
        UpdateTireSmoke();
        UpdateSkidSound();
    }

    private static Vector3 RemoveComponent(Vector3 x, Vector3 y)
    {
        // Dividing by y's squared length lets callers pass an axis that is not unit length. A zero
        // axis has no direction to remove, so x comes back unchanged.
        float yy = Vector3.Dot(y, y);
        return yy < float.Epsilon ? x : x - y * (Vector3.Dot(x, y) / yy);
    }

    public void PlaceWheelOnGround(Transform wheelParent, Transform wheel, float radius, float wheelAngle,
        float maxRaycastDistance, ref RaycastHit hit, ref bool isGrounded, ref Vector3 normal)
    {
        var up = wheelParent.Up;
        // The ray starts one radius above the mount, so ground that has come up past the mount's
        // own position is still found.
        var origin = wheelParent.Position + up * radius;
        if (Physics.Raycast(origin, -up, out var h, maxRaycastDistance, WheelRayMask, bikeReferences.BikeRb))
        {
            // Puts the hub radius / cos(wheelAngle) above the hit along the mount's up; the first
            // radius cancels the raised ray start. With radius 0.3, angle 0 and a hit at 0.5, the
            // ground is 0.2 below the mount and the hub goes to 0.1, which is 0.3 above the
            // ground.
            wheel.LocalPosition = new Vector3(0f, radius + radius / MathF.Cos(wheelAngle * Mathf.Deg2Rad) - h.Distance, 0f);
            isGrounded = true;
            normal = h.Normal;
            hit = h;
        }
        else
        {
            // With no ground the wheel eases back to its mount. The hit keeps its old contents, so
            // it may be read only while isGrounded is true.
            wheel.LocalPosition = Vector3.Lerp(wheel.LocalPosition, Vector3.Zero, Mathf.Clamp01(_dt * 20f));
            isGrounded = false;
            normal = Vector3.UnitY;
        }
    }

    /// <summary>Layers the wheel rays see; the bike's own body is skipped by the ray itself.</summary>
    public int WheelRayMask = Physics.AllLayers;

    public void calculateSurfaceParams()
    {
        var refs = bikeReferences;
        bikeIsGrounded = frontWheelIsGrounded || rearWheelIsGrounded;
        // Both wheels down gives the direction midway between the two normals, one wheel gives its
        // own, and none gives world up, which the airborne case below relies on.
        groundNormal = frontWheelIsGrounded && rearWheelIsGrounded ? NormalizeSmall(groundNormal_front + groundNormal_rear)
            : frontWheelIsGrounded ? groundNormal_front
            : rearWheelIsGrounded ? groundNormal_rear
            : Vector3.UnitY;

        var rotRight = refs.Rotator!.Right;
        if (bikeIsGrounded)
        {
            // Forward follows the line from rear to front hub, without its sideways part. Up is
            // the ground normal with its part along the levelled right axis removed, so a slope
            // across the bike does not roll it: right (1, 0, 0) and normal (0.5, 0.87, 0) give up
            // (0, 1, 0).
            var along = NormalizeSmall(refs.FrontWheel!.Position - refs.RearWheel!.Position);
            projectedBikeForward = NormalizeSmall(RemoveComponent(along, rotRight));
            var r = NormalizeSmall(RemoveComponent(rotRight, Vector3.UnitY));
            var up = NormalizeSmall(RemoveComponent(groundNormal, r));
            projectedBikeUp = NormalizeSmall(RemoveComponent(up, projectedBikeForward));
        }
        // Replaces the axes just computed: in a wheelie the rotator keeps its heading but is
        // levelled, whatever the hub line or the slope. wheelieAnimation runs later in the frame,
        // so the flag read here predates this frame's update.
        if (rearWheelIsGrounded && isDoingWheelie)
        {
            projectedBikeForward = NormalizeSmall(RemoveComponent(refs.Rotator.Forward, Vector3.UnitY));
            projectedBikeUp = Vector3.UnitY;
        }
        if (!bikeIsGrounded)
        {
            projectedBikeForward = NormalizeSmall(RemoveComponent(refs.Rotator.Forward, groundNormal));
            projectedBikeUp = groundNormal;
        }

        // Raises an event only on the frame the state changes. wasGrounded is updated after the
        // raise, so handlers still see its old value.
        if (bikeIsGrounded != wasGrounded)
        {
            if (bikeIsGrounded) bikeEvents.OnGrounded?.Raise();
            else bikeEvents.OnTakeOff?.Raise();
            wasGrounded = bikeIsGrounded;
        }
    }

    public void AlignRotator(Transform rotator, Vector3 projectedForward, Vector3 projectedUp)
    {
        var f = RotateVector(projectedForward, -rotator.Right, projectedForwardOffsetAngle);
        // A degenerate forward (zero, or straight along the up) has no heading to align to.
        var fn = NormalizeSmall(f);
        var un = NormalizeSmall(projectedUp);
        // The cross product of unit vectors has the sine of their angle as its length, so this
        // rejects directions within about 0.06 degrees of parallel. The rotator then keeps its
        // rotation for the frame.
        if (fn == Vector3.Zero || un == Vector3.Zero || Vector3.Cross(fn, un).LengthSquared() < 1e-6f) return;
        var target = Rotation.LookRotation(f, projectedUp);
        // Compression beyond the limit takes precedence over both normal rates. At 50 the blend
        // reaches 1 in a 0.02 s frame, so the rotator snaps to the surface instead of easing.
        float rate = compression_Total > bikeSuspension.MaxCompression ? 50f
            : bikeIsGrounded ? bikeSettings.alignRotatorSpeed_Ground
            : bikeSettings.alignRotatorSpeed_Air;
        rotator.WorldRotation = Quaternion.Normalize(Quaternion.Slerp(rotator.WorldRotation, target, Mathf.Clamp01(_dt * rate)));
    }

    public void steeringAnimation(float direction)
    {
        var s = bikeSettings;
        // Computed even with no steering, because AddTurning reads it next. The handbrake alters
        // only the visible bar, which swings to full lock against the turn; the angle used for
        // turning is unaffected.
        currentSteerAngle = s.maxTurnAngle * bikeCurves.SteeringCurve.Evaluate(MathF.Abs(localBikeVelocity.Z) / s.maxSpeed);
        float bar = HandBrakeHeld ? -s.maxTurnAngle : currentSteerAngle;
        var steering = bikeReferences.BikeSteering!;
        var target = Rotation.AngleAxis(bar * direction, Vector3.UnitY);
        steering.LocalRotation = Quaternion.Slerp(steering.LocalRotation, target, Mathf.Clamp01(_dt * s.steeringAnimationSpeed));
    }

    public void AddTurning(float direction)
    {
        var s = bikeSettings;
        steerSmoother = s.useLerpTurning ? Mathf.MoveTowards(steerSmoother, direction, _dt * s.turnLerpSpeed) : direction;
        var rotator = bikeReferences.Rotator!;
        if (bikeIsGrounded)
        {
            float f = HandBrakeHeld ? s.driftTurnFactor : 1f;
            // The turn radius is wheelbase / tan(alpha), and speed over radius is the yaw rate in
            // radians, hence the 57.29578. With wheelbase 1.4, alpha 10 degrees and 10 m/s, the
            // radius is 7.94 m and the rate about 72 degrees per second, or 1.44 in a 0.02 s
            // frame. Negative forward speed reverses the turn.
            float alpha = steerSmoother * currentSteerAngle * Mathf.Deg2Rad;
            // Below 0.01 radians, about 0.57 degrees, the bike runs straight. A wheelbase near
            // zero would make the radius vanish and the yaw explode.
            if (MathF.Abs(alpha) < 0.01f || wheelbase < MinWheelbase) return;
            float yaw = f * localBikeVelocity.Z / (wheelbase / MathF.Tan(alpha)) * _dt * 57.29578f;
            rotator.Rotate(projectedBikeUp, yaw, worldSpace: true);
        }
        else if (s.canSteerInAir)
        {
            // Turning in the air ignores speed and wheelbase: turnSpeedInAir is degrees per second
            // at full steering, about world up.
            rotator.Rotate(Vector3.UnitY, steerSmoother * _dt * s.turnSpeedInAir, worldSpace: true);
        }
    }

    public void leaningAnimation(float direction)
    {
        var s = bikeSettings;
        // A rate of 10 per second takes the lean from upright to full in 0.1 s, and from one side
        // to the other in 0.2 s.
        leanSmoother = Mathf.MoveTowards(leanSmoother, direction, _dt * 10f);
        float c = bikeCurves.LeanCurve.Evaluate(Speed / s.maxSpeed);
        // Steering right gives a negative angle about z and left a positive one. With maxLeanAngle
        // 40 and a curve value of 0.5, a smoother of 1 gives -20 and one of -0.5 gives 10.
        float a = leanSmoother < 0f ? s.maxLeanAngle * c : -s.maxLeanAngle * c;
        var lean = bikeReferences.LeanTransform!;
        var target = Rotation.AngleAxis(MathF.Abs(leanSmoother) * a, Vector3.UnitZ);
        lean.LocalRotation = Quaternion.Slerp(lean.LocalRotation, target, Mathf.Clamp01(_dt * s.leaningAnimationSpeed));
        // Holds the target angle, which the node's own rotation is still easing towards.
        currentLeanAngle = a * MathF.Abs(leanSmoother);
    }

    public void ApplyBurnoutRotation()
    {
        if (!isBournoutRotating) return;
        float yaw = (_dt / _h) * burnoutLerp * rotationDirection * rotationAmount;
        bikeReferences.Rotator!.Rotate(Vector3.UnitY, yaw, worldSpace: true);
    }

    public void wheelieAnimation()
    {
        bool held = WheelieHeld;
        // Starting needs the rear wheel down; ending needs both the release and the front wheel
        // down. In between, after a release with the front still up, the flag stays set and
        // calculateSurfaceParams keeps the levelled axes.
        if (held && rearWheelIsGrounded) isDoingWheelie = true;
        if (!held && frontWheelIsGrounded) isDoingWheelie = false;
        PitchToward(isDoingWheelie && held ? -bikeSettings.maxWheelieAngle : 0f);
    }

    public void BackwheelieAnimation()
    {
        bool held = BackWheelieHeld;
        if (held && frontWheelIsGrounded && MathF.Abs(localBikeVelocity.Z) > 1f)
        {
            DoBackWheelieManeuver();
            var handler = GameHandler.ins;
            if (handler.IsAlive()) handler.CoinAddImageShow();
        }
        // Releasing is not enough by itself: the manoeuvre ends once the front wheel is also on
        // the ground.
        if (!held && frontWheelIsGrounded) isDoingBackWheelie = false;
        if (!isDoingBackWheelie) PitchToward(0f);
    }

    public void DoBackWheelieManeuver()
    {
        if (ThrottleHeld) return;
        isDoingBackWheelie = true;
        ApplyBrakeOnWheelie();
        PitchToward(10f);
    }

    /// <summary>The local pitch of <c>WheelieTransform</c> in degrees, in (−180, 180].</summary>
    public float WheeliePitch
    {
        get
        {
            var q = bikeReferences.WheelieTransform!.LocalRotation;
            // Pure rotation about local x: q = (sin(a/2), 0, 0, cos(a/2)).
            float a = 2f * MathF.Atan2(q.X, q.W) * Mathf.Rad2Deg;
            // Twice the arctangent spans -360 to 360, because q and -q are the same rotation. A
            // pitch of 10 stored as -q comes out as -350 and is folded back to 10.
            return a > 180f ? a - 360f : a <= -180f ? a + 360f : a;
        }
    }

    // Eases the wheelie node's pitch toward a target the shortest signed way.
    private void PitchToward(float target)
    {
        float p = WheeliePitch;
        float t = Mathf.Clamp01(_dt * bikeSettings.wheelieAnimationSpeed);
        // C#'s remainder keeps the dividend's sign, so the result is first moved into 0 to 360,
        // then folded to the shorter way. From 170 to -170 the difference is -340, which becomes
        // 20.
        float delta = (target - p) % 360f;
        if (delta < 0f) delta += 360f;
        if (delta > 180f) delta -= 360f;
        bikeReferences.WheelieTransform!.LocalRotation = Rotation.AngleAxis(p + delta * t, Vector3.UnitX);
    }

    public void tireAnimation()
    {
        var refs = bikeReferences;
        var g = bikeGeometry;
        float vz = localBikeVelocity.Z;
        // Rolling without slip turns a wheel by distance over radius: 10 m/s on a 0.3 m wheel for
        // 0.02 s is about 38 degrees. A braked wheel is locked and does not turn.
        float front = isApplyingBrake ? 0f : vz / g.FrontWheelRadius * _dt * Mathf.Rad2Deg;
        Spin(refs.FrontWheel!, refs.FrontWheelParent!, front);

        float rear = isApplyingHandBrake || isApplyingBrake ? 0f : vz / g.RearWheelRadius * _dt * Mathf.Rad2Deg;
        // Must come after the line above, since it overrides a locked rear wheel: in a burnout
        // near standstill the wheel spins as if at maxSpeed.
        if (isDoingBurnout && MathF.Abs(vz) < 1f) rear = bikeSettings.maxSpeed / g.RearWheelRadius * _dt * Mathf.Rad2Deg;
        Spin(refs.RearWheel!, refs.RearWheelParent!, rear);
    }

    private static void Spin(Transform wheel, Transform mount, float degrees)
    {
        if (degrees != 0f) wheel.WorldRotation = Rotation.AngleAxis(degrees, mount.Right) * wheel.WorldRotation;
        // Only the spin stays; the quaternion is renormalised so rounding never builds up.
        var q = wheel.LocalRotation;
        var spin = new Quaternion(q.X, 0f, 0f, q.W);
        float len = spin.Length();
        wheel.LocalRotation = len > 1e-6f ? Quaternion.Normalize(spin) : Quaternion.Identity;
    }

    public void UpdateEngineSound()
    {
        var engine = bikeAudio.engineSound;
        if (!engine.IsAlive()) return;
        float speed = Speed;
        float n;
        // A gear equal to the table's length lies past its last entry and is measured against
        // maxSpeed. Otherwise the fraction restarts with each gear: with speeds 10 and 20, a speed
        // of 9 gives 0.9 in gear 0 and 0.45 in gear 1, so the pitch falls on an upshift.
        if (currentGear == gearSpeeds.Length) n = speed / bikeSettings.maxSpeed;
        else n = speed / gearSpeeds[Mathf.Clamp(currentGear, 0, gearSpeeds.Length - 1)];
        n = Mathf.Clamp01(n);

        bool throttle = ThrottleHeld;
        var a = bikeAudio;
        if (bikeIsGrounded)
        {
            if (throttle && speed < 5f && (isDoingBurnout || isApplyingHandBrake))
            {
                engine.Pitch = Mathf.MoveTowards(engine.Pitch, a.maxPitch, _dt);
                // Knocking the pitch back by 0.2 just short of the maximum makes it climb again,
                // so a held throttle bounces near the top instead of settling.
                if (engine.Pitch > a.maxPitch - 0.05f) engine.Pitch -= 0.2f;
            }
            else
            {
                engine.Pitch = Mathf.MoveTowards(engine.Pitch, a.minPitch + (a.maxPitch - a.minPitch) * n, _dt * 3f);
            }
        }
        float volume = throttle || ReverseHeld ? 1f : 0.5f;
        engine.Volume = Mathf.MoveTowards(engine.Volume, volume, 0.01f);
    }

    public void CalculateWheelSlips()
    {
        (forwardSlip_frontWheel, forwardSlip_rearWheel) = isApplyingBrake ? (1f, 1f)
            : isApplyingHandBrake ? (0f, 1f)
            : isDoingBurnout ? (0f, 1f)
            : (0f, 0f);
        sideSlip_frontWheel = SideSlip(bikeReferences.FrontWheelParent!);
        sideSlip_rearWheel = SideSlip(bikeReferences.RearWheelParent!);

        // The order of these overrides matters. Low speed clears both totals, a burnout restores
        // the rear one because it slips while standing still, and having no wheel on the ground
        // finally clears everything.
        float speed = Speed;
        if (speed < 1f)
        {
            TotalSlip_frontWheel = 0f;
            TotalSlip_rearWheel = 0f;
        }
        else
        {
            TotalSlip_frontWheel = MathF.Abs((forwardSlip_frontWheel + sideSlip_frontWheel) * 0.5f);
            TotalSlip_rearWheel = MathF.Abs((forwardSlip_rearWheel + sideSlip_rearWheel) * 0.5f);
        }
        if (isDoingBurnout) TotalSlip_rearWheel = MathF.Abs((forwardSlip_rearWheel + sideSlip_rearWheel) * 0.5f);
        if (!bikeIsGrounded)
        {
            TotalSlip_frontWheel = 0f;
            TotalSlip_rearWheel = 0f;
        }
    }

    private float SideSlip(Transform mount)
    {
        var r = NormalizeSmall(RemoveComponent(mount.Right, projectedBikeUp));
        // Taking the velocity at the mount includes the body's rotation, so front and rear can
        // slip differently. Sideways speed under 0.01 m/s counts as none; 6 m/s with maxSpeed 30
        // gives 0.2.
        var p = bikeReferences.BikeRb!.GetPointVelocity(mount.Position);
        float s = Vector3.Dot(r, p);
        return MathF.Abs(s) < 0.01f ? 0f : s / bikeSettings.maxSpeed;
    }

    public void UpdateSkidmarks()
    {
        var marks = skidmarkController;
        if (!marks.IsAlive()) return;
        // Slip serves as the mark's opacity, and the returned index links the next section to this
        // one. Slip too small to give any alpha returns -1, as does leaving the ground here, so
        // the next mark starts a new chain.
        skidmarkIndexFront = frontWheelIsGrounded
            ? marks.AddSkidMark(frontWheelHit.Point, groundNormal_front, TotalSlip_frontWheel, skidmarkIndexFront)
            : -1;
        skidmarkIndexRear = rearWheelIsGrounded
            ? marks.AddSkidMark(rearWheelHit.Point, groundNormal_rear, TotalSlip_rearWheel, skidmarkIndexRear)
            : -1;
    }

    /// <summary>
    /// Locking the rear wheel in a straight line gives a total of exactly 0.5, which does not
    /// smoke; it takes some added side slip, or a burnout.
    /// </summary>
    public void UpdateTireSmoke()
    {
        var smoke = tireSmoke_ps;
        if (!smoke.IsAlive()) return;
        // Playing a playing system carries on; stopping lets the live puffs fade.
        if (TotalSlip_rearWheel > 0.5f || isDoingBurnout) smoke.Play();
        else if (smoke.IsEmitting) smoke.Stop();
    }

    public void UpdateSkidSound()
    {
        var skid = bikeAudio.SkidSound;
        if (!skid.IsAlive()) return;
        // The wheel that slips more sets the volume, and anything under 0.1 is muted.
        float s = MathF.Max(TotalSlip_frontWheel, TotalSlip_rearWheel);
        skid.Mute = s < 0.1f;
        skid.Volume = s;
    }
}
