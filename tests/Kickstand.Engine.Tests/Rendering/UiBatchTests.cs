using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tests.Rendering;

/// <summary>The UI's batching (fewer draw calls, same picture) and its managed text measuring.</summary>
public class UiBatchTests
{
    private const uint Shape = 0, FontA = 7, FontB = 9;

    public static TheoryData<string, uint[], float[][], int[]> Cases => new()
    {
        // Two panels, each with a label: the panels share one call, the labels the next.
        { "panels then labels", [Shape, FontA, Shape, FontA], [[0, 0, 100, 50], [10, 10, 50, 20], [200, 0, 100, 50], [210, 10, 50, 20]], [0, 1, 0, 1] },
        // A shape over an earlier label draws after it, in a batch of its own.
        { "shape over a label", [Shape, FontA, Shape], [[0, 0, 100, 50], [10, 10, 50, 20], [20, 15, 10, 10]], [0, 1, 2] },
        // A label overlapping nothing joins the first batch of its font, even behind a later one.
        { "label joins earliest", [FontA, Shape, FontB, FontA], [[0, 0, 10, 10], [0, 0, 10, 10], [0, 0, 10, 10], [500, 500, 10, 10]], [0, 1, 2, 0] },
        // Overlapping the last batch leaves no earlier place to go.
        { "overlaps the last", [FontA, FontB, FontA], [[0, 0, 10, 10], [50, 0, 10, 10], [55, 5, 10, 10]], [0, 1, 2] },
        // Touching edges are no overlap.
        { "touching", [Shape, FontA, Shape], [[0, 0, 10, 10], [10, 0, 10, 10], [20, 0, 10, 10]], [0, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Commands_share_batches_only_where_the_order_of_overlapping_ones_is_kept(string name, uint[] keys, float[][] rects, int[] expected)
    {
        var bounds = rects.Select(r => new Rect(r[0], r[1], r[2], r[3])).ToArray();
        var batchOf = new int[keys.Length];
        var batchKeys = new uint[keys.Length];
        int batches = UiBatches.Assign(keys, bounds, batchOf, batchKeys);
        Assert.True(expected.SequenceEqual(batchOf), $"{name}: batches [{string.Join(", ", batchOf)}]");
        Assert.Equal(expected.Max() + 1, batches);
        for (int i = 0; i < keys.Length; i++) Assert.Equal(keys[i], batchKeys[batchOf[i]]);
    }

    [Fact]
    public void Any_two_overlapping_commands_still_draw_in_list_order()
    {
        var random = new System.Random(19);
        for (int round = 0; round < 50; round++)
        {
            int n = random.Next(2, 120);
            var keys = new uint[n];
            var bounds = new Rect[n];
            for (int i = 0; i < n; i++)
            {
                keys[i] = (uint)random.Next(0, 4);
                bounds[i] = new Rect(random.Next(0, 1200), random.Next(0, 700), random.Next(1, 200), random.Next(1, 120));
            }
            var batchOf = new int[n];
            var batchKeys = new uint[n];
            int batches = UiBatches.Assign(keys, bounds, batchOf, batchKeys);
            for (int i = 0; i < n; i++)
            {
                Assert.Equal(keys[i], batchKeys[batchOf[i]]);
                for (int j = i + 1; j < n; j++)
                {
                    // Batches draw in order and each in list order: j must not draw before i.
                    if (UiBatches.Overlaps(bounds[i], bounds[j])) Assert.True(batchOf[i] <= batchOf[j], $"round {round}: {i} and {j} overlap but draw out of order");
                }
            }
            Assert.True(batches <= n);
        }
    }

    [Fact]
    public void A_label_and_a_fills_soft_edge_count_as_reaching_past_their_boxes()
    {
        var text = new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new Rect(100, 100, 40, 20), Size = 20 };
        var fill = new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(0, 0, 50, 50) };
        // A descender below the run's box, and the pixel of soft edge beside a panel.
        Assert.True(UiBatches.Overlaps(UiBatches.BoundsOf(text, 1f), new Rect(110, 125, 5, 5)));
        Assert.True(UiBatches.Overlaps(UiBatches.BoundsOf(fill, 1f), new Rect(50.5f, 10, 5, 5)));
    }

    [Theory]
    [InlineData("AB", 40f, 0f, 44f)]         // advances 10 and 12 at base size 20, drawn at 40
    [InlineData("AB", 20f, 3f, 25f)]         // spacing between the two glyphs
    [InlineData("A\u2603", 20f, 0f, 15f)]    // a missing character is measured as '?'
    [InlineData("AB\nA", 20f, 0f, 22f)]      // the widest line
    [InlineData("A\u2192", 20f, 0f, 17f)]    // an arrow, beyond Latin
    [InlineData("", 20f, 0f, 0f)]
    public void Text_is_measured_as_the_fonts_glyphs_advance(string text, float size, float spacing, float expected)
    {
        // Advances 10 and 12, '?' 5 and an arrow 7 at a base size of 20.
        var table = new GlyphTable(20, ['A', 'B', '?', '\u2192'], [10f, 12f, 5f, 7f]);
        Assert.Equal(expected, table.Measure(text, size, spacing), 3);
        Assert.Equal(2, table.IndexOf(0x2603));
    }
}
