using Kickstand.Engine.Storage;
using Kickstand.Engine.Tweening;
using Kickstand.Game.Coins;

namespace Kickstand.Game.Flow;

public sealed partial class GameHandler
{
    private CoinBank? _bank;
    private Action<CoinChange>? _followCoins;

    // The total the HUD's coin label shows or counts towards; a count starts from it, never from the label's text.
    private int _hudCoins;

    // The HUD's coin label follows the bank from the scene's wake-up to its end, so a payout that
    // lands after a restart shows on the controller then in play.
    private void FollowCoins()
    {
        _bank = CoinBank.Current;
        _followCoins ??= CountHudCoins;
        _bank.Changed += _followCoins;
    }

    protected override void OnDestroy()
    {
        if (_bank != null && _followCoins != null) _bank.Changed -= _followCoins;
    }

    private void ShowHudCoins()
    {
        _hudCoins = CoinBank.Current.Total;
        if (GlobalCoinsTxt.IsAlive()) GlobalCoinsTxt.Value = _hudCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void CountHudCoins(CoinChange change)
    {
        int from = _hudCoins;
        _hudCoins = change.After;
        if (!GlobalCoinsTxt.IsAlive()) return;
        // The back-wheelie payout counts up with scrambled digits; the level's rewards count plainly.
        bool scramble = change.Reason == CoinReasons.BackWheelie;
        GlobalCoinsTxt.RichText |= scramble;
        Tweens.Kill(GlobalCoinsTxt);
        Tweens.Number(GlobalCoinsTxt, from, change.After, 1f, scramble);
    }
}

public sealed partial class GameHandler
{
    /// <summary>
    /// Preference (int): the level-end reward owed from the moment a level ends until it is paid,
    /// a second or two later. A game stopped in between pays it at its next start.
    /// </summary>
    public const string OwedRewardKey = "LevelRewardOwed";

    /// <summary>Preference (int): the stunt level whose pass the owed reward is for; 0 for a level end that records no pass.</summary>
    public const string OwedForLevelKey = "LevelRewardOwedFor";

    // The bonus of the reward owed since the level ended, picked when it ended.
    private int _owedBonus;

    // The level has ended: its reward is picked now and noted on the disk, and paid by the end sequence.
    private void OweLevelEndReward(int forLevel)
    {
        _owedBonus = LevelEndBonus[Random.Range(0, LevelEndBonus.Length)];
        Prefs.SetInt(OwedRewardKey, LevelEndBase + _owedBonus);
        Prefs.SetInt(OwedForLevelKey, forLevel);
        Prefs.Save();
    }

    /// <summary>
    /// A level-end reward owed by a game that stopped before paying it is paid now, if the pass it
    /// was for was kept (a game stopped between the two has neither).
    /// </summary>
    public static void PayOwedReward()
    {
        if (!Prefs.HasKey(OwedRewardKey)) return;
        int owed = Math.Max(0, Prefs.GetInt(OwedRewardKey, 0));
        int level = Prefs.GetInt(OwedForLevelKey, 0);
        Prefs.DeleteKey(OwedForLevelKey);
        if (level > 0 && !Progress.LevelManger.HasPassed(level))
        {
            Log.Warning($"GameHandler: the game stopped before level {level}'s pass was kept; its reward of {owed} is not paid.");
            Prefs.DeleteKey(OwedRewardKey);
            Prefs.Save();
            return;
        }
        Log.Warning($"GameHandler: a level-end reward of {owed} was owed when the game stopped; it is paid now.");
        CoinBank.Current.Earn(owed, CoinReasons.LevelEnd + " owed", clearKey: OwedRewardKey);
    }
}
