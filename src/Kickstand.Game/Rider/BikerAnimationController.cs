/*
 * Update reads the bike's state into a signed speed and a lean angle, and the steps after it work
 * from those two shared fields. The lean step turns the angle into offsets, then source-picking
 * methods choose a pose for hips, spine and feet, and TransitionToTarget eases the rig targets
 * towards them in world space. Hands are copied without easing, and knee hints swing around rest
 * positions recorded in Start. Start must therefore finish with a live bike before Update does any
 * work. The handlers that read the bike directly rely on Update's check that it is still alive.
 */
using Kickstand.Game.Bike;
namespace Kickstand.Game.Rider;

/// <summary>
/// Poses the rider on the bike every frame from the bike's state (speed and direction, ground
/// contact, steering, lean, burnout). It never touches bones or constraints: it only moves the rig's
/// targets and hints towards source poses placed under the bike; the rig solves after LateUpdate.
/// </summary>
public sealed class BikerAnimationController : Behaviour
{
    public VelvaneBikeController? bikeController;

    public float maxHipPosOffset = 0.2f;
    public float maxHipRotOffset = 20f;
    public float maxSpineRotOffset = 10f;
    public float maxKneeOffset = 0.2f;
    /// <summary>
    /// Extra X rotation for the spine tip alone; root and tip share one source pose, so this is
    /// what bends the spine between them.
    /// </summary>
    public float spineTipOffset = 10f;
    /// <summary>
    /// Speeds from this value up to, but not including, highSpeedThreshold use the normal-speed
    /// poses. Keep it below highSpeedThreshold, or the normal pose is never chosen.
    /// </summary>
    public float normalSpeedThreshold = 1f;
    public float highSpeedThreshold = 10f;
    /// <summary>
    /// Easing rate per second for leanLerp and the knee hints; transitionSpeed does the same for
    /// hips, spine and feet.
    /// </summary>
    public float leanSpeed = 20f;
    public float transitionSpeed = 5f;
    /// <summary>
    /// Gates the reverse poses of hips, spine and feet. The hands' reverse pose ignores it, and so
    /// does the stepping motion of the foot sources.
    /// </summary>
    public bool useReverseLegAnimation = true;
    public float reverseStepHeight = 0.25f;
    public float reverseStepDistance = 0.5f;
    public float reverseStepSpeed = 5f;

    // Rig targets that this component moves (headLookAtTarget_rig stays where the scene put it).
    public Transform? hipTarget_rig;
    public Transform? spineRootTarget_rig;
    public Transform? spineTipTarget_rig;
    public Transform? rightLegTarget_rig;
    public Transform? rightLegHint_rig;
    public Transform? leftLegTarget_rig;
    public Transform? leftLegHint_rig;
    public Transform? rightHandTarget_rig;
    public Transform? leftHandTarget_rig;
    public Transform? headLookAtTarget_rig;

    /// <summary>The source poses (placed under the bike); kept on their holder, read from it every frame.</summary>
    public BikerAnimationTargets? sources;

    // Working state.
    public float currentSpeed;
    public float currentLeanAngle;
    /// <summary>
    /// Eased 0 to 1 weight of the hip roll: it rises while there is steering input and falls back
    /// when there is none.
    /// </summary>
    public float leanLerp;
    public Vector3 leanPosOffsetForHip;
    public Vector3 leanRotOffsetForHip;
    public Vector3 leanRotOffsetForSpine;
    /// <summary>
    /// Rest positions recorded once in Start. Offsets are added to these and not to the current
    /// position, so they cannot accumulate from frame to frame.
    /// </summary>
    public Vector3 leftLegHint_InitalPos;
    public Vector3 rightLegHint_InitalPos;
    public Vector3 leftlegReverseTargetInitialPos;
    public Vector3 rightlegReverseTargetInitialPos;

    /// <summary>
    /// Set only at the end of Start, so a rider that starts without a bike is never posed, even if
    /// one is assigned later.
    /// </summary>
    private bool _ready;

