using Kickstand.Engine.Audio;

namespace Kickstand.Engine.Tests.Audio;

/// <summary>Plain clips whose content is easy to reason about.</summary>
internal static class TestClips
{
    /// <summary>A sine of <paramref name="hz"/> at amplitude 0.5; whole cycles per second, so it loops cleanly.</summary>
    public static AudioClip Sine(string name, float seconds, float hz = 441f)
    {
        int n = (int)Math.Round(seconds * AudioClip.DefaultSampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / AudioClip.DefaultSampleRate);
        return new AudioClip(name, s);
    }

    /// <summary>Upward zero crossings per second over a stretch of interleaved stereo (left channel).</summary>
    public static double Frequency(ReadOnlySpan<float> stereo, int fromFrame, int frames)
    {
        int crossings = 0;
        for (int i = fromFrame + 1; i < fromFrame + frames; i++)
        {
            if (stereo[(i - 1) * 2] < 0f && stereo[i * 2] >= 0f) crossings++;
        }
        return crossings * (double)AudioClip.DefaultSampleRate / frames;
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x) sum += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }
}
