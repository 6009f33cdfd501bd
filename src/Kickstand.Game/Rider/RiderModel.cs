using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Rig;

namespace Kickstand.Game.Rider;

/// <summary>The cut of a rider's kit.</summary>
public enum RiderKit
{
    /// <summary>Race leathers with a back hump and a full-face helmet.</summary>
    Race,

    /// <summary>A street jacket with shoulder armour and a plain full-face helmet.</summary>
    Street,

    /// <summary>Off-road kit: a peaked helmet with goggles and a chest protector.</summary>
    Offroad,
}

/// <summary>How one rider looks: suit, trim, helmet, visor, gloves and boots, his kit and his size.</summary>
public sealed record RiderLook(string Name, Color Suit, Color Trim, Color Helmet, Color HelmetStripe, Color Visor, Color Gloves, Color Boots,
    float Scale, RiderKit Kit);

/// <summary>
/// The rider: a humanoid of rigid segments (hips, spine, chest, neck, head; per side upper leg,
/// lower leg, foot, upper arm, lower arm, hand) in a racing suit and helmet. Every bone rests with
/// no rotation, limbs hanging along −y and the spine rising along +y, so a bone's world rotation
/// is its pose. The same builder makes the live rider and his ragdoll.
/// </summary>
public static class RiderModel
{
    /// <summary>The riders the garage offers, by rider index.</summary>
    public static readonly RiderLook[] Looks =
    [
        new("Blaze", new Color(0.78f, 0.08f, 0.08f), new Color(0.95f, 0.95f, 0.95f), new Color(0.96f, 0.96f, 0.96f),
            new Color(0.85f, 0.1f, 0.1f), new Color(0.08f, 0.1f, 0.14f), new Color(0.1f, 0.1f, 0.1f), new Color(0.12f, 0.12f, 0.12f), 1f, RiderKit.Race),
        new("Volt", new Color(0.1f, 0.25f, 0.75f), new Color(1f, 0.82f, 0.1f), new Color(0.08f, 0.08f, 0.1f),
            new Color(1f, 0.82f, 0.1f), new Color(0.55f, 0.6f, 0.68f), new Color(0.95f, 0.8f, 0.1f), new Color(0.9f, 0.9f, 0.92f), 0.96f, RiderKit.Street),
        new("Moss", new Color(0.12f, 0.45f, 0.2f), new Color(0.06f, 0.06f, 0.06f), new Color(1f, 0.5f, 0.05f),
            new Color(0.06f, 0.06f, 0.06f), new Color(0.15f, 0.12f, 0.05f), new Color(0.06f, 0.06f, 0.06f), new Color(0.3f, 0.2f, 0.1f), 1.05f, RiderKit.Offroad),
    ];

    // Bone layout of a rider of scale 1, each position relative to the parent bone.
    internal static readonly Vector3 HipsPos = new(0f, 0.08f, 0f);
    internal static readonly Vector3 SpinePos = new(0f, 0.10f, 0f);
    internal static readonly Vector3 ChestPos = new(0f, 0.20f, 0f);
    internal static readonly Vector3 NeckPos = new(0f, 0.24f, 0f);
    internal static readonly Vector3 HeadPos = new(0f, 0.08f, 0f);
    internal static readonly Vector3 ShoulderPos = new(0.19f, 0.17f, 0f);
    internal const float UpperArm = 0.30f, LowerArm = 0.27f;
    internal static readonly Vector3 LegPos = new(0.10f, -0.02f, 0f);
    internal const float UpperLeg = 0.43f, LowerLeg = 0.42f;

    /// <summary>Length of a leg (hip to ankle) of a rider of scale 1.</summary>
    public const float LegLength = UpperLeg + LowerLeg;

    /// <summary>Length of an arm (shoulder to wrist) of a rider of scale 1.</summary>
    public const float ArmLength = UpperArm + LowerArm;

    /// <summary>A valid rider index: an index outside the list is logged and becomes 0.</summary>
    public static int ClampIndex(int riderIndex, string who)
    {
        if ((uint)riderIndex < (uint)Looks.Length) return riderIndex;
        Log.Warning($"{who}: rider index {riderIndex} is outside 0..{Looks.Length - 1}; rider 0 is used.");
        return 0;
    }

