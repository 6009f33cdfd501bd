using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Testing;
using Kickstand.Game.Audio;

namespace Kickstand.Bench;

/// <summary>The audio mixer with 16 sources, and the one-off cost of synthesising every clip.</summary>
[MemoryDiagnoser]
public class AudioBench
{
    private static readonly string[] ClipNames = ["EngineLoop", "SkidLoop", "GearShift", "ButtonClick", "Chime", "Pop", "JingleUp", "JingleDown", "MusicLoop"];

    private EngineHarness _harness = null!;
    private AudioSystem _audio = null!;
    private readonly float[] _block = new float[RaylibAudioBackend.BufferFrames * 2];

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        _audio = AudioSystem.For(_harness.Engine);
        AudioClip[] clips = [SynthClips.EngineLoop, SynthClips.SkidLoop, SynthClips.MusicLoop, SynthClips.Chime];
        for (int i = 0; i < 16; i++)
        {
            var src = new GameObject("source " + i).AddComponent<AudioSource>(s =>
            {
                s.Clip = clips[i % clips.Length];
                s.Loop = true;
                s.Pitch = 0.6f + 0.1f * i;
                s.Volume = 0.3f;
            });
            src.Play();
        }
        _harness.Frames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    /// <summary>One second of output (22 device buffers) mixed from 16 looping sources.</summary>
    [Benchmark]
    public float MixOneSecond()
    {
        int blocks = (AudioMixer.OutputRate + RaylibAudioBackend.BufferFrames - 1) / RaylibAudioBackend.BufferFrames;
        for (int b = 0; b < blocks; b++) _audio.Mixer.Mix(_block);
        return _block[0];
    }

    /// <summary>A 60 Hz frame of the audio system with 16 sources (gains, pitches, recording).</summary>
    [Benchmark]
    public void AudioFrame() => _harness.Frame();

    /// <summary>Every clip made from scratch, as on the first launch.</summary>
    [Benchmark]
    public int SynthesiseAll()
    {
        int frames = 0;
        foreach (var name in ClipNames) frames += SynthClips.Render(name)!.Frames;
        return frames;
    }
}
