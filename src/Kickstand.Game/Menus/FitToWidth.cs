using Kickstand.Engine.UI;

namespace Kickstand.Game.Menus;

/// <summary>
/// Keeps a one-line label on one line: its font is <see cref="FullSize"/> unless the text is wider
/// than its rectangle, then as large as fits. For names of any length. Works in the label's own
/// units, which its element's scale then scales as a whole.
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
        float room = text.RectTransform.SizeDelta.X;
        var key = (text.Value, room, TextMetrics.Measurer, FullSize);
        if (key == _fittedFor) return;
        _fittedFor = key;
        int size = Math.Max(1, FullSize);
        text.FontSize = size;
        float width = text.PreferredWidth;
        if (width <= room || width <= 0f || room <= 0f) return;
        size = Math.Max(1, (int)MathF.Floor(size * room / width));
        text.FontSize = size;
        while (size > 1 && text.PreferredWidth > room) text.FontSize = --size;
    }
}
