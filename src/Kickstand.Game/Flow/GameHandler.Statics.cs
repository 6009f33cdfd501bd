namespace Kickstand.Game.Flow;

public sealed partial class GameHandler
{
    /// <summary>
    /// The controller's class-wide state. It outlives scene loads; it is kept per running engine so
    /// that each engine (a launch of the game, or a test) starts from a fresh process's values.
    /// </summary>
    private sealed class ClassState
    {
        public bool IsPlayingGame;
        public bool LevelGameplayInProgress;
        public int LevelNo;
        public int PlayerId;
        public int LevelScore;
    }

    private static readonly EngineLocal<ClassState> State = new(nameof(GameHandler), static () => new ClassState());

    // Apart from the rest, so that it lets the controller go with its scene (it reads as gone then anyway).
    private static readonly EngineLocal<GameHandler?> Ins = new(nameof(GameHandler), () => null);

    private static ClassState S => State.Value;

    /// <summary>The controller of the loaded gameplay scene: set at every wake-up, never cleared while its scene lasts.</summary>
    public static GameHandler? ins { get => Ins.Value; set => Ins.Value = value; }

    /// <summary>A level is in play: true at level start and on resume; false on level end and pause.</summary>
    public static bool isPlayingGame { get => S.IsPlayingGame; set => S.IsPlayingGame = value; }

    /// <summary>True after level start; false once next level, restart or home is chosen.</summary>
    public static bool LevelGameplayInProgress { get => S.LevelGameplayInProgress; set => S.LevelGameplayInProgress = value; }

    /// <summary>Index into <see cref="levels"/> of the level in play.</summary>
    public static int levelNo { get => S.LevelNo; set => S.LevelNo = value; }

    /// <summary>Index into <see cref="player"/> of the bike rig ridden.</summary>
    public static int playerId { get => S.PlayerId; set => S.PlayerId = value; }

    /// <summary>0 at level start; only <see cref="DoubleReward"/> changes it.</summary>
    public static int levelScore { get => S.LevelScore; set => S.LevelScore = value; }
}
