using System.Text;
using Raylib_cs;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// A loaded font's glyph indices by codepoint and its advances, read from the font once, so text
/// is placed and measured in managed code as Raylib does (same advance, offsets, padding and
/// spacing) without a native call or a UTF-8 copy per string.
/// </summary>
internal sealed class GlyphTable
{
    // Latin by array, the few others (punctuation, arrows, stars) by lookup.
    private const int Dense = 0x180;
    private readonly int[] _index;
    private readonly Dictionary<int, int> _sparse = new();
    private readonly float[] _advance;
    private readonly int _fallback;
    private readonly int _baseSize;

    /// <summary>The font the table was read from (default when made from arrays).</summary>
    public Font Font { get; private init; }

    /// <param name="advances">Each glyph's advance as Raylib measures it (its width and offset where the advance is 0).</param>
    public GlyphTable(int baseSize, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances)
    {
        _baseSize = Math.Max(1, baseSize);
        _advance = advances.ToArray();
        _index = new int[Dense];
        Array.Fill(_index, -1);
        for (int i = codepoints.Length - 1; i >= 0; i--)
        {
            int cp = codepoints[i];
            if (cp >= 0 && cp < Dense) _index[cp] = i;
            else if (cp >= Dense) _sparse[cp] = i;
        }
        // Raylib draws a missing character as '?' (or the first glyph when there is none).
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
    }

    public static unsafe GlyphTable For(Font font)
    {
        int n = Math.Max(0, font.GlyphCount);
        var codepoints = new int[n];
        var advances = new float[n];
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            codepoints[i] = g.Value;
            advances[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
        }
        return new GlyphTable(font.BaseSize, codepoints, advances) { Font = font };
    }

    public int IndexOf(int codepoint)
    {
        if ((uint)codepoint < Dense) return _index[codepoint] >= 0 ? _index[codepoint] : _fallback;
        return _sparse.TryGetValue(codepoint, out int i) ? i : _fallback;
    }

    /// <summary>The next codepoint of <paramref name="text"/> at <paramref name="i"/> (a broken surrogate reads as '?').</summary>
    public static int Next(ReadOnlySpan<char> text, ref int i)
    {
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
        {
            i += Math.Max(1, used);
            return '?';
        }
        i += used;
        return rune.Value;
    }

    /// <summary>Width of <paramref name="text"/> (its widest line) at <paramref name="size"/> pixels, as Raylib measures it.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty || _advance.Length == 0) return 0f;
        float width = 0f, widest = 0f;
        int count = 0, most = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = Next(text, ref i);
            count++;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                count = 0;
            }
            else width += _advance[IndexOf(cp)];
            most = Math.Max(most, count);
        }
        widest = MathF.Max(widest, width);
        return widest * (size / _baseSize) + (most - 1) * spacing;
    }
}
