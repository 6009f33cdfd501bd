using Kickstand.Engine.Physics;
using Kickstand.Engine.Rig;
using Kickstand.Game.Flow;
using Kickstand.Game.Cameras;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Rider;

/// <summary>
/// Sits on the bike's body object and watches its contacts. A hard enough impact swaps the live bike
/// and rider for a loose bike and a rider ragdoll (in the rider's pose, at the bike's velocity),
/// points the cameras at the rider's hips and fails the level. It also brings the live bike back.
/// </summary>
public sealed class RagdollActivator : Behaviour
{
    private Action? _toRagdoll;
    private Action? _toBike;
    private Vector3? _riderVelocity;

    public VelvaneBikeController? bikeController;
    public CameraController? cameraController;

    /// <summary>The loose-bike ragdoll.</summary>
    public Prefab? dummyBikeTemplate;

    /// <summary>One rider ragdoll per rider index.</summary>
    public Prefab?[] characterRagdollTemplate = [];

    /// <summary>The animator of each rider model on the live bike, by rider index.</summary>
    public HumanoidAnimator?[] characterAnimator = [];

    /// <summary>Least velocity change, in m/s, that counts as a crash.</summary>
    public float impactThreshold = 10f;

    /// <summary>Ignore contacts that are not above the collider's centre.</summary>
    public bool IgnoreBottomCollision = true;

    /// <summary>A passenger object; nothing reads it.</summary>
    public Prefab? PassengerTemplate;

    public GameEvent? onRagdollActivated;
    public GameEvent? onBikeReEnabled;

    public Rigidbody? bikeRigidbody;
    public bool isRagdollActivated;
    public GameObject? bikeRagdollInstance;
    public GameObject? characterRagdollInstance;
    public Transform? hipTransform;
    public CapsuleCollider? bikeCollider;
    public int selectedCharacter;

    protected override void Start()
    {
        bikeRigidbody = GetComponent<Rigidbody>();
        if (!bikeController.IsAlive()) bikeController = GetComponent<VelvaneBikeController>();
        bikeCollider = bikeController.IsAlive() ? bikeController.bikeReferences.collider : null;
        if (!bikeRigidbody.IsAlive()) Log.Warning($"RagdollActivator on '{GameObject.Name}' has no rigid body on its object.");

        onRagdollActivated ??= new GameEvent("onRagdollActivated");
        onBikeReEnabled ??= new GameEvent("onBikeReEnabled");
        _toRagdoll ??= setCameraTargetToRagdoll;
        _toBike ??= resetCameratoBike;
        onRagdollActivated.AddListener(_toRagdoll);
        onBikeReEnabled.AddListener(_toBike);

        selectedCharacter = GlobalPrefs.SelectedCharacter;
    }

    // The bike comes (back) on: from a crash, or put at a spawn while hidden. The cameras cut to it
    // instead of flying in from the crash site.
    protected override void OnEnable()
    {
        if (cameraController.IsAlive()) cameraController.SnapCameras();
    }

    protected override void OnDestroy()
    {
        if (_toRagdoll != null) onRagdollActivated?.RemoveListener(_toRagdoll);
        if (_toBike != null) onBikeReEnabled?.RemoveListener(_toBike);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (isRagdollActivated) return;
        if (!ShouldCrash(contact)) return;
        // The contact is reported after the solver stopped the bike; the rider was not stopped by
        // it, so he leaves with the speed the bike had just before the impact.
        _riderVelocity = bikeRigidbody!.Velocity - contact.Impulse / bikeRigidbody.Mass;
        ActivateRagdoll();
    }

    /// <summary>The impact rule: a velocity change above the threshold, from above the collider's centre unless bottom hits count.</summary>
    public bool ShouldCrash(Contact contact)
    {
        if (!bikeRigidbody.IsAlive() || !bikeController.IsAlive()) return false;
        var lean = bikeController.bikeReferences.LeanTransform;
        if (IgnoreBottomCollision && lean.IsAlive() && bikeCollider.IsAlive())
        {
            float contactHeight = lean.InverseTransformPoint(contact.Point).Y;
            float centreHeight = lean.InverseTransformPoint(ColliderCentre(bikeCollider)).Y;
            if (contactHeight <= centreHeight) return false;
        }
        float mass = bikeRigidbody.Mass;
        if (!(mass > 0f)) return false;
        return contact.Impulse.Length() / mass > impactThreshold;
    }

