/*
 * Mounts a set of rider models on a finished bike and wires them for animation and for crashes.
 * Attach runs the sequence: RiderFit.Measure reads pegs, grips and ground in the seat's frame,
 * BuildSources and BuildTargets turn those into pose nodes, and BuildConstraints ties each model's
 * bones to the one shared set of targets. The animation controller receives both the source poses
 * and those targets. Ragdolls and the loose bike are handed over as prefabs, whose factories hold
 * on to values and live transforms from this call. Arrays of animators and ragdolls share the
 * rider index.
 */
using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Rig;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Rider;

/// <summary>
/// Puts the riders on a bike made by the bike prefab: every rider model (the chosen one shown), the
/// source poses and rig targets under the bike, the pose controller, the rig constraints, and the
/// crash handler with its ragdoll templates and loose-bike template.
/// </summary>
public static class RiderRig
{
    /// <summary>How many different riders there are (the garage offers them by index).</summary>
    public static int RiderCount => RiderModel.Looks.Length;

    /// <summary>
    /// Attach looks for a direct child of the seat with this name to tell whether a bike already
    /// has its riders, so renaming the node on a live bike defeats that check.
    /// </summary>
    public const string ContainerName = "RiderRig";
    public const string PosesName = "RiderPoses";

    /// <summary>
    /// Seats rider <paramref name="riderIndex"/> on <paramref name="bike"/> (the bike's body object).
    /// An index outside the list is logged and rider 0 is shown. Does nothing (logged) to an object
    /// without a bike controller.
    /// </summary>
    public static void Attach(GameObject bike, int riderIndex)
    {
        ArgumentNullException.ThrowIfNull(bike);
        var controller = bike.GetComponent<VelvaneBikeController>();
        if (controller == null)
        {
            Log.Warning($"RiderRig: '{bike.Name}' has no bike controller; no rider is seated.");
            return;
        }
        // The clamped index picks the visible model further down; the models themselves are built
        // for every index, whichever is shown.
        int shown = RiderModel.ClampIndex(riderIndex, "RiderRig");
        var refs = controller.bikeReferences;
        // Falls back step by step: without a lean node the bike's own transform stands in, and
        // without a "RiderSeat" below it the lean node does. All later measurements are relative
        // to these two.
        var lean = refs.LeanTransform.IsAlive() ? refs.LeanTransform : bike.Transform;
        var seat = lean.FindDeep("RiderSeat") ?? lean;
        // Checked before anything is created, so a second call returns without leaving half a rig
        // or a second set of riders behind.
        if (seat.Find(ContainerName) != null)
        {
            Log.Warning($"RiderRig: '{bike.Name}' already carries its riders; it is left as it is.");
            return;
        }
        var fit = RiderFit.Measure(controller, lean, seat);

        // Container and poses are created under the seat and given no offset here, so positions
        // measured in the seat's frame are used directly as local positions under the poses node.
        var container = new GameObject(ContainerName, seat);
        var poses = new GameObject(PosesName, container.Transform).Transform;
        var sources = BuildSources(poses, fit, refs.BikeSteering);
        var targets = BuildTargets(poses, fit);

        var animators = new HumanoidAnimator?[RiderCount];
        // Every look gets a full model with its own constraints, all bound to the same targets.
        // Showing another rider is then a matter of which root is active, with no need to rebuild
        // the rig.
        for (int i = 0; i < RiderCount; i++)
        {
            var model = RiderModel.Build(container.Transform, i, "Rider_" + RiderModel.Looks[i].Name);
            animators[i] = model.Animator;
            BuildConstraints(model, targets);
            model.Root.SetActive(i == shown);
        }

        // Joins the two sets of nodes: the sources are the authored poses, the _rig targets are
        // what the constraints follow. The elbow hints are not passed on, so the controller gets
        // hints for the knees but none for the arms.
        container.AddComponent<BikerAnimationController>(a =>
        {
            a.bikeController = controller;
            a.sources = sources;
            a.hipTarget_rig = targets.hipTarget;
            a.spineRootTarget_rig = targets.spineRootTarget;
            a.spineTipTarget_rig = targets.spineTipTarget;
            a.rightLegTarget_rig = targets.rightLegTarget;
            a.rightLegHint_rig = targets.rightLegHint;
            a.leftLegTarget_rig = targets.leftLegTarget;
            a.leftLegHint_rig = targets.leftLegHint;
            a.rightHandTarget_rig = targets.rightHandTarget;
            a.leftHandTarget_rig = targets.leftHandTarget;
            a.headLookAtTarget_rig = targets.headLookAtTarget;
        });
        refs.BikerAnimationTargets = sources;

        // The seat's place relative to the lean node is taken as plain values now, and the ragdoll
        // factories below use those values when they run later, not the seat transform.
        var seatPos = lean.InverseTransformPoint(seat.Position);
        var seatRot = Quaternion.Normalize(Quaternion.Inverse(lean.WorldRotation) * seat.WorldRotation);
        var ragdolls = new Prefab?[RiderCount];
        for (int i = 0; i < RiderCount; i++)
        {
            // A for loop has one shared variable, so a lambda that captured i would see its final
            // value, RiderCount, when it runs later. The copy gives each factory its own index.
            int index = i;
            ragdolls[i] = new Prefab("RiderRagdoll" + i, _ => RiderModel.BuildRagdoll(index, seatPos, seatRot));
        }

        // An activator already on the bike is reused and its references overwritten, so the bike
        // does not end up with two crash handlers.
        var crash = bike.GetComponent<RagdollActivator>() ?? bike.AddComponent<RagdollActivator>();
        crash.bikeController = controller;
        crash.characterAnimator = animators;
        crash.characterRagdollTemplate = ragdolls;
        // The container is passed so that the loose bike can leave out the meshes of all riders,
        // which sit below it.
        crash.dummyBikeTemplate = LooseBikeTemplate(controller, lean, container.Transform);
        // Assigned just when the bike has a live camera controller; otherwise a reference that an
        // existing activator already holds is kept.
        if (refs.cameraController.IsAlive()) crash.cameraController = refs.cameraController;
        refs.ragdollActivator = crash;
    }

