namespace Kickstand.Engine.Rendering;

/// <summary>
/// Triangle geometry in the game's frame (+y up, +z forward). Front faces wind clockwise seen from
/// outside; the renderer reverses the winding when it mirrors z for the GPU. Setting an array (or
/// calling <see cref="MarkModified"/> after editing one in place) makes the renderer upload the mesh
/// again before its next draw. Headless code may build and edit meshes freely.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uvs = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];

    public Mesh() { }

    public Mesh(string name) { Name = name; }

    public string Name { get; set; } = "Mesh";

    /// <summary>Vertex positions, local frame, metres.</summary>
    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Touch(); } }

    /// <summary>Unit vertex normals, one per vertex (missing normals are recalculated at upload).</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Touch(); } }

    /// <summary>Tangents (xyz, w = handedness); kept for meshes that carry them, unused by the lit shader.</summary>
    public Vector4[] Tangents { get => _tangents; set { _tangents = value ?? []; Touch(); } }

    public Vector2[] Uvs { get => _uvs; set { _uvs = value ?? []; Touch(); } }

    /// <summary>Per-vertex colours; used when the material has <see cref="Material.VertexColors"/>.</summary>
    public Color32[] Colors { get => _colors; set { _colors = value ?? []; Touch(); } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get => _triangles; set { _triangles = value ?? []; Touch(); } }

    public int VertexCount => _vertices.Length;

    /// <summary>The box around the vertices. Set explicitly or by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>True for meshes rewritten often (kept in a GPU buffer that is updated in place).</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Rises on every change; the renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the mesh as frequently updated.</summary>
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Tells the renderer that an array was edited in place.</summary>
    public void MarkModified() => Touch();

    private void Touch() => Version++;

    private float _longestEdge;
    private int _edgeVersion = -1;

    /// <summary>Area-weighted smooth normals from the triangles (front = clockwise seen from outside).</summary>
    public void RecalculateNormals()
    {
        var v = _vertices;
        var n = new Vector3[v.Length];
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            var face = FaceNormal(v[a], v[b], v[c]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        Normals = n;
    }

    /// <summary>
    /// The outward normal (length twice the area) of a front face: in the game's left-handed frame a
    /// triangle wound clockwise seen from outside has (b - a) x (c - a) pointing at the viewer.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in _vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// The longest edge of any triangle, in the mesh's own units; worked out when first asked after a
    /// change, and infinite for a dynamic mesh, which changes too often to be measured each time.
    /// </summary>
    public float LongestEdge
    {
        get
        {
            if (IsDynamic) return float.PositiveInfinity;
            if (_edgeVersion == Version) return _longestEdge;
            _longestEdge = MeasureLongestEdge();
            _edgeVersion = Version;
            return _longestEdge;
        }
    }

    private float MeasureLongestEdge()
    {
        var v = _vertices;
        var t = _triangles;
        float longest = 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(v[a], v[b]), MathF.Max(Vector3.DistanceSquared(v[b], v[c]), Vector3.DistanceSquared(v[c], v[a]))));
        }
        return MathF.Sqrt(longest);
    }

    /// <summary>Drops all geometry.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _tangents = [];
        _uvs = [];
        _colors = [];
        _triangles = [];
        Bounds = default;
        Touch();
    }
}
