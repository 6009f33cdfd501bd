/*
 * Checks what an AudioSource does as it is played, paused, muted, repitched, disabled or
 * destroyed. Each test opens its own harness, makes a source with the Source helper, runs frames
 * and then looks at the result in one of two places. The audio system's Recording holds a voice
 * for each sound started, with its gain, pitch and times, and stays readable after the sound ends.
 * The recorder's Captured holds the mixed samples, but only once Capturing has switched that on,
 * so it comes before the sound to be measured. Captured has two values per sample frame, hence the
 * indexes times two.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Tone = TestClips.Sine("tone", 1f);
    private static readonly AudioClip Click = TestClips.Sine("click", 0.06f, 1750f);

    /// <summary>
    /// The clip and loop flag are set in the callback, so they are in place before the source is
    /// first used.
    /// </summary>
    private static AudioSource Source(AudioClip clip, bool loop = false, string name = "speaker") =>
        new GameObject(name).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
        });

    /// <summary>
    /// Relies on the harness's engine playing through the recorder; with another backend there
    /// would be no captured output to read.
    /// </summary>
    private static RecordingBackend Capturing(EngineHarness h)
    {
        var rec = AudioSystem.For(h.Engine).Recorder!;
        rec.CaptureOutput = true;
        return rec;
    }

    [Fact]
    public void A_looping_source_follows_its_pitch_live()
    {
        using var h = new EngineHarness();
        var rec = Capturing(h);
        var src = Source(Tone, loop: true);
        src.Pitch = 0.5f;
        src.Play();
        h.RunFor(2f); // through two wraps of the clip at half speed

        src.Pitch = 2f;
        h.RunFor(1f);

        int rate = AudioClip.DefaultSampleRate;
        var output = rec.Captured;
        // Tone is about 440 Hz, so half speed gives about 220. The second measured starts at 0.5
        // s, well before the pitch changes at 2 s.
        Assert.InRange(TestClips.Frequency(output, rate / 2, rate), 219, 222);
        // Starts a quarter of a second after the change, where double speed gives about 880 Hz.
        Assert.InRange(TestClips.Frequency(output, rate * 2 + rate / 4, rate / 2), 878, 886);
        Assert.True(src.IsPlaying);
        // Single also proves that the new pitch reached the running voice instead of starting
        // another.
        var voice = AudioSystem.For(h.Engine).Recording.Single();
        Assert.Equal(2f, voice.Pitch);
        Assert.True(voice.Loop);
    }

    [Fact]
    public void A_looping_clip_plays_on_without_a_gap_at_the_wrap()
    {
        using var h = new EngineHarness();
        var rec = Capturing(h);
        var src = Source(Tone, loop: true);
        src.Play();
        h.RunFor(2.5f);

        var output = rec.Captured;
        int rate = AudioClip.DefaultSampleRate;
        // Around the wrap at 1 s the wave keeps its amplitude and its frequency.
        Assert.InRange(TestClips.Frequency(output, rate - rate / 10, rate / 5), 435, 446);
        // A sine with peak 0.5 has an RMS of 0.5 / √2, about 0.354. The window is 4000 sample
        // frames centred on the wrap, and a gap would pull the value down.
        Assert.InRange(TestClips.Rms(output.Slice((rate - 2000) * 2, 4000 * 2)), 0.34, 0.37);
        float maxStep = 0f;
        // A click shows as a jump between neighbouring samples of one channel, so the largest jump
        // within 500 frames of the wrap is compared with a limit just above the tone's own slope.
        for (int i = rate - 500; i < rate + 500; i++) maxStep = MathF.Max(maxStep, MathF.Abs(output[(i + 1) * 2] - output[i * 2]));
        Assert.True(maxStep < 0.04f, $"a step of {maxStep} at the wrap");
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("pause")]
    [InlineData("destroy")]
    [InlineData("listener pause")]
    public void Cutting_a_loud_source_off_fades_it_instead_of_clicking(string how)
    {
        using var h = new EngineHarness();
        var rec = Capturing(h);
        var src = Source(Tone, loop: true);
        src.Play();
        h.RunFor(0.2f);
        switch (how)
        {
            case "stop": src.Stop(); break;
            case "pause": src.Pause(); break;
            case "listener pause": AudioListener.Pause = true; break;
            default: GameObject.Destroy(src.GameObject); break;
        }
        // Leaves time for the fade to finish before the two pausing cases resume.
        h.RunFor(0.1f);
        // True for "pause" and "listener pause"; "stop" and "destroy" end the voice for good.
        bool resumes = how.EndsWith("pause", StringComparison.Ordinal);
        if (how == "pause") src.UnPause();
        if (how == "listener pause") AudioListener.Pause = false;
        h.RunFor(0.1f);

        var output = rec.Captured;
        float maxStep = 0f;
        // Covers the whole capture, so the start, the cut and the resumption all have to be
        // smooth.
        for (int i = 1; i < output.Length / 2; i++) maxStep = MathF.Max(maxStep, MathF.Abs(output[i * 2] - output[(i - 1) * 2]));
        Assert.True(maxStep < 0.035f, $"a step of {maxStep}"); // the tone's own steepest step is 0.031
        // Looks at only the last 735 sample frames, a sixtieth of a second at 44100 Hz, long after
        // any fade: the full peak of 0.5 if resumed, silence if not.
        int last = output.Length / 2 - 735;
        float tailPeak = TestClips.Peak(output[(last * 2)..]);
        Assert.Equal(resumes ? 0.5f : 0f, tailPeak, 2);
    }

    [Theory]
    [InlineData(0.5f, 2.0)]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    public void A_clip_without_loop_ends_after_its_length_over_the_pitch(float pitch, double seconds)
    {
        using var h = new EngineHarness();
        var src = Source(Tone);
        src.Pitch = pitch;
        src.Play();
        // The limit of 3 s leaves room for the slowest case, 1 s / 0.5 = 2 s.
        Assert.True(h.RunUntil(() => !src.IsPlaying, 3f));
        var voice = AudioSystem.For(h.Engine).Recording.Single();
        // Compared to one decimal place, since a voice's end is noticed in whole frames.
        Assert.Equal(seconds, voice.StopTime!.Value - voice.StartTime, 1);
    }

    [Fact]
    public void A_muted_source_plays_on_silently_and_is_heard_again_where_it_got_to()
    {
        using var h = new EngineHarness();
        var rec = Capturing(h);
        // Four seconds outlast the roughly two seconds played, so the source cannot end by itself.
        var src = Source(TestClips.Sine("long", 4f), loop: false);
        src.Volume = 0.8f;
        src.Play();
        h.RunFor(0.5f);
        src.Mute = true;
        // Lets the change to silence pass before the capture is cleared; otherwise its tail would
        // spoil the exact zero below.
        h.Frame();
        rec.ClearCaptured();
        h.RunFor(1f);

        var voice = AudioSystem.For(h.Engine).Recording.Single();
        Assert.Equal(0f, voice.Gain);
        Assert.Equal(0f, TestClips.Peak(rec.Captured));
        Assert.True(src.IsPlaying);
        // 0.5 s before muting, one frame and 1 s muted make about 1.52 s: the position moved on in
        // silence.
        Assert.InRange(src.PlaybackTime, 1.5f, 1.55f);

        src.Mute = false;
        h.RunFor(0.5f);
        Assert.Equal(0.8f, voice.Gain);
        // The clip's peak of 0.5 times the volume 0.8 gives 0.4; the silent second still in the
        // capture cannot raise a peak.
        Assert.InRange(TestClips.Peak(rec.Captured), 0.39f, 0.41f);
    }

    [Fact]
    public void Sources_are_heard_at_their_volume_times_the_listener_but_not_the_package_volumes()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        // Package volumes well below 1 would visibly lower the gains if they were wrongly applied
        // to sources.
        audio.Package.MasterVolume = 0.5f;
        audio.Package.SoundVolume = 0.2f;
        audio.Package.MusicVolume = 0.2f;
        AudioListener.Volume = 0.8f;
        var engine = Source(Tone, loop: true, name: "engine");
        engine.Volume = 0.5f;
        engine.Play();
        engine.PlayOneShot(Tone, 0.5f);
        h.Frame();

        var main = audio.Recording.Single(r => r.Kind == VoiceKind.Source);
        var shot = audio.Recording.Single(r => r.Kind == VoiceKind.OneShot);
        // Source 0.5 × listener 0.8 = 0.4. The one-shot multiplies in its own scale as well: 0.5 ×
        // 0.5 × 0.8 = 0.2.
        Assert.Equal(0.4f, main.Gain, 5);
        Assert.Equal(0.2f, shot.Gain, 5);
        Assert.Equal("engine", main.SourceName);

        AudioListener.Volume = 1f;
        engine.Volume = 0.25f;
        h.Frame();
        Assert.Equal(0.25f, main.Gain, 5);
        // A one-shot already playing follows its source's new volume: 0.25 × 0.5 × 1 = 0.125.
        Assert.Equal(0.125f, shot.Gain, 5);
    }

    [Fact]
    public void The_listener_pause_holds_every_voice_where_it_is_and_silences_the_output()
    {
        using var h = new EngineHarness();
        var rec = Capturing(h);
        var src = Source(TestClips.Sine("short", 0.5f));
        src.Play();
        SoundPackage.Instance.PlaySound(TestClips.Sine("fx", 0.5f));
        h.RunFor(0.25f);
        AudioListener.Pause = true;
        h.Frame();
        rec.ClearCaptured();
        // Four times the clips' length, so a voice that was not held would have ended.
        h.RunFor(2f);

        Assert.Equal(0f, TestClips.Peak(rec.Captured));
        Assert.All(AudioSystem.For(h.Engine).Recording, r => Assert.True(r.IsPlaying && r.Paused));
        Assert.InRange(src.PlaybackTime, 0.25f, 0.27f);

        AudioListener.Pause = false;
        // About 0.25 s of each clip is left, which fits in 0.3 s.
        h.RunFor(0.3f);
        Assert.All(AudioSystem.For(h.Engine).Recording, r => Assert.False(r.IsPlaying));
    }

    [Fact]
    public void Disabling_or_destroying_stops_it_and_play_on_awake_plays_on_each_enable()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        // PlayOnAwake has to be set in the callback, because the source is expected to be playing
        // as soon as AddComponent returns, before any frame.
        var src = new GameObject("music").AddComponent<AudioSource>(s =>
        {
            s.Clip = Tone;
            s.Loop = true;
            s.PlayOnAwake = true;
        });
        Assert.True(src.IsPlaying);

        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play(); // an inactive source cannot play
        h.Frame();
        Assert.False(src.IsPlaying);

        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
        // Enabling again started a second voice; the refused Play in between recorded none.
        Assert.Equal(2, audio.Recording.Count);

        GameObject.Destroy(src.GameObject);
        h.Frame();
        Assert.All(audio.Recording, r => Assert.False(r.IsPlaying));
        // The recording keeps its ended entries, but the mixer must hold no voice of a destroyed
        // source.
        Assert.Empty(audio.Mixer.Voices);
    }

    /// <summary>
    /// Target is a function because the source does not exist yet when this is set up; it is looked
    /// up in Awake.
    /// </summary>
    private sealed class PlaysOnAwake : Behaviour
    {
        public Func<AudioSource>? Target;
        protected internal override void Awake() => Target!().Play();
    }

    [Fact]
    public void Another_behaviour_may_play_a_source_from_its_awake_in_the_same_build()
    {
        using var h = new EngineHarness();
        AudioSource? engine = null;
        // The bike is added before the engine source is assigned, so this works only if Build
        // holds Awake back until the callback has finished.
        h.Engine.Build(() =>
        {
            new GameObject("bike").AddComponent<PlaysOnAwake>(p => p.Target = () => engine!);
            engine = Source(Tone, loop: true, name: "engine");
        });
        h.Frame();
        Assert.True(engine!.IsPlaying);
    }

    [Fact]
    public void Play_restarts_and_stop_pause_and_unpause_cover_one_shots_too()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var src = Source(Tone);
        src.Play();
        h.RunFor(0.5f);
        src.Play();
        Assert.Equal(0f, src.PlaybackTime);
        // The restart ends the first voice and starts a new one, so entry 0 is the old one.
        Assert.False(audio.Recording[0].IsPlaying);

        src.PlayOneShot(Click);
        src.PlayOneShot(Click);
        src.Pause();
        Assert.False(src.IsPlaying);
        h.RunFor(0.5f);
        // The restarted tone and two clicks. Half a second far exceeds a click's 0.06 s, so the
        // pause must have held them, and Playing counts paused voices although IsPlaying is false.
        Assert.Equal(3, audio.Playing().Count());
        src.UnPause();
        Assert.True(src.IsPlaying);

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Empty(audio.Playing());

        // A finished one-shot leaves the source idle.
        src.PlayOneShot(Click);
        Assert.True(src.IsPlaying);
        h.RunFor(0.2f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_nothing_fails()
    {
        using var h = new EngineHarness();
        var src = Source(null!);
        src.Play();
        src.PlayOneShot(null);
        src.Pitch = float.NaN;
        src.Volume = float.NaN;
        h.Frame();
        Assert.False(src.IsPlaying);
        // A pitch that is not a number reads back as normal speed, and such a volume as silence.
        Assert.Equal(1f, src.Pitch);
        Assert.Equal(0f, src.Volume);
        Assert.Empty(AudioSystem.For(h.Engine).Recording);
    }
}
