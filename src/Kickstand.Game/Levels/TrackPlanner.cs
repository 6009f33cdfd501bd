/*
 * Turns a level's list of pieces into boxes, route points, gates, gaps and rails. Plan sets a
 * cursor on the road surface, lays the start road, and passes the cursor by reference through Lay
 * for each piece, so a piece begins where the one before ended. Straight, Bumps and Turn add boxes
 * through AddBox and centre-line points through AddRoute. The end mark is taken before the run-out
 * is laid, and Bounds runs last because it reads the finished boxes.
 */
namespace Kickstand.Game.Levels;

/// <summary>Lays a level table out along a cursor that moves from the start line in world space.</summary>
public static class TrackPlanner
{
    /// <summary>Turns are cut into steps of at most this many degrees.</summary>
    private const float TurnStep = 7.5f;

    /// <summary>Each box reaches this far into the next so the road has no seams.</summary>
    private const float Overlap = 0.25f;

    /// <summary>
    /// Largest distance between route points in metres; AddRoute may set them closer. SteadyRider's
    /// look-ahead and the scenery's fence runs count points, so a change here alters both.
    /// </summary>
    private const float RouteSpacing = 4f;

    /// <summary>Road before the first piece, where the bike spawns.</summary>
    public const float StartRoad = 24f;

    public static TrackPlan Plan(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        // Written as a negated test so that NaN is refused along with zero and negative widths.
        if (!(layout.RoadWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(layout), "A level's road width must be positive.");

        var plan = new TrackPlan();
        var cursor = new Cursor(new Vector3(0f, TrackPlan.StartHeight, 0f), 0f);
        // AddRoute leaves out its starting point, so the first one is added by hand.
        plan.Route.Add(cursor.Position);

        // Six metres in, so there is road behind the bike as well as ahead.
        plan.Spawn = new TrackMark(cursor.Position + TrackPlan.Heading(0f) * 6f, 0f, layout.RoadWidth);
        Straight(plan, ref cursor, StartRoad, 0f, layout.RoadWidth, SegmentStyle.Road);

        foreach (var piece in layout.Pieces) Lay(plan, ref cursor, piece, layout.RoadWidth);

        plan.End = new TrackMark(cursor.Position, cursor.Yaw, layout.RoadWidth);
        // Adds road but no route points, so the route stops exactly at the end mark.
        Straight(plan, ref cursor, TrackPlan.RunOut, 0f, layout.RoadWidth, SegmentStyle.Road, addRoute: false);

        Bounds(plan);
        return plan;
    }

    /// <summary>
    /// A mutable struct: helpers must take it by ref, or their moves are lost on a copy.
    /// </summary>
    private struct Cursor(Vector3 position, float yaw)
    {
        public Vector3 Position = position;
        public float Yaw = yaw;
    }

    private static void Lay(TrackPlan plan, ref Cursor c, TrackPiece p, float roadWidth)
    {
        // A piece without a positive width of its own takes the level's.
        float width = p.Width > 0f ? p.Width : roadWidth;
        switch (p.Kind)
        {
            case PieceKind.Road:
                Straight(plan, ref c, p.Length, 0f, width, SegmentStyle.Road);
                break;
            case PieceKind.Ramp:
                Straight(plan, ref c, p.Length, p.Rise, width, SegmentStyle.Ramp);
                break;
            case PieceKind.Bridge:
                Straight(plan, ref c, p.Length, 0f, width, SegmentStyle.Bridge);
                break;
            case PieceKind.Gap:
            {
                // No box is laid, but the route carries on across, so whatever follows it has an
                // unbroken line. A rise lifts or lowers the far side.
                var from = c.Position;
                c.Position += TrackPlan.Heading(c.Yaw) * p.Length + Vector3.UnitY * p.Rise;
                plan.Gaps.Add(new TrackGap(from, c.Position, c.Yaw, width));
                AddRoute(plan, from, c.Position);
                break;
            }
            case PieceKind.Bumps:
                Bumps(plan, ref c, p, width);
                break;
            case PieceKind.Turn:
                Turn(plan, ref c, p, width);
                break;
            case PieceKind.Gate:
                plan.Gates.Add(new TrackMark(c.Position, c.Yaw, width));
                break;
        }
    }

    /// <summary>One box from the cursor, <paramref name="length"/> along the heading, rising <paramref name="rise"/>.</summary>
    private static void Straight(TrackPlan plan, ref Cursor c, float length, float rise, float width, SegmentStyle style, bool addRoute = true)
    {
        // Zero, negative or NaN length lays nothing and leaves the cursor in place, even if a rise
        // is given.
        if (!(length > 0f)) return;
        var start = c.Position;
        // Length is measured level, not along the slope: 10 with a rise of 3 ends 10 m on and 3 m
        // up, and the box is about 10.44 m long before overlap.
        var end = start + TrackPlan.Heading(c.Yaw) * length + Vector3.UnitY * rise;
        AddBox(plan, start, end, c.Yaw, width, style, Overlap);
        if (addRoute) AddRoute(plan, start, end);
        c.Position = end;
    }

    private static void AddBox(TrackPlan plan, Vector3 startTop, Vector3 endTop, float yaw, float width, SegmentStyle style, float overlap)
    {
        var along = endTop - startTop;
        float length = along.Length();
        float horizontal = MathF.Sqrt(along.X * along.X + along.Z * along.Z);
        // Nose up is a negative pitch.
        float pitch = -MathF.Atan2(along.Y, horizontal) * 180f / MathF.PI;
        var rotation = Rotation.Euler(pitch, yaw, 0f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The given points lie on the surface, so the centre drops half the thickness along the
        // box's own up, not the world's. Otherwise the top of a tilted box would miss them.
        var center = (startTop + endTop) * 0.5f - up * (TrackPlan.Thickness * 0.5f);
        plan.Segments.Add(new TrackSegment(center, rotation, new Vector3(width, TrackPlan.Thickness, length + 2f * overlap), style, startTop, endTop));
    }

    private static void Bumps(TrackPlan plan, ref Cursor c, TrackPiece p, float width)
    {
        int count = Math.Max(1, p.Count);
        var start = c.Position;
        // Guarantees 4 m per hump, so five humps given 12 m take 20.
        float length = Math.Max(p.Length, count * 4f);
        // The flat road under the humps, then each hump as a short rise and fall laid on it.
        AddBox(plan, start, start + TrackPlan.Heading(c.Yaw) * length, c.Yaw, width, SegmentStyle.Road, Overlap);
        float pitchLength = length / count;
        // Each slope covers at most 35% of a hump's share, leaving flat road between humps. With 4
        // m each, half is 1.4 and 1.2 m stays flat.
        float half = Math.Min(2.5f, pitchLength * 0.35f);
        var dir = TrackPlan.Heading(c.Yaw);
        for (int i = 0; i < count; i++)
        {
            var mid = start + dir * (pitchLength * (i + 0.5f));
            var top = mid + Vector3.UnitY * p.Rise;
            // No overlap here: a slope lengthened past its top would stick out above the crest.
            AddBox(plan, mid - dir * half, top, c.Yaw, width, SegmentStyle.Bump, 0f);
            AddBox(plan, top, mid + dir * half, c.Yaw, width, SegmentStyle.Bump, 0f);
        }
        c.Position = start + dir * length;
        AddRoute(plan, start, c.Position);
    }

    private static void Turn(TrackPlan plan, ref Cursor c, TrackPiece p, float width)
    {
        // With no angle this is plain road without rails; with no length nothing is laid and the
        // heading stays.
        if (!(p.Length > 0f) || p.Angle == 0f)
        {
            Straight(plan, ref c, p.Length, 0f, width, SegmentStyle.Road);
            return;
        }
        // Rounded up so no step exceeds the limit: 45 degrees gives 6 steps of 7.5, and 50 gives 7
        // of about 7.14.
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(p.Angle) / TurnStep));
        float stepAngle = p.Angle / steps;
        float stepLength = p.Length / steps;
        for (int i = 0; i < steps; i++)
        {
            // Each chord runs at the mid heading of its arc step; the overlap covers the outer notch.
            float mid = c.Yaw + stepAngle * 0.5f;
            var start = c.Position;
            var end = start + TrackPlan.Heading(mid) * stepLength;
            // Half the width times the tangent of half the step angle, which is why the divisor is
            // 360. A 10 m road at 7.5 degrees needs about 0.33 m more at each end.
            float notch = width * 0.5f * MathF.Tan(MathF.Abs(stepAngle) * MathF.PI / 360f);
            AddBox(plan, start, end, mid, width, SegmentStyle.Curve, Overlap + notch);
            AddRoute(plan, start, end);
            if (p.Rails)
            {
                // Just inside each edge, reaching over the notch so the chords' rails meet.
                var along = TrackPlan.Heading(mid);
                var side = new Vector3(along.Z, 0f, -along.X) * (width * 0.5f - 0.2f);
                var reach = along * (notch + 0.1f);
                plan.Rails.Add(new TrackRail(start - side - reach, end - side + reach, mid));
                plan.Rails.Add(new TrackRail(start + side - reach, end + side + reach, mid));
            }
            c.Position = end;
            // Turned after the box is laid, so the next chord starts from this step's final
            // heading. Positive angles turn right, and yaw is not wrapped at 360.
            c.Yaw += stepAngle;
        }
    }

