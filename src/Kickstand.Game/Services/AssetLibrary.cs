namespace Quillmoor.Utility;

/// <summary>
/// Authoring aid: which asset folders and labels the content tools walk. The running game never
/// reads it.
/// </summary>
public sealed class AssetLibrary
{
    /// <summary>The one library of the game.</summary>
    public static readonly AssetLibrary instance = new();

    public List<string> rootFolders = new();
    public List<string> blacklistFolders = new();
    public List<string> blacklistLabels = new();
}
