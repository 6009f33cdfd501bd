namespace Kickstand.Game.Flow;

/// <summary>
/// The names of the game's scenes, as the build list registers them and as code loads them. Each
/// scene class gives its own as <c>SceneName</c>; code outside the scenes names them from here.
/// </summary>
public static class SceneNames
{
    public const string Consent = "Consent";
    public const string MainMenu = "MainMenu";
    public const string LoadingScene = "LoadingScene";
    public const string GamePlayScene = "GamePlayScene";
    public const string GameLoading = "4_Loading";
    public const string LevelSelection = "LevelSelection";
    public const string TestTrack = "TestTrack";
    public const string UiDemo = "UiDemo";
    public const string Settings = "Settings";
    public const string Garage = "Garage";
}
