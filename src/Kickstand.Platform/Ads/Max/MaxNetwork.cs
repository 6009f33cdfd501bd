using Kickstand.Platform.Ads.Presentation;

namespace Kickstand.Platform.Ads.Max;

/// <summary>The consent-flow user geography the MAX network reports: 0 not determined, 1 GDPR region, 2 other.</summary>
public enum ConsentGeography { Unknown = 0, Gdpr = 1, Other = 2 }

/// <summary>MAX's own ad view positions.</summary>
public enum MaxAdViewPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, CenterLeft = 4, CenterRight = 5, BottomLeft = 6, BottomCenter = 7, BottomRight = 8 }

/// <summary>What MAX tells about an ad: its unit, format, the network that served it and, for an impression, its revenue in US dollars.</summary>
public sealed record MaxAdInfo(string? AdUnitId, string? AdFormat, string? NetworkName, double Revenue);

public sealed record MaxErrorInfo(int Code, string Message)
{
    /// <summary>The name of MAX's error code.</summary>
    public string CodeName => Code switch
    {
        204 => "NoFill",
        -1 => "InvalidAdUnitId",
        -2 => "AdNotReady",
        -3 => "FullscreenAdDisplayFailed",
        -4 => "FullscreenAdAlreadyShowing",
        _ => "Unspecified",
    };
}

public sealed record MaxReward(string Label, int Amount);

/// <summary>How a MAX banner or medium rectangle is placed when it is created.</summary>
public sealed record MaxAdViewConfiguration(MaxAdViewPosition Position)
{
    public bool IsAdaptive { get; init; }
}

/// <summary>MAX's configuration once it is initialised.</summary>
public sealed record MaxConfiguration(bool Initialized, ConsentGeography ConsentFlowUserGeography);

/// <summary>The events of one ad format. MAX raises them per format, not per ad unit.</summary>
public sealed class MaxFormatEvents(string format)
{
    public string Format => format;
    public event Action<string, MaxAdInfo>? AdLoaded;
    public event Action<string, MaxErrorInfo>? AdLoadFailed;
    public event Action<string, MaxAdInfo>? AdDisplayed;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? AdDisplayFailed;
    public event Action<string, MaxAdInfo>? AdHidden;
    public event Action<string, MaxAdInfo>? AdClicked;
    public event Action<string, MaxAdInfo>? AdRevenuePaid;
    public event Action<string, MaxReward, MaxAdInfo>? AdReceivedReward;

    /// <summary>Whether anyone listens to this format's events.</summary>
    public bool HasListeners =>
        AdLoaded != null || AdLoadFailed != null || AdDisplayed != null || AdDisplayFailed != null ||
        AdHidden != null || AdClicked != null || AdRevenuePaid != null || AdReceivedReward != null;

    internal void Loaded(string u, MaxAdInfo i) => AdLoaded?.Invoke(u, i);
    internal void LoadFailed(string u, MaxErrorInfo e) => AdLoadFailed?.Invoke(u, e);
    internal void Displayed(string u, MaxAdInfo i) => AdDisplayed?.Invoke(u, i);
    internal void DisplayFailed(string u, MaxErrorInfo e, MaxAdInfo i) => AdDisplayFailed?.Invoke(u, e, i);
    internal void Hidden(string u, MaxAdInfo i) => AdHidden?.Invoke(u, i);
    internal void Clicked(string u, MaxAdInfo i) => AdClicked?.Invoke(u, i);
    internal void RevenuePaid(string u, MaxAdInfo i) => AdRevenuePaid?.Invoke(u, i);
    internal void Rewarded(string u, MaxReward r, MaxAdInfo i) => AdReceivedReward?.Invoke(u, r, i);
}

/// <summary>
/// The MAX-like stand-in network: an SDK key, one initialise with an initialised event, full-screen
/// ads by unit id (load, ready, show) and ad views (banners, medium rectangles) by unit id (create,
/// show, hide, destroy). Every event comes on the main thread at a later frame.
/// </summary>
public sealed class MaxNetwork
{
    public const string NetworkLabel = "AppLovin MAX";

    /// <summary>A full-screen ad of this network is on screen, or a show it accepted has not come up or failed yet.</summary>
    public bool IsShowingFullScreenAd => AdOverlay.IsFullScreenBusyFor(NetworkLabel);

    private static readonly string[] Sources = ["AppLovin", "Stand-in Exchange", "Demo Network"];

    private readonly AdSimulator _sim;
    private readonly Dictionary<string, MaxAdInfo> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdView> _views = new(StringComparer.Ordinal);
    private int _shows;

    internal MaxNetwork(AdSimulator sim) { _sim = sim; }

    public event Action<MaxConfiguration>? Initialized;

