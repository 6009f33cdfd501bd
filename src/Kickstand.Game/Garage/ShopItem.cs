namespace Kickstand.Game.Garage;

/// <summary>
/// One bike of the garage table: whether it is unlocked, its price, its four stats (bar fills, 0 to 1)
/// and its descriptive texts. The member order is the order in the save file.
/// </summary>
public sealed class ShopItem
{
    public bool isUnlocked;
    public int unlockCost;
    public float handling;
    public float brake;
    public float speed;
    public float acceleration;
    public string bikeName = "";
    public string bikeCategoryName = "";
    public string bikeCategoryKey = "";
    public string Displacement = "";
    public string weight = "";
    public string Power = "";
    public string Engine = "";
    public int starRating;

    /// <summary>A record with the same fourteen values.</summary>
    public ShopItem Copy() => (ShopItem)MemberwiseClone();
}

/// <summary>The garage table, one record per bike in the order of the garage's bike list; the root of the save file.</summary>
public sealed class ShopData
{
    public ShopItem[] shopItems = [];

    /// <summary>A table of copies of every record.</summary>
    public ShopData Copy() => new() { shopItems = shopItems.Select(i => i.Copy()).ToArray() };
}
