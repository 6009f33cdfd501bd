namespace Kickstand.Game.Rider;

/// <summary>The nineteen source poses of a rider on one bike: where hips, spine, feet and hands belong in each riding state.</summary>
public sealed class BikerAnimationTargets : Component
{
    public Transform? hipIdleTarget;
    public Transform? hipNormalSpeedTarget;
    public Transform? hipHighSpeedTarget;
    public Transform? hipInAirTarget;
    public Transform? hipReverseTarget;
    public Transform? spineIdleTarget;
    public Transform? spineNormalSpeedTarget;
    public Transform? spineHighSpeedTarget;
    public Transform? spineReverseTarget;
    public Transform? leftlegIdleTarget;
    public Transform? leftlegInMotionTarget;
    public Transform? leftlegReverseTarget;
    public Transform? rightlegIdleTarget;
    public Transform? rightlegInMotionTarget;
    public Transform? rightlegReverseTarget;
    public Transform? leftHandTarget;
    public Transform? rightHandTarget;
    public Transform? leftHandReverseTarget;
    public Transform? rightHandReverseTarget;
}
