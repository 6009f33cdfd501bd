namespace Kickstand.Game.Audio;

/// <summary>Plays an effect a moment after its object is enabled (panels that pop up).</summary>
public sealed class PlaySfxOnEnable : Behaviour
{
    /// <summary>Clip name in the "AudioPlayer" asset.</summary>
    public string sfx = GameClips.PopUp;

    /// <summary>Scaled seconds between being enabled and the sound.</summary>
    public float delay = 0.5f;

    protected override void OnEnable() => Invoke(nameof(PlaySFX), delay);

    public void PlaySFX() => SoundManager.Play(sfx);
}
