using Kickstand.Engine.Rendering;

namespace Kickstand.Game.Look;

/// <summary>The game's own colours, beside the engine's palette in <see cref="Kickstand.Engine.UI.UiTheme"/>.</summary>
public static class GameTheme
{
    /// <summary>The gold of coins, stars and coin totals.</summary>
    public static readonly Color Coin = new(1f, 0.82f, 0.2f);
}
