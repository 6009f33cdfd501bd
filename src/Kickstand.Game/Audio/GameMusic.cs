namespace Kickstand.Game.Audio;

/// <summary>Starts a music clip when its scene starts.</summary>
public sealed class GameMusic : Behaviour
{
    /// <summary>Clip name in the "AudioPlayer" asset.</summary>
    public string music = GameClips.GameMusic;

    /// <summary>Item volume of the music, 0 to 1.</summary>
    public float volume = 0.7f;

    public bool loop = true;

    /// <summary>Keep playing across scene loads.</summary>
    public bool persist;

    protected override void Start() => SoundManager.Ins.PlayMusic(music, volume, loop, persist);
}
