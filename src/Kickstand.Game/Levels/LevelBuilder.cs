using Kickstand.Engine.Physics;
using Kickstand.Engine.Rendering;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Levels;

/// <summary>What the builder made for one level: its root and the parts the scene wires up.</summary>
public sealed record BuiltLevel(GameObject Root, Transform Spawn, LevelHandler Handler, IReadOnlyList<Checkpoint> Gates, Checkpoint End, TrackPlan Plan, LevelLayout Layout);

/// <summary>
/// Turns a level table into level objects: spawn point first, then the road with its colliders,
/// the checkpoint gates, the end point, the fail zones and the scenery. The root is left inactive.
/// </summary>
public static class LevelBuilder
{
    public const string CheckpointTag = TriggerTags.Checkpoint;
    public const string EndPointTag = TriggerTags.EndPoint;
    public const string FailTag = TriggerTags.LevelFail;

    /// <summary>Top of the fail zone that lies over the whole ground of a level.</summary>
    public const float FailZoneTop = 3f;

    /// <summary>How far the ground and the fail zone reach past the road.</summary>
    public const float Margin = 60f;

    public static BuiltLevel Build(int index, LevelLayout layout, Transform? parent = null)
    {
        var plan = TrackPlanner.Plan(layout);
        var palette = LevelLook.Palette(layout.Theme);
        var mats = new Materials(palette);

        var root = new GameObject($"Level_{index}", parent);
        root.SetActive(false);

        // The spawn point must be the root's first child.
        var spawn = new GameObject("SpawnPoint", root.Transform);
        spawn.Transform.Position = plan.Spawn.Position;
        spawn.Transform.WorldRotation = Rotation.Euler(0f, plan.Spawn.Yaw, 0f);

        BuildRoad(root.Transform, plan, mats);
        var gates = new List<Checkpoint>();
        for (int i = 0; i < plan.Gates.Count; i++) gates.Add(BuildGate(root.Transform, $"Checkpoint_{i + 1}", plan.Gates[i], CheckpointTag, mats, false));
        var end = BuildGate(root.Transform, "EndPoint", plan.End, EndPointTag, mats, true);
        BuildGapEdges(root.Transform, plan, mats);
        BuildRails(root.Transform, plan, mats);
        BuildFailZones(root.Transform, plan);
        BuildGround(root.Transform, plan, palette, index);
        Scenery.Build(root.Transform, plan, palette, mats.Cache, index, layout.SceneryDensity);

        var handler = root.AddComponent<LevelHandler>(h =>
        {
            h.checkpoints = new List<Checkpoint>(gates) { end };
        });
        return new BuiltLevel(root, spawn.Transform, handler, gates, end, plan, layout);
    }

    /// <summary>The shared materials of one level.</summary>
    internal sealed class Materials(ThemePalette p)
    {
        public readonly Material Road = new() { Name = "Road", Texture = LevelMeshes.RoadTexture(p.Asphalt, p.Kerb) };
        public readonly Material Side = Material.Lit(p.RoadSide);
        public readonly Material Deck = new() { Name = "Deck", Texture = LevelMeshes.PlankTexture(new Color(0.55f, 0.38f, 0.22f)) };
        public readonly Material Beam = Material.Lit(new Color(0.36f, 0.25f, 0.16f));
        public readonly Material Bump = new() { Name = "Bump", Texture = LevelMeshes.BumpTexture(p.Asphalt, p.Kerb) };
        public readonly Material Pillar = Material.Lit(p.Pillar);
        public readonly Material Rail = Material.Lit(Color.Lerp(p.Kerb, Color.White, 0.15f));
        public readonly Material GatePost = Material.Lit(new Color(0.95f, 0.95f, 0.95f));
        public readonly Material GateBanner = new() { Name = "Gate", Color = new Color(0.1f, 0.75f, 1f), Emission = new Color(0.05f, 0.3f, 0.45f) };
        public readonly Material EndBanner = new() { Name = "Finish", Texture = Texture2D.Checker(Color.White, new Color(0.08f, 0.08f, 0.08f), 8, 64), TextureScale = new Vector2(4f, 1f) };
        public readonly Material Hazard = new() { Name = "Hazard", Texture = HazardStripes(), TextureScale = new Vector2(6f, 1f) };
        public readonly Material Flag = new() { Name = "Flag", Color = new Color(1f, 0.8f, 0.1f), Emission = new Color(0.35f, 0.25f, 0f) };
        public readonly MeshCache Cache = new();
    }

