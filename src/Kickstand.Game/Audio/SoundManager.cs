using System.Collections;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Storage;
using Kickstand.Game.Flow;
using Kickstand.Game.Services;

namespace Kickstand.Game.Audio;

/// <summary>
/// Plays the game's named clips (from the "AudioPlayer" asset) through the sound package and holds
/// the three volumes. Find-or-create: the first read of <see cref="Ins"/> finds or makes it, and it
/// then lives across every scene load.
/// </summary>
/// <remarks>
/// The master volume reaches the speaker once, through the listener volume: the package's own master
/// stays at 1, and the manager puts the listener back to the master every frame, so a screen that
/// resets the listener cannot make the game louder than the player asked for.
/// </remarks>
public sealed partial class SoundManager : Behaviour
{
    private sealed class EngineState
    {
        public SoundManager? Instance;
        public float Master = 1f;
    }

    private static readonly EngineLocal<EngineState> States = new(nameof(SoundManager), static () => new EngineState());

    private bool _wokeUp;

    /// <summary>The loaded "AudioPlayer" asset, or null when it is missing.</summary>
    public AudioPlayer? audioPlayer;

    /// <summary>The singleton, found or created on first read; never null.</summary>
    public static SoundManager Ins
    {
        get
        {
            var state = States.Value;
            if (state.Instance.IsAlive()) return state.Instance;
            var found = FindObjectOfType<SoundManager>();
            if (found == null)
            {
                var go = new GameObject("SoundManager");
                found = go.AddComponent<SoundManager>();
            }
            DontDestroyOnLoad(found.GameObject);
            state.Instance = found;
            // Inside a scene build the wake-up would wait for the build to end; callers need it now.
            found.WakeUp();
            return found;
        }
    }

    /// <summary>
    /// Finds or creates the manager now, so the stored volumes (a mute included) are in force before
    /// anything plays; the host calls it before the first scene.
    /// </summary>
    public static void Wake() => _ = Ins;

    /// <summary>Starts <see cref="PlaySound"/> for <paramref name="name"/> on the singleton.</summary>
    public static void Play(string name)
    {
        var ins = Ins;
        // What PlaySound does, without a sequence a sound: a gate or a crash must not allocate.
        EndOfFramePlays.For(ins.GameObject.Engine).Add(ins, name);
    }

    /// <summary>The clips <see cref="Play"/> asked for this frame, played as the frame ends.</summary>
    private sealed class EndOfFramePlays : IEndOfFrameSystem
    {
        private readonly List<(SoundManager Manager, string Name)> _due = new();
        private readonly List<(SoundManager Manager, string Name)> _playing = new();

        public static EndOfFramePlays For(GameEngine engine) => engine.GetOrAddSystem(static _ => new EndOfFramePlays());

        public void Add(SoundManager manager, string name) => _due.Add((manager, name));

        /// <summary>Room for a burst of sounds in one frame, made before play starts.</summary>
        public void Reserve()
        {
            _due.EnsureCapacity(16);
            _playing.EnsureCapacity(16);
        }

        public void EndOfFrame()
        {
            if (_due.Count == 0) return;
            _playing.AddRange(_due);
            _due.Clear();
            try
            {
                foreach (var (manager, name) in _playing)
                {
                    if (manager.IsAlive() && manager.TryGetClip(name, nameof(PlaySound), out var clip)) manager.PackagePlayEffect(clip);
                }
            }
            finally
            {
                _playing.Clear();
            }
        }
    }

    /// <summary>The master volume the player hears, 0 to 1 (what the last <see cref="GlobalVolumeChanged"/> set).</summary>
    public float MasterVolume => StateOf(GameObject.Engine).Master;

    private static EngineState StateOf(GameEngine engine) => States.For(engine);

    protected override void Awake() => WakeUp();

