namespace Kickstand.Engine.Audio;

/// <summary>The two kinds of sound package item, each with its own volume.</summary>
public enum SoundKind
{
    Music,
    Sound,
}

/// <summary>One clip played by the sound package: music (fades in and out) or an effect.</summary>
public sealed class SoundItem : IVoiceOwner
{
    private readonly SoundPackage _package;
    private float _volume;
    private float _level;
    private float _target;
    private int _fadeFrame;

    internal SoundItem(SoundPackage package, AudioClip clip, SoundKind kind, float volume, bool loop, bool persist, bool fadeIn, int frame)
    {
        _package = package;
        Clip = clip;
        Kind = kind;
        _volume = AudioSystem.Volume01(volume);
        Loop = loop;
        Persist = persist;
        _level = fadeIn ? 0f : 1f;
        _target = 1f;
        _fadeFrame = frame;
    }

    public AudioClip Clip { get; }
    public SoundKind Kind { get; }
    public bool Loop { get; }

    /// <summary>When false the item ends at once at the next scene load.</summary>
    public bool Persist { get; }

    /// <summary>The item's own volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = AudioSystem.Volume01(value);
    }

    /// <summary>The fade factor now: 0 to 1, rising over a fade-in, falling over a fade-out.</summary>
    public float FadeLevel => _level;

    public bool IsFadingOut => _target == 0f && !Ended;
    public bool IsPaused { get; private set; }
    public bool Ended => Voice == null || Voice.Ended;

    /// <summary>Playing and not on its way out.</summary>
    public bool IsPlaying => !Ended && !IsPaused && !IsFadingOut;

    /// <summary>The gain the item is heard at before the listener volume: item × kind × master × fade.</summary>
    public float OutputVolume => _volume * _package.KindVolume(Kind) * _package.MasterVolume * _level;

    internal AudioVoice? Voice { get; set; }

    public void Pause() => IsPaused = !Ended;

    public void Resume() => IsPaused = false;

    /// <summary>Ends the item now, without a fade.</summary>
    public void Stop()
    {
        if (Voice != null) _package.System.Stop(Voice);
    }

    internal void FadeOut(int frame)
    {
        _target = 0f;
        _fadeFrame = frame;
    }

    /// <summary>Moves the fade on by <paramref name="dt"/>; a fade begun this frame starts counting next frame.</summary>
    internal void Tick(float dt, int frame)
    {
        if (IsPaused || frame == _fadeFrame || _level == _target) return;
        float step = dt / SoundPackage.CrossFadeSeconds;
        _level = _target > _level ? Math.Min(_target, _level + step) : Math.Max(_target, _level - step);
        if (MathF.Abs(_level - _target) < 1e-4f) _level = _target; // frame steps rarely sum to exactly 1
        if (_target == 0f && _level <= 0f) Stop();
    }

    (float Gain, float Pitch, bool Paused) IVoiceOwner.Describe(AudioVoice voice) => (OutputVolume, 1f, IsPaused);

    void IVoiceOwner.OnVoiceEnded(AudioVoice voice) { }

    public override string ToString() => $"{Clip.Name} [{Kind}] volume {_volume:0.###} fade {_level:0.###}";
}

/// <summary>
/// The sound-manager package: plays clips as music (one at a time, 1 s cross-fades) or as
/// overlapping effects, with master, music and effect volumes applied to every item on every
/// frame (item volume × kind volume × master). Engine-wide: it outlives scene loads, and at each
/// load ends the items that do not persist.
/// </summary>
public sealed class SoundPackage
{
    public const float CrossFadeSeconds = 1f;

    private readonly List<SoundItem> _items = new();
    private float _master = 1f;
    private float _music = 1f;
    private float _sound = 1f;

    internal SoundPackage(AudioSystem system)
    {
        System = system;
    }

    /// <summary>The package of the engine running on this thread.</summary>
    public static SoundPackage Instance => AudioSystem.Current.Package;

    internal AudioSystem System { get; }

    public float MasterVolume
    {
        get => _master;
        set => _master = AudioSystem.Volume01(value);
    }

    public float MusicVolume
    {
        get => _music;
        set => _music = AudioSystem.Volume01(value);
    }

    /// <summary>The effects volume.</summary>
    public float SoundVolume
    {
        get => _sound;
        set => _sound = AudioSystem.Volume01(value);
    }

