using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>
/// A label. The string is <see cref="Value"/> (a member cannot share the class's name). With
/// <see cref="RichText"/> on, the tags &lt;b&gt;, &lt;color=#rrggbb&gt; and &lt;size=n&gt; style
/// parts of the text; with <see cref="Wrap"/> on, lines break at spaces to fit the width.
/// Text does not catch the pointer unless asked.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private int _fontSize = UiTheme.BodySize;
    private bool _wrap = true;
    private bool _richText = true;
    private bool _bold;
    private float _lineSpacing = 1.2f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;

    internal int Version;

    public Text()
    {
        RaycastTarget = false;
        Color = UiTheme.TextColor;
    }

    /// <summary>The text shown.</summary>
    public string Value
    {
        get => _value;
        set { value ??= ""; if (!string.Equals(_value, value, StringComparison.Ordinal)) { _value = value; Version++; } }
    }

    /// <summary>Height of a line's em in canvas reference pixels.</summary>
    public int FontSize
    {
        get => _fontSize;
        set { int v = Math.Max(1, value); if (v != _fontSize) { _fontSize = v; Version++; } }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (value != _alignment) { _alignment = value; Version++; } }
    }

    public bool Wrap
    {
        get => _wrap;
        set { if (value != _wrap) { _wrap = value; Version++; } }
    }

    public bool RichText
    {
        get => _richText;
        set { if (value != _richText) { _richText = value; Version++; } }
    }

    /// <summary>The whole label in the bold face.</summary>
    public bool Bold
    {
        get => _bold;
        set { if (value != _bold) { _bold = value; Version++; } }
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { float v = float.IsNaN(value) ? 1.2f : Math.Max(0.1f, value); if (v != _lineSpacing) { _lineSpacing = v; Version++; } }
    }

    /// <summary>Drop shadow under the glyphs; alpha 0 draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas pixels (+y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, 3f);

    /// <summary>Outline around the glyphs; alpha 0 draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    internal TextLayout? Layout;

    /// <summary>The laid-out lines for the current rectangle (cached until text, style or width change).</summary>
    public TextLayout GetLayout()
    {
        var rect = RectTransform.WorldRect;
        return GetLayout(rect.Width);
    }

    internal TextLayout GetLayout(float width)
    {
        var layout = Layout ??= new TextLayout();
        layout.Update(this, width);
        return layout;
    }

    /// <summary>Width of the text on one line at its font size, canvas pixels.</summary>
    public float PreferredWidth
    {
        get
        {
            var l = GetLayout(float.PositiveInfinity);
            return l.Width;
        }
    }
}