    private void WakeUp()
    {
        if (_wokeUp) return;
        _wokeUp = true;
        EndOfFramePlays.For(GameObject.Engine).Reserve();
        audioPlayer = Resources.Load<AudioPlayer>("AudioPlayer");
        if (audioPlayer != null && Prefs.GetInt(PrefKeys.FirstRun, 0) <= 0)
        {
            GlobalPrefs.GameVolume = audioPlayer.GlobalVolume;
            GlobalPrefs.MusicVolume = audioPlayer.MusicVolume;
            GlobalPrefs.SoundVolume = audioPlayer.SFXVolume;
            Prefs.SetInt(PrefKeys.FirstRun, 1);
        }
        GlobalVolumeChanged(GlobalPrefs.GameVolume);
        GlobalMusicVolumeChanged(GlobalPrefs.MusicVolume);
        GlobalSoundVolumeChanged(GlobalPrefs.SoundVolume);
    }

    protected override void LateUpdate()
    {
        // Before the frame's audio is mixed: a listener reset elsewhere must not change loudness.
        if (StateOf(GameObject.Engine).Instance == this) ApplyListener(MasterVolume);
    }

    // Playing ---------------------------------------------------------------------------------------

    /// <summary>A sequence that plays the named clip as an effect at the end of the frame. Start it on <see cref="Ins"/>.</summary>
    public IEnumerator PlaySound(string name)
    {
        yield return Wait.EndOfFrame;
        if (TryGetClip(name, nameof(PlaySound), out var clip)) PackagePlayEffect(clip);
    }

    /// <summary>Starts <see cref="PlaySound"/> on this manager.</summary>
    public void PlaySoundFX(string name) => StartSequence(PlaySound(name));

    /// <summary>Plays <paramref name="clip"/> as an effect at once, when the asset is loaded.</summary>
    public void PlaySoundFX(AudioClip clip)
    {
        if (audioPlayer == null || !IsPlayable(clip)) return;
        PackagePlayEffect(clip);
    }

    /// <summary>Plays the named clip as music (1 s cross-fade from what plays now).</summary>
    public void PlayMusic(string name, float volume = 1f, bool loop = true, bool persist = false)
    {
        if (TryGetClip(name, nameof(PlayMusic), out var clip)) PackagePlayMusic(clip, volume, loop, persist);
    }

    public void PauseMusic(string name)
    {
        if (TryGetClip(name, nameof(PauseMusic), out var clip)) PackagePauseMusic(clip);
    }

    public void ResumeMusic(string name)
    {
        if (TryGetClip(name, nameof(ResumeMusic), out var clip)) PackageResumeMusic(clip);
    }

    public void StopMusic(string name)
    {
        if (TryGetClip(name, nameof(StopMusic), out var clip)) PackageStopMusic(clip);
    }

    /// <summary>
    /// The clip under <paramref name="name"/> when the asset is loaded. A name the asset lacks is
    /// logged and gives nothing; so does an empty clip, silently.
    /// </summary>
    private bool TryGetClip(string name, string operation, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip)
    {
        clip = null;
        if (audioPlayer == null) return false;
        if (!audioPlayer.audio.TryGetValue(name, out var found))
        {
            Log.Error($"SoundManager.{operation}: the clip '{name}' is not in the AudioPlayer asset.");
            return false;
        }
        if (!IsPlayable(found)) return false;
        clip = found;
        return true;
    }

    private static bool IsPlayable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] AudioClip? clip) => clip != null && clip.Frames > 0;

    // Volumes -----------------------------------------------------------------------------------------

    /// <summary>Master volume: heard once by every sound, through the listener. Stores nothing.</summary>
    public void GlobalVolumeChanged(float v)
    {
        StateOf(GameObject.Engine).Master = v;
        PackageSetMaster(1f);
        ApplyListener(v);
    }

    /// <summary>Music volume of the package. Stores nothing.</summary>
    public void GlobalMusicVolumeChanged(float v) => PackageSetMusic(v);

    /// <summary>Effects volume of the package. Stores nothing.</summary>
    public void GlobalSoundVolumeChanged(float v) => PackageSetSound(v);
}
