using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.UI;

/// <summary>Named anchor points of a parent rectangle (x right, y down).</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

public enum ButtonStyle { Primary, Secondary, Success, Danger, Dark }

/// <summary>
/// One-line authoring of UI in code. Every element goes under <c>parent</c> (any component of the
/// parent element: its transform, image, canvas...). Position and size are canvas reference pixels;
/// <c>anchor</c> (default the centre) is both the anchor in the parent and the element's pivot, so
/// <c>anchor: Anchors.TopRight, position: new(-40, 40)</c> puts the element 40 px in from that
/// corner. A null size stretches the element over its parent.
/// </summary>
public static class UiBuilder
{
    /// <summary>A screen-space canvas on a new root object.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>(r => r.Stretch());
        return go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An empty element (a container for layout).</summary>
    public static RectTransform Element(Component parent, string name, Vector2 position = default, Vector2? size = null, Vector2? anchor = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, parent.Transform);
        go.Layer = parent.GameObject.Layer;
        var rt = go.AddComponent<RectTransform>();
        Layout(rt, position, size, anchor);
        return rt;
    }

    /// <summary>Sets an element's rectangle the way every builder does (null size stretches).</summary>
    public static void Layout(RectTransform rt, Vector2 position, Vector2? size, Vector2? anchor)
    {
        if (size is { } s) rt.Place(anchor ?? Anchors.Center, position, s);
        else
        {
            rt.Stretch();
            rt.AnchoredPosition = position;
        }
    }

    /// <summary>A rounded panel with a soft vertical gradient and a thin light border.</summary>
    public static Image Panel(Component parent, string name, Color color, Vector2 position = default, Vector2? size = null,
        Vector2? anchor = null, float cornerRadius = UiTheme.PanelRadius)
    {
        var img = Image(parent, name, color, position, size, anchor);
        img.Type = ImageType.Rounded;
        img.CornerRadius = cornerRadius;
        img.GradientBottom = color * new Color(0.72f, 0.72f, 0.78f, 1f);
        img.BorderColor = UiTheme.PanelBorder;
        img.BorderWidth = 3f;
        return img;
    }

    /// <summary>A flat or sprite image.</summary>
    public static Image Image(Component parent, string name, Color color, Vector2 position = default, Vector2? size = null,
        Vector2? anchor = null, Sprite? sprite = null)
    {
        var rt = Element(parent, name, position, size, anchor);
        return rt.GameObject.AddComponent<Image>(i => { i.Color = color; i.Sprite = sprite; });
    }

    /// <summary>A label; by default it fills its parent and centres its text.</summary>
    public static Text Text(Component parent, string name, string text, int size = UiTheme.BodySize, Vector2 position = default,
        Vector2? rectSize = null, Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var rt = Element(parent, name, position, rectSize, anchor);
        return rt.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color ?? UiTheme.TextColor;
            t.Bold = bold;
            t.ShadowColor = UiTheme.TextShadow;
        });
    }

    /// <summary>A rounded button with a bold caption (child "Text") that calls <paramref name="onClick"/> when clicked.</summary>
    public static Button Button(Component parent, string name, string label, Action? onClick, Vector2 position = default,
        Vector2? size = null, Vector2? anchor = null, ButtonStyle style = ButtonStyle.Primary, int fontSize = UiTheme.ButtonTextSize)
    {
        var (top, bottom) = StyleColors(style);
        var img = Image(parent, name, top, position, size ?? UiTheme.ButtonSize, anchor);
        img.Type = ImageType.Rounded;
        img.CornerRadius = UiTheme.ButtonRadius;
        img.GradientBottom = bottom;
        img.BorderColor = new Color(1f, 1f, 1f, 0.25f);
        img.BorderWidth = 3f;
        var button = img.GameObject.AddComponent<Button>(b => b.TargetGraphic = img);
        if (!string.IsNullOrEmpty(label))
        {
            var t = Text(img, "Text", label, fontSize, bold: true);
            t.RectTransform.SizeDelta = new Vector2(-24f, 0f);
        }
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>, if it has one.</summary>
    public static Text? Label(this Button button) => button.GetComponentInChildren<Text>(includeInactive: true);

    public static (Color Top, Color Bottom) StyleColors(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => (UiTheme.Secondary, UiTheme.SecondaryBottom),
        ButtonStyle.Success => (UiTheme.Success, UiTheme.SuccessBottom),
        ButtonStyle.Danger => (UiTheme.Danger, UiTheme.Danger * new Color(0.75f, 0.75f, 0.75f, 1f)),
        ButtonStyle.Dark => (UiTheme.Panel, UiTheme.PanelBottom),
        _ => (UiTheme.Primary, UiTheme.PrimaryBottom),
    };

    /// <summary>A horizontal slider: rounded track, filled part, round knob.</summary>
    public static Slider Slider(Component parent, string name, float min, float max, float value, Action<float>? onChanged = null,
        Vector2 position = default, Vector2? size = null, Vector2? anchor = null)
    {
        var track = Image(parent, name, UiTheme.Track, position, size ?? new Vector2(600f, UiTheme.SliderHeight), anchor);
        track.Type = ImageType.Rounded;
        track.CornerRadius = UiTheme.SliderHeight * 0.5f;
        var fillArea = Element(track, "Fill Area");
        fillArea.SizeDelta = new Vector2(-UiTheme.SliderHandleSize, 0f);
        var fill = Image(fillArea, "Fill", UiTheme.Fill);
        fill.Type = ImageType.Rounded;
        fill.CornerRadius = UiTheme.SliderHeight * 0.5f;
        fill.GradientBottom = UiTheme.Primary;
        fill.RaycastTarget = false;
        var handleArea = Element(track, "Handle Slide Area");
        handleArea.Stretch();
        handleArea.SizeDelta = new Vector2(-UiTheme.SliderHandleSize, 0f);
        var handle = Image(handleArea, "Handle", UiTheme.Knob, size: new Vector2(UiTheme.SliderHandleSize, UiTheme.SliderHandleSize), sprite: UiSprites.Circle);
        handle.RaycastTarget = false;
        handle.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        handle.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        handle.BorderColor = new Color(0f, 0f, 0f, 0.18f);
        handle.BorderWidth = 4f;
        var slider = track.GameObject.AddComponent<Slider>(s =>
        {
            s.TargetGraphic = handle;
            s.FillRect = fill.RectTransform;
            s.HandleRect = handle.RectTransform;
            s.MinValue = min;
            s.MaxValue = max;
            s.SetValueWithoutNotify(value);
        });
        // The fill runs from the track's start to under the knob.
        fill.RectTransform.SizeDelta = new Vector2(UiTheme.SliderHandleSize, 0f);
        if (onChanged != null) slider.OnValueChanged.AddListener(onChanged);
        return slider;
    }

    /// <summary>A check box with a caption on its right.</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn, Action<bool>? onChanged = null,
        Vector2 position = default, Vector2? size = null, Vector2? anchor = null)
    {
        var root = Element(parent, name, position, size ?? new Vector2(420f, 80f), anchor);
        // An invisible image over the whole row so the caption is clickable too.
        root.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var box = Image(root, "Background", UiTheme.Track, new Vector2(0f, 0f), new Vector2(72f, 72f), Anchors.Left);
        box.Type = ImageType.Rounded;
        box.CornerRadius = 18f;
        box.BorderColor = new Color(1f, 1f, 1f, 0.3f);
        box.BorderWidth = 3f;
        box.RaycastTarget = false;
        var check = Image(box, "Checkmark", UiTheme.Success, size: new Vector2(52f, 52f), sprite: UiSprites.Check);
        check.RaycastTarget = false;
        if (!string.IsNullOrEmpty(label))
        {
            // Stretched over the row, right of the box.
            var t = Text(root, "Label", label, UiTheme.BodySize, alignment: TextAnchor.MiddleLeft);
            t.RectTransform.Pivot = new Vector2(0f, 0.5f);
            t.RectTransform.AnchoredPosition = new Vector2(96f, 0f);
            t.RectTransform.SizeDelta = new Vector2(-96f, 0f);
        }
        var toggle = root.GameObject.AddComponent<Toggle>(tg =>
        {
            tg.TargetGraphic = box;
            tg.Graphic = check;
        });
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>A rounded progress bar: a dark track and a horizontally filled image (returned) on it.</summary>
    public static Image FillBar(Component parent, string name, float fill, Color color, Vector2 position = default, Vector2? size = null,
        Vector2? anchor = null)
    {
        var s = size ?? new Vector2(600f, 40f);
        var track = Image(parent, name, UiTheme.Track, position, s, anchor);
        track.Type = ImageType.Rounded;
        track.CornerRadius = s.Y * 0.5f;
        track.RaycastTarget = false;
        var bar = Image(track, "Fill", color);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = fill;
        bar.CornerRadius = s.Y * 0.5f;
        bar.GradientBottom = color * new Color(0.8f, 0.8f, 0.8f, 1f);
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>A round dial filled clockwise from the top (a timer or gauge).</summary>
    public static Image RadialFill(Component parent, string name, float fill, Color color, Vector2 position = default, Vector2? size = null,
        Vector2? anchor = null)
    {
        var s = size ?? new Vector2(160f, 160f);
        var back = Image(parent, name, UiTheme.Track, position, s, anchor, UiSprites.Circle);
        back.RaycastTarget = false;
        var dial = Image(back, "Fill", color, sprite: UiSprites.Circle);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillAmount = fill;
        dial.RaycastTarget = false;
        return dial;
    }

    /// <summary>A clipped scrolling area; add items under <see cref="ScrollView.Content"/>.</summary>
    public static ScrollView ScrollView(Component parent, string name, Vector2 contentSize, Vector2 position = default, Vector2? size = null,
        Vector2? anchor = null, bool horizontal = true)
    {
        var view = Image(parent, name, new Color(0f, 0f, 0f, 0.2f), position, size, anchor);
        view.Type = ImageType.Rounded;
        view.CornerRadius = 24f;
        var viewport = Element(view, "Viewport");
        viewport.GameObject.AddComponent<RectMask>();
        var content = Element(viewport, "Content", Vector2.Zero, contentSize, Anchors.TopLeft);
        return view.GameObject.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport;
            s.Content = content;
            s.Horizontal = horizontal;
            s.Vertical = !horizontal;
        });
    }

    /// <summary>A sprite burst (coins, where the caller sets their sprite) that plays from the element's centre.</summary>
    public static UiParticleBurst CoinBurst(Component parent, string name, Vector2 position = default, Vector2? anchor = null, int count = 24)
    {
        var rt = Element(parent, name, position, new Vector2(10f, 10f), anchor);
        return rt.GameObject.AddComponent<UiParticleBurst>(b => b.Count = count);
    }
}
