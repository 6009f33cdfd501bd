using Kickstand.Game.Bike;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Flow;

/// <summary>On a checkpoint's or the end point's trigger: passing it opens the next checkpoint.</summary>
public sealed class Checkpoint : Behaviour
{
    /// <summary>The level's handler, taken from <see cref="LevelHandler.ins"/> when the checkpoint starts.</summary>
    public LevelHandler? levelHandler;

    /// <summary>Raised when the checkpoint is passed.</summary>
    public GameEvent OnCheckPointTriggerEvent = new("OnCheckPointTriggerEvent");

    /// <summary>At the end point: the bike's crash component, stored when the level is passed.</summary>
    public RagdollActivator? RagdollActivator;

    protected override void Start() => levelHandler = LevelHandler.ins;

    /// <summary>The checkpoint is passed: it hides itself, raises its event and opens the next one.</summary>
    public void Triggered()
    {
        GameObject.SetActive(false);
        OnCheckPointTriggerEvent.Raise();
        // A checkpoint opened and entered within one physics step has not started yet.
        if (!levelHandler.IsAlive()) levelHandler = LevelHandler.ins;
        if (levelHandler.IsAlive()) levelHandler.ProcessNextCheckpoint();
        else Log.Warning($"Checkpoint: '{Name}' was passed with no level handler to open the next one.");
    }

    /// <summary>The end point's action once the level is passed: the bike stops where it stands.</summary>
    public void LevelEndCheckpoint()
    {
        var vehicle = GameHandler.ins.IsAlive() ? GameHandler.ins.CurrentPlayerVehicle : null;
        RagdollActivator = vehicle.IsAlive() ? vehicle.GetComponent<RagdollActivator>() : null;
        if (RagdollActivator.IsAlive()) RagdollActivator.ResetBikeImmediate();
        else Log.Warning("Checkpoint: the end point found no bike to stop.");
    }
}
