/*
 * Gives the largest absolute sample and the RMS over all samples, whatever their channel; both are
 * 0 for an empty span.
 */
namespace Kickstand.Game.Tests.Audio;

/// <summary>Measures of a clip's samples.</summary>
internal static class TestClips
{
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
