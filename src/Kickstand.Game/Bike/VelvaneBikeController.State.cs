namespace Kickstand.Game.Bike;

// The controller's state as its readers see it, and the operations that change it from outside.
public sealed partial class VelvaneBikeController : IBikeState
{
    /// <summary>The bike's state, read only.</summary>
    public IBikeState State => this;

    Vector3 IBikeState.LocalVelocity => _localBikeVelocity;
    bool IBikeState.IsGrounded => bikeIsGrounded;
    float IBikeState.LeanAngle => _currentLeanAngle;
    float IBikeState.MaxLeanAngle => bikeSettings.maxLeanAngle;
    int IBikeState.SteerInput => _currentSteerInput;
    float IBikeState.SteerAmount => steerSmoother;
    float IBikeState.SteerAngle => currentSteerAngle;
    float IBikeState.Wheelbase => wheelbase;
    bool IBikeState.IsDoingBurnout => _isDoingBurnout;
    bool IBikeState.IsApplyingNitro => isApplyingNitro;

    /// <summary>
    /// For a bike on show with this controller switched off: it reads as grounded and rolling at
    /// <paramref name="localVelocity"/> (metres per second, the bike's frame), so its rider sits in
    /// the riding pose instead of putting a foot down.
    /// </summary>
    public void HoldShowPose(Vector3 localVelocity)
    {
        bikeIsGrounded = true;
        _localBikeVelocity = localVelocity;
    }

    /// <summary>Gives the throttle back (the live bike returning after a crash); the engine's sound is left as it is.</summary>
    public void AllowThrottle() => canAccelerate = true;
}
