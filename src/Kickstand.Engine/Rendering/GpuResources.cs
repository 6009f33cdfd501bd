/*
 * Keeps a cache from engine meshes and textures to their Raylib counterparts, keyed by object
 * identity. BeginFrame runs first in a frame: it advances the frame counter, walks the live
 * renderers to upload or mark what they hold, then evicts stale entries. During drawing,
 * TryGetMesh and GetTexture stamp an entry with that counter and compare versions, so an upload
 * happens only when the source has changed. Mesh uploads go through Upload, which allocates or
 * reuses buffers, and Fill, which converts the data. Dispose releases whatever is still cached.
 */
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// GPU copies of meshes and textures, uploaded on first draw and again when their version
/// changes. Copies not drawn for a while are unloaded, so meshes the game drops free their memory.
/// Render thread only.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // Ten seconds at 60 fps without being in the scene.
    private const int EvictAfterFrames = 600;
    /// <summary>
    /// Indices are stored as 16-bit values, so a mesh of up to 65535 vertices (highest index 65534)
    /// is drawn indexed; a larger one is expanded to one vertex per triangle corner.
    /// </summary>
    private const int MaxIndexedVertices = ushort.MaxValue;

    private sealed class GpuMesh
    {
        /// <summary>
        /// A field rather than a property, because UploadMesh takes it by ref and writes the GPU
        /// ids into it.
        /// </summary>
        public RlMesh Mesh;
        /// <summary>
        /// Starts at -1 so that a new entry differs from a source version of 0 or more and is
        /// uploaded on first use.
        /// </summary>
        public int Version = -1;
        /// <summary>
        /// The counts and flags below describe the last non-empty upload; Upload compares them with
        /// the mesh to decide whether the buffers still fit.
        /// </summary>
        public int VertexCount;
        public int IndexCount;
        public bool Indexed;
        public bool Dynamic;
        public long LastUsed;
        /// <summary>
        /// Stays true for a mesh without vertices or whole triangles, which gets an entry and a
        /// version but no GPU buffers.
        /// </summary>
        public bool Empty => Mesh.VaoId == 0;
    }

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version = -1;
        public long LastUsed;
    }

    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents get separate copies. The
    /// dictionaries also keep their keys alive until eviction or Dispose.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch lists reused between evictions; entries are gathered here and removed after the
    /// loop, so a dictionary is not changed while it is enumerated.
    /// </summary>
    private readonly List<Mesh> _evictMeshes = new();
    private readonly List<Texture2D> _evictTextures = new();
    private long _frame;

    /// <summary>
    /// Values seen at the last PrepareAll; -1 makes the first frame differ from any count of 0 or
    /// more and so prepare everything.
    /// </summary>
    private long _preparedMade = -1;
    private int _preparedRenderers = -1;
    private Scene? _scene;

    public void BeginFrame(GameEngine engine, RenderWorld world)
    {
        // Must advance before anything is stamped, since ages are measured against this value.
        _frame++;
        // Everything a scene holds is uploaded when it appears, inactive objects too (one that is
        // activated later, a distant hill coming into view): a frame that first shows a mesh uploads nothing.
        var registry = engine.Registry;
        bool prepare = registry.Made != _preparedMade || world.RendererVersion != _preparedRenderers;
        // A new scene: what the last one alone held goes at once (its copies hold the meshes' data),
        // rather than after the usual wait; anything else still drawn is uploaded again when it is.
        bool newScene = !ReferenceEquals(engine.SceneManager.ActiveScene, _scene);
        _scene = engine.SceneManager.ActiveScene;
        // Routine eviction is checked every 120 frames, so an entry last used at frame 1 passes
        // the 600-frame limit at frame 601 but goes at frame 720.
        bool evict = newScene || _frame % 120 == 0;
        if (prepare || evict)
        {
            _preparedMade = registry.Made;
            _preparedRenderers = world.RendererVersion;
            // Has to run before the eviction below: it stamps what live renderers hold with the
            // current frame, which is what saves it. When only evicting, it marks existing copies
            // and uploads nothing.
            PrepareAll(registry.All, upload: prepare);
        }
        if (!evict) return;
        // With a limit of 0, whatever was not stamped in this very frame goes; a mesh shared by
        // the old and new scenes was just stamped, has age 0 and stays.
        long unusedFor = newScene ? 0 : EvictAfterFrames;
        foreach (var (m, g) in _meshes)
        {
            if (_frame - g.LastUsed > unusedFor) _evictMeshes.Add(m);
        }
        foreach (var m in _evictMeshes)
        {
            Unload(_meshes[m]);
            _meshes.Remove(m);
        }
        _evictMeshes.Clear();
        foreach (var (t, g) in _textures)
        {
            if (_frame - g.LastUsed > unusedFor) _evictTextures.Add(t);
        }
        foreach (var t in _evictTextures)
        {
            Raylib.UnloadTexture(_textures[t].Texture);
            _textures.Remove(t);
        }
        _evictTextures.Clear();
    }

    /// <summary>
    /// Marks every mesh and texture of a live object's renderer as in use (only meshes and textures
    /// nothing holds any more are unloaded), uploading them first when <paramref name="upload"/>.
    /// </summary>
    private void PrepareAll(List<GameObject> objects, bool upload)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // Destroyed objects still in the list are passed over, so what only they hold is left
            // to age out.
            if (go.Destroyed) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not MeshRenderer { Mesh: { } mesh } r) continue;
                var texture = r.Material.Texture;
                if (upload)
                {
                    TryGetMesh(mesh, out _);
                    if (r.FarMesh != null) TryGetMesh(r.FarMesh, out _);
                    GetTexture(texture);
                }
                else
                {
                    Touch(mesh, texture);
                    // The far mesh is drawn with the same material, whose texture was marked just
                    // above, hence the null.
                    if (r.FarMesh != null) Touch(r.FarMesh, null);
                }
            }
        }
    }

    /// <summary>Marks a mesh and texture as still in use, so they are not unloaded.</summary>
    public void Touch(Mesh mesh, Texture2D? texture)
    {
        // Unknown meshes and textures are ignored; marking neither creates an entry nor uploads.
        if (_meshes.TryGetValue(mesh, out var g)) g.LastUsed = _frame;
        if (texture != null && _textures.TryGetValue(texture, out var t)) t.LastUsed = _frame;
    }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploaded if needed; false when it holds no triangles.</summary>
    public bool TryGetMesh(Mesh mesh, out RlMesh gpu)
    {
        // The entry is created even for an empty mesh, so its version is remembered and the upload
        // is not retried until the mesh changes. The returned struct holds raw ids and pointers
        // that a later upload or eviction can free, so ask again rather than keep it.
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            _meshes[mesh] = g;
        }
        g.LastUsed = _frame;
        if (g.Version != mesh.Version) Upload(mesh, g);
        gpu = g.Mesh;
        return !g.Empty;
    }

    /// <summary>
    /// Returns null only for a null texture. Filter and wrap settings are applied only when the
    /// version differs, together with the pixels.
    /// </summary>
    public RlTexture? GetTexture(Texture2D? texture)
    {
        if (texture == null) return null;
        if (!_textures.TryGetValue(texture, out var g))
        {
            g = new GpuTexture();
            _textures[texture] = g;
        }
        g.LastUsed = _frame;
        if (g.Version != texture.Version)
        {
            // Mip levels keep tiled ground from shimmering into moire at a distance; they are made
            // here, not by the driver (see MipChain), and a texture with them is loaded afresh.
            int levels = texture.Filter ? MipChain.LevelCount(texture.Width, texture.Height) : 1;
            var data = levels > 1 ? MipChain.Build(texture.Pixels, texture.Width, texture.Height) : texture.Pixels;
            // Pins the managed array so the garbage collector cannot move it while native code
            // reads the pointer.
            fixed (Color32* px = data)
            {
                // Overwriting in place needs an existing texture of the same size with a single
                // level on both sides; otherwise the old one is unloaded first, so its memory is
                // not leaked, and a new id is made.
                if (levels == 1 && g.Texture.Id != 0 && g.Texture.Mipmaps == 1 && g.Texture.Width == texture.Width && g.Texture.Height == texture.Height)
                {
                    Raylib.UpdateTexture(g.Texture, px);
                }
                else
                {
                    if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
                    var id = Rlgl.LoadTexture(px, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, levels);
                    g.Texture = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
            }
            if (texture.Filter)
            {
                // Trilinear blends between mip levels, so it is used only when there is more than
                // one; a 1-level texture gets bilinear.
                Raylib.SetTextureFilter(g.Texture, g.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            }
            else Raylib.SetTextureFilter(g.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(g.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            g.Version = texture.Version;
        }
        return g.Texture;
    }

    /// <summary>
    /// Brings the GPU copy up to the mesh's version, either by rewriting the existing buffers or by
    /// replacing them.
    /// </summary>
    private void Upload(Mesh mesh, GpuMesh g)
    {
        int vcount = mesh.VertexCount;
        var tris = mesh.Triangles;
        // Drops a trailing partial triangle: 10 indices give 9, or 3 triangles.
        int icount = tris.Length - tris.Length % 3;
        bool indexed = vcount <= MaxIndexedVertices;
        // Unindexed, 70000 vertices with 300000 indices become 300000 drawn vertices, since shared
        // corners are repeated.
        int drawVerts = indexed ? vcount : icount;
        // Buffers can be rewritten only if both old and new are dynamic and the sizes and layout
        // are identical; any other change needs a new allocation.
        bool reuse = !g.Empty && g.Dynamic && mesh.IsDynamic && g.VertexCount == vcount && g.IndexCount == icount && g.Indexed == indexed;

        if (!reuse)
        {
            Unload(g);
            // Records the version so this mesh is not tried again each frame. Returning here also
            // guarantees that Fill has a vertex 0 to fall back on.
            if (vcount == 0 || icount == 0)
            {
                g.Version = mesh.Version;
                return;
            }
            // Allocated with Raylib's allocator because UnloadMesh later frees these arrays with
            // its own.
            g.Mesh = new RlMesh
            {
                VertexCount = drawVerts,
                TriangleCount = icount / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(drawVerts * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(drawVerts * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(drawVerts * 2 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(drawVerts * 4)),
                Indices = indexed ? (ushort*)Raylib.MemAlloc((uint)(icount * sizeof(ushort))) : null,
            };
        }

        // On reuse this overwrites the arrays kept from the earlier upload, which are then sent to
        // the GPU.
        Fill(mesh, g.Mesh, indexed, icount);

        if (reuse)
        {
            // The second argument is Raylib's buffer slot: 0 positions, 1 texture coordinates, 2
            // normals, 3 colours, 6 indices.
            Raylib.UpdateMeshBuffer(g.Mesh, 0, g.Mesh.Vertices, drawVerts * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Mesh, 1, g.Mesh.TexCoords, drawVerts * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Mesh, 2, g.Mesh.Normals, drawVerts * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Mesh, 3, g.Mesh.Colors, drawVerts * 4, 0);
            if (indexed) Raylib.UpdateMeshBuffer(g.Mesh, 6, g.Mesh.Indices, icount * sizeof(ushort), 0);
        }
        else
        {
            Raylib.UploadMesh(ref g.Mesh, mesh.IsDynamic);
        }
        g.Version = mesh.Version;
        g.VertexCount = vcount;
        g.IndexCount = icount;
        g.Indexed = indexed;
        g.Dynamic = mesh.IsDynamic;
    }

    /// <summary>Copies the mesh into the GPU layout: winding reversed for the z mirror, v flipped for the image rows.</summary>
    private static void Fill(Mesh mesh, RlMesh m, bool indexed, int icount)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var c = mesh.Colors;
        var t = mesh.Triangles;
        // The arrays were sized from mesh.VertexCount, which must equal this length or the raw
        // pointer writes would run past them.
        int vcount = v.Length;
        // Optional attributes count only when there is exactly one per vertex; otherwise normals
        // are computed, texture coordinates become zero and colours white.
        bool hasN = n.Length == vcount;
        bool hasUv = uv.Length == vcount;
        bool hasC = c.Length == vcount;
        Vector3[]? computed = hasN ? null : ComputeNormals(v, t, icount);

        if (indexed)
        {
            for (int i = 0; i < vcount; i++) WriteVertex(m, i, i, v, hasN ? n : computed!, uv, hasUv, c, hasC);
            for (int i = 0; i < icount; i += 3)
            {
                // Swapping the second and third corner reverses the winding: (0, 1, 2) is stored
                // as (0, 2, 1). The unindexed branch does the same.
                m.Indices[i] = (ushort)Clamp(t[i], vcount);
                m.Indices[i + 1] = (ushort)Clamp(t[i + 2], vcount);
                m.Indices[i + 2] = (ushort)Clamp(t[i + 1], vcount);
            }
        }
        else
        {
            for (int i = 0; i < icount; i += 3)
            {
                WriteVertex(m, i, Clamp(t[i], vcount), v, hasN ? n : computed!, uv, hasUv, c, hasC);
                WriteVertex(m, i + 1, Clamp(t[i + 2], vcount), v, hasN ? n : computed!, uv, hasUv, c, hasC);
                WriteVertex(m, i + 2, Clamp(t[i + 1], vcount), v, hasN ? n : computed!, uv, hasUv, c, hasC);
            }
        }
    }

    /// <summary>
    /// Sends a bad index to vertex 0, not to the nearest valid one. The unsigned cast catches
    /// negatives too, as -1 becomes 4294967295.
    /// </summary>
    private static int Clamp(int index, int count) => (uint)index < (uint)count ? index : 0;

    private static void WriteVertex(RlMesh m, int dst, int src, Vector3[] v, Vector3[] n, Vector2[] uv, bool hasUv, Color32[] c, bool hasC)
    {
        var p = v[src];
        m.Vertices[dst * 3] = p.X;
        m.Vertices[dst * 3 + 1] = p.Y;
        m.Vertices[dst * 3 + 2] = p.Z;
        var nn = n[src];
        m.Normals[dst * 3] = nn.X;
        m.Normals[dst * 3 + 1] = nn.Y;
        m.Normals[dst * 3 + 2] = nn.Z;
        var tc = hasUv ? uv[src] : Vector2.Zero;
        m.TexCoords[dst * 2] = tc.X;
        m.TexCoords[dst * 2 + 1] = 1f - tc.Y;
        var col = hasC ? c[src] : Color32.White;
        m.Colors[dst * 4] = col.R;
        m.Colors[dst * 4 + 1] = col.G;
        m.Colors[dst * 4 + 2] = col.B;
        m.Colors[dst * 4 + 3] = col.A;
    }

    /// <summary>
    /// Sums the normals of the faces around each vertex and normalises, which smooths across shared
    /// vertices. It reads the corners in the mesh's own order, not the reversed GPU order.
    /// </summary>
    private static Vector3[] ComputeNormals(Vector3[] v, int[] t, int icount)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < icount; i += 3)
        {
            int a = Clamp(t[i], v.Length), b = Clamp(t[i + 1], v.Length), c = Clamp(t[i + 2], v.Length);
            var f = Mesh.FaceNormal(v[a], v[b], v[c]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        // A vertex used by no triangle, or whose face normals cancel out, has no direction to
        // normalise and gets straight up instead of NaN.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static void Unload(GpuMesh g)
    {
        // Checking the vertex pointer as well frees CPU arrays that never got a vertex array id.
        // Clearing the struct afterwards makes a second call harmless.
        if (g.Mesh.VaoId != 0 || g.Mesh.Vertices != null) Raylib.UnloadMesh(g.Mesh);
        g.Mesh = default;
    }

    /// <summary>
    /// Needs the window's graphics context still open, since the unload calls delete GPU objects.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        _meshes.Clear();
        foreach (var g in _textures.Values)
        {
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
        }
        _textures.Clear();
    }
}
