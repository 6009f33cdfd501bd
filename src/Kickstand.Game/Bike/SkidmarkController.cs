using Kickstand.Engine.Rendering;

namespace Kickstand.Game.Bike;

/// <summary>
/// Tyre marks on the ground: a ring of the most recent 2048 sections, each section that continues a
/// chain adding one quad to a single world-space dynamic mesh. The oldest section is overwritten when
/// the ring is full. All storage is made once at start; adding a mark allocates nothing.
/// </summary>
public sealed class SkidmarkController : Behaviour
{
    public const int MaxSkidMarks = 2048;
    public const float contact_Offset = 0.02f;
    public const float MinDistance = 0.25f;
    public const float MinDistanceSquare = 0.0625f;
    public const float MaxOpacity = 1f;

    // A gap above ten times the minimum spacing breaks the chain (about 0.79 m).
    private const float MaxLinkDistanceSquare = MinDistanceSquare * 10f;

    /// <summary>One section of a mark: its centre, its edges and its link to the previous section.</summary>
    public sealed class SkidMarkSection
    {
        /// <summary>Centre: the contact point lifted by <see cref="contact_Offset"/> along the normal.</summary>
        public Vector3 Pos;
        /// <summary>Ground normal as given (not normalised).</summary>
        public Vector3 Normal;
        /// <summary>(s, 1), s the unit direction across the mark towards <see cref="Posl"/>.</summary>
        public Vector4 Tangent;
        public Vector3 Posl;
        public Vector3 Posr;
        public Color32 Colour = new(0, 0, 0, 0);
        /// <summary>Ring index of the previous section of the chain, -1 at a chain start.</summary>
        public int LastIndex;
    }

    public Material? SkidmarkMaterial;

    /// <summary>Mark width in metres; the bike sets it to its rear wheel width.</summary>
    public float SkidmarkWidth = 0.5f;

    internal int markIndex;
    internal SkidMarkSection[] skidmarks = [];
    internal Mesh? marksMesh;
    internal MeshRenderer? mr;
    internal Vector3[] vertices = [];
    internal Vector3[] normals = [];
    internal Vector4[] tangents = [];
    internal Color32[] colors = [];
    internal Vector2[] uvs = [];
    internal int[] triangles = [];
    internal bool meshUpdated;
    internal bool haveSetBounds;
    internal Color32 black = new(0, 0, 0, 255);

    /// <summary>How many uploads reached the mesh (one at most per frame).</summary>
    internal int UploadCount { get; private set; }

    public Mesh? MarksMesh => marksMesh;

    protected override void Awake()
    {
        // The vertices are world positions, so the mesh must sit at the origin.
        if (Transform.Position.LengthSquared() >= 1e-10f)
        {
            Transform.Position = Vector3.Zero;
            Transform.WorldRotation = Quaternion.Identity;
        }
    }

    protected override void Start() => EnsureStorage();

    private void EnsureStorage()
    {
        if (skidmarks.Length == MaxSkidMarks) return;
        skidmarks = new SkidMarkSection[MaxSkidMarks];
        for (int i = 0; i < MaxSkidMarks; i++) skidmarks[i] = new SkidMarkSection();

        mr = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        marksMesh = new Mesh();
        marksMesh.MarkDynamic();
        mr.Mesh = marksMesh;

        vertices = new Vector3[MaxSkidMarks * 4];
        normals = new Vector3[MaxSkidMarks * 4];
        tangents = new Vector4[MaxSkidMarks * 4];
        colors = new Color32[MaxSkidMarks * 4];
        uvs = new Vector2[MaxSkidMarks * 4];
        triangles = new int[MaxSkidMarks * 6];

        mr.CastShadows = false;
        mr.ReceiveShadows = false;
        mr.UseLightProbes = false;
        if (SkidmarkMaterial != null) mr.Material = SkidmarkMaterial;
    }

