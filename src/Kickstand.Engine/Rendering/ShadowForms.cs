namespace Kickstand.Engine.Rendering;

/// <summary>
/// Coarse forms of the moving casters' meshes for the shadow map, made once per mesh: vertices
/// within one small cell (between a third and a half of a texel) become one, and the triangles that fold away are
/// dropped. The shadow keeps its outline to within about a texel, while a figure's rounded
/// limbs lose most of their triangles, which a software rasteriser sets up one by one.
/// </summary>
internal sealed class ShadowForms
{
    // Unused this long (ten seconds at 60 fps), a form is forgotten with the mesh it came from.
    private const int ForgetAfterFrames = 600;

    private sealed class Entry
    {
        public int Version;
        public Mesh Form = null!;
        public int LastUsed;
    }

    private readonly Dictionary<(Mesh Mesh, int Step), Entry> _forms = new(64);
    private readonly List<(Mesh, int)> _forget = new();
    private int _frame;

    /// <summary>Forms kept.</summary>
    public int Count => _forms.Count;

    /// <summary>Starts a frame; now and then forgets forms of meshes no longer drawn.</summary>
    public void Begin(int frame)
    {
        _frame = frame;
        if (frame % 120 != 0) return;
        foreach (var (key, e) in _forms)
        {
            if (frame - e.LastUsed > ForgetAfterFrames) _forget.Add(key);
        }
        foreach (var key in _forget) _forms.Remove(key);
        _forget.Clear();
    }

    /// <summary>
    /// The form of <paramref name="mesh"/> drawn with <paramref name="world"/> into a map of
    /// <paramref name="texel"/> metres; the mesh itself when coarsening saves little, or when it changes as it is drawn.
    /// </summary>
    public Mesh For(Mesh mesh, in Matrix4x4 world, float texel)
    {
        if (mesh.IsDynamic || !(texel > 0f)) return mesh;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        if (!(scale > 1e-6f) || !float.IsFinite(scale)) return mesh;
        // In the mesh's own units, in steps of a half power of two: a mesh drawn at several sizes
        // keeps a form for each, and a size changing a little uses the form it has.
        int step = (int)MathF.Floor(MathF.Log2(texel * 0.5f / scale) * 2f);
        var key = (mesh, step);
        if (_forms.TryGetValue(key, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = _frame;
            return e.Form;
        }
        e ??= new Entry();
        e.Version = mesh.Version;
        e.Form = Coarsen(mesh, MathF.Pow(2f, step * 0.5f));
        e.LastUsed = _frame;
        _forms[key] = e;
        return e.Form;
    }

    /// <summary>
    /// The mesh with its vertices merged on a grid of <paramref name="cell"/>: each cell keeps the
    /// first of its vertices; the mesh itself when that saves less than a fifth of its triangles.
    /// </summary>
    internal static Mesh Coarsen(Mesh mesh, float cell)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var cells = new Dictionary<(int, int, int), int>(verts.Length);
        var remap = new int[verts.Length];
        var kept = new List<Vector3>(verts.Length / 2);
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            var key = ((int)MathF.Floor(v.X / cell), (int)MathF.Floor(v.Y / cell), (int)MathF.Floor(v.Z / cell));
            if (!cells.TryGetValue(key, out int at))
            {
                at = kept.Count;
                kept.Add(v);
                cells[key] = at;
            }
            remap[i] = at;
        }
        var faces = new List<int>(tris.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if ((uint)tris[t] >= (uint)verts.Length || (uint)tris[t + 1] >= (uint)verts.Length || (uint)tris[t + 2] >= (uint)verts.Length) return mesh;
            int a = remap[tris[t]], b = remap[tris[t + 1]], c = remap[tris[t + 2]];
            if (a == b || b == c || a == c) continue;
            // Depth is written from both sides: one of two triangles on the same corners is enough.
            int lo = Math.Min(a, Math.Min(b, c)), hi = Math.Max(a, Math.Max(b, c));
            if (!seen.Add((lo, a + b + c - lo - hi, hi))) continue;
            faces.Add(a);
            faces.Add(b);
            faces.Add(c);
        }
        if (faces.Count > tris.Length * 4 / 5) return mesh;
        return new Mesh(mesh.Name + " shadow") { Vertices = kept.ToArray(), Triangles = faces.ToArray(), Bounds = mesh.Bounds };
    }
}
