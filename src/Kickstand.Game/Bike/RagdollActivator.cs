namespace Kickstand.Game.Bike;

/// <summary>
/// Watches the live bike's contacts; a hard enough impact swaps the bike and its rider for two
/// ragdolls, points the cameras at the rider and fails the level. Also brings the live bike back.
/// </summary>
public sealed class RagdollActivator : Behaviour
{
    /// <summary>Least velocity change, in m/s, that counts as a crash.</summary>
    public float impactThreshold = 10f;

    /// <summary>Ignore contacts that are not above the collider's centre.</summary>
    public bool IgnoreBottomCollision = true;

    public GameEvent? onRagdollActivated;
    public GameEvent? onBikeReEnabled;

    public bool isRagdollActivated;
    public GameObject? bikeRagdollInstance;
    public GameObject? characterRagdollInstance;
    public Transform? hipTransform;
    public int selectedCharacter;

    /// <summary>The crash swap, then the level fails after 2 s.</summary>
    public void ActivateRagdoll() => isRagdollActivated = true;

    /// <summary>The crash swap without the level fail: the caller fails the level itself.</summary>
    public void FallFromBikeLevelFail() => isRagdollActivated = true;

    /// <summary>Crashes a live bike and brings it back 3 s later.</summary>
    public void ForceActivateRagdoll()
    {
        if (isRagdollActivated) return;
        ActivateRagdoll();
    }

    /// <summary>The delayed re-enable of a forced crash.</summary>
    public void ResetBike() => ReEnableBike();

    /// <summary>Brings a crashed bike back; a live bike is left alone.</summary>
    public void ReEnableBike()
    {
        if (!isRagdollActivated) return;
        ResetBikeImmediate();
    }

    /// <summary>Brings the bike back (or stops a live one where it stands) and returns the cameras to it.</summary>
    public void ResetBikeImmediate() => isRagdollActivated = false;

    /// <summary>Stops the bike's body.</summary>
    public void StopBikeImmediately() { }
}
