using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Coins;

/// <summary>A change of the coin total: what it was, what it is, and why.</summary>
public readonly record struct CoinChange(int Before, int After, string Reason)
{
    public int Amount => After - Before;
}

/// <summary>A preference that goes to the disk in the same write as a change of the coins (a purchase's journal entry).</summary>
public readonly record struct CoinJournalEntry(string Key, int Value);

/// <summary>What became of a spend.</summary>
public enum SpendResult
{
    /// <summary>The coins are taken and on the disk, with the journal entry.</summary>
    Spent,
    /// <summary>The total is below the cost: nothing changed.</summary>
    NotEnough,
    /// <summary>The write failed: nothing was taken (logged).</summary>
    NotSaved,
}

/// <summary>
/// The one owner of the player's coin total ("Coins" in the preferences). Every coin earned or
/// spent goes through <see cref="Earn"/> or <see cref="TrySpend"/>, which log it with its reason,
/// put it on the disk before they return (so the game says a reward or a purchase happened only
/// once it is kept), and tell <see cref="Changed"/>, which the coin labels follow. Totals saturate
/// at the int limits instead of wrapping.
/// </summary>
public sealed class CoinBank
{
    private static readonly EngineLocal<CoinBank> PerEngine = new(nameof(CoinBank), static e => new CoinBank(e.Prefs));

    private readonly PreferenceStore _store;

    public CoinBank(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>The bank of the running engine.</summary>
    public static CoinBank Current => PerEngine.Value;

    /// <summary>The bank of <paramref name="engine"/>.</summary>
    public static CoinBank For(GameEngine engine) => PerEngine.For(engine);

    /// <summary>The coin total.</summary>
    public int Total => _store.GetInt(GlobalPrefs.Currency, 0);

    /// <summary>Raised after every change of the total made through the bank.</summary>
    public event Action<CoinChange>? Changed;

    /// <summary><paramref name="total"/> + <paramref name="amount"/>, held at the int limits instead of wrapping.</summary>
    public static int SaturatingAdd(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Adds <paramref name="amount"/> coins for <paramref name="reason"/> and writes them, together with
    /// anything else set in the preferences since their last save (a daily claim's record) and the
    /// removal of <paramref name="clearKey"/>, in one write. True when that write reached the disk;
    /// false (logged) when it did not: the coins are then kept in memory and saved with the next save.
    /// </summary>
    public bool Earn(int amount, string reason, string? clearKey = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        ArgumentException.ThrowIfNullOrEmpty(reason);
        int before = Total;
        int after = SaturatingAdd(before, amount);
        _store.SetInt(GlobalPrefs.Currency, after);
        if (clearKey != null) _store.DeleteKey(clearKey);
        bool kept = _store.Save();
        Log.Info($"CoinBank: +{amount} for {reason}: {before} -> {after}" + (after - before != amount ? " (held at the limit)" : "")
                 + (kept ? "" : "; NOT SAVED"));
        Changed?.Invoke(new CoinChange(before, after, reason));
        return kept;
    }

    /// <summary>
    /// Takes <paramref name="cost"/> coins for <paramref name="reason"/> if the total holds them, and
    /// writes the lowered total with <paramref name="journal"/> (what the coins buy, so a game stopped
    /// before the purchase is finished can finish it) in one write. A write that fails takes nothing.
    /// </summary>
    public SpendResult TrySpend(int cost, string reason, CoinJournalEntry? journal = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cost);
        ArgumentException.ThrowIfNullOrEmpty(reason);
        int before = Total;
        if (before < cost) return SpendResult.NotEnough;
        int after = before - cost;
        _store.SetInt(GlobalPrefs.Currency, after);
        if (journal is { } entry) _store.SetInt(entry.Key, entry.Value);
        if (!_store.Save())
        {
            _store.SetInt(GlobalPrefs.Currency, before);
            if (journal is { } undo) _store.DeleteKey(undo.Key);
            Log.Error($"CoinBank: {cost} for {reason} could not be written; nothing is taken.");
            return SpendResult.NotSaved;
        }
        Log.Info($"CoinBank: -{cost} for {reason}: {before} -> {after}");
        Changed?.Invoke(new CoinChange(before, after, reason));
        return SpendResult.Spent;
    }
}

/// <summary>The reasons the game's coins change, as the log names them.</summary>
public static class CoinReasons
{
    public const string LevelEnd = "level end";
    public const string DoubleReward = "double reward";
    public const string LevelScore = "doubled level score";
    public const string BackWheelie = "back-wheelie";
    public const string MenuRewardedAd = "main menu rewarded ad";
    public const string GarageRewardedAd = "garage free coins";
    public const string DailyClaim = "daily reward day ";
    public const string BikeUnlock = "bike unlock ";
    public const string Refund = "refund of bike ";
}
