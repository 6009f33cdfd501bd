namespace Kickstand.Engine.Audio;

/// <summary>The two kinds of sound package item, each with its own volume.</summary>
public enum SoundKind
{
    Music,
    Sound,
}

/// <summary>
/// One clip played by the sound package: music (fades in and out) or an effect. A handle: the
/// package reuses an item's state for later sounds once it has ended, and from then on this
/// handle reads as ended and its stop, pause and volume do nothing.
/// </summary>
public readonly struct SoundItem : IEquatable<SoundItem>
{
    private readonly SoundItemState? _state;
    private readonly int _generation;

    internal SoundItem(SoundItemState state)
    {
        _state = state;
        _generation = state.Generation;
        Clip = state.Clip;
        Kind = state.Kind;
    }

    /// <summary>The item's state while it is still this sound's.</summary>
    private SoundItemState? State => _state != null && _state.Generation == _generation ? _state : null;

    public AudioClip Clip { get; }
    public SoundKind Kind { get; }
    public bool Loop => State?.Loop ?? false;

    /// <summary>When false the item ends at once at the next scene load.</summary>
    public bool Persist => State?.Persist ?? false;

    /// <summary>The item's own volume, 0 to 1 (0 once it has ended).</summary>
    public float Volume
    {
        get => State?.Volume ?? 0f;
        set
        {
            if (State is { } state) state.Volume = value;
        }
    }

    /// <summary>The fade factor now: 0 to 1, rising over a fade-in, falling over a fade-out.</summary>
    public float FadeLevel => State?.FadeLevel ?? 0f;

    public bool IsFadingOut => State?.IsFadingOut ?? false;
    public bool IsPaused => State?.IsPaused ?? false;
    public bool Ended => State?.Ended ?? true;

    /// <summary>Playing and not on its way out.</summary>
    public bool IsPlaying => State?.IsPlaying ?? false;

    /// <summary>The gain the item is heard at before the listener volume: item × kind × master × fade.</summary>
    public float OutputVolume => State?.OutputVolume ?? 0f;

    /// <summary>The voice it plays on, while it does.</summary>
    internal AudioVoice? Voice => State?.Voice;

    public void Pause() => State?.Pause();

    public void Resume() => State?.Resume();

    /// <summary>Ends the item now, without a fade.</summary>
    public void Stop() => State?.Stop();

    public bool Equals(SoundItem other) => ReferenceEquals(_state, other._state) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is SoundItem other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _generation);

    public static bool operator ==(SoundItem a, SoundItem b) => a.Equals(b);

    public static bool operator !=(SoundItem a, SoundItem b) => !a.Equals(b);

    public override string ToString() => State?.ToString() ?? $"{Clip?.Name} [{Kind}] ended";
}

/// <summary>What a sound package item is while it sounds; reused for a later sound once it has ended.</summary>
internal sealed class SoundItemState : IVoiceOwner
{
    private readonly SoundPackage _package;
    private float _volume;
    private float _level;
    private float _target;
    private int _fadeFrame;
    private VoiceHandle _voice;

    internal SoundItemState(SoundPackage package, AudioClip clip)
    {
        _package = package;
        Clip = clip;
    }

    /// <summary>Moves on each time the state is let go, so the handles to its last sound go stale.</summary>
    public int Generation { get; private set; }

    public AudioClip Clip { get; private set; }
    public SoundKind Kind { get; private set; }
    public bool Loop { get; private set; }
    public bool Persist { get; private set; }

    public float Volume
    {
        get => _volume;
        set => _volume = AudioSystem.Volume01(value);
    }

    public float FadeLevel => _level;
    public bool IsFadingOut => _target == 0f && !Ended;
    public bool IsPaused { get; private set; }
    public bool Ended => !_voice.IsLive;
    public bool IsPlaying => !Ended && !IsPaused && !IsFadingOut;
    public float OutputVolume => _volume * _package.KindVolume(Kind) * _package.MasterVolume * _level;

    internal void Begin(AudioClip clip, SoundKind kind, float volume, bool loop, bool persist, bool fadeIn, int frame)
    {
        Clip = clip;
        Kind = kind;
        _volume = AudioSystem.Volume01(volume);
        Loop = loop;
        Persist = persist;
        _level = fadeIn ? 0f : 1f;
        _target = 1f;
        _fadeFrame = frame;
        IsPaused = false;
        _voice = default;
    }

