/*
 * Scatters props over the ground around a laid-out level and merges them into few meshes. Build
 * makes one random generator and hands it to the helpers in a fixed order: trees or cacti, rocks,
 * fences, hills. Because they share that one sequence, an extra, missing or reordered draw changes
 * whatever is placed after it. NearRoad keeps trees and rocks off the road, while fences follow
 * the route and hills ring the bounds. Merging comes last, once the props hang under the shared
 * parent.
 */
using Kickstand.Engine.Rendering;

namespace Kickstand.Game.Levels;

/// <summary>Trees, rocks, fences and hills around a level's road, placed from a fixed seed so a level always looks the same.</summary>
internal static class Scenery
{
    /// <summary>Nothing stands closer than this to the road's centre line beyond half its width.</summary>
    private const float Clearance = 7f;

    /// <summary>
    /// Metres beyond which a cell of scenery is drawn with fewer-sided trees and rocks: far enough
    /// that a crown is a few dozen pixels across and the change is not seen.
    /// </summary>
    public const float FarDistance = 90f;

    /// <summary>
    /// Needs a finished plan, since it reads the bounds, spawn, route and end. A density of zero or
    /// less gives no trees or rocks, but fences and hills still come. The palette needs at least
    /// one leaf colour as soon as a tree or cactus is placed.
    /// </summary>
    public static void Build(Transform root, TrackPlan plan, ThemePalette p, LevelBuilder.MeshCache cache, int seed, int density)
    {
        var rng = new System.Random(seed * 7919 + 17);
        var parent = new GameObject("Scenery", root).Transform;
        var trunk = Material.Lit(p.Trunk);
        var leaves = p.Leaves.Select(Material.Lit).ToArray();
        var rock = Material.Lit(p.Rock);
        var fence = Material.Lit(p.Fence);
        var hill = Material.Lit(p.Hill);

        var min = plan.BoundsMin - new Vector2(LevelBuilder.Margin);
        var max = plan.BoundsMax + new Vector2(LevelBuilder.Margin);
        float halfWidth = plan.Spawn.Width * 0.5f;

        // Tries are capped at eight per wanted prop, so a level with little free ground ends up
        // sparser instead of looping forever. Density 40 asks for 80 trees in at most 640 tries.
        int trees = density * 2, rocks = density;
        for (int placed = 0, tries = 0; placed < trees && tries < trees * 8; tries++)
        {
            var at = RandomPoint(rng, min, max);
            // A rejected point has already used two draws, so changing the clearance or the road
            // also moves the props that follow.
            if (NearRoad(plan, at, halfWidth + Clearance)) continue;
            placed++;
            if (p.Cacti) Cactus(parent, cache, leaves[rng.Next(leaves.Length)], at, rng);
            else Tree(parent, cache, trunk, leaves[rng.Next(leaves.Length)], at, rng);
        }
        for (int placed = 0, tries = 0; placed < rocks && tries < rocks * 8; tries++)
        {
            var at = RandomPoint(rng, min, max);
            if (NearRoad(plan, at, halfWidth + Clearance)) continue;
            placed++;
            // Gives 0.6 up to 2.2. With r = 2 the rock is scaled 2.6 by 1.4 by 2 and its centre
            // sits 0.7 above the ground.
            float r = 0.6f + (float)rng.NextDouble() * 1.6f;
            var go = LevelBuilder.Visual(parent, "Rock", cache.Sphere(1f), rock, new Vector3(at.X, r * 0.35f, at.Y), Rotation.Euler(0f, rng.Next(360), 0f));
            go.Transform.LocalScale = new Vector3(r * 1.3f, r * 0.7f, r);
        }
        Fences(parent, plan, cache, fence, rng, halfWidth);
        Hills(parent, cache, hill, min, max, rng);
        // Scenery never moves: a few merged meshes draw far faster than hundreds of props.
        StaticBatching.Combine(parent, StaticBatching.DefaultCellSize, cache.Coarser, FarDistance);
    }

