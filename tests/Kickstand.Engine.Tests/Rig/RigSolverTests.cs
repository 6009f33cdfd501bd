/*
 * Runs rig constraints through whole engine frames and checks the bone poses they leave: two-bone
 * IK, twist chain, multi-parent and multi-aim, plus the animator's bone map. A test opens an
 * EngineHarness, builds its transforms, adds a constraint to a RigBuilder's Constraints, places
 * the targets and calls Frame; the bones move inside that frame. Leg is the shared fixture of the
 * IK tests, while the other tests build small hierarchies by hand. LateMover shifts a target late
 * in the frame to pin down when the solve takes place.
 */
using Kickstand.Engine.Rig;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rig;

/// <summary>Moves a node in LateUpdate, to show the rig solves after it.</summary>
internal sealed class LateMover : Behaviour
{
    public Transform? Node;
    public Vector3 To;

    protected internal override void LateUpdate()
    {
        if (Node != null) Node.Position = To;
    }
}

public class RigSolverTests
{
    /// <summary>A straight leg hanging from the origin: thigh 0.45, shin 0.45, foot at (0, -0.9, 0).</summary>
    private sealed class Leg
    {
        public readonly GameObject Root = new("Rider");
        /// <summary>
        /// Target and Hint have no parent, so turning the leg's joints does not carry them along.
        /// </summary>
        public readonly Transform Thigh, Shin, Foot, Target, Hint;
        public readonly RigBuilder Rig;
        public readonly TwoBoneIKConstraint Ik;
        public readonly HumanoidAnimator Animator;

        public Leg()
        {
            Thigh = new GameObject("Thigh", Root.Transform).Transform;
            Shin = new GameObject("Shin", Thigh).Transform;
            // Thigh stays at the origin and the offsets add up along the chain: -0.45 and -0.45
            // put the foot at y = -0.9, which is also the longest reach of the leg.
            Shin.LocalPosition = new Vector3(0, -0.45f, 0);
            Foot = new GameObject("Foot", Shin).Transform;
            Foot.LocalPosition = new Vector3(0, -0.45f, 0);
            Target = new GameObject("Target").Transform;
            Hint = new GameObject("Hint").Transform;
            Animator = Root.AddComponent<HumanoidAnimator>();
            Animator.SetBone(HumanoidBone.LeftUpperLeg, Thigh);
            Animator.SetBone(HumanoidBone.LeftLowerLeg, Shin);
            Animator.SetBone(HumanoidBone.LeftFoot, Foot);
            Ik = Root.AddComponent<TwoBoneIKConstraint>(c =>
            {
                c.Root = Thigh; c.Mid = Shin; c.Tip = Foot; c.Target = Target; c.Hint = Hint;
            });
            Rig = Root.AddComponent<RigBuilder>(r => { r.Animator = Animator; r.Constraints.Add(Ik); });
        }
    }

    /// <summary>
    /// The targets lie about 0.67, 0.57, 0.32 and 0.79 from the hip, inside the reach of 0.45 +
    /// 0.45 = 0.9, so the foot can land on them and the knee has to bend.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.6f, 0.3f, 0f, 0f, 1f)]   // foot forward and up, knee ahead
    [InlineData(0.2f, -0.5f, -0.2f, 0f, 0f, 1f)] // foot to the side and back
    [InlineData(0f, -0.3f, 0.1f, 0f, -0.3f, -2f)] // deep bend, knee behind
    [InlineData(0.3f, -0.7f, 0.2f, 2f, -0.2f, 0f)] // knee out to the right
    public void Two_bone_ik_reaches_a_reachable_target_and_bends_towards_the_hint(
        float tx, float ty, float tz, float hx, float hy, float hz)
    {
        using var h = new EngineHarness();
        var leg = new Leg();
        leg.Target.Position = new Vector3(tx, ty, tz);
        leg.Target.WorldRotation = Rotation.Euler(20, 30, 0);
        leg.Hint.Position = new Vector3(hx, hy, hz);
        h.Frame();

        Assert.True(Vector3.Distance(leg.Foot.Position, leg.Target.Position) < 0.01f,
            $"foot at {leg.Foot.Position}, target {leg.Target.Position}");
        Assert.True(Rotation.Angle(leg.Foot.WorldRotation, leg.Target.WorldRotation) < 0.5f);
        // Bone lengths hold: the solver turns joints, it never stretches them.
        Assert.Equal(0.45f, Vector3.Distance(leg.Thigh.Position, leg.Shin.Position), 3);
        Assert.Equal(0.45f, Vector3.Distance(leg.Shin.Position, leg.Foot.Position), 3);

        // The knee sits on the hint's side of the hip-to-target line.
        var dir = Vector3.Normalize(leg.Target.Position - leg.Thigh.Position);
        // Taking out the part along the hip-to-target line leaves the knee's sideways offset. In
        // the first row the squared distance to the target is 0.45, so the knee stands off by
        // sqrt(0.2025 - 0.45 / 4) = sqrt(0.09) = 0.3, long enough to normalise.
        var knee = Mathf.ProjectOnPlane(leg.Shin.Position - leg.Thigh.Position, dir);
        var hint = Mathf.ProjectOnPlane(leg.Hint.Position - leg.Thigh.Position, dir);
        Assert.True(Vector3.Dot(Vector3.Normalize(knee), Vector3.Normalize(hint)) > 0.99f,
            $"knee offset {knee} does not point to the hint {hint}");
    }

