/*
 * Checks how skid marks are stored, linked and drawn. AddSkidMark puts a section into a ring of
 * 2048 slots and returns its index, which the caller passes back next time to continue the chain.
 * A linked section writes a quad of four vertices and six triangle indices at its slot, while a
 * chain start only reserves the slot. Written quads set a flag, and the next frame uploads the
 * mesh once. Each test makes its own harness and steps a frame before adding marks.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;

namespace Kickstand.Game.Tests.Bike;

public class SkidmarkControllerTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// The width is set in the callback while the component is being added, and the frame then lets
    /// it start up before a test uses its arrays.
    /// </summary>
    private static SkidmarkController Marks(EngineHarness h, Vector3? at = null, Quaternion? rotation = null)
    {
        var go = new GameObject("Skidmarks");
        if (at is { } p) go.Transform.Position = p;
        if (rotation is { } r) go.Transform.WorldRotation = r;
        var marks = go.AddComponent<SkidmarkController>(s => s.SkidmarkWidth = 0.4f);
        h.Frame();
        return marks;
    }

    /// <summary>
    /// Unused slots hold only zeros. All six indices are checked because a real quad in slot 0
    /// begins with vertex 0, so its first index alone would look empty.
    /// </summary>
    private static bool QuadWritten(SkidmarkController m, int slot)
    {
        for (int k = 0; k < 6; k++) if (m.triangles[slot * 6 + k] != 0) return true;
        return false;
    }

    [Fact]
    public void Calls_without_a_previous_index_each_take_the_next_slot_and_draw_nothing()
    {
        using var h = new EngineHarness();
        var m = Marks(h);
        for (int i = 0; i < 5; i++)
        {
            // Spacing does not matter without a link: even the same point makes a new section.
            Assert.Equal(i, m.AddSkidMark(new Vector3(0f, 0f, i * 0.01f), Up, 1f, -1));
        }
        Assert.False(m.meshUpdated);
        Assert.All(m.triangles, t => Assert.Equal(0, t));
        Assert.All(m.skidmarks.Take(5), s => Assert.Equal(-1, s.LastIndex));
    }

    [Fact]
    public void A_linked_section_writes_a_full_width_quad_and_gives_the_chain_start_its_edges()
    {
        using var h = new EngineHarness();
        var m = Marks(h);
        int first = m.AddSkidMark(new Vector3(1f, 0f, 2f), Up, 1f, -1);
        // Half a metre from the first point gives a squared distance of 0.25, inside the linking
        // range.
        int second = m.AddSkidMark(new Vector3(1f, 0f, 2.5f), Up, 1f, first);
        Assert.Equal(first + 1, second);

        // Travel along +z on flat ground: across the mark is −x, so the left edge is at −x.
        var s = m.skidmarks[second];
        Assert.Equal(new Vector4(-1f, 0f, 0f, 1f), s.Tangent);
        // Half the 0.4 width goes to each side of x = 1, giving 0.8 and 1.2. The 0.02 in y lifts
        // the mark off the surface along the normal.
        Assert.Equal(new Vector3(0.8f, 0.02f, 2.5f), s.Posl);
        Assert.Equal(new Vector3(1.2f, 0.02f, 2.5f), s.Posr);
        // A chain start has no direction of its own, so its edges are filled in when the second
        // section shows which way the mark runs.
        Assert.Equal(new Vector3(0.8f, 0.02f, 2f), m.skidmarks[first].Posl);

        // The quad belongs to the newer section: slot 1 owns vertices 4 to 7, the first two at the
        // previous section's edges and the last two at its own.
        int v = second * 4;
        Assert.Equal(new Vector3(0.8f, 0.02f, 2f), m.vertices[v]);
        Assert.Equal(new Vector3(1.2f, 0.02f, 2f), m.vertices[v + 1]);
        Assert.Equal(new Vector3(0.8f, 0.02f, 2.5f), m.vertices[v + 2]);
        Assert.Equal(new Vector3(1.2f, 0.02f, 2.5f), m.vertices[v + 3]);
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1)], m.uvs[v..(v + 4)]);
        // With v = 4 the two triangles are 4, 6, 5 and 6, 7, 5, sharing the edge between vertices
        // 5 and 6.
        Assert.Equal([v, v + 2, v + 1, v + 2, v + 3, v + 1], m.triangles[(second * 6)..(second * 6 + 6)]);
        Assert.Equal(Up, m.normals[v]);
        Assert.True(m.meshUpdated);
    }

    // Offsets from the previous contact point; squared lengths around the two limits 0.0625 and 0.625.
    [Theory]
    [InlineData(0f, 0.2499f, "skip")]
    [InlineData(0f, 0.25f, "link")]      // exactly 0.0625: a new section
    [InlineData(0.75f, 0.25f, "link")]   // exactly 0.625: still linked
    [InlineData(0.75f, 0.2501f, "break")]
    [InlineData(0f, 2f, "break")]
    public void Spacing_decides_between_skipping_linking_and_starting_a_new_chain(float dx, float dz, string expected)
    {
        using var h = new EngineHarness();
        var m = Marks(h);
        int first = m.AddSkidMark(Vector3.Zero, Up, 1f, -1);
        // For the 0.75 and 0.25 row the squares are 0.5625 + 0.0625 = 0.625 exactly. These
        // fractions are exact in binary, so the limit itself can be tested without rounding.
        int next = m.AddSkidMark(new Vector3(dx, 0f, dz), Up, 1f, first);
        switch (expected)
        {
            case "skip":
                // A skipped call hands back the old index, so the caller's chain stays alive and
                // the next call measures from the same point.
                Assert.Equal(first, next);
                Assert.Equal(1, m.markIndex);
                break;
            case "link":
                Assert.Equal(1, next);
                Assert.Equal(first, m.skidmarks[next].LastIndex);
                Assert.True(QuadWritten(m, next));
                break;
            default:
                Assert.Equal(1, next);
                // A break still uses up a slot, but as a new chain start, so no quad stretches
                // across the gap.
                Assert.Equal(-1, m.skidmarks[next].LastIndex);
                Assert.False(QuadWritten(m, next));
                break;
        }
    }

    [Theory]
    [InlineData(2f, 255)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 127)]
    [InlineData(0.004f, 1)]
    [InlineData(0.003f, -1)] // truncates to alpha 0: no mark
    [InlineData(0f, -1)]
    [InlineData(-0.1f, -1)]
    public void Opacity_becomes_the_black_sections_alpha_and_too_little_makes_no_mark(float opacity, int alpha)
    {
        using var h = new EngineHarness();
        var m = Marks(h);
        // Opacity is capped at 1, multiplied by 255 and cut to a whole number: 0.5 gives 127.5 and
        // so 127, while 0.003 gives 0.765 and so 0.
        int index = m.AddSkidMark(Vector3.Zero, Up, opacity, -1);
        if (alpha < 0)
        {
            Assert.Equal(-1, index);
            // A refused mark uses no slot. The −1 it returns also ends the caller's chain if it is
            // passed back.
            Assert.Equal(0, m.markIndex);
        }
        else
        {
            Assert.Equal(0, index);
            Assert.Equal(new Color32(0, 0, 0, (byte)alpha), m.skidmarks[0].Colour);
        }
    }

    [Fact]
    public void The_ring_wraps_at_2048_and_only_a_linked_section_replaces_an_old_quad()
    {
        using var h = new EngineHarness();
        var m = Marks(h);
        // A chain of 2048 sections half a metre apart: slots 1..2047 hold quads, slot 0 starts the chain.
        int last = -1;
        // Feeding each result back in links the sections, since half a metre is within the limits.
        for (int i = 0; i < SkidmarkController.MaxSkidMarks; i++) last = m.AddSkidMark(new Vector3(0f, 0f, i * 0.5f), Up, 1f, last);
        Assert.Equal(2047, last);
        // After slot 2047 the next index is 0 again, so further marks reuse the oldest slots.
        Assert.Equal(0, m.markIndex);
        // A range on an array makes a copy, so this keeps the old corners for comparison after
        // later writes.
        var quadOfSlot1 = m.vertices[4..8];

        // A chain start in slot 0 leaves everything drawn.
        Assert.Equal(0, m.AddSkidMark(new Vector3(50f, 0f, 0f), Up, 1f, -1));
        // Slot 1's quad stores its own four corners, so it stays as it was although the section it
        // was linked to has been replaced.
        Assert.Equal(quadOfSlot1, m.vertices[4..8]);

        // The next linked section overwrites slot 1's quad with its own corners.
        Assert.Equal(1, m.AddSkidMark(new Vector3(50f, 0f, 0.5f), Up, 1f, 0));
        Assert.Equal(new Vector3(49.8f, 0.02f, 0f), m.vertices[4]);
        Assert.Equal(new Vector3(50.2f, 0.02f, 0.5f), m.vertices[7]);
    }

    [Fact]
    public void Two_wheels_in_one_frame_take_consecutive_slots_and_chain_through_their_own_indices()
    {
        using var h = new EngineHarness();
        var m = Marks(h);
        int front = -1, rear = -1;
        for (int i = 0; i < 3; i++)
        {
            front = m.AddSkidMark(new Vector3(0f, 0f, 1.4f + i * 0.5f), Up, 1f, front);
            rear = m.AddSkidMark(new Vector3(0f, 0f, i * 0.5f), Up, 1f, rear);
            // The front takes slots 0, 2 and 4 and the rear 1, 3 and 5. Each chain therefore links
            // two slots back, and the wheels must keep separate indices.
            Assert.Equal(rear, front + 1);
        }
        Assert.Equal(2, m.skidmarks[4].LastIndex);
        Assert.Equal(3, m.skidmarks[5].LastIndex);
    }

    [Fact]
    public void The_mesh_is_uploaded_once_in_a_frame_that_wrote_a_quad_and_not_otherwise()
    {
        using var h = new EngineHarness();
        var m = Marks(h);
        h.Frame();
        Assert.Equal(0, m.UploadCount);

        int a = m.AddSkidMark(Vector3.Zero, Up, 1f, -1);
        h.Frame();
        Assert.Equal(0, m.UploadCount); // a chain start writes no quad

        int b = m.AddSkidMark(new Vector3(0f, 0f, 0.5f), Up, 1f, a);
        m.AddSkidMark(new Vector3(0f, 0f, 1f), Up, 1f, b);
        h.Frame();
        // Two quads were written since the last frame, yet they cost a single upload.
        Assert.Equal(1, m.UploadCount);
        var mesh = m.MarksMesh!;
        Assert.True(mesh.IsDynamic);
        // The buffers have their full size from the start: 2048 slots × 4 vertices = 8192, and
        // 2048 × 6 indices = 12288.
        Assert.Equal(8192, mesh.Vertices.Length);
        Assert.Equal(12288, mesh.Triangles.Length);
        Assert.Equal(new Vector3(10000f), mesh.Bounds.Size);

        h.Frames(3);
        // The upload clears the flag, so idle frames send nothing.
        Assert.Equal(1, m.UploadCount);
    }

    [Fact]
    public void The_mark_object_moves_to_the_world_origin_because_its_vertices_are_world_positions()
    {
        using var h = new EngineHarness();
        var moved = Marks(h, new Vector3(3f, 1f, -2f), Rotation.Euler(0f, 45f, 0f));
        Assert.Equal(Vector3.Zero, moved.Transform.Position);
        Assert.Equal(Quaternion.Identity, moved.Transform.WorldRotation);

        var turned = Rotation.Euler(0f, 30f, 0f);
        // Already at the origin, this object keeps its rotation: the reset depends on the
        // position, not on the rotation.
        var kept = Marks(h, Vector3.Zero, turned);
        Assert.True(Rotation.Angle(turned, kept.Transform.WorldRotation) < 0.01f);

        var renderer = moved.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.CastShadows);
        Assert.False(renderer.ReceiveShadows);
        Assert.Same(moved.MarksMesh, renderer.Mesh);
    }

    /// <summary>
    /// Valid slots are 0 to 2047, so 2048 is the first index past the end, and −7 is a negative
    /// other than the usual −1.
    /// </summary>
    [Theory]
    [InlineData(2048)]
    [InlineData(-7)]
    public void An_index_that_no_call_returned_starts_a_new_chain_instead_of_failing(int bogus)
    {
        using var h = new EngineHarness();
        var m = Marks(h);
        Assert.Equal(0, m.AddSkidMark(Vector3.Zero, Up, 1f, bogus));
        Assert.Equal(-1, m.skidmarks[0].LastIndex);
    }

    [Fact]
    public void The_bikes_mark_mesh_goes_when_the_bike_is_destroyed()
    {
        using var h = new EngineHarness();
        var bike = BikePrefab.Create("Bike", 0).GetComponent<VelvaneBikeController>()!;
        h.Frame();
        var marks = bike.skidmarkController!;
        // The marks object has no parent, so destroying the bike does not remove it through the
        // hierarchy; it has to be destroyed along with the bike explicitly.
        Assert.Null(marks.Transform.Parent);
        GameObject.Destroy(bike.GameObject);
        h.Frame();
        Assert.False(marks.IsAlive());
    }
}
