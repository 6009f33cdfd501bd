using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// The moving shadow casters of a frame (a jointed character can be some ninety small parts) gathered
/// into one mesh in world space and drawn in one call: a software rasteriser spends more on each
/// call than on the few hundred triangles of a part. The parts' indices are written again only
/// when the parts or their meshes change; their moved vertices go up every frame.
/// </summary>
internal sealed unsafe class ShadowBatch : IDisposable
{
    /// <summary>Vertices the mesh holds: its indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue;

    public const int MaxTriangles = 1 << 16;

    // The mesh's buffer of indices among its vertex buffers.
    private const int IndexBuffer = 6;

    private readonly Vector3* _vertices;
    private readonly ushort* _indices;
    private readonly List<(Mesh Mesh, int Version)> _layout = new(128);
    private RlMesh _gpu;
    private int _at;
    private bool _indicesChanged;
    private bool _disposed;

    public ShadowBatch()
    {
        _vertices = (Vector3*)NativeMemory.AllocZeroed((nuint)MaxVertices, (nuint)sizeof(Vector3));
        _indices = (ushort*)NativeMemory.AllocZeroed((nuint)MaxTriangles * 3, sizeof(ushort));
    }

    /// <summary>Vertices and triangles gathered this frame.</summary>
    public int VertexCount { get; private set; }

    public int TriangleCount { get; private set; }

    /// <summary>The gathered vertex <paramref name="i"/>, in world space.</summary>
    public Vector3 Vertex(int i) => (uint)i < (uint)VertexCount ? _vertices[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>The gathered triangles' vertex index <paramref name="i"/>.</summary>
    public int Index(int i) => (uint)i < (uint)TriangleCount * 3 ? _indices[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>True when this frame's indices differ from the last frame's.</summary>
    public bool IndicesChanged => _indicesChanged;

    public void Begin()
    {
        VertexCount = 0;
        TriangleCount = 0;
        _at = 0;
        _indicesChanged = false;
    }

    /// <summary>Adds a mesh drawn with <paramref name="world"/>; false when it does not fit or is malformed (draw it on its own).</summary>
    public bool TryAdd(Mesh mesh, in Matrix4x4 world)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        int count = tris.Length / 3;
        if (verts.Length == 0 || count == 0) return true;
        if (VertexCount + verts.Length > MaxVertices || TriangleCount + count > MaxTriangles) return false;
        // The same meshes in the same order as before lie at the same offsets: their indices stand.
        bool same = _at < _layout.Count && ReferenceEquals(_layout[_at].Mesh, mesh) && _layout[_at].Version == mesh.Version;
        if (!same)
        {
            int first = TriangleCount * 3;
            for (int i = 0; i < count * 3; i++)
            {
                int v = tris[i];
                if ((uint)v >= (uint)verts.Length)
                {
                    // Not kept: the slot's indices are half written.
                    if (_at < _layout.Count) _layout.RemoveRange(_at, _layout.Count - _at);
                    _indicesChanged = true;
                    return false;
                }
                _indices[first + i] = (ushort)(VertexCount + v);
            }
            if (_at < _layout.Count) _layout.RemoveRange(_at, _layout.Count - _at);
            _layout.Add((mesh, mesh.Version));
            _indicesChanged = true;
        }
        var to = _vertices + VertexCount;
        for (int i = 0; i < verts.Length; i++) to[i] = Vector3.Transform(verts[i], world);
        _at++;
        VertexCount += verts.Length;
        TriangleCount += count;
        return true;
    }

    /// <summary>Draws what was gathered with <paramref name="material"/> (the depth program).</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (TriangleCount == 0) return;
        if (_gpu.VaoId == 0)
        {
            _gpu = new RlMesh { VertexCount = MaxVertices, TriangleCount = MaxTriangles, Vertices = (float*)_vertices, Indices = _indices };
            Raylib.UploadMesh(ref _gpu, true);
            _indicesChanged = false;
        }
        else
        {
            Raylib.UpdateMeshBuffer(_gpu, 0, _vertices, VertexCount * sizeof(Vector3), 0);
            if (_indicesChanged) Raylib.UpdateMeshBuffer(_gpu, IndexBuffer, _indices, TriangleCount * 3 * sizeof(ushort), 0);
        }
        var drawn = _gpu;
        drawn.VertexCount = VertexCount;
        drawn.TriangleCount = TriangleCount;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The arrays are ours, not Raylib's to free (it draws indexed only while they are set).
        _gpu.Vertices = null;
        _gpu.Indices = null;
        if (_gpu.VaoId != 0) Raylib.UnloadMesh(_gpu);
        NativeMemory.Free(_vertices);
        NativeMemory.Free(_indices);
    }
}
