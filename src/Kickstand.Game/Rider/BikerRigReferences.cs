/*
 * Holds scene references only and runs no logic; every field starts out null, so code that reads
 * one has to allow for it being unset.
 */
using Kickstand.Engine.Rig;

namespace Kickstand.Game.Rider;

/// <summary>The rider's seven constraints with their targets and hints, as the rig was set up.</summary>
public sealed class BikerRigReferences : Component
{
    public MultiParentConstraint? hipRig;
    public TwistChainConstraint? spineRig;
    public TwoBoneIKConstraint? RightLegRig;
    public TwoBoneIKConstraint? LeftLegRig;
    public TwoBoneIKConstraint? RightHandRig;
    public TwoBoneIKConstraint? LeftHandRig;
    public MultiAimConstraint? headRig;

    public Transform? hipTarget;
    public Transform? spineRootTarget;
    public Transform? spineTipTarget;
    public Transform? rightLegTarget;
    /// <summary>
    /// A two-bone limb can reach its target with the middle joint turned any way round the
    /// hip-ankle line; the hint settles which way the knee points.
    /// </summary>
    public Transform? rightLegHint;
    public Transform? leftLegTarget;
    public Transform? leftLegHint;
    public Transform? rightHandTarget;
    public Transform? rightHandHint;
    public Transform? leftHandTarget;
    public Transform? leftHandHint;
    public Transform? headLookAtTarget;
}
