/*
 * Builds the loading screen in one pass: the menu background, then a canvas with title, bar and
 * hint, and last a Loading component that receives the bar.
 */
using System.Globalization;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Menus;

namespace Kickstand.Game.Scenes;

/// <summary>"4_Loading": the level's number and a bar; the gameplay scene loads behind it.</summary>
public sealed class GameLoadingScene : SceneDefinition
{
    public const string SceneName = SceneNames.GameLoading;

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        MenuBackground.Build(engine);
        var canvas = UiBuilder.Canvas("LoadingCanvas");
        // The invariant culture keeps the number's form independent of the player's regional
        // settings; 7 gives "LEVEL 7", and 0 has no special case here, so it reads "LEVEL 0".
        string level = GlobalPrefs.LevelNo.ToString(CultureInfo.InvariantCulture);
        UiBuilder.Text(canvas, "Title", "LEVEL " + level, 110, new Vector2(0f, -140f), new Vector2(1400f, 150f), Anchors.Center, bold: true);
        var bar = UiBuilder.FillBar(canvas, "LoadingBar", 0f, UiTheme.Success, new Vector2(0f, 40f), new Vector2(1100f, 50f), Anchors.Center);
        UiBuilder.Text(canvas, "Hint", "Get ready to ride...", UiTheme.BodySize, new Vector2(0f, 150f), new Vector2(1400f, 80f), Anchors.Center,
            TextAnchor.MiddleCenter, UiTheme.TextDim);
        // The bar must exist before this line, because the initialiser stores that same object in
        // the component's field.
        new GameObject("Loading").AddComponent<Loading>(l => l.imgLoadingFill = bar);
    }
}
