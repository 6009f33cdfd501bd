namespace Kickstand.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// One mesh from several, each placed by a matrix (local to the combined mesh's frame). Scenery
    /// that shares a material draws in one call this way. Normals follow each placement, and a
    /// mirroring placement has its winding reversed so faces keep pointing outward. Vertex colours
    /// are kept when any part has them (white elsewhere).
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Placement)> parts, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        return Combine(parts.Select(p => (p.Mesh, p.Placement, (Color?)null, true)), name);
    }

    /// <summary>
    /// As <see cref="Combine(IEnumerable{ValueTuple{Mesh, Matrix4x4}}, string)"/>, with each part's
    /// colours multiplied by a tint (when it has one) and its own vertex colours used only when
    /// <c>KeepColours</c> is set: parts of different colours then draw with one white material.
    /// </summary>
    internal static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Placement, Color? Tint, bool KeepColours)> parts, string name)
    {
        var list = parts.Where(p => p.Mesh != null).ToList();
        int vcount = list.Sum(p => p.Mesh.VertexCount);
        int icount = list.Sum(p => p.Mesh.Triangles.Length - p.Mesh.Triangles.Length % 3);
        bool colours = list.Any(p => p.Tint != null || (p.KeepColours && p.Mesh.Colors.Length == p.Mesh.VertexCount && p.Mesh.VertexCount > 0));
        var v = new Vector3[vcount];
        var n = new Vector3[vcount];
        var uv = new Vector2[vcount];
        var c = colours ? new Color32[vcount] : [];
        var t = new int[icount];
        int vo = 0, io = 0;
        foreach (var (mesh, m, tint, keep) in list)
        {
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            bool hasN = mesh.Normals.Length == mesh.VertexCount;
            bool hasUv = mesh.Uvs.Length == mesh.VertexCount;
            bool hasC = keep && mesh.Colors.Length == mesh.VertexCount;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(mesh.Vertices[i], m);
                var nn = hasN ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                n[vo + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = hasUv ? mesh.Uvs[i] : Vector2.Zero;
                if (colours)
                {
                    var col = hasC ? mesh.Colors[i] : Color32.White;
                    c[vo + i] = tint is { } k ? Color32.FromColor(k * (Color)col) : col;
                }
            }
            bool mirrored = m.GetDeterminant() < 0f;
            var tris = mesh.Triangles;
            int count = tris.Length - tris.Length % 3;
            for (int i = 0; i < count; i += 3)
            {
                t[io + i] = tris[i] + vo;
                t[io + i + 1] = (mirrored ? tris[i + 2] : tris[i + 1]) + vo;
                t[io + i + 2] = (mirrored ? tris[i + 1] : tris[i + 2]) + vo;
            }
            vo += mesh.VertexCount;
            io += count;
        }
        var result = new Mesh(name) { Vertices = v, Normals = n, Uvs = uv, Colors = c, Triangles = t };
        result.RecalculateBounds();
        return result;
    }
}
