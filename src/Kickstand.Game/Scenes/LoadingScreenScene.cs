/*
 * Puts together a static loading screen and leaves the running of it to one component. Build first
 * has MenuBackground reset the render settings and add the camera, then lays out the title, bar
 * and tip on a canvas. Last it hands the bar, the tip text, the speed and the tips to a
 * loadingStart, so the UI elements must exist before that component is added.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Menus;

namespace Kickstand.Game.Scenes;

/// <summary>"LoadingScene": a bar that fills in 4 s with riding tips, then the scene the menu chose.</summary>
public sealed class LoadingScreenScene : SceneDefinition
{
    public const string SceneName = SceneNames.LoadingScene;
    /// <summary>
    /// Share of the bar filled per second: a full bar is 1, so 1 / 0.25 gives 4 s.
    /// </summary>
    public const float FillSpeed = 0.25f;

    public static readonly string[] Tips =
    [
        "Tip: ride through the glowing gates in order to reach the finish.",
        "Tip: hold Q at speed for a back-wheelie: 3 coins every second.",
        "Tip: Left Shift fires the nitro; save it for the long straights.",
        "Tip: a hard landing throws you off. Ease off before the ramps.",
        "Tip: Space pulls the handbrake to drift through tight bends.",
        "Tip: press C to switch between the chase, close and far cameras.",
    ];

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        MenuBackground.Build(engine);
        var canvas = UiBuilder.Canvas("LoadingCanvas");
        UiBuilder.Text(canvas, "Title", "LOADING", 96, new Vector2(0f, -120f), new Vector2(1400f, 140f), Anchors.Center, bold: true);
        var barRoot = UiBuilder.Element(canvas, "LoadingBar", new Vector2(0f, 40f), new Vector2(1100f, 50f), Anchors.Center);
        var bar = UiBuilder.FillBar(barRoot, "Bar", 0f, UiTheme.Fill, Vector2.Zero, new Vector2(1100f, 50f), Anchors.Center);
        // Shows the first tip from the start, so Tips must hold at least one entry.
        var tip = UiBuilder.Text(canvas, "LoadingText", Tips[0], UiTheme.BodySize, new Vector2(0f, 160f), new Vector2(1500f, 90f), Anchors.Center,
            TextAnchor.MiddleCenter, UiTheme.TextDim);
        new GameObject("LoadingStart").AddComponent<loadingStart>(l =>
        {
            l.loadingBar = barRoot.GameObject;
            l.fillBar = bar;
            l.fillSpeed = FillSpeed;
            l.LoadingText = tip;
            // The spread makes a new collection, so changes to the component's list leave the
            // shared static Tips alone.
            l.LoadingTips = [.. Tips];
        });
    }
}

/// <summary>The plain dark background of the loading and level-select screens.</summary>
public static class MenuBackground
{
    public static readonly Color Colour = new(0.09f, 0.11f, 0.2f);

    public static void Build(GameEngine engine)
    {
        // These settings are static and may still hold another scene's fog or sun.
        RenderSettings.Reset();
        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.DrawSky = false; c.BackgroundColor = Colour; });
    }
}