    /// <summary>Centre of the collider's world bounding box; a capsule's box is centred on the shape.</summary>
    private static Vector3 ColliderCentre(Collider c)
    {
        var node = c.Follow.IsAlive() ? c.Follow : c.Transform;
        return node.TransformPoint(c.Center);
    }

    /// <summary>The crash swap, then the level fails after 2 s.</summary>
    public void ActivateRagdoll()
    {
        CrashSwap();
        var level = GameHandler.ins;
        if (!level.IsAlive())
        {
            Log.Warning($"RagdollActivator on '{GameObject.Name}': no level controller in the scene; the crash fails nothing.");
            return;
        }
        // A crash after the level has ended (passed or already failed) must not fail it again; a
        // paused level has not ended, and a crash in it still fails it.
        if (level.LevelEnded)
        {
            Log.Info($"RagdollActivator on '{GameObject.Name}': crash after the level ended; the level is not failed again.");
            return;
        }
        level.LevelFail(2f);
    }

    /// <summary>The crash swap without the level fail: the caller fails the level itself.</summary>
    public void FallFromBikeLevelFail() => CrashSwap();

    /// <summary>Crashes a live bike and brings it back 3 s later.</summary>
    public void ForceActivateRagdoll()
    {
        if (isRagdollActivated) return;
        ActivateRagdoll();
        // A delayed call by name outlives the deactivation of this object.
        Invoke(nameof(ResetBike), 3f);
    }

    /// <summary>The delayed re-enable of a forced crash.</summary>
    public void ResetBike() => ReEnableBike();

    /// <summary>Brings a crashed bike back; a live bike is left alone.</summary>
    public void ReEnableBike()
    {
        if (!isRagdollActivated) return;
        ReEnableSteps();
    }

    /// <summary>Brings the bike back, or stops a live one where it stands, and returns the cameras to it.</summary>
    public void ResetBikeImmediate() => ReEnableSteps();

    /// <summary>Stops the bike's body.</summary>
    public void StopBikeImmediately()
    {
        if (!bikeRigidbody.IsAlive()) return;
        bikeRigidbody.Velocity = Vector3.Zero;
        bikeRigidbody.AngularVelocity = Vector3.Zero;
    }

    private void CrashSwap()
    {
        isRagdollActivated = true;
        var lean = bikeController.IsAlive() ? bikeController.bikeReferences.LeanTransform : null;
        var at = lean.IsAlive() ? lean : Transform;
        var pos = at.Position;
        var rot = at.WorldRotation;

        bikeRagdollInstance = dummyBikeTemplate != null ? dummyBikeTemplate.Instantiate(pos, rot) : null;
        characterRagdollInstance = null;
        HumanoidAnimator? ragdollAnimator = null;

        int index = RiderIndex();
        if (index >= 0)
        {
            characterRagdollInstance = characterRagdollTemplate[index]!.Instantiate(pos, rot);
            ragdollAnimator = characterRagdollInstance.GetComponent<HumanoidAnimator>();
            var live = characterAnimator[index];
            if (ragdollAnimator != null && live.IsAlive())
            {
                for (var bone = HumanoidBone.Hips; bone < HumanoidBone.LastBone; bone++)
                {
                    var from = live.GetBoneTransform(bone);
                    var to = ragdollAnimator.GetBoneTransform(bone);
                    if (from != null && to != null) to.WorldRotation = from.WorldRotation;
                }
            }
            // The template holds its bodies back until posed; now they join the world where they stand.
            RiderModel.ReleaseRagdoll(characterRagdollInstance);
        }

        var v = bikeRigidbody.IsAlive() ? bikeRigidbody.Velocity : Vector3.Zero;
        var w = bikeRigidbody.IsAlive() ? bikeRigidbody.AngularVelocity : Vector3.Zero;
        var bikeBodies = bikeRagdollInstance.IsAlive() ? bikeRagdollInstance.GetComponentsInChildren<Rigidbody>() : [];
        var riderBodies = characterRagdollInstance.IsAlive() ? characterRagdollInstance.GetComponentsInChildren<Rigidbody>() : [];
        var riderV = _riderVelocity ?? v;
        _riderVelocity = null;
        foreach (var rb in bikeBodies) { rb.Velocity = v; rb.AngularVelocity = w; }
        foreach (var rb in riderBodies) { rb.Velocity = riderV; rb.AngularVelocity = w; }
        // The two copies start inside each other: keep them from blowing apart.
        foreach (var a in bikeBodies)
        {
            foreach (var b in riderBodies) Physics.IgnoreCollision(a, b);
        }

        GameObject.SetActive(false);
        onRagdollActivated?.Raise();
    }

