using Kickstand.Engine.Audio;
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

    private static readonly EngineLocal<int> PendingShowCount = new(nameof(AdOverlay), 0);
    private static readonly EngineLocal<HashSet<object>> KeyHolders = new(nameof(AdOverlay), () => []);
    private static readonly EngineLocal<FreezeState?> Frozen = new(nameof(AdOverlay), () => null);

    /// <summary>A network accepted a full-screen show whose card is not up yet.</summary>
    public static int PendingShows => PendingShowCount.Value;

    /// <summary>A full-screen ad is on screen or on its way: a second one must wait.</summary>
    public static bool IsFullScreenBusy => PendingShowCount.Value > 0 || CurrentFullScreen != null;

    internal static void ShowAccepted() => PendingShowCount.Value++;

    internal static void ShowSettled() => PendingShowCount.Value = Math.Max(0, PendingShowCount.Value - 1);

    /// <summary>Keeps the keyboard from the game while <paramref name="holder"/> is up (a card, the loading overlay).</summary>
    public static void HoldKeys(object holder, bool hold)
    {
        var holders = KeyHolders.Value;
        if (hold) holders.Add(holder);
        else holders.Remove(holder);
        GameEngine.Current.Input.KeysBlocked = holders.Count > 0;
    }

    // While a full-screen ad is up the game stands still and is silent, as a phone's game does
    // behind an ad. What the game asks for meanwhile (a reward handler sets the time scale to 1)
    // is what it gets back when the ad goes.
    private sealed class FreezeState
    {
        public float ResumeScale;
        public bool ResumeAudioPaused;
    }

    internal static void Freeze()
    {
        if (Frozen.Value != null) return;
        Frozen.Value = new FreezeState { ResumeScale = Time.TimeScale, ResumeAudioPaused = AudioListener.Pause };
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
    }

    /// <summary>Keeps the game frozen against changes made while the ad is up; remembers them for afterwards.</summary>
    internal static void KeepFrozen()
    {
        var f = Frozen.Value;
        if (f == null) return;
        if (Time.TimeScale != 0f)
        {
            f.ResumeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        if (!AudioListener.Pause)
        {
            f.ResumeAudioPaused = false;
            AudioListener.Pause = true;
        }
    }

    internal static void Thaw()
    {
        var f = Frozen.Value;
        if (f == null || CurrentFullScreen != null) return;
        Frozen.Value = null;
        Time.TimeScale = f.ResumeScale;
        AudioListener.Pause = f.ResumeAudioPaused;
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