    /// <summary>Yellow and black stripes across the road, marking the edge of a gap.</summary>
    private static Texture2D HazardStripes()
    {
        const int n = 32;
        var px = new Color32[n * n];
        var yellow = Color32.FromColor(new Color(1f, 0.8f, 0.1f));
        var black = Color32.FromColor(new Color(0.08f, 0.08f, 0.08f));
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++) px[y * n + x] = (x / 8) % 2 == 0 ? yellow : black;
        }
        return new Texture2D(n, n, px) { Name = "Hazard" };
    }

    /// <summary>Reuses one mesh per size, so repeated posts and rails share their geometry.</summary>
    internal sealed class MeshCache
    {
        private readonly Dictionary<(int, Vector3), Mesh> _meshes = new();

        public Mesh Box(Vector3 size) => Get(0, size, () => Mesh.Box(size));
        private readonly Dictionary<Mesh, Mesh> _coarser = new(ReferenceEqualityComparer.Instance);

        public Mesh Sphere(float radius) => Get(1, new Vector3(radius), () => Coarse(Mesh.Sphere(radius, 12), Mesh.Sphere(radius, 8)));
        public Mesh Cylinder(float radius, float height) => Get(2, new Vector3(radius, height, 0), () => Coarse(Mesh.Cylinder(radius, height, 10), Mesh.Cylinder(radius, height, 6)));

        /// <summary>The fewer-sided form of a mesh made here, for scenery seen from afar; null for one without.</summary>
        public Mesh? Coarser(Mesh mesh) => _coarser.GetValueOrDefault(mesh);

        private Mesh Coarse(Mesh mesh, Mesh coarse)
        {
            _coarser[mesh] = coarse;
            return mesh;
        }
        public Mesh Capsule(float radius, float height) => Get(3, new Vector3(radius, height, 0), () => Coarse(Mesh.Capsule(radius, height), Mesh.Capsule(radius, height, 12)));

        private Mesh Get(int kind, Vector3 size, Func<Mesh> make)
        {
            var key = (kind, new Vector3(MathF.Round(size.X, 2), MathF.Round(size.Y, 2), MathF.Round(size.Z, 2)));
            if (!_meshes.TryGetValue(key, out var m)) _meshes[key] = m = make();
            return m;
        }
    }

    internal static GameObject Visual(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, bool shadows = true)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.WorldRotation = rotation;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = shadows;
        });
        return go;
    }

    private static void BuildRoad(Transform root, TrackPlan plan, Materials mats)
    {
        var track = new GameObject("Track", root).Transform;
        var pillars = new GameObject("Pillars", root).Transform;
        for (int i = 0; i < plan.Segments.Count; i++)
        {
            var s = plan.Segments[i];
            var go = new GameObject($"Road_{i}", track);
            go.Transform.Position = s.Center;
            go.Transform.WorldRotation = s.Rotation;
            go.AddComponent<BoxCollider>(c => { c.Size = s.Size; c.Friction = 0.9f; });
            go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mats.Cache.Box(s.Size);
                r.Material = s.Style == SegmentStyle.Bridge ? mats.Beam : mats.Side;
            });
            if (s.Style == SegmentStyle.Bump)
            {
                // A hump is road too: asphalt on its face, with a band that shows it coming, never a wall of one colour.
                var face = new GameObject("Surface", go.Transform);
                face.Transform.LocalPosition = new Vector3(0f, s.Size.Y * 0.5f + 0.02f, 0f);
                face.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = LevelMeshes.RoadSurface(s.Size.X, s.Size.Z);
                    r.Material = mats.Bump;
                    r.CastShadows = false;
                });
            }
            else
            {
                // The textured surface sits a hair above the box top so the two never fight.
                var top = new GameObject("Surface", go.Transform);
                top.Transform.LocalPosition = new Vector3(0f, s.Size.Y * 0.5f + 0.02f, 0f);
                top.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = LevelMeshes.RoadSurface(s.Size.X, s.Size.Z);
                    r.Material = s.Style == SegmentStyle.Bridge ? mats.Deck : mats.Road;
                    r.CastShadows = false;
                });
                AddPillars(pillars, s, mats);
            }
        }
        // The road never moves either: merged, it draws in a handful of calls (its colliders stay).
        StaticBatching.Combine(track);
        StaticBatching.Combine(pillars);
    }

    private static void AddPillars(Transform parent, TrackSegment s, Materials mats)
    {
        var from = s.StartTop;
        var to = s.EndTop;
        float length = Vector3.Distance(from, to);
        int count = (int)MathF.Floor(length / 18f);
        for (int i = 0; i <= count; i++)
        {
            if (count == 0 && length < 10f) break;
            float t = count == 0 ? 0.5f : i / (float)count;
            var top = Vector3.Lerp(from, to, t);
            float height = top.Y - TrackPlan.Thickness;
            if (height < 1f) continue;
            var size = new Vector3(1.6f, height, 1.6f);
            Visual(parent, "Pillar", mats.Cache.Box(size), mats.Pillar, new Vector3(top.X, height * 0.5f, top.Z), Rotation.Euler(0f, 0f, 0f));
        }
    }

    private static Checkpoint BuildGate(Transform root, string name, TrackMark mark, string tag, Materials mats, bool finish)
    {
        var go = new GameObject(name, root) { Tag = tag };
        var rotation = Rotation.Euler(0f, mark.Yaw, 0f);
        go.Transform.Position = mark.Position;
        go.Transform.WorldRotation = rotation;
        // Tall enough that a bike in the air over the gate still rides through it.
        go.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(mark.Width + 2f, 10f, 2f);
            c.Center = new Vector3(0f, 4.5f, 0f);
        });
        var checkpoint = go.AddComponent<Checkpoint>();

        float half = mark.Width * 0.5f + 0.6f;
        const float postHeight = 5.5f;
        var post = mats.Cache.Box(new Vector3(0.5f, postHeight, 0.5f));
        foreach (float side in new[] { -half, half })
        {
            var p = new GameObject("Post", go.Transform);
            p.Transform.LocalPosition = new Vector3(side, postHeight * 0.5f - 0.5f, 0f);
            p.AddComponent<MeshRenderer>(r => { r.Mesh = post; r.Material = finish ? mats.GatePost : mats.GateBanner; });
            var flag = new GameObject("Flag", go.Transform);
            flag.Transform.LocalPosition = new Vector3(side, postHeight + 0.2f, 0f);
            flag.AddComponent<MeshRenderer>(r => { r.Mesh = mats.Cache.Sphere(0.45f); r.Material = mats.Flag; });
        }
        var banner = new GameObject("Banner", go.Transform);
        banner.Transform.LocalPosition = new Vector3(0f, postHeight - 1.1f, 0f);
        banner.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mats.Cache.Box(new Vector3(half * 2f + 0.5f, 1.2f, 0.3f));
            r.Material = finish ? mats.EndBanner : mats.GateBanner;
            r.CastShadows = false;
        });
        return checkpoint;
    }

    /// <summary>Striped strips on the road at both lips of every gap, so a jump is seen coming.</summary>
    private static void BuildGapEdges(Transform root, TrackPlan plan, Materials mats)
    {
        if (plan.Gaps.Count == 0) return;
        var edges = new GameObject("GapEdges", root).Transform;
        const float depth = 1.2f;
        foreach (var g in plan.Gaps)
        {
            foreach (var s in plan.Segments)
            {
                if (s.Style == SegmentStyle.Bump) continue;
                // The strip lies on the box that ends at the launch lip or starts at the landing lip, tilted with it.
                bool launch = Vector3.Distance(s.EndTop, g.From) < 0.01f;
                bool landing = Vector3.Distance(s.StartTop, g.To) < 0.01f;
                if (!launch && !landing) continue;
                var along = Vector3.Normalize(s.EndTop - s.StartTop);
                var lip = launch ? s.EndTop - along * (depth * 0.5f) : s.StartTop + along * (depth * 0.5f);
                var up = Vector3.Transform(Vector3.UnitY, s.Rotation);
                Visual(edges, launch ? "LaunchEdge" : "LandingEdge", LevelMeshes.RoadSurface(s.Size.X, depth), mats.Hazard,
                    lip + up * 0.04f, s.Rotation, shadows: false);
            }
        }
    }

    /// <summary>Guard rails: a solid low wall for each rail of the plan, red and white like the kerbs.</summary>
    private static void BuildRails(Transform root, TrackPlan plan, Materials mats)
    {
        if (plan.Rails.Count == 0) return;
        var rails = new GameObject("GuardRails", root).Transform;
        const float thickness = 0.3f;
        foreach (var rail in plan.Rails)
        {
            var size = new Vector3(thickness, TrackPlan.RailHeight, Vector3.Distance(rail.From, rail.To));
            var go = Visual(rails, "GuardRail", mats.Cache.Box(size), mats.Rail,
                (rail.From + rail.To) * 0.5f + Vector3.UnitY * (TrackPlan.RailHeight * 0.5f), Rotation.Euler(0f, rail.Yaw, 0f));
            // Slippery, so a bike that brushes it slides along instead of stopping dead.
            go.AddComponent<BoxCollider>(c => { c.Size = size; c.Friction = 0.05f; });
        }
        StaticBatching.Combine(rails);
        rails.GameObject.AddComponent<RailGuide>().Use(plan);
    }

    private static void BuildFailZones(Transform root, TrackPlan plan)
    {
        var zones = new GameObject("FailZones", root).Transform;
        // One zone over the whole ground: any fall off an edge or into a gap ends in it.
        var min = plan.BoundsMin - new Vector2(Margin);
        var max = plan.BoundsMax + new Vector2(Margin);
        var floor = new GameObject("FailZone_Ground", zones) { Tag = FailTag };
        floor.Transform.Position = new Vector3((min.X + max.X) * 0.5f, FailZoneTop * 0.5f, (min.Y + max.Y) * 0.5f);
        floor.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(max.X - min.X, FailZoneTop, max.Y - min.Y); });

        // And one in every gap, just under the road, so a short jump fails at once.
        for (int i = 0; i < plan.Gaps.Count; i++)
        {
            var g = plan.Gaps[i];
            float lower = MathF.Min(g.From.Y, g.To.Y);
            float top = lower - 2f;
            if (top <= FailZoneTop + 0.5f) continue;
            var flatFrom = new Vector3(g.From.X, 0f, g.From.Z);
            var flatTo = new Vector3(g.To.X, 0f, g.To.Z);
            float length = Vector3.Distance(flatFrom, flatTo) - 1f;
            if (length <= 0.5f) continue;
            var zone = new GameObject($"FailZone_Gap_{i + 1}", zones) { Tag = FailTag };
            var mid = (flatFrom + flatTo) * 0.5f;
            zone.Transform.Position = new Vector3(mid.X, (top + FailZoneTop) * 0.5f, mid.Z);
            zone.Transform.WorldRotation = Rotation.Euler(0f, g.Yaw, 0f);
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(g.Width + 8f, top - FailZoneTop, length); });
        }
    }

    private static void BuildGround(Transform root, TrackPlan plan, ThemePalette palette, int seed)
    {
        var min = plan.BoundsMin - new Vector2(Margin * 3f);
        var max = plan.BoundsMax + new Vector2(Margin * 3f);
        var size = new Vector2(max.X - min.X, max.Y - min.Y);
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        var ground = new GameObject("Ground", root);
        ground.Transform.Position = centre;
        int cells = (int)Math.Clamp(MathF.Max(size.X, size.Y) / 12f, 16f, 96f);
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = LevelMeshes.Ground(size.X, size.Y, cells, palette.GroundA, palette.GroundB, seed);
            r.Material = new Material { Name = "Ground", VertexColors = true };
            r.CastShadows = false;
        });
        // Ragdolls and loose bikes land on this.
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size.X, 2f, size.Y); c.Center = new Vector3(0f, -1f, 0f); });
    }
}
