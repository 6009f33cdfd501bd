using Kickstand.Engine.Audio;

namespace Kickstand.Game.Audio;

/// <summary>
/// The game's named clips and the volumes a new install starts with. Loaded by the name
/// "AudioPlayer"; nothing writes it at run time.
/// </summary>
public sealed class AudioPlayer
{
    /// <summary>Master volume copied into the preferences on the first run, 0 to 1.</summary>
    public float GlobalVolume = 1f;

    /// <summary>Music volume copied into the preferences on the first run, 0 to 1.</summary>
    public float MusicVolume = 1f;

    /// <summary>Effects volume copied into the preferences on the first run, 0 to 1.</summary>
    public float SFXVolume = 1f;

    /// <summary>Clip by name. Reading a name that is not there throws a key-not-found error naming it.</summary>
    public Dictionary<string, AudioClip?> audio = new(StringComparer.Ordinal);

    /// <summary>The asset as the game ships it: every name the game plays, plus each synthesised clip under its own name.</summary>
    public static AudioPlayer CreateDefault()
    {
        var player = new AudioPlayer { GlobalVolume = 1f, MusicVolume = 0.7f, SFXVolume = 1f };
        foreach (var (name, clip) in GameClips.All()) player.audio[name] = clip;
        return player;
    }
}