    /// <summary>The built skeleton: its root, animator and bones.</summary>
    public sealed class Built
    {
        public required GameObject Root { get; init; }
        public required HumanoidAnimator Animator { get; init; }

        public Transform Bone(HumanoidBone b) => Animator.GetBoneTransform(b) ?? throw new InvalidOperationException($"Rider bone {b} is missing.");
    }

    /// <summary>Builds rider <paramref name="riderIndex"/> (visuals only) under <paramref name="parent"/>, at its origin.</summary>
    public static Built Build(Transform? parent, int riderIndex, string name = "Rider")
    {
        var look = Looks[ClampIndex(riderIndex, "RiderModel")];
        var root = new GameObject(name, parent);
        var animator = root.AddComponent<HumanoidAnimator>();
        float s = look.Scale;

        Transform Bone(HumanoidBone bone, Transform p, Vector3 localPos)
        {
            var t = new GameObject(bone.ToString(), p).Transform;
            t.LocalPosition = localPos * s;
            animator.SetBone(bone, t);
            return t;
        }

        var hips = Bone(HumanoidBone.Hips, root.Transform, HipsPos);
        var spine = Bone(HumanoidBone.Spine, hips, SpinePos);
        var chest = Bone(HumanoidBone.Chest, spine, ChestPos);
        var neck = Bone(HumanoidBone.Neck, chest, NeckPos);
        var head = Bone(HumanoidBone.Head, neck, HeadPos);

        var suit = Material.Lit(look.Suit);
        var trim = Material.Lit(look.Trim);
        var helmet = Material.Lit(look.Helmet);
        helmet.Specular = 0.6f;
        var stripe = Material.Lit(look.HelmetStripe);
        var visor = Material.Lit(look.Visor);
        visor.Specular = 0.9f;
        var gloves = Material.Lit(look.Gloves);
        var boots = Material.Lit(look.Boots);

        Part(hips, "Pelvis", Shape("Round", s, () => Mesh.Sphere(0.5f * s, 20)), suit, new Vector3(0f, 0.03f, 0f) * s).LocalScale = new Vector3(0.34f, 0.2f, 0.23f);
        Part(spine, "Waist", Shape("Round", s, () => Mesh.Sphere(0.5f * s, 20)), suit, new Vector3(0f, 0.09f, 0f) * s).LocalScale = new Vector3(0.3f, 0.22f, 0.2f);
        Part(chest, "Torso", Shape("Round", s, () => Mesh.Sphere(0.5f * s, 20)), suit, new Vector3(0f, 0.13f, 0f) * s).LocalScale = new Vector3(0.42f, 0.34f, 0.25f);
        Part(chest, "ChestStripe", Shape("ChestStripe", s, () => Mesh.Box(new Vector3(0.08f, 0.2f, 0.02f) * s)), trim, new Vector3(0f, 0.13f, 0.115f) * s);
        Part(neck, "NeckRoll", Shape("NeckRoll", s, () => Mesh.Cylinder(0.06f * s, 0.09f * s, 12)), suit, new Vector3(0f, 0.03f, 0f) * s);
        // A full-face helmet: the shell a little longer than it is wide, a jaw that closes it under the
        // visor, and a dark visor that wraps round the front.
        var unit = Shape("Round", s, () => Mesh.Sphere(0.5f * s, 20));
        var smooth = Shape("Smooth", s, () => Mesh.Sphere(0.5f * s, 14));
        Part(head, "Helmet", unit, helmet, new Vector3(0f, 0.1f, 0.01f) * s).LocalScale = new Vector3(0.29f, 0.3f, 0.32f);
        var crest = Part(head, "HelmetStripe", Shape("HelmetStripe", s, () => Mesh.Cylinder(0.149f * s, 0.045f * s, 24)), stripe, new Vector3(0f, 0.1f, 0.01f) * s);
        crest.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        crest.LocalScale = new Vector3(1.02f, 1f, 1.08f);
        Part(head, "ChinBar", smooth, helmet, new Vector3(0f, 0.04f, 0.07f) * s).LocalScale = new Vector3(0.25f, 0.15f, 0.2f);
        if (look.Kit != RiderKit.Offroad)
        {
            var shield = Part(head, "Visor", smooth, visor, new Vector3(0f, 0.115f, 0.075f) * s);
            shield.LocalScale = new Vector3(0.26f, 0.1f, 0.2f);
            shield.LocalRotation = Rotation.Euler(-8f, 0f, 0f);
        }
        switch (look.Kit)
        {
            case RiderKit.Race:
                Part(chest, "Hump", smooth, trim, new Vector3(0f, 0.17f, -0.1f) * s).LocalScale = new Vector3(0.2f, 0.2f, 0.12f);
                break;
            case RiderKit.Street:
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    Part(chest, "Armour", Shape("Armour", s, () => Mesh.Box(new Vector3(0.1f, 0.06f, 0.2f) * s)), trim, new Vector3(side * 0.17f, 0.25f, 0f) * s);
                }
                break;
            case RiderKit.Offroad:
                Part(head, "Peak", Shape("Peak", s, () => Mesh.Box(new Vector3(0.2f, 0.015f, 0.14f) * s)), stripe, new Vector3(0f, 0.17f, 0.15f) * s)
                    .LocalRotation = Rotation.Euler(-12f, 0f, 0f);
                Part(head, "Goggles", Shape("Goggles", s, () => Mesh.Box(new Vector3(0.2f, 0.06f, 0.05f) * s)), visor, new Vector3(0f, 0.12f, 0.13f) * s);
                Part(head, "GoggleStrap", Shape("GoggleStrap", s, () => Mesh.Cylinder(0.148f * s, 0.035f * s, 24)), gloves, new Vector3(0f, 0.12f, 0.01f) * s);
                Part(chest, "ChestGuard", Shape("ChestGuard", s, () => Mesh.Box(new Vector3(0.3f, 0.22f, 0.03f) * s)), trim, new Vector3(0f, 0.13f, 0.125f) * s);
                Part(head, "Mouthpiece", Shape("Mouthpiece", s, () => Mesh.Box(new Vector3(0.08f, 0.06f, 0.08f) * s)), stripe, new Vector3(0f, 0.03f, 0.16f) * s);
                break;
        }

