/*
 * Turns the bike's position and heading into key states for one moment; nothing is remembered
 * between calls, so the caller must call it again and again while the ride runs.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Game.Levels;

namespace Kickstand.Game.Tests.Levels;

/// <summary>A steady rider on the keyboard: throttle up to a cruising speed, steering at the road a little ahead.</summary>
public static class SteadyRider
{
    public static void Steer(InputState input, TrackPlan plan, Rigidbody body, Transform rotator, float cruise)
    {
        var p = body.Position;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < plan.Route.Count; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(plan.Route[i].X, plan.Route[i].Z));
            if (d < best) { best = d; nearest = i; }
        }
        // Aiming three points ahead smooths the steering; near the end the index is clamped, so
        // with 50 points and nearest 48 the target is 49.
        var target = plan.Route[Math.Min(plan.Route.Count - 1, nearest + 3)];
        var forward = rotator.Forward;
        var to = target - p;
        float angle = Mathf.SignedAngle(new Vector3(forward.X, 0f, forward.Z), new Vector3(to.X, 0f, to.Z), Vector3.UnitY);
        // Within 2 degrees both steering keys are released, which stops left-right flicker.
        input.SetKey(KeyCode.D, angle > 2f);
        input.SetKey(KeyCode.A, angle < -2f);
        float speed = body.Velocity.Length();
        input.SetKey(KeyCode.W, speed < cruise);
        // Between cruise and cruise + 6 the bike coasts.
        input.SetKey(KeyCode.S, speed > cruise + 6f);
    }
}
