using System.Collections;

namespace Kickstand.Engine.Audio;

/// <summary>
/// Every voice played, in start order, as values in one array: starting a voice writes an entry
/// and allocates nothing once the array has grown to hold the history (it doubles up to
/// <see cref="AudioSystem.MaxRecorded"/>; past that the oldest finished entries make room, the
/// playing ones are always kept).
/// </summary>
internal sealed class VoiceHistory : IReadOnlyList<RecordedVoice>
{
    /// <summary>Room made on the first voice: a few levels' sounds.</summary>
    internal const int FirstRoom = 512;

    internal struct Entry
    {
        public long Id;
        public AudioClip Clip;
        public string? SourceName;
        public double StartTime;
        public double StopTime;
        public int StartFrame;
        public float Gain;
        public float PeakGain;
        public float Pitch;
        public VoiceKind Kind;
        public bool Loop;
        public bool Paused;

        public readonly bool IsPlaying => double.IsNaN(StopTime);
    }

    private Entry[] _entries = [];
    // The voice of each entry while it plays, so moving entries can tell the voice its new place.
    private AudioVoice?[] _voices = [];
    private int _count;
    private long _nextId = 1;

    public int Count => _count;

    public RecordedVoice this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return new RecordedVoice(this, index, _entries[index].Id);
        }
    }

    internal void Add(AudioVoice voice, VoiceKind kind, double startTime, int startFrame, string? sourceName)
    {
        if (_count == _entries.Length) MakeRoom();
        int i = _count++;
        _entries[i] = new Entry
        {
            Id = _nextId++,
            Clip = voice.Clip,
            SourceName = sourceName,
            StartTime = startTime,
            StopTime = double.NaN,
            StartFrame = startFrame,
            Pitch = 1f,
            Kind = kind,
            Loop = voice.Loop,
        };
        _voices[i] = voice;
        voice.HistoryIndex = i;
    }

    internal void Update(AudioVoice voice, float gain, float pitch, bool paused)
    {
        if (voice.HistoryIndex < 0) return;
        ref var e = ref _entries[voice.HistoryIndex];
        e.Gain = gain;
        if (gain > e.PeakGain) e.PeakGain = gain;
        e.Pitch = pitch;
        e.Paused = paused;
    }

    internal void SetLoop(AudioVoice voice, bool loop)
    {
        if (voice.HistoryIndex >= 0) _entries[voice.HistoryIndex].Loop = loop;
    }

    /// <summary>Writes the voice's end; from then on its entry keeps its last values.</summary>
    internal void Finish(AudioVoice voice, double stopTime)
    {
        voice.Finished = true;
        int i = voice.HistoryIndex;
        if (i < 0) return;
        _entries[i].StopTime = stopTime;
        _voices[i] = null;
        voice.HistoryIndex = -1;
    }

    /// <summary>The entry of record <paramref name="id"/>, last seen at <paramref name="hint"/>.</summary>
    internal ref Entry Find(int hint, long id)
    {
        if ((uint)hint < (uint)_count && _entries[hint].Id == id) return ref _entries[hint];
        // Dropping entries moves the rest towards the start; ids stay in ascending order.
        int lo = 0, hi = Math.Min(hint, _count - 1);
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long at = _entries[mid].Id;
            if (at == id) return ref _entries[mid];
            if (at < id) lo = mid + 1;
            else hi = mid - 1;
        }
        throw new InvalidOperationException($"RecordedVoice: this voice has left the history, which keeps the last {AudioSystem.MaxRecorded}.");
    }

    private void MakeRoom()
    {
        if (_entries.Length >= AudioSystem.MaxRecorded)
        {
            DropOldestFinished(_count - AudioSystem.MaxRecorded * 3 / 4);
            if (_count < _entries.Length) return;
        }
        // Below the cap, or every voice still plays: more room.
        int size = Math.Max(FirstRoom, _entries.Length * 2);
        Array.Resize(ref _entries, size);
        Array.Resize(ref _voices, size);
    }

    private void DropOldestFinished(int target)
    {
        int removed = 0, kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (removed < target && !_entries[i].IsPlaying)
            {
                removed++;
                continue;
            }
            if (kept != i)
            {
                _entries[kept] = _entries[i];
                _voices[kept] = _voices[i];
            }
            if (_voices[kept] is { } voice) voice.HistoryIndex = kept;
            kept++;
        }
        // Let go of the clips of dropped entries.
        Array.Clear(_entries, kept, _count - kept);
        Array.Clear(_voices, kept, _count - kept);
        _count = kept;
    }

    public IEnumerator<RecordedVoice> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
