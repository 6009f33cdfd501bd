using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Fits the level select to the window, clear of the banners: BACK and the title in a row under the
/// top corners' banners (the title under BACK where the row has no room for it), the key hint above
/// the bottom banner, and the strip of levels between them, shrunk only as far as a short window
/// needs. Runs whenever the window's shape changes.
/// </summary>
public sealed class LevelSelectLayout : Behaviour
{
    public const float Margin = 60f, Gap = 20f, HintHeight = 70f, StripMargin = 80f;

    public Canvas? Canvas;
    public RectTransform? Back;
    public Text? Title;
    public Text? Hint;
    public RectTransform? Strip;

    private Vector3 _laidOutFor = new(-1f, -1f, -1f);
    private float _stripHeight;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!Canvas.IsAlive() || !Back.IsAlive() || !Title.IsAlive() || !Strip.IsAlive()) return;
        var root = Canvas.RootRect;
        float w = root.Width, h = root.Height;
        var title = Title.GetComponent<FitToWidth>();
        int fullSize = title != null ? title.FullSize : Title.FontSize;
        float textWidth = MathF.Ceiling(TextLayout.For(Title.Value, fullSize, float.PositiveInfinity, Title.RichText, Title.Bold, Title.LineSpacing,
            TextMetrics.Measurer).Width) + 4f;
        var key = new Vector3(w, h, textWidth);
        if (key == _laidOutFor) return;
        _laidOutFor = key;
        if (_stripHeight <= 0f) _stripHeight = Strip.SizeDelta.Y;

        float top = AdSlotLayout.TopRowFor(w, h);
        Back.Place(new Vector2(0f, 0f), new Vector2(Margin, top), Back.SizeDelta, new Vector2(0f, 0f));
        float backRight = Margin + Back.SizeDelta.X;
        float rowBottom = top + Back.SizeDelta.Y;

        // Centred beside BACK while that leaves the title most of its size; else on a row of its own.
        float titleHeight = Title.RectTransform.SizeDelta.Y;
        float beside = w - 2f * (backRight + Gap);
        float titleTop = top + (Back.SizeDelta.Y - titleHeight) * 0.5f;
        float room = beside;
        if (beside < textWidth * 0.8f)
        {
            titleTop = rowBottom + Gap;
            room = w - 2f * Margin;
            rowBottom = titleTop + titleHeight;
        }
        else
        {
            rowBottom = MathF.Max(rowBottom, titleTop + titleHeight);
        }
        float titleWidth = MathF.Min(textWidth, room);
        Title.RectTransform.Place(new Vector2(0f, 0f), new Vector2((w - titleWidth) * 0.5f, titleTop), new Vector2(titleWidth, titleHeight), new Vector2(0f, 0f));

        // The hint just above the bottom banner, as wide as the window allows.
        float hintTop = h - AdSlotLayout.BottomRoomFor(w, h) - HintHeight;
        if (Hint.IsAlive())
        {
            float hintWidth = MathF.Min(1600f, w - 2f * Margin);
            Hint.RectTransform.Place(new Vector2(0f, 0f), new Vector2((w - hintWidth) * 0.5f, hintTop), new Vector2(hintWidth, HintHeight), new Vector2(0f, 0f));
        }

        // The strip in the middle of what is left, shrunk to fit a short window.
        float stripTop = rowBottom + Gap, stripBottom = hintTop - Gap;
        float s = Math.Clamp((stripBottom - stripTop) / _stripHeight, 0.4f, 1f);
        float centre = (stripTop + stripBottom) * 0.5f;
        Strip.Transform.LocalScale = new Vector3(s, s, 1f);
        // Spread across the window: as drawn at its scale, StripMargin in from either side.
        Strip.SizeDelta = new Vector2((w - 2f * StripMargin) / s - w, _stripHeight);
        Strip.AnchoredPosition = new Vector2(0f, centre - h * 0.5f);
    }
}
