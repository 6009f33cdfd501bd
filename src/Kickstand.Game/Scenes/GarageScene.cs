using Kickstand.Engine.Rendering;
using Kickstand.Game.Ads;
using Kickstand.Game.Garage;

namespace Kickstand.Game.Scenes;

/// <summary>The garage on its own, open from the start; closing it goes back to the first scene.</summary>
public sealed class GarageScene : SceneDefinition
{
    public const string SceneName = "Garage";

    public override string Name => SceneName;

    public override void Build(GameEngine engine)
    {
        RenderSettings.Reset();
        Time.TimeScale = 1f;
        if (!AdsManager.instance.IsAlive()) new GameObject("AdsManager").AddComponent<AdsManager>();
        var shop = GaragePanel.Build(() => SceneManager.LoadScene(0));
        shop.Open();
    }
}
