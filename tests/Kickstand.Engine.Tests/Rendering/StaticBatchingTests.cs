/*
 * Checks that StaticBatching.Combine turns many small props under one root into a few merged
 * meshes without changing what is seen. The tests follow one path: build a root with children
 * through Prop inside Engine.Build, call Combine, then look at the renderers that are still
 * enabled below the root. Combine switches off the renderers it has merged, so counting the
 * enabled ones counts the draws that remain. Its return value is the number of parts merged, not
 * the number of meshes made. The later tests cover vertex colours, cell size, roots that are still
 * inactive, and the coarser far mesh that MeshAt picks by distance.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

public class StaticBatchingTests
{
    /// <summary>
    /// Compares the scenery vertex by vertex before and after merging, as pairs of world position
    /// and colour. The list has to be taken before Combine runs, because afterwards the source
    /// renderers are disabled and their place is taken by the merged one.
    /// </summary>
    [Fact]
    public void Scenery_merges_in_place_with_colours_in_its_vertices_and_leaves_what_must_stay_separate()
    {
        using var h = new EngineHarness();
        var stone = Material.Lit(Color.Gray);
        var wood = Material.Lit(new Color(0.5f, 0.3f, 0.1f));
        var glow = Material.CreateUnlit(Color.Gray);
        var glass = new Material { Transparent = true, Color = Color.White.WithAlpha(0.4f) };
        GameObject root = null!, hidden = null!;
        var before = new List<(string Place, Color32 Colour)>();
        // Positions are rounded to three decimals, since a vertex that reaches the world through a
        // different transform may differ in its last float bits. The text form also gives the two
        // lists a common sort order.
        static string Key(Vector3 p) => $"{MathF.Round(p.X, 3)},{MathF.Round(p.Y, 3)},{MathF.Round(p.Z, 3)}";
        h.Engine.Build(() =>
        {
            root = new GameObject("Scenery");
            // With the root moved and turned, a merge that mixed up local and world space would
            // put the vertices at other keys than those recorded.
            root.Transform.Position = new Vector3(10f, 0f, -4f);
            root.Transform.LocalRotation = Rotation.Euler(0f, 30f, 0f);
            // Indices 0, 3, 6 and 9 become wood and the other six stone, so ten lit props of two
            // colours can go into one mesh.
            for (int i = 0; i < 10; i++) Prop(root, i % 3 == 0 ? wood : stone, new Vector3(i * 3f, 0.5f, i % 2), i * 17f);
            for (int i = 0; i < 2; i++) Prop(root, glow, new Vector3(i * 3f, 4f, 0f), 0f);
            Prop(root, glass, new Vector3(0f, 1f, 8f), 0f);
            hidden = Prop(root, stone, new Vector3(5f, 0f, 5f), 0f).GameObject;
            // This prop is switched off itself, below an active root. Combine passes it over,
            // unlike the parts of a root that is inactive as a whole.
            hidden.SetActive(false);
        });
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            // The filter picks just the parts expected in the lit merge: the glass, the two unlit
            // props and the hidden prop are left out, which leaves 10 boxes.
            if (r.GameObject.ActiveInHierarchy && !r.Material.Transparent && !r.Material.Unlit)
                before.AddRange(r.Mesh!.Vertices.Select(v => (Key(r.Transform.TransformPoint(v)), Color32.FromColor(r.Material.Color))));
        }

        // Twelve is the ten lit props plus the two unlit ones. The glass and the inactive prop are
        // not counted.
        Assert.Equal(12, StaticBatching.Combine(root.Transform));

        // Three draws are left: the lit merge, the merged pair of unlit props, which still has the
        // glow material, and the untouched glass.
        var drawn = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, drawn.Count);
        Assert.Contains(drawn, r => r.Material == glass);
        Assert.Contains(drawn, r => r.Material == glow);
        // Stone and wood differ only in colour: one draw, a white material, the colours in the vertices.
        var merged = Assert.Single(drawn, r => r.Material != glass && r.Material != glow);
        Assert.Equal(Color.White, merged.Material.Color);
        Assert.True(merged.Material.VertexColors);
        Assert.False(stone.VertexColors, "the originals' materials are left as they were");
        var mesh = merged.Mesh!;
        var after = mesh.Vertices.Select((v, i) => (Key(merged.Transform.TransformPoint(v)), mesh.Colors[i])).ToList();
        // Both lists are sorted by place and then by red, because merging need not keep the vertex
        // order. Box corners share a position between faces, but those entries also share a
        // colour, so ties do not matter.
        Assert.Equal(before.OrderBy(p => p.Place).ThenBy(p => p.Colour.R), after.OrderBy(p => p.Item1).ThenBy(p => p.Item2.R));
        Assert.True(hidden.GetComponent<MeshRenderer>()!.Enabled, "an inactive prop is left alone");
    }

    /// <summary>
    /// Both boxes carry the same grey vertex colours, but only the painted material has
    /// VertexColors set. The merged mesh must therefore multiply grey into one part and ignore it
    /// in the other, or the plain box would turn darker once merged.
    /// </summary>
    [Fact]
    public void A_part_keeps_its_own_vertex_colours_only_where_its_material_uses_them()
    {
        using var h = new EngineHarness();
        var painted = new Material { Name = "Painted", Color = new Color(1f, 0.5f, 0.5f), VertexColors = true };
        var plain = new Material { Name = "Plain", Color = new Color(0.2f, 0.4f, 1f) };
        GameObject root = null!;
        var grey = new Color32(100, 100, 100);
        h.Engine.Build(() =>
        {
            root = new GameObject("Scenery");
            foreach (var (m, x) in new[] { (painted, 0f), (plain, 3f) })
            {
                var r = Prop(root, m, new Vector3(x, 0f, 0f), 0f);
                var box = Mesh.Box(Vector3.One);
                box.Colors = Enumerable.Repeat(grey, box.VertexCount).ToArray();
                // Replaces the uncoloured box that Prop assigned.
                r.Mesh = box;
            }
        });
        Assert.Equal(2, StaticBatching.Combine(root.Transform));
        var merged = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled);
        // Sorting by blue fixes the order: the painted part has 50 and the plain one 255.
        var colours = merged.Mesh!.Colors.Distinct().OrderBy(c => c.B).ToArray();
        // Grey 100 times (1, 0.5, 0.5) gives (100, 50, 50). The plain part shows its material
        // colour alone.
        Assert.Equal([new Color32(100, 50, 50), Color32.FromColor(plain.Color)], colours);
    }

    [Fact]
    public void Props_far_apart_go_into_separate_cells_so_culling_still_helps()
    {
        using var h = new EngineHarness();
        var stone = Material.Lit(Color.Gray);
        GameObject root = null!;
        h.Engine.Build(() =>
        {
            root = new GameObject("Road");
            for (int i = 0; i < 8; i++) Prop(root, stone, new Vector3(0f, 0f, i * 50f), 0f);
        });
        // The props stand at z = 0, 50, up to 350. A 100-unit cell holds two of them, so eight
        // props make four meshes, each about 51 units deep.
        Assert.Equal(8, StaticBatching.Combine(root.Transform, cellSize: 100f));
        var drawn = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToList();
        Assert.Equal(4, drawn.Count);
        Assert.All(drawn, r => Assert.True(r.Mesh!.Bounds.Size.Z < 100f));
    }

    /// <summary>
    /// Here the root itself is inactive while Combine runs, and its parts are merged all the same.
    /// Whether a part is skipped thus depends on its state below the root, not on whether the root
    /// is showing.
    /// </summary>
    [Fact]
    public void A_level_built_ahead_while_hidden_is_merged_and_shows_once_it_is_activated()
    {
        using var h = new EngineHarness();
        var stone = Material.Lit(Color.Gray);
        GameObject root = null!;
        h.Engine.Build(() =>
        {
            root = new GameObject("Level 2");
            root.SetActive(false);
            for (int i = 0; i < 5; i++) Prop(root, stone, new Vector3(i, 0f, 0f), 0f);
        });
        Assert.Equal(5, StaticBatching.Combine(root.Transform));
        var world = RenderWorld.For(h.Engine);
        // Nothing is registered for drawing while the root is inactive; activating it adds the
        // merged renderer alone, as the sources stay disabled.
        Assert.Empty(world.Renderers);
        root.SetActive(true);
        var drawn = Assert.Single(world.Renderers);
        // A box has 24 vertices, four for each of its six faces, so that every face can have its
        // own normals.
        Assert.Equal(5 * 24, drawn.Mesh!.VertexCount);
    }

    [Fact]
    public void A_merged_cell_gets_a_far_form_of_its_parts_coarser_stand_ins_drawn_only_beyond_the_far_distance()
    {
        using var h = new EngineHarness();
        var leaves = Material.Lit(Color.Green);
        var fine = Mesh.Sphere(1f, 12);
        var coarse = Mesh.Sphere(1f, 8);
        GameObject root = null!;
        h.Engine.Build(() =>
        {
            root = new GameObject("Trees");
            for (int i = 0; i < 4; i++) Prop(root, leaves, new Vector3(i * 4f, 0f, 0f), 0f).Mesh = fine;
            // A part without a stand-in goes into the far form as it is.
            Prop(root, leaves, new Vector3(0f, 0f, 4f), 0f);
        });
        Assert.Equal(5, StaticBatching.Combine(root.Transform, 80f, m => ReferenceEquals(m, fine) ? coarse : null, 90f));

        var merged = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled);
        var far = merged.FarMesh!;
        Assert.Equal(4 * coarse.Triangles.Length + 36, far.Triangles.Length);
        Assert.Equal(4 * fine.Triangles.Length + 36, merged.Mesh!.Triangles.Length);
        // Same place and size: the far form's bounds lie within a few centimetres of the full one's.
        Assert.True(Vector3.Distance(far.Bounds.Center, merged.Mesh.Bounds.Center) < 0.05f, $"{far.Bounds.Center} {merged.Mesh.Bounds.Center} {far.Bounds.Size} {merged.Mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(far.Bounds.Size, merged.Mesh.Bounds.Size) < 0.1f);
        Assert.Same(merged.Mesh, merged.MeshAt(89f));
        Assert.Same(far, merged.MeshAt(91f));
    }

    [Fact]
    public void No_far_form_is_kept_where_the_stand_ins_save_little()
    {
        using var h = new EngineHarness();
        var stone = Material.Lit(Color.Gray);
        var box = Mesh.Box(Vector3.One);
        GameObject root = null!;
        h.Engine.Build(() =>
        {
            root = new GameObject("Rocks");
            for (int i = 0; i < 3; i++) Prop(root, stone, new Vector3(i * 3f, 0f, 0f), 0f).Mesh = box;
        });
        StaticBatching.Combine(root.Transform, 80f, m => Mesh.Box(Vector3.One), 90f);
        var merged = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled);
        Assert.Null(merged.FarMesh);
        Assert.Same(merged.Mesh, merged.MeshAt(1000f));
    }

    /// <summary>
    /// Adds a box as a child of the root, so Combine finds it by walking the hierarchy. The uneven
    /// scale doubles its height, which means merged vertices must take in scale as well as position
    /// and yaw. Callers that need another mesh replace it on the returned renderer.
    /// </summary>
    private static MeshRenderer Prop(GameObject root, Material material, Vector3 local, float yaw)
    {
        var go = new GameObject("Prop", root.Transform);
        go.Transform.LocalPosition = local;
        go.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        return go.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(Vector3.One); r.Material = material; });
    }
}
