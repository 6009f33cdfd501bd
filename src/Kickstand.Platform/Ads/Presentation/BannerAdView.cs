using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Platform.Ads.Presentation;

/// <summary>Where a banner sits on the screen: a corner, an edge's centre or the middle.</summary>
public enum ScreenSpot { TopLeft, TopCenter, TopRight, CenterLeft, Centered, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>
/// A banner or medium rectangle: a plain rectangle at its spot that names the network and size.
/// Pressing it is an ad click. Hidden banners keep their object; destroying removes it.
/// </summary>
public sealed class BannerAdView : Behaviour, IAdPresentation
{
    private Action? _clicked;

    public string Network { get; private set; } = "";
    public string Format { get; private set; } = "";
    public bool IsOpen => Alive && GameObject.ActiveSelf;
    public ScreenSpot Spot { get; private set; }

    /// <summary>Size in reference pixels (a 320x50 banner is drawn at 2.25x, as on a phone of that width).</summary>
    public Vector2 Size { get; private set; }

    internal static BannerAdView Present(string network, string format, ScreenSpot spot, Vector2 size, Action clicked)
    {
        var canvas = AdOverlay.BannerCanvas();
        var anchor = spot switch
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
        var button = UiBuilder.Button(canvas, $"{network} {format}", "", null, Vector2.Zero, size, anchor, ButtonStyle.Secondary, UiTheme.SmallSize);
        var view = button.GameObject.AddComponent<BannerAdView>();
        view.Network = network;
        view.Format = format;
        view.Spot = spot;
        view.Size = size;
        view._clicked = clicked;
        button.OnClick.AddListener(view.Click);
        UiBuilder.Text(button, "Label", $"{network} \u00b7 {format}", size.Y < 90f ? 22 : UiTheme.SmallSize, bold: true);
        button.GameObject.SetActive(false);
        AdOverlay.Opened(view);
        return view;
    }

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

