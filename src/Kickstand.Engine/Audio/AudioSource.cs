namespace Kickstand.Engine.Audio;

/// <summary>
/// Plays a clip on an object: its own clip (looping or not) plus any number of one-shots, all at
/// the source's volume and pitch, both of which may change while it plays. Disabling or destroying
/// the source stops it; <see cref="PlayOnAwake"/> plays whenever it is enabled.
/// </summary>
public sealed class AudioSource : Behaviour, IVoiceOwner
{
    private readonly List<VoiceHandle> _oneShots = new();
    private VoiceHandle _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _paused;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = AudioSystem.Volume01(value);
    }

    /// <summary>Playback speed (1 = as recorded); it also shifts the tone. Followed live, looping or not.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 8f);
    }

    /// <summary>A muted source keeps playing (and its place moves on) but is not heard.</summary>
    public bool Mute { get; set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice.Live is { } voice) System?.SetLoop(voice, value);
        }
    }

    public bool PlayOnAwake { get; set; }

    /// <summary>True while its clip or a one-shot plays (not while paused).</summary>
    public bool IsPlaying => !_paused && (_voice.IsLive || _oneShots.Exists(IsLive));

    /// <summary>Seconds into its own clip; 0 when it is not playing.</summary>
    public float PlaybackTime => _voice.Live?.PositionSeconds ?? 0f;

    // Enabled on an active object is enough: another behaviour may play it from its Awake,
    // before this source's own OnEnable has run in the same build.
    private bool CanPlay => Alive && Enabled && GameObject.ActiveInHierarchy;

    private static bool IsLive(VoiceHandle v) => v.IsLive;

    private AudioSystem? _system;

    // Kept once found: a source being destroyed is no longer alive but must still stop its voices.
    private AudioSystem? System => _system ??= Alive ? AudioSystem.For(GameObject.Engine) : null;

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it plays).</summary>
    public void Play()
    {
        var system = System;
        if (system == null || !CanPlay) return;
        StopVoice(system, ref _voice);
        _paused = false;
        if (Clip == null || Clip.Frames == 0) return;
        _voice = new VoiceHandle(system.Start(Clip, _loop, VoiceKind.Source, this, GameObject.Name));
    }

    /// <summary>Stops its clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        var system = System;
        if (system == null)
        {
            _voice = default;
            _oneShots.Clear();
            return;
        }
        StopVoice(system, ref _voice);
        foreach (var v in _oneShots)
        {
            if (v.Live is { } voice) system.Stop(voice);
        }
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_voice.IsLive || _oneShots.Exists(IsLive)) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var system = System;
        if (system == null || !CanPlay || clip == null || clip.Frames == 0) return;
        _paused = false;
        _oneShots.RemoveAll(static v => !v.IsLive);
        _oneShots.Add(new VoiceHandle(system.Start(clip, false, VoiceKind.OneShot, this, GameObject.Name, volumeScale)));
    }

    private static void StopVoice(AudioSystem system, ref VoiceHandle voice)
    {
        if (voice.Live is { } live) system.Stop(live);
        voice = default;
    }

    (float Gain, float Pitch, bool Paused) IVoiceOwner.Describe(AudioVoice voice)
    {
        return (Mute ? 0f : _volume, _pitch, _paused);
    }

    void IVoiceOwner.OnVoiceEnded(AudioVoice voice)
    {
        if (_voice.Is(voice)) _voice = default;
        else
        {
            for (int i = 0; i < _oneShots.Count; i++)
            {
                if (!_oneShots[i].Is(voice)) continue;
                _oneShots.RemoveAt(i);
                break;
            }
        }
        if (_voice.Voice == null && _oneShots.Count == 0) _paused = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
