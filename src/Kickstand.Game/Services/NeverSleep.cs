namespace Kickstand.Game.Services;

/// <summary>Keeps the screen from dimming or sleeping while the game runs.</summary>
public sealed class NeverSleep : Behaviour
{
    protected override void Awake()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        DontDestroyOnLoad(GameObject);
    }
}
