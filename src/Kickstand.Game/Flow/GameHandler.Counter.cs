namespace Kickstand.Game.Flow;

public sealed partial class GameHandler
{
    /// <summary>The counter is on; guards both counter calls.</summary>
    public bool isUIActive;

    /// <summary>The running time and the every-second step run.</summary>
    public bool timerIsRunning;

    /// <summary>Seconds of scaled time since the counter started.</summary>
    public float CurrentTime;

    /// <summary>Coins counted so far; a whole multiple of 3.</summary>
    public float CoinsToAdd;

    /// <summary>Starts the back-wheelie coin counter unless it is on.</summary>
    public void CoinAddImageShow()
    {
        if (isUIActive) return;
        isUIActive = true;
        timerIsRunning = true;
        CurrentTime = 0f;
        CoinsToAdd = 0f;
    }

    /// <summary>Stops the counter and pays it out, if it is on.</summary>
    public void CoinAddImageHide()
    {
        if (!isUIActive) return;
        isUIActive = false;
        timerIsRunning = false;
    }
}
