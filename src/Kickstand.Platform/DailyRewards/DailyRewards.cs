using System.Globalization;
using Kickstand.Engine.Storage;

namespace Kickstand.Platform.DailyRewards;

/// <summary>One day's reward of the cycle: its amount and the name of its picture.</summary>
public sealed record Reward(int Amount, string Picture);

/// <summary>
/// The daily-rewards package: a cycle of reward days, one claim per UTC day, guarded by a world
/// clock, with its own claim record (day and time) in the preferences. The day after a claim the
/// next day of the cycle opens; after the last day the cycle starts again at day 1.
/// </summary>
public sealed class DailyRewards
{
    public const string LastClaimKey = "DailyRewardsLastClaim";
    public const string LastDayKey = "DailyRewardsLastDay";

    /// <summary>The game's seven-day cycle.</summary>
    public static IReadOnlyList<Reward> SevenDays { get; } =
    [
        new(500, "Coin"), new(1000, "Coin"), new(1500, "Coin"), new(1500, "Coin"),
        new(1500, "Coin"), new(1500, "Coin"), new(1500, "Coin"),
    ];

    private static readonly EngineLocal<DailyRewards> PerEngine =
        new(nameof(DailyRewards), static e => new DailyRewards(e.Prefs, static () => DateTime.UtcNow, SevenDays));

    private readonly PreferenceStore _store;
    private readonly Func<DateTime> _utcNow;

    /// <param name="store">Where the claim record is kept.</param>
    /// <param name="utcNow">The world clock, in UTC.</param>
    /// <param name="rewards">The cycle, day 1 first.</param>
    public DailyRewards(PreferenceStore store, Func<DateTime> utcNow, IReadOnlyList<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(utcNow);
        ArgumentNullException.ThrowIfNull(rewards);
        if (rewards.Count == 0) throw new ArgumentException("A reward cycle needs at least one day.", nameof(rewards));
        _store = store;
        _utcNow = utcNow;
        this.rewards = rewards;
    }

    /// <summary>The package of <paramref name="engine"/>: the seven-day cycle on the system clock.</summary>
    public static DailyRewards For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return PerEngine.For(engine);
    }

    /// <summary>Replaces the package of <paramref name="engine"/> (tests set their own clock this way).</summary>
    public static void Use(GameEngine engine, DailyRewards rewards)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(rewards);
        PerEngine.Set(engine, rewards);
    }

    public IReadOnlyList<Reward> rewards { get; }

    /// <summary>Raised by a claim with the claimed day's number (1 for the first day), after the claim is recorded and before it is written.</summary>
    public event Action<int>? onClaimPrize;

    public DateTime Now => _utcNow();

    /// <summary>The time of the last claim, UTC; null before the first.</summary>
    public DateTime? LastClaimUtc
    {
        get
        {
            string raw = _store.GetString(LastClaimKey, "");
            if (raw.Length == 0) return null;
            if (DateTime.TryParse(raw, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)) return t.ToUniversalTime();
            Log.For(nameof(DailyRewards), $"the stored claim time '{raw}' is unreadable; counting as never claimed.");
            return null;
        }
    }

    /// <summary>The day of the cycle last claimed, 0 before the first claim.</summary>
    public int LastClaimedDay => Math.Clamp(_store.GetInt(LastDayKey, 0), 0, rewards.Count);

    /// <summary>When the next day opens, UTC; null while a reward can be claimed or before the first claim.</summary>
    public DateTime? NextClaimUtc => LastClaimUtc is { } last && availableReward == 0 ? last.Date.AddDays(1) : null;

    /// <summary>Time left until the next day opens (zero while one is open).</summary>
    public TimeSpan TimeUntilNextClaim
    {
        get
        {
            if (NextClaimUtc is not { } next) return TimeSpan.Zero;
            var left = next - Now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>True when the clock reads earlier than the last claim (it was turned back).</summary>
    public bool ClockBehindLastClaim => LastClaimUtc is { } last && Now < last;

    /// <summary>The day (1-based) that can be claimed now; 0 when none can.</summary>
    public int availableReward
    {
        get
        {
            if (LastClaimUtc is not { } last) return 1;
            var now = Now;
            if (now < last || now.Date <= last.Date) return 0;
            return LastClaimedDay % rewards.Count + 1;
        }
    }

    /// <summary>
    /// Claims the open day: records the claim (day and time), raises <see cref="onClaimPrize"/>, and
    /// writes the record, so that what the handler pays and saves goes to the disk in the same
    /// write as the claim: a game stopped at any moment has either claimed and been paid, or
    /// neither. Without an open day it logs an error and raises nothing.
    /// </summary>
    public bool ClaimPrize()
    {
        int day = availableReward;
        if (day == 0)
        {
            Log.Error(ClockBehindLastClaim
                ? $"DailyRewards: the clock reads {Now:o}, before the last claim at {LastClaimUtc:o}; claim refused."
                : "DailyRewards: no reward to claim today.");
            return false;
        }
        _store.SetInt(LastDayKey, day);
        _store.SetString(LastClaimKey, Now.ToString("o", CultureInfo.InvariantCulture));
        try
        {
            onClaimPrize?.Invoke(day);
        }
        finally
        {
            // Already written when the handler saved its coins; otherwise the claim is written now.
            _store.Save();
        }
        return true;
    }
}
