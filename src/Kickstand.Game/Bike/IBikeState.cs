namespace Kickstand.Game.Bike;

/// <summary>
/// What the bike's readers (the rider's animation, the cameras, the HUD, the steady rider) see
/// of its state: read only, as the controller worked it out in its last step and frame. Only the
/// controller writes it; from outside it changes through the controller's named operations.
/// </summary>
public interface IBikeState
{
    /// <summary>Velocity in the bike's own frame, metres per second (+z forward).</summary>
    Vector3 LocalVelocity { get; }

    /// <summary>Either wheel on the ground.</summary>
    bool IsGrounded { get; }

    /// <summary>The body's lean, degrees, within <see cref="MaxLeanAngle"/> either way.</summary>
    float LeanAngle { get; }

    /// <summary>The bike's lean limit, degrees.</summary>
    float MaxLeanAngle { get; }

    /// <summary>Steering asked for this frame: -1 left, 0 none, 1 right.</summary>
    int SteerInput { get; }

    /// <summary>The eased steering, -1..1 of <see cref="SteerAngle"/>.</summary>
    float SteerAmount { get; }

    /// <summary>Full steering lock at the present speed, degrees.</summary>
    float SteerAngle { get; }

    /// <summary>Distance between the wheels' centres, metres.</summary>
    float Wheelbase { get; }

    /// <summary>Throttle and brake together with both wheels down: spinning the rear wheel in place.</summary>
    bool IsDoingBurnout { get; }

    /// <summary>The nitro burns, started by its key or its button.</summary>
    bool IsApplyingNitro { get; }
}