    protected override void Start()
    {
        if (!bikeController.IsAlive())
        {
            Log.Warning($"BikerAnimationController on '{GameObject.Name}' has no bike controller; the rider keeps his pose.");
            return;
        }
        // Written as a negated comparison so that NaN is caught as well. Start carries on, because
        // LeanRatio returns 0 in this case and the other poses still work.
        if (!(bikeController.State.MaxLeanAngle > 0f))
        {
            Log.Warning($"BikerAnimationController on '{GameObject.Name}': the bike's maxLeanAngle must be above 0; the rider does not lean.");
        }

        if (leftLegHint_rig.IsAlive()) leftLegHint_InitalPos = leftLegHint_rig.LocalPosition;
        if (rightLegHint_rig.IsAlive()) rightLegHint_InitalPos = rightLegHint_rig.LocalPosition;

        var hipIdle = sources?.hipIdleTarget;
        if (hipTarget_rig.IsAlive() && hipIdle.IsAlive())
        {
            // Snaps to the idle pose, so the first frames do not show the rider easing in from
            // wherever the scene left the targets.
            hipTarget_rig.LocalPosition = hipIdle.LocalPosition;
            hipTarget_rig.LocalRotation = hipIdle.LocalRotation;
        }
        var spineIdle = sources?.spineIdleTarget;
        if (spineIdle.IsAlive())
        {
            if (spineRootTarget_rig.IsAlive()) spineRootTarget_rig.LocalRotation = spineIdle.LocalRotation;
            if (spineTipTarget_rig.IsAlive()) spineTipTarget_rig.LocalRotation = spineIdle.LocalRotation;
        }
        var (rightIdle, leftIdle) = (sources?.rightlegIdleTarget, sources?.leftlegIdleTarget);
        if (rightLegTarget_rig.IsAlive() && rightIdle.IsAlive()) rightLegTarget_rig.LocalPosition = rightIdle.LocalPosition;
        if (leftLegTarget_rig.IsAlive() && leftIdle.IsAlive()) leftLegTarget_rig.LocalPosition = leftIdle.LocalPosition;

        var (leftReverse, rightReverse) = (sources?.leftlegReverseTarget, sources?.rightlegReverseTarget);
        // Must be read before the first ReverseLegAnimation, which moves these same source
        // transforms.
        if (leftReverse.IsAlive()) leftlegReverseTargetInitialPos = leftReverse.LocalPosition;
        if (rightReverse.IsAlive()) rightlegReverseTargetInitialPos = rightReverse.LocalPosition;
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready || !bikeController.IsAlive()) return;
        var bike = bikeController.State;
        currentLeanAngle = bike.LeanAngle;
        var v = bike.LocalVelocity;
        currentSpeed = v.Length();
        // Only the sign comes from Z; the size includes sideways and vertical motion. A local
        // velocity of (3, 0, -4) gives -5.
        if (v.Z < 0f) currentSpeed = -currentSpeed;

