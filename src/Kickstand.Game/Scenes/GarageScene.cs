using Kickstand.Engine.Rendering;
using Kickstand.Game.Flow;
using Kickstand.Game.Garage;

namespace Kickstand.Game.Scenes;

/// <summary>The garage on its own, open from the start; closing it goes to the main menu.</summary>
public sealed class GarageScene : SceneDefinition
{
    public const string SceneName = SceneNames.Garage;

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        RenderSettings.Reset();
        GamePause.ClearSceneHolds();
        Services.PersistentServices.Create();
        var shop = GaragePanel.Build(() => SceneManager.LoadScene(MainMenuScene.SceneName));
        shop.Open();
    }
}
