using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Game.Look;

/// <summary>The game's own small pictures drawn in code, beside the engine's shapes in <see cref="UiSprites"/>.</summary>
public static class GameSprites
{
    private static Sprite? _coin;

    /// <summary>A gold coin with a rim and a highlight.</summary>
    public static Sprite Coin => _coin ??= Sprite.Generate("Coin", 64, 64, (x, y) =>
    {
        float a = UiSprites.Disc(x, y, 0.5f, 64);
        if (a <= 0f) return Color.Clear;
        float r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        var rim = new Color(0.85f, 0.55f, 0.05f);
        var face = new Color(1f, 0.8f, 0.18f);
        var c = r > 0.4f ? rim : face;
        // Inner ring and a highlight towards the top left.
        if (r > 0.3f && r < 0.34f) c = rim;
        float hl = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(x, y), new Vector2(0.36f, 0.32f)) / 0.22f);
        c = Color.Lerp(c, Color.White, hl * 0.55f);
        return c.WithAlpha(a);
    });
}
