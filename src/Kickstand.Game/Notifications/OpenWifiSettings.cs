using Kickstand.Engine.UI;
using Kickstand.Platform.Wifi;

namespace Kickstand.Game.Notifications;

/// <summary>
/// Opens the system's Wi-Fi settings when a control wired to <see cref="OpenWiFiSettings"/> is
/// pressed. A failure is written to the error log, said on screen for a moment, and the game goes on.
/// </summary>
public sealed class OpenWifiSettings : Behaviour
{
    public const string ButtonLabel = "WI-FI SETTINGS";

    /// <summary>What the player reads when the settings could not be opened.</summary>
    public const string FailedNotice = "Couldn't open the Wi-Fi settings";

    public void OpenWiFiSettings()
    {
        try
        {
            WifiSettings.For(GameEngine.Current).Open();
        }
        catch (Exception e) // whatever the outside program does, the player only loses the shortcut
        {
            Log.Error("Failed to open WiFi settings: " + e.Message);
            // The press is answered on screen the way an outside link that cannot open is.
            Menus.LinkNotice.Show(FailedNotice);
        }
    }

    /// <summary>A button under <paramref name="parent"/> that opens the Wi-Fi settings.</summary>
    public static Button AddButton(Component parent, Vector2 position, Vector2? anchor = null)
    {
        var button = UiBuilder.Button(parent, "WifiSettingsButton", ButtonLabel, null, position, anchor: anchor, style: ButtonStyle.Secondary);
        var wifi = button.GameObject.AddComponent<OpenWifiSettings>();
        button.OnClick.AddListener(wifi.OpenWiFiSettings);
        return button;
    }
}
