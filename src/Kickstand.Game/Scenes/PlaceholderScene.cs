namespace Kickstand.Game.Scenes;

/// <summary>A scene that is not built yet: it logs that it was opened and holds nothing else.</summary>
public sealed class PlaceholderScene(string name) : SceneDefinition
{
    public override string Name => name;

    public override void Build(GameEngine engine)
    {
        Log.Info($"Scene \"{name}\" is a placeholder.");
        _ = new GameObject(engine, name);
    }
}
