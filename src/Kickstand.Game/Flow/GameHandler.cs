using Kickstand.Game.Cameras;
namespace Kickstand.Game.Flow;

/// <summary>
/// The level controller of the gameplay scene: sets up the chosen level and bike, ends the level on
/// success or failure, pays the rewards, runs the back-wheelie coin counter and carries the actions
/// of the pause and end panels.
/// </summary>
public sealed partial class GameHandler : Behaviour
{
    /// <summary>A level of the scene: entry 0 is the wheelie level, entry n is stunt level n.</summary>
    [Serializable]
    public sealed class Levels
    {
        /// <summary>Root of the level, inactive until it starts; its first child is the bike's spawn point.</summary>
        public GameObject? levelObject;
        public string levelTypeName = "";
        public string levelStartInstruction = "Hey ! Challange Your Driving Skills ";
        public bool hasEvent;
        public GameEvent EventLevelStart = new("EventLevelStart");

        /// <summary>
        /// Builds <see cref="levelObject"/> when the level is first played, so a scene holds only the
        /// level in play while the others stay data; null for a level that is built already.
        /// </summary>
        public Func<GameObject>? buildLevel;

        /// <summary>The level's root, built now if it was not yet.</summary>
        internal GameObject? EnsureBuilt()
        {
            if (levelObject == null && buildLevel != null)
            {
                var build = buildLevel;
                buildLevel = null;
                levelObject = build();
            }
            return levelObject;
        }
    }

    /// <summary>One bike rig per bike index.</summary>
    [Serializable]
    public sealed class Player
    {
        /// <summary>Root of the rig; it carries the bike's crash component.</summary>
        public GameObject? player;

        /// <summary>The part of the rig whose rotation is aligned with the spawn point.</summary>
        public GameObject? Rotator;

        /// <summary>The rig's camera; nothing here reads it.</summary>
        public Kickstand.Game.Cameras.CameraController? cameraController;
    }

    /// <summary>The reward a rewarded ad is pending for.</summary>
    public enum WatchVideoType
    {
        KeepPlaying = 0,
        SkipLevel = 1,
        DoubleReward = 2,
    }
}