    /// <summary>Where the rider's body meets this bike, in the seat's frame.</summary>
    private readonly record struct RiderFit(Vector3 LeftPeg, Vector3 RightPeg, float Ground, Vector3? LeftGrip, Vector3? RightGrip)
    {
        /// <summary>
        /// Turns every contact point into the seat's frame. Missing pegs get default positions
        /// here, while missing grips stay null, because their fallback depends on whether there is
        /// a steering node, which BuildSources decides.
        /// </summary>
        public static RiderFit Measure(VelvaneBikeController bike, Transform lean, Transform seat)
        {
            var refs = bike.bikeReferences;
            Vector3 Peg(string name, float side)
            {
                var node = lean.FindDeep(name);
                // The side matters just for the fallback. A missing left peg gives (-0.2, -0.5,
                // -0.1), and with the ankle offset the result is (-0.2, -0.44, -0.16).
                return (node != null ? seat.InverseTransformPoint(node.Position) : new Vector3(side * 0.2f, -0.5f, -0.1f)) + AnkleOverPeg;
            }
            Vector3? Grip(string name)
            {
                var node = lean.FindDeep(name);
                return node != null ? seat.InverseTransformPoint(node.Position) : null;
            }

            // Ground under the bike: the lowest wheel's bottom, as seen from the seat.
            float ground = -0.85f;
            // Both wheels are needed; with either one missing the default of -0.85 stays. For
            // example, a rear wheel centre at -0.45 with radius 0.32 gives -0.77, a front one at
            // -0.50 with radius 0.30 gives -0.80, and the ground is the lower, -0.80.
            if (refs.RearWheel.IsAlive() && refs.FrontWheel.IsAlive())
            {
                float rear = seat.InverseTransformPoint(refs.RearWheel.Position).Y - bike.bikeGeometry.RearWheelRadius;
                float front = seat.InverseTransformPoint(refs.FrontWheel.Position).Y - bike.bikeGeometry.FrontWheelRadius;
                ground = MathF.Min(rear, front);
            }
            return new RiderFit(Peg("LeftPeg", -1f), Peg("RightPeg", 1f), ground, Grip("LeftGrip"), Grip("RightGrip"));
        }
    }

    // The ball of the foot rests on the peg; the ankle bone sits above and behind it.
    private static readonly Vector3 AnkleOverPeg = new(0f, 0.06f, -0.06f);

    // The grip lies in the palm; the wrist bone sits behind it along the bar's frame.
    private static readonly Vector3 WristBehindGrip = new(0f, 0.02f, -0.07f);

