namespace Kickstand.Engine.Rendering;

/// <summary>
/// Merges the scenery under a root into a few meshes, one per kind of shading, shadow setting,
/// layer and ground cell, so a level of a thousand props draws in a few dozen calls. Materials that
/// differ only in colour share a merged mesh, their colours carried in its vertices: every draw
/// call costs a software rasteriser dearly. Only for things that never move, hide or change
/// again: the originals' renderers are switched off and the merged copies take their place under
/// the root.
/// </summary>
public static class StaticBatching
{
    /// <summary>Side in metres of the ground cells merged meshes are split by, so view culling still works.</summary>
    public const float DefaultCellSize = 80f;

    /// <summary>
    /// Merges every enabled, opaque mesh renderer under <paramref name="root"/> whose objects are
    /// active below the root (the root itself may be inactive, as a level built ahead is).
    /// Returns how many renderers were merged away; groups of one are left as they are.
    /// </summary>
    public static int Combine(Transform root, float cellSize = DefaultCellSize) => Combine(root, cellSize, null, float.PositiveInfinity);

    /// <summary>
    /// As <see cref="Combine(Transform, float)"/>, and each merged mesh also gets a far form built
    /// from <paramref name="coarser"/> stand-ins of its parts (a part without one keeps its mesh),
    /// drawn beyond <paramref name="farDistance"/> metres when it saves at least a fifth of the triangles.
    /// </summary>
    public static int Combine(Transform root, float cellSize, Func<Mesh, Mesh?>? coarser, float farDistance)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!(cellSize > 0f)) cellSize = DefaultCellSize;
        var toRoot = Matrix4x4.Invert(root.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<(int Shading, bool Cast, bool Receive, int Layer, int Cx, int Cz), List<MeshRenderer>>();
        var materials = new Dictionary<int, Material>();
        var shadings = new Dictionary<ShadingKey, int>();
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Enabled || !ActiveUnder(r.Transform, root) || r.Mesh == null || r.Material == null || r.Material.Transparent) continue;
            if (r.Mesh.IsDynamic || r.Mesh.VertexCount == 0) continue;
            var centre = r.Transform.TransformPoint(r.Mesh.Bounds.Center);
            int shading = ShadingOf(r.Material, shadings);
            var key = (shading, r.CastShadows, r.ReceiveShadows, r.GameObject.Layer,
                (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
            materials.TryAdd(shading, r.Material);
        }

        // What each merged mesh is made of is gathered here, in order (the coarser stand-ins may
        // be made on first request); the meshes themselves, plain arithmetic on those parts, are
        // made side by side; the objects that draw them are made in the same order again.
        var work = new List<Merge>();
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue;
            var first = materials[key.Shading];
            bool oneMaterial = list.All(r => ReferenceEquals(r.Material, first));
            var parts = new (Mesh Mesh, Matrix4x4 Placement, Color? Tint, bool KeepColours)[list.Count];
            (Mesh Mesh, Matrix4x4 Placement, Color? Tint, bool KeepColours)[]? farParts = null;
            bool anyCoarser = false;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                parts[i] = (r.Mesh!, r.Transform.LocalToWorldMatrix * toRoot, oneMaterial ? null : r.Material!.Color, !oneMaterial && r.Material!.VertexColors);
                if (coarser != null && coarser(r.Mesh!) != null) anyCoarser = true;
            }
            if (anyCoarser)
            {
                farParts = new (Mesh, Matrix4x4, Color?, bool)[parts.Length];
                for (int i = 0; i < parts.Length; i++) farParts[i] = parts[i] with { Mesh = coarser!(parts[i].Mesh) ?? parts[i].Mesh };
            }
            Material material = first;
            if (!oneMaterial)
            {
                // Each part's colour goes into its vertices; the shared material is white.
                material = first.Clone();
                material.Color = Color.White;
                material.VertexColors = true;
                material.Name = first.Name;
            }
            work.Add(new Merge(key.Layer, key.Cast, key.Receive, list, oneMaterial, parts, farParts, material, "Static " + first.Name));
        }
        Parallel.For(0, work.Count, i => work[i].Make());

        int merged = 0;
        foreach (var m in work)
        {
            var go = new GameObject(root.GameObject.Engine, m.Mesh!.Name) { Layer = m.Layer };
            go.Transform.SetParent(root, false);
            go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = m.Mesh;
                r.FarMesh = m.Far;
                r.FarDistance = m.Far != null ? farDistance : float.PositiveInfinity;
                r.Material = m.Material;
                r.CastShadows = m.Cast;
                r.ReceiveShadows = m.Receive;
            });
            foreach (var r in m.Renderers) r.Enabled = false;
            merged += m.Renderers.Count;
        }
        return merged;
    }

    /// <summary>One merged mesh to make: its parts as placed under the root, and those of its far form.</summary>
    private sealed class Merge(int layer, bool cast, bool receive, List<MeshRenderer> renderers, bool oneMaterial,
        (Mesh Mesh, Matrix4x4 Placement, Color? Tint, bool KeepColours)[] parts,
        (Mesh Mesh, Matrix4x4 Placement, Color? Tint, bool KeepColours)[]? farParts, Material material, string name)
    {
        public readonly int Layer = layer;
        public readonly bool Cast = cast, Receive = receive;
        public readonly List<MeshRenderer> Renderers = renderers;
        public readonly Material Material = material;
        public Mesh? Mesh;
        public Mesh? Far;

        /// <summary>Makes the meshes from the parts alone (no object, transform or cache is read).</summary>
        public void Make()
        {
            Mesh = oneMaterial ? Mesh.Combine(parts.Select(p => (p.Mesh, p.Placement)), name) : Mesh.Combine(parts, name);
            if (farParts == null) return;
            var far = oneMaterial ? Mesh.Combine(farParts.Select(p => (p.Mesh, p.Placement)), name + " far") : Mesh.Combine(farParts, name + " far");
            Far = far.Triangles.Length > Mesh.Triangles.Length * 4 / 5 ? null : far;
        }
    }

    /// <summary>What besides colour decides how a material shades; materials equal in it can share a draw.</summary>
    private readonly record struct ShadingKey(Texture2D? Texture, Vector2 TextureScale, bool Unlit, Color Emission, bool DoubleSided, float Specular);

    /// <summary>
    /// A group number for the material: shared by materials that shade alike but for an ordinary
    /// colour (0..1, which vertex colours can hold); a material of its own otherwise.
    /// </summary>
    private static int ShadingOf(Material m, Dictionary<ShadingKey, int> shadings)
    {
        var c = m.Color;
        bool storable = c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f;
        // Material ids are positive; shared groups are numbered below zero so the two never meet.
        if (!storable) return m.Id;
        var key = new ShadingKey(m.Texture, m.TextureScale, m.Unlit, m.Emission, m.DoubleSided, m.Specular);
        if (!shadings.TryGetValue(key, out int group)) shadings[key] = group = -1 - shadings.Count;
        return group;
    }

    private static bool ActiveUnder(Transform t, Transform root)
    {
        for (var x = t; x != null && x != root; x = x.Parent)
        {
            if (!x.GameObject.ActiveSelf) return false;
        }
        return true;
    }
}
