/*
 * Checks that the gain a voice is recorded with equals the stored master volume times the sound's
 * own level, so the master counts exactly once. Menu stores the volumes, registers three scenes
 * and loads the first; HeardGain then starts one sound and reads its gain from the audio system's
 * recording, and OwnLevel supplies the expected factor. Going through the loading scene sets the
 * listener to full gain, so the tests that take this path show that the master is back afterwards.
 * The last test follows music items instead of gains across scene loads.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Testing;
using Kickstand.Game.Audio;
using Kickstand.Game.Flow;

namespace Kickstand.Game.Tests.Audio;

/// <summary>How loud each kind of sound is heard at a stored master volume, before and after a loading screen.</summary>
public class LoudnessTests
{
    /// <summary>Stands in for the loading screen's start: it puts the listener back to full gain.</summary>
    private sealed class ListenerReset : Behaviour
    {
        protected override void Start() => AudioListener.Volume = 1f;
    }

    /// <summary>
    /// Both levels differ from 1 and from each other, so a gain that drops the own level or takes
    /// the other kind's misses the expected value.
    /// </summary>
    private const float EngineSourceVolume = 0.8f;
    private const float MusicItemVolume = 0.7f;

    public enum Kind { PackageEffect, PackageMusic, OwnSource }

    /// <summary>
    /// The caller owns the returned harness and must dispose it. Music and sound volumes are stored
    /// as 1, which leaves only the master and the own level in the product under test.
    /// </summary>
    private static EngineHarness Menu(float master)
    {
        var h = new EngineHarness();
        // With the first-run mark already set, the sound manager keeps the volumes stored below
        // instead of copying the asset's over them.
        Kickstand.Engine.Storage.Prefs.SetInt(PrefKeys.FirstRun, 1);
        GlobalPrefs.GameVolume = master;
        GlobalPrefs.MusicVolume = 1f;
        GlobalPrefs.SoundVolume = 1f;
        h.Engine.SceneManager.Register("MainMenu", _ => new GameObject("Music").AddComponent<GameMusic>(m => m.volume = MusicItemVolume));
        h.Engine.SceneManager.Register("LoadingScene", _ => new GameObject("Loading").AddComponent<ListenerReset>());
        h.Engine.SceneManager.Register("GamePlayScene", _ =>
        {
            var bike = new GameObject("Bike").AddComponent<AudioSource>();
            bike.Clip = SynthClips.EngineLoop;
            bike.Loop = true;
            bike.Volume = EngineSourceVolume;
            bike.PlayOnAwake = true;
        });
        // Index 0 is the scene registered first, so the menu and its music come up here.
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frame();
        return h;
    }

    private static float HeardGain(EngineHarness h, Kind kind)
    {
        // The menu music is already in the recording, so each case takes the last matching voice,
        // the one it has just started.
        var recording = AudioSystem.For(h.Engine).Recording;
        switch (kind)
        {
            case Kind.PackageEffect:
                SoundManager.Play("ButtonSound");
                // Effects start at the end of the frame; without this step no effect voice would
                // be recorded yet.
                h.Frame();
                return recording.Last(v => v.Kind == VoiceKind.Sound).Gain;
            case Kind.PackageMusic:
                SoundManager.Ins.PlayMusic("GameMusic", MusicItemVolume, true, true);
                h.RunFor(1.5f); // past the fade-in
                return recording.Last(v => v.Kind == VoiceKind.Music && v.IsPlaying).Gain;
            default:
                var source = new GameObject("Engine").AddComponent<AudioSource>(s => { s.Clip = SynthClips.EngineLoop; s.Loop = true; s.Volume = EngineSourceVolume; });
                source.Play();
                h.Frame();
                return recording.Last(v => v.Kind == VoiceKind.Source).Gain;
        }
    }

    private static float OwnLevel(Kind kind) => kind switch
    {
        Kind.PackageEffect => 1f,
        Kind.PackageMusic => MusicItemVolume,
        _ => EngineSourceVolume,
    };

    [Theory]
    [InlineData(Kind.PackageEffect, false)]
    [InlineData(Kind.PackageMusic, false)]
    [InlineData(Kind.OwnSource, false)]
    [InlineData(Kind.PackageEffect, true)]
    [InlineData(Kind.PackageMusic, true)]
    [InlineData(Kind.OwnSource, true)]
    public void Every_sound_is_heard_at_the_master_volume_once(Kind kind, bool afterLoadingScreen)
    {
        using var h = Menu(0.5f);
        if (afterLoadingScreen)
        {
            SceneManager.LoadScene("LoadingScene");
            h.Frames(3);
            SceneManager.LoadScene("GamePlayScene");
            h.Frames(3);
        }

        // For music at master 0.5 this expects 0.5 × 0.7 = 0.35; a master applied twice would give
        // 0.175 and one left out 0.7.
        Assert.Equal(0.5f * OwnLevel(kind), HeardGain(h, kind), 3);
    }

    [Fact]
    public void The_bike_engine_of_the_gameplay_scene_keeps_the_master_after_the_loading_screen()
    {
        using var h = Menu(0.4f);
        SceneManager.LoadScene("LoadingScene");
        h.Frames(2);
        SceneManager.LoadScene("GamePlayScene");
        h.Frames(2);

        // Nothing calls Play here: the source starts through PlayOnAwake while its scene loads.
        // The expected gain is 0.4 × 0.8 = 0.32.
        var engine = AudioSystem.For(h.Engine).Playing().Single(v => v.SourceName == "Bike");
        Assert.Equal(0.4f * EngineSourceVolume, engine.Gain, 3);
        Assert.Equal(0.4f, AudioListener.Volume, 3);
    }

    [Fact]
    public void Menu_music_ends_at_the_next_scene_load_unless_it_persists()
    {
        using var h = Menu(1f);
        var recording = AudioSystem.For(h.Engine).Recording;
        // The handle is taken before the load, so the later check asks about this very voice and
        // not about a newer one.
        var menuMusic = recording.Single(v => v.Kind == VoiceKind.Music);
        Assert.Equal("MusicLoop", menuMusic.ClipName);
        Assert.True(menuMusic.IsPlaying);

        SceneManager.LoadScene("LoadingScene");
        h.Frame();
        Assert.False(menuMusic.IsPlaying);

        SoundManager.Ins.PlayMusic("GameMusic", 1f, true, persist: true);
        h.Frame();
        SceneManager.LoadScene("GamePlayScene");
        h.Frame();
        Assert.True(recording.Last(v => v.Kind == VoiceKind.Music).IsPlaying);
    }
}
