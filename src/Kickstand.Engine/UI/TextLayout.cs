using System.Globalization;
using System.Runtime.InteropServices;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>Measures strings for layout. The window installs one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in canvas pixels of <paramref name="text"/> at <paramref name="size"/> pixels per em.</summary>
    float Measure(ReadOnlySpan<char> text, int size, bool bold);
}

/// <summary>Headless measuring: every glyph 0.55 em wide (bold a little wider), close enough to lay out without a font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, int size, bool bold) => text.Length * size * (bold ? 0.58f : 0.55f);
}

/// <summary>The measurer the running engine's text layout uses (approximate until a font is loaded).</summary>
public static class TextMetrics
{
    private sealed class State
    {
        public ITextMeasurer Measurer = ApproximateTextMeasurer.Instance;
        public int Generation;
    }

    private static readonly EngineLocal<State> PerEngine = new(nameof(TextMetrics), static () => new State());

    public static ITextMeasurer Measurer
    {
        get => PerEngine.Value.Measurer;
        set
        {
            var s = PerEngine.Value;
            s.Measurer = value ?? ApproximateTextMeasurer.Instance;
            s.Generation++;
        }
    }

    /// <summary>Bumped when the measurer changes so cached layouts redo themselves.</summary>
    internal static int Generation => PerEngine.Value.Generation;
}

/// <summary>One styled piece of a laid-out line.</summary>
public readonly record struct TextRun(int Line, float X, string Text, Color? Color, bool Bold, int Size, float Width);

/// <summary>One laid-out line: its width, its height and the y of its top from the block's top.</summary>
public readonly record struct TextLine(float Width, float Height, float Top);

