using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Platform.Ads.Presentation;

/// <summary>
/// A full-screen ad (interstitial, app-open; the rewarded kinds build on it): a dark backdrop that
/// takes every press, a card naming the network and format, and a close button that appears after
/// the skip delay. Pressing the card is an ad click. Runs on real time, so a paused game still
/// counts down.
/// </summary>
public class FullScreenAdCard : Behaviour, IAdPresentation
{
    private Action? _clicked;
    private Action? _closed;
    private Button? _close;
    private Text? _status;
    private float _skipSeconds;

    public string Network { get; private set; } = "";
    public string Format { get; private set; } = "";
    public bool IsOpen { get; private set; }

    /// <summary>Real seconds the card has been up.</summary>
    public float Watched { get; private set; }

    /// <summary>True once the close button shows.</summary>
    public bool CanClose => Watched >= _skipSeconds;

    internal static T Present<T>(string network, string format, double skipSeconds, Action clicked, Action closed) where T : FullScreenAdCard, new()
    {
        var canvas = AdOverlay.FullScreenCanvas();
        var backdrop = UiBuilder.Image(canvas, $"{network} {format}", new Color(0f, 0f, 0f, 0.82f));
        var card = backdrop.GameObject.AddComponent<T>();
        card.Network = network;
        card.Format = format;
        card._skipSeconds = (float)skipSeconds;
        card._clicked = clicked;
        card._closed = closed;
        card.IsOpen = true;
        card.Build(backdrop);
        AdOverlay.Opened(card);
        card.Refresh();
        return card;
    }

    private void Build(Image backdrop)
    {
        var body = UiBuilder.Button(backdrop, "Ad", "", Click, size: new Vector2(1100f, 640f), style: ButtonStyle.Dark);
        UiBuilder.Text(body, "Network", Network, UiTheme.HeadingSize, new Vector2(0f, -170f), new Vector2(1000f, 80f), bold: true);
        UiBuilder.Text(body, "Format", Format, UiTheme.BodySize, new Vector2(0f, -90f), new Vector2(1000f, 60f), color: UiTheme.TextDim);
        UiBuilder.Text(body, "Pitch", "Stand-in advertisement \u2014 press it to visit the advertiser", UiTheme.SmallSize,
            new Vector2(0f, 20f), new Vector2(1000f, 60f));
        _status = UiBuilder.Text(body, "Status", "", UiTheme.BodySize, new Vector2(0f, 150f), new Vector2(1000f, 60f), color: UiTheme.Fill);
        _close = UiBuilder.Button(backdrop, "Close", "X", Close, new Vector2(-60f, 60f), UiTheme.SmallButtonSize, Anchors.TopRight,
            ButtonStyle.Danger);
    }

    /// <summary>Presses the ad, as a player would.</summary>
    public void Click()
    {
        if (IsOpen) _clicked?.Invoke();
    }

    /// <summary>Closes the ad, as the close button does; before the skip delay it does nothing.</summary>
    public void Close()
    {
        if (!IsOpen || !CanClose) return;
        IsOpen = false;
        AdOverlay.Closed(this);
        Destroy(GameObject);
        _closed?.Invoke();
    }

    /// <summary>Takes the ad down without the player (its object was destroyed, the network gave up).</summary>
    protected override void OnDestroy()
    {
        if (!IsOpen) return;
        IsOpen = false;
        AdOverlay.Closed(this);
        _closed?.Invoke();
    }

    protected override void Update()
    {
        Watched += Time.UnscaledDeltaTime;
        Tick();
        Refresh();
    }

    /// <summary>Called once per frame after the watched time has grown.</summary>
    protected virtual void Tick() { }

    protected virtual string StatusText() =>
        CanClose ? "" : $"You can close this ad in {Math.Ceiling(_skipSeconds - Watched):0} s";

    private void Refresh()
    {
        if (_close != null) _close.GameObject.SetActive(CanClose);
        if (_status != null) _status.Value = StatusText();
    }
}
