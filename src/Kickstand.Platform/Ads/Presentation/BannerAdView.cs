using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Platform.Ads.Presentation;

/// <summary>Where a banner sits on the screen: a corner, an edge's centre or the middle.</summary>
public enum ScreenSpot { TopLeft, TopCenter, TopRight, CenterLeft, Centered, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>
/// A banner on the ad overlay: a strip at its spot that names the network and format, with an
/// "Ad" badge and a call to action. Pressing it is an ad click. Hidden banners keep their object;
/// destroying removes it. Sizes are reference pixels of the 1920x1080 canvas, where one phone
/// point (dp) is 2.25 pixels, the density of a 1920x1080 phone; a full-width banner spans the
/// canvas whatever the window's shape.
/// </summary>
public class BannerAdView : Behaviour, IAdPresentation
{
    /// <summary>Reference pixels per phone point.</summary>
    public const float PixelsPerDp = 2.25f;

    /// <summary>A width that means "the screen's full width".</summary>
    public const float FullWidth = -1f;

    private Action? _clicked;
    private RectTransform? _rect;

    public string Network { get; private set; } = "";
    public string Format { get; private set; } = "";
    public bool IsOpen => Alive && GameObject.ActiveSelf;
    public ScreenSpot Spot { get; private set; }

    /// <summary>The size as laid out, in reference pixels.</summary>
    public Vector2 Size => _rect != null ? _rect.WorldRect.Size : Vector2.Zero;

    /// <summary>Where the ad is on the canvas, in reference pixels (y down).</summary>
    public Rect Bounds => _rect != null ? _rect.WorldRect : default;

    internal static BannerAdView Present(string network, string format, ScreenSpot spot, Vector2 size, Action clicked) =>
        Present<BannerAdView>(network, format, spot, size, clicked);

    internal static T Present<T>(string network, string format, ScreenSpot spot, Vector2 size, Action clicked) where T : BannerAdView, new()
    {
        var canvas = typeof(T) == typeof(MediumRectangleAdView) ? AdOverlay.MediumRectangleCanvas() : AdOverlay.BannerCanvas();
        var button = UiBuilder.Button(canvas, $"{network} {format}", "", null, Vector2.Zero, size, Anchors.Center, ButtonStyle.Dark);
        var image = button.GetComponent<Image>()!;
        image.CornerRadius = 10f;
        image.BorderColor = new Color(1f, 0.82f, 0.2f, 0.8f);
        var view = button.GameObject.AddComponent<T>();
        view.Network = network;
        view.Format = format;
        view._clicked = clicked;
        view._rect = button.GetComponent<RectTransform>();
        view.Place(spot, size);
        button.OnClick.AddListener(view.Click);
        view.BuildContent(button);
        button.GameObject.SetActive(false);
        AdOverlay.Opened(view);
        return view;
    }

    /// <summary>The content of the strip: badge, headline and call to action.</summary>
    /// <summary>The gold of the "Ad" badge.</summary>
    internal static readonly Color BadgeGold = new(1f, 0.82f, 0.2f);

    protected virtual void BuildContent(Button button)
    {
        var badge = UiBuilder.Image(button, "AdBadge", BadgeGold, new Vector2(14f, 0f), new Vector2(56f, 40f), Anchors.Left);
        badge.RaycastTarget = false;
        UiBuilder.Text(badge, "Ad", "Ad", 24, color: UiTheme.TextDark, bold: true).RaycastTarget = false;
        UiBuilder.Text(button, "Label", $"{Network} \u00b7 {Format}", 26, new Vector2(84f, 0f), new Vector2(480f, 60f), Anchors.Left,
            TextAnchor.MiddleLeft, bold: true).RaycastTarget = false;
        var cta = UiBuilder.Image(button, "Open", UiTheme.Secondary, new Vector2(-14f, 0f), new Vector2(120f, 56f), Anchors.Right);
        cta.Type = ImageType.Rounded;
        cta.CornerRadius = 12f;
        cta.RaycastTarget = false;
        UiBuilder.Text(cta, "OpenLabel", "OPEN", 24, bold: true).RaycastTarget = false;
    }

    /// <summary>Anchors the ad at its spot with the given size; a width of <see cref="FullWidth"/> spans the canvas.</summary>
    internal void Place(ScreenSpot spot, Vector2 size)
    {
        Spot = spot;
        if (_rect == null) return;
        var anchor = AnchorOf(spot);
        if (size.X < 0f)
        {
            // Full width: the anchors spread across the canvas at the spot's height.
            _rect.AnchorMin = new Vector2(0f, anchor.Y);
            _rect.AnchorMax = new Vector2(1f, anchor.Y);
            _rect.Pivot = anchor;
            _rect.AnchoredPosition = Vector2.Zero;
            _rect.SizeDelta = new Vector2(0f, size.Y);
        }
        else
        {
            _rect.Place(anchor, Vector2.Zero, size);
        }
    }

