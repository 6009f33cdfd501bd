namespace Kickstand.Engine.Audio;

/// <summary>What started a voice.</summary>
public enum VoiceKind
{
    /// <summary>An <see cref="AudioSource"/>'s own clip (<see cref="AudioSource.Play"/>).</summary>
    Source,

    /// <summary>An <see cref="AudioSource.PlayOneShot"/>.</summary>
    OneShot,

    /// <summary>Music of the <see cref="SoundPackage"/>.</summary>
    Music,

    /// <summary>An effect of the <see cref="SoundPackage"/>.</summary>
    Sound,
}

/// <summary>
/// The account of one voice: kept by the audio system from play to stop so that tests (and the
/// debug overlay) can see what was heard, how loud and how fast. Gain and pitch follow the voice
/// every frame until it ends, then keep their last values.
/// </summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(AudioClip clip, VoiceKind kind, bool loop, double startTime, int startFrame, string? sourceName)
    {
        Clip = clip;
        Kind = kind;
        Loop = loop;
        StartTime = startTime;
        StartFrame = startFrame;
        SourceName = sourceName;
    }

    public AudioClip Clip { get; }
    public string ClipName => Clip.Name;
    public VoiceKind Kind { get; }
    public bool Loop { get; internal set; }

    /// <summary>Name of the object whose source played it; null for sound package voices.</summary>
    public string? SourceName { get; }

    /// <summary>Real time (seconds since the engine started) when it started.</summary>
    public double StartTime { get; }

    public int StartFrame { get; }

    /// <summary>Real time when it stopped or finished; null while it plays.</summary>
    public double? StopTime { get; internal set; }

    /// <summary>Effective gain now: source or item volume, mute, kind and master volumes, fades and the listener volume.</summary>
    public float Gain { get; internal set; }

    /// <summary>The loudest effective gain it has had.</summary>
    public float PeakGain { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool Paused { get; internal set; }

    public bool IsPlaying => StopTime == null;

    internal void Update(float gain, float pitch, bool paused)
    {
        Gain = gain;
        if (gain > PeakGain) PeakGain = gain;
        Pitch = pitch;
        Paused = paused;
    }

    public override string ToString() =>
        $"{ClipName} [{Kind}] gain {Gain:0.###} pitch {Pitch:0.###} from {StartTime:0.###}" + (StopTime is double s ? $" to {s:0.###}" : " (playing)");
}