    /// <summary>
    /// Ground points are Vector2 with world z in Y. X is drawn before Y, and swapping them would
    /// change each seed's layout.
    /// </summary>
    private static Vector2 RandomPoint(System.Random rng, Vector2 min, Vector2 max) =>
        new(min.X + (float)rng.NextDouble() * (max.X - min.X), min.Y + (float)rng.NextDouble() * (max.Y - min.Y));

    /// <summary>True when a ground point lies within <paramref name="distance"/> of the road's centre line.</summary>
    public static bool NearRoad(TrackPlan plan, Vector2 at, float distance)
    {
        float d2 = distance * distance;
        var route = plan.Route;
        // The route also runs across gaps, so the ground below a jump is kept clear too. With
        // fewer than two points the loop is skipped and the run-out alone decides.
        for (int i = 1; i < route.Count; i++)
        {
            var a = new Vector2(route[i - 1].X, route[i - 1].Z);
            var b = new Vector2(route[i].X, route[i].Z);
            var ab = b - a;
            // Share of the way from a to b nearest the point, held to the segment; a segment of no
            // length counts as the point a, avoiding a division by zero. For a = (0,0), b = (0,4)
            // and a point (3,6), 24 / 16 = 1.5 is cut to 1, so the squared distance is 13.
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.DistanceSquared(a + ab * t, at) < d2) return true;
        }
        // The run-out beyond the end point.
        var end = new Vector2(plan.End.Position.X, plan.End.Position.Z);
        // The planner leaves the run-out out of the route, so it is tested here. Its length is a
        // constant above zero, so the division needs no guard.
        var dir = TrackPlan.Heading(plan.End.Yaw);
        var far = end + new Vector2(dir.X, dir.Z) * TrackPlan.RunOut;
        var e = far - end;
        float te = Math.Clamp(Vector2.Dot(at - end, e) / e.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(end + e * te, at) < d2;
    }

    private static void Tree(Transform parent, LevelBuilder.MeshCache cache, Material trunk, Material leaves, Vector2 at, System.Random rng)
    {
        // Height runs from 3 to 7 and sets the other sizes. For h = 5 the crown is 2.7, with the
        // lower ball centred at 6.08 and the upper, smaller one at 7.97, shifted 0.81 along x.
        float h = 3f + (float)rng.NextDouble() * 4f;
        var tree = new GameObject("Tree", parent);
        tree.Transform.Position = new Vector3(at.X, 0f, at.Y);
        // The same cylinder is requested for each tree and stretched to height by scale, so trees
        // can share a mesh.
        var t = LevelBuilder.Visual(tree.Transform, "Trunk", cache.Cylinder(0.25f, 1f), trunk, new Vector3(at.X, h * 0.5f, at.Y), Quaternion.Identity);
        t.Transform.LocalScale = new Vector3(1f + h * 0.05f, h, 1f + h * 0.05f);
        float crown = 1.2f + h * 0.3f;
        LevelBuilder.Visual(tree.Transform, "Crown", cache.Sphere(1f), leaves, new Vector3(at.X, h + crown * 0.4f, at.Y), Quaternion.Identity)
            .Transform.LocalScale = new Vector3(crown, crown * 1.2f, crown);
        LevelBuilder.Visual(tree.Transform, "Crown", cache.Sphere(1f), leaves, new Vector3(at.X + crown * 0.3f, h + crown * 1.1f, at.Y), Quaternion.Identity)
            .Transform.LocalScale = new Vector3(crown * 0.7f, crown * 0.8f, crown * 0.7f);
    }

