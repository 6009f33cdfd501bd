/*
 * Rides real levels through a GameSession and checks sound by querying AudioSystem's record of
 * voices, not by listening. Heard looks back over the whole recording, ended voices included,
 * while Playing and Live see only what sounds now. A test drives the game with keys or clicks,
 * lets frames run, then queries. A voice kept in a variable goes on reporting its current state,
 * which is how the pause tests tell a held voice from a new one. The muted test boots its own
 * engine, since it needs preferences on disk before the first frame.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Input;
using Kickstand.Engine.Storage;
using Kickstand.Game.Audio;
using Kickstand.Game.Flow;
using Kickstand;

namespace Kickstand.Game.Tests.EndToEnd;

/// <summary>What the player hears through a level, read from the audio system's account of every voice.</summary>
public class LevelSoundTests
{
    /// <summary>
    /// A voice counts only if its gain once rose above 0.05, so one started at near silence is left
    /// out. The bound on the start time is inclusive.
    /// </summary>
    private static List<RecordedVoice> Heard(AudioClip clip, double after = 0) =>
        AudioSystem.Current.Recording.Where(v => v.Clip == clip && v.StartTime >= after && v.PeakGain > 0.05f).ToList();

    /// <summary>
    /// The cast to a nullable makes an empty result null, so callers can assert absence. With
    /// several voices of one clip the last listed wins.
    /// </summary>
    private static RecordedVoice? Playing(AudioClip clip) =>
        AudioSystem.Current.Playing().Where(v => v.Clip == clip).Select(v => (RecordedVoice?)v).LastOrDefault();

    /// <summary>The newest voice of <paramref name="clip"/> that plays; there must be one.</summary>
    private static RecordedVoice Live(AudioClip clip) => AudioSystem.Current.Playing().Last(v => v.Clip == clip);

    [Fact]
    public void A_passed_level_rings_at_each_gate_revs_the_engine_and_ends_the_music_with_the_level_up_jingle()
    {
        using var s = new GameSession("Stunt", 1);
        Assert.True(Playing(SynthClips.MusicLoop) is { Loop: true, Gain: > 0.05f });
        Assert.NotNull(Playing(SynthClips.EngineLoop));
        // Taken before any throttle, as the base the revved pitch is compared with.
        float idlePitch = Live(SynthClips.EngineLoop).Pitch;

        s.Hold(KeyCode.W);
        s.H.RunFor(3f);
        Assert.True(Live(SynthClips.EngineLoop).Pitch > idlePitch + 0.3f, "The engine does not rev up with the throttle.");
        Assert.NotEmpty(Heard(SynthClips.GearShift));

        Assert.True(s.RideToTheEnd(100f));
        s.H.RunFor(1.5f);
        // One chime fewer than there are checkpoints: five checkpoints make four chimes. The count
        // runs from time zero, so a gate that rang twice would fail here.
        Assert.Equal(s.Level.checkpoints.Count - 1, Heard(SynthClips.Chime).Count);
        Assert.Single(Heard(SynthClips.JingleUp));
        Assert.Empty(Heard(SynthClips.JingleDown));
        Assert.Null(Playing(SynthClips.MusicLoop));

        // The next level's music starts afresh.
        double clicked = AudioSystem.Current.Recording.Max(v => v.StartTime);
        s.Click("SuccessPanel/Panel/NextLevel");
        s.AfterReload();
        // The recording outlives the reload, so the start time noted before the click is what
        // shuts out older voices.
        Assert.NotEmpty(Heard(SynthClips.ButtonClick, clicked));
        Assert.True(Playing(SynthClips.MusicLoop) is { Gain: > 0.05f });
        // Exactly one music voice may play; one left over from the passed level would make two.
        Assert.Single(AudioSystem.Current.Playing(), v => v.Clip == SynthClips.MusicLoop);
    }

    [Fact]
    public void A_crash_silences_the_bike_at_once_and_the_fail_jingle_replaces_the_music_two_seconds_later()
    {
        using var s = new GameSession("Wheelie", 0);
        s.Hold(KeyCode.W);
        Assert.True(s.H.RunUntil(() => s.Crash.isRagdollActivated, 30f));
        s.Input.ReleaseAll();
        s.H.Frame();
        Assert.Null(Playing(SynthClips.EngineLoop));
        Assert.NotNull(Playing(SynthClips.MusicLoop));
        // Runs just past the two-second delay, after the check above that the music still plays
        // right after the crash.
        s.H.RunFor(2.2f);
        Assert.Null(Playing(SynthClips.MusicLoop));
        Assert.Single(Heard(SynthClips.JingleDown));
        Assert.Empty(Heard(SynthClips.JingleUp));
    }

    [Theory]
    [InlineData("GamePlayScene")]
    [InlineData("TestTrack")]
    public void A_muted_game_launched_straight_into_a_ride_stays_silent_from_the_first_frame(string scene)
    {
        // A fresh folder for each case keeps saved preferences from leaking between them.
        string dir = Path.Combine(Path.GetTempPath(), "kickstand-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var store = new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName));
            store.SetInt("FirstRun", 1);
            store.SetFloat(GlobalPrefs.Volume, 0f);
            // Must reach the disk before Boot, because the very first frame is already checked for
            // silence.
            store.Save();

            var clock = new ManualClock();
            using var engine = GameHost.Boot(new LaunchOptions { DataDir = dir, Scene = scene, Mode = "Stunt", Level = 1 }, clock, openLog: false)!;
            Assert.NotNull(engine);
            engine.Input.SetKey(KeyCode.W, true);
            // 180 steps of 1/60 s make three seconds of riding, with the gains checked after each
            // tick.
            for (int i = 0; i < 180; i++)
            {
                clock.Advance(1.0 / 60.0);
                engine.Tick();
                Assert.All(AudioSystem.For(engine).Playing(), v => Assert.True(v.Gain < 0.01f, $"{v.ClipName} plays at {v.Gain:0.00} in frame {i}."));
            }
            // Assert.All passes on an empty list, so this proves that voices did play and were
            // silent by their gain.
            Assert.NotEmpty(AudioSystem.For(engine).Playing());
        }
        finally
        {
            // The engine is disposed when the try block ends, before this runs. A folder that
            // can't be deleted doesn't fail the test.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(false)]   // resumed with the panel's button
    [InlineData(true)]    // resumed with Escape
    public void The_pause_panel_holds_the_engine_and_the_skid_where_they_were_and_the_music_plays_on(bool escape)
    {
        using var s = new GameSession("Stunt", 1);
        s.Hold(KeyCode.W);
        s.H.RunFor(3f);
        // Live throws when the clip has no voice, so both loops and the music must already be
        // playing here.
        var engine = Live(SynthClips.EngineLoop);
        var skid = Live(SynthClips.SkidLoop);
        var music = Live(SynthClips.MusicLoop);
        Assert.True(engine.Gain > 0.5f && !engine.Paused);
        float ridingPitch = engine.Pitch;

        s.Tap(KeyCode.Escape);
        s.H.RunFor(1f);
        Assert.True(GameSession.Shown("PausePanel"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(engine.Paused, "The engine plays on behind the pause panel.");
        Assert.True(skid.Paused, "The skid loop plays on behind the pause panel.");
        Assert.False(music.Paused);
        Assert.True(music.Gain > 0.05f);
        // No stop time means the voice is held, not ended, so the same one can carry on after the
        // pause.
        Assert.Null(engine.StopTime);

        if (escape) s.Tap(KeyCode.Escape);
        else s.Click("PausePanel/Panel/Resume");
        s.H.Frame();
        Assert.False(GameSession.Shown("PausePanel"));
        // The same voices carry on from where they were held, not started afresh.
        Assert.Equal(engine, Playing(SynthClips.EngineLoop));
        Assert.Equal(skid, Playing(SynthClips.SkidLoop));
        Assert.False(engine.Paused);
        Assert.False(skid.Paused);
        Assert.InRange(engine.Pitch, ridingPitch - 0.1f, ridingPitch + 0.1f);
    }

    [Fact]
    public void The_pause_panel_quiets_the_bike_and_resume_brings_its_engine_back()
    {
        using var s = new GameSession("Stunt", 1);
        s.Hold(KeyCode.W);
        s.H.RunFor(3f);
        s.Tap(KeyCode.Escape);
        s.H.RunFor(1f);
        Assert.True(GameSession.Shown("PausePanel"));
        // Searches the recording and not the playing voices, so the engine voice is found even if
        // the pause stopped it. The next check accepts stopped, paused or near silent.
        var engine = AudioSystem.Current.Recording.Last(v => v.Clip == SynthClips.EngineLoop);
        Assert.True(!engine.IsPlaying || engine.Paused || engine.Gain < 0.01f, $"The engine roars at {engine.Gain:0.00} behind the pause panel.");
        s.Click("PausePanel/Panel/Resume");
        s.H.RunFor(0.5f);
        Assert.True(Playing(SynthClips.EngineLoop) is { Paused: false, Gain: > 0.05f });
    }
}
