using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>Small pictures drawn in code (antialiased), shared by every screen.</summary>
public static class UiSprites
{
    private static Sprite? _circle, _star, _check, _ring;

    /// <summary>A white disc (tint it with the image colour).</summary>
    public static Sprite Circle => _circle ??= Sprite.Generate("Circle", 96, 96, (x, y) => Color.White.WithAlpha(Disc(x, y, 0.5f, 96)));

    /// <summary>A white ring of a tenth of the radius.</summary>
    public static Sprite Ring => _ring ??= Sprite.Generate("Ring", 96, 96, (x, y) =>
        Color.White.WithAlpha(MathF.Min(Disc(x, y, 0.5f, 96), 1f - Disc(x, y, 0.4f, 96))));

    /// <summary>A white five-pointed star.</summary>
    public static Sprite Star => _star ??= Sprite.Generate("Star", 96, 96, (x, y) =>
    {
        // Supersample the star polygon 4x4 for soft edges.
        int inside = 0;
        for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
                if (InStar(x + (sx - 1.5f) / (96f * 4f), y + (sy - 1.5f) / (96f * 4f))) inside++;
        return Color.White.WithAlpha(inside / 16f);
    });

    /// <summary>A white check mark.</summary>
    public static Sprite Check => _check ??= Sprite.Generate("Check", 64, 64, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(SegmentDistance(p, new(0.18f, 0.52f), new(0.42f, 0.76f)), SegmentDistance(p, new(0.42f, 0.76f), new(0.84f, 0.26f)));
        return Color.White.WithAlpha(Math.Clamp((0.085f - d) * 64f + 0.5f, 0f, 1f));
    });

    /// <summary>How much of the pixel at (<paramref name="x"/>, <paramref name="y"/>) (0..1 across a sprite of <paramref name="pixels"/>) a centred disc of <paramref name="radius"/> covers, with a one-pixel soft edge.</summary>
    public static float Disc(float x, float y, float radius, int pixels)
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        return Math.Clamp((radius - d) * pixels + 0.5f, 0f, 1f);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool InStar(float x, float y)
    {
        // Even-odd test against the ten-point outline.
        var pts = StarPoints;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static readonly Vector2[] StarPoints = BuildStar();

    private static Vector2[] BuildStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
        }
        return pts;
    }
}
