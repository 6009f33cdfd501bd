using Kickstand.Engine.Physics;

namespace Kickstand.Game.Rider;

/// <summary>The fifteen bodies of a rider ragdoll, in ragdoll order.</summary>
public sealed class RagdollReference : Component
{
    public Rigidbody? hips;
    public Rigidbody? leftUpperLeg;
    public Rigidbody? leftLowerLeg;
    public Rigidbody? leftFoot;
    public Rigidbody? rightUpperLeg;
    public Rigidbody? rightLowerLeg;
    public Rigidbody? rightFoot;
    public Rigidbody? chest;
    public Rigidbody? leftUpperArm;
    public Rigidbody? leftLowerArm;
    public Rigidbody? leftHand;
    public Rigidbody? rightUpperArm;
    public Rigidbody? rightLowerArm;
    public Rigidbody? rightHand;
    public Rigidbody? head;

    /// <summary>The bodies in ragdoll order (unset ones as null).</summary>
    public Rigidbody?[] Bodies =>
    [
        hips, leftUpperLeg, leftLowerLeg, leftFoot, rightUpperLeg, rightLowerLeg, rightFoot, chest,
        leftUpperArm, leftLowerArm, leftHand, rightUpperArm, rightLowerArm, rightHand, head,
    ];
}
