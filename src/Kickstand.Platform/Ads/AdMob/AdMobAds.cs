/*
 * Simulates AdMob's ad objects on top of AdMobNetwork: loads, failures, paid values and timing
 * come from the network and its simulator, and the visible cards and banners from the presentation
 * layer. AdMobAd holds the shared events and the helpers that raise them. The four full-screen
 * kinds are created by their static Load, can be shown once, and share the show logic in ShowCard.
 * BannerView is constructed directly, can load repeatedly, and passes its changes of visibility
 * through Refresh. Work is often queued and runs after the call that caused it, so queued steps
 * check again whether the ad has been destroyed.
 */
using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Platform.Ads.AdMob;

/// <summary>What every AdMob ad object raises and offers.</summary>
public abstract class AdMobAd
{
    /// <summary>
    /// The info is null for a banner view, which has no response until its first load fills;
    /// full-screen ads are made from a filled load and pass theirs in.
    /// </summary>
    private protected AdMobAd(string unit, AdFormat format, ResponseInfo? info)
    {
        AdUnitId = unit;
        Format = format;
        Info = info;
    }

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    private protected ResponseInfo? Info { get; set; }
    /// <summary>
    /// Set by Destroy and not cleared again. Queued callbacks read it when they run, which is how
    /// an ad destroyed in the meantime stays quiet.
    /// </summary>
    public bool IsDestroyed { get; private protected set; }

    public event Action<AdValue>? Paid;
    public event Action? Clicked;
    public event Action? ImpressionRecorded;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? ShowFailed;

    public ResponseInfo? GetResponseInfo() => Info;

    /// <summary>
    /// Looked up at each use and not stored, so an ad works with whichever network is current at
    /// that moment.
    /// </summary>
    private protected static AdMobNetwork Net => AdMobNetwork.Current;

    /// <summary>
    /// Hands the action to the simulator's schedule with a delay of 0, so listeners are called from
    /// there and not from within the caller's own code.
    /// </summary>
    private protected void Later(Action a) => Net.Simulator.Later(0, a);

    private protected void RaisePaid()
    {
        // The value is drawn at the time of the call, not in the queued action, so values are
        // handed out in the order the ads asked for them.
        var paid = Net.NextPaid(Format);
        Later(() =>
        {
            // An ad destroyed before this runs reports neither the impression nor the payment.
            if (IsDestroyed) return;
            Net.Simulator.Trace("AdMob", $"{AdMobNetwork.MaxFormatName(Format)} {AdUnitId} paid {paid.Value} micro-{paid.CurrencyCode}");
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(paid);
        });
    }

    private protected void RaiseClicked() => Later(() =>
    {
        if (IsDestroyed) return;
        Net.Simulator.Trace("AdMob", $"{AdMobNetwork.MaxFormatName(Format)} {AdUnitId} clicked");
        Clicked?.Invoke();
    });

    /// <summary>
    /// These three raise the event at once and do not check for destruction. ShowCard relies on
    /// that to report a failure for a destroyed ad, and does its own queueing around them.
    /// </summary>
    private protected void RaiseOpened() => Opened?.Invoke();
    private protected void RaiseClosed() => Closed?.Invoke();
    private protected void RaiseFailed(AdError e) => ShowFailed?.Invoke(e);
}

/// <summary>A full-screen AdMob ad: shown once, then spent.</summary>
public abstract class AdMobFullScreenAd : AdMobAd
{
    /// <summary>
    /// Set as soon as a show is accepted and never reset, so an attempt that then fails also spends
    /// the ad: a second Show reports error 4.
    /// </summary>
    private bool _shown;
    private FullScreenAdCard? _card;

    private protected AdMobFullScreenAd(string unit, AdFormat format, ResponseInfo info) : base(unit, format, info) { }

    /// <summary>
    /// Looks at this ad only. It can be true while another full-screen ad is up, in which case the
    /// show still fails, with error 6.
    /// </summary>
    public bool CanShow() => !_shown && !IsDestroyed;