    /// <summary>Items still sounding (fading-out music included).</summary>
    public IReadOnlyList<SoundItem> Items => _items;

    /// <summary>True while a music item plays (not paused, not fading out).</summary>
    public bool IsMusicPlaying => _items.Exists(static i => i.Kind == SoundKind.Music && i.IsPlaying);

    /// <summary>The clip of the newest music item that is not fading out.</summary>
    public AudioClip? CurrentMusic => LatestMusic(null, false)?.Clip;

    internal float KindVolume(SoundKind kind) => kind == SoundKind.Music ? _music : _sound;

    /// <summary>
    /// Plays <paramref name="clip"/> as music at item volume <paramref name="volume"/>: the music
    /// already playing fades out over 1 s while this fades in over 1 s. Null or empty clips play nothing.
    /// </summary>
    public SoundItem? PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true, bool persist = false)
    {
        if (clip == null || clip.Frames == 0) return null;
        int frame = System.Engine.Time.FrameCount;
        foreach (var item in _items)
        {
            if (item.Kind != SoundKind.Music || item.Ended || item.IsFadingOut) continue;
            if (item.IsPaused) item.Stop();
            else item.FadeOut(frame);
        }
        return Add(new SoundItem(this, clip, SoundKind.Music, volume, loop, persist, true, frame));
    }

    /// <summary>Plays <paramref name="clip"/> once as an effect; effects overlap, the same clip included.</summary>
    public SoundItem? PlaySound(AudioClip? clip, float volume = 1f)
    {
        if (clip == null || clip.Frames == 0) return null;
        return Add(new SoundItem(this, clip, SoundKind.Sound, volume, false, false, false, System.Engine.Time.FrameCount));
    }

    private SoundItem Add(SoundItem item)
    {
        _items.Add(item);
        var kind = item.Kind == SoundKind.Music ? VoiceKind.Music : VoiceKind.Sound;
        item.Voice = System.Start(item.Clip, item.Loop, kind, item, null);
        return item;
    }

    /// <summary>The music item playing <paramref name="clip"/>: the newest that is not fading out, else the newest.</summary>
    public SoundItem? FindMusic(AudioClip? clip) => clip == null ? null : LatestMusic(clip, false) ?? LatestMusic(clip, true);

    private SoundItem? LatestMusic(AudioClip? clip, bool fadingToo)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Kind != SoundKind.Music || item.Ended) continue;
            if (clip != null && item.Clip != clip) continue;
            if (item.IsFadingOut && !fadingToo) continue;
            return item;
        }
        return null;
    }

    /// <summary>Stops every music item now.</summary>
    public void StopMusic() => ForMusic(static i => i.Stop());

    public void PauseMusic() => ForMusic(static i => i.Pause());

    public void ResumeMusic() => ForMusic(static i => i.Resume());

    /// <summary>Stops the music item playing <paramref name="clip"/>; false when none does.</summary>
    public bool StopMusic(AudioClip? clip) => Apply(FindMusic(clip), static i => i.Stop());

    public bool PauseMusic(AudioClip? clip) => Apply(FindMusic(clip), static i => i.Pause());

    public bool ResumeMusic(AudioClip? clip) => Apply(FindMusic(clip), static i => i.Resume());

    private static bool Apply(SoundItem? item, Action<SoundItem> action)
    {
        if (item == null) return false;
        action(item);
        return true;
    }

    private void ForMusic(Action<SoundItem> action)
    {
        foreach (var item in _items)
        {
            if (item.Kind == SoundKind.Music && !item.Ended) action(item);
        }
    }

    /// <summary>Stops every item, music and effects.</summary>
    public void StopAll()
    {
        foreach (var item in _items) item.Stop();
    }

    internal void Tick(float dt)
    {
        if (_items.Count == 0) return;
        int frame = System.Engine.Time.FrameCount;
        bool paused = System.ListenerPaused;
        foreach (var item in _items)
        {
            if (!paused && !item.Ended) item.Tick(dt, frame);
        }
        _items.RemoveAll(static i => i.Ended);
    }

    internal void OnSceneUnloaded()
    {
        foreach (var item in _items)
        {
            if (!item.Persist) item.Stop();
        }
        _items.RemoveAll(static i => i.Ended);
    }
}
