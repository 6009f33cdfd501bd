namespace Kickstand.Engine.Audio;

/// <summary>Small building blocks for making sounds in code: wavetables, noise, filters, envelopes.</summary>
public static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    public static float MidiToHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Scales <paramref name="x"/> so that its largest magnitude is <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> x, float peak)
    {
        float max = 0f;
        foreach (float s in x) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Linear ramps over the first and last <paramref name="frames"/> so a one-shot starts and ends at rest.</summary>
    public static void FadeEdges(Span<float> x, int inFrames, int outFrames)
    {
        inFrames = Math.Min(inFrames, x.Length);
        outFrames = Math.Min(outFrames, x.Length);
        for (int i = 0; i < inFrames; i++) x[i] *= (float)i / inFrames;
        for (int i = 0; i < outFrames; i++) x[x.Length - 1 - i] *= (float)i / outFrames;
    }

    /// <summary>
    /// Folds what rang on past the loop's end back onto its start, as if the loop had played
    /// before: the end then runs into the start without a seam.
    /// </summary>
    public static float[] WrapTail(float[] rendered, int loopSamples)
    {
        var loop = new float[loopSamples];
        Array.Copy(rendered, loop, loopSamples);
        for (int i = loopSamples; i < rendered.Length; i++) loop[(i - loopSamples) % loopSamples] += rendered[i];
        return loop;
    }
}

/// <summary>One cycle of a waveform, read by phase (0..1) with linear interpolation.</summary>
public sealed class Wavetable
{
    public const int Size = 2048;
    private readonly float[] _t = new float[Size + 1];

    /// <summary>A cycle made of harmonics 1..n with the given amplitudes (and phases in cycles, optional).</summary>
    public Wavetable(ReadOnlySpan<float> amplitudes, ReadOnlySpan<float> phases = default)
    {
        for (int h = 0; h < amplitudes.Length; h++)
        {
            float a = amplitudes[h];
            if (a == 0f) continue;
            double ph = phases.Length > h ? phases[h] : 0.0;
            for (int i = 0; i < Size; i++) _t[i] += a * (float)Math.Sin(2 * Math.PI * ((h + 1) * (double)i / Size + ph));
        }
        float max = 0f;
        for (int i = 0; i < Size; i++) max = MathF.Max(max, MathF.Abs(_t[i]));
        if (max > 0f) for (int i = 0; i < Size; i++) _t[i] /= max;
        _t[Size] = _t[0];
    }

    public static readonly Wavetable Sine = new([1f]);

    /// <summary>A soft sawtooth: the first eight harmonics at 1/k.</summary>
    public static readonly Wavetable SoftSaw = new([1f, 1 / 2f, 1 / 3f, 1 / 4f, 1 / 5f, 1 / 6f, 1 / 7f, 1 / 8f]);

    /// <summary>A rounded square-ish pulse (odd harmonics, a touch of even), for leads.</summary>
    public static readonly Wavetable Pulse = new([1f, 0.25f, 0.4f, 0.12f, 0.22f, 0.06f, 0.12f]);

    /// <summary>A warm triangle-like bass with some second harmonic.</summary>
    public static readonly Wavetable Bass = new([1f, 0.45f, 0.15f, 0.1f]);

    public float this[double phase]
    {
        get
        {
            double p = phase - Math.Floor(phase);
            double x = p * Size;
            int i = (int)x;
            float f = (float)(x - i);
            return _t[i] + (_t[i + 1] - _t[i]) * f;
        }
    }
}

/// <summary>A small, fast, seeded noise source (xorshift), so every run makes the same sounds.</summary>
public struct Noise(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _s = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    public float Next01() => (Next() + 1f) * 0.5f;
}

/// <summary>A second-order filter (the usual cookbook forms).</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad BandPass(float hz, float q) => Make(hz, q, 0);

    public static Biquad LowPass(float hz, float q = 0.7071f) => Make(hz, q, 1);

    public static Biquad HighPass(float hz, float q = 0.7071f) => Make(hz, q, 2);

    private static Biquad Make(float hz, float q, int kind)
    {
        double w = 2 * Math.PI * hz / Synth.Rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case 0: b0 = alpha; b1 = 0; b2 = -alpha; break;
            case 1: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2; break;
            default: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2; break;
        }
        double a0 = 1 + alpha;
        return new Biquad
        {
            _b0 = (float)(b0 / a0), _b1 = (float)(b1 / a0), _b2 = (float)(b2 / a0),
            _a1 = (float)(-2 * cos / a0), _a2 = (float)((1 - alpha) / a0),
        };
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>
    /// Filters a loop in place so that it stays a loop: a first pass settles the filter on the
    /// loop's own end, the second writes the output, which then joins end to start.
    /// </summary>
    public void ProcessLoop(Span<float> x)
    {
        for (int i = 0; i < x.Length; i++) Process(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = Process(x[i]);
    }
}
