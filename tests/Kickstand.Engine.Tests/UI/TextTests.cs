/*
 * Checks text at two levels. TextLayoutTests calls TextLayout.For directly and looks at the lines,
 * runs and plain text it returns, with no engine behind it. TextDrawTests builds labels on a
 * canvas from UiFixture, has a UiDrawList build its commands for a 1920x1080 screen and reads the
 * text commands back. The expected numbers rest on the headless glyph width of 0.55 em and a line
 * height of 1.2 em, so a change to either moves most of the constants here.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Headless glyphs are 0.55 em: at size 20 each character is 11 px wide.
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 80f, new[] { "one two", "three" })]
    [InlineData("one two three", 40f, new[] { "one", "two", "three" })]
    [InlineData("unbreakable", 30f, new[] { "unbreakable" })]
    [InlineData("first\nsecond line", 1000f, new[] { "first", "second line" })]
    [InlineData("a  b", 1000f, new[] { "a  b" })]
    public void Lines_break_at_spaces_to_fit_the_width_and_at_line_feeds(string text, float width, string[] expected)
    {
        // At 80 px "one two" fits (7 characters, 77 px) but "one two three" does not (143 px), so
        // the break falls at the second space. At 40 px each word, 33 or 55 px wide, gets its own
        // line.
        var layout = TextLayout.For(text, 20, width, richText: false);
        Assert.Equal(expected, LineTexts(layout));
        // A word that cannot be broken may overflow: "unbreakable" is 121 px in a 30 px limit. The
        // bound is therefore the larger of the limit and the layout's own width, plus a little for
        // float error.
        foreach (var line in layout.Lines) Assert.True(line.Width <= MathF.Max(width, layout.Width) + 0.01f);
    }

    [Fact]
    public void Rich_tags_style_their_runs_and_are_not_shown()
    {
        // The limit of 10000 px keeps everything on one line, so the height checked at the end is
        // that of a single line.
        var layout = TextLayout.For("a <b>bold</b> <color=#ff0000>red</color> <size=40>big</size>", 20, 10000f);
        Assert.Equal("a bold red big", layout.PlainText);
        // Runs are looked up by their trimmed text. Blank runs are dropped first, because two of
        // them would both trim to an empty key and ToDictionary throws on duplicates.
        var runs = layout.Runs.Where(r => r.Text.Trim().Length > 0).ToDictionary(r => r.Text.Trim(), r => r);
        Assert.True(runs["bold"].Bold);
        Assert.False(runs["a"].Bold);
        Assert.Equal(new Color(1, 0, 0), runs["red"].Color);
        // A null colour means that no tag set one for the run.
        Assert.Null(runs["a"].Color);
        Assert.Equal(40, runs["big"].Size);
        Assert.Equal(40 * 1.2f, layout.Height, 3); // the line is as tall as its biggest run
    }

    /// <summary>
    /// A tag is hidden when it is understood, even if it is never closed. A bad colour value leaves
    /// its opening tag in the text while the matching closing tag still disappears, and a negative
    /// size is refused in the same way as an unknown tag.
    /// </summary>
    [Theory]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("<color=nothex>x</color>", "<color=nothex>x")]
    [InlineData("5 < 6 > 4", "5 < 6 > 4")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<b>unclosed", "unclosed")]
    public void Unknown_or_malformed_tags_stay_as_text(string text, string plain)
    {
        Assert.Equal(plain, TextLayout.For(text, 20, 10000f).PlainText);
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        Assert.Equal("<b>x</b>", TextLayout.For("<b>x</b>", 20, 10000f, richText: false).PlainText);
    }

    /// <summary>
    /// Rebuilds what each line shows by joining, in order, the runs that carry its index, since one
    /// line may consist of several runs.
    /// </summary>
    private static string[] LineTexts(TextLayout layout) =>
        layout.Lines.Select((_, i) => string.Concat(layout.Runs.Where(r => r.Line == i).Select(r => r.Text))).ToArray();
}

public sealed class TextDrawTests : UiFixture
{
    /// <summary>
    /// "abcd" at size 20 makes a block 44 px wide (4 x 11) and 24 px high (20 x 1.2). Centred in
    /// the 400x200 rectangle at (100, 100) it starts at (278, 188). The run's own Y is 2 px lower,
    /// half of the 4 px by which the line exceeds the glyph size.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 100f + (400f - 44f) / 2f, 100f + (200f - 24f) / 2f)]
    [InlineData(TextAnchor.LowerRight, 500f - 44f, 300f - 24f)]
    public void Alignment_places_the_text_block_in_its_rectangle(TextAnchor anchor, float x, float y)
    {
        var canvas = NewCanvas();
        var text = UiBuilder.Text(canvas, "T", "abcd", 20, new Vector2(100, 100), new Vector2(400, 200), Anchors.TopLeft, anchor);
        // With no shadow, the label is expected to give the one text command that Single asks for
        // below.
        text.ShadowColor = Color.Clear;
        var list = new UiDrawList();
        list.Build(Ui, 1920, 1080);
        var run = list.Commands.ToArray().Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal("abcd", run.Text);
        Assert.Equal(x, run.Rect.X, 2);
        // The 1.2 line gap is shared above and below the glyphs.
        Assert.Equal(y + 2f, run.Rect.Y, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.3f)]
    public void A_scaled_panel_draws_its_text_at_its_scale_wrapped_as_at_full_size(float scale)
    {
        // A panel shrunk to fit a narrow window: its wrapped text shrinks with it instead of wrapping
        // onto more lines and spilling out of the box.
        var canvas = NewCanvas();
        var panel = UiBuilder.Element(canvas, "Panel", new Vector2(100, 100), new Vector2(400, 200), Anchors.TopLeft);
        panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // The wrap width of 120 is in the panel's unscaled units: "one two three" needs 143 px and
        // breaks, while "three four" needs 110 px and fits. At scale 0.5 the same two lines must
        // then fit into 60 screen pixels at size 10.
        var text = UiBuilder.Text(panel, "T", "one two three four", 20, Vector2.Zero, new Vector2(120, 200), Anchors.TopLeft);
        text.Wrap = true;
        text.ShadowColor = Color.Clear;
        var list = new UiDrawList();
        list.Build(Ui, 1920, 1080);
        var runs = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToArray();
        Assert.Equal(["one two", "three four"], runs.Select(r => r.Text!.Trim()).ToArray());
        foreach (var r in runs)
        {
            Assert.Equal(20f * scale, r.Size, 3);
            Assert.InRange(r.Rect.X, 100f, 100f + 120f * scale);
            Assert.InRange(r.Rect.XMax, 100f, 100f + 120f * scale + 0.01f);
            Assert.InRange(r.Rect.YMax, 100f, 100f + 200f * scale + 0.01f);
        }
    }

    [Fact]
    public void Layout_is_rebuilt_only_when_the_text_changes()
    {
        var canvas = NewCanvas();
        var text = UiBuilder.Text(canvas, "T", "hello", 20, Vector2.Zero, new Vector2(400, 100), Anchors.TopLeft);
        var list = new UiDrawList();
        list.Build(Ui, 1920, 1080);
        string first = list.Commands.ToArray().Last().Text!;
        list.Build(Ui, 1920, 1080);
        // Same compares references, not characters, so a second build that cut a new string for
        // the run would fail even with equal text.
        Assert.Same(first, list.Commands.ToArray().Last().Text);
        text.Value = "world";
        list.Build(Ui, 1920, 1080);
        Assert.Equal("world", list.Commands.ToArray().Last().Text);
    }

    [Fact]
    public void A_plain_label_whose_text_changes_every_frame_lays_out_again_without_allocating()
    {
        // A speedometer flipping between two numbers: each change is laid out afresh.
        var canvas = NewCanvas();
        // Both strings exist before the measurement, so the loops below only swap references and
        // create no text of their own.
        string[] numbers = ["86", "87"];
        var text = UiBuilder.Text(canvas, "Speed", numbers[0], 64, Vector2.Zero, new Vector2(260, 100), Anchors.TopLeft);
        var list = new UiDrawList();
        // Warm-up: both numbers are laid out twice so that buffers, caches and first-call costs
        // are settled before the allocation counter is read.
        for (int i = 0; i < 4; i++)
        {
            text.Value = numbers[i % 2];
            list.Build(Ui, 1920, 1080);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            text.Value = numbers[i % 2];
            list.Build(Ui, 1920, 1080);
        }
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result. A single allocation in any of the 100 rounds fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round has i = 99, which picks numbers[1]. The command must hold that very
        // string, which shows that a plain label is drawn without copying its text.
        Assert.Same(numbers[1], list.Commands.ToArray().Last().Text);
    }
}
