namespace Kickstand.Engine.Rendering;

/// <summary>
/// Merges the scenery under a root into a few meshes, one per material, shadow setting, layer and
/// ground cell, so a level of a thousand props draws in a few dozen calls. Only for things that
/// never move, hide or change again: the originals' renderers are switched off and the merged
/// copies take their place under the root.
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
    public static int Combine(Transform root, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!(cellSize > 0f)) cellSize = DefaultCellSize;
        var toRoot = Matrix4x4.Invert(root.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<(int Material, bool Cast, bool Receive, int Layer, int Cx, int Cz), List<MeshRenderer>>();
        var materials = new Dictionary<int, Material>();
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Enabled || !ActiveUnder(r.Transform, root) || r.Mesh == null || r.Material == null || r.Material.Transparent) continue;
            if (r.Mesh.IsDynamic || r.Mesh.VertexCount == 0) continue;
            var centre = r.Transform.TransformPoint(r.Mesh.Bounds.Center);
            var key = (r.Material.Id, r.CastShadows, r.ReceiveShadows, r.GameObject.Layer,
                (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
            materials[r.Material.Id] = r.Material;
        }

        int merged = 0;
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue;
            var mesh = Mesh.Combine(list.Select(r => (r.Mesh!, r.Transform.LocalToWorldMatrix * toRoot)), "Static " + materials[key.Material].Name);
            var go = new GameObject(root.GameObject.Engine, mesh.Name) { Layer = key.Layer };
            go.Transform.SetParent(root, false);
            go.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = mesh;
                m.Material = materials[key.Material];
                m.CastShadows = key.Cast;
                m.ReceiveShadows = key.Receive;
            });
            foreach (var r in list) r.Enabled = false;
            merged += list.Count;
        }
        return merged;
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
