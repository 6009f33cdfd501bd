using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Audio;
using Kickstand.Game.Flow;
using Kickstand.Game.Notifications;

namespace Kickstand.Game.Scenes;

/// <summary>The volume screen on its own, with the menu music playing, a button to hear an effect and one to open the Wi-Fi settings.</summary>
public sealed class SettingsScene : SceneDefinition
{
    public const string SceneName = SceneNames.Settings;

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.DrawSky = false; c.BackgroundColor = new Color(0.09f, 0.11f, 0.2f); });
        new GameObject(engine, "Music").AddComponent<GameMusic>();

        var canvas = UiBuilder.Canvas("SettingsCanvas");
        SettingsPanel.Build(canvas);
        var test = UiBuilder.Button(canvas, "TestSoundButton", "TEST SOUND", null, new Vector2(210f, -20f), anchor: Anchors.Bottom,
            style: ButtonStyle.Secondary);
        test.GameObject.AddComponent<PlaySFX_OnClick>();
        OpenWifiSettings.AddButton(canvas, new Vector2(-210f, -20f), Anchors.Bottom);
    }
}