    private static void Cactus(Transform parent, LevelBuilder.MeshCache cache, Material green, Vector2 at, System.Random rng)
    {
        float h = 2f + (float)rng.NextDouble() * 3f;
        var cactus = new GameObject("Cactus", parent);
        cactus.Transform.Position = new Vector3(at.X, 0f, at.Y);
        // The height goes into the mesh request, not the scale, because stretching a capsule would
        // distort its round ends.
        LevelBuilder.Visual(cactus.Transform, "Stem", cache.Capsule(0.35f, h), green, new Vector3(at.X, h * 0.5f, at.Y), Quaternion.Identity);
        float arm = h * 0.35f;
        LevelBuilder.Visual(cactus.Transform, "Arm", cache.Capsule(0.22f, arm), green, new Vector3(at.X + 0.55f, h * 0.55f, at.Y), Quaternion.Identity);
        LevelBuilder.Visual(cactus.Transform, "Arm", cache.Capsule(0.22f, arm * 0.8f), green, new Vector3(at.X - 0.55f, h * 0.4f, at.Y), Quaternion.Identity);
    }

    /// <summary>Runs of post-and-rail fence on the ground beside the road.</summary>
    private static void Fences(Transform parent, TrackPlan plan, LevelBuilder.MeshCache cache, Material material, System.Random rng, float halfWidth)
    {
        var fences = new GameObject("Fences", parent).Transform;
        var post = cache.Box(new Vector3(0.2f, 1.4f, 0.2f));
        var rail = cache.Box(new Vector3(0.08f, 0.12f, 3.2f));
        var route = plan.Route;
        // Runs cover up to six route points and then skip three: 4 to 9, 13 to 18 and so on. The
        // spacing of the route therefore sets how long the fences are.
        for (int i = 4; i + 1 < route.Count; i += 9)
        {
            // Drawn once per run, so a fence doesn't jump across the road midway.
            float side = rng.Next(2) == 0 ? -1f : 1f;
            for (int k = 0; k < 6 && i + k + 1 < route.Count; k++)
            {
                var a = route[i + k];
                var b = route[i + k + 1];
                var dir = b - a;
                // The slope is dropped because fences stand on the ground. Points that then
                // coincide are skipped, as normalising a zero vector gives no direction.
                dir.Y = 0f;
                if (dir.LengthSquared() < 1e-4f) continue;
                dir = Vector3.Normalize(dir);
                var right = new Vector3(dir.Z, 0f, -dir.X);
                // Five metres past the road edge, inside the seven that trees and rocks keep free.
                var at = new Vector3(a.X, 0f, a.Z) + right * side * (halfWidth + 5f);
                float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
                var rot = Rotation.Euler(0f, yaw, 0f);
                LevelBuilder.Visual(fences, "Post", post, material, at + Vector3.UnitY * 0.7f, rot);
                // Half the rail's 3.2 m length, so it starts at its post and reaches towards the
                // next.
                var mid = at + dir * 1.6f;
                LevelBuilder.Visual(fences, "Rail", rail, material, mid + Vector3.UnitY * 1.1f, rot, shadows: false);
                LevelBuilder.Visual(fences, "Rail", rail, material, mid + Vector3.UnitY * 0.6f, rot, shadows: false);
            }
        }
    }

    /// <summary>Broad hills around the edge of the level, beyond the fail zone.</summary>
    private static void Hills(Transform parent, LevelBuilder.MeshCache cache, Material material, Vector2 min, Vector2 max, System.Random rng)
    {
        var hills = new GameObject("Hills", parent).Transform;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float radius = MathF.Max(half.X, half.Y) + 90f;
        const int count = 18;
        for (int i = 0; i < count; i++)
        {
            // Hills get 20 degree slots with a shift below 10, so neighbours stay between 10 and
            // 30 degrees apart and cannot bunch up.
            float a = (i + (float)rng.NextDouble() * 0.5f) / count * MathF.Tau;
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius + (float)rng.NextDouble() * 80f);
            float w = 60f + (float)rng.NextDouble() * 70f;
            float h = 18f + (float)rng.NextDouble() * 30f;
            LevelBuilder.Visual(hills, "Hill", cache.Sphere(1f), material, new Vector3(at.X, 0f, at.Y), Rotation.Euler(0f, rng.Next(360), 0f), shadows: false)
                .Transform.LocalScale = new Vector3(w, h, w * 0.8f);
        }
    }
}
