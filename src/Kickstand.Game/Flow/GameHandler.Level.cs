namespace Kickstand.Game.Flow;

public sealed partial class GameHandler
{
    /// <summary>The levels of the scene; the scene replaces the two empty entries.</summary>
    public Levels[] levels = [new Levels(), new Levels()];

    /// <summary>One bike rig per bike index.</summary>
    public Player[] player = [];

    /// <summary>The object of the level in play.</summary>
    public GameObject? currentLevel;

    /// <summary>Root of the bike rig placed for the level.</summary>
    public GameObject? CurrentPlayerVehicle;

    public int CurrentLevelint;

    public WatchVideoType rewardedAdType;

    public GameEvent eventGameStart = new("eventGameStart");
    public GameEvent eventPause = new("eventPause");
    public GameEvent eventResume = new("eventResume");
    public GameEvent eventFail = new("eventFail");
    public GameEvent eventSuccess = new("eventSuccess");

    /// <summary>The level is passed; <paramref name="time"/> is the delay in seconds before the end sequence.</summary>
    public void LevelUP(float time)
    {
        isPlayingGame = false;
    }

    /// <summary>The level is failed; <paramref name="time"/> is the delay in seconds.</summary>
    public void LevelFail(float time)
    {
        isPlayingGame = false;
    }
}
