using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Fits the main menu to the window, wide or tall: the side column (daily reward to exit) shrinks to
/// stay between the coin total and the bottom banner's strip, and the main column (modes, PLAY, LEVEL
/// SELECT, GARAGE) shrinks and moves left as needed to stay under the title, clear of the side
/// column, and above the ad buttons when it reaches over them. Runs whenever the window's shape changes.
/// </summary>
public sealed class MainMenuLayout : Behaviour
{
    public const float ColumnWidth = 900f, ColumnHeight = 415f, SideWidth = 380f, SideHeight = 700f;
    public const float Margin = 50f, Gap = 40f, TitleBand = 210f, SideTop = 190f, BannerBand = 190f;

    /// <summary>The ad buttons' corner: bottom left, up to this far from the bottom edge.</summary>
    public const float AdButtonsWidth = 380f, AdButtonsTop = 410f;

    public Canvas? Canvas;
    public RectTransform? Column;
    public RectTransform? Side;

    private Vector2 _laidOutFor = new(-1f, -1f);

    /// <summary>Where the two columns go in a canvas of <paramref name="w"/> x <paramref name="h"/> reference pixels.</summary>
    public readonly record struct Placement(Rect Column, float ColumnScale, Rect Side, float SideScale);

    public static Placement Compute(float w, float h)
    {
        float sideScale = Math.Clamp((h - SideTop - BannerBand) / SideHeight, 0.3f, 1f);
        float sideLeft = w - Margin - SideWidth * sideScale;
        float top = TitleBand, bottom = h - BannerBand - 20f;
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
        var side = new Rect(sideLeft, SideTop, SideWidth * sideScale, SideHeight * sideScale);
        return new Placement(column, k, side, sideScale);
    }

    protected override void LateUpdate() => Apply();

    protected override void Start() => Apply();

    private void Apply()
    {
        if (!Canvas.IsAlive() || !Column.IsAlive() || !Side.IsAlive()) return;
        var root = Canvas.RootRect;
        var size = new Vector2(root.Width, root.Height);
        if (size == _laidOutFor) return;
        _laidOutFor = size;
        var p = Compute(root.Width, root.Height);
        Column.Place(new Vector2(0f, 0f), new Vector2(p.Column.X, p.Column.Y), new Vector2(ColumnWidth, ColumnHeight), new Vector2(0f, 0f));
        Column.Transform.LocalScale = new Vector3(p.ColumnScale, p.ColumnScale, 1f);
        Side.Place(new Vector2(0f, 0f), new Vector2(p.Side.X, p.Side.Y), new Vector2(SideWidth, SideHeight), new Vector2(0f, 0f));
        Side.Transform.LocalScale = new Vector3(p.SideScale, p.SideScale, 1f);
    }
}