    /// <summary>
    /// Adds a mark section at a ground contact with an opacity from 0 to 1. Returns the index to pass
    /// as <paramref name="lastIndex"/> next time for the same wheel: the new section's slot, the
    /// unchanged index when the point is too close, or -1 when no mark was made.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float opacity, int lastIndex)
    {
        if (opacity > MaxOpacity) opacity = MaxOpacity;
        else if (opacity < 0f) return -1;
        black = black with { A = (byte)(opacity * 255f) };
        return AddSkidMark(pos, normal, black, lastIndex);
    }

    /// <summary>As the opacity form, with the section's colour given directly.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, Color32 colour, int lastIndex)
    {
        if (colour.A == 0) return -1;
        EnsureStorage();
        if (lastIndex < -1 || lastIndex >= MaxSkidMarks) lastIndex = -1;

        var p = pos + normal * contact_Offset;
        SkidMarkSection? prev = null;
        int link = -1;
        Vector3 t = default;
        if (lastIndex != -1)
        {
            var candidate = skidmarks[lastIndex];
            t = p - candidate.Pos;
            float d2 = t.LengthSquared();
            if (d2 < MinDistanceSquare) return lastIndex;
            if (d2 <= MaxLinkDistanceSquare)
            {
                prev = candidate;
                link = lastIndex;
            }
        }

        var cur = skidmarks[markIndex];
        cur.Pos = p;
        cur.Normal = normal;
        cur.Colour = colour;
        cur.LastIndex = link;

        if (prev != null)
        {
            var cross = Vector3.Cross(t, normal);
            float len = cross.Length();
            var s = len > 0.00001f ? cross / len : Vector3.Zero;
            float half = SkidmarkWidth * 0.5f;
            cur.Posl = cur.Pos + s * half;
            cur.Posr = cur.Pos - s * half;
            cur.Tangent = new Vector4(s, 1f);
            if (prev.LastIndex == -1)
            {
                // A chain start takes the direction of its first quad about its own centre.
                prev.Tangent = cur.Tangent;
                prev.Posl = prev.Pos + s * half;
                prev.Posr = prev.Pos - s * half;
            }
        }

        WriteQuad(markIndex);
        int r = markIndex;
        markIndex = (markIndex + 1) % MaxSkidMarks;
        return r;
    }

    private void WriteQuad(int i)
    {
        var cur = skidmarks[i];
        if (cur.LastIndex == -1) return;
        var prev = skidmarks[cur.LastIndex];
        int v = i * 4;
        vertices[v] = prev.Posl;
        vertices[v + 1] = prev.Posr;
        vertices[v + 2] = cur.Posl;
        vertices[v + 3] = cur.Posr;
        normals[v] = prev.Normal;
        normals[v + 1] = prev.Normal;
        normals[v + 2] = cur.Normal;
        normals[v + 3] = cur.Normal;
        tangents[v] = prev.Tangent;
        tangents[v + 1] = prev.Tangent;
        tangents[v + 2] = cur.Tangent;
        tangents[v + 3] = cur.Tangent;
        colors[v] = prev.Colour;
        colors[v + 1] = prev.Colour;
        colors[v + 2] = cur.Colour;
        colors[v + 3] = cur.Colour;
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);

        int k = i * 6;
        triangles[k] = v;
        triangles[k + 1] = v + 2;
        triangles[k + 2] = v + 1;
        triangles[k + 3] = v + 2;
        triangles[k + 4] = v + 3;
        triangles[k + 5] = v + 1;
        meshUpdated = true;
    }

    // After every frame update has added its marks: at most one upload a frame, only when a quad changed.
    protected override void LateUpdate() => UploadMesh();

    internal void UploadMesh()
    {
        if (!meshUpdated || marksMesh == null) return;
        meshUpdated = false;
        marksMesh.Vertices = vertices;
        marksMesh.Normals = normals;
        marksMesh.Tangents = tangents;
        marksMesh.Triangles = triangles;
        marksMesh.Colors = colors;
        marksMesh.Uvs = uvs;
        if (!haveSetBounds)
        {
            marksMesh.Bounds = new Bounds(Vector3.Zero, new Vector3(10000f)) /* extents 5000 */;
            haveSetBounds = true;
        }
        if (mr != null) mr.Mesh = marksMesh;
        UploadCount++;
    }
}