    internal void Play(AudioVoice voice) => _voice = new VoiceHandle(voice);

    public AudioVoice? Voice => _voice.Live;

    /// <summary>Lets go of the ended sound: handles to it go stale.</summary>
    internal void Release()
    {
        Generation++;
        _voice = default;
    }

    public void Pause() => IsPaused = !Ended;

    public void Resume() => IsPaused = false;

    public void Stop()
    {
        if (_voice.Live is { } voice) _package.System.Stop(voice);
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

    private readonly List<SoundItemState> _items = new();
    private readonly Stack<SoundItemState> _free = new();
    private readonly ItemList _view;
    private float _master = 1f;
    private float _music = 1f;
    private float _sound = 1f;

    internal SoundPackage(AudioSystem system)
    {
        System = system;
        _view = new ItemList(_items);
        // A burst of effects (several in one frame) needs no new memory, the first included.
        _items.EnsureCapacity(AudioSystem.SpareVoices);
        _free.EnsureCapacity(AudioSystem.SpareVoices);
        for (int i = 0; i < AudioSystem.SpareVoices; i++) _free.Push(new SoundItemState(this, AudioSystem.Silence));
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
    public IReadOnlyList<SoundItem> Items => _view;

    /// <summary>True while a music item plays (not paused, not fading out).</summary>
    public bool IsMusicPlaying => _items.Exists(static i => i.Kind == SoundKind.Music && i.IsPlaying);

    /// <summary>The clip of the newest music item that is not fading out.</summary>
    public AudioClip? CurrentMusic => LatestMusic(null, false)?.Clip;

    /// <summary>The items as handles, over the package's own list.</summary>
    private sealed class ItemList(List<SoundItemState> items) : IReadOnlyList<SoundItem>
    {
        public int Count => items.Count;

        public SoundItem this[int index] => new(items[index]);

        public IEnumerator<SoundItem> GetEnumerator()
        {
            for (int i = 0; i < items.Count; i++) yield return new SoundItem(items[i]);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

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
        return Add(clip, SoundKind.Music, volume, loop, persist, true, frame);
    }

    /// <summary>Plays <paramref name="clip"/> once as an effect; effects overlap, the same clip included.</summary>
    public SoundItem? PlaySound(AudioClip? clip, float volume = 1f)
    {
        if (clip == null || clip.Frames == 0) return null;
        return Add(clip, SoundKind.Sound, volume, false, false, false, System.Engine.Time.FrameCount);
    }

    private SoundItem Add(AudioClip clip, SoundKind kind, float volume, bool loop, bool persist, bool fadeIn, int frame)
    {
        var item = _free.Count > 0 ? _free.Pop() : new SoundItemState(this, clip);
        item.Begin(clip, kind, volume, loop, persist, fadeIn, frame);
        _items.Add(item);
        item.Play(System.Start(clip, loop, kind == SoundKind.Music ? VoiceKind.Music : VoiceKind.Sound, item, null));
        return new SoundItem(item);
    }

    /// <summary>The music item playing <paramref name="clip"/>: the newest that is not fading out, else the newest.</summary>
    public SoundItem? FindMusic(AudioClip? clip) =>
        clip == null ? null : (LatestMusic(clip, false) ?? LatestMusic(clip, true)) is { } item ? new SoundItem(item) : null;

    private SoundItemState? LatestMusic(AudioClip? clip, bool fadingToo)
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
        if (item is not { } found) return false;
        action(found);
        return true;
    }

    private void ForMusic(Action<SoundItemState> action)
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
        LetGoOfEnded();
    }

    internal void OnSceneUnloaded()
    {
        foreach (var item in _items)
        {
            if (!item.Persist) item.Stop();
        }
        LetGoOfEnded();
    }

    /// <summary>Drops the ended items (the order of the rest is kept) and keeps their state for later sounds.</summary>
    private void LetGoOfEnded()
    {
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Ended)
            {
                item.Release();
                _free.Push(item);
                continue;
            }
            _items[kept++] = item;
        }
        _items.RemoveRange(kept, _items.Count - kept);
    }
}
