namespace Kickstand.Game.Scenes;

/// <summary>
/// The game's scenes by build index and name. Each scene registers itself with one line in
/// <see cref="Entries"/>; an index that no scene claims yet gets a placeholder that says so, so
/// loads by index always land somewhere.
/// </summary>
public static class BuildList
{
    /// <summary>One scene of the build: its index, its name and the code that builds it.</summary>
    public sealed record Entry(int Index, string Name, Func<SceneDefinition> Create);

    /// <summary>Every scene of the build. Keep the game's fixed indices: the consent screen 0, "MainMenu" 1, "GamePlayScene" 3.</summary>
    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new(0, ConsentScene.SceneName, () => new ConsentScene()),
        new(MainMenuScene.BuildIndex, MainMenuScene.SceneName, () => new MainMenuScene()),
        new(2, LoadingScreenScene.SceneName, () => new LoadingScreenScene()),
        new(GamePlayScene.BuildIndex, GamePlayScene.SceneName, () => new GamePlayScene()),
        new(4, GameLoadingScene.SceneName, () => new GameLoadingScene()),
        new(5, LevelSelectionScene.SceneName, () => new LevelSelectionScene()),
        new(10, TestTrackScene.SceneName, () => new TestTrackScene()),
        new(12, SettingsScene.SceneName, () => new SettingsScene()),
        new(11, UiDemoScene.SceneName, () => new UiDemoScene()),
        new(13, GarageScene.SceneName, () => new GarageScene()),
    ];

    /// <summary>The entry of the named scene, or null.</summary>
    public static Entry? Find(string name) => Entries.FirstOrDefault(e => e.Name == name);

    /// <summary>Registers every scene with the engine, in index order, filling gaps with placeholders.</summary>
    public static void RegisterAll(GameEngine engine) => RegisterAll(engine, Entries);

    internal static void RegisterAll(GameEngine engine, IEnumerable<Entry> entries)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var byIndex = new SortedDictionary<int, Entry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (!names.Add(entry.Name)) throw new InvalidOperationException($"Two scenes are named \"{entry.Name}\".");
            if (!byIndex.TryAdd(entry.Index, entry))
                throw new InvalidOperationException($"Two scenes claim build index {entry.Index}: \"{byIndex[entry.Index].Name}\" and \"{entry.Name}\".");
        }

        int last = byIndex.Count == 0 ? -1 : byIndex.Keys.Max();
        for (int i = 0; i <= last; i++)
        {
            engine.SceneManager.Register(byIndex.TryGetValue(i, out var e) ? e.Create() : new PlaceholderScene($"Unused{i}"));
        }
    }
}
