namespace Kickstand.Engine.Audio;

/// <summary>A voice's owner sets its loudness and speed each frame and hears when it ends.</summary>
internal interface IVoiceOwner
{
    /// <summary>The voice's gain before the listener volume, its pitch, and whether it is held.</summary>
    (float Gain, float Pitch, bool Paused) Describe(AudioVoice voice);

    void OnVoiceEnded(AudioVoice voice);
}

/// <summary>
/// The engine's audio: the mixer, the listener, the sound package, and the output backend. Added
/// to an engine on first use (a source, the listener or the package). The sound device is opened
/// only when the engine options ask for it; without one everything is recorded instead, so the
/// game runs the same with or without sound hardware.
/// </summary>
public sealed class AudioSystem : IEndOfFrameSystem, ISceneAwareSystem, IDisposable
{
    /// <summary>Recorded voices kept; older finished ones are dropped past this.</summary>
    public const int MaxRecorded = 4096;

    /// <summary>Voices made with the system, so the first sounds of a scene take no new memory.</summary>
    internal const int SpareVoices = 16;

    /// <summary>What a spare voice holds before its first sound.</summary>
    internal static readonly AudioClip Silence = new("silence", []);

    private readonly VoiceHistory _history = new();
    private readonly List<AudioVoice> _ending = new();
    // Ended voices out of the mixer, waiting for their ring-down before they are reused.
    private readonly List<AudioVoice> _retired = new();
    private readonly Stack<AudioVoice> _free = new();
    private float _listenerVolume = 1f;
    private bool _disposed;

    public static AudioSystem For(GameEngine engine) => engine.GetOrAddSystem(static e => new AudioSystem(e));

    /// <summary>The audio of the engine running on this thread.</summary>
    public static AudioSystem Current => For(GameEngine.Current);

    public AudioSystem(GameEngine engine) : this(engine, engine.Options.OpenAudioDevice ? OpenRaylib : null) { }

    /// <summary>Makes the system with <paramref name="openDevice"/> to open the output (null: record only).</summary>
    public AudioSystem(GameEngine engine, Func<IAudioBackend?>? openDevice)
    {
        Engine = engine;
        Package = new SoundPackage(this);
        _ending.EnsureCapacity(SpareVoices);
        _retired.EnsureCapacity(SpareVoices);
        _free.EnsureCapacity(SpareVoices);
        for (int i = 0; i < SpareVoices; i++) _free.Push(new AudioVoice(Silence));
        Backend = OpenBackend(openDevice);
    }

    public GameEngine Engine { get; }
    public AudioMixer Mixer { get; } = new();
    public SoundPackage Package { get; }

    /// <summary>Where the sound goes; a <see cref="RecordingBackend"/> when no device is open.</summary>
    public IAudioBackend Backend { get; private set; }

    /// <summary>The recording backend when no device is open, else null.</summary>
    public RecordingBackend? Recorder => Backend as RecordingBackend;

    public bool HasDevice => Backend is not RecordingBackend;

    /// <summary>Every voice played, in start order (see <see cref="RecordedVoice"/>).</summary>
    public IReadOnlyList<RecordedVoice> Recording => _history;

