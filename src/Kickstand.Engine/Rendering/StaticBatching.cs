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

        int merged = 0;
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue;
            var first = materials[key.Shading];
            bool oneMaterial = list.All(r => ReferenceEquals(r.Material, first));
            Mesh mesh;
            Material material;
            if (oneMaterial)
            {
                mesh = Mesh.Combine(list.Select(r => (r.Mesh!, r.Transform.LocalToWorldMatrix * toRoot)), "Static " + first.Name);
                material = first;
            }
            else
            {
                // Each part's colour goes into its vertices; the shared material is white.
                mesh = Mesh.Combine(list.Select(r => (r.Mesh!, r.Transform.LocalToWorldMatrix * toRoot, (Color?)r.Material!.Color, r.Material.VertexColors)), "Static " + first.Name);
                material = first.Clone();
                material.Color = Color.White;
                material.VertexColors = true;
                material.Name = first.Name;
            }
            Mesh? far = null;
            if (coarser != null && list.Any(r => coarser(r.Mesh!) != null))
            {
                far = oneMaterial
                    ? Mesh.Combine(list.Select(r => (coarser(r.Mesh!) ?? r.Mesh!, r.Transform.LocalToWorldMatrix * toRoot)), mesh.Name + " far")
                    : Mesh.Combine(list.Select(r => (coarser(r.Mesh!) ?? r.Mesh!, r.Transform.LocalToWorldMatrix * toRoot, (Color?)r.Material!.Color, r.Material.VertexColors)), mesh.Name + " far");
                if (far.Triangles.Length > mesh.Triangles.Length * 4 / 5) far = null;
            }
            var go = new GameObject(root.GameObject.Engine, mesh.Name) { Layer = key.Layer };
            go.Transform.SetParent(root, false);
            go.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.FarMesh = far;
                m.FarDistance = far != null ? farDistance : float.PositiveInfinity;
                m.Material = material;
                m.CastShadows = key.Cast;
                m.ReceiveShadows = key.Receive;
            });
            foreach (var r in list) r.Enabled = false;
            merged += list.Count;
        }
        return merged;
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