    /// <summary>Takes the ad down if it is on screen and lets it go.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _card = null;
    }

    /// <summary>
    /// Builds the ad object only for a filled load. Otherwise the callback gets null with the
    /// network's error passed through unchanged, so callers should test the ad itself for null.
    /// </summary>
    private protected static void LoadInto<T>(string unit, AdFormat format, Func<ResponseInfo, T> make, Action<T?, LoadAdError?> done) where T : AdMobFullScreenAd =>
        Net.Load(unit, format, (outcome, info, error) => done(outcome == LoadOutcome.Filled ? make(info!) : null, error));

    /// <summary>
    /// Shared path of the full-screen kinds: a null reward gives a plain card, anything else a
    /// rewarded one. It returns before the outcome is known; success arrives as Opened and refusal
    /// as ShowFailed, not as an exception.
    /// </summary>
    private protected void ShowCard(Action<Reward>? reward)
    {
        if (!CanShow())
        {
            Later(() => RaiseFailed(new AdError(4, IsDestroyed ? "The ad was destroyed" : "The ad was already shown")));
            return;
        }
        _shown = true;
        // Drawn at the call, like the pick below, so the simulator's sequence follows the order of
        // Show calls. The draw is used up even if the show ends for another reason.
        bool fails = Net.Simulator.NextDisplayFails(Format);
        // One full-screen ad at a time: a show while another is up or on its way fails to show.
        bool busy = AdOverlay.IsFullScreenBusy;
        int pick = Net.NextShow();
        // Announces a show on its way. It comes after busy was read, so that this show is not
        // mistaken for the other ad.
        AdOverlay.ShowAccepted(AdMobNetwork.NetworkLabel);
        Later(() =>
        {
            // Comes before the early returns below, so an accepted show is settled on each way
            // out.
            AdOverlay.ShowSettled(AdMobNetwork.NetworkLabel);
            if (IsDestroyed)
            {
                RaiseFailed(new AdError(4, "The ad was destroyed"));
                return;
            }
            // The second test catches an ad that came up between the call and this step. Both
            // tests come before the simulated failure, so a busy screen reports 6 even when a
            // failure was drawn.
            if (busy || AdOverlay.CurrentFullScreen != null)
            {
                Net.Simulator.Trace("AdMob", $"{AdMobNetwork.MaxFormatName(Format)} {AdUnitId} failed to show: another full-screen ad is showing");
                RaiseFailed(new AdError(6, "Another full-screen ad is showing"));
                return;
            }
            if (fails)
            {
                Net.Simulator.Trace("AdMob", $"{AdMobNetwork.MaxFormatName(Format)} {AdUnitId} failed to show");
                RaiseFailed(new AdError(5, "The ad failed to show"));
                return;
            }
            string label = AdMobNetwork.MaxFormatName(Format);
            // Within this method the name means this local function, not the inherited event. It
            // queues the trace and the event when the card reports that it was closed.
            void Closed() => Later(() => { Net.Simulator.Trace("AdMob", $"{label} {AdUnitId} closed"); RaiseClosed(); });
            var settings = Net.Simulator.Settings;
            // The reward has its own callback, separate from closing, and is a fixed 1 of "coins".
            _card = reward != null
                ? RewardedAdCard.Present(AdMobNetwork.NetworkLabel, label, settings.SkipSeconds, settings.RewardSeconds,
                    () => Later(() => { Net.Simulator.Trace("AdMob", $"{label} {AdUnitId} reward earned"); reward(new Reward("coins", 1)); }),
                    RaiseClicked, Closed, pick)
                : FullScreenAdCard.Present<FullScreenAdCard>(AdMobNetwork.NetworkLabel, label, settings.SkipSeconds, RaiseClicked, Closed, pick);
            Net.Simulator.Trace("AdMob", $"{label} {AdUnitId} opened");
            // Opened is raised within this step while RaisePaid queues its events, so listeners
            // hear of the opening first. A listener that destroys the ad here also stops the
            // payment.
            RaiseOpened();
            RaisePaid();
        });
    }
}

/// <summary>
/// The private constructor leaves Load as the way to get one, so an instance stands for a filled
/// ad.
/// </summary>
public sealed class InterstitialAd : AdMobFullScreenAd
{
    private InterstitialAd(string unit, ResponseInfo info) : base(unit, AdFormat.Interstitial, info) { }

    public static void Load(string unit, AdRequest request, Action<InterstitialAd?, LoadAdError?> done) =>
        LoadInto(unit, AdFormat.Interstitial, info => new InterstitialAd(unit, info), done);

    public void Show() => ShowCard(null);
}

/// <summary>
/// Differs from the interstitial only in its format, which the network uses to decide loads,
/// display failures and paid values.
/// </summary>
public sealed class AppOpenAd : AdMobFullScreenAd
{
    private AppOpenAd(string unit, ResponseInfo info) : base(unit, AdFormat.AppOpen, info) { }

    public static void Load(string unit, AdRequest request, Action<AppOpenAd?, LoadAdError?> done) =>
        LoadInto(unit, AdFormat.AppOpen, info => new AppOpenAd(unit, info), done);

    public void Show() => ShowCard(null);
}

public sealed class RewardedAd : AdMobFullScreenAd
{
    private RewardedAd(string unit, ResponseInfo info) : base(unit, AdFormat.Rewarded, info) { }

    public static void Load(string unit, AdRequest request, Action<RewardedAd?, LoadAdError?> done) =>
        LoadInto(unit, AdFormat.Rewarded, info => new RewardedAd(unit, info), done);

    /// <summary>Shows the ad; <paramref name="earned"/> runs when the player watched it long enough.</summary>
    public void Show(Action<Reward> earned) => ShowCard(earned);
}

