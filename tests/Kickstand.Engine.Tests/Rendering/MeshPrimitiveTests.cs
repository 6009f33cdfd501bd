/*
 * Checks the geometry of generated meshes: array sizes, winding, normals, closed surfaces, bounds,
 * change tracking and combining. Most tests take a shape name, build it through Make and walk
 * Triangles three indices at a time, looking up Vertices and Normals by index. The shape tests
 * rely on each mesh being convex and centred on the origin, so a new shape that is not needs
 * different checks.
 */
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

public class MeshPrimitiveTests
{
    /// <summary>
    /// Plane is left out because it is an open sheet: its border edges have no neighbour, and it
    /// has no inside to face away from. Tests that suit it too add it with InlineData.
    /// </summary>
    public static TheoryData<string> Closed => new() { "Box", "Sphere", "Cylinder", "Capsule", "ShortCapsule" };

    /// <summary>
    /// Sizes repeats the extents that follow from these arguments, so change both together. The
    /// capsule's length includes its caps: radius 0.4 and length 2 give 0.8 by 2 by 0.8.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "Box" => Mesh.Box(new Vector3(2f, 1f, 3f)),
        "Sphere" => Mesh.Sphere(0.75f),
        "Cylinder" => Mesh.Cylinder(0.5f, 2f, 16),
        "Capsule" => Mesh.Capsule(0.4f, 2f),
        // Shorter than its diameter: just a sphere.
        "ShortCapsule" => Mesh.Capsule(0.5f, 0.6f),
        "Plane" => Mesh.Plane(4f, 6f, 3),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Closed))]
    [InlineData("Plane")]
    public void Arrays_agree_and_normals_are_unit(string kind)
    {
        var m = Make(kind);
        Assert.NotEmpty(m.Triangles);
        Assert.Equal(0, m.Triangles.Length % 3);
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(m.Vertices, v => Assert.True(m.Bounds.Contains(v)));
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void Every_face_points_outward_and_along_its_vertex_normals(string kind)
    {
        var m = Make(kind);
        var v = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // For a convex shape around the origin, the triangle's centroid itself points outward,
            // so a positive dot product means the face does too. A degenerate triangle with no
            // normal also fails the strict comparison.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{kind}: triangle {i / 3} faces inward.");
            // The sum of the three normals is enough, since only the sign of the dot product
            // matters and not its length.
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{kind}: triangle {i / 3} disagrees with its vertex normals.");
        }
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_shapes_are_watertight_with_one_winding(string kind)
    {
        // Each edge a->b of a consistently wound closed surface is met once as b->a.
        var m = Make(kind);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Edges are matched by rounded position and not by index, because vertices at seams and
        // hard corners are duplicated for their normals and UVs. Rounding also absorbs small
        // floating-point differences between the copies.
        static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = Key(m.Vertices[t[i + k]]);
                // The modulo closes the triangle: for k = 2 the edge runs from the third corner
                // back to the first.
                var b = Key(m.Vertices[t[i + (k + 1) % 3]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            // A hole shows up as 1 against 0, and a flipped triangle as 2 against 0, since it runs
            // its edges the same way as its neighbours.
            Assert.True(edges.GetValueOrDefault((b, a)) == count, $"{kind}: edge {a}->{b} is used {count}x but its reverse {edges.GetValueOrDefault((b, a))}x.");
        }
    }

    [Fact]
    public void Plane_faces_up_on_every_triangle()
    {
        var m = Make("Plane");
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var f = Mesh.FaceNormal(m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 1]], m.Vertices[m.Triangles[i + 2]]);
            Assert.True(f.Y > 0f && MathF.Abs(f.X) < 1e-5f && MathF.Abs(f.Z) < 1e-5f);
        }
    }

    public static TheoryData<string, Vector3> Sizes => new()
    {
        { "Box", new Vector3(2f, 1f, 3f) },
        { "Sphere", new Vector3(1.5f, 1.5f, 1.5f) },
        { "Cylinder", new Vector3(1f, 2f, 1f) },
        { "Capsule", new Vector3(0.8f, 2f, 0.8f) },
        { "Plane", new Vector3(4f, 0f, 6f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Bounds_are_centred_and_as_big_as_asked(string kind, Vector3 size)
    {
        var b = Make(kind).Bounds;
        Assert.True(Vector3.Distance(b.Center, Vector3.Zero) < 1e-4f, $"centre {b.Center}");
        // Round shapes fall short of their size between segment corners only on x and z.
        Assert.InRange(b.Size.Y, size.Y - 1e-4f, size.Y + 1e-4f);
        // The 3% slack allows for rings whose corners miss the axes: a 16-sided ring turned by
        // half a segment reaches only cos(11.25°), about 0.981, of its radius.
        Assert.InRange(b.Size.X, size.X * 0.97f, size.X + 1e-4f);
        Assert.InRange(b.Size.Z, size.Z * 0.97f, size.Z + 1e-4f);
    }

    [Fact]
    public void Recalculated_normals_of_a_sphere_point_away_from_its_centre()
    {
        var m = Mesh.Sphere(2f, 16);
        // A copy is taken first, so the comparison below still has the generated normals if
        // recalculating writes into the same array.
        var smooth = m.Normals.ToArray();
        m.RecalculateNormals();
        // A pole vertex that only touched a dropped degenerate triangle has no normal to recover.
        foreach (int i in m.Triangles.Distinct())
        {
            // Seam and pole vertices are split, so their recalculated normals are rougher.
            Assert.True(Vector3.Dot(m.Normals[i], Vector3.Normalize(m.Vertices[i])) > 0.7f, $"vertex {i}");
            // A dot product of 0.7 allows the two normals to differ by roughly 45 degrees.
            Assert.True(Vector3.Dot(m.Normals[i], smooth[i]) > 0.7f);
        }
    }

    [Fact]
    public void A_dynamic_mesh_reports_each_change_and_its_new_bounds()
    {
        var m = new Mesh();
        m.MarkDynamic();
        // The version is read after MarkDynamic, so a change made by that call cannot satisfy the
        // check below.
        int v0 = m.Version;
        m.Vertices = [new Vector3(-1, 0, 0), new Vector3(3, 2, 0), new Vector3(0, 0, 5)];
        m.Triangles = [0, 1, 2];
        Assert.True(m.Version > v0);
        int v1 = m.Version;
        m.Vertices[1] = new Vector3(4, 2, 0);
        // Writing one element bypasses the property setter, so the mesh learns of it only through
        // this call.
        m.MarkModified();
        Assert.True(m.Version > v1);
        m.RecalculateBounds();
        Assert.Equal(new Vector3(-1, 0, 0), m.Bounds.Min);
        Assert.Equal(new Vector3(4, 2, 5), m.Bounds.Max);
        Assert.True(m.IsDynamic);
    }

    /// <summary>
    /// The cell count applies to each side, so 40 by 2 with 2 cells gives cells of 20 by 1 and a
    /// diagonal of sqrt(401), about 20.025.
    /// </summary>
    [Theory]
    [InlineData(1, 8f, 6f, 10f)] // one cell: its diagonal
    [InlineData(4, 8f, 8f, 2.8284271f)] // four cells a side: a cell's diagonal
    [InlineData(2, 40f, 2f, 20.0249844f)] // long thin cells
    public void The_longest_edge_is_the_longest_side_of_any_triangle(int cells, float sizeX, float sizeZ, float want)
    {
        var m = Mesh.Plane(sizeX, sizeZ, cells);

        Assert.Equal(want, m.LongestEdge, 4);
    }

    [Fact]
    public void The_longest_edge_follows_a_change_and_a_dynamic_mesh_is_never_measured()
    {
        var m = new Mesh { Vertices = [Vector3.Zero, new Vector3(3, 0, 0), new Vector3(0, 0, 4)], Triangles = [0, 1, 2] };
        // Sides of 3 and 4 give a longest edge of 5. Reading it before the change matters, because
        // a remembered 5 would then fail the next check, where sides of 3 and 12 give sqrt(153).
        Assert.Equal(5f, m.LongestEdge, 4);

        m.Vertices[2] = new Vector3(0, 0, 12);
        m.MarkModified();
        Assert.Equal(MathF.Sqrt(153f), m.LongestEdge, 4);

        m.MarkDynamic();
        Assert.Equal(float.PositiveInfinity, m.LongestEdge);
    }

    [Fact]
    public void Checker_texture_alternates_cells_and_rejects_wrong_pixel_counts()
    {
        // Four cells over 8 pixels make each cell 2 pixels wide, so (1, 1) is still in the first
        // cell, (2, 0) is in its dark neighbour, and (2, 2) is white again on the diagonal.
        var t = Texture2D.Checker(Color.White, Color.Black, cells: 4, size: 8);
        Assert.Equal(Color32.White, t.GetPixel(0, 0));
        Assert.Equal(Color32.White, t.GetPixel(1, 1));
        Assert.Equal(Color32.Black, t.GetPixel(2, 0));
        Assert.Equal(Color32.Black, t.GetPixel(0, 2));
        Assert.Equal(Color32.White, t.GetPixel(2, 2));
        // A 4 by 4 texture needs 16 pixels, so an array of 15 must be refused.
        Assert.Throws<ArgumentException>(() => new Texture2D(4, 4, new Color32[15]));
    }
}

public class MeshCombineTests
{
    /// <summary>
    /// The three placements are a plain shift, a stretch with a turn, and a mirror image. A scale
    /// of -1 on one axis reverses the winding, so Combine has to swap the triangle order of that
    /// part or its faces would point inward.
    /// </summary>
    [Fact]
    public void Combined_parts_keep_their_places_and_outward_faces_even_when_mirrored()
    {
        var box = Mesh.Box(Vector3.One);
        var placements = new[]
        {
            Matrix4x4.CreateTranslation(-3f, 0f, 0f),
            Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 45f, 0f)) * Matrix4x4.CreateTranslation(3f, 1f, 0f),
            Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 5f),
        };
        var combined = Mesh.Combine(placements.Select(p => (box, p)));

        Assert.Equal(box.VertexCount * 3, combined.VertexCount);
        Assert.Equal(box.Triangles.Length * 3, combined.Triangles.Length);
        Assert.All(combined.Normals, nn => Assert.InRange(nn.Length(), 0.999f, 1.001f));
        // The box is centred on the origin, so each part's centre is simply the translation in its
        // matrix.
        var centres = new[] { new Vector3(-3f, 0f, 0f), new Vector3(3f, 1f, 0f), new Vector3(0f, 0f, 5f) };
        for (int part = 0; part < 3; part++)
        {
            // Parts follow one another in the order given, each with as many indices as the box,
            // so part 1 starts at box.Triangles.Length.
            for (int i = part * box.Triangles.Length; i < (part + 1) * box.Triangles.Length; i += 3)
            {
                var a = combined.Vertices[combined.Triangles[i]];
                var b = combined.Vertices[combined.Triangles[i + 1]];
                var c = combined.Vertices[combined.Triangles[i + 2]];
                var face = Mesh.FaceNormal(a, b, c);
                // Outward is measured from the part's own centre, because these parts do not sit
                // around the origin.
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centres[part]) > 0f, $"part {part}: a face turned inward");
                Assert.True(Vector3.Dot(face, combined.Normals[combined.Triangles[i]]) > 0f, $"part {part}: normal and face disagree");
            }
        }
        // The unit box shifted to x -3 reaches -3.5, and the mirrored one at z 5 reaches 5.5.
        Assert.Equal(-3.5f, combined.Bounds.Min.X, 4);
        Assert.Equal(5.5f, combined.Bounds.Max.Z, 4);
    }
}
