/*
 * Pairs clip names with synthesised clips through a lazy iterator, which AudioPlayer.CreateDefault
 * drains into its dictionary. Those keys compare ordinally, so a caller's name must match in
 * letter case too.
 */
using Kickstand.Engine.Audio;

namespace Kickstand.Game.Audio;

/// <summary>Which clip the game plays under each of its names.</summary>
public static class GameClips
{
    public const string ButtonSound = "ButtonSound";
    public const string Checkpoint = "Checkpoint";
    public const string LevelUp = "LevelUp";
    public const string LevelFail = "LevelFail";
    public const string PopUp = "PopUp";
    public const string GameMusic = "GameMusic";

    /// <summary>Every name with its clip: the game's six names, then each synthesised clip under its own name.</summary>
    public static IEnumerable<(string Name, AudioClip Clip)> All()
    {
        // The dictionary is filled by indexer, so a repeated name would silently replace the
        // earlier clip; the fifteen names here are distinct.
        yield return (ButtonSound, SynthClips.ButtonClick);
        yield return (Checkpoint, SynthClips.Chime);
        yield return (LevelUp, SynthClips.JingleUp);
        yield return (LevelFail, SynthClips.JingleDown);
        yield return (PopUp, SynthClips.Pop);
        // The GameMusic component asks for this name by default, so changing the clip here changes
        // its music.
        yield return (GameMusic, SynthClips.MusicLoop);
        // From here the key is the member's own name, so renaming a SynthClips member also renames
        // its key.
        yield return (nameof(SynthClips.EngineLoop), SynthClips.EngineLoop);
        yield return (nameof(SynthClips.SkidLoop), SynthClips.SkidLoop);
        yield return (nameof(SynthClips.GearShift), SynthClips.GearShift);
        yield return (nameof(SynthClips.ButtonClick), SynthClips.ButtonClick);
        yield return (nameof(SynthClips.Chime), SynthClips.Chime);
        yield return (nameof(SynthClips.Pop), SynthClips.Pop);
        yield return (nameof(SynthClips.JingleUp), SynthClips.JingleUp);
        yield return (nameof(SynthClips.JingleDown), SynthClips.JingleDown);
        yield return (nameof(SynthClips.MusicLoop), SynthClips.MusicLoop);
    }
}
