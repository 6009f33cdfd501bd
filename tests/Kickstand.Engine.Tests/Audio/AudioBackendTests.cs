/*
 * Checks which backend the audio system ends up with when a device is missing, breaks or may be
 * there, and how the mixer and the recording cope with many voices. Most tests take their engine
 * from EngineHarness; the one for the real device builds a GameEngine itself, with a manual clock
 * and a folder of its own. Sounds start through an AudioSource or SoundPackage.Instance, and
 * frames must run before their effect on voices and backend is read.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Audio;

public class AudioBackendTests
{
    // A 1 s engine-like loop, a long piece of music and a click that ends within a fifth of a second.
    private static readonly AudioClip EngineLoop = TestClips.Sine("engine", 1f, 70f);
    private static readonly AudioClip Music = TestClips.Sine("music", 4f, 220f);
    private static readonly AudioClip Click = TestClips.Sine("click", 0.06f, 1750f);

    /// <summary>
    /// Opens without trouble and throws at the first Render, so the failure comes during play and
    /// not at opening. Disposed shows whether the system let go of it.
    /// </summary>
    private sealed class FailingBackend : IAudioBackend
    {
        public bool Disposed;
        public string Name => "failing";
        public void Render(AudioMixer mixer, float dt) => throw new InvalidOperationException("device lost");
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The two ways an opener can fail: by throwing or by returning null. The string only labels
    /// the case; the test ignores it.
    /// </summary>
    public static TheoryData<string, Func<IAudioBackend?>> BrokenDevices => new()
    {
        { "throws", () => throw new DllNotFoundException("libraylib") },
        { "none", () => null },
    };

    [Theory]
    [MemberData(nameof(BrokenDevices))]
    public void Without_a_device_the_system_records_and_the_game_runs_on(string _, Func<IAudioBackend?> open)
    {
        using var h = new EngineHarness();
        var audio = h.Engine.AddSystem(new AudioSystem(h.Engine, open));
        Assert.IsType<RecordingBackend>(audio.Backend);
        Assert.False(audio.HasDevice);

        var src = new GameObject("engine").AddComponent<AudioSource>(s => s.Clip = EngineLoop);
        src.Play();
        SoundPackage.Instance.PlayMusic(Music);
        h.RunFor(0.5f);
        // Half a second is shorter than both clips (1 s and 4 s), so both voices must still be
        // going.
        Assert.Equal(2, audio.Playing().Count());
    }

    [Fact]
    public void A_device_that_fails_while_playing_is_dropped_for_the_recorder_with_a_warning()
    {
        using var h = new EngineHarness();
        var failing = new FailingBackend();
        var audio = h.Engine.AddSystem(new AudioSystem(h.Engine, () => failing));
        Assert.Same(failing, audio.Backend);
        var src = new GameObject("engine").AddComponent<AudioSource>(s => s.Clip = Click);
        src.Play();
        // This frame reaches the throwing Render; an exception that got out of it would fail the
        // test here.
        h.Frame();

        Assert.True(failing.Disposed);
        Assert.IsType<RecordingBackend>(audio.Backend);
        Assert.True(h.Engine.HasLogged("sound device failed"));
        // Longer than the 0.06 s click, so a voice that survived the change of backend has had
        // time to end.
        h.RunFor(0.2f);
        Assert.False(src.IsPlaying); // the recorder carried the voice to its end
    }

    [Fact]
    public void Asking_for_the_real_device_never_throws_whether_or_not_one_opens()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kickstand-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var clock = new ManualClock();
        try
        {
            // The inner using disposes the engine before the finally block deletes the folder it
            // was given.
            using (var engine = new GameEngine(new EngineOptions { DataFolder = folder, Clock = clock, OpenAudioDevice = true, RecordErrors = true }))
            {
                var audio = AudioSystem.For(engine);
                // Either outcome passes, so the test holds on machines with and without sound; a
                // missing device must leave its message in the log.
                Assert.True(audio.HasDevice || engine.HasLogged("no sound device"));
                var src = new GameObject("engine").AddComponent<AudioSource>(s =>
                {
                    s.Clip = EngineLoop;
                    s.Loop = true;
                });
                src.Play();
                for (int i = 0; i < 10; i++)
                {
                    clock.Advance(1 / 60.0);
                    engine.Tick();
                }
                Assert.True(src.IsPlaying);
                Assert.Empty(engine.Errors);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_mixer_keeps_a_loud_pile_up_within_full_scale_and_quiet_sounds_untouched()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        // Constant samples give every mixed sample the same expected value, whatever part of the
        // clip the buffer covers.
        var loud = new AudioClip("loud", Enumerable.Repeat(0.9f, 4410).ToArray());
        var quiet = new AudioClip("quiet", Enumerable.Repeat(0.25f, 4410).ToArray());
        for (int i = 0; i < 16; i++) SoundPackage.Instance.PlaySound(loud);
        var buffer = new float[512];
        audio.Mixer.Mix(buffer);
        // Sixteen voices at 0.9 add up to 14.4, which has to come out just under or at 1 rather
        // than beyond it.
        Assert.All(buffer, s => Assert.InRange(s, 0.99f, 1f));

        SoundPackage.Instance.StopAll();
        // Lets the stopped loud voices leave the mix, or they would add to the quiet one measured
        // next.
        h.Frame();
        SoundPackage.Instance.PlaySound(quiet);
        h.Frame();
        audio.Mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0.25f, s, 5));
    }

    [Fact]
    public void The_recording_keeps_the_newest_voices_when_it_grows_long()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var tick = new AudioClip("tick", new float[10]);
        // Goes 100 past the cap so that old entries must be dropped; the frames in between let
        // finished ticks end.
        for (int i = 0; i < AudioSystem.MaxRecorded + 100; i++)
        {
            SoundPackage.Instance.PlaySound(tick);
            if (i % 50 == 0) h.Frame();
        }
        var music = SoundPackage.Instance.PlayMusic(Music);
        h.Frame();
        Assert.InRange(audio.Recording.Count, 1, AudioSystem.MaxRecorded);
        // The last entry is the newest, so trimming has to take from the front.
        Assert.Same(Music, audio.Recording[^1].Clip);
        Assert.NotNull(music);
    }
}
