using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Keeps a one-line label on one line: its font is <see cref="FullSize"/> (scaled with its element)
/// unless the text is wider than its rectangle, then as large as fits. For names of any length.
/// </summary>
public sealed class FitToWidth : Behaviour
{
    public int FullSize = UiTheme.BodySize;

    private Text? _text;
    private (string? Value, float Width, ITextMeasurer? Measurer, int Full) _fittedFor;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var text = _text ??= GetComponent<Text>();
        if (text == null) return;
        var rt = text.RectTransform;
        var r = rt.WorldRect;
        var key = (text.Value, r.Width, TextMetrics.Measurer, FullSize);
        if (key == _fittedFor) return;
        _fittedFor = key;
        float scale = rt.SizeDelta.X > 0f ? r.Width / rt.SizeDelta.X : 1f;
        int size = Math.Max(1, (int)MathF.Floor(FullSize * scale + 1e-3f));
        text.FontSize = size;
        float width = text.PreferredWidth;
        if (width <= r.Width || width <= 0f) return;
        size = Math.Max(1, (int)MathF.Floor(size * r.Width / width));
        text.FontSize = size;
        while (size > 1 && text.PreferredWidth > r.Width) text.FontSize = --size;
    }
}
