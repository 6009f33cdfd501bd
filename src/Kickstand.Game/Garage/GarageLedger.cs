using Kickstand.Engine.Storage;
using Kickstand.Game.Coins;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Garage;

/// <summary>
/// Buying a bike touches two files: the coins live in the preferences, the unlock in
/// "ShopData.json". The purchase is written as a journal entry beside the lowered coins (one
/// preferences write), then the unlock is saved, then the entry is cleared. A kill in between leaves
/// the entry, and the next garage start finishes the unlock that was paid for; a failed save puts the
/// coins back. So coins are never taken without the bike, nor the bike given without the coins.
/// </summary>
public static class GarageLedger
{
    /// <summary>Preference (int): the bike whose unlock has been paid for and is being saved; absent otherwise.</summary>
    public const string PendingUnlockKey = "ShopPendingUnlock";

    /// <summary>
    /// Takes <paramref name="cost"/> coins and unlocks bike <paramref name="index"/> of the screen's table,
    /// saving both. False (nothing changed, logged) when the coins are short or either could not be written.
    /// </summary>
    public static bool Buy(ShopUI screen, SaveLoadData saver, int index, int cost)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(saver);
        var item = screen.shopData.shopItems[index];
        var bank = CoinBank.Current;
        string reason = CoinReasons.BikeUnlock + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (bank.TrySpend(cost, reason, new CoinJournalEntry(PendingUnlockKey, index)))
        {
            case SpendResult.NotEnough:
                return false;
            case SpendResult.NotSaved:
                Log.Error($"GarageLedger: the coins for bike {index} could not be written; the unlock is called off.");
                return false;
        }

        item.isUnlocked = true;
        try
        {
            saver.SaveData();
        }
        catch (Exception e)
        {
            Log.Error($"GarageLedger: bike {index} could not be saved as unlocked ({e.Message}); the {cost} coins are given back.");
            item.isUnlocked = false;
            bank.Earn(cost, CoinReasons.Refund + index.ToString(System.Globalization.CultureInfo.InvariantCulture), clearKey: PendingUnlockKey);
            return false;
        }
        Prefs.DeleteKey(PendingUnlockKey);
        Prefs.Save();
        return true;
    }

    /// <summary>At garage start, after the table is in place: an unlock paid for but not saved is finished.</summary>
    internal static void FinishPendingUnlock(SaveLoadData saver)
    {
        if (!Prefs.HasKey(PendingUnlockKey)) return;
        int index = Prefs.GetInt(PendingUnlockKey, -1);
        var items = saver.shopUI!.shopData.shopItems;
        if ((uint)index < (uint)items.Length && !items[index].isUnlocked)
        {
            Log.Warning($"GarageLedger: bike {index} was paid for when the game stopped; its unlock is finished now.");
            items[index].isUnlocked = true;
            // A failed save here leaves the entry, so the next start tries again.
            saver.SaveData();
        }
        Prefs.DeleteKey(PendingUnlockKey);
        Prefs.Save();
    }
}
