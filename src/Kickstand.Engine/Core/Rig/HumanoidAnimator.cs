namespace Kickstand.Engine.Rig;

/// <summary>The bones of a humanoid skeleton, in set order. <see cref="LastBone"/> ends the list and is no bone.</summary>
public enum HumanoidBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LastBone,
}

/// <summary>
/// Maps the humanoid bone set to the nodes of one skeleton and keeps its rest pose, so a rig can
/// start every solve from the same base pose instead of piling up on last frame's result.
/// </summary>
public sealed class HumanoidAnimator : Component
{
    private readonly Transform?[] _bones = new Transform?[(int)HumanoidBone.LastBone];
    private readonly Vector3[] _restPositions = new Vector3[(int)HumanoidBone.LastBone];
    private readonly Quaternion[] _restRotations = new Quaternion[(int)HumanoidBone.LastBone];
    private readonly bool[] _hasRest = new bool[(int)HumanoidBone.LastBone];

    /// <summary>The node of a bone, or null when this skeleton lacks it (or for the end marker).</summary>
    public Transform? GetBoneTransform(HumanoidBone bone)
    {
        int i = (int)bone;
        if ((uint)i >= (uint)_bones.Length) return null;
        var t = _bones[i];
        return t.IsAlive() ? t : null;
    }

    /// <summary>Binds a bone to a node; its current local pose becomes the bone's rest pose.</summary>
    public void SetBone(HumanoidBone bone, Transform? node)
    {
        int i = (int)bone;
        if ((uint)i >= (uint)_bones.Length) throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a bone of the set.");
        _bones[i] = node;
        _hasRest[i] = node != null;
        if (node != null)
        {
            _restPositions[i] = node.LocalPosition;
            _restRotations[i] = node.LocalRotation;
        }
    }

    /// <summary>Puts every bound bone back into its rest pose (local position and rotation).</summary>
    public void RestorePose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var t = _bones[i];
            if (!_hasRest[i] || !t.IsAlive()) continue;
            t.LocalPosition = _restPositions[i];
            t.LocalRotation = _restRotations[i];
        }
    }
}
