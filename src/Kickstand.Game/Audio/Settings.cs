using Kickstand.Engine.UI;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Audio;

/// <summary>
/// The volume screen: master, music and effects sliders that show the stored volumes and, when
/// moved, apply the new value to the sound manager at once and store it. Letting go of a slider
/// writes the preferences file, so a change made on purpose survives a kill. Any slider may be absent.
/// </summary>
public sealed class Settings : Behaviour
{
    public Slider? sliderGlobalVol;
    public Slider? sliderMusicVol;
    public Slider? sliderSoundVol;

    private Action<float>? _onGlobal;
    private Action<float>? _onMusic;
    private Action<float>? _onSound;
    private Action<float>? _onReleased;

    protected override void Start() => InitValues();

    protected override void OnEnable()
    {
        // Opened again after its first start: show and apply what is stored now.
        if (_onGlobal != null) RestoreStored();
    }

    /// <summary>Attaches the handlers, then shows and applies the stored volumes.</summary>
    public void InitValues()
    {
        _onGlobal ??= GlobalVolumeChanged;
        _onMusic ??= GlobalMusicVolumeChanged;
        _onSound ??= GlobalSoundVolumeChanged;
        _onReleased ??= SaveVolumes;
        foreach (var (slider, handler) in new (Slider?, Action<float>)[] { (sliderGlobalVol, _onGlobal), (sliderMusicVol, _onMusic), (sliderSoundVol, _onSound) })
        {
            if (!slider.IsAlive()) continue;
            slider.OnValueChanged.AddListener(handler);
            slider.OnReleased.AddListener(_onReleased);
        }
        RestoreStored();
    }

    /// <summary>
    /// Each present slider shows its stored volume and its handler runs exactly once with it, also
    /// when the slider already held that value, so opening the screen always hands the sound
    /// manager the stored volumes.
    /// </summary>
    private void RestoreStored()
    {
        Restore(sliderGlobalVol, GlobalPrefs.GameVolume, GlobalVolumeChanged);
        Restore(sliderMusicVol, GlobalPrefs.MusicVolume, GlobalMusicVolumeChanged);
        Restore(sliderSoundVol, GlobalPrefs.SoundVolume, GlobalSoundVolumeChanged);
    }

    private static void Restore(Slider? slider, float stored, Action<float> handler)
    {
        if (!slider.IsAlive()) return;
        float before = slider.Value;
        slider.Value = stored;
        // A real change already ran the handler through the slider's listeners.
        if (slider.Value == before) handler(slider.Value);
    }

    /// <summary>A slider let go: what the player chose goes to disk now, not with the next autosave.</summary>
    private static void SaveVolumes(float _) => Kickstand.Engine.Storage.Prefs.Save();

    public void GlobalVolumeChanged(float v)
    {
        SoundManager.Ins.GlobalVolumeChanged(v);
        GlobalPrefs.GameVolume = v;
    }

    public void GlobalMusicVolumeChanged(float v)
    {
        SoundManager.Ins.GlobalMusicVolumeChanged(v);
        GlobalPrefs.MusicVolume = v;
    }

    public void GlobalSoundVolumeChanged(float v)
    {
        SoundManager.Ins.GlobalSoundVolumeChanged(v);
        GlobalPrefs.SoundVolume = v;
    }
}