    [Fact]
    public void Two_bone_ik_holds_its_pose_frame_after_frame_and_stretches_towards_a_target_out_of_reach()
    {
        using var h = new EngineHarness();
        var leg = new Leg();
        leg.Target.Position = new Vector3(0, -0.5f, 0.4f);
        leg.Hint.Position = new Vector3(0, 0, 2);
        h.Frame();
        var knee = leg.Shin.Position;
        // If a solve built on the result of the one before, small errors would add up over 30
        // frames and move the knee.
        h.Frames(30);
        Assert.True(Vector3.Distance(knee, leg.Shin.Position) < 1e-4f, "the solve starts from the rest pose every frame");

        // The target is now about 4.24 from the hip against a reach of 0.9, so only directions can
        // be compared: foot and knee both have to lie on the line to it, which means a straight
        // leg.
        leg.Target.Position = new Vector3(0, -3f, 3f);
        h.Frame();
        var toTarget = Vector3.Normalize(leg.Target.Position - leg.Thigh.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(leg.Foot.Position - leg.Thigh.Position), toTarget) > 0.999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(leg.Shin.Position - leg.Thigh.Position), toTarget) > 0.99f);
    }

    [Fact]
    public void Weight_zero_leaves_the_rest_pose_and_a_disabled_rig_leaves_the_bones_alone()
    {
        using var h = new EngineHarness();
        var leg = new Leg();
        leg.Target.Position = new Vector3(0, -0.5f, 0.4f);
        // The target is off the rest pose, so a solver that ignored the weight would lift the foot
        // and fail the exact comparison below.
        leg.Ik.Weight = 0f;
        h.Frame();
        Assert.Equal(new Vector3(0, -0.9f, 0), leg.Foot.Position);

        // Full weight again, so that Enabled alone keeps the rig from acting on the turned thigh.
        leg.Ik.Weight = 1f;
        leg.Rig.Enabled = false;
        leg.Thigh.LocalRotation = Rotation.Euler(0, 0, 40);
        h.Frame();
        Assert.Equal(0f, Rotation.Angle(leg.Thigh.LocalRotation, Rotation.Euler(0, 0, 40)), 3);
    }

    [Fact]
    public void The_rig_solves_after_late_update()
    {
        using var h = new EngineHarness();
        var leg = new Leg();
        // The target starts where the foot already rests. A solve before LateUpdate would leave
        // the foot there, about 0.44 from the place LateMover sends the target to, far outside the
        // 0.01 allowed.
        leg.Target.Position = new Vector3(0, -0.9f, 0);
        leg.Hint.Position = new Vector3(0, 0, 1);
        leg.Root.AddComponent<LateMover>(m => { m.Node = leg.Target; m.To = new Vector3(0.1f, -0.6f, 0.3f); });
        h.Frame();
        Assert.True(Vector3.Distance(leg.Foot.Position, new Vector3(0.1f, -0.6f, 0.3f)) < 0.01f);
    }

    [Fact]
    public void Twist_chain_spreads_the_turn_from_root_target_to_tip_target()
    {
        using var h = new EngineHarness();
        var root = new GameObject("Spine");
        var mid = new GameObject("Mid", root.Transform);
        mid.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var tip = new GameObject("Chest", mid.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var rootTarget = new GameObject("RootTarget").Transform;
        var tipTarget = new GameObject("TipTarget").Transform;
        rootTarget.WorldRotation = Rotation.Euler(10, 0, 0);
        tipTarget.WorldRotation = Rotation.Euler(30, 0, 0);
        var chain = root.AddComponent<TwistChainConstraint>(c =>
        {
            c.Root = root.Transform; c.Tip = tip.Transform; c.RootTarget = rootTarget; c.TipTarget = tipTarget;
        });
        root.AddComponent<RigBuilder>(r => r.Constraints.Add(chain));
        h.Frame();

        // Only Root and Tip were named; the chain takes in the bone between them too. That bone
        // gets half of the difference: 10 + (30 - 10) / 2 = 20 degrees.
        Assert.Equal(3, chain.Chain.Count);
        Assert.True(Rotation.Angle(root.Transform.WorldRotation, Rotation.Euler(10, 0, 0)) < 0.1f);
        Assert.True(Rotation.Angle(mid.Transform.WorldRotation, Rotation.Euler(20, 0, 0)) < 0.1f);
        Assert.True(Rotation.Angle(tip.Transform.WorldRotation, Rotation.Euler(30, 0, 0)) < 0.1f);
    }

    [Fact]
    public void Multi_parent_blends_weighted_sources_and_keeps_a_starting_offset_when_asked()
    {
        using var h = new EngineHarness();
        var hips = new GameObject("Hips");
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.Position = new Vector3(0, 1, 0);
        b.Position = new Vector3(0, 1, 2);
        b.WorldRotation = Rotation.Euler(0, 90, 0);
        var mp = hips.AddComponent<MultiParentConstraint>(c =>
        {
            c.ConstrainedObject = hips.Transform;
            // Weights count as shares of their sum: with 3 and 1, z is (3 * 0 + 1 * 2) / 4 = 0.5
            // and the yaw is 90 / 4 = 22.5 degrees.
            c.Sources.Add(new WeightedTransform(a, 3f));
            c.Sources.Add(new WeightedTransform(b, 1f));
        });
        hips.AddComponent<RigBuilder>(r => r.Constraints.Add(mp));
        h.Frame();
        Assert.True(Vector3.Distance(hips.Transform.Position, new Vector3(0, 1, 0.5f)) < 1e-4f);
        Assert.True(Rotation.Angle(hips.Transform.WorldRotation, Rotation.Euler(0, 22.5f, 0)) < 0.1f);

        var follower = new GameObject("Follower");
        follower.Transform.Position = new Vector3(1, 0, 0);
        var keep = follower.AddComponent<MultiParentConstraint>(c =>
        {
            c.ConstrainedObject = follower.Transform; c.MaintainOffset = true; c.Sources.Add(new WeightedTransform(a));
        });
        follower.AddComponent<RigBuilder>(r => r.Constraints.Add(keep));
        // This frame runs before A turns, so the offset belongs to the starting pose: (1, 0, 0) -
        // (0, 1, 0) = (1, -1, 0). Turned with A it is (0, -1, -1), and added to A's position it
        // gives (0, 0, -1).
        h.Frame();
        a.WorldRotation = Rotation.Euler(0, 90, 0);
        h.Frame();
        // The offset (1, -1, 0) from A turns with A: yaw 90 takes +x to -z.
        Assert.True(Vector3.Distance(follower.Transform.Position, new Vector3(0, 0, -1)) < 1e-4f, follower.Transform.Position.ToString());
    }

    /// <summary>
    /// The source lies straight along +x and the head looks along +z, so the full turn is 90
    /// degrees: a limit of 180 does not bind, one of 30 cuts it short.
    /// </summary>
    [Theory]
    [InlineData(180f, 90f)]
    [InlineData(30f, 30f)]
    public void Multi_aim_points_the_aim_axis_at_the_source_within_its_limit(float limit, float expectedTurn)
    {
        using var h = new EngineHarness();
        var head = new GameObject("Head");
        var target = new GameObject("LookAt").Transform;
        target.Position = new Vector3(5, 0, 0);
        var aim = head.AddComponent<MultiAimConstraint>(c =>
        {
            c.ConstrainedObject = head.Transform; c.Limit = limit; c.Sources.Add(new WeightedTransform(target));
        });
        head.AddComponent<RigBuilder>(r => r.Constraints.Add(aim));
        h.Frame();
        // Yaw from +z towards +x; the rest pose is never restored here, so look only once.
        Assert.Equal(expectedTurn, Mathf.Angle(Vector3.UnitZ, head.Transform.Forward), 1);
        // The size of the turn would also fit a yaw towards -x; the sign of X settles the side.
        Assert.True(head.Transform.Forward.X > 0f);
    }

    [Fact]
    public void The_animator_maps_only_real_bones_and_forgets_destroyed_ones()
    {
        using var h = new EngineHarness();
        var root = new GameObject("Rider");
        var animator = root.AddComponent<HumanoidAnimator>();
        var head = new GameObject("Head", root.Transform).Transform;
        animator.SetBone(HumanoidBone.Head, head);
        Assert.Same(head, animator.GetBoneTransform(HumanoidBone.Head));
        Assert.Null(animator.GetBoneTransform(HumanoidBone.Neck));
        // LastBone is no bone to the map: reading it gives null, setting it throws.
        Assert.Null(animator.GetBoneTransform(HumanoidBone.LastBone));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetBone(HumanoidBone.LastBone, head));

        // No frame runs between Destroy and the lookup, so the map must stop handing out the bone
        // at once. RestorePose then has to get past the missing bone without throwing, which is
        // all the last call checks.
        GameObject.Destroy(head.GameObject);
        Assert.Null(animator.GetBoneTransform(HumanoidBone.Head));
        animator.RestorePose();
    }
}
