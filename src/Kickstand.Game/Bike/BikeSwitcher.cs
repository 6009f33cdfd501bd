using Kickstand.Engine.UI;
using Kickstand.Game.Rider;
using Kickstand.Game.Cameras;

namespace Kickstand.Game.Bike;

/// <summary>A list of bikes of which one is active with its camera rig; two buttons step through it.</summary>
public sealed class BikeSwitcher : Behaviour
{
    public VelvaneBikeController?[] bikes = [];
    public Button? nextBikeButton;
    public Button? previousBikeButton;
    public int currentBikeIndex;
    public GameObject? CurrentBikeObject;

    private Action? _next, _previous;

    protected override void Start()
    {
        foreach (var bike in bikes)
        {
            if (!bike.IsAlive()) continue;
            bike.GameObject.SetActive(false);
            var rig = bike.bikeReferences.cameraController;
            if (rig.IsAlive()) rig.GameObject.SetActive(false);
        }
        if (bikes.Length > 0)
        {
            EnableBike(currentBikeIndex);
            CurrentBikeObject = BikeObject(currentBikeIndex);
        }
        _next ??= SwitchToNextBike;
        _previous ??= SwitchToPreviousBike;
        if (nextBikeButton.IsAlive()) nextBikeButton.OnClick.AddListener(_next);
        if (previousBikeButton.IsAlive()) previousBikeButton.OnClick.AddListener(_previous);
    }

    protected override void OnDestroy()
    {
        if (_next != null && nextBikeButton.IsAlive()) nextBikeButton.OnClick.RemoveListener(_next);
        if (_previous != null && previousBikeButton.IsAlive()) previousBikeButton.OnClick.RemoveListener(_previous);
    }

    private bool Inside(int index) => index >= 0 && index < bikes.Length;

    private GameObject? BikeObject(int index) => Inside(index) && bikes[index].IsAlive() ? bikes[index]!.GameObject : null;

    /// <summary>Activates bike <paramref name="index"/> with its rig, bringing it back if it was left crashed.</summary>
    public void EnableBike(int index)
    {
        if (!Inside(index)) return;
        var bike = bikes[index];
        if (!bike.IsAlive())
        {
            Log.Warning($"BikeSwitcher on '{GameObject.Name}': bike {index} is missing.");
            return;
        }
        bike.GameObject.SetActive(true);
        var crash = bike.bikeReferences.ragdollActivator;
        if (crash.IsAlive()) crash.ReEnableBike();
        else Log.Warning($"BikeSwitcher on '{GameObject.Name}': bike '{bike.GameObject.Name}' has no crash component.");
        var rig = bike.bikeReferences.cameraController;
        if (rig.IsAlive())
        {
            rig.GameObject.SetActive(true);
            rig.GameObject.Name = CameraController.NamePrefix + RemovePrefix(bike.GameObject.Name, CameraController.BikeNamePrefix);
        }
    }

    /// <summary>Deactivates bike <paramref name="index"/> and its rig.</summary>
    public void DisableBike(int index)
    {
        if (!Inside(index)) return;
        var bike = bikes[index];
        if (!bike.IsAlive()) return;
        bike.GameObject.SetActive(false);
        var rig = bike.bikeReferences.cameraController;
        if (rig.IsAlive()) rig.GameObject.SetActive(false);
    }

    /// <summary>The next bike, wrapping from the last to the first.</summary>
    public void SwitchToNextBike() => Step(+1);

    /// <summary>The previous bike, wrapping from the first to the last.</summary>
    public void SwitchToPreviousBike() => Step(-1);

    private void Step(int by)
    {
        int n = bikes.Length;
        if (n == 0)
        {
            // An empty list has nothing to step to (and the wrap would divide by zero).
            Log.Warning($"BikeSwitcher on '{GameObject.Name}': the bike list is empty.");
            return;
        }
        DisableBike(currentBikeIndex);
        currentBikeIndex = ((currentBikeIndex + by) % n + n) % n;
        EnableBike(currentBikeIndex);
        CurrentBikeObject = BikeObject(currentBikeIndex);
    }

    /// <summary>The bike at <see cref="currentBikeIndex"/>, or null when the list is empty or the index is outside it.</summary>
    public VelvaneBikeController? GetCurrentBike() => Inside(currentBikeIndex) && bikes[currentBikeIndex].IsAlive() ? bikes[currentBikeIndex] : null;

    /// <summary>Crashes the current bike (and brings it back 3 s later).</summary>
    public void ForceRagdoll()
    {
        var crash = CurrentBikeObject.IsAlive() ? CurrentBikeObject.GetComponent<RagdollActivator>() : null;
        if (crash.IsAlive()) crash.ForceActivateRagdoll();
        else Log.Warning($"BikeSwitcher on '{GameObject.Name}': the current bike has no crash component.");
    }

    /// <summary>The name without a leading prefix, or unchanged.</summary>
    public static string RemovePrefix(string name, string prefix) => CameraController.RemovePrefix(name, prefix);
}