    /// <summary>
    /// Creates a named child and places it in its parent's frame, with angles in degrees. The
    /// parent therefore decides what the pose moves with: the seat for body poses, the handlebar
    /// for hands.
    /// </summary>
    private static Transform Node(Transform parent, string name, Vector3 pos, Vector3 euler = default)
    {
        var t = new GameObject(name, parent).Transform;
        t.LocalPosition = pos;
        t.LocalEulerAngles = euler;
        return t;
    }

    /// <summary>A point towards <paramref name="goal"/> from the hip that a leg of the rider can reach.</summary>
    private static Vector3 Reachable(Vector3 goal, float side, Vector3 seatShift = default)
    {
        // The hip joint on the asked side: side is -1 for left and 1 for right and mirrors the X
        // offset. seatShift must match the shift applied to the hips, or the reach is measured
        // from the wrong place.
        var hip = RiderModel.HipsPos + seatShift + RiderModel.LegPos with { X = side * RiderModel.LegPos.X };
        var d = goal - hip;
        // Stopping at 97% of the leg's length keeps a slight bend in the knee. Goals beyond that
        // are pulled back along the line to the hip; nearer ones are returned unchanged, so a
        // zero-length direction is not normalized.
        float max = RiderModel.LegLength * 0.97f;
        return d.Length() > max ? hip + Vector3.Normalize(d) * max : goal;
    }