        // Leaning goes first because the hip and spine steps use its offsets. ReverseLegAnimation
        // goes last, so the feet follow the step positions set in the previous frame.
        HandleLeaning();
        HandleHipTargets();
        HandleSpineTargets();
        HandleLegTargets();
        KeepHandsOnHandlebars();
        HandleKneesOffset();
        ReverseLegAnimation();
    }

    /// <summary>Lean over the bike's lean limit (−1..1 within it); 0 when the limit is not set.</summary>
    private float LeanRatio
    {
        get
        {
            float max = bikeController.IsAlive() ? bikeController.State.MaxLeanAngle : 0f;
            return max > 0f ? currentLeanAngle / max : 0f;
        }
    }

    /// <summary>
    /// Speeds from -0.5 up to normalSpeedThreshold count as idle, which keeps a slight backward
    /// roll from triggering the reverse pose. A burnout also rules reversing out.
    /// </summary>
    private bool IsReversing => currentSpeed < -0.5f && !bikeController!.State.IsDoingBurnout && useReverseLegAnimation;

    private bool IsGrounded => bikeController!.State.IsGrounded;

    /// <summary>
    /// Fraction of the remaining gap to close this frame. At rate 20, a 0.02 s frame gives 0.4,
    /// while a 0.1 s frame would give 2 and is capped at 1, so a slow frame lands on the goal
    /// instead of overshooting.
    /// </summary>
    private static float Ease(float dt, float rate) => MathF.Min(1f, MathF.Max(0f, dt * rate));

    public void HandleLeaning()
    {
        float dt = Time.DeltaTime;
        float r = LeanRatio;
        float goal = bikeController!.State.SteerInput != 0 ? 1f : 0f;
        leanLerp += (goal - leanLerp) * Ease(dt, leanSpeed);

        float shift = r * maxHipPosOffset;
        // The sideways shift follows the sign of the lean, but the drop is the same for both
        // sides. With the default 0.2 and a ratio of 0.5, the hips move -0.1 in X and -0.05 in Y.
        leanPosOffsetForHip = new Vector3(-shift, -MathF.Abs(shift / 2f), 0f);
        // The hip roll is weighted by leanLerp and fades without steering; the spine roll below
        // follows the lean alone.
        leanRotOffsetForHip = new Vector3(0f, 0f, r * maxHipRotOffset * leanLerp);
        leanRotOffsetForSpine = new Vector3(0f, 0f, r * maxSpineRotOffset);
    }

    /// <summary>The hip source for the current state.</summary>
    public Transform? HipSource()
    {
        // Being airborne outranks speed here, so even a fast jump uses the in-air pose.
        if (!IsGrounded) return sources?.hipInAirTarget;
        if (currentSpeed >= normalSpeedThreshold) return currentSpeed < highSpeedThreshold ? sources?.hipNormalSpeedTarget : sources?.hipHighSpeedTarget;
        return IsReversing ? sources?.hipReverseTarget : sources?.hipIdleTarget;
    }

    /// <summary>The spine source for the current state (there is no airborne spine pose).</summary>
    public Transform? SpineSource()
    {
        if (currentSpeed >= normalSpeedThreshold) return currentSpeed < highSpeedThreshold ? sources?.spineNormalSpeedTarget : sources?.spineHighSpeedTarget;
        return IsReversing ? sources?.spineReverseTarget : sources?.spineIdleTarget;
    }

    /// <summary>The foot sources for the current state: (right, left).</summary>
    public (Transform? Right, Transform? Left) LegSources()
    {
        // Feet have one in-motion pose for both speed bands, and it also serves in the air,
        // whatever the speed.
        if (currentSpeed >= normalSpeedThreshold || !IsGrounded) return (sources?.rightlegInMotionTarget, sources?.leftlegInMotionTarget);
        if (IsReversing) return (sources?.rightlegReverseTarget, sources?.leftlegReverseTarget);
        return (sources?.rightlegIdleTarget, sources?.leftlegIdleTarget);
    }

    /// <summary>The hand sources for the current state: (right, left).</summary>
    public (Transform? Right, Transform? Left) HandSources() =>
        currentSpeed < -0.5f && !bikeController!.State.IsDoingBurnout
            ? (sources?.rightHandReverseTarget, sources?.leftHandReverseTarget)
            : (sources?.rightHandTarget, sources?.leftHandTarget);

    public void HandleHipTargets() => TransitionToTarget(hipTarget_rig, HipSource(), leanPosOffsetForHip, leanRotOffsetForHip);

    public void HandleSpineTargets()
    {
        var source = SpineSource();
        TransitionToTarget(spineRootTarget_rig, source, Vector3.Zero, leanRotOffsetForSpine);
        TransitionToTarget(spineTipTarget_rig, source, Vector3.Zero, leanRotOffsetForSpine + new Vector3(spineTipOffset, 0f, 0f));
    }

    public void HandleLegTargets()
    {
        var (right, left) = LegSources();
        TransitionToTarget(rightLegTarget_rig, right, Vector3.Zero, Vector3.Zero);
        TransitionToTarget(leftLegTarget_rig, left, Vector3.Zero, Vector3.Zero);
    }

    public void KeepHandsOnHandlebars()
    {
        var (right, left) = HandSources();
        bool r = rightHandTarget_rig.IsAlive() && right.IsAlive();
        bool l = leftHandTarget_rig.IsAlive() && left.IsAlive();
        // Copied outright, since easing would let the hands trail behind their sources on a moving
        // bike. Each hand is handled on its own, so a missing source on one side leaves the other
        // working.
        if (r) rightHandTarget_rig!.Position = right!.Position;
        if (l) leftHandTarget_rig!.Position = left!.Position;
        if (r) rightHandTarget_rig!.WorldRotation = right!.WorldRotation;
        if (l) leftHandTarget_rig!.WorldRotation = left!.WorldRotation;
    }

    public void HandleKneesOffset()
    {
        float dt = Time.DeltaTime;
        float r = LeanRatio;
        float a = MathF.Min(MathF.Abs(r), 1f);
        // Multiplied by a below, the offset grows with the square of the ratio up to the lean
        // limit: with maxKneeOffset 0.2, a ratio of 0.5 gives 0.05 and 1 gives 0.2. Past the limit
        // it grows linearly. The sign of the lean is lost, so the hints move in opposite X
        // directions by equal amounts on either side.
        float k = maxKneeOffset * MathF.Abs(r);
        float f = Ease(dt, leanSpeed);
        if (leftLegHint_rig.IsAlive())
        {
            var goal = leftLegHint_InitalPos + new Vector3(-k * a, 0f, 0f);
            leftLegHint_rig.LocalPosition += (goal - leftLegHint_rig.LocalPosition) * f;
        }
        if (rightLegHint_rig.IsAlive())
        {
            var goal = rightLegHint_InitalPos + new Vector3(k * a, 0f, 0f);
            rightLegHint_rig.LocalPosition += (goal - rightLegHint_rig.LocalPosition) * f;
        }
    }

    public void ReverseLegAnimation()
    {
        // Runs in forward motion too, moving only the sources; the feet show it once LegSources
        // picks the reverse pair. At the default speed of 5 a full step cycle takes about 1.26 s.
        float t = Time.ScaledTime * reverseStepSpeed;
        var (leftReverse, rightReverse) = (sources?.leftlegReverseTarget, sources?.rightlegReverseTarget);
        if (leftReverse.IsAlive())
        {
            // The clamp keeps the foot at rest height for half the cycle. It lifts while Z swings
            // from +0.5 to -0.5, then returns forward along the ground; the right foot runs half a
            // cycle apart, so one is down while the other is raised.
            leftReverse.LocalPosition = leftlegReverseTargetInitialPos +
                new Vector3(0f, reverseStepHeight * Mathf.Clamp01(MathF.Sin(t)), reverseStepDistance * MathF.Cos(t));
        }
        if (rightReverse.IsAlive())
        {
            rightReverse.LocalPosition = rightlegReverseTargetInitialPos +
                new Vector3(0f, reverseStepHeight * Mathf.Clamp01(MathF.Sin(t + MathF.PI)), reverseStepDistance * MathF.Cos(t + MathF.PI));
        }
    }

    /// <summary>Does nothing: the head's aim target stays where the scene put it.</summary>
    public void HandleHeadLookAt() { }

    /// <summary>
    /// Eases <paramref name="target"/> towards <paramref name="desiredTransform"/>: its position to the
    /// offset point in the source's local space, its rotation to the source's rotation followed by the
    /// Euler offset about the source's own axes.
    /// </summary>
    public void TransitionToTarget(Transform? target, Transform? desiredTransform, Vector3 PositionOffset, Vector3 RotationOffset)
    {
        // With either transform missing, the target keeps its current pose.
        if (!target.IsAlive() || !desiredTransform.IsAlive()) return;
        float f = Ease(Time.DeltaTime, transitionSpeed);
        var goalPos = desiredTransform.TransformPoint(PositionOffset);
        target.Position += (goalPos - target.Position) * f;
        var goalRot = desiredTransform.WorldRotation * Rotation.Euler(RotationOffset);
        target.WorldRotation = Quaternion.Slerp(target.WorldRotation, goalRot, f);
    }
}