    /// <summary>
    /// Adds the end but not the start, which the previous call already added. A 10 m stretch gets
    /// three points 3.33 m apart, and a stretch of no length still adds one, repeating the last.
    /// </summary>
    private static void AddRoute(TrackPlan plan, Vector3 from, Vector3 to)
    {
        float d = Vector3.Distance(from, to);
        int n = Math.Max(1, (int)MathF.Ceiling(d / RouteSpacing));
        for (int i = 1; i <= n; i++) plan.Route.Add(Vector3.Lerp(from, to, i / (float)n));
    }

    private static void Bounds(TrackPlan plan)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var s in plan.Segments)
        {
            // Half the longer side in both directions, whatever the rotation: roomy for long
            // boxes, but simple. The start road ensures there is at least one box, so the extreme
            // starting values get replaced.
            float r = MathF.Max(s.Size.X, s.Size.Z) * 0.5f;
            min = Vector2.Min(min, new Vector2(s.Center.X - r, s.Center.Z - r));
            max = Vector2.Max(max, new Vector2(s.Center.X + r, s.Center.Z + r));
            low = MathF.Min(low, MathF.Min(s.StartTop.Y, s.EndTop.Y));
            high = MathF.Max(high, MathF.Max(s.StartTop.Y, s.EndTop.Y));
        }
        plan.BoundsMin = min;
        plan.BoundsMax = max;
        plan.LowestTop = low;
        plan.HighestTop = high;
    }
}