    /// <summary>
    /// How far forward (metres) the smallest rider must sit so that, leaning as at a standstill, his
    /// wrist reaches the grip at <paramref name="grip"/> (seat frame); 0 when he already does.
    /// </summary>
    private static float ForwardShift(Vector3? grip)
    {
        // A bike without a measured grip gives nothing to reach for, so the rider stays where he
        // is.
        if (grip is not { } g) return 0f;
        // The smallest rider has the shortest arms, and all riders share one set of poses, so he
        // sets the shift for everyone.
        float scale = RiderModel.Looks.Min(l => l.Scale);
        var wrist = g + new Vector3(0f, 0f, WristBehindGrip.Z);
        // Same position as hipIdleTarget before its shift. Keep the two equal, or the reach is
        // worked out for a pose the rider does not take.
        var hips = new Vector3(0f, 0.08f, 0.1f);
        // Follows the body up from hips to spine, chest and shoulder, with the chest leaning 34
        // degrees and the shoulder offset 44. The sum is scaled to the smallest rider, as is the
        // arm's reach.
        var chest = hips + RiderModel.SpinePos + Vector3.Transform(RiderModel.ChestPos, Rotation.Euler(StandstillLean, 0f, 0f));
        var shoulder = (chest + Vector3.Transform(RiderModel.ShoulderPos, Rotation.Euler(StandstillLean + 10f, 0f, 0f))) * scale;
        float reach = 0.98f * RiderModel.ArmLength * scale;
        float lo = 0f, hi = 0.15f;
        if (Vector3.Distance(shoulder, wrist) <= reach) return 0f;
        // Bisection for the smallest shift that reaches, relying on the wrist coming nearer as he
        // slides forward. The first try is 0.075; if that reaches, the next is 0.0375, otherwise
        // 0.1125. Sixteen halvings narrow 0.15 m to about 0.000002 m.
        for (int i = 0; i < 16; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Vector3.Distance(shoulder + new Vector3(0f, 0f, mid), wrist) <= reach) hi = mid;
            else lo = mid;
        }
        // The upper bound is the side that reaches. If even the full slide falls short, it was not
        // lowered and the result is the 0.15 m cap.
        return hi;
    }

    // Spine pitch of the standstill pose, degrees.
    private const float StandstillLean = 34f;

    /// <summary>
    /// Creates the authored poses as nodes that stay put in their parent's frame. Hips, spine and
    /// feet hang under the poses node, hands under the handlebar when there is one.
    /// </summary>
    private static BikerAnimationTargets BuildSources(Transform poses, RiderFit fit, Transform? steering)
    {
        var holder = poses.GameObject.AddComponent<BikerAnimationTargets>();
        // On a bike with far-off bars the rider slides forward on the seat to reach them.
        var forward = new Vector3(0f, 0f, ForwardShift(fit.RightGrip));
        holder.hipIdleTarget = Node(poses, "hipIdleTarget", new Vector3(0f, 0.08f, 0.1f) + forward, new Vector3(-2f, 0f, 0f));
        holder.hipNormalSpeedTarget = Node(poses, "hipNormalSpeedTarget", new Vector3(0f, 0.08f, 0.1f) + forward, new Vector3(6f, 0f, 0f));
        holder.hipHighSpeedTarget = Node(poses, "hipHighSpeedTarget", new Vector3(0f, 0.09f, 0.12f) + forward, new Vector3(12f, 0f, 0f));
        // In the air he rises off the seat onto the pegs.
        holder.hipInAirTarget = Node(poses, "hipInAirTarget", new Vector3(0f, 0.14f, 0.2f) + forward, new Vector3(14f, 0f, 0f));
        holder.hipReverseTarget = Node(poses, "hipReverseTarget", new Vector3(0f, 0.08f, 0.1f) + forward, new Vector3(-5f, 0f, 0f));

        // The four spine poses share one position and differ in pitch alone: 34 degrees at a
        // standstill, 38 at normal speed, 52 at high speed and 30 in reverse.
        holder.spineIdleTarget = Node(poses, "spineIdleTarget", new Vector3(0f, 0.18f, 0f), new Vector3(StandstillLean, 0f, 0f));
        holder.spineNormalSpeedTarget = Node(poses, "spineNormalSpeedTarget", new Vector3(0f, 0.18f, 0f), new Vector3(38f, 0f, 0f));
        holder.spineHighSpeedTarget = Node(poses, "spineHighSpeedTarget", new Vector3(0f, 0.18f, 0f), new Vector3(52f, 0f, 0f));
        holder.spineReverseTarget = Node(poses, "spineReverseTarget", new Vector3(0f, 0.18f, 0f), new Vector3(30f, 0f, 0f));

        // Feet on the pegs in motion; down on the ground at a standstill; paddling backwards.
        float ground = fit.Ground + 0.05f;
        holder.leftlegInMotionTarget = Node(poses, "leftlegInMotionTarget", Reachable(fit.LeftPeg, -1f));
        holder.rightlegInMotionTarget = Node(poses, "rightlegInMotionTarget", Reachable(fit.RightPeg, 1f));
        // The shift is added to the goal and to the hip, so it cancels in the reach test and the
        // stance slides along with the rider. With the default ground of -0.85 the ankle aims at
        // -0.80, or -0.74 when paddling.
        holder.leftlegIdleTarget = Node(poses, "leftlegIdleTarget", Reachable(new Vector3(-0.34f, ground, 0.08f) + forward, -1f, forward));
        holder.rightlegIdleTarget = Node(poses, "rightlegIdleTarget", Reachable(new Vector3(0.34f, ground, 0.08f) + forward, 1f, forward));
        holder.leftlegReverseTarget = Node(poses, "leftlegReverseTarget", Reachable(new Vector3(-0.3f, ground + 0.06f, 0f) + forward, -1f, forward));
        holder.rightlegReverseTarget = Node(poses, "rightlegReverseTarget", Reachable(new Vector3(0.3f, ground + 0.06f, 0f) + forward, 1f, forward));

        // Hands ride on the handlebar, so they turn with it.
        var bar = steering.IsAlive() ? steering : poses;
        // A measured grip goes from the seat's frame through world space into the bar's, and the
        // wrist offset is added along the bar's axes. Without a grip the fixed positions differ
        // because they are in different frames: the steering node's, or the poses node's when
        // there is no steering.
        Vector3 GripIn(Vector3? grip, float side) =>
            grip is { } g ? bar.InverseTransformPoint(poses.TransformPoint(g)) + WristBehindGrip
            : steering.IsAlive() ? new Vector3(side * 0.32f, 0.1f, -0.06f)
            : new Vector3(side * 0.3f, 0.3f, 0.6f);
        holder.leftHandTarget = Node(bar, "leftHandTarget", GripIn(fit.LeftGrip, -1f), new Vector3(-80f, 10f, 0f));
        holder.rightHandTarget = Node(bar, "rightHandTarget", GripIn(fit.RightGrip, 1f), new Vector3(-80f, -10f, 0f));
        // Rolling backwards he pushes on the bars with his wrists dropped.
        holder.leftHandReverseTarget = Node(bar, "leftHandReverseTarget", GripIn(fit.LeftGrip, -1f) + new Vector3(0f, 0.02f, -0.02f), new Vector3(-55f, 10f, 0f));
        // Uses the same grip as the normal pose, 2 cm higher and 2 cm further back, with the pitch
        // eased from -80 to -55 degrees. The yaw is mirrored between left and right.
        holder.rightHandReverseTarget = Node(bar, "rightHandReverseTarget", GripIn(fit.RightGrip, 1f) + new Vector3(0f, 0.02f, -0.02f), new Vector3(-55f, -10f, 0f));
        return holder;
    }

    /// <summary>
    /// Creates the nodes that the constraints follow. The positions are starting values in the
    /// seat's frame; the feet begin on the pegs, limited to the leg's reach.
    /// </summary>
    private static BikerRigReferences BuildTargets(Transform poses, RiderFit fit)
    {
        var refs = poses.GameObject.AddComponent<BikerRigReferences>();
        refs.hipTarget = Node(poses, "hipTarget_rig", RiderModel.HipsPos);
        refs.spineRootTarget = Node(poses, "spineRootTarget_rig", new Vector3(0f, 0.18f, 0f));
        refs.spineTipTarget = Node(poses, "spineTipTarget_rig", new Vector3(0f, 0.38f, 0f));
        refs.rightLegTarget = Node(poses, "rightLegTarget_rig", Reachable(fit.RightPeg, 1f));
        refs.leftLegTarget = Node(poses, "leftLegTarget_rig", Reachable(fit.LeftPeg, -1f));
        // Knees ahead and a little out; elbows out and down.
        refs.rightLegHint = Node(poses, "rightLegHint_rig", new Vector3(0.2f, -0.05f, 0.7f));
        refs.leftLegHint = Node(poses, "leftLegHint_rig", new Vector3(-0.2f, -0.05f, 0.7f));
        refs.rightHandTarget = Node(poses, "rightHandTarget_rig", new Vector3(0.3f, 0.3f, 0.6f));
        refs.leftHandTarget = Node(poses, "leftHandTarget_rig", new Vector3(-0.3f, 0.3f, 0.6f));
        refs.rightHandHint = Node(poses, "rightHandHint_rig", new Vector3(0.6f, 0.1f, 0.1f));
        refs.leftHandHint = Node(poses, "leftHandHint_rig", new Vector3(-0.6f, 0.1f, 0.1f));
        // Set eight metres ahead, so that small movements of the head hardly change the direction
        // of its gaze.
        refs.headLookAtTarget = Node(poses, "headLookAtTarget_rig", new Vector3(0f, 0.9f, 8f));
        return refs;
    }

    /// <summary>
    /// Copies the shared target references onto the model's own component, then adds one constraint
    /// per body part. The transforms are not duplicated, so moving one target affects every rider.
    /// BuildTargets must have filled them in first.
    /// </summary>
    private static void BuildConstraints(RiderModel.Built model, BikerRigReferences t)
    {
        var go = model.Root;
        var refs = go.AddComponent<BikerRigReferences>();
        refs.hipTarget = t.hipTarget; refs.spineRootTarget = t.spineRootTarget; refs.spineTipTarget = t.spineTipTarget;
        refs.rightLegTarget = t.rightLegTarget; refs.rightLegHint = t.rightLegHint;
        refs.leftLegTarget = t.leftLegTarget; refs.leftLegHint = t.leftLegHint;
        refs.rightHandTarget = t.rightHandTarget; refs.rightHandHint = t.rightHandHint;
        refs.leftHandTarget = t.leftHandTarget; refs.leftHandHint = t.leftHandHint;
        refs.headLookAtTarget = t.headLookAtTarget;

        refs.hipRig = go.AddComponent<MultiParentConstraint>(c =>
        {
            c.ConstrainedObject = model.Bone(HumanoidBone.Hips);
            c.Sources.Add(new WeightedTransform(t.hipTarget!));
        });
        refs.spineRig = go.AddComponent<TwistChainConstraint>(c =>
        {
            c.Root = model.Bone(HumanoidBone.Spine); c.Tip = model.Bone(HumanoidBone.Chest);
            c.RootTarget = t.spineRootTarget; c.TipTarget = t.spineTipTarget;
        });
        // Arms and legs are the same problem: the tip goes to the target, and the hint shows which
        // way the middle joint, knee or elbow, bends.
        TwoBoneIKConstraint Limb(HumanoidBone root, HumanoidBone mid, HumanoidBone tip, Transform? target, Transform? hint) =>
            go.AddComponent<TwoBoneIKConstraint>(c =>
            {
                c.Root = model.Bone(root); c.Mid = model.Bone(mid); c.Tip = model.Bone(tip); c.Target = target; c.Hint = hint;
            });
        refs.RightLegRig = Limb(HumanoidBone.RightUpperLeg, HumanoidBone.RightLowerLeg, HumanoidBone.RightFoot, t.rightLegTarget, t.rightLegHint);
        refs.LeftLegRig = Limb(HumanoidBone.LeftUpperLeg, HumanoidBone.LeftLowerLeg, HumanoidBone.LeftFoot, t.leftLegTarget, t.leftLegHint);
        refs.RightHandRig = Limb(HumanoidBone.RightUpperArm, HumanoidBone.RightLowerArm, HumanoidBone.RightHand, t.rightHandTarget, t.rightHandHint);
        refs.LeftHandRig = Limb(HumanoidBone.LeftUpperArm, HumanoidBone.LeftLowerArm, HumanoidBone.LeftHand, t.leftHandTarget, t.leftHandHint);
        refs.headRig = go.AddComponent<MultiAimConstraint>(c =>
        {
            c.ConstrainedObject = model.Bone(HumanoidBone.Head); c.Limit = 50f;
            c.Sources.Add(new WeightedTransform(t.headLookAtTarget!));
        });

        go.AddComponent<RigBuilder>(r =>
        {
            r.Animator = model.Animator;
            // Listed from the body outwards: hips, spine, limbs, head. Moving the hips or chest
            // carries the limbs along, so a limb solved earlier would be dragged off its target.
            // Keep this order when adding a constraint.
            r.Constraints.AddRange([refs.hipRig, refs.spineRig, refs.RightLegRig, refs.LeftLegRig, refs.RightHandRig, refs.LeftHandRig, refs.headRig]);
        });
    }

    /// <summary>
    /// The loose bike: a body with the live bike's look as it is at the moment of the crash (every
    /// mesh outside the rider, placed relative to the lean node), its collider and its two wheels.
    /// </summary>
    private static Prefab LooseBikeTemplate(VelvaneBikeController bike, Transform lean, Transform rider)
    {
        // The factory body runs when the prefab is instantiated, not during Attach, which is why
        // it reads the bike's current pose. The bike and its lean node must still exist at that
        // time.
        return new Prefab("LooseBike", _ =>
        {
            var root = new GameObject("LooseBike_" + bike.GameObject.Name);
            var inv = Quaternion.Inverse(lean.WorldRotation);
            foreach (var r in bike.GetComponentsInChildren<MeshRenderer>())
            {
                // Leaves out the riders, parts that are switched off and renderers with nothing to
                // draw.
                if (r.Transform.IsChildOf(rider) || !r.Enabled || r.Mesh == null) continue;
                var part = new GameObject(r.GameObject.Name, root.Transform);
                part.Transform.LocalPosition = lean.InverseTransformPoint(r.Transform.Position);
                part.Transform.LocalRotation = inv * r.Transform.WorldRotation;
                // Parts become direct children of the unscaled root, so the scale built up through
                // the old hierarchy has to be carried over in one value.
                part.Transform.LocalScale = r.Transform.LossyScale;
                var mesh = r.Mesh;
                var material = r.Material;
                part.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
            }

            var body = bike.bikeReferences.BikeRb;
            root.AddComponent<Rigidbody>(rb =>
            {
                // Takes over the live bike's mass so that the wreck weighs the same; 150 is used
                // when the body is gone.
                rb.Mass = body.IsAlive() ? body.Mass : 150f;
                rb.LinearDamping = 0.05f;
                rb.AngularDamping = 0.5f;
            });
            var shape = bike.bikeReferences.collider;
            if (shape.IsAlive())
            {
                // The capsule's centre and rotation are relative to the node it follows, if it has
                // one, so they are converted from there to the lean frame that the root stands
                // for.
                var node = shape.Follow.IsAlive() ? shape.Follow : shape.Transform;
                var centre = lean.InverseTransformPoint(node.TransformPoint(shape.Center));
                var rot = inv * node.WorldRotation * shape.LocalRotation;
                root.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = shape.Radius; c.Height = shape.Height; c.Direction = shape.Direction; c.Center = centre; c.LocalRotation = rot;
                    c.Friction = 0.8f;
                });
            }
            var geo = bike.bikeGeometry;
            // Each wheel is paired with its own radius and becomes a sphere on the root, part of
            // the same rigid body. A missing wheel is skipped.
            foreach (var (wheel, radius) in new[] { (bike.bikeReferences.FrontWheel, geo.FrontWheelRadius), (bike.bikeReferences.RearWheel, geo.RearWheelRadius) })
            {
                if (!wheel.IsAlive()) continue;
                var at = lean.InverseTransformPoint(wheel.Position);
                root.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Center = at; c.Friction = 0.9f; });
            }
            return root;
        });
    }
}
