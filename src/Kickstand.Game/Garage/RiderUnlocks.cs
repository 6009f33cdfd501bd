using System.Globalization;
using Kickstand.Engine.Storage;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Garage;

/// <summary>
/// The riders unlocked by rewarded ads, kept in the preferences so that a rider the player earned
/// stays his, and so that the gameplay scene can tell an earned rider from a locked one. Rider 0 is
/// always unlocked.
/// </summary>
public static class RiderUnlocks
{
    /// <summary>Preference (string): the unlocked rider indices, comma separated.</summary>
    public const string Key = "UnlockedCharacters";

    /// <summary>The stored unlocked riders, rider 0 always among them; unreadable entries are skipped.</summary>
    public static SortedSet<int> Stored()
    {
        var set = new SortedSet<int> { 0 };
        foreach (var part in Prefs.GetString(Key, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < RiderRig.RiderCount) set.Add(i);
        }
        return set;
    }

    public static bool IsUnlocked(int rider) => rider == 0 || Stored().Contains(rider);

    /// <summary>Adds <paramref name="rider"/> to the stored set and writes the preferences at once.</summary>
    public static void Store(int rider)
    {
        var set = Stored();
        if (rider < 0 || !set.Add(rider)) return;
        Prefs.SetString(Key, string.Join(",", set.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        Prefs.Save();
    }
}
