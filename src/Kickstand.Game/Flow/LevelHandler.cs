namespace Kickstand.Game.Flow;

/// <summary>On a level's root: keeps the level's checkpoints in riding order and opens one at a time.</summary>
public sealed class LevelHandler : Behaviour
{
    private static readonly EngineLocal<LevelHandler?> Ins = new(nameof(LevelHandler), () => null);

    /// <summary>The handler of the level that woke last: set at every wake-up, never cleared.</summary>
    public static LevelHandler? ins { get => Ins.Value; set => Ins.Value = value; }

    /// <summary>The level's checkpoints in riding order, ending with an entry that is not a checkpoint (the end point).</summary>
    public List<Checkpoint> checkpoints = new();

    /// <summary>Index of the checkpoint now open.</summary>
    public int currentCheckPointIndex;

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        // Only the first checkpoint is open at the start.
        for (int i = 1; i < checkpoints.Count; i++)
        {
            if (checkpoints[i].IsAlive()) checkpoints[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Opens the next checkpoint of the list.</summary>
    public void ProcessNextCheckpoint()
    {
        currentCheckPointIndex++;
        if (currentCheckPointIndex >= checkpoints.Count)
        {
            Log.Warning($"LevelHandler: checkpoint {currentCheckPointIndex} of '{Name}' does not exist; the list should end with the end point.");
            return;
        }
        var next = checkpoints[currentCheckPointIndex];
        if (next.IsAlive()) next.GameObject.SetActive(true);
    }
}