/// <summary>
/// The lines and styled runs of a <see cref="Text"/>, rebuilt only when the text, its style, the
/// width or the measurer changed (so drawing each frame allocates nothing).
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextRun> _runs = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<char> _chars = new();
    private readonly List<int> _charStyle = new();
    private readonly List<Style> _styles = new();
    private readonly List<Style> _stack = new();
    private int _version = -1;
    private int _generation = -1;
    private float _width = float.NaN;
    private bool _bold;
    private int _size;

    public IReadOnlyList<TextRun> Runs => _runs;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>The text without its tags.</summary>
    public string PlainText => _plain ??= new string(CollectionsMarshal.AsSpan(_chars));

    private string? _plain;
    private readonly List<(int Start, int End)> _lineRanges = new();

    private readonly record struct Style(Color? Color, bool Bold, int Size);

    internal void Update(Text text, float width)
    {
        float w = text.Wrap ? width : float.PositiveInfinity;
        int generation = TextMetrics.Generation;
        if (_version == text.Version && _generation == generation && (w == _width || (float.IsInfinity(w) && float.IsInfinity(_width)))
            && _bold == text.Bold && _size == text.FontSize)
            return;
        _version = text.Version;
        _generation = generation;
        _width = w;
        _bold = text.Bold;
        _size = text.FontSize;
        Build(TextMetrics.Measurer, text.Value, text.RichText, text.FontSize, text.Bold, w, text.LineSpacing);
    }

    /// <summary>Lays out a string without a component, measured by <paramref name="measurer"/> (the approximate one when null).</summary>
    public static TextLayout For(string text, int size, float width, bool richText = true, bool bold = false, float lineSpacing = 1.2f, ITextMeasurer? measurer = null)
    {
        var l = new TextLayout();
        l.Build(measurer ?? ApproximateTextMeasurer.Instance, text, richText, size, bold, width, lineSpacing);
        return l;
    }

    private void Build(ITextMeasurer m, string text, bool rich, int size, bool bold, float maxWidth, float lineSpacing)
    {
        _runs.Clear();
        _lines.Clear();
        Parse(text, rich, size, bold);
        _plain = null;

        // Break into lines: at '\n', and at spaces when the next word would not fit.
        var lineStarts = _lineRanges;
        lineStarts.Clear();
        int n = _chars.Count;
        int lineStart = 0;
        float lineWidth = 0f;
        int i = 0;
        while (i < n)
        {
            if (_chars[i] == '\n')
            {
                lineStarts.Add((lineStart, i));
                i++;
                lineStart = i;
                lineWidth = 0f;
                continue;
            }
            // The next word and the spaces before it.
            int wordStart = i;
            while (i < n && _chars[i] == ' ') i++;
            int spacesEnd = i;
            while (i < n && _chars[i] != ' ' && _chars[i] != '\n') i++;
            float spaceW = MeasureRange(m, wordStart, spacesEnd);
            float wordW = MeasureRange(m, spacesEnd, i);
            if (lineWidth > 0f && lineWidth + spaceW + wordW > maxWidth + 0.01f)
            {
                lineStarts.Add((lineStart, wordStart));
                lineStart = spacesEnd; // spaces at a wrap point vanish
                lineWidth = wordW;
            }
            else
            {
                lineWidth += spaceW + wordW;
            }
        }
        lineStarts.Add((lineStart, n));

        float top = 0f;
        float widest = 0f;
        for (int li = 0; li < lineStarts.Count; li++)
        {
            var (s, e) = lineStarts[li];
            int lineSize = size;
            float x = 0f;
            int r = s;
            while (r < e)
            {
                int style = _charStyle[r];
                int rEnd = r;
                while (rEnd < e && _charStyle[rEnd] == style) rEnd++;
                var st = _styles[style];
                float rw = MeasureRange(m, r, rEnd);
                var chars = CollectionsMarshal.AsSpan(_chars).Slice(r, rEnd - r);
                // A run that is the whole text (a plain label: a number, a name) reuses its string.
                string runText = chars.SequenceEqual(text) ? text : new string(chars);
                _runs.Add(new TextRun(li, x, runText, st.Color, st.Bold, st.Size, rw));
                lineSize = Math.Max(lineSize, st.Size);
                x += rw;
                r = rEnd;
            }
            float h = lineSize * lineSpacing;
            _lines.Add(new TextLine(x, h, top));
            top += h;
            widest = MathF.Max(widest, x);
        }
        Width = widest;
        Height = top;
    }

    private float MeasureRange(ITextMeasurer m, int start, int end)
    {
        float w = 0f;
        int i = start;
        Span<char> buf = stackalloc char[64];
        while (i < end)
        {
            int style = _charStyle[i];
            int j = i;
            int k = 0;
            while (j < end && _charStyle[j] == style && k < buf.Length) buf[k++] = _chars[j++];
            var st = _styles[style];
            w += m.Measure(buf[..k], st.Size, st.Bold);
            i = j;
        }
        return w;
    }

    private void Parse(string text, bool rich, int size, bool bold)
    {
        _chars.Clear();
        _charStyle.Clear();
        _styles.Clear();
        var stack = _stack;
        stack.Clear();
        stack.Add(new Style(null, bold, size));
        _styles.Add(stack[0]);
        int current = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), stack))
                {
                    current = StyleIndex(stack[^1]);
                    i = close;
                    continue;
                }
            }
            if (c == '\r') continue;
            _chars.Add(c == '\t' ? ' ' : c);
            _charStyle.Add(current);
        }
    }

    private int StyleIndex(Style s)
    {
        int i = _styles.IndexOf(s);
        if (i >= 0) return i;
        _styles.Add(s);
        return _styles.Count - 1;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<Style> stack)
    {
        var top = stack[^1];
        if (tag.Length > 0 && tag[0] == '/')
        {
            var name = tag[1..];
            if (name.SequenceEqual("b") || name.SequenceEqual("color") || name.SequenceEqual("size"))
            {
                if (stack.Count > 1) stack.RemoveAt(stack.Count - 1);
                return true;
            }
            return false;
        }
        if (tag.SequenceEqual("b"))
        {
            stack.Add(top with { Bold = true });
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = tag["color=".Length..].Trim('"');
            if (!Color.TryParseHex(value.ToString(), out var col) && !TryNamed(value, out col)) return false;
            stack.Add(top with { Color = col });
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = tag["size=".Length..].Trim('"');
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int px) || px <= 0) return false;
            stack.Add(top with { Size = px });
            return true;
        }
        return false;
    }

    private static bool TryNamed(ReadOnlySpan<char> name, out Color c)
    {
        c = name switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }
}
