namespace Kickstand.Engine.Audio;

/// <summary>
/// One playing instance of a clip: where it is, how loud and how fast. Owners (sources, sound
/// package items) set <see cref="Gain"/> and <see cref="Pitch"/> every frame; the mixer reads them.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, bool loop, RecordedVoice record)
    {
        Clip = clip;
        Loop = loop;
        Record = record;
    }

    public AudioClip Clip { get; }

    /// <summary>Play position in clip frames.</summary>
    public double Position { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Effective gain: everything multiplied down to the speaker (listener volume included).</summary>
    public float Gain { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool Paused { get; internal set; }

    /// <summary>Set once the voice has finished or was stopped; it never plays again.</summary>
    public bool Ended { get; internal set; }

    /// <summary>The gain the previous mix block ended on, so gain changes ramp instead of clicking.</summary>
    internal float MixedGain = -1f;

    internal RecordedVoice Record { get; }

    internal object? Owner;

    /// <summary>A one-shot's own scale over its source's volume.</summary>
    internal float VolumeScale = 1f;

    public float PositionSeconds => (float)(Position / Clip.SampleRate);
}

/// <summary>
/// The software mixer: sums every voice into interleaved stereo at <see cref="AudioClip.DefaultSampleRate"/>,
/// resampling by pitch with linear interpolation. Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = AudioClip.DefaultSampleRate;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioVoice> _tails = new();
    private bool _silencedForPause;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The listener's pause: while set, voices hold their place and the output is silent.</summary>
    public bool Paused { get; set; }

    internal void Add(AudioVoice voice) => _voices.Add(voice);

    /// <summary>A voice stopped while heard rings down over the next block instead of cutting off with a click.</summary>
    internal void Release(AudioVoice voice)
    {
        if (!voice.Paused && voice.MixedGain > 0f) _tails.Add(voice);
    }

    /// <summary>Drops voices that have ended (order of the rest is kept).</summary>
    internal void RemoveEnded() => _voices.RemoveAll(static v => v.Ended);

    /// <summary>Moves every voice on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(double seconds)
    {
        _tails.Clear();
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
            _tails.Clear();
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
        _tails.Clear();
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