        foreach (int side in new[] { -1, 1 })
        {
            bool left = side < 0;
            var upperArm = Bone(left ? HumanoidBone.LeftUpperArm : HumanoidBone.RightUpperArm, chest, ShoulderPos with { X = side * ShoulderPos.X });
            var lowerArm = Bone(left ? HumanoidBone.LeftLowerArm : HumanoidBone.RightLowerArm, upperArm, new Vector3(0f, -UpperArm, 0f));
            var hand = Bone(left ? HumanoidBone.LeftHand : HumanoidBone.RightHand, lowerArm, new Vector3(0f, -LowerArm, 0f));
            var upperLeg = Bone(left ? HumanoidBone.LeftUpperLeg : HumanoidBone.RightUpperLeg, hips, LegPos with { X = side * LegPos.X });
            var lowerLeg = Bone(left ? HumanoidBone.LeftLowerLeg : HumanoidBone.RightLowerLeg, upperLeg, new Vector3(0f, -UpperLeg, 0f));
            var foot = Bone(left ? HumanoidBone.LeftFoot : HumanoidBone.RightFoot, lowerLeg, new Vector3(0f, -LowerLeg, 0f));

            Part(upperArm, "Sleeve", Shape("Sleeve", s, () => Mesh.Capsule(0.06f * s, (UpperArm + 0.05f) * s)), suit, new Vector3(0f, -UpperArm / 2f, 0f) * s);
            Part(upperArm, "ShoulderPad", Shape("ShoulderPad", s, () => Mesh.Sphere(0.07f * s, 12)), trim, new Vector3(0f, -0.02f, 0f) * s);
            Part(lowerArm, "Forearm", Shape("Forearm", s, () => Mesh.Capsule(0.046f * s, (LowerArm + 0.03f) * s)), suit, new Vector3(0f, -LowerArm / 2f, 0f) * s);
            Part(lowerArm, "Cuff", Shape("Cuff", s, () => Mesh.Cylinder(0.052f * s, 0.06f * s, 12)), gloves, new Vector3(0f, -LowerArm + 0.03f, 0f) * s);
            Part(hand, "Glove", smooth, gloves, new Vector3(0f, -0.055f, 0f) * s).LocalScale = new Vector3(0.09f, 0.12f, 0.06f);
            Part(upperLeg, "Thigh", Shape("Thigh", s, () => Mesh.Capsule(0.078f * s, (UpperLeg + 0.06f) * s)), suit, new Vector3(0f, -UpperLeg / 2f, 0f) * s);
            // Shaped limbs: a thigh that swells above the knee and a calf behind the shin.
            Part(upperLeg, "Quad", smooth, suit, new Vector3(0f, -0.17f, 0.01f) * s).LocalScale = new Vector3(0.19f, 0.32f, 0.19f);
            Part(upperLeg, "ThighStripe", Shape("ThighStripe", s, () => Mesh.Box(new Vector3(0.01f, 0.3f, 0.05f) * s)), trim, new Vector3(side * 0.078f, -UpperLeg / 2f, 0f) * s);
            Part(lowerLeg, "Shin", Shape("Shin", s, () => Mesh.Capsule(0.062f * s, (LowerLeg + 0.04f) * s)), suit, new Vector3(0f, -LowerLeg / 2f, 0f) * s);
            Part(lowerLeg, "Calf", smooth, suit, new Vector3(0f, -0.15f, -0.02f) * s).LocalScale = new Vector3(0.14f, 0.24f, 0.15f);
            Part(lowerLeg, "KneeSlider", Shape("KneeSlider", s, () => Mesh.Box(new Vector3(0.07f, 0.09f, 0.03f) * s)), trim, new Vector3(0f, -0.03f, 0.06f) * s);
            Part(lowerLeg, "BootShaft", Shape("BootShaft", s, () => Mesh.Cylinder(0.07f * s, 0.2f * s, 12)), boots, new Vector3(0f, -LowerLeg + 0.1f, 0f) * s);
            Part(foot, "Boot", smooth, boots, new Vector3(0f, -0.035f, 0.06f) * s).LocalScale = new Vector3(0.11f, 0.11f, 0.27f);
        }
        return new Built { Root = root, Animator = animator };
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, float), Mesh> Meshes = new();

    /// <summary>One mesh per part and rider size, shared by every rider and ragdoll built.</summary>
    private static Mesh Shape(string part, float scale, Func<Mesh> make) => Meshes.GetOrAdd((part, scale), _ => make());

    private static Transform Part(Transform bone, string name, Mesh mesh, Material material, Vector3 localPos)
    {
        var go = new GameObject(name, bone);
        go.Transform.LocalPosition = localPos;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go.Transform;
    }

    /// <summary>Ragdoll bodies in ragdoll order, with the mass each carries (kg).</summary>
    internal static readonly (HumanoidBone Bone, float Mass)[] RagdollBodies =
    [
        (HumanoidBone.Hips, 12f),
        (HumanoidBone.LeftUpperLeg, 8f), (HumanoidBone.LeftLowerLeg, 4f), (HumanoidBone.LeftFoot, 1f),
        (HumanoidBone.RightUpperLeg, 8f), (HumanoidBone.RightLowerLeg, 4f), (HumanoidBone.RightFoot, 1f),
        (HumanoidBone.Chest, 20f),
        (HumanoidBone.LeftUpperArm, 2.5f), (HumanoidBone.LeftLowerArm, 1.5f), (HumanoidBone.LeftHand, 0.5f),
        (HumanoidBone.RightUpperArm, 2.5f), (HumanoidBone.RightLowerArm, 1.5f), (HumanoidBone.RightHand, 0.5f),
        (HumanoidBone.Head, 5f),
    ];

    /// <summary>
    /// Builds the ragdoll of rider <paramref name="riderIndex"/>: the same skeleton and look, with a
    /// body, collider and joint per segment. The returned root is inactive (so its bodies are not in
    /// the world yet): pose it, then call <see cref="ReleaseRagdoll"/>. <paramref name="seat"/> places
    /// the rider in the root's frame, as the live rider sits relative to the bike's lean node.
    /// </summary>
    public static GameObject BuildRagdoll(int riderIndex, Vector3 seat, Quaternion seatRotation)
    {
        int index = ClampIndex(riderIndex, "RiderModel");
        float s = Looks[index].Scale;
        var root = new GameObject("RiderRagdoll_" + Looks[index].Name);
        root.SetActive(false);
        var built = Build(root.Transform, index, "Rider");
        built.Root.Transform.LocalPosition = seat;
        built.Root.Transform.LocalRotation = seatRotation;
        // The copy's bones are found through the animator on the ragdoll's root object.
        var animator = root.AddComponent<HumanoidAnimator>();
        for (var b = HumanoidBone.Hips; b < HumanoidBone.LastBone; b++) animator.SetBone(b, built.Animator.GetBoneTransform(b));

        var bodies = new Rigidbody[RagdollBodies.Length];
        var byBone = new Dictionary<HumanoidBone, Rigidbody>();
        for (int i = 0; i < RagdollBodies.Length; i++)
        {
            var (bone, mass) = RagdollBodies[i];
            var node = built.Bone(bone).GameObject;
            var rb = node.AddComponent<Rigidbody>(r => { r.Mass = mass; r.LinearDamping = 0.05f; r.AngularDamping = 0.8f; });
            AddShape(node, bone, s);
            bodies[i] = rb;
            byBone[bone] = rb;
        }

        Rigidbody P(HumanoidBone b) => byBone[b];
        // Fourteen joints in a tree from the hips.
        Ball(byBone[HumanoidBone.LeftUpperLeg], P(HumanoidBone.Hips), 70f, -20f, 20f);
        Knee(byBone[HumanoidBone.LeftLowerLeg], P(HumanoidBone.LeftUpperLeg));
        Ball(byBone[HumanoidBone.LeftFoot], P(HumanoidBone.LeftLowerLeg), 30f, -10f, 10f);
        Ball(byBone[HumanoidBone.RightUpperLeg], P(HumanoidBone.Hips), 70f, -20f, 20f);
        Knee(byBone[HumanoidBone.RightLowerLeg], P(HumanoidBone.RightUpperLeg));
        Ball(byBone[HumanoidBone.RightFoot], P(HumanoidBone.RightLowerLeg), 30f, -10f, 10f);
        Ball(byBone[HumanoidBone.Chest], P(HumanoidBone.Hips), 30f, -20f, 20f);
        Ball(byBone[HumanoidBone.LeftUpperArm], P(HumanoidBone.Chest), 80f, -40f, 40f);
        Elbow(byBone[HumanoidBone.LeftLowerArm], P(HumanoidBone.LeftUpperArm));
        Ball(byBone[HumanoidBone.LeftHand], P(HumanoidBone.LeftLowerArm), 40f, -20f, 20f);
        Ball(byBone[HumanoidBone.RightUpperArm], P(HumanoidBone.Chest), 80f, -40f, 40f);
        Elbow(byBone[HumanoidBone.RightLowerArm], P(HumanoidBone.RightUpperArm));
        Ball(byBone[HumanoidBone.RightHand], P(HumanoidBone.RightLowerArm), 40f, -20f, 20f);
        Ball(byBone[HumanoidBone.Head], P(HumanoidBone.Chest), 40f, -45f, 45f);

        root.AddComponent<RagdollReference>(r =>
        {
            r.hips = bodies[0]; r.leftUpperLeg = bodies[1]; r.leftLowerLeg = bodies[2]; r.leftFoot = bodies[3];
            r.rightUpperLeg = bodies[4]; r.rightLowerLeg = bodies[5]; r.rightFoot = bodies[6]; r.chest = bodies[7];
            r.leftUpperArm = bodies[8]; r.leftLowerArm = bodies[9]; r.leftHand = bodies[10];
            r.rightUpperArm = bodies[11]; r.rightLowerArm = bodies[12]; r.rightHand = bodies[13]; r.head = bodies[14];
        });
        return root;
    }

    /// <summary>
    /// Lifts every body of a posed ragdoll out of the bone tree (keeping its world pose) so each body
    /// moves on its own, then activates the ragdoll: its bodies enter the world where they stand.
    /// </summary>
    public static void ReleaseRagdoll(GameObject ragdoll)
    {
        ArgumentNullException.ThrowIfNull(ragdoll);
        var refs = ragdoll.GetComponent<RagdollReference>();
        if (refs != null)
        {
            foreach (var rb in refs.Bodies)
            {
                if (rb.IsAlive()) rb.Transform.SetParent(ragdoll.Transform, true);
            }
        }
        ragdoll.SetActive(true);
    }

    private static void AddShape(GameObject node, HumanoidBone bone, float s)
    {
        switch (bone)
        {
            case HumanoidBone.Hips:
                node.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.32f, 0.2f, 0.21f) * s; c.Center = new Vector3(0f, 0.04f, 0f) * s; });
                break;
            case HumanoidBone.Chest:
                node.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.38f, 0.3f, 0.23f) * s; c.Center = new Vector3(0f, 0.12f, 0f) * s; });
                break;
            case HumanoidBone.Head:
                node.AddComponent<SphereCollider>(c => { c.Radius = 0.145f * s; c.Center = new Vector3(0f, 0.1f, 0.01f) * s; });
                break;
            case HumanoidBone.LeftFoot or HumanoidBone.RightFoot:
                node.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.1f, 0.1f, 0.25f) * s; c.Center = new Vector3(0f, -0.04f, 0.06f) * s; });
                break;
            case HumanoidBone.LeftHand or HumanoidBone.RightHand:
                node.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.085f, 0.11f, 0.05f) * s; c.Center = new Vector3(0f, -0.055f, 0f) * s; });
                break;
            default:
                var (len, radius) = bone switch
                {
                    HumanoidBone.LeftUpperLeg or HumanoidBone.RightUpperLeg => (UpperLeg, 0.078f),
                    HumanoidBone.LeftLowerLeg or HumanoidBone.RightLowerLeg => (LowerLeg, 0.062f),
                    HumanoidBone.LeftUpperArm or HumanoidBone.RightUpperArm => (UpperArm, 0.056f),
                    _ => (LowerArm, 0.046f),
                };
                // Stop short of the joints so neighbours do not start overlapping.
                node.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = radius * s; c.Height = (len - 0.02f) * s; c.Direction = 1; c.Center = new Vector3(0f, -len / 2f, 0f) * s;
                });
                break;
        }
    }

    private static void Ball(Rigidbody child, Rigidbody parent, float swing, float twistMin, float twistMax) =>
        child.GameObject.AddComponent<CharacterJoint>(j =>
        {
            j.ConnectedBody = parent; j.Anchor = Vector3.Zero; j.SwingLimit = swing; j.TwistMin = twistMin; j.TwistMax = twistMax;
            j.TwistAxis = Vector3.UnitY;
        });

    // A knee folds the shin backwards only; an elbow folds the forearm forwards only.
    private static void Knee(Rigidbody child, Rigidbody parent) =>
        child.GameObject.AddComponent<HingeJoint>(j => { j.ConnectedBody = parent; j.Anchor = Vector3.Zero; j.Axis = Vector3.UnitX; j.MinAngle = 0f; j.MaxAngle = 140f; });

    private static void Elbow(Rigidbody child, Rigidbody parent) =>
        child.GameObject.AddComponent<HingeJoint>(j => { j.ConnectedBody = parent; j.Anchor = Vector3.Zero; j.Axis = Vector3.UnitX; j.MinAngle = -145f; j.MaxAngle = 0f; });
}
