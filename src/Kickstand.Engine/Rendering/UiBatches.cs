using Kickstand.Engine.UI;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Groups a run of UI commands into batches of one key (program and texture) without changing
/// what the screen shows: a command joins the first batch of its key that comes after every
/// earlier command it overlaps, so overlapping commands still draw in list order and the rest
/// share draw calls. Batches draw in order, each one's commands in list order.
/// </summary>
internal static class UiBatches
{
    /// <summary>Fills <paramref name="batchOf"/> with each command's batch and <paramref name="batchKeys"/> with each batch's key; returns the batch count.</summary>
    public static int Assign(ReadOnlySpan<uint> keys, ReadOnlySpan<Rect> bounds, Span<int> batchOf, Span<uint> batchKeys)
    {
        int batches = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            var b = bounds[i];
            int low = 0;
            // Nothing can come later than the last batch: stop looking once it is reached.
            for (int j = i - 1; j >= 0 && low < batches - 1; j--)
            {
                if (batchOf[j] > low && Overlaps(bounds[j], b)) low = batchOf[j];
            }
            int chosen = -1;
            for (int k = low; k < batches; k++)
            {
                if (batchKeys[k] == keys[i]) { chosen = k; break; }
            }
            if (chosen < 0)
            {
                chosen = batches;
                batchKeys[batches++] = keys[i];
            }
            batchOf[i] = chosen;
        }
        return batches;
    }

    /// <summary>The pixels a command may touch, generously (a glyph reaches out of its run's box, a fill's soft edge out of its rectangle).</summary>
    public static Rect BoundsOf(in UiDrawCommand c, float feather)
    {
        var r = c.Rect;
        switch (c.Kind)
        {
            case UiDrawKind.Rect: return Grow(r, feather + 1f, feather + 1f);
            case UiDrawKind.Text: return Grow(r, c.Size * 0.5f + 2f, c.Size * 0.75f + 2f);
            case UiDrawKind.Sprite when c.Rotation != 0f:
                float half = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f;
                var centre = r.Center;
                return new Rect(centre.X - half - 1f, centre.Y - half - 1f, 2f * half + 2f, 2f * half + 2f);
            default: return Grow(r, 1f, 1f);
        }
    }

    private static Rect Grow(Rect r, float x, float y) => new(r.X - x, r.Y - y, r.Width + 2f * x, r.Height + 2f * y);

    public static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
