namespace Kickstand.Game.Services;

/// <summary>
/// The data assets built into the game, loaded by name. Each asset type registers a factory under
/// its name; an engine may replace or remove an asset (tests, a device without the asset) without
/// touching other engines running in the same process.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> BuiltIn = new(StringComparer.Ordinal)
    {
        ["AudioPlayer"] = () => Audio.AudioPlayer.CreateDefault(),
        ["GameSettings"] = () => new Audio.GameSettings(),
        ["AssetLibrary"] = () => Quillmoor.Utility.AssetLibrary.instance,
    };

    private static readonly EngineLocal<Dictionary<string, object?>> Overrides = new(nameof(Resources), static () => new(StringComparer.Ordinal));

    /// <summary>The asset stored under <paramref name="name"/> as a <typeparamref name="T"/>; null when missing or of another type.</summary>
    public static T? Load<T>(string name) where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Overrides.Value.TryGetValue(name, out var replaced)) return replaced as T;
        return BuiltIn.TryGetValue(name, out var make) ? make() as T : null;
    }

    /// <summary>For this engine only: <paramref name="name"/> loads <paramref name="asset"/> (null: the asset is missing).</summary>
    public static void Override(GameEngine engine, string name, object? asset)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(name);
        Overrides.For(engine)[name] = asset;
    }
}
