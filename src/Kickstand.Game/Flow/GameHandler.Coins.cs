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
