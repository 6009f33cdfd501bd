/*
 * Checks the synthesised sound clips by measuring their samples instead of comparing them with
 * stored audio. A table gives the expected length, channel count and looping of named clips, and
 * one theory runs the level and end-point checks over it through ByName and the TestClips
 * measures. The other tests work out spectral power, beat similarity and stereo difference on the
 * spot, or compare fresh renders and WAV bytes exactly. Samples are interleaved, so a frame is one
 * sample per channel.
 */
using Kickstand.Engine.Audio;
using Kickstand.Game.Audio;

namespace Kickstand.Game.Tests.Audio;

public class SynthClipsTests
{
    /// <summary>
    /// Single throws when a name is missing or appears twice, so either fails the test before a
    /// sample is read.
    /// </summary>
    private static AudioClip ByName(string name) => SynthClips.All().Single(c => c.Name == name);

    public static TheoryData<string, float, float, int, bool> Clips => new()
    {
        // name, shortest, longest (s), channels, loops
        { "EngineLoop", 1f, 1f, 1, true },
        { "SkidLoop", 1f, 3f, 1, true },
        { "GearShift", 0.2f, 0.5f, 1, false },
        { "ButtonClick", 0.02f, 0.15f, 1, false },
        { "Chime", 0.5f, 2f, 1, false },
        { "Pop", 0.05f, 0.3f, 1, false },
        { "JingleUp", 0.8f, 2.5f, 1, false },
        { "JingleDown", 0.8f, 2.5f, 1, false },
        { "MusicLoop", 30f, 40f, 2, true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_has_its_length_is_audible_does_not_clip_and_joins_or_rests_at_its_ends(
        string name, float shortest, float longest, int channels, bool loops)
    {
        var clip = ByName(name);
        var s = clip.Samples;
        Assert.InRange(clip.Length, shortest, longest);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.All(s.ToArray(), v => Assert.True(float.IsFinite(v)));
        Assert.InRange(TestClips.Peak(s), 0.5f, 0.95f);
        // A lone spike could pass the peak check, so the RMS must show sustained sound as well.
        Assert.True(TestClips.Rms(s) > 0.05, $"{name} is nearly silent");

        int ch = clip.Channels;
        if (loops)
        {
            // The step from the last frame back to the first is like any other step of the clip.
            double sum = 0;
            // Stepping back by ch compares a sample with the previous one of its own channel: in
            // stereo, index 4 goes with 2, not 3.
            for (int i = ch; i < s.Length; i++) sum += (s[i] - s[i - ch]) * (s[i] - s[i - ch]);
            double rmsStep = Math.Sqrt(sum / (s.Length - ch));
            for (int c = 0; c < ch; c++)
            {
                // In stereo with 8 samples, channel 1 compares index 1 with 8 - 2 + 1 = 7.
                float seam = MathF.Abs(s[c] - s[s.Length - ch + c]);
                Assert.True(seam <= 3 * rmsStep, $"{name} jumps by {seam} at its seam (steps are {rmsStep:0.0000} RMS)");
            }
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends with a click");
        }
    }

    [Fact]
    public void Clips_are_made_once_and_shared()
    {
        Assert.Same(SynthClips.EngineLoop, SynthClips.EngineLoop);
        Assert.Same(SynthClips.MusicLoop, SynthClips.All().Last());
        Assert.Equal(9, SynthClips.All().Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void The_engine_loop_is_built_on_its_firing_frequency_and_its_harmonics()
    {
        var s = SynthClips.EngineLoop.Samples.ToArray();
        // Correlates the clip with a cosine and a sine at hz and adds the squares, so the phase of
        // that component does not matter.
        double Power(double hz)
        {
            double re = 0, im = 0;
            for (int i = 0; i < s.Length; i++)
            {
                double a = 2 * Math.PI * hz * i / AudioClip.DefaultSampleRate;
                re += s[i] * Math.Cos(a);
                im += s[i] * Math.Sin(a);
            }
            return (re * re + im * im) / s.Length;
        }
        double f = SynthClips.EngineFiringHz;
        // Probes 17 Hz above each of the eight harmonics give the floor that the harmonics must
        // exceed twentyfold.
        double between = Enumerable.Range(1, 8).Average(k => Power(f * k + 17));
        for (int k = 1; k <= 8; k++) Assert.True(Power(f * k) > 20 * between, $"harmonic {k} is weak");
    }

    [Fact]
    public void The_music_keeps_a_beat_and_a_stereo_image()
    {
        var clip = SynthClips.MusicLoop;
        var s = clip.Samples;
        // Loudness in 10 ms windows; its self-similarity peaks at the beat (0.5 s), not off it.
        int window = AudioClip.DefaultSampleRate / 100;
        // Integer division drops a last partial window, so the loop stays within the samples.
        int windows = clip.Frames / window;
        var env = new double[windows];
        double diff = 0;
        for (int w = 0; w < windows; w++)
        {
            double sum = 0;
            for (int i = w * window; i < (w + 1) * window; i++)
            {
                float l = s[i * 2], r = s[i * 2 + 1];
                sum += l * l + r * r;
                diff += (l - r) * (l - r);
            }
            env[w] = Math.Sqrt(sum / window);
        }
        // Without taking the mean off, steady loudness would score high at any lag and hide the
        // beat. The lag wraps round the end because the clip loops.
        double mean = env.Average();
        double Similarity(int lag)
        {
            double acc = 0;
            for (int w = 0; w < windows; w++) acc += (env[w] - mean) * (env[(w + lag) % windows] - mean);
            return acc;
        }
        // A beat of 0.5 s is 50 windows of 10 ms, and the off-beat lag is 50 × 0.6 = 30.
        double beat = 60.0 / SynthClips.MusicBpm;
        Assert.True(Similarity((int)(beat * 100)) > 2 * Similarity((int)(beat * 100 * 0.6)));
        // RMS squared times the sample count is the total energy, so the left-right difference
        // must exceed 1% of it.
        Assert.True(diff > 0.01 * TestClips.Rms(s) * TestClips.Rms(s) * s.Length, "the channels are identical");
    }

    [Fact]
    public async Task The_music_rendered_in_parallel_parts_comes_out_the_same_every_time()
    {
        // Two renders at once, besides the cached one: parts that shared a buffer or a filter
        // across threads would make the samples differ from run to run.
        var renders = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => SynthClips.Render("MusicLoop")!)));
        var cached = SynthClips.MusicLoop.Samples.ToArray();
        foreach (var r in renders) Assert.True(cached.AsSpan().SequenceEqual(r.Samples), "the music loop came out different");
    }

    [Fact]
    public void A_clip_written_as_wav_keeps_its_format_and_samples()
    {
        var clip = new AudioClip("pair", [0f, 0.5f, -0.5f, 1f], channels: 2, sampleRate: 22050);
        var bytes = WavWriter.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        // Four samples of two bytes make 8 data bytes, which start at offset 44, after the header.
        Assert.Equal(8, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(new short[] { 0, 16384, -16384, 32767 },
            Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + i * 2)).ToArray());
    }
}
