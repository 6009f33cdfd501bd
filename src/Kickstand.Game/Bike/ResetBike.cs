using Kickstand.Engine.UI;

namespace Kickstand.Game.Bike;

/// <summary>Two buttons for the current bike of a <see cref="BikeSwitcher"/>: bring it back from a crash, or reset it to its parent's origin.</summary>
public sealed class ResetBike : Behaviour
{
    public BikeSwitcher? bikeSwitcher;
    public Button? UnRagdollBikeButton;
    public Button? resetBikeButton;

    private Action? _unRagdoll, _reset;

    protected override void Start()
    {
        _unRagdoll ??= UnRagdollBike;
        _reset ??= () => ResetCurrentBike();
        if (UnRagdollBikeButton.IsAlive()) UnRagdollBikeButton.OnClick.AddListener(_unRagdoll);
        if (resetBikeButton.IsAlive()) resetBikeButton.OnClick.AddListener(_reset);
    }

    protected override void OnDestroy()
    {
        if (_unRagdoll != null && UnRagdollBikeButton.IsAlive()) UnRagdollBikeButton.OnClick.RemoveListener(_unRagdoll);
        if (_reset != null && resetBikeButton.IsAlive()) resetBikeButton.OnClick.RemoveListener(_reset);
    }

    /// <summary>Brings the current bike back from a crash; a live bike is left alone.</summary>
    public void UnRagdollBike()
    {
        var bike = bikeSwitcher.IsAlive() ? bikeSwitcher.GetCurrentBike() : null;
        var crash = bike.IsAlive() ? bike.bikeReferences.ragdollActivator : null;
        if (crash.IsAlive()) crash.ReEnableBike();
    }

    /// <summary>Puts the current bike back at its parent's origin, upright and at rest.</summary>
    public void ResetCurrentBike()
    {
        var bike = bikeSwitcher.IsAlive() ? bikeSwitcher.GetCurrentBike() : null;
        if (!bike.IsAlive()) return;
        var refs = bike.bikeReferences;
        if (refs.BikeRb.IsAlive())
        {
            refs.BikeRb.Velocity = Vector3.Zero;
            refs.BikeRb.AngularVelocity = Vector3.Zero;
        }
        if (refs.Rotator.IsAlive()) refs.Rotator.LocalRotation = Quaternion.Identity;
        bike.Transform.LocalPosition = Vector3.Zero;
        // The body must jump with its object, not drag it back on the next step.
        if (refs.BikeRb.IsAlive() && refs.BikeRb.Transform == bike.Transform) refs.BikeRb.MovePosition(bike.Transform.Position);
        var crash = refs.ragdollActivator;
        if (crash.IsAlive()) crash.ReEnableBike();
        if (refs.cameraController.IsAlive()) refs.cameraController.SnapCameras();
    }
}