    /// <summary>
    /// The rider index to throw off: <see cref="selectedCharacter"/> when both lists hold it, else
    /// (logged) the rider that is shown on the bike, else the first usable entry; −1 for none.
    /// </summary>
    private int RiderIndex()
    {
        bool Usable(int i) => i >= 0 && i < characterRagdollTemplate.Length && i < characterAnimator.Length &&
                              characterRagdollTemplate[i] != null && characterAnimator[i].IsAlive();

        if (Usable(selectedCharacter)) return selectedCharacter;
        int fallback = -1;
        for (int i = 0; i < characterAnimator.Length; i++)
        {
            if (!Usable(i)) continue;
            if (fallback < 0) fallback = i;
            if (characterAnimator[i]!.GameObject.ActiveSelf) { fallback = i; break; }
        }
        Log.Warning(fallback >= 0
            ? $"RagdollActivator on '{GameObject.Name}': rider index {selectedCharacter} has no ragdoll or animator; rider {fallback} is thrown off instead."
            : $"RagdollActivator on '{GameObject.Name}': no rider ragdoll is set; only the bike falls.");
        return fallback;
    }

    private void ReEnableSteps()
    {
        // A reset supersedes the delayed return of an earlier forced crash.
        CancelInvoke(nameof(ResetBike));
        if (bikeRagdollInstance.IsAlive()) Destroy(bikeRagdollInstance);
        if (characterRagdollInstance.IsAlive()) Destroy(characterRagdollInstance);
        GameObject.SetActive(true);
        if (bikeController.IsAlive())
        {
            bikeController.AllowThrottle();
            var engine = bikeController.bikeAudio.engineSound;
            if (engine.IsAlive()) engine.Pitch = bikeController.bikeAudio.minPitch;
            var lean = bikeController.bikeReferences.LeanTransform;
            if (lean.IsAlive()) lean.LocalRotation = Quaternion.Identity;
        }
        StopBikeImmediately();
        isRagdollActivated = false;
        onBikeReEnabled?.Raise();
    }

    public void setCameraTargetToRagdoll()
    {
        var animator = characterRagdollInstance.IsAlive() ? characterRagdollInstance.GetComponent<HumanoidAnimator>() : null;
        hipTransform = animator?.GetBoneTransform(HumanoidBone.Hips);
        if (!hipTransform.IsAlive())
        {
            Log.Warning($"RagdollActivator on '{GameObject.Name}': the rider ragdoll has no hips; the cameras stay on the bike.");
            return;
        }
        if (!cameraController.IsAlive())
        {
            Log.Warning($"RagdollActivator on '{GameObject.Name}' has no camera rig; nothing follows the ragdoll.");
            return;
        }
        cameraController.SetCameratarget(hipTransform, hipTransform);
    }

    public void resetCameratoBike()
    {
        if (!cameraController.IsAlive())
        {
            Log.Warning($"RagdollActivator on '{GameObject.Name}' has no camera rig to return to the bike.");
            return;
        }
        cameraController.resetCameratarget();
    }
}
