namespace Kickstand.Engine.Audio;

/// <summary>
/// One playing instance of a clip: where it is, how loud and how fast. Owners (sources, sound
/// package items) set <see cref="Gain"/> and <see cref="Pitch"/> every frame; the mixer reads them.
/// Voices are reused once they have ended: what holds one keeps its <see cref="Generation"/> too
/// (see <see cref="VoiceHandle"/>), so an old reference cannot reach the voice's next sound.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; private set; }

    /// <summary>Counts the sounds this voice has played; it moves on each time the voice is reused.</summary>
    public int Generation { get; private set; }

    /// <summary>Play position in clip frames.</summary>
    public double Position { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Effective gain: everything multiplied down to the speaker (listener volume included).</summary>
    public float Gain { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool Paused { get; internal set; }

    /// <summary>Set once the voice has finished or was stopped; it never plays this sound again.</summary>
    public bool Ended { get; internal set; }

    /// <summary>The gain the previous mix block ended on, so gain changes ramp instead of clicking.</summary>
    internal float MixedGain = -1f;

    /// <summary>Its place in the audio system's history while it plays, else -1.</summary>
    internal int HistoryIndex = -1;

    /// <summary>True once its end has been written to the history.</summary>
    internal bool Finished;

    /// <summary>True while the mixer still has its ring-down to play: it may not be reused before.</summary>
    internal bool InTail;

    internal object? Owner;

    /// <summary>A one-shot's own scale over its source's volume.</summary>
    internal float VolumeScale = 1f;

    public float PositionSeconds => (float)(Position / Clip.SampleRate);

    /// <summary>Sets the voice up for a new sound; handles to its previous sound go stale.</summary>
    internal void Begin(AudioClip clip, bool loop, object owner, float volumeScale)
    {
        Generation++;
        Clip = clip;
        Loop = loop;
        Owner = owner;
        VolumeScale = volumeScale;
        Position = 0;
        Gain = 0f;
        Pitch = 1f;
        Paused = false;
        Ended = false;
        Finished = false;
        InTail = false;
        MixedGain = -1f;
        HistoryIndex = -1;
    }
}

/// <summary>A voice as it was when it was started: does nothing once the voice has ended or been reused.</summary>
internal readonly struct VoiceHandle
{
    public VoiceHandle(AudioVoice voice)
    {
        Voice = voice;
        Generation = voice.Generation;
    }

    public AudioVoice? Voice { get; }
    public int Generation { get; }

    /// <summary>The voice while it still plays the sound this handle was made for, else null.</summary>
    public AudioVoice? Live => Voice is { } v && v.Generation == Generation && !v.Ended ? v : null;

    public bool IsLive => Live != null;

    public bool Is(AudioVoice voice) => ReferenceEquals(Voice, voice) && voice.Generation == Generation;
}

/// <summary>
/// The software mixer: sums every voice into interleaved stereo at <see cref="AudioClip.DefaultSampleRate"/>,
/// resampling by pitch with linear interpolation. Mixing allocates nothing. A device may mix on its
/// own thread while the game starts and stops voices on the main one: every change to the set of
/// voices, and every mix, holds <see cref="Sync"/>.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = AudioClip.DefaultSampleRate;

    /// <summary>Held by each mix and by each change to the voices (the audio system holds it over its frame's refresh).</summary>
    internal Lock Sync { get; } = new();

    private readonly List<AudioVoice> _voices = new(16);
    private readonly List<AudioVoice> _tails = new(16);
    private bool _silencedForPause;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The listener's pause: while set, voices hold their place and the output is silent.</summary>
    public bool Paused
    {
        get => Volatile.Read(ref _paused);
        set => Volatile.Write(ref _paused, value);
    }

    private bool _paused;

    internal void Add(AudioVoice voice)
    {
        lock (Sync) _voices.Add(voice);
    }

    /// <summary>A voice stopped while heard rings down over the next block instead of cutting off with a click.</summary>
    internal void Release(AudioVoice voice)
    {
        lock (Sync)
        {
            if (voice.Paused || voice.MixedGain <= 0f || voice.InTail) return;
            voice.InTail = true;
            _tails.Add(voice);
        }
    }

    private void ClearTails()
    {
        foreach (var v in _tails) v.InTail = false;
        _tails.Clear();
    }

    /// <summary>Drops voices that have ended (order of the rest is kept).</summary>
    internal void RemoveEnded()
    {
        lock (Sync) _voices.RemoveAll(static v => v.Ended);
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(double seconds)
    {
        lock (Sync) AdvanceLocked(seconds);
    }

    private void AdvanceLocked(double seconds)
    {
        ClearTails();
        if (Paused || seconds <= 0) return;
        foreach (var v in _voices)
        {
            if (v.Ended) continue;
            if (v.Paused)
            {
                v.MixedGain = 0f;
                continue;
            }
            double step = v.Pitch * v.Clip.SampleRate * seconds;
            MoveOn(v, step);
            v.MixedGain = v.Gain;
        }
    }

    /// <summary>Mixes into <paramref name="output"/> (interleaved stereo, overwritten) and moves the voices on.</summary>
    public void Mix(Span<float> output)
    {
        lock (Sync) MixLocked(output);
    }

    private void MixLocked(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0) return;
        if (Paused)
        {
            // The first paused block fades everything out; voices then ramp back in from silence.
            if (!_silencedForPause)
            {
                foreach (var v in _voices)
                {
                    if (!v.Ended && v.MixedGain > 0f) MixVoice(v, output, frames, true);
                }
                foreach (var v in _tails) MixVoice(v, output, frames, true);
                for (int i = 0; i < output.Length; i++) output[i] = SoftClip(output[i]);
                _silencedForPause = true;
            }
            ClearTails();
            return;
        }
        _silencedForPause = false;
        foreach (var v in _voices)
        {
            if (v.Ended) continue;
            // A voice just paused fades out over this block; once silent it is skipped.
            if (v.Paused && v.MixedGain <= 0f) continue;
            MixVoice(v, output, frames, v.Paused);
        }
        foreach (var v in _tails) MixVoice(v, output, frames, true);
        ClearTails();
        for (int i = 0; i < output.Length; i++) output[i] = SoftClip(output[i]);
    }

    private static void MoveOn(AudioVoice v, double step)
    {
        int n = v.Clip.Frames;
        if (n == 0)
        {
            v.Ended = true;
            return;
        }
        double p = v.Position + step;
        if (v.Loop)
        {
            p %= n;
        }
        else if (p >= n)
        {
            p = n;
            v.Ended = true;
        }
        v.Position = p;
    }

    private static void MixVoice(AudioVoice v, Span<float> output, int frames, bool fadeOut = false)
    {
        var clip = v.Clip;
        var data = clip.Data;
        int n = clip.Frames;
        if (n == 0)
        {
            v.Ended = true;
            return;
        }
        double step = v.Pitch * clip.SampleRate / (double)OutputRate;
        float g0 = v.MixedGain < 0f ? v.Gain : v.MixedGain;
        float g1 = fadeOut ? 0f : v.Gain;
        float dg = (g1 - g0) / frames;
        double p = v.Position;
        bool stereo = clip.Channels == 2;
        bool silent = g0 == 0f && g1 == 0f;
        int i = 0;
        for (; i < frames; i++)
        {
            if (p >= n)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    break;
                }
                p %= n;
            }
            if (!silent)
            {
                int a = (int)p;
                float t = (float)(p - a);
                int b = a + 1;
                if (b >= n) b = v.Loop ? 0 : a;
                float g = g0 + dg * i;
                if (stereo)
                {
                    float l = data[a * 2] + (data[b * 2] - data[a * 2]) * t;
                    float r = data[a * 2 + 1] + (data[b * 2 + 1] - data[a * 2 + 1]) * t;
                    output[i * 2] += l * g;
                    output[i * 2 + 1] += r * g;
                }
                else
                {
                    float s = (data[a] + (data[b] - data[a]) * t) * g;
                    output[i * 2] += s;
                    output[i * 2 + 1] += s;
                }
            }
            p += step;
        }
        if (p >= n)
        {
            if (v.Loop) p %= n;
            else v.Ended = true;
        }
        v.Position = Math.Min(p, n);
        v.MixedGain = g1;
    }

    /// <summary>Leaves normal levels alone and bends peaks over 0.8 smoothly towards 1.</summary>
    internal static float SoftClip(float x)
    {
        const float knee = 0.8f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / (1f - knee);
        float y = knee + (1f - knee) * (over / (1f + over));
        return x < 0 ? -y : y;
    }
}
