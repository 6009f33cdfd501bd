/*
 * Advances the bike by one fixed step, with PhysicsStep as the entry that runs the other stages in
 * order. It samples the body's velocity once into localBikeVelocity, and drive, friction, gear and
 * display code all work from that sample, even after a stage has written a new velocity.
 * Suspension needs the compression values computed just before it. Friction and drive run ahead of
 * the burnout test, so they act on the burnout flags left by the previous step. The drive and
 * display formulas are static methods that take their inputs as arguments and touch no instance
 * state.
 */
using Kickstand.Game.Flow;

namespace Kickstand.Game.Bike;

// The physics step: gravity, suspension, friction, drive and brakes, burnout, gears and displays, nitro.
public sealed partial class VelvaneBikeController
{
    /// <summary>
    /// Length of the current step in seconds. The stages divide by it to turn a speed into the
    /// acceleration that removes that speed in one step.
    /// </summary>
    private float _h = 1f / 60f;

    // Display caches, so a label is rewritten only when its value changed.
    private int _shownGear = int.MinValue; // gear number, or -1 for "R", -2 for "N"
    /// <summary>
    /// int.MinValue matches no value the display code computes, so the first update writes the
    /// label.
    /// </summary>
    private int _shownSpeed = int.MinValue;

    internal void PhysicsStep(float h)
    {
        // A zero or negative step must stop here, because friction, damping and the speed caps
        // divide by it.
        if (h <= 0f) return;
        _h = h;
        var rb = bikeReferences.BikeRb!;
        localBikeVelocity = bikeReferences.Rotator!.InverseTransformDirection(rb.Velocity);
        AddGravity();
        calculateSuspensionParams();
        AddSuspension();
        AddFriction();
        HandleAccelerationAndReverse();
        HandleBurnoutAndRotation();
        UpdateGearShift();
        NitroStep();
    }

    private float Speed => localBikeVelocity.Length();

    /// <summary>
    /// Removes the part of x along the ground normal. Dividing by n·n makes this right for a normal
    /// that is not of unit length, and a near-zero normal returns x unchanged. The result is not
    /// renormalised, so it gets shorter as x tilts out of the ground plane.
    /// </summary>
    private Vector3 Flat(Vector3 x)
    {
        var n = groundNormal;
        float nn = Vector3.Dot(n, n);
        return nn < float.Epsilon ? x : x - n * (Vector3.Dot(x, n) / nn);
    }

