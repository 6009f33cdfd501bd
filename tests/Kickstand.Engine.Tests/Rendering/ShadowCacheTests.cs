/*
 * Checks the parts that let a shadow map be reused between frames. ShadowRegion picks the area the
 * map covers, ShadowCasters splits casters into a kept set and a moving set and says when the kept
 * map is out of date, ShadowBatch joins moving meshes into one list of vertices and indices, and
 * ShadowForms supplies meshes with fewer triangles. The caster tests go through the nested Scene,
 * whose Sort runs one frame: begin, track and add each caster, then ask about a redraw. State
 * carries over from one Sort to the next, so the number of calls matters.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

/// <summary>The shadow map's region, the sorting of still and moving casters, and the gathering of the moving ones.</summary>
public class ShadowCacheTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    /// <summary>
    /// The camera looks along +Z in all the region tests, so a region changes with the camera's
    /// position, the distance and the map size alone.
    /// </summary>
    private static ShadowRegion Around(Vector3 camera, int size = 1024, float distance = 70f) =>
        ShadowRegion.Around(camera, Vector3.UnitZ, Sun, distance, size);

    [Theory]
    [InlineData(1024, 70f)]
    [InlineData(2048, 40f)]
    [InlineData(64, 120f)]
    public void The_region_stays_put_between_steps_on_the_texel_grid_and_still_covers_what_the_camera_needs(int size, float distance)
    {
        var first = Around(Vector3.Zero, size, distance);
        Assert.Equal(first.Texel * size / ShadowRegion.StepsAcross, first.Step, 4);
        Assert.Equal(first.Texel * size * 0.5f, first.Half, 4);
        var inv = Quaternion.Inverse(first.Rotation);
        int steps = 0, samples = 0;
        var last = first;
        // About 540 samples, moving 0.37 forward and 0.11 sideways at a time, so both axes of the
        // map are made to step.
        for (float z = 0f; z < 200f; z += 0.37f, samples++)
        {
            var camera = new Vector3(z * 0.3f, 2f, z);
            var r = Around(camera, size, distance);
            if (!r.Equals(last)) steps++;
            last = r;
            // The centre lies on the first region's texel grid, so a shadow that stays put keeps its texels.
            var offset = Vector3.Transform(r.Centre - first.Centre, inv) / first.Texel;
            // The offset is in whole texels when measured along the map's own axes; a fraction
            // would make the edges of still shadows shimmer whenever the region steps. The 0.02
            // allows for float error.
            Assert.True(MathF.Abs(offset.X - MathF.Round(offset.X)) < 0.02f && MathF.Abs(offset.Y - MathF.Round(offset.Y)) < 0.02f, $"{offset}");
            // Wherever the camera is between steps, the square it needs lies inside the map.
            var ideal = Vector3.Transform(camera + Vector3.UnitZ * (distance * 0.4f) - r.Centre, inv);
            // The needed square reaches 0.55 of the distance to each side of a point 0.4 of the
            // distance ahead. At 70 that is 38.5 around a point 28 ahead, and slack is how far
            // that point may stray from the map's centre before the square sticks out.
            float slack = r.Half - distance * 0.55f;
            Assert.True(MathF.Abs(ideal.X) <= slack + 1e-3f && MathF.Abs(ideal.Y) <= slack + 1e-3f, $"{ideal} beyond {slack}");
        }
        // A step is a sixteenth of the map: it stays put for many frames of riding, not one.
        Assert.InRange(steps, 1, samples / 3);
    }

    [Fact]
    public void A_sphere_s_texels_are_where_the_sun_s_projection_puts_it()
    {
        var region = Around(new Vector3(5f, 0f, 12f));
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var vp = region.View * region.Projection;
        foreach (var p in new[] { region.Centre, region.Centre + new Vector3(9f, 1f, -4f), region.Centre + new Vector3(-20f, 3f, 15f) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            // Clip coordinates from -1 to 1 become 0 to 1 and then texels: the region's centre, at
            // 0, lands on texel 512 of 1024.
            var texel = (new Vector2(clip.X, clip.Y) / clip.W * 0.5f + new Vector2(0.5f)) * region.Size;
            var (x0, y0, x1, y1) = region.TexelsUnder(p, 0.5f);
            // The point must lie a full radius, 0.5 / Texel texels, inside the rectangle on both
            // sides, or the edge of the sphere's shadow would be missed.
            Assert.InRange(texel.X, x0 + 0.5f / region.Texel, x1 - 0.5f / region.Texel);
            Assert.InRange(texel.Y, y0 + 0.5f / region.Texel, y1 - 0.5f / region.Texel);
            // At least the sphere's diameter wide, and at most four texels wider, so that little
            // more than needed is covered.
            Assert.InRange(x1 - x0, 1f / region.Texel, 1f / region.Texel + 4f);
        }
        // Two half-widths along the map's own X axis is well past its edge, and a radius of 1 does
        // not bring it back, so the rectangle is empty.
        Assert.Equal((0, 0, 0, 0), region.TexelsUnder(region.Centre + new Vector3(0f, 0f, 0f) + Vector3.Transform(new Vector3(region.Half * 2f, 0f, 0f), region.Rotation), 1f));
        // An endless radius is cut to the map's bounds rather than overflowing when turned into
        // whole texels.
        Assert.Equal((0, 0, region.Size, region.Size), region.TexelsUnder(region.Centre, float.PositiveInfinity));
    }

    /// <summary>
    /// A small world for the sorting tests: two still objects, and a bike whose mesh hangs under a
    /// body that the pose moves. The tests change the renderers between calls to Sort and then look
    /// at Kept and Moving.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly EngineHarness H = new();
        public readonly ShadowCasters Casters = new();
        public readonly RenderPose Pose = new();
        public MeshRenderer Rock = null!, Tree = null!, Bike = null!;
        public GameObject BikeBody = null!;
        public int Frame;
        public float BikeSpeed = 0.1f;
        /// <summary>
        /// Total distance so far, not the distance per frame: the body's own transform stays where
        /// it is, so the pose must add the whole ride each time.
        /// </summary>
        private float _ridden;

        public Scene()
        {
            H.Engine.Build(() =>
            {
                Rock = Make("Rock", new Vector3(3f, 0f, 10f), null);
                Tree = Make("Tree", new Vector3(-4f, 0f, 20f), null);
                BikeBody = new GameObject("Bike");
                Bike = Make("Frame", new Vector3(0f, 0.5f, 0f), BikeBody.Transform);
            });
        }

        public void Dispose() => H.Dispose();

        private static MeshRenderer Make(string name, Vector3 at, Transform? parent)
        {
            var go = new GameObject(name, parent);
            go.Transform.Position = at;
            return go.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Box(Vector3.One));
        }

        /// <summary>One frame's sorting, as the shadow pass does it; true when the kept map must be drawn again.</summary>
        public bool Sort(Vector3? camera = null)
        {
            Frame++;
            Pose.Clear();
            // A body drives the bike: the render pose places it every frame.
            _ridden += BikeSpeed;
            // Runs even at speed 0, so the bike still counts as moved in the pose when it stands
            // still.
            Pose.MoveTo(BikeBody.Transform, BikeBody.Transform.Position + new Vector3(0f, 0f, _ridden), Quaternion.Identity);
            Casters.Begin(Frame);
            var region = Around(camera ?? Vector3.Zero);
            foreach (var r in RenderWorld.For(H.Engine).Renderers)
            {
                // A renderer skipped here is not tracked or added this frame; its absence is how
                // the casters learn that it no longer throws a shadow.
                if (!r.Enabled || !r.CastShadows || r.Mesh == null) continue;
                var world = Pose.WorldMatrix(r.Transform);
                Casters.Track(r, world);
                // The bounding sphere sits at the object's origin with radius 1, enough for a unit
                // box whose corners are 0.87 away. The last argument tells the casters that the
                // pose moves this object.
                Casters.Add(r, r.Mesh, world, Vector3.Transform(Vector3.Zero, world), 1f, Pose.IsMoved(r.Transform));
            }
            // Asked last, because the answer depends on which casters were added this frame as
            // well as on the region.
            return Casters.NeedsRedraw(region);
        }

        /// <summary>
        /// Sorted by name so that the tests do not depend on the order in which renderers are
        /// listed.
        /// </summary>
        public string[] Kept => Casters.Kept.Select(c => c.Renderer.GameObject.Name).Order().ToArray();
        public string[] Moving => Casters.Moving.Select(c => c.Renderer.GameObject.Name).Order().ToArray();
    }

    [Fact]
    public void Scenery_is_kept_from_its_first_frame_and_the_kept_map_is_drawn_once_while_the_bike_is_drawn_every_frame()
    {
        using var s = new Scene();
        Assert.True(s.Sort(), "the first frame draws the kept map");
        Assert.Equal(["Rock", "Tree"], s.Kept);
        Assert.Equal(["Frame"], s.Moving);
        for (int i = 0; i < 20; i++) Assert.False(s.Sort(), $"frame {i}: nothing still changed");
        Assert.Equal(["Frame"], s.Moving);
        // A jump of 300 is far beyond what the map covers, so the region must change; the same
        // camera again leaves it alone, and the kept map stands.
        Assert.True(s.Sort(new Vector3(0f, 0f, 300f)), "the region stepped");
        Assert.False(s.Sort(new Vector3(0f, 0f, 300f)));
    }

    /// <summary>
    /// The first three take the rock out of the casters altogether, while the last two leave it
    /// casting with a different mesh or mesh version.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> StillChanges => new()
    {
        { "switched off", r => r.Enabled = false },
        { "no longer casting", r => r.CastShadows = false },
        { "its object hidden", r => r.GameObject.SetActive(false) },
        { "given another mesh", r => r.Mesh = Mesh.Box(new Vector3(2f)) },
        { "its mesh edited in place", r => r.Mesh!.MarkModified() },
    };

    [Theory]
    [MemberData(nameof(StillChanges))]
    public void A_still_caster_that_changes_redraws_the_kept_map_once_and_loses_its_old_shadow(string change, Action<MeshRenderer> act)
    {
        using var s = new Scene();
        // Two frames first, so the rock is in the kept map and that map is up to date before the
        // change.
        s.Sort();
        s.Sort();
        act(s.Rock);
        Assert.True(s.Sort(), change);
        // Looks for a kept entry of the rock whose mesh version differs from the current one,
        // which would mean its old shape is still in the map.
        Assert.DoesNotContain(s.Casters.Kept, c => c.Renderer == s.Rock && c.Version != s.Rock.Mesh!.Version);
        Assert.Contains(s.Casters.Kept, c => c.Renderer == s.Tree);
        // Drawn every frame for a while: changed once, it may change again.
        if (s.Rock.Enabled && s.Rock.CastShadows && s.Rock.GameObject.ActiveInHierarchy) Assert.Contains("Rock", s.Moving);
        Assert.False(s.Sort(), $"{change}: the next frame keeps the map");
    }

    [Fact]
    public void Something_that_moves_without_a_body_is_drawn_every_frame_and_kept_again_once_it_has_settled()
    {
        using var s = new Scene();
        s.Sort();
        int redraws = 0;
        for (int i = 0; i < 10; i++)
        {
            s.Tree.Transform.Position += new Vector3(0.2f, 0f, 0f);
            if (s.Sort()) redraws++;
            Assert.Contains("Tree", s.Moving);
        }
        // The first move takes the tree out of the kept map, which costs one redraw; the nine
        // moves after it change nothing that is kept.
        Assert.Equal(1, redraws);
        // The tree must stand still for SettleFrames frames in a row: it stays among the moving
        // for all but the last, and on that one it returns to the kept map at the cost of a
        // redraw.
        for (int i = 0; i < ShadowCasters.SettleFrames - 1; i++)
        {
            Assert.False(s.Sort(), $"still frame {i}");
            Assert.Contains("Tree", s.Moving);
        }
        Assert.True(s.Sort(), "settled: back into the kept map");
        Assert.Equal(["Rock", "Tree"], s.Kept);
        Assert.False(s.Sort());
    }

    [Fact]
    public void A_body_s_parts_are_never_kept_even_when_it_stops()
    {
        using var s = new Scene();
        for (int i = 0; i < ShadowCasters.SettleFrames * 3; i++)
        {
            // Stopping at frame 5 leaves more than enough still frames to settle, yet the pose
            // goes on placing the body, and that keeps its parts out of the kept map.
            if (i == 5) s.BikeSpeed = 0f;
            s.Sort();
            Assert.Equal(["Frame"], s.Moving);
        }
    }

    [Fact]
    public void Moving_parts_are_gathered_in_world_space_and_their_indices_written_only_when_the_parts_change()
    {
        using var batch = new ShadowBatch();
        var box = Mesh.Box(Vector3.One);
        var ball = Mesh.Sphere(0.5f);
        var a = Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var b = Matrix4x4.CreateFromYawPitchRoll(0.5f, 0f, 0f) * Matrix4x4.CreateTranslation(-4f, 0f, 8f);

        // Refills the batch from the start, the given mesh first and the ball second. Begin drops
        // the earlier parts but must remember enough of them to tell whether the indices still
        // fit.
        void Gather(Matrix4x4 second, Mesh first)
        {
            batch.Begin();
            Assert.True(batch.TryAdd(first, a));
            Assert.True(batch.TryAdd(ball, second));
        }

        Gather(b, box);
        Assert.True(batch.IndicesChanged);
        Assert.Equal(box.VertexCount + ball.VertexCount, batch.VertexCount);
        Assert.Equal((box.Triangles.Length + ball.Triangles.Length) / 3, batch.TriangleCount);
        // Batch indices already count from the start of the joined vertices. The box comes first,
        // so its own start at zero; the ball's follow after all of the box's.
        for (int i = 0; i < box.Triangles.Length; i++)
            Assert.Equal(Vector3.Transform(box.Vertices[box.Triangles[i]], a), batch.Vertex(batch.Index(i)));
        for (int i = 0; i < ball.Triangles.Length; i++)
        {
            var expected = Vector3.Transform(ball.Vertices[ball.Triangles[i]], b);
            Assert.True(Vector3.Distance(expected, batch.Vertex(batch.Index(box.Triangles.Length + i))) < 1e-5f);
        }

        // The same parts moved: the vertices follow, the indices stand.
        var c = Matrix4x4.CreateTranslation(0f, 5f, 0f);
        Gather(c, box);
        Assert.False(batch.IndicesChanged);
        // The ball's vertices begin right after the box's, so its vertex 0 is found at
        // box.VertexCount.
        Assert.Equal(Vector3.Transform(ball.Vertices[0], c), batch.Vertex(box.VertexCount));

        // The data is the same but the mesh version is not, and that alone must cause the indices
        // to be written again.
        box.MarkModified();
        Gather(c, box);
        Assert.True(batch.IndicesChanged, "an edited mesh writes its indices again");
        Gather(c, ball);
        Assert.True(batch.IndicesChanged, "another part in the first place moves every offset after it");
        // With the ball in both places, the second copy's indices begin after the first copy's and
        // are raised by the first copy's vertex count.
        Assert.Equal(ball.Triangles[0] + ball.VertexCount, batch.Index(ball.Triangles.Length));
    }

    [Fact]
    public void A_part_that_does_not_fit_or_points_past_its_vertices_is_left_to_draw_on_its_own()
    {
        using var batch = new ShadowBatch();
        // Index 7 points past three vertices; in a joined list it would land on a vertex of some
        // other part.
        var broken = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 7] };
        var huge = new Mesh { Vertices = new Vector3[ShadowBatch.MaxVertices + 1], Triangles = [0, 1, 2] };
        batch.Begin();
        Assert.False(batch.TryAdd(broken, Matrix4x4.Identity));
        Assert.False(batch.TryAdd(huge, Matrix4x4.Identity));
        Assert.True(batch.TryAdd(Mesh.Box(Vector3.One), Matrix4x4.Identity));
        // The two refused parts must leave nothing behind, so the count is the box's alone.
        Assert.Equal(Mesh.Box(Vector3.One).VertexCount, batch.VertexCount);
        Assert.Equal(0, batch.Index(0) < batch.VertexCount ? 0 : 1);
    }
}

/// <summary>
/// Checks that the coarser meshes used for shadows keep the outline of the real ones, and that they
/// are stored and reused per mesh and size.
/// </summary>
public class ShadowFormTests
{
    /// <summary>
    /// How far the mesh reaches along a direction. It goes through the triangles' indices, so a
    /// vertex that no triangle uses does not count.
    /// </summary>
    private static float Support(Vector3[] verts, int[] tris, Vector3 dir)
    {
        float best = float.NegativeInfinity;
        foreach (int i in tris) best = MathF.Max(best, Vector3.Dot(verts[i], dir));
        return best;
    }

    [Theory]
    [InlineData(0.05f, 0.03f)]
    [InlineData(0.25f, 0.06f)]
    [InlineData(0.12f, 0.06f)]
    public void A_rounded_part_loses_many_of_its_triangles_and_keeps_its_outline_to_within_a_cell(float radius, float cell)
    {
        var limb = Mesh.Capsule(radius, radius * 5f);
        var form = ShadowForms.Coarsen(limb, cell);
        Assert.InRange(form.Triangles.Length, 3, limb.Triangles.Length * 4 / 5);
        // Vertices are picked from the mesh's own rather than averaged, so the form cannot reach
        // beyond the original; that is why the upper limit further down allows rounding alone.
        Assert.All(form.Vertices, v => Assert.Contains(v, limb.Vertices));
        float reach = MathF.Sqrt(3f) * cell;
        // Every corner of the part moved by at most a cell's diagonal.
        Assert.All(limb.Vertices, v => Assert.True(form.Vertices.Min(f => Vector3.Distance(f, v)) <= reach, $"{v} left behind"));
        for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
        for (int z = -1; z <= 1; z++)
        {
            // Leaves the 26 directions to the faces, edges and corners of a cube; the zero vector
            // has no direction and would normalise to NaN.
            if (x == 0 && y == 0 && z == 0) continue;
            var dir = Vector3.Normalize(new Vector3(x, y, z));
            Assert.InRange(Support(form.Vertices, form.Triangles, dir), Support(limb.Vertices, limb.Triangles, dir) - reach, Support(limb.Vertices, limb.Triangles, dir) + 1e-4f);
        }
    }

    [Fact]
    public void A_part_with_few_triangles_to_lose_is_drawn_as_it_is()
    {
        var box = Mesh.Box(new Vector3(0.4f, 0.2f, 1f));
        // The very same mesh object comes back, not a copy, when coarsening would gain too little.
        Assert.Same(box, ShadowForms.Coarsen(box, 0.03f));
    }

    [Fact]
    public void A_form_is_made_once_per_mesh_and_again_when_the_mesh_or_its_size_in_the_map_changes()
    {
        var forms = new ShadowForms();
        var limb = Mesh.Capsule(0.05f, 0.3f);
        var edited = Mesh.Capsule(0.05f, 0.3f);
        forms.Begin(1);
        var form = forms.For(limb, Matrix4x4.Identity, 0.08f);
        Assert.NotSame(limb, form);
        // Moving the part does not change its size in the map, so a translation gets the stored
        // form back.
        Assert.Same(form, forms.For(limb, Matrix4x4.CreateTranslation(5f, 0f, 1f), 0.08f));
        // Drawn four times the size, it needs a finer form; one mesh drawn at both sizes keeps both.
        var large = forms.For(limb, Matrix4x4.CreateScale(4f), 0.08f);
        Assert.True(large.Triangles.Length > form.Triangles.Length);
        // Scales 4 and 4.2 share one form: nearby sizes are grouped, so a small change of scale
        // does not build a new one.
        Assert.Same(large, forms.For(limb, Matrix4x4.CreateScale(4.2f), 0.08f));
        Assert.Same(form, forms.For(limb, Matrix4x4.Identity, 0.08f));

        var before = forms.For(edited, Matrix4x4.Identity, 0.08f);
        edited.Vertices = edited.Vertices.Select(v => v * 2f).ToArray();
        var after = forms.For(edited, Matrix4x4.Identity, 0.08f);
        Assert.NotSame(before, after);
        // The new form must come from the doubled vertices, so its top has to match the edited
        // mesh's top.
        Assert.Equal(edited.Vertices.Max(v => v.Y), after.Vertices.Max(v => v.Y), 3);

        var dynamic = Mesh.Capsule(0.05f, 0.3f);
        dynamic.MarkDynamic();
        Assert.Same(dynamic, forms.For(dynamic, Matrix4x4.Identity, 0.08f));
        // Two sizes of the limb and one form of the edited mesh: its new form took the place of
        // the old one, and the dynamic mesh, returned as it is, was not stored.
        Assert.Equal(3, forms.Count);
        // Jumps from frame 1 to frame 1200 with no form asked for in between, so all of them are
        // old enough to be dropped.
        forms.Begin(1200);
        Assert.Equal(0, forms.Count);
    }
}