    public MaxFormatEvents Interstitial { get; } = new("INTER");
    public MaxFormatEvents Rewarded { get; } = new("REWARDED");
    public MaxFormatEvents Banner { get; } = new("BANNER");
    public MaxFormatEvents MRec { get; } = new("MREC");
    public MaxFormatEvents AppOpen { get; } = new("APPOPEN");

    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    public bool? HasUserConsent { get; private set; }
    public int ConsentCalls { get; private set; }
    public bool HasSdkKey { get; private set; }
    public IReadOnlyList<string> TestDevices { get; private set; } = [];

    /// <summary>Ad views created so far and not destroyed, by unit id (tests look at their state).</summary>
    public IReadOnlyDictionary<string, AdView> Views => _views;

    /// <summary>The key is kept only as "is set"; it is never stored or shown.</summary>
    public void SetSdkKey(string? key)
    {
        HasSdkKey = !string.IsNullOrWhiteSpace(key);
        _sim.Trace("MAX", HasSdkKey ? $"SDK key {SecretText.Masked(key)}" : "no SDK key set; the stand-in serves ads all the same");
    }

    public void SetUserConsent(bool consent)
    {
        HasUserConsent = consent;
        ConsentCalls++;
        _sim.Trace("MAX", $"user consent {consent}");
    }

    public void SetTestDevices(IEnumerable<string> ids) => TestDevices = ids.ToArray();

    /// <summary>The configuration as it stands: before initialisation the geography is not determined.</summary>
    public MaxConfiguration GetSdkConfiguration() =>
        new(IsInitialized, IsInitialized ? _sim.Settings.Geography : ConsentGeography.Unknown);

    public void Initialize()
    {
        InitializeCalls++;
        _sim.Later(_sim.Settings.InitSeconds, () =>
        {
            IsInitialized = true;
            _sim.Trace("MAX", $"initialised, geography {_sim.Settings.Geography}");
            Initialized?.Invoke(GetSdkConfiguration());
        });
    }

    // Full-screen ads ---------------------------------------------------------------------------

    public void LoadInterstitial(string unit) => Load(unit, AdFormat.Interstitial, Interstitial);
    public bool IsInterstitialReady(string unit) => _ready.ContainsKey(Key(Interstitial, unit));
    public void ShowInterstitial(string unit) => Show(unit, AdFormat.Interstitial, Interstitial, false);

    public void LoadRewardedAd(string unit) => Load(unit, AdFormat.Rewarded, Rewarded);
    public bool IsRewardedAdReady(string unit) => _ready.ContainsKey(Key(Rewarded, unit));
    public void ShowRewardedAd(string unit) => Show(unit, AdFormat.Rewarded, Rewarded, true);

    public void LoadAppOpenAd(string unit) => Load(unit, AdFormat.AppOpen, AppOpen);
    public bool IsAppOpenAdReady(string unit) => _ready.ContainsKey(Key(AppOpen, unit));
    public void ShowAppOpenAd(string unit) => Show(unit, AdFormat.AppOpen, AppOpen, false);

    private static string Key(MaxFormatEvents e, string unit) => e.Format + "|" + unit;

    private void Load(string unit, AdFormat format, MaxFormatEvents events)
    {
        string key = Key(events, unit);
        if (_ready.ContainsKey(key) || !_loading.Add(key)) return;
        var (outcome, seconds) = _sim.NextLoad(format, canBeEmpty: false);
        if (string.IsNullOrWhiteSpace(unit)) outcome = LoadOutcome.Failed;
        _sim.Later(seconds, () =>
        {
            _loading.Remove(key);
            if (outcome == LoadOutcome.Filled)
            {
                var info = new MaxAdInfo(unit, events.Format, _sim.Pick(Sources), 0);
                _ready[key] = info;
                _sim.Trace("MAX", $"{events.Format} {unit} loaded from {info.NetworkName}");
                events.Loaded(unit, info);
            }
            else
            {
                var error = string.IsNullOrWhiteSpace(unit) ? new MaxErrorInfo(-1, "The ad unit id is empty") : new MaxErrorInfo(204, "No fill");
                _sim.Trace("MAX", $"{events.Format} {unit} failed to load: {error.Message}");
                events.LoadFailed(unit, error);
            }
        });
    }

