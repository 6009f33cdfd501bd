using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

public class StaticBatchingTests
{
    [Fact]
    public void Scenery_merges_per_material_in_place_and_leaves_what_must_stay_separate()
    {
        using var h = new EngineHarness();
        var stone = Material.Lit(Color.Gray);
        var wood = Material.Lit(new Color(0.5f, 0.3f, 0.1f));
        var glass = new Material { Transparent = true, Color = Color.White.WithAlpha(0.4f) };
        GameObject root = null!, hidden = null!;
        var before = new List<Vector3>();
        h.Engine.Build(() =>
        {
            root = new GameObject("Scenery");
            root.Transform.Position = new Vector3(10f, 0f, -4f);
            root.Transform.LocalRotation = Rotation.Euler(0f, 30f, 0f);
            for (int i = 0; i < 10; i++) Prop(root, i % 3 == 0 ? wood : stone, new Vector3(i * 3f, 0.5f, i % 2), i * 17f);
            Prop(root, glass, new Vector3(0f, 1f, 8f), 0f);
            hidden = Prop(root, stone, new Vector3(5f, 0f, 5f), 0f).GameObject;
            hidden.SetActive(false);
        });
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.GameObject.ActiveInHierarchy && !r.Material.Transparent) before.AddRange(r.Mesh!.Vertices.Select(r.Transform.TransformPoint));
        }

        Assert.Equal(10, StaticBatching.Combine(root.Transform));

        var drawn = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, drawn.Count);
        Assert.Contains(drawn, r => r.Material == glass);
        var merged = drawn.Where(r => r.Material != glass).ToList();
        Assert.Equal([stone, wood], merged.Select(r => r.Material).OrderBy(m => m.Id));
        var after = merged.SelectMany(r => r.Mesh!.Vertices.Select(r.Transform.TransformPoint)).ToList();
        Assert.Equal(before.Count, after.Count);
        static string Key(Vector3 p) => $"{MathF.Round(p.X, 3)},{MathF.Round(p.Y, 3)},{MathF.Round(p.Z, 3)}";
        Assert.Equal(before.Select(Key).OrderBy(k => k), after.Select(Key).OrderBy(k => k));
        Assert.True(hidden.GetComponent<MeshRenderer>()!.Enabled, "an inactive prop is left alone");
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
        Assert.Equal(8, StaticBatching.Combine(root.Transform, cellSize: 100f));
        var drawn = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToList();
        Assert.Equal(4, drawn.Count);
        Assert.All(drawn, r => Assert.True(r.Mesh!.Bounds.Size.Z < 100f));
    }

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
        Assert.Empty(world.Renderers);
        root.SetActive(true);
        var drawn = Assert.Single(world.Renderers);
        Assert.Equal(5 * 24, drawn.Mesh!.VertexCount);
    }

    private static MeshRenderer Prop(GameObject root, Material material, Vector3 local, float yaw)
    {
        var go = new GameObject("Prop", root.Transform);
        go.Transform.LocalPosition = local;
        go.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        return go.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(Vector3.One); r.Material = material; });
    }
}
