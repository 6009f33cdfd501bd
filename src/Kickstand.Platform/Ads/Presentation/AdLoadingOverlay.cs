using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;

namespace Kickstand.Platform.Ads.Presentation;

/// <summary>
/// The game's "ad is loading" screen, shown between an ad request and the ad: a dimmed screen with
/// a line of text that takes every press and keeps the keys from the game, so nothing behind it
/// (a scene change, a second request) can happen while the ad is on its way. Its object is switched
/// on and off by the ad manager; it lives across scene loads.
/// </summary>
public sealed class AdLoadingOverlay : Behaviour
{
    private Text? _label;
    private float _shown;

    /// <summary>Makes the overlay, switched off.</summary>
    public static AdLoadingOverlay Create()
    {
        var canvas = UiBuilder.Canvas("AdLoading", AdOverlay.FullScreenSortOrder - 1);
        canvas.AffectsSelection = false;
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var backdrop = UiBuilder.Image(canvas, "Backdrop", new Color(0f, 0f, 0f, 0.7f));
        // The backdrop is a press target over the whole screen: presses land on it and go no further.
        var panel = UiBuilder.Panel(backdrop, "Panel", UiTheme.Panel, Vector2.Zero, new Vector2(720f, 200f));
        var overlay = canvas.GameObject.AddComponent<AdLoadingOverlay>();
        overlay._label = UiBuilder.Text(panel, "Label", "Loading ad", UiTheme.HeadingSize, bold: true);
        canvas.GameObject.SetActive(false);
        return overlay;
    }

    /// <summary>The line the overlay shows now.</summary>
    public string Label => _label?.Value ?? "";

    protected override void OnEnable()
    {
        _shown = 0f;
        AdOverlay.HoldKeys(this, true);
    }

    protected override void OnDisable() => AdOverlay.HoldKeys(this, false);

    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        if (_label != null) _label.Value = "Loading ad" + new string('.', 1 + (int)(_shown * 3f) % 3);
    }
}