    private void Show(string unit, AdFormat format, MaxFormatEvents events, bool rewarded)
    {
        string key = Key(events, unit);
        if (!_ready.Remove(key, out var info))
        {
            _sim.Later(0, () =>
            {
                _sim.Trace("MAX", $"{events.Format} {unit} shown before it was ready");
                events.DisplayFailed(unit, new MaxErrorInfo(-2, "The ad was not ready"), new MaxAdInfo(unit, events.Format, null, 0));
            });
            return;
        }
        bool fails = _sim.NextDisplayFails(format);
        var paid = info with { Revenue = _sim.NextRevenueUsd(format) };
        // One full-screen ad at a time: a show while another is up or on its way fails to display.
        bool busy = AdOverlay.IsFullScreenBusy;
        int pick = _shows++;
        AdOverlay.ShowAccepted(NetworkLabel);
        _sim.Later(0, () =>
        {
            AdOverlay.ShowSettled(NetworkLabel);
            if (busy || AdOverlay.CurrentFullScreen != null)
            {
                _sim.Trace("MAX", $"{events.Format} {unit} failed to display: another full-screen ad is showing");
                events.DisplayFailed(unit, new MaxErrorInfo(-4, "Another full-screen ad is showing"), info);
                return;
            }
            if (fails)
            {
                _sim.Trace("MAX", $"{events.Format} {unit} failed to display");
                events.DisplayFailed(unit, new MaxErrorInfo(-3, "The ad failed to display"), info);
                return;
            }
            string label = FormatLabel(format);
            void Clicked() => _sim.Later(0, () => { _sim.Trace("MAX", $"{events.Format} {unit} clicked"); events.Clicked(unit, info); });
            void Closed() => _sim.Later(0, () => { _sim.Trace("MAX", $"{events.Format} {unit} hidden"); events.Hidden(unit, info); });
            if (rewarded)
            {
                RewardedAdCard.Present(NetworkLabel, label, _sim.Settings.SkipSeconds, _sim.Settings.RewardSeconds,
                    () => _sim.Later(0, () => { _sim.Trace("MAX", $"{events.Format} {unit} reward earned"); events.Rewarded(unit, new MaxReward("coins", 1), info); }),
                    Clicked, Closed, pick);
            }
            else
            {
                FullScreenAdCard.Present<FullScreenAdCard>(NetworkLabel, label, _sim.Settings.SkipSeconds, Clicked, Closed, pick);
            }
            _sim.Trace("MAX", $"{events.Format} {unit} displayed, paid {paid.Revenue:0.000000} USD");
            events.Displayed(unit, info);
            events.RevenuePaid(unit, paid);
        });
    }

    internal static string FormatLabel(AdFormat f) => f switch
    {
        AdFormat.Banner => "Banner",
        AdFormat.MRec => "Medium rectangle",
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        _ => "App open",
    };

    // Ad views -----------------------------------------------------------------------------------

    /// <summary>A banner or medium rectangle of MAX: it loads when created and shows once shown and loaded.</summary>
    public sealed class AdView
    {
        internal AdView(string unit, AdFormat format, MaxAdViewConfiguration config)
        {
            Unit = unit;
            Format = format;
            Position = config.Position;
            IsAdaptive = config.IsAdaptive;
        }

        public string Unit { get; }
        public AdFormat Format { get; }
        public MaxAdViewPosition Position { get; internal set; }
        public bool IsAdaptive { get; }

        /// <summary>Width in phone points set by the game (null: the format's own width).</summary>
        public float? WidthDp { get; internal set; }

        public Dictionary<string, string> ExtraParameters { get; } = new(StringComparer.Ordinal);
        public bool Loaded { get; internal set; }
        public bool ShowRequested { get; internal set; }
        public bool Destroyed { get; internal set; }
        internal MaxAdInfo? Info;
        internal BannerAdView? Presentation;
        internal bool Paid;
        public bool Visible => Presentation != null && Presentation.IsOpen;

        /// <summary>What the view put on screen once it loaded.</summary>
        public BannerAdView? Shown => Presentation;

        /// <summary>The size in phone points: a banner is 320 wide unless set, an adaptive one as high as its width asks (50 at least).</summary>
        public (float Width, float Height) SizeDp
        {
            get
            {
                if (Format == AdFormat.MRec) return (300f, 250f);
                float w = WidthDp ?? 320f;
                return (w, IsAdaptive ? Math.Clamp(w / 6f, 50f, 90f) : 50f);
            }
        }
    }

    public void CreateBanner(string unit, MaxAdViewPosition position) => CreateBanner(unit, new MaxAdViewConfiguration(position));
    public void CreateBanner(string unit, MaxAdViewConfiguration config) => CreateView(unit, AdFormat.Banner, config, Banner);
    public void ShowBanner(string unit) => SetShown(unit, true);
    public void HideBanner(string unit) => SetShown(unit, false);
    public void DestroyBanner(string unit) => DestroyView(unit);
    public void SetBannerExtraParameter(string unit, string key, string value)
    {
        if (_views.TryGetValue(unit, out var view)) view.ExtraParameters[key] = value;
    }

    /// <summary>Sets a banner's width in phone points; a banner on screen takes the new size at once.</summary>
    public void SetBannerWidth(string unit, float widthDp)
    {
        if (!_views.TryGetValue(unit, out var view)) return;
        view.WidthDp = widthDp;
        Relayout(view);
    }

