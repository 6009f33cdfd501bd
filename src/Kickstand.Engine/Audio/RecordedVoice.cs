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
/// The account of one voice, as kept in the audio system's history from play to stop so that
/// tests (and the debug overlay) can see what was heard, how loud and how fast. It is a view of
/// the history: read while the voice plays it follows it, and once it ends it keeps the last
/// gain and pitch. Reading one that has left the history (older finished voices are dropped
/// past <see cref="AudioSystem.MaxRecorded"/>) throws.
/// </summary>
public readonly struct RecordedVoice : IEquatable<RecordedVoice>
{
    private readonly VoiceHistory? _history;
    private readonly int _index;
    private readonly long _id;

    internal RecordedVoice(VoiceHistory history, int index, long id)
    {
        _history = history;
        _index = index;
        _id = id;
    }

    private ref readonly VoiceHistory.Entry Entry =>
        ref (_history ?? throw new InvalidOperationException("RecordedVoice: an empty record.")).Find(_index, _id);

    public AudioClip Clip => Entry.Clip;
    public string ClipName => Clip.Name;
    public VoiceKind Kind => Entry.Kind;
    public bool Loop => Entry.Loop;

    /// <summary>Name of the object whose source played it; null for sound package voices.</summary>
    public string? SourceName => Entry.SourceName;

    /// <summary>Real time (seconds since the engine started) when it started.</summary>
    public double StartTime => Entry.StartTime;

    public int StartFrame => Entry.StartFrame;

    /// <summary>Real time when it stopped or finished; null while it plays.</summary>
    public double? StopTime => Entry.IsPlaying ? null : Entry.StopTime;

    /// <summary>Effective gain now: source or item volume, mute, kind and master volumes, fades and the listener volume.</summary>
    public float Gain => Entry.Gain;

    /// <summary>The loudest effective gain it has had.</summary>
    public float PeakGain => Entry.PeakGain;

    public float Pitch => Entry.Pitch;

    public bool Paused => Entry.Paused;

    public bool IsPlaying => Entry.IsPlaying;

    public bool Equals(RecordedVoice other) => ReferenceEquals(_history, other._history) && _id == other._id;

    public override bool Equals(object? obj) => obj is RecordedVoice other && Equals(other);

    public override int GetHashCode() => _id.GetHashCode();

    public static bool operator ==(RecordedVoice a, RecordedVoice b) => a.Equals(b);

    public static bool operator !=(RecordedVoice a, RecordedVoice b) => !a.Equals(b);

    public override string ToString() =>
        $"{ClipName} [{Kind}] gain {Gain:0.###} pitch {Pitch:0.###} from {StartTime:0.###}" + (StopTime is double s ? $" to {s:0.###}" : " (playing)");
}
