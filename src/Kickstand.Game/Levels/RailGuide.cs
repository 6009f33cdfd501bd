using Kickstand.Engine.Physics;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Levels;

/// <summary>
/// Makes the guard rails a guide, as the level intro promises: near a rail the part of the bike's
/// velocity that runs into it is taken away, so the bike slides along instead of striking it hard
/// enough to throw the rider, and a bike whose nose points at the rail is turned along it, so the
/// throttle never pins it there, even from a standstill.
/// </summary>
public sealed class RailGuide : Behaviour
{
    /// <summary>How near the rail's middle line (m, towards the road) the bike's centre starts to be led.</summary>
    public const float Reach = 1.4f;

    /// <summary>How fast a bike nosing into a rail is turned along it, degrees per second.</summary>
    public const float TurnRate = 120f;

    private readonly record struct Guide(Vector3 From, Vector3 Along, float Length, Vector3 ToRoad);

    private Guide[] _guides = [];

    /// <summary>Sets the rails to guide along; the road is on the side of each rail towards the route.</summary>
    public void Use(TrackPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var guides = new List<Guide>();
        foreach (var rail in plan.Rails)
        {
            var from = Flat(rail.From);
            var span = Flat(rail.To) - from;
            float length = span.Length();
            if (length < 0.01f) continue;
            var along = span / length;
            var middle = from + span * 0.5f;
            var toRoute = Flat(Nearest(plan, middle)) - middle;
            var normal = new Vector3(-along.Z, 0f, along.X);
            if (Vector3.Dot(normal, toRoute) < 0f) normal = -normal;
            guides.Add(new Guide(from, along, length, normal));
        }
        _guides = guides.ToArray();
    }

    protected override void FixedUpdate()
    {
        if (_guides.Length == 0 || GameHandler.ins is not { } handler || !handler.IsAlive()) return;
        var bike = handler.CurrentPlayerVehicle;
        if (!bike.IsAlive() || !bike.ActiveInHierarchy || bike.GetComponent<Rigidbody>() is not { } body) return;
        var rotator = bike.Transform.Find("Rotator");
        var p = Flat(body.Position);
        foreach (var g in _guides)
        {
            var rel = p - g.From;
            float u = Vector3.Dot(rel, g.Along);
            float d = Vector3.Dot(rel, g.ToRoad);
            if (u < -0.5f || u > g.Length + 0.5f || d > Reach || d < -0.5f) continue;

            // The rail leads: what runs into it goes, what runs along it stays.
            var v = body.Velocity;
            float into = Vector3.Dot(v, g.ToRoad);
            if (into < 0f) body.Velocity = v - g.ToRoad * into;

            if (rotator == null) continue;
            var f = Flat(rotator.Forward);
            if (f.LengthSquared() < 1e-6f) continue;
            f = Vector3.Normalize(f);
            if (-Vector3.Dot(f, g.ToRoad) < 0.05f) continue;
            // Nose towards the rail: turn along it, the way the ride goes unless the bike faces back.
            var want = Vector3.Dot(f, g.Along) >= -0.2f ? g.Along : -g.Along;
            float angle = Mathf.SignedAngle(f, want, Vector3.UnitY);
            float step = Math.Clamp(angle, -TurnRate * Time.FixedDeltaTime, TurnRate * Time.FixedDeltaTime);
            rotator.WorldRotation = Rotation.Euler(0f, step, 0f) * rotator.WorldRotation;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Nearest(TrackPlan plan, Vector3 p)
    {
        var best = plan.Route.Count > 0 ? plan.Route[0] : p;
        foreach (var r in plan.Route)
        {
            if (Vector3.DistanceSquared(Flat(r), p) < Vector3.DistanceSquared(Flat(best), p)) best = r;
        }
        return best;
    }
}
