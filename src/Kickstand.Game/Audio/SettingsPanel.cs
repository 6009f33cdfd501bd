using System.Globalization;
using Kickstand.Engine.UI;
using Kickstand.Game.Notifications;

namespace Kickstand.Game.Audio;

/// <summary>
/// Builds the volume screen: a panel with the master, music and effects sliders, each labelled with
/// its level; opened from a menu it has a close button and the Wi-Fi settings shortcut.
/// </summary>
public static class SettingsPanel
{
    public const string MasterLabel = "MASTER";
    public const string MusicLabel = "MUSIC";
    public const string EffectsLabel = "SOUND EFFECTS";

    private const float PanelWidth = 1100f;
    private const float PanelHeight = 640f;
    private const float CloseRowHeight = 170f;
    private const float FirstRowY = 210f;
    private const float RowStep = 145f;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (a canvas or one of its elements) and
    /// returns its <see cref="Settings"/>. With <paramref name="onClose"/> the panel has a close button.
    /// The sliders start full; the screen shows the stored volumes when it opens.
    /// </summary>
    public static Settings Build(Component parent, Action? onClose = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiBuilder.Element(parent, "SettingsPanel");
        UiBuilder.Image(root, "Backdrop", UiTheme.Backdrop);
        var size = new Vector2(PanelWidth, PanelHeight + (onClose != null ? CloseRowHeight : 0f));
        var panel = UiBuilder.Panel(root, "Panel", UiTheme.Panel, Vector2.Zero, size, Anchors.Center);
        UiBuilder.Text(panel, "Title", "SETTINGS", UiTheme.TitleSize, new Vector2(0f, 56f), new Vector2(1000f, 100f), Anchors.Top, bold: true);

        var master = Row(panel, "Master", MasterLabel, 0);
        var music = Row(panel, "Music", MusicLabel, 1);
        var effects = Row(panel, "Effects", EffectsLabel, 2);
        // The keyboard starts at the top row, not on whichever slider lies nearest the button that opened the panel.
        master.IsDefaultSelection = true;

        if (onClose != null)
        {
            // Opened from a menu, the panel is where a player looks for the Wi-Fi shortcut too.
            OpenWifiSettings.AddButton(panel, new Vector2(-200f, -56f), Anchors.Bottom);
            var close = UiBuilder.Button(panel, "CloseButton", "CLOSE", onClose, new Vector2(200f, -56f), anchor: Anchors.Bottom);
            close.GameObject.AddComponent<PlaySFX_OnClick>();
        }

        return root.GameObject.AddComponent<Settings>(s =>
        {
            s.sliderGlobalVol = master;
            s.sliderMusicVol = music;
            s.sliderSoundVol = effects;
        });
    }

    private static Slider Row(Component panel, string name, string label, int index)
    {
        float y = FirstRowY + index * RowStep;
        UiBuilder.Text(panel, name + "Label", label, UiTheme.BodySize, new Vector2(70f, y), new Vector2(330f, 80f), Anchors.TopLeft,
            TextAnchor.MiddleLeft, UiTheme.TextColor, bold: true);
        var slider = UiBuilder.Slider(panel, name + "Slider", 0f, 1f, 1f, null, new Vector2(400f, y + 12f), new Vector2(500f, UiTheme.SliderHeight), Anchors.TopLeft);
        var value = UiBuilder.Text(panel, name + "Value", Percent(slider.Value), UiTheme.BodySize, new Vector2(-60f, y), new Vector2(130f, 80f), Anchors.TopRight,
            TextAnchor.MiddleRight, UiTheme.TextDim);
        slider.OnValueChanged.AddListener(v => value.Value = Percent(v));
        return slider;
    }

    /// <summary>A volume as a whole percentage, "0%" to "100%".</summary>
    public static string Percent(float v) => MathF.Round(v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
}
