namespace Kickstand.Engine.Rig;

/// <summary>
/// Two-bone inverse kinematics (thigh, shin, foot or upper arm, forearm, hand): turns the root and
/// the mid node so the tip reaches the target, bending the mid joint towards the hint, then gives
/// the tip the target's rotation. A target out of reach stretches the limb straight towards it.
/// </summary>
public sealed class TwoBoneIKConstraint : RigConstraint
{
    private const float Eps = 1e-5f;

    public Transform? Root { get; set; }
    public Transform? Mid { get; set; }
    public Transform? Tip { get; set; }
    public Transform? Target { get; set; }

    /// <summary>The mid joint bends towards this node; optional.</summary>
    public Transform? Hint { get; set; }

    public float TargetPositionWeight { get; set; } = 1f;
    public float TargetRotationWeight { get; set; } = 1f;
    public float HintWeight { get; set; } = 1f;

    public override void Solve()
    {
        if (!Root.IsAlive() || !Mid.IsAlive() || !Tip.IsAlive() || !Target.IsAlive()) return;
        float posW = Mathf.Clamp01(TargetPositionWeight) * Weight;
        float rotW = Mathf.Clamp01(TargetRotationWeight) * Weight;

        var a = Root.Position;
        var b = Mid.Position;
        var c = Tip.Position;
        var t = Vector3.Lerp(c, Target.Position, posW);

        if (posW > 0f)
        {
            float lab = Vector3.Distance(a, b);
            float lbc = Vector3.Distance(b, c);
            var at = t - a;
            float lat = at.Length();
            if (lab > Eps && lbc > Eps && lat > Eps)
            {
                var dir = at / lat;
                float reach = Mathf.Clamp(lat, MathF.Abs(lab - lbc) + Eps, lab + lbc - Eps);
                // Law of cosines: the angle at the root between the target line and the upper bone.
                float cosA = Mathf.Clamp((lab * lab + reach * reach - lbc * lbc) / (2f * lab * reach), -1f, 1f);
                float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
                var bend = BendDirection(a, b, c, dir);
                var midGoal = a + (dir * cosA + bend * sinA) * lab;

                Root.WorldRotation = Rotation.FromToRotation(b - a, midGoal - a) * Root.WorldRotation;
                var newMid = Mid.Position;
                var newTip = Tip.Position;
                Mid.WorldRotation = Rotation.FromToRotation(newTip - newMid, t - newMid) * Mid.WorldRotation;
            }
        }
        if (rotW > 0f) Tip.WorldRotation = Blend(Tip.WorldRotation, Target.WorldRotation, rotW);
    }

    /// <summary>Unit direction, square to the target line, in which the mid joint should sit.</summary>
    private Vector3 BendDirection(Vector3 a, Vector3 b, Vector3 c, Vector3 dir)
    {
        var current = Mathf.ProjectOnPlane(b - a, dir);
        if (current.LengthSquared() < Eps * Eps) current = Mathf.ProjectOnPlane(b - c, dir);
        var currentN = Mathf.NormalizeOrZero(current);
        float hw = Mathf.Clamp01(HintWeight);
        if (Hint.IsAlive() && hw > 0f)
        {
            var toHint = Mathf.NormalizeOrZero(Mathf.ProjectOnPlane(Hint.Position - a, dir));
            if (toHint != Vector3.Zero)
            {
                var mixed = currentN == Vector3.Zero || hw >= 1f ? toHint : Mathf.NormalizeOrZero(Vector3.Lerp(currentN, toHint, hw));
                if (mixed != Vector3.Zero) return mixed;
            }
        }
        if (currentN != Vector3.Zero) return currentN;
        // A straight limb with no hint: bend along any direction square to the target line.
        var any = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(any);
    }
}