    /// <summary>Global gain over all output, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = Volume01(value);
    }

    /// <summary>While set, every voice holds its place and nothing is heard.</summary>
    public bool ListenerPaused
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }

    int IEngineSystem.Order => 1000;

    /// <summary>Voices now playing, most recent last.</summary>
    public IEnumerable<RecordedVoice> Playing()
    {
        for (int i = 0; i < _history.Count; i++)
        {
            var r = _history[i];
            if (r.IsPlaying) yield return r;
        }
    }

    private IAudioBackend OpenBackend(Func<IAudioBackend?>? openDevice)
    {
        if (openDevice == null) return new RecordingBackend();
        try
        {
            var device = openDevice();
            if (device != null) return device;
        }
        catch (Exception e)
        {
            Log.Info("AudioSystem: no sound device (" + e.GetType().Name + ": " + e.Message + "); sound is recorded, not played.");
            return new RecordingBackend();
        }
        return new RecordingBackend();
    }

    private static IAudioBackend? OpenRaylib()
    {
        var device = RaylibAudioBackend.TryOpen(out string reason);
        if (device == null) Log.Info("AudioSystem: no sound device (" + reason + "); sound is recorded, not played.");
        return device;
    }

    internal static float Volume01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    internal AudioVoice Start(AudioClip clip, bool loop, VoiceKind kind, IVoiceOwner owner, string? sourceName, float volumeScale = 1f)
    {
        var voice = _free.Count > 0 ? _free.Pop() : new AudioVoice(clip);
        voice.Begin(clip, loop, owner, Volume01(volumeScale));
        _history.Add(voice, kind, Engine.Time.RealtimeSinceStartup, Engine.Time.FrameCount, sourceName);
        Refresh(voice);
        Mixer.Add(voice);
        return voice;
    }

    /// <summary>Changes whether a playing voice loops, in the history too.</summary>
    internal void SetLoop(AudioVoice voice, bool loop)
    {
        lock (Mixer.Sync) voice.Loop = loop;
        _history.SetLoop(voice, loop);
    }

    /// <summary>Ends a voice now (its owner is not told: it asked).</summary>
    internal void Stop(AudioVoice voice)
    {
        lock (Mixer.Sync)
        {
            if (voice.Ended) return;
            voice.Ended = true;
            Mixer.Release(voice);
        }
        _history.Finish(voice, Engine.Time.RealtimeSinceStartup);
    }

    private void Refresh(AudioVoice voice)
    {
        if (voice.Owner is not IVoiceOwner owner) return;
        var (gain, pitch, paused) = owner.Describe(voice);
        voice.Gain = Volume01(gain) * voice.VolumeScale * _listenerVolume;
        voice.Pitch = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0f, 8f);
        voice.Paused = paused;
        _history.Update(voice, voice.Gain, voice.Pitch, paused || Mixer.Paused);
    }

    public void EndOfFrame()
    {
        if (_disposed) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        Package.Tick(dt);
        lock (Mixer.Sync)
        {
            var voices = Mixer.Voices;
            for (int i = 0; i < voices.Count; i++)
            {
                if (!voices[i].Ended) Refresh(voices[i]);
            }
        }
        try
        {
            Backend.Render(Mixer, dt);
        }
        catch (Exception e) when (Backend is not RecordingBackend)
        {
            Log.Warning("AudioSystem: the sound device failed (" + e.GetType().Name + ": " + e.Message + "); sound is recorded from now on.");
            try { Backend.Dispose(); }
            catch (Exception) { }
            Backend = new RecordingBackend();
        }
        FinishEnded();
        Recycle();
    }

    private void FinishEnded()
    {
        lock (Mixer.Sync)
        {
            var voices = Mixer.Voices;
            bool any = false;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (!v.Ended) continue;
                any = true;
                _retired.Add(v);
                if (!v.Finished)
                {
                    _history.Finish(v, Engine.Time.RealtimeSinceStartup);
                    _ending.Add(v);
                }
            }
            if (!any) return;
            Mixer.RemoveEnded();
        }
        // Owners hear of their ends outside the lock: they may start sounds of their own.
        foreach (var v in _ending) (v.Owner as IVoiceOwner)?.OnVoiceEnded(v);
        _ending.Clear();
    }

    /// <summary>Ended voices whose ring-down is over are free for the next sound.</summary>
    private void Recycle()
    {
        lock (Mixer.Sync) RecycleLocked();
    }

    private void RecycleLocked()
    {
        for (int i = _retired.Count - 1; i >= 0; i--)
        {
            var v = _retired[i];
            if (v.InTail) continue;
            v.Owner = null;
            _free.Push(v);
            _retired.RemoveAt(i);
        }
    }

    public void OnSceneUnloaded() => Package.OnSceneUnloaded();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The device stops asking before its voices go.
        Backend.Dispose();
        foreach (var v in Mixer.Voices.ToArray()) Stop(v);
        Mixer.RemoveEnded();
    }
}
