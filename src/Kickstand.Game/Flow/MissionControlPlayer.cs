using Kickstand.Engine.Physics;
using Kickstand.Game.Audio;
using Kickstand.Game.Bike;
using Kickstand.Game.Rider;

namespace Kickstand.Game.Flow;

/// <summary>
/// On the bike's body: tells the trigger volumes the bike rides into apart by their tag and hands
/// each to its handler. Only entering counts.
/// </summary>
public sealed class MissionControlPlayer : Behaviour
{
    // The tags this bike tells apart; a scene may change them.
    public string CheckPointTag = TriggerTags.Checkpoint;
    public string EndPointTag = TriggerTags.EndPoint;
    public string LevelFailCollider = TriggerTags.LevelFail;
    public string LevelPickerTag = TriggerTags.LevelPicker;

    protected override void OnTriggerEnter(Collider other) => Dispatch(other);

    /// <summary>Hands a trigger volume the bike entered to its handler, by the volume's tag.</summary>
    internal void Dispatch(Collider other)
    {
        if (!other.IsAlive()) return;
        var zone = other.GameObject;
        string tag = zone.Tag;

        // Every test runs, whether or not an earlier one matched (a scene may reuse a tag name).
        if (tag == CheckPointTag)
        {
            var checkpoint = zone.GetComponent<Checkpoint>();
            if (checkpoint.IsAlive()) checkpoint.Triggered();
            else Log.Warning($"MissionControlPlayer: checkpoint '{zone.Name}' has no Checkpoint component.");
            SoundManager.Play(GameClips.Checkpoint);
        }

        if (tag == EndPointTag)
        {
            var controller = GameHandler.ins;
            if (controller.IsAlive()) controller.LevelUP(0f);
            else Log.Warning("MissionControlPlayer: end point reached with no level controller in the scene.");
            var checkpoint = zone.GetComponent<Checkpoint>();
            if (checkpoint.IsAlive()) checkpoint.LevelEndCheckpoint();
            else Log.Warning($"MissionControlPlayer: end point '{zone.Name}' has no Checkpoint component.");
        }

        if (tag == LevelPickerTag)
        {
            var picker = zone.GetComponent<LevelPicker>();
            if (picker.IsAlive()) picker.CurrentLevelToPlay();
            else Log.Warning($"MissionControlPlayer: level picker '{zone.Name}' has no LevelPicker component.");
        }

        if (tag == LevelFailCollider)
        {
            var ragdoll = GetComponent<RagdollActivator>();
            if (ragdoll.IsAlive()) ragdoll.FallFromBikeLevelFail();
            var controller = GameHandler.ins;
            if (controller.IsAlive()) controller.LevelFail(2f);
            else Log.Warning("MissionControlPlayer: fail zone reached with no level controller in the scene.");
        }
    }
}