    internal static Vector2 AnchorOf(ScreenSpot spot) => spot switch
    {
        ScreenSpot.TopLeft => Anchors.TopLeft,
        ScreenSpot.TopCenter => Anchors.Top,
        ScreenSpot.TopRight => Anchors.TopRight,
        ScreenSpot.CenterLeft => Anchors.Left,
        ScreenSpot.CenterRight => Anchors.Right,
        ScreenSpot.BottomLeft => Anchors.BottomLeft,
        ScreenSpot.BottomCenter => Anchors.Bottom,
        ScreenSpot.BottomRight => Anchors.BottomRight,
        _ => Anchors.Center,
    };

    /// <summary>
    /// Where an ad of <paramref name="size"/> (reference pixels; a width of <see cref="FullWidth"/> spans
    /// the canvas) stands at <paramref name="spot"/> on a canvas of <paramref name="canvasWidth"/> x
    /// <paramref name="canvasHeight"/>: the rectangle <see cref="Place"/> lays it out in. Screens keep their
    /// controls clear of it.
    /// </summary>
    public static Rect RectAt(ScreenSpot spot, Vector2 size, float canvasWidth, float canvasHeight)
    {
        var anchor = AnchorOf(spot);
        float width = size.X < 0f ? canvasWidth : size.X;
        float x = canvasWidth * anchor.X - width * anchor.X;
        float y = canvasHeight * anchor.Y - size.Y * anchor.Y;
        return new Rect(x, y, width, size.Y);
    }

    /// <summary>Reference pixels of a size in phone points; a negative width is the full width.</summary>
    public static Vector2 Pixels(float widthDp, float heightDp) =>
        new(widthDp < 0f ? FullWidth : widthDp * PixelsPerDp, heightDp * PixelsPerDp);

    public void Click()
    {
        if (IsOpen) _clicked?.Invoke();
    }

    internal void SetVisible(bool visible)
    {
        if (Alive) GameObject.SetActive(visible);
    }

    internal void Remove()
    {
        if (!Alive) return;
        AdOverlay.Closed(this);
        Destroy(GameObject);
    }

    protected override void OnDestroy() => AdOverlay.Closed(this);
}

/// <summary>
/// A medium rectangle (300x250 dp): a small card with the "Ad" badge, a headline, a picture and
/// a call to action. Pressing any of it is an ad click.
/// </summary>
public sealed class MediumRectangleAdView : BannerAdView
{
    internal static MediumRectangleAdView Present(string network, ScreenSpot spot, Action clicked) =>
        Present<MediumRectangleAdView>(network, "Medium rectangle", spot, Pixels(300f, 250f), clicked);

    protected override void BuildContent(Button button)
    {
        var badge = UiBuilder.Image(button, "AdBadge", BadgeGold, new Vector2(16f, 16f), new Vector2(56f, 40f), Anchors.TopLeft);
        badge.RaycastTarget = false;
        UiBuilder.Text(badge, "Ad", "Ad", 24, color: UiTheme.TextDark, bold: true).RaycastTarget = false;
        UiBuilder.Text(button, "Label", Network, 30, new Vector2(86f, 12f), new Vector2(560f, 48f), Anchors.TopLeft, TextAnchor.MiddleLeft,
            bold: true).RaycastTarget = false;
        var picture = UiBuilder.Image(button, "Picture", new Color(0.2f, 0.55f, 0.98f), new Vector2(0f, 76f), new Vector2(630f, 300f), Anchors.Top);
        picture.Type = ImageType.Rounded;
        picture.CornerRadius = 10f;
        picture.GradientBottom = new Color(0.25f, 0.8f, 0.35f);
        picture.RaycastTarget = false;
        UiBuilder.Text(picture, "Headline", "Stand-in advertisement", 40, bold: true).RaycastTarget = false;
        UiBuilder.Text(button, "Format", Format, 26, new Vector2(24f, -40f), new Vector2(360f, 60f), Anchors.BottomLeft, TextAnchor.MiddleLeft,
            UiTheme.TextDim).RaycastTarget = false;
        var cta = UiBuilder.Image(button, "Open", UiTheme.Secondary, new Vector2(-24f, -30f), new Vector2(220f, 80f), Anchors.BottomRight);
        cta.Type = ImageType.Rounded;
        cta.CornerRadius = 16f;
        cta.RaycastTarget = false;
        UiBuilder.Text(cta, "OpenLabel", "OPEN", 32, bold: true).RaycastTarget = false;
    }
}
