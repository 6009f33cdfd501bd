namespace Quillmoor.Utility;

/// <summary>
/// Authoring aid: which asset folders and labels the content tools walk. The running game never
/// reads it.
/// </summary>
public sealed class AssetLibrary
{
    private static readonly EngineLocal<AssetLibrary> Instance = new(nameof(AssetLibrary), static () => new AssetLibrary());

    /// <summary>The one library of the running game.</summary>
    public static AssetLibrary instance => Instance.Value;

    public List<string> rootFolders = new();
    public List<string> blacklistFolders = new();
    public List<string> blacklistLabels = new();
}
