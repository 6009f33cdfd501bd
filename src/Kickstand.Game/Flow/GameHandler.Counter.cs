using System.Collections;
using Kickstand.Engine.Tweening;
using Kickstand.Engine.UI;

namespace Kickstand.Game.Flow;

public sealed partial class GameHandler
{
    /// <summary>The counter's panel, shown while counting and until the coins are paid.</summary>
    public GameObject? coinaddImage;

    /// <summary>The coins counted so far.</summary>
    public Text? CoinsTxt;

    /// <summary>The running back-wheelie time.</summary>
    public Text? timeText;

    /// <summary>The coin burst played when the counter stops.</summary>
    public UiParticleBurst? CoinAdBurst;

    /// <summary>The counter is on; guards both counter calls.</summary>
    public bool isUIActive;

    /// <summary>The running time and the every-second step run.</summary>
    public bool timerIsRunning;

    /// <summary>Seconds of scaled time since the counter started.</summary>
    public float CurrentTime;

    /// <summary>Coins counted so far; a whole multiple of 3.</summary>
    public float CoinsToAdd;

    /// <summary>Coins added for every full second of back-wheelie.</summary>
    public const int CoinsPerSecond = 3;

    /// <summary>Real-time wait between the counter's stop and the payout.</summary>
    public const float PayoutDelay = 1.5f;

    private SequenceHandle? _counterSequence;
    private int _shownSecond = -1;

    /// <summary>Starts the back-wheelie coin counter unless it is on.</summary>
    public void CoinAddImageShow()
    {
        if (isUIActive) return;
        // Once the level is over the end panels are up: no new pile of coins starts under them.
        if (_levelEnded) return;
        isUIActive = true;
        if (coinaddImage.IsAlive()) coinaddImage.SetActive(true);
        if (CoinsTxt.IsAlive()) CoinsTxt.Value = "0";
        timerIsRunning = true;
        CurrentTime = 0f;
        CoinsToAdd = 0f;
        _shownSecond = -1;
        _counterSequence = StartSequence(CountCoins());
    }

    private IEnumerator CountCoins()
    {
        while (timerIsRunning)
        {
            yield return Wait.Seconds(1f);
            CoinsToAdd += CoinsPerSecond;
            if (CoinsTxt.IsAlive()) CoinsTxt.Value = ((int)CoinsToAdd).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        if (!timerIsRunning) return;
        CurrentTime += Time.DeltaTime;
        int second = (int)MathF.Floor(CurrentTime + 1f);
        // The label is rebuilt only when the second under way changes.
        if (second != _shownSecond && timeText.IsAlive())
        {
            _shownSecond = second;
            timeText.Value = second.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " S";
        }
    }

    /// <summary>Stops the counter and pays it out, if it is on.</summary>
    public void CoinAddImageHide()
    {
        if (!isUIActive) return;
        isUIActive = false;
        timerIsRunning = false;
        StopSequence(_counterSequence);
        _counterSequence = null;
        if (CoinAdBurst.IsAlive()) CoinAdBurst.Play();

        // The amount is taken now: a counter started again within the delay counts afresh and
        // must not wipe the coins already earned.
        PayCounterLater((int)CoinsToAdd);
    }

    // Its own method: a lambda in the one above would cost an allocation on every call, even the
    // early returns of every frame without a counter.
    private void PayCounterLater(int amount) => Tweens.DelayedCall(PayoutDelay, () => PayCounter(amount));

    private void PayCounter(int amount)
    {
        // Coins are paid even when the scene has been left; the controller then in play shows the
        // new total, since every HUD label follows the bank.
        Coins.CoinBank.Current.Earn(amount, Coins.CoinReasons.BackWheelie);
        if (!Alive) return;
        // A counter that started again since keeps its panel.
        if (!isUIActive && coinaddImage.IsAlive()) coinaddImage.SetActive(false);
    }
}
