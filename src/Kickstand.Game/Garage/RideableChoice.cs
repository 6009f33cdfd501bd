using Kickstand.Engine.Storage;
using Kickstand.Game.Bike;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Garage;

/// <summary>
/// Before a ride: the stored bike and rider are only ridden when they are unlocked. A locked choice
/// (browsed in the garage and left, or written by hand) is replaced by the first unlocked bike, or
/// by rider 0, and the choice is stored, so everything that reads it later agrees.
/// </summary>
public static class RideableChoice
{
    /// <summary>Checks <see cref="GlobalPrefs.SelectedCar"/> and <see cref="GlobalPrefs.SelectedCharacter"/>.</summary>
    public static void Apply()
    {
        ApplyBike();
        ApplyRider();
    }

    /// <summary>A locked <see cref="GlobalPrefs.SelectedCar"/> becomes the first unlocked bike.</summary>
    public static void ApplyBike()
    {
        var table = UnlockedBikes();
        int car = GlobalPrefs.SelectedCar;
        if (!IsUnlocked(table, car))
        {
            int ride = 0;
            while (ride < table.Length && !table[ride]) ride++;
            if (ride >= table.Length) ride = 0;
            Log.Warning($"RideableChoice: bike {car} is not unlocked; bike {ride} is ridden.");
            GlobalPrefs.SelectedCar = ride;
        }
    }

    /// <summary>A locked <see cref="GlobalPrefs.SelectedCharacter"/> becomes rider 0.</summary>
    public static void ApplyRider()
    {
        int rider = GlobalPrefs.SelectedCharacter;
        if (!RiderUnlocks.IsUnlocked(rider))
        {
            Log.Warning($"RideableChoice: rider {rider} is not unlocked; rider 0 rides.");
            GlobalPrefs.SelectedCharacter = 0;
        }
    }

    private static bool IsUnlocked(bool[] table, int bike) => (uint)bike < (uint)table.Length && table[bike];

    /// <summary>Which of the game's bikes are unlocked: the garage file when there is one, else the built-in table.</summary>
    public static bool[] UnlockedBikes()
    {
        var builtIn = GarageTable.Create();
        var table = builtIn;
        string path = SaveLoadData.FilePath;
        // A file in place is the garage's table, whatever the preferences say.
        if (File.Exists(path))
        {
            try
            {
                table = ShopFile.ReadText(path) is { } text ? ShopFile.Read(text, builtIn) : builtIn;
            }
            catch (ShopFileException e)
            {
                // The garage keeps the file aside and repairs it on its next start; riding only reads.
                table = e.Salvaged;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"RideableChoice: {ShopFile.FileName} could not be read ({e.Message}); only the built-in unlocks count.");
            }
        }
        return table.shopItems.Take(BikePrefab.Looks.Count).Select(i => i.isUnlocked).ToArray();
    }
}