    /// <summary>
    /// Yields zero for a vector too short to have a usable direction, and callers rely on that
    /// instead of meeting NaN.
    /// </summary>
    private static Vector3 NormalizeSmall(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    public void AddGravity() => bikeReferences.BikeRb!.AddAcceleration(new Vector3(0f, -bikeSettings.gravity, 0f));

    public void calculateSuspensionParams()
    {
        // Compression is 0 when the ray hits at full reach or misses, and 1 when it hits at its
        // start: a reach of 1 with a hit at 0.6 gives 0.4.
        float cF = frontWheelIsGrounded ? (maxFrontRaycastDistance - frontWheelHit.Distance) / maxFrontRaycastDistance : 0f;
        float cR = rearWheelIsGrounded ? (maxRearRaycastDistance - rearWheelHit.Distance) / maxRearRaycastDistance : 0f;
        cF = Mathf.Clamp01(cF);
        cR = Mathf.Clamp01(cR);
        compression_f = cF;
        compression_r = cR;
        compression_Total = Mathf.Clamp01((cF + cR) * 0.5f);
        float kF = MathF.Cos(bikeGeometry.FrontWheelAngle * Mathf.Deg2Rad);
        float kR = MathF.Cos(bikeGeometry.RearWheelAngle * Mathf.Deg2Rad);
        // Each wheel is weighted by the cosine of its suspension tilt, which leaves the upright
        // share of its compression.
        compressionForSnap = (cF * kF + cR * kR) * 0.5f;
        // Mean upright ray reach times the compression above the maximum. With untilted wheels, a
        // reach of 1, compression 0.7 and a maximum of 0.5, the body has to rise 0.2. Below the
        // maximum the value is negative, and AddSuspension then leaves it unused.
        snapDistance = (kF * maxFrontRaycastDistance + kR * maxRearRaycastDistance) * 0.5f
            * (compressionForSnap - bikeSuspension.MaxCompression);
    }

    public void AddSuspension()
    {
        var refs = bikeReferences;
        var rb = refs.BikeRb!;
        // With only the front wheel down, or neither, the push direction falls back to world up.
        Vector3 d = frontWheelIsGrounded && rearWheelIsGrounded ? groundNormal
            : rearWheelIsGrounded ? rearWheelHit.Normal
            : Vector3.UnitY;

        var a = NormalizeSmall(refs.FrontWheelParent!.Position - refs.RearWheelParent!.Position);
        float s = Vector3.Dot(refs.Rotator!.Up, Transform.Up);
        Vector3 u = s > 0.00001f ? Vector3.UnitY : s < -0.00001f ? -Vector3.UnitY : Vector3.Zero;
        var side = NormalizeSmall(Vector3.Cross(a, u));
        // Takes out the part of the push that points across the wheelbase, so the spring cannot
        // shove the bike sideways. The sign of side cancels in this projection, so the choice of u
        // matters only when it is zero, which skips the step.
        if (side != Vector3.Zero) d -= side * Vector3.Dot(d, side);
        d = NormalizeSmall(d);

        var velocity = rb.Velocity;
        float w = Vector3.Dot(d, velocity);
        float damp = 0f;
        if (compression_Total >= 0.05f)
        {
            // The acceleration that would cancel the motion along d within this step. Without this
            // cap a large DamperForce would overshoot and reverse the motion: at 1/60 s it takes
            // effect once DamperForce exceeds 60.
            float limit = MathF.Abs(w) / _h;
            damp = Mathf.Clamp(w * bikeSuspension.DamperForce, -limit, limit);
        }
        // The ground-stick factor weakens the spring in proportion: 100 at compression 0.5 with a
        // factor of 0.2 gives 40 before damping.
        float force = bikeSuspension.SpringForce * (compression_Total - compression_Total * bikeSuspension.groundStickFactor) - damp;

        if (!bikeIsGrounded) return;

        if (compressionForSnap > bikeSuspension.MaxCompression)
        {
            // The flag allows one snap per deep compression. It is cleared only when a grounded
            // step finds the compression back at or below the maximum, so the body is not lifted
            // again on each step in between.
            if (!bikeSnappedToGround)
            {
                rb.MovePosition(rb.Position + projectedBikeUp * snapDistance);
                reduceSurfaceNormalDownVelocity(0.8f);
                bikeSnappedToGround = true;
            }
        }
        else
        {
            bikeSnappedToGround = false;
        }

        float roll = Rotation.ToEuler(refs.LeanTransform!.LocalRotation).Z;
        // Leaning weakens the push by the cosine of the roll; a 40 degree lean leaves about 77
        // percent.
        rb.AddAcceleration(d * force * MathF.Cos(MathF.Abs(roll) * Mathf.Deg2Rad));
    }

    /// <summary>Takes <paramref name="factor"/> of the body's velocity along <see cref="projectedBikeUp"/> away.</summary>
    public void reduceSurfaceNormalDownVelocity(float factor)
    {
        var rb = bikeReferences.BikeRb!;
        var v = rb.Velocity;
        var up = projectedBikeUp;
        float uu = up.LengthSquared();
        var p = uu < float.Epsilon ? Vector3.Zero : up * (Vector3.Dot(v, up) / uu);
        if (p.LengthSquared() < float.Epsilon) p = Vector3.Zero;
        rb.Velocity = v - p * factor;
    }

    public void AddFriction()
    {
        if (!bikeIsGrounded || isBournoutRotating) return;
        var s = bikeSettings;
        float f = HandBrakeHeld ? s.driftFrictionFactor : 1f;
        float vx = localBikeVelocity.X;
        // The acceleration -vx / h would stop the sideways slip in one step; the coefficient and
        // the curve scale it down. With default tuning, a slip of 8 m/s is 0.1 of top speed, the
        // curve gives 0.5, and a quarter of the slip goes per step.
        float g = -(vx * s.frictionCoefficient) / _h * bikeCurves.FrictionCurve.Evaluate(MathF.Abs(vx / s.maxSpeed));
        bikeReferences.BikeRb!.AddAccelerationAtPoint(bikeReferences.Rotator!.Right * g * f, Transform.Position);
    }

    public void HandleAccelerationAndReverse()
    {
        // Returning here leaves the drive flags at their last values. A burnout handles its own
        // braking, so normal drive stays out of it.
        if (!bikeIsGrounded || !canAccelerate || isDoingBurnout) return;
        // The current flags go in as well as out, because the handbrake branch keeps most of them.
        var flags = new DriveFlags
        {
            Accelerating = isAccelerating,
            Reversing = isReversing,
            Nitro = isApplyingNitro,
            Brake = isApplyingBrake,
            HandBrake = isApplyingHandBrake,
        };
        float a = DriveAcceleration(bikeSettings, bikeCurves, localBikeVelocity, _h,
            ThrottleHeld, ReverseHeld, HandBrakeHeld, NitroHeld, isDoingWheelie, ref flags);
        isAccelerating = flags.Accelerating;
        isReversing = flags.Reversing;
        isApplyingNitro = flags.Nitro;
        isApplyingBrake = flags.Brake;
        isApplyingHandBrake = flags.HandBrake;
        if (flags.RollingResistance) AddRollingResistance();
        bikeReferences.BikeRb!.AddAcceleration(Flat(projectedBikeForward) * a);
    }

    /// <summary>The drive flags that one drive step reads and writes.</summary>
    public struct DriveFlags
    {
        public bool Accelerating;
        public bool Reversing;
        public bool Nitro;
        public bool Brake;
        public bool HandBrake;
        /// <summary>Set when the step adds the rolling resistance on top of the returned acceleration.</summary>
        public bool RollingResistance;
    }

    /// <summary>
    /// The drive rule: the acceleration along the ground's forward (m/s², negative backwards) for local
    /// velocity <paramref name="v"/> and the held inputs, updating <paramref name="flags"/>. The handbrake
    /// leaves the other flags as they were and never reverses the motion within a step.
    /// </summary>
    public static float DriveAcceleration(BikeSettings s, BikeCurves curves, Vector3 v, float h,
        bool throttle, bool reverse, bool handBrake, bool nitro, bool wheelie, ref DriveFlags flags)
    {
        float vz = v.Z;
        float speed = v.Length();
        // Standstill counts as forward. Holding reverse at rest therefore brakes for one step,
        // which at 40 m/s² and 1/60 s gives about -0.67 m/s, and the reverse curve takes over from
        // the next step.
        bool fwd = vz >= 0f;
        float a = 0f;
        flags.RollingResistance = false;

        if (handBrake)
        {
            a = fwd ? -s.handBrakeDeceleration : s.handBrakeDeceleration;
            flags.HandBrake = true;
        }
        else
        {
            flags.HandBrake = false;
            flags.Accelerating = throttle;
            flags.Reversing = reverse;
            flags.Nitro = nitro;
            // Later assignments win: nitro overrides reverse, and reverse overrides throttle and
            // wheelie.
            if (flags.Accelerating) a = DriveRule(s, curves, fwd, speed, vz, h, ref flags.Brake);
            if (wheelie) a = DriveRule(s, curves, fwd, speed, vz, h, ref flags.Brake);
            if (flags.Nitro)
            {
                a = DriveRule(s, curves, fwd, speed, vz, h, ref flags.Brake);
            }
            else if (flags.Reversing)
            {
                if (fwd)
                {
                    a = -s.deceleration;
                    flags.Brake = true;
                }
                else
                {
                    // The second term is the acceleration that lands exactly on reverse top speed.
                    // Taking the larger value keeps the bike from passing it, and turns positive
                    // to pull it back if it is already faster.
                    a = MathF.Max(-s.reverseAcceleration * curves.ReverseAccelerationCurve.Evaluate(speed / s.reverseMaxSpeed),
                        -(vz + s.reverseMaxSpeed) / h);
                    flags.Brake = false;
                }
            }
            else
            {
                // Reached whenever neither nitro nor reverse is held, so rolling resistance also
                // works against an open throttle. The brake flag is cleared here even if DriveRule
                // has just set it.
                flags.RollingResistance = true;
                flags.Brake = false;
            }
        }

        if (flags.HandBrake)
        {
            // At 0.1 m/s and 1/60 s the limit is 6, so a handbrake of 10 is cut to the 6 that
            // stops the bike exactly; at rest it is 0.
            float limit = MathF.Abs(vz / h);
            a = Mathf.Clamp(a, -limit, limit);
        }
        return a;
    }

    // Forward: the curve's drive, never past top speed. Rolling backwards: the throttle brakes.
    private static float DriveRule(BikeSettings s, BikeCurves curves, bool fwd, float speed, float vz, float h, ref bool brake)
    {
        if (fwd)
        {
            brake = false;
            // The curve reads total speed, but the cap reads forward speed only. Above top speed
            // the cap goes negative: 82 m/s against 80 at 1/60 s gives -120.
            return MathF.Min(s.acceleration * curves.AccelerationCurve.Evaluate(speed / s.maxSpeed), (s.maxSpeed - vz) / h);
        }
        brake = true;
        return s.deceleration;
    }

    /// <summary>The gear after counting up the thresholds that <paramref name="speed"/> exceeds; never set back first.</summary>
    public static int CountGear(int currentGear, float speed, int[] gearSpeeds)
    {
        for (int i = 0; i < gearSpeeds.Length; i++)
        {
            if (speed > gearSpeeds[i]) currentGear = i + 1;
            else break;
        }
        return currentGear;
    }

    public void AddRollingResistance() => AddBrakeForce(bikeSettings.rollingResistance);

    public void ApplyBrake() => AddBrakeForce(bikeSettings.deceleration);

    // Called once a rendered frame, so each call carries this frame's share of a physics step:
    // the brake is as strong at 30 fps as at 144, and a paused game (frame time 0) stores nothing up.
    public void ApplyBrakeOnWheelie()
    {
        float share = Time.FixedDeltaTime > 0f ? Time.DeltaTime / Time.FixedDeltaTime : 0f;
        if (share > 0f) AddBrakeForce(5f, share);
    }

    // Opposes the forward motion and fades out as the bike stops: never longer than k·|vz|, the
    // limit taken after a frame's share is applied, so a long frame cannot brake past a standstill.
    private void AddBrakeForce(float k, float share = 1f)
    {
        float vz = localBikeVelocity.Z;
        var acc = Flat(projectedBikeForward) * ((vz >= 0f ? -k : k) * share);
        // With k = 40 and a step of 1/60 s, one call removes at most two thirds of the forward
        // speed, so the bike eases to rest without changing direction.
        float limit = k * MathF.Abs(vz);
        if (acc.Length() > limit) acc = Mathf.ClampMagnitude(acc, limit);
        bikeReferences.BikeRb!.AddAcceleration(acc);
    }

    public void HandleBurnoutAndRotation()
    {
        bool force = ForceBurnoutHeld;
        bool acc = ThrottleHeld || force;
        bool rev = ReverseHeld || force;
        bool left = SteerLeftHeld;
        bool right = SteerRightHeld;
        isDoingBurnout = acc && rev && frontWheelIsGrounded && rearWheelIsGrounded;
        // Turning on the spot needs a steering input and almost no speed; this flag also switches
        // off sideways friction in the next step.
        isBournoutRotating = acc && rev && (left || right) && Speed < 1f;
        if (!isDoingBurnout) return;

        ApplyBrake();
        isApplyingBrake = true;
        if (isBournoutRotating)
        {
            var refs = bikeReferences;
            rotationDirection = left ? -1f : 1f;
            // Builds up the turn gradually: with a smoothness of 1 it takes one second to reach
            // full strength.
            burnoutLerp = Mathf.MoveTowards(burnoutLerp, 1f, _h * bikeSettings.burnoutSmoothness);
            rotationAmount = bikeSettings.burnoutRotationSpeed * _h;
            float reach = Vector3.Distance(refs.Rotator!.Position, refs.FrontWheel!.Position);
            // Replaces the whole velocity, vertical part included, with a sideways one. Holding
            // left moves the body to its right, and left wins when both sides are held.
            refs.BikeRb!.Velocity = -rotationDirection * refs.Rotator.Right * reach * rotationAmount * burnoutLerp;
        }
        else
        {
            burnoutLerp = 0f;
            rotationAmount = 0f;
        }
    }

    public void UpdateGearShift()
    {
        float speed = Speed;
        if (speed < 1f)
        {
            var handler = GameHandler.ins;
            if (handler.IsAlive()) handler.CoinAddImageHide();
        }

        currentGear = CountGear(currentGear, speed, gearSpeeds);
        if (currentGear != CurrntGearProperty) CurrntGearProperty = currentGear;

        UpdateDisplays(speed);
    }

    /// <summary>
    /// The event, sound and burst need throttle, forward motion, ground contact and no shift sound
    /// still playing. The gear is recorded and the engine volume set in either case.
    /// </summary>
    private void AnnounceGear(int gear)
    {
        currentGearTemp = gear;
        var audio = bikeAudio;
        if (!ThrottleHeld)
        {
            if (audio.engineSound.IsAlive()) audio.engineSound.Volume = 0.5f;
            return;
        }
        bool shiftSoundPlaying = audio.gearShiftSound.IsAlive() && audio.gearShiftSound.IsPlaying;
        if (localBikeVelocity.Z > 0f && !shiftSoundPlaying && bikeIsGrounded)
        {
            bikeEvents.OnGearChange?.Raise();
            if (audio.gearShiftSound.IsAlive()) audio.gearShiftSound.Play();
            var burst = bikeReferences.GearShiftPatakaTemplate;
            if (burst.IsAlive()) burst.Play();
            shiftingGear();
        }
        if (audio.engineSound.IsAlive()) audio.engineSound.Volume = 0.5f;
    }

    private void UpdateDisplays(float speed)
    {
        if (currentGearText.IsAlive())
        {
            // Follows the same precedence as GearLabel; if the two differ, a changed label could
            // be missed by the cache.
            int shown = isAccelerating ? currentGear : isReversing ? -1 : -2;
            if (shown != _shownGear)
            {
                _shownGear = shown;
                currentGearText.Value = GearLabel(currentGear, isAccelerating, isReversing);
            }
        }

        if (CurrentSpeedText.IsAlive())
        {
            int kmh = SpeedLabelValue(speed);
            if (kmh != _shownSpeed)
            {
                _shownSpeed = kmh;
                CurrentSpeedText.Value = NumberText(kmh);
            }
        }

        if (CurrentRPM.IsAlive())
        {
            bool engineRunning = bikeAudio.engineSound.IsAlive() && bikeAudio.engineSound.IsPlaying;
            CurrentRPM.FillAmount = EngineSpeedFill(speed, currentGear, bikeGeometry.RearWheelRadius, engineRunning || ThrottleHeld);
        }
    }

    /// <summary>The gear label: the gear while accelerating, else "R" while reversing, else "N".</summary>
    public static string GearLabel(int gear, bool accelerating, bool reversing) =>
        accelerating ? NumberText(gear) : reversing ? "R" : "N";

    /// <summary>The speed label's number: km/h in single precision, rounded half to even.</summary>
    public static int SpeedLabelValue(float speedMetresPerSecond)
    {
        float kmh = speedMetresPerSecond * 3.6f;
        return (int)MathF.Round(kmh, MidpointRounding.ToEven);
    }

    /// <summary>The engine-speed bar's fill: wheel revolutions per minute scaled by the gear, over 1000.</summary>
    public static float EngineSpeedFill(float speed, int gear, float rearWheelRadius, bool engineOn)
    {
        // Gear 1 gives 1 and each further gear adds 0.5, up to 6; gear 0 gives 0.5.
        float m = Mathf.Clamp((gear - 1) * 0.5f + 1f, 0.5f, 6f);
        float r = MathF.Max(rearWheelRadius, 0.0001f);
        // At 10 m/s in gear 2 with a radius of 0.5 this is about 191 × 1.5 = 286, a fill of 0.29.
        // The radius floor above prevents division by zero.
        float rpm = speed / (r * 6.2831855f) * 60f * m;
        // A running engine shows at least a tenth of the bar while the bike is nearly still.
        if (engineOn && speed < 0.5f) rpm = MathF.Max(rpm, 100f);
        return Mathf.Clamp01(rpm / 1000f);
    }

    /// <summary>
    /// Built once so that labels from 0 to 999 reuse a string instead of allocating one at each
    /// change.
    /// </summary>
    private static readonly string[] SmallNumbers = BuildNumbers(1000);

    private static string[] BuildNumbers(int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    private static string NumberText(int n) =>
        n >= 0 && n < SmallNumbers.Length ? SmallNumbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void NitroStep()
    {
        var refs = bikeReferences;
        if (!refs.nosTemplate.IsAlive()) return;
        bool held = NitroHeld;
        refs.nosTemplate.SetActive(held);
        if (refs.speedShowTemplate.IsAlive()) refs.speedShowTemplate.SetActive(held);
        // Drive has already run in this step, so the permission granted here counts from the next
        // one.
        if (held) canAccelerate = true;
        // Nitro lifts the throttle flag; letting go of it must not also clear a throttle that is still
        // held, or the gear label would read "N" at full throttle.
        isAccelerating = held || (isAccelerating && ThrottleHeld);
    }
}
