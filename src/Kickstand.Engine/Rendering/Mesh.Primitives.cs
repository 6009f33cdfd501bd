/*
 * Generates box, plane, sphere, capsule and cylinder meshes in code. Each shape method fills its
 * own Builder with vertices first, then joins them by index, and finally calls Build, which turns
 * the lists into a Mesh with bounds. Sphere is a capsule whose height equals its diameter, so both
 * share one routine. Faces are given with an outward hint, and the Builder picks the winding from
 * it, so the shape code need not track clockwise order itself.
 */
namespace Kickstand.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin, flat-shaded (four vertices per face).</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        // The last two lengths follow the axes Quad derives: its right is normal x up, here X x Y
        // = Z, so the half-width is h.Z and the half-height h.Y.
        b.Quad(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, 1, 1);
        b.Quad(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, 1, 1);
        b.Quad(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, 1, 1);
        b.Quad(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z, 1, 1);
        b.Quad(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, 1, 1);
        b.Quad(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, 1, 1);
        return b.Build("Box");
    }

    /// <summary>A flat rectangle in the xz plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, int subdivisions = 1)
    {
        // Zero or negative subdivisions give a single cell, which also keeps the divisions by n
        // valid.
        int n = Math.Max(1, subdivisions);
        var b = new Builder();
        for (int iz = 0; iz <= n; iz++)
        {
            for (int ix = 0; ix <= n; ix++)
            {
                float u = ix / (float)n, v = iz / (float)n;
                b.Vertex(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                // Rows hold n + 1 vertices, so the next row's neighbour is n + 1 further on. With
                // n = 2, cell (1, 1) starts at 4 and uses corners 4, 7, 8 and 5.
                int i0 = iz * (n + 1) + ix;
                b.QuadIndices(i0, i0 + n + 1, i0 + n + 2, i0 + 1, Vector3.UnitY);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>A smooth sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24) => Capsule(radius, 2f * radius, segments, "Sphere");

    /// <summary>
    /// A capsule along y centred on the origin; <paramref name="height"/> is the full length, caps
    /// included (never less than the diameter).
    /// </summary>
    public static Mesh Capsule(float radius, float height) => Capsule(radius, height, 24, "Capsule");

    /// <summary>A capsule as above, with <paramref name="segments"/> sides round its axis.</summary>
    public static Mesh Capsule(float radius, float height, int segments) => Capsule(radius, height, segments, "Capsule");

    private static Mesh Capsule(float radius, float height, int segments, string name)
    {
        int seg = Math.Max(3, segments);
        int half = Math.Max(2, seg / 2);
        // An even count puts a row exactly on the equator at half / 2, where the caps part. Ten
        // segments give 5, raised to 6, with the equator at row 3.
        if (half % 2 == 1) half++;
        // Half the length between the caps: radius 0.5 and height 2 give 0.5, so the caps shift up
        // and down by that much. A height below the diameter gives 0, a plain sphere.
        float straight = Math.Max(0f, height - 2f * radius) * 0.5f;
        var b = new Builder();
        // Latitude rows from the top pole to the bottom; the equator row is doubled where the
        // straight part separates the two half-spheres.
        var rows = new List<(float theta, float offset)>();
        for (int i = 0; i <= half; i++)
        {
            float theta = MathF.PI * i / half;
            if (i < half / 2) rows.Add((theta, straight));
            else if (i == half / 2)
            {
                rows.Add((theta, straight));
                if (straight > 0f) rows.Add((theta, -straight));
            }
            else rows.Add((theta, -straight));
        }
        // Divisor for the v coordinate, kept above zero. With radius 0.5 and height 2 the top pole
        // lies at y = 1, so v = 0.5 + 1 / 2 = 1.
        float total = height <= 0 ? 1f : Math.Max(height, 2f * radius);
        foreach (var (theta, offset) in rows)
        {
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            // The column at j = seg repeats the position of column 0 but carries u = 1, so the
            // last strip of texture does not run backwards to u = 0.
            for (int j = 0; j <= seg; j++)
            {
                float phi = 2f * MathF.PI * j / seg;
                var n = new Vector3(s * MathF.Cos(phi), c, s * MathF.Sin(phi));
                var p = n * radius + new Vector3(0, offset, 0);
                b.Vertex(p, n, new Vector2(j / (float)seg, 0.5f + p.Y / total));
            }
        }
        int ring = seg + 1;
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            for (int j = 0; j < seg; j++)
            {
                int a = r * ring + j, bb = a + 1, c = a + ring, d = c + 1;
                // The four normals summed point away from the axis or towards the nearer pole,
                // which is enough to tell outside from inside. In the top row a and bb share the
                // pole's position, so one triangle of the quad has no area and Triangle drops it.
                var hint = b.Normal(a) + b.Normal(bb) + b.Normal(c) + b.Normal(d);
                b.QuadIndices(a, bb, d, c, hint);
            }
        }
        return b.Build(name);
    }

    /// <summary>A closed cylinder along y centred on the origin; <paramref name="height"/> is the full length.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        int seg = Math.Max(3, segments);
        float hy = height * 0.5f;
        var b = new Builder();
        for (int j = 0; j <= seg; j++)
        {
            float phi = 2f * MathF.PI * j / seg;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(j / (float)seg, 1));
            b.Vertex(n * radius - new Vector3(0, hy, 0), n, new Vector2(j / (float)seg, 0));
        }
        for (int j = 0; j < seg; j++)
        {
            // Side vertices were added in pairs, top at 2j and bottom at 2j + 1, so a + 2 and a +
            // 3 are the next pair.
            int a = 2 * j;
            b.QuadIndices(a, a + 2, a + 3, a + 1, b.Normal(a) + b.Normal(a + 2));
        }
        foreach (float sign in new[] { 1f, -1f })
        {
            var up = new Vector3(0, sign, 0);
            // Caps get vertices of their own because their normals point along y; sharing the
            // side's radial normals would shade the rim as if it were rounded.
            int centre = b.Vertex(up * hy, up, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            for (int j = 0; j <= seg; j++)
            {
                float phi = 2f * MathF.PI * j / seg;
                var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Vertex(dir * radius + up * hy, up, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
            }
            for (int j = 0; j < seg; j++) b.Triangle(centre, first + j, first + j + 1, up);
        }
        return b.Build("Cylinder");
    }

    /// <summary>Collects vertices and triangles, orienting each face outward by a hint.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _p.Count;

        public Vector3 Normal(int i) => _n[i];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _p.Count - 1;
        }

        /// <summary>Adds a triangle facing along <paramref name="outward"/>; degenerate ones are dropped.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // The cross product is twice the area long, so the limit drops triangles under about
            // 5e-8 square units. Their vertices stay in the lists, which keeps indices already
            // handed out valid.
            var face = FaceNormal(_p[a], _p[b], _p[c]);
            if (face.LengthSquared() < 1e-14f) return;
            // Swapping two corners reverses the winding, so the front matches the hint whatever
            // order the caller used.
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        /// <summary>Adds the quad a-b-c-d (corners in order around it) as two triangles.</summary>
        public void QuadIndices(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        /// <summary>A flat face centred at <paramref name="centre"/> facing <paramref name="normal"/>.</summary>
        public void Quad(Vector3 centre, Vector3 normal, Vector3 up, float halfRight, float halfUp, float uvW, float uvH)
        {
            // Normal and up must be perpendicular unit vectors, or the half sizes no longer
            // measure the face.
            var right = Vector3.Cross(normal, up);
            int i0 = Vertex(centre - right * halfRight - up * halfUp, normal, new Vector2(0, 0));
            int i1 = Vertex(centre - right * halfRight + up * halfUp, normal, new Vector2(0, uvH));
            int i2 = Vertex(centre + right * halfRight + up * halfUp, normal, new Vector2(uvW, uvH));
            int i3 = Vertex(centre + right * halfRight - up * halfUp, normal, new Vector2(uvW, 0));
            QuadIndices(i0, i1, i2, i3, normal);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = _p.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray(), Triangles = _t.ToArray() };
            // Setting the vertices does not update Bounds, so they are worked out here before the
            // mesh is handed over.
            m.RecalculateBounds();
            return m;
        }
    }
}