    public void UpdateBannerPosition(string unit, MaxAdViewPosition position) => Move(unit, position);

    public void CreateMRec(string unit, MaxAdViewPosition position) => CreateMRec(unit, new MaxAdViewConfiguration(position));
    public void CreateMRec(string unit, MaxAdViewConfiguration config) => CreateView(unit, AdFormat.MRec, config, MRec);
    public void ShowMRec(string unit) => SetShown(unit, true);
    public void HideMRec(string unit) => SetShown(unit, false);
    public void DestroyMRec(string unit) => DestroyView(unit);
    public void UpdateMRecPosition(string unit, MaxAdViewPosition position) => Move(unit, position);

    private void Move(string unit, MaxAdViewPosition position)
    {
        if (!_views.TryGetValue(unit, out var view)) return;
        view.Position = position;
        Relayout(view);
    }

    private static void Relayout(AdView view)
    {
        var (w, h) = view.SizeDp;
        view.Presentation?.Place(Spot(view.Position), BannerAdView.Pixels(w, h));
    }

    private void CreateView(string unit, AdFormat format, MaxAdViewConfiguration config, MaxFormatEvents events)
    {
        DestroyView(unit);
        var view = new AdView(unit, format, config);
        _views[unit] = view;
        var (outcome, seconds) = _sim.NextLoad(format, canBeEmpty: false);
        if (string.IsNullOrWhiteSpace(unit)) outcome = LoadOutcome.Failed;
        _sim.Later(seconds, () =>
        {
            if (view.Destroyed) return;
            if (outcome != LoadOutcome.Filled)
            {
                _sim.Trace("MAX", $"{events.Format} {unit} failed to load");
                events.LoadFailed(unit, new MaxErrorInfo(204, "No fill"));
                return;
            }
            view.Loaded = true;
            view.Info = new MaxAdInfo(unit, events.Format, _sim.Pick(Sources), 0);
            _sim.Trace("MAX", $"{events.Format} {unit} loaded from {view.Info.NetworkName}");
            events.Loaded(unit, view.Info);
            Refresh(view, events);
        });
    }

    private void SetShown(string unit, bool shown)
    {
        if (!_views.TryGetValue(unit, out var view)) return;
        view.ShowRequested = shown;
        Refresh(view, view.Format == AdFormat.MRec ? MRec : Banner);
    }

    private void Refresh(AdView view, MaxFormatEvents events)
    {
        if (!view.Loaded || view.Destroyed || view.Info == null) return;
        // Built when it first shows, so an ad held hidden costs nothing on screen.
        if (view.Presentation == null && view.ShowRequested)
        {
            var info = view.Info;
            void Clicked() => _sim.Later(0, () => { _sim.Trace("MAX", $"{events.Format} {view.Unit} clicked"); events.Clicked(view.Unit, info); });
            var (w, h) = view.SizeDp;
            view.Presentation = view.Format == AdFormat.MRec
                ? MediumRectangleAdView.Present(NetworkLabel, Spot(view.Position), Clicked)
                : BannerAdView.Present(NetworkLabel, FormatLabel(view.Format), Spot(view.Position), BannerAdView.Pixels(w, h), Clicked);
        }
        if (view.Presentation == null) return;
        view.Presentation.SetVisible(view.ShowRequested);
        if (!view.ShowRequested || view.Paid || view.Info == null) return;
        // One paid impression per loaded view, when it first shows.
        view.Paid = true;
        var paid = view.Info with { Revenue = _sim.NextRevenueUsd(view.Format) };
        _sim.Later(0, () =>
        {
            _sim.Trace("MAX", $"{events.Format} {view.Unit} paid {paid.Revenue:0.000000} USD");
            events.RevenuePaid(view.Unit, paid);
        });
    }

    private void DestroyView(string unit)
    {
        if (!_views.Remove(unit, out var view)) return;
        view.Destroyed = true;
        view.Presentation?.Remove();
    }

    /// <summary>Where on the screen a view at a MAX position stands (screens that keep clear of ads ask the same).</summary>
    public static ScreenSpot Spot(MaxAdViewPosition p) => p switch
    {
        MaxAdViewPosition.TopLeft => ScreenSpot.TopLeft,
        MaxAdViewPosition.TopCenter => ScreenSpot.TopCenter,
        MaxAdViewPosition.TopRight => ScreenSpot.TopRight,
        MaxAdViewPosition.CenterLeft => ScreenSpot.CenterLeft,
        MaxAdViewPosition.CenterRight => ScreenSpot.CenterRight,
        MaxAdViewPosition.BottomLeft => ScreenSpot.BottomLeft,
        MaxAdViewPosition.BottomCenter => ScreenSpot.BottomCenter,
        MaxAdViewPosition.BottomRight => ScreenSpot.BottomRight,
        _ => ScreenSpot.Centered,
    };
}
