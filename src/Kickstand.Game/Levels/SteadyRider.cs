using Kickstand.Engine.Input;
using Kickstand.Engine.Physics;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Levels;

/// <summary>
/// A steady rider on the keyboard: throttle up to a cruising speed, steering at the road a little
/// ahead. Like a person with keys, he feathers a steering key to hold the lock the line needs: he
/// presses while the bike turns less than he wants and lets go once it turns enough.
/// The scripted rides of the tests and the built-in benchmark ride with it.
/// </summary>
public static class SteadyRider
{
    /// <summary>How many route points (4 m apart) ahead the rider looks.</summary>
    private const int Ahead = 4;

    /// <summary>Steering share below which the rider leaves the keys alone.</summary>
    private const float Slack = 0.2f;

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
        var target = plan.Route[Math.Min(plan.Route.Count - 1, nearest + Ahead)];
        var forward = rotator.Forward;
        var to = target - p;
        var flat = new Vector3(to.X, 0f, to.Z);
        float angle = Mathf.SignedAngle(new Vector3(forward.X, 0f, forward.Z), flat, Vector3.UnitY);

        IBikeState? bike = body.GameObject.GetComponent<VelvaneBikeController>();
        bool right, left;
        if (bike != null && bike.SteerAngle > 0.05f && bike.Wheelbase > 0.1f && flat.Length() > 1f)
        {
            // Pure pursuit: the arc through the point ahead, as a share of the bike's full lock now.
            float curvature = 2f * MathF.Sin(angle * Mathf.Deg2Rad) / flat.Length();
            float want = Math.Clamp(curvature * bike.Wheelbase / MathF.Tan(bike.SteerAngle * Mathf.Deg2Rad), -1f, 1f);
            float now = bike.SteerAmount;
            // Small corrections are left to the easing back to straight, so a key is seldom held on a straight.
            right = want > Slack && now < want;
            left = want < -Slack && now > want;
        }
        else
        {
            right = angle > 2f;
            left = angle < -2f;
        }
        input.SetKey(KeyCode.D, right);
        input.SetKey(KeyCode.A, left);
        float speed = body.Velocity.Length();
        input.SetKey(KeyCode.W, speed < cruise);
        input.SetKey(KeyCode.S, speed > cruise + 6f);
    }
}
