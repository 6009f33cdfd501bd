using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Platform.Ads.Presentation;

/// <summary>
/// The canvas the stand-in networks draw their ads on: above every game screen, kept across scene
/// loads, and outside the game's selection, so pressing an ad leaves the game's control selected.
/// </summary>
public static class AdOverlay
{
    /// <summary>Banners sit above the game's screens; full-screen ads above the banners.</summary>
    public const int BannerSortOrder = 900;

    /// <summary>A medium rectangle is shown for a panel: above a banner strip it may overlap.</summary>
    public const int MediumRectangleSortOrder = 950;
    public const int FullScreenSortOrder = 1000;

    private static readonly EngineLocal<Canvas?> Banners = new(nameof(AdOverlay), () => null);
    private static readonly EngineLocal<Canvas?> MediumRectangles = new(nameof(AdOverlay) + ".MRec", () => null);
    private static readonly EngineLocal<Canvas?> FullScreen = new(nameof(AdOverlay), () => null);
    private static readonly EngineLocal<List<IAdPresentation>> Open = new(nameof(AdOverlay), () => []);

    /// <summary>The ads on screen now, oldest first (tests watch and close ads through these).</summary>
    public static IReadOnlyList<IAdPresentation> OnScreen => Open.Value;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public static FullScreenAdCard? CurrentFullScreen => Open.Value.OfType<FullScreenAdCard>().LastOrDefault(c => c.IsOpen);

    private static readonly EngineLocal<Dictionary<string, int>> PendingByNetwork = new(nameof(AdOverlay), () => new(StringComparer.Ordinal));
    private static readonly EngineLocal<HashSet<object>> KeyHolders = new(nameof(AdOverlay), () => []);

    /// <summary>Full-screen shows the networks accepted whose cards are not up yet.</summary>
    public static int PendingShows => PendingByNetwork.Value.Values.Sum();

    /// <summary>A full-screen ad is on screen or on its way: a second one must wait (the device's one screen).</summary>
    public static bool IsFullScreenBusy => PendingShows > 0 || CurrentFullScreen != null;

    /// <summary>A full-screen ad of <paramref name="network"/> is on screen or on its way.</summary>
    internal static bool IsFullScreenBusyFor(string network) =>
        PendingByNetwork.Value.GetValueOrDefault(network) > 0 ||
        Open.Value.OfType<FullScreenAdCard>().Any(c => c.IsOpen && c.Network == network);

    internal static void ShowAccepted(string network) => PendingByNetwork.Value[network] = PendingByNetwork.Value.GetValueOrDefault(network) + 1;

    internal static void ShowSettled(string network) =>
        PendingByNetwork.Value[network] = Math.Max(0, PendingByNetwork.Value.GetValueOrDefault(network) - 1);

    /// <summary>Keeps the keyboard from the game while <paramref name="holder"/> is up (a card, the loading overlay).</summary>
    public static void HoldKeys(object holder, bool hold)
    {
        var holders = KeyHolders.Value;
        if (hold) holders.Add(holder);
        else holders.Remove(holder);
        GameEngine.Current.Input.KeysBlocked = holders.Count > 0;
    }

    internal static Canvas BannerCanvas() => Make(Banners, "AdBanners", BannerSortOrder);

    internal static Canvas MediumRectangleCanvas() => Make(MediumRectangles, "AdMediumRectangles", MediumRectangleSortOrder);

    internal static Canvas FullScreenCanvas() => Make(FullScreen, "AdFullScreen", FullScreenSortOrder);

    internal static void Opened(IAdPresentation p) => Open.Value.Add(p);

    internal static void Closed(IAdPresentation p) => Open.Value.Remove(p);

    private static Canvas Make(EngineLocal<Canvas?> slot, string name, int order)
    {
        if (slot.Value.IsAlive()) return slot.Value;
        var canvas = UiBuilder.Canvas(name, order);
        canvas.AffectsSelection = false;
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        slot.Value = canvas;
        return canvas;
    }
}

/// <summary>Something a stand-in network put on screen.</summary>
public interface IAdPresentation
{
    string Network { get; }
    string Format { get; }
    bool IsOpen { get; }

    /// <summary>Presses the ad itself, as a player would (an ad click).</summary>
    void Click();
}
