/*
 * Draws a track plan as a row of dots on a UI map and keeps markers for the bike, the next
 * checkpoint and the finish in place over it. Show must come first: it fits the plan's bounds to
 * the map, stores the resulting centre and scale, rebuilds the road dots and places the finish.
 * LateUpdate then moves the bike and checkpoint markers through the same ToMap conversion, so they
 * line up with the road drawn earlier. Until a plan is given, LateUpdate does nothing.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Levels;

/// <summary>
/// The stunt-mode radar: the level's road seen from above, north up, with the bike, the next
/// checkpoint and the finish marked on it.
/// </summary>
public sealed class LevelRadar : Behaviour
{
    /// <summary>The map area the dots are placed in.</summary>
    public RectTransform? Map;

    /// <summary>
    /// Each marker is optional: every use checks that it is alive first, so one left unset or
    /// already destroyed is simply not drawn.
    /// </summary>
    public Image? BikeDot;
    public Image? GateDot;
    public Image? EndDot;

    /// <summary>
    /// A target rather than a hard limit, because the step derived from it in Show is rounded down;
    /// up to 179 dots can appear.
    /// </summary>
    private const int MaxRouteDots = 90;
    private static readonly Color RouteColor = new(1f, 1f, 1f, 0.55f);
    private static readonly Color GapColor = new(1f, 0.3f, 0.25f, 0.8f);

    /// <summary>
    /// Holds only the road dots that Show created, so that the next Show can destroy them; the
    /// three markers are never added.
    /// </summary>
    private readonly List<Image> _routeDots = new();
    private TrackPlan? _plan;
    /// <summary>
    /// Middle of the track's bounds in world metres: X is world X and Y is world Z.
    /// </summary>
    private Vector2 _centre;
    /// <summary>
    /// Map pixels per world metre, shared by both axes so that the track keeps its shape.
    /// </summary>
    private float _scale = 1f;

    /// <summary>Draws <paramref name="plan"/> on the map.</summary>
    public void Show(TrackPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        _plan = plan;
        if (!Map.IsAlive()) return;
        var size = Map.SizeDelta;
        var min = plan.BoundsMin;
        var max = plan.BoundsMax;
        _centre = (min + max) * 0.5f;
        // The longer side of the track is fitted to 86% of the map's shorter side, leaving a
        // margin all round whichever way the track runs. On a 200 by 200 map, a track of 400 by
        // 1000 metres gets a scale of 172 / 1000 = 0.172 and covers about 69 by 172 pixels. A span
        // near zero falls back to 1 to avoid dividing by it.
        float span = MathF.Max(max.X - min.X, max.Y - min.Y);
        _scale = span > 1e-3f ? MathF.Min(size.X, size.Y) * 0.86f / span : 1f;

        foreach (var dot in _routeDots)
        {
            // A dot may already have been destroyed elsewhere, for example along with its parent,
            // so it is checked before being destroyed here.
            if (dot.IsAlive()) Destroy(dot.GameObject);
        }
        _routeDots.Clear();
        // Thins long routes by taking every step-th point. Integer division rounds down: 450
        // points give a step of 5 and 90 dots, while 179 points give a step of 1 and 179 dots. The
        // lower bound of 1 matters for routes under 90 points, where a step of 0 would make the
        // loop endless.
        int step = Math.Max(1, plan.Route.Count / MaxRouteDots);
        for (int i = 0; i < plan.Route.Count; i += step)
        {
            var p = plan.Route[i];
            bool inGap = plan.Gaps.Any(g => Between(g, p));
            var dot = UiBuilder.Image(Map, "Road", inGap ? GapColor : RouteColor, ToMap(p), new Vector2(9f, 9f), sprite: UiSprites.Circle);
            // The dots are only a picture, so they are kept from catching pointer input.
            dot.RaycastTarget = false;
            _routeDots.Add(dot);
        }
        // The finish does not move, so it is placed once here, while the other two markers are
        // updated in LateUpdate.
        if (EndDot.IsAlive()) Place(EndDot, plan.End.Position);
        // The markers stay drawn over the road.
        foreach (var marker in new[] { EndDot, GateDot, BikeDot })
        {
            // This has to follow the creation of the road dots, which would otherwise be added
            // over the markers. The bike comes last in the array, after the finish and the gate.
            if (marker.IsAlive()) marker.Transform.SetParent(Map.Transform, false);
        }
    }

    /// <summary>
    /// Tells whether a route point lies over a gap, seen from above; height is ignored. The point
    /// is projected onto the line between the gap's ends, giving t from 0 at From to 1 at To, and
    /// must lie within 1 metre of that line. The outer 2% at each end is left out so that points on
    /// the edges count as road: for a 10 metre gap, a point 5 metres in gives t = 0.5 and matches,
    /// while one 0.1 metres in gives 0.01 and does not.
    /// </summary>
    private static bool Between(TrackGap g, Vector3 p)
    {
        var a = new Vector2(g.From.X, g.From.Z);
        var b = new Vector2(g.To.X, g.To.Z);
        var q = new Vector2(p.X, p.Z);
        var ab = b - a;
        // The lower bound avoids dividing by zero when both ends coincide on the plane; t is then
        // 0 and the point is not in the gap.
        float t = Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f);
        return t > 0.02f && t < 0.98f && Vector2.Distance(a + ab * t, q) < 1f;
    }

    /// <summary>A world point on the map, in the map's reference pixels from its centre (y down).</summary>
    public Vector2 ToMap(Vector3 world) => new((world.X - _centre.X) * _scale, -(world.Z - _centre.Y) * _scale);

    /// <summary>
    /// ToMap returns an offset from the map's centre, so the marker has to be anchored there. With
    /// a scale of 0.172 and a centre of (0, 500), a world point at X 100, Z 900 lands at (17.2,
    /// -68.8), which is right and up because map y grows downwards.
    /// </summary>
    private void Place(Image dot, Vector3 world) => dot.RectTransform.AnchoredPosition = ToMap(world);

    /// <summary>
    /// The vehicle and the checkpoint index are read afresh on each call, so a replaced bike or a
    /// passed gate shows up without the radar being told.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_plan == null) return;
        var controller = GameHandler.ins;
        var bike = controller.IsAlive() ? controller.CurrentPlayerVehicle : null;
        if (BikeDot.IsAlive() && bike.IsAlive()) Place(BikeDot, bike.Transform.Position);

        var handler = LevelHandler.ins;
        if (GateDot.IsAlive() && handler.IsAlive())
        {
            int i = handler.currentCheckPointIndex;
            // The last checkpoint is deliberately left out, so the gate marker hides once it is
            // the current one: with 5 checkpoints it shows for indices 0 to 3. An empty list hides
            // it too. The count is tested first, which keeps the indexer from running past the
            // end.
            bool open = i < handler.checkpoints.Count - 1 && handler.checkpoints[i].IsAlive();
            // Switches the object only when its state really changes, not on every frame.
            if (GateDot.GameObject.ActiveSelf != open) GateDot.GameObject.SetActive(open);
            if (open) Place(GateDot, handler.checkpoints[i].Transform.Position);
        }
    }
}
