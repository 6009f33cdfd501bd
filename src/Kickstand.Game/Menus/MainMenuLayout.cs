using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Fits the main menu to the window, wide or tall: the coin total stands beside the title where the
/// top row has room for both and under it where it has not; the side column (daily reward to exit)
/// shrinks to stay between the top row and the bottom banner's strip, and the main column (modes,
/// PLAY, LEVEL SELECT, GARAGE) shrinks and moves left as needed to stay under the top row, clear of
/// the side column, and above the ad buttons when it reaches over them. Runs whenever the window's
/// shape (or the title's measured width) changes.
/// </summary>
public sealed class MainMenuLayout : Behaviour
{
    public const float ColumnWidth = 900f, ColumnHeight = 415f, SideWidth = 380f, SideHeight = 700f;
    public const float Margin = 50f, Gap = 40f, BannerBand = 190f;

    /// <summary>The title's row: its left edge, the height of its line, and the coin total's box.</summary>
    public const float TitleX = 80f, TitleHeight = 160f, CoinsWidth = 400f, CoinsHeight = 100f;

    /// <summary>The top row starts under the banners of the top corners, so neither covers the title or the coins.</summary>
    public static readonly float TitleY = AdSlotLayout.TopRow;

    /// <summary>The coin total beside the title, level with its middle.</summary>
    public static readonly float CoinsTop = TitleY + (TitleHeight - CoinsHeight) * 0.5f;

    /// <summary>The side column's top beside the title row, and the main column's top under it.</summary>
    public static readonly float SideTop = TitleY, TitleBand = TitleY + TitleHeight + 10f;

    /// <summary>The title's width at its size before a font is measured (the window's font sets the real one).</summary>
    public const float DefaultTitleWidth = 680f;

    /// <summary>The ad buttons' corner: bottom left, up to this far from the bottom edge.</summary>
    public const float AdButtonsWidth = 380f, AdButtonsTop = 410f;

    // Room kept between the top row and what stands under it, so a focus ring there stays clear of it.
    private const float UnderTitle = 15f;

    public Canvas? Canvas;
    public RectTransform? Column;
    public RectTransform? Side;
    public Text? Title;
    public RectTransform? Coins;

    private Vector3 _laidOutFor = new(-1f, -1f, -1f);

    /// <summary>Where everything goes in a canvas of <paramref name="w"/> x <paramref name="h"/> reference pixels.</summary>
    public readonly record struct Placement(Rect Column, float ColumnScale, Rect Side, float SideScale, Rect Title, Rect Coins);

    public static Placement Compute(float w, float h, float titleWidth = DefaultTitleWidth)
    {
        var title = new Rect(TitleX, TitleY, titleWidth, TitleHeight);
        float titleBottom = title.YMax;
        // Beside the title, centred on the window when that clears the title; else under the title.
        float coinsX = Math.Max(w * 0.5f - CoinsWidth * 0.5f, title.XMax + 16f);
        bool stacked = coinsX + CoinsWidth > w - Margin;
        var coins = stacked
            ? new Rect(TitleX, titleBottom + UnderTitle, CoinsWidth, CoinsHeight)
            : new Rect(coinsX, CoinsTop, CoinsWidth, CoinsHeight);
        float rowBottom = stacked ? coins.YMax : titleBottom;

        // The side column starts under the top row where it would meet the title or the coin total.
        float sideTop = SideTop;
        float sideScale = Math.Clamp((h - sideTop - BannerBand) / SideHeight, 0.3f, 1f);
        float sideLeft = w - Margin - SideWidth * sideScale;
        if (sideLeft < title.XMax + Gap || sideLeft < coins.XMax + Gap)
        {
            sideTop = rowBottom + UnderTitle;
            sideScale = Math.Clamp((h - sideTop - BannerBand) / SideHeight, 0.3f, 1f);
            sideLeft = w - Margin - SideWidth * sideScale;
        }

        float top = stacked ? coins.YMax + Gap * 0.75f : TitleBand, bottom = h - BannerBand - 20f;
        float right = sideLeft - Gap;
        float k = Math.Min(1f, Math.Min((bottom - top) / ColumnHeight, (right - Margin) / ColumnWidth));
        float cx = Math.Min(w * 0.5f, right - ColumnWidth * k * 0.5f);
        if (cx - ColumnWidth * k * 0.5f < Margin + AdButtonsWidth + Gap)
        {
            // Over the ad buttons' corner: end above them.
            bottom = Math.Min(bottom, h - AdButtonsTop - Gap);
            k = Math.Min(1f, Math.Min((bottom - top) / ColumnHeight, (right - Margin) / ColumnWidth));
            cx = Math.Min(w * 0.5f, right - ColumnWidth * k * 0.5f);
        }
        k = Math.Max(k, 0.3f);
        float y = top + Math.Max(0f, (bottom - top - ColumnHeight * k) * 0.5f);
        var column = new Rect(cx - ColumnWidth * k * 0.5f, y, ColumnWidth * k, ColumnHeight * k);
        var side = new Rect(sideLeft, sideTop, SideWidth * sideScale, SideHeight * sideScale);
        return new Placement(column, k, side, sideScale, title, coins);
    }

    protected override void LateUpdate() => Apply();

    protected override void Start() => Apply();

    private void Apply()
    {
        if (!Canvas.IsAlive() || !Column.IsAlive() || !Side.IsAlive()) return;
        var root = Canvas.RootRect;
        // The title's rectangle holds its word exactly, so what stands beside it clears the letters.
        float titleWidth = Title.IsAlive() ? MathF.Ceiling(Title.PreferredWidth) + 2f : DefaultTitleWidth;
        var key = new Vector3(root.Width, root.Height, titleWidth);
        if (key == _laidOutFor) return;
        _laidOutFor = key;
        var p = Compute(root.Width, root.Height, titleWidth);
        Column.Place(new Vector2(0f, 0f), new Vector2(p.Column.X, p.Column.Y), new Vector2(ColumnWidth, ColumnHeight), new Vector2(0f, 0f));
        Column.Transform.LocalScale = new Vector3(p.ColumnScale, p.ColumnScale, 1f);
        Side.Place(new Vector2(0f, 0f), new Vector2(p.Side.X, p.Side.Y), new Vector2(SideWidth, SideHeight), new Vector2(0f, 0f));
        Side.Transform.LocalScale = new Vector3(p.SideScale, p.SideScale, 1f);
        if (Title.IsAlive()) Title.RectTransform.Place(new Vector2(0f, 0f), p.Title.Position, p.Title.Size, new Vector2(0f, 0f));
        if (Coins.IsAlive()) Coins.Place(new Vector2(0f, 0f), p.Coins.Position, p.Coins.Size, new Vector2(0f, 0f));
    }
}
