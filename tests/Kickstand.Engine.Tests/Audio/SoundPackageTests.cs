/*
 * Tests the SoundPackage of an AudioSystem: volumes, music fades, pausing, scene loads and the
 * reuse of voices. A test typically builds an EngineHarness, plays clips through audio.Package,
 * advances simulated time with Frame or RunFor, then checks the returned handle or the
 * RecordedVoice kept in audio.Recording. The handle speaks for the item in the package, the record
 * for what was heard, and a voice may serve several sounds in turn. Clip lengths and run times are
 * chosen together, so changing one can undo what a test proves.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Audio;

public class SoundPackageTests
{
    /// <summary>
    /// Shared by the tests, which count on these lengths: 0.5 s for the effect and 3 s for each
    /// song.
    /// </summary>
    private static readonly AudioClip Effect = TestClips.Sine("effect", 0.5f);
    private static readonly AudioClip SongA = TestClips.Sine("song-a", 3f);
    private static readonly AudioClip SongB = TestClips.Sine("song-b", 3f, 882f);

    /// <summary>
    /// Takes the newest record of the clip, as one clip can be played several times; Last throws if
    /// it was never played.
    /// </summary>
    private static RecordedVoice Voice(AudioSystem audio, AudioClip clip) => audio.Recording.Last(r => r.Clip == clip);

    /// <summary>
    /// The other kind's volume differs from the tested one in each row, so that mixing them up
    /// shows. In the third row 0.7 × 0.7 gives 0.49, where the sound volume would give 0.7 × 0.2 =
    /// 0.14.
    /// </summary>
    [Theory]
    // item, kind, kind volume, other kind's volume, master, listener → heard
    [InlineData(1f, SoundKind.Sound, 1f, 0.3f, 0.5f, 0.5f, 0.25f)] // master m reaches package clips twice
    [InlineData(1f, SoundKind.Sound, 1f, 0.3f, 0.5f, 1f, 0.5f)] // after the loading screen reset the listener
    [InlineData(0.7f, SoundKind.Music, 0.7f, 0.2f, 1f, 1f, 0.49f)]
    [InlineData(0.5f, SoundKind.Music, 0.9f, 1f, 0.8f, 0.8f, 0.288f)]
    [InlineData(1f, SoundKind.Music, 0f, 1f, 1f, 1f, 0f)]
    [InlineData(0.6f, SoundKind.Sound, 0.5f, 0f, 1f, 1f, 0.3f)]
    public void Items_are_heard_at_item_times_kind_times_master_times_listener(
        float item, SoundKind kind, float kindVolume, float otherVolume, float master, float listener, float heard)
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var package = audio.Package;
        package.MasterVolume = master;
        package.MusicVolume = kind == SoundKind.Music ? kindVolume : otherVolume;
        package.SoundVolume = kind == SoundKind.Sound ? kindVolume : otherVolume;
        // Assigned after the package volumes, so the row's listener value is the one that stands.
        AudioListener.Volume = listener;

        var clip = kind == SoundKind.Music ? SongA : Effect;
        var played = kind == SoundKind.Music ? package.PlayMusic(clip, item) : package.PlaySound(clip, item);
        h.RunFor(1.2f); // past the music's fade-in (the effect is still playing)

        Assert.NotNull(played);
        // The 0.5 s effect is over after 1.2 s, so for sound rows this reads the gain its record
        // still holds.
        Assert.Equal(heard, Voice(audio, clip).Gain, 4);
    }

    [Fact]
    public void Volume_changes_reach_items_already_playing_on_the_next_frame()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var package = audio.Package;
        package.PlayMusic(SongA, 0.7f);
        // Five seconds long, so it is still playing when the volumes change at 1.5 s.
        var fx = package.PlaySound(TestClips.Sine("long-effect", 5f));
        h.RunFor(1.5f);
        Assert.Equal(0.7f, Voice(audio, SongA).Gain, 4);

        package.MusicVolume = 0f;
        package.SoundVolume = 0.5f;
        package.MasterVolume = 0.8f;
        h.Frame();

        Assert.Equal(0f, Voice(audio, SongA).Gain);
        Assert.True(Voice(audio, SongA).IsPlaying); // silent, not stopped
        // Item 1 × sound 0.5 × master 0.8 = 0.4.
        Assert.Equal(0.4f, Voice(audio, fx!.Value.Clip).Gain, 4);
    }

    [Fact]
    public void New_music_cross_fades_with_the_old_over_one_second()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var package = audio.Package;
        package.PlayMusic(SongA);
        h.RunFor(1.5f);
        var a = Voice(audio, SongA);
        Assert.Equal(1f, a.Gain, 4);

        package.PlayMusic(SongB);
        var b = Voice(audio, SongB);
        Assert.Equal(SongB, package.CurrentMusic);
        // No frame has run since PlayMusic, so the fade has not moved yet: the old song is still
        // full and the new one silent.
        Assert.Equal(1f, a.Gain, 4);
        Assert.Equal(0f, b.Gain, 4);

        float lastA = a.Gain, lastB = b.Gain;
        // 30 frames of 1/60 s are half of the one-second fade, so both gains should meet at 0.5,
        // each moving the right way on every frame.
        for (int i = 0; i < 30; i++)
        {
            h.Frame();
            Assert.True(a.Gain < lastA && b.Gain > lastB);
            lastA = a.Gain;
            lastB = b.Gain;
        }
        Assert.Equal(0.5f, a.Gain, 2);
        Assert.Equal(0.5f, b.Gain, 2);
        Assert.True(a.IsPlaying);

        h.Frames(30);
        Assert.False(a.IsPlaying);
        Assert.Equal(1f, b.Gain, 4);
        Assert.Single(package.Items);
        Assert.True(package.IsMusicPlaying);
        // 1.5 s alone plus 1 s of fading. The clip lasts 3 s, so it was the fade that stopped it.
        Assert.Equal(2.5, a.StopTime!.Value - a.StartTime, 2);
    }

    [Fact]
    public void Music_interrupted_mid_fade_fades_out_from_where_it_was()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var package = audio.Package;
        package.PlayMusic(SongA);
        h.RunFor(0.3f);
        package.PlayMusic(SongB);
        var a = Voice(audio, SongA);
        float last = a.Gain;
        // The fade-in climbs by 1 per second, so 0.3 s of it has reached 0.3.
        Assert.Equal(0.3f, last, 3);
        while (a.IsPlaying)
        {
            h.Frame();
            Assert.True(a.Gain <= last); // never back up to full first
            last = a.Gain;
        }
        // The fade keeps its speed rather than its length; a full second down from 0.3 would have
        // given 1.3.
        Assert.Equal(0.6, a.StopTime!.Value - a.StartTime, 2); // 0.3 s in, then 0.3 s down from 0.3
    }

    [Fact]
    public void Effects_overlap_even_for_the_same_clip_and_each_ends_with_its_clip()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        audio.Package.PlaySound(Effect);
        audio.Package.PlaySound(Effect);
        h.RunFor(0.25f);
        audio.Package.PlaySound(Effect);
        h.Frame();

        var voices = audio.Recording.Where(r => r.Clip == Effect).ToList();
        Assert.Equal(3, voices.Count);
        Assert.All(voices, v => Assert.True(v.IsPlaying));
        // Compared exactly and so soon after the third start because effects, unlike music, have
        // no fade-in.
        Assert.All(voices, v => Assert.Equal(1f, v.Gain));

        // Brings the clock to about 0.57 s: past the end of the first two at 0.5 s, but short of
        // the third, which started at 0.25 s and ends near 0.75 s.
        h.RunFor(0.3f);
        Assert.False(voices[0].IsPlaying);
        Assert.False(voices[1].IsPlaying);
        Assert.True(voices[2].IsPlaying);
        Assert.Equal(0.5, voices[0].StopTime!.Value - voices[0].StartTime, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_load_ends_effects_and_music_that_does_not_persist_at_once(bool persist)
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register("One", _ => { });
        h.Engine.SceneManager.Register("Two", _ => { });
        h.Engine.SceneManager.LoadImmediately(0);
        var audio = AudioSystem.For(h.Engine);
        // The music loops and the effect lasts 5 s, so neither can end by itself within the test;
        // only the scene load can end them.
        var music = audio.Package.PlayMusic(SongA, 1f, loop: true, persist: persist)!.Value;
        var effect = audio.Package.PlaySound(TestClips.Sine("long-effect", 5f))!.Value;
        h.RunFor(1.2f);

        // The load is only requested here and happens in the frame that follows.
        SceneManager.LoadScene("Two");
        h.Frame();

        Assert.True(effect.Ended);
        Assert.False(audio.Recording.Single(r => r.ClipName == "long-effect").IsPlaying);
        Assert.Equal(!persist, music.Ended);
        Assert.Equal(persist, Voice(audio, SongA).IsPlaying);
        // The mixer's voices are counted one frame after the items were seen to end.
        h.Frame();
        Assert.Equal(persist ? 1 : 0, audio.Mixer.Voices.Count);
    }

    [Fact]
    public void Pause_resume_and_stop_act_on_the_item_playing_the_clip()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var package = audio.Package;
        var music = package.PlayMusic(SongA, 1f, loop: false)!.Value;
        h.RunFor(1.5f);

        // SongB is not playing, so the call reports false and must leave SongA alone.
        Assert.False(package.PauseMusic(SongB));
        Assert.True(package.PauseMusic(SongA));
        h.Frame();
        // Read after a frame has run, so that the pause has taken hold before the position is
        // compared exactly.
        float held = music.Voice!.PositionSeconds;
        h.RunFor(2f); // longer than the rest of the clip
        Assert.Equal(held, music.Voice.PositionSeconds);
        Assert.False(package.IsMusicPlaying);
        Assert.True(Voice(audio, SongA).Paused);

        Assert.True(package.ResumeMusic(SongA));
        // Takes the song to about 2 s of its 3, so it is still playing when StopMusic is called.
        h.RunFor(0.5f);
        Assert.True(music.Voice.PositionSeconds > held);
        Assert.True(package.IsMusicPlaying);

        Assert.True(package.StopMusic(SongA));
        // An explicit stop does not fade: one frame later the voice has ended, and a second stop
        // finds nothing and returns false.
        h.Frame();
        Assert.False(Voice(audio, SongA).IsPlaying);
        Assert.Null(package.CurrentMusic);
        Assert.False(package.StopMusic(SongA));
    }

    [Fact]
    public void Music_without_loop_ends_with_its_clip_and_looping_music_wraps()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var once = audio.Package.PlayMusic(SongA, 1f, loop: false)!.Value;
        h.RunFor(3.2f);
        Assert.True(once.Ended);

        var looped = audio.Package.PlayMusic(SongB, 1f, loop: true)!.Value;
        // Two full passes of 3 s leave 1 s of the third, hence a position near 1.
        h.RunFor(7f);
        Assert.False(looped.Ended);
        Assert.InRange(looped.Voice!.PositionSeconds, 0.9f, 1.1f);
    }

    [Fact]
    public void Null_or_empty_clips_play_nothing()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var empty = new AudioClip("empty", []);
        Assert.Null(audio.Package.PlayMusic(null));
        Assert.Null(audio.Package.PlayMusic(empty));
        Assert.Null(audio.Package.PlaySound(empty));
        h.Frame();
        // A refused clip leaves no record either, so Recording holds only sounds that were
        // started.
        Assert.Empty(audio.Recording);
        Assert.False(audio.Package.PauseMusic(empty));
    }

    [Fact]
    public void The_package_is_one_per_engine_and_reached_through_the_current_engine()
    {
        using var h = new EngineHarness();
        // Instance takes no engine; it finds the package through the engine that is current, here
        // the harness's.
        Assert.Same(AudioSystem.For(h.Engine).Package, SoundPackage.Instance);
        SoundPackage.Instance.MasterVolume = 0.3f;
        h.Frame();
        Assert.Equal(0.3f, AudioSystem.For(h.Engine).Package.MasterVolume);
    }
    [Theory]
    [InlineData("stop")]
    [InlineData("pause")]
    [InlineData("volume")]
    public void A_handle_to_an_ended_effect_leaves_the_sound_that_reuses_its_voice_alone(string how)
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        var first = audio.Package.PlaySound(Effect)!.Value;
        var voice = first.Voice;
        h.RunFor(0.7f); // the effect has ended and its voice and item are free again
        var second = audio.Package.PlaySound(TestClips.Sine("long-effect", 5f))!.Value;
        // The rest of the test depends on this: with a different voice, the old handle could not
        // reach the second sound anyway.
        Assert.Same(voice, second.Voice); // the pool handed the same voice out again

        // Each of these calls goes through the outdated handle and must do nothing. A handle that
        // looked only at its voice would stop, pause or silence the second sound.
        switch (how)
        {
            case "stop": first.Stop(); break;
            case "pause": first.Pause(); break;
            default: first.Volume = 0f; break;
        }
        h.Frame();

        Assert.True(first.Ended);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Equal(1f, second.Volume);
        Assert.Equal(1f, Voice(audio, second.Clip).Gain);
        // The two share a voice, so equality of handles has to rest on more than the voice.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void A_reused_voice_keeps_each_sound_s_own_account()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        audio.Package.PlaySound(Effect);
        h.RunFor(0.7f);
        var long_ = TestClips.Sine("long-effect", 5f);
        audio.Package.PlaySound(long_);
        h.RunFor(0.5f);

        // Records belong to sounds, not voices: the first keeps its own stop time at 0.5 s while a
        // later sound plays on with none.
        var once = Voice(audio, Effect);
        var now = Voice(audio, long_);
        Assert.False(once.IsPlaying);
        Assert.Equal(0.5, once.StopTime!.Value - once.StartTime, 1);
        Assert.True(now.IsPlaying);
        Assert.Null(now.StopTime);
        Assert.Equal(1f, now.Gain);
    }

    [Fact]
    public void A_record_read_after_older_ones_were_dropped_still_follows_its_voice()
    {
        using var h = new EngineHarness();
        var audio = AudioSystem.For(h.Engine);
        // Ten samples, far shorter than a frame, so that a tick is finished after the next frame
        // and its record can be dropped.
        var tick = new AudioClip("tick", new float[10]);
        audio.Package.PlaySound(tick);
        h.Frame();
        audio.Package.PlayMusic(SongA, 0.5f, loop: true);
        h.RunFor(1.2f);
        // Both records are taken before the flood of ticks: the first will be dropped, the second
        // will move from index 1 to 0.
        var gone = audio.Recording[0];
        var music = audio.Recording[1];
        // 100 plays more than the recording can hold force old records out; the frame after every
        // 50 lets the ticks finish.
        for (int i = 0; i < AudioSystem.MaxRecorded + 100; i++)
        {
            audio.Package.PlaySound(tick);
            if (i % 50 == 0) h.Frame();
        }
        audio.Package.MusicVolume = 0.4f;
        h.Frame();

        Assert.InRange(audio.Recording.Count, 1, AudioSystem.MaxRecorded);
        // The oldest finished voices made room; the music, still playing, moved to the front.
        Assert.Equal(music, audio.Recording[0]);
        Assert.Same(SongA, music.Clip);
        Assert.True(music.IsPlaying);
        // Item 0.5 × music 0.4 = 0.2. The volume changed after the record had moved, so the record
        // still follows the live voice.
        Assert.Equal(0.2f, music.Gain, 4);
        // A dropped record throws when read instead of answering for whichever sound took its
        // place.
        Assert.Throws<InvalidOperationException>(() => gone.Clip);
    }
}
