namespace Kickstand.Game.Menus;

/// <summary>The deployment's store and privacy links, opened in the system's browser.</summary>
public static class StoreLinks
{
    public const string Privacy = "https://kickstand.example.com/privacy";
    public const string MoreGames = "https://kickstand.example.com/games";

    /// <summary>The store's app-details page for this app's identifier.</summary>
    public static string Rate => "market://details?id=" + Application.Identifier;
}
