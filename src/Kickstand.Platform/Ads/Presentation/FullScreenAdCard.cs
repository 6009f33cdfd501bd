using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Platform.Ads.Presentation;

/// <summary>
/// A full-screen ad (interstitial, app-open; the rewarded kinds build on it): a dark backdrop that
/// takes every press, a made-up house ad for the game itself, a badge naming the network and
/// format, and a close button (or Escape) that works after the skip delay. Pressing the ad is an ad
/// click. While it is up the game stands still, is silent and gets no keys. Runs on real time.
/// </summary>
public class FullScreenAdCard : Behaviour, IAdPresentation
{
    /// <summary>The house ads the stand-in serves, one picked per card.</summary>
    internal static readonly (string Headline, string Pitch, string Action)[] HouseAds =
    [
        ("KICKSTAND", "Wheelies, stoppies and thirteen roads of jumps and gaps.", "RIDE NOW"),
        ("KICKSTAND: STUNT SEASON", "Thread the gates, clear the gaps, land it clean.", "PLAY FREE"),
        ("KICKSTAND GARAGE", "Three bikes, three riders. Earn the coins, pick your ride.", "GET IT NOW"),
    ];

    private Action? _clicked;
    private Action? _closed;
    private Button? _close;
    private Text? _status;
    private float _skipSeconds;

    public string Network { get; private set; } = "";
    public string Format { get; private set; } = "";
    public bool IsOpen { get; private set; }

    /// <summary>The headline of the house ad on the card.</summary>
    public string Headline { get; private set; } = "";

    /// <summary>What the card says under the ad now (countdowns).</summary>
    public string Status => _status?.Value ?? "";

    /// <summary>Real seconds the card has been up.</summary>
    public float Watched { get; private set; }

    /// <summary>True once the close button shows.</summary>
    public bool CanClose => Watched >= _skipSeconds;

    internal static T Present<T>(string network, string format, double skipSeconds, Action clicked, Action closed, int pick = 0,
        Action<T>? configure = null) where T : FullScreenAdCard, new()
    {
        var canvas = AdOverlay.FullScreenCanvas();
        var backdrop = UiBuilder.Image(canvas, $"{network} {format}", new Color(0.01f, 0.01f, 0.03f, 0.94f));
        var card = backdrop.GameObject.AddComponent<T>();
        card.Network = network;
        card.Format = format;
        card._skipSeconds = (float)skipSeconds;
        card._clicked = clicked;
        card._closed = closed;
        card.IsOpen = true;
        configure?.Invoke(card);
        card.Build(backdrop, HouseAds[Math.Abs(pick) % HouseAds.Length]);
        AdOverlay.Opened(card);
        // The game stands still and is silent behind the ad, as a phone's game does; whatever
        // else holds or lets go meanwhile, it runs again only once nothing holds it.
        GamePause.Hold(card, silence: true);
        AdOverlay.HoldKeys(card, true);
        card.Refresh();
        return card;
    }

    private void Build(Image backdrop, (string Headline, string Pitch, string Action) ad)
    {
        Headline = ad.Headline;
        UiBuilder.Text(backdrop, "Badge", $"Ad \u00b7 {Network} \u00b7 {Format}", UiTheme.SmallSize, new Vector2(40f, 40f),
            new Vector2(900f, 50f), Anchors.TopLeft, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var body = UiBuilder.Button(backdrop, "Ad", "", Click, new Vector2(0f, -20f), new Vector2(1240f, 720f), style: ButtonStyle.Dark);
        UiBuilder.Image(body, "Road", new Color(0.93f, 0.38f, 0.05f), new Vector2(0f, -250f), new Vector2(1240f, 16f));
        UiBuilder.Text(body, "Headline", ad.Headline, UiTheme.TitleSize, new Vector2(0f, -160f), new Vector2(1160f, 100f), bold: true,
            color: UiTheme.Primary);
        UiBuilder.Text(body, "Pitch", ad.Pitch, UiTheme.BodySize, new Vector2(0f, -50f), new Vector2(1160f, 70f));
        UiBuilder.Text(body, "Format", FormatLine(Format, Network), UiTheme.SmallSize,
            new Vector2(0f, 20f), new Vector2(1160f, 50f), color: UiTheme.TextDim);
        var action = UiBuilder.Button(body, "Action", ad.Action, Click, new Vector2(0f, 130f), new Vector2(460f, 110f), style: ButtonStyle.Success);
        action.GameObject.SetActive(true);
        _status = UiBuilder.Text(body, "Status", "", UiTheme.BodySize, new Vector2(0f, 270f), new Vector2(1160f, 60f), color: UiTheme.Fill);
        _close = UiBuilder.Button(backdrop, "Close", CloseCaption, Close, new Vector2(-40f, 40f), new Vector2(CloseCaption.Length > 1 ? 300f : 110f, 90f),
            Anchors.TopRight, ButtonStyle.Danger, UiTheme.SmallSize);
    }

    /// <summary>"An interstitial ad from AdMob (stand-in)": the format with its article.</summary>
    internal static string FormatLine(string format, string network)
    {
        string name = format.ToLowerInvariant();
        string article = name.Length > 0 && "aeiou".Contains(name[0]) ? "An" : "A";
        return $"{article} {name} ad from {network} (stand-in)";
    }

    /// <summary>The close button's caption.</summary>
    protected virtual string CloseCaption => "X";

    /// <summary>Presses the ad, as a player would.</summary>
    public void Click()
    {
        if (IsOpen) _clicked?.Invoke();
    }

    /// <summary>Closes the ad, as the close button does; before the skip delay it does nothing.</summary>
    public void Close()
    {
        if (!IsOpen || !CanClose) return;
        TakeDown();
        Destroy(GameObject);
        _closed?.Invoke();
    }

    /// <summary>Takes the ad down without the player (its object was destroyed, the network gave up).</summary>
    protected override void OnDestroy()
    {
        if (!IsOpen) return;
        TakeDown();
        _closed?.Invoke();
    }

    private void TakeDown()
    {
        IsOpen = false;
        AdOverlay.Closed(this);
        AdOverlay.HoldKeys(this, false);
        GamePause.Release(this);
    }

    protected override void Update()
    {
        Watched += Time.UnscaledDeltaTime;
        Tick();
        Refresh();
        if (CanClose && GameObject.Engine.Input.GetKeyDownUnblocked(KeyCode.Escape)) Close();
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