/// <summary>
/// Takes the same rewarded path as RewardedAd, but loads and pays under its own format.
/// </summary>
public sealed class RewardedInterstitialAd : AdMobFullScreenAd
{
    private RewardedInterstitialAd(string unit, ResponseInfo info) : base(unit, AdFormat.RewardedInterstitial, info) { }

    public static void Load(string unit, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> done) =>
        LoadInto(unit, AdFormat.RewardedInterstitial, info => new RewardedInterstitialAd(unit, info), done);

    public void Show(Action<Reward> earned) => ShowCard(earned);
}

/// <summary>
/// An AdMob banner or medium rectangle at a position. It shows as soon as it loads unless it was
/// hidden; it pays for each load that is on screen.
/// </summary>
public sealed class BannerView : AdMobAd
{
    /// <summary>
    /// Null until the ad is first visible after a load, and again after Destroy. Hiding keeps it,
    /// so showing again reuses the same view.
    /// </summary>
    private BannerAdView? _view;
    private bool _hidden;
    /// <summary>
    /// Cleared by each filled load and set at the first showing. Hide followed by Show therefore
    /// pays nothing more, while a new load on screen pays again.
    /// </summary>
    private bool _paidForLoad;

    public BannerView(string unit, AdSize size, AdPosition position) : base(unit, size == AdSize.MediumRectangle ? AdFormat.MRec : AdFormat.Banner, null)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible => _view != null && _view.IsOpen;

    /// <summary>What the view put on screen once it loaded (tests look at where it is).</summary>
    public BannerAdView? Presentation => _view;

    public event Action? Loaded;
    public event Action<LoadAdError>? LoadFailed;

    /// <summary>
    /// Can be called again to refresh the ad. A later load that fails leaves IsLoaded and the ad on
    /// screen as they were.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        Net.Load(AdUnitId, Format, (outcome, info, error) =>
        {
            // The view was destroyed while loading: the result is dropped and neither event is
            // raised.
            if (IsDestroyed) return;
            if (outcome != LoadOutcome.Filled)
            {
                // A load that brings nothing still reports as failed for a banner view.
                LoadFailed?.Invoke(error ?? new LoadAdError(0, "The load brought no ad"));
                return;
            }
            // The state is set before Loaded is raised and the screen is updated after it, so a
            // handler can still call Hide and the view is then never put up for this load.
            Info = info;
            IsLoaded = true;
            _paidForLoad = false;
            Loaded?.Invoke();
            Refresh();
        });
    }

    /// <summary>
    /// Before a load has filled, this only records the wish; the load's own Refresh then puts the
    /// ad up.
    /// </summary>
    public void Show()
    {
        _hidden = false;
        Refresh();
    }

    public void Hide()
    {
        _hidden = true;
        Refresh();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _view?.Remove();
        _view = null;
    }

    /// <summary>
    /// Brings the screen in line with the loaded, hidden and destroyed state. Calling it again with
    /// nothing changed neither builds a second view nor pays twice.
    /// </summary>
    private void Refresh()
    {
        if (!IsLoaded || IsDestroyed) return;
        // Built when it first shows, so an ad held hidden costs nothing on screen (nor mid-ride).
        if (_view == null && !_hidden)
        {
            // A medium rectangle needs no size here, while a banner passes its own through Pixels,
            // where full width becomes -1.
            _view = Format == AdFormat.MRec
                ? MediumRectangleAdView.Present(AdMobNetwork.NetworkLabel, Spot(Position), RaiseClicked)
                : BannerAdView.Present(AdMobNetwork.NetworkLabel, AdMobNetwork.MaxFormatName(Format), Spot(Position), Pixels(Size), RaiseClicked);
        }
        // Still null here means the ad is hidden and was never shown, so there is nothing to
        // update.
        if (_view == null) return;
        _view.SetVisible(!_hidden);
        // A load that arrives while hidden stays unpaid until Show brings it on screen.
        if (_hidden || _paidForLoad) return;
        _paidForLoad = true;
        RaisePaid();
    }

    /// <summary>
    /// Any position not listed falls to the centre of the screen.
    /// </summary>
    internal static ScreenSpot Spot(AdPosition p) => p switch
    {
        AdPosition.Top => ScreenSpot.TopCenter,
        AdPosition.TopLeft => ScreenSpot.TopLeft,
        AdPosition.TopRight => ScreenSpot.TopRight,
        AdPosition.Bottom => ScreenSpot.BottomCenter,
        AdPosition.BottomLeft => ScreenSpot.BottomLeft,
        AdPosition.BottomRight => ScreenSpot.BottomRight,
        _ => ScreenSpot.Centered,
    };

    /// <summary>Reference pixels: 2.25 per phone point; full width spans the canvas.</summary>
    internal static Vector2 Pixels(AdSize s) => BannerAdView.Pixels(s.Width == AdSize.FullWidth ? -1f : s.Width, s.Height);
}
