namespace Kickstand.Game.Flow;

/// <summary>
/// The tags of the trigger volumes a level is made of: the level builder gives them to the volumes
/// it makes, and the bike's <see cref="MissionControlPlayer"/> starts with them.
/// </summary>
public static class TriggerTags
{
    public const string Checkpoint = "Checkpoint";
    public const string EndPoint = "Endpoint";
    public const string LevelFail = "LevelFailCollider";
    public const string LevelPicker = "LevelPicker";
}
