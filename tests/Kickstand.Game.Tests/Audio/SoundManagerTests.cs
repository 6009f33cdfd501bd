/*
 * Checks how the sound manager comes to life, seeds the stored volumes and plays clips by name.
 * The first read of Ins creates the manager or takes one from the scene, loads the AudioPlayer
 * asset and, unless the first-run mark is set, copies the asset's volumes into the preferences. An
 * asset override must therefore be in place before that read. The other tests follow sounds and
 * music through the audio system and cover missing names, a missing asset, scene loads and
 * relaunches.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Audio;
using Kickstand.Game.Flow;
using Kickstand.Game.Services;

namespace Kickstand.Game.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// Starts from the default asset and changes only its volumes, so the clip names stay usable.
    /// </summary>
    private static AudioPlayer Authored(float master, float music, float sfx)
    {
        var asset = AudioPlayer.CreateDefault();
        asset.GlobalVolume = master;
        asset.MusicVolume = music;
        asset.SFXVolume = sfx;
        return asset;
    }

    [Fact]
    public void First_run_copies_the_asset_volumes_once_and_later_runs_keep_the_players_choice()
    {
        // The variable is reassigned by Relaunch, so try and finally dispose the current harness
        // where a using variable could not.
        var h = new EngineHarness();
        try
        {
            Resources.Override(h.Engine, "AudioPlayer", Authored(0.8f, 0.5f, 0.9f));
            // The read is made for its effect: it creates the manager, which does the seeding
            // checked below.
            _ = SoundManager.Ins;

            Assert.Equal(0.8f, GlobalPrefs.GameVolume);
            Assert.Equal(0.5f, GlobalPrefs.MusicVolume);
            Assert.Equal(0.9f, GlobalPrefs.SoundVolume);
            Assert.Equal(1, Prefs.GetInt(PrefKeys.FirstRun, 0));
            Assert.Equal(0.8f, SoundManager.Ins.MasterVolume);
            var audio = AudioSystem.For(h.Engine);
            Assert.Equal(0.5f, audio.Package.MusicVolume);
            Assert.Equal(0.9f, audio.Package.SoundVolume);
            Assert.Equal(0.8f, audio.ListenerVolume);
            Assert.Equal(1f, audio.Package.MasterVolume); // the master is heard once, through the listener

            // The player's values all differ from the asset's 0.8, 0.5 and 0.9, so a second
            // seeding would show in each check after the relaunch.
            GlobalPrefs.GameVolume = 0.3f;
            GlobalPrefs.MusicVolume = 0.2f;
            GlobalPrefs.SoundVolume = 0.1f;
            h = h.Relaunch();
            // The override belongs to one engine, so the new one needs its own before Ins is read.
            Resources.Override(h.Engine, "AudioPlayer", Authored(0.8f, 0.5f, 0.9f));
            _ = SoundManager.Ins;

            Assert.Equal(0.3f, GlobalPrefs.GameVolume);
            Assert.Equal(0.2f, GlobalPrefs.MusicVolume);
            Assert.Equal(0.1f, GlobalPrefs.SoundVolume);
            Assert.Equal(0.3f, SoundManager.Ins.MasterVolume);
            Assert.Equal(0.3f, AudioSystem.For(h.Engine).ListenerVolume);
            Assert.Equal(0.2f, AudioSystem.For(h.Engine).Package.MusicVolume);
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void Without_the_asset_nothing_is_seeded_so_a_later_run_with_it_still_seeds()
    {
        var h = new EngineHarness();
        try
        {
            Resources.Override(h.Engine, "AudioPlayer", null);
            var ins = SoundManager.Ins;
            Assert.Null(ins.audioPlayer);
            // The mark must stay unset here, because it is what lets the later run with the asset
            // still seed.
            Assert.False(Prefs.HasKey(PrefKeys.FirstRun));
            Assert.Equal(1f, ins.MasterVolume); // the preference default

            // Every operation that needs the asset does nothing: music the scene plays by itself
            // keeps playing, nothing new starts, and nothing is reported as a missing clip.
            var package = AudioSystem.For(h.Engine).Package;
            // Started directly on the package by clip, so it plays without the asset. Were a
            // missing asset treated as a match for any music, the pause or stop below would hit
            // this item.
            var own = package.PlayMusic(SynthClips.MusicLoop)!.Value;
            h.Frame();
            ins.PlayMusic("GameMusic");
            ins.PauseMusic("GameMusic");
            Assert.True(own.IsPlaying);
            ins.ResumeMusic("GameMusic");
            ins.StopMusic("GameMusic");
            h.Frame();
            Assert.True(own.IsPlaying);
            Assert.Equal(own, package.FindMusic(SynthClips.MusicLoop));
            Assert.DoesNotContain(h.Engine.LogLines, l => l.Level == LogLevel.Error);

            h = h.Relaunch();
            // The first-run mark is still missing from the preferences, so this launch copies the
            // master of 0.6 and then sets the mark.
            Resources.Override(h.Engine, "AudioPlayer", Authored(0.6f, 0.5f, 0.4f));
            _ = SoundManager.Ins;
            Assert.Equal(0.6f, GlobalPrefs.GameVolume);
            Assert.Equal(1, Prefs.GetInt(PrefKeys.FirstRun, 0));
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void Ins_creates_one_persistent_object_that_survives_scene_loads()
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register("A", e => new GameObject(e, "Floor"));
        h.Engine.SceneManager.Register("B", e => new GameObject(e, "Other"));
        h.Engine.SceneManager.LoadImmediately(0);

        var first = SoundManager.Ins;
        var second = SoundManager.Ins;
        Assert.Same(first, second);
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
        Assert.Equal("SoundManager", first.GameObject.Name);

        // Loading B replaces the objects of scene A; the manager must not go with them, and Ins
        // must not make a second one.
        SceneManager.LoadScene("B");
        h.Frames(2);

        Assert.True(first.IsAlive());
        Assert.Same(first, SoundManager.Ins);
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
    }

    [Fact]
    public void Ins_takes_a_manager_the_scene_holds_and_keeps_it_across_loads()
    {
        using var h = new EngineHarness();
        SoundManager? held = null;
        // The scene builder fills the variable, so it is set once the load below returns and
        // before Ins is first read.
        h.Engine.SceneManager.Register("Menu", _ => held = new GameObject("Audio").AddComponent<SoundManager>());
        h.Engine.SceneManager.Register("Next", _ => { });
        h.Engine.SceneManager.LoadImmediately(0);

        Assert.Same(held, SoundManager.Ins);
        SceneManager.LoadScene("Next");
        h.Frame();
        Assert.True(held.IsAlive());
        Assert.Same(held, SoundManager.Ins);
    }

    [Fact]
    public void Ins_read_while_a_scene_is_built_is_awake_at_once()
    {
        using var h = new EngineHarness();
        AudioPlayer? seen = null;
        // Ins is read inside the builder, before any frame has run. A non-null asset shows that
        // the manager had already loaded it by then.
        h.Engine.SceneManager.Register("Menu", _ => seen = SoundManager.Ins.audioPlayer);
        h.Engine.SceneManager.LoadImmediately(0);
        Assert.NotNull(seen);
        h.Frame();
        Assert.Single(GameObject.FindObjectsOfType<SoundManager>());
    }

    /// <summary>
    /// A caller that starts a sound, stores a choice and destroys itself in one go. The sequence
    /// runs on the manager, so it does not end with this object, and an exception from PlaySound
    /// would keep the two later steps from happening.
    /// </summary>
    private sealed class ModeButton : Behaviour
    {
        public string Clip = "ButtonSound";

        public void Click()
        {
            SoundManager.Ins.StartSequence(SoundManager.Ins.PlaySound(Clip));
            Prefs.SetString(PrefKeys.GameMode, PrefKeys.ModeStunt);
            Destroy(GameObject);
        }
    }

    [Fact]
    public void A_missing_clip_name_is_logged_and_the_callers_later_steps_still_happen()
    {
        using var h = new EngineHarness();
        var button = new GameObject("Mode").AddComponent<ModeButton>(b => b.Clip = "NoSuchClip");
        button.Click();
        // PlaySound runs as a sequence, so a frame passes before the log is checked.
        h.Frame();

        Assert.Equal(PrefKeys.ModeStunt, Prefs.GetString(PrefKeys.GameMode));
        Assert.True(h.Engine.HasLogged("'NoSuchClip' is not in the AudioPlayer asset"));
        Assert.Empty(h.Engine.Errors);
    }

    [Theory]
    [InlineData("PlayMusic")]
    [InlineData("PauseMusic")]
    [InlineData("ResumeMusic")]
    [InlineData("StopMusic")]
    public void Music_operations_with_an_unknown_name_log_and_return(string operation)
    {
        using var h = new EngineHarness();
        var ins = SoundManager.Ins;
        // Picks the overload that takes a clip name, since its first parameter must be a string.
        var call = typeof(SoundManager).GetMethods().First(m => m.Name == operation && m.GetParameters()[0].ParameterType == typeof(string));
        // Invoke needs a value for each parameter, so optional ones get their declared defaults.
        // The first is then set to the unknown name in any case.
        object?[] args = call.GetParameters().Select(p => p.HasDefaultValue ? p.DefaultValue : (object?)"Missing").ToArray();
        args[0] = "Missing";
        call.Invoke(ins, args);
        Assert.True(h.Engine.HasLogged($"SoundManager.{operation}: the clip 'Missing' is not in the AudioPlayer asset."));
    }

    [Fact]
    public void Music_by_name_pauses_resumes_and_stops_only_the_item_playing_that_clip()
    {
        using var h = new EngineHarness();
        var ins = SoundManager.Ins;
        var package = AudioSystem.For(h.Engine).Package;
        ins.PlayMusic("GameMusic", 0.7f, true, false);
        h.Frame();
        // The asset turns the name into a clip, and the package finds the item playing that clip.
        // The handle is kept so that its state can still be read after the stop.
        var item = package.FindMusic(ins.audioPlayer!.audio["GameMusic"])!.Value;

        ins.PauseMusic("ButtonSound"); // a clip no music item plays
        Assert.True(item.IsPlaying);
        ins.PauseMusic("GameMusic");
        Assert.True(item.IsPaused);
        ins.ResumeMusic("GameMusic");
        Assert.True(item.IsPlaying);
        ins.StopMusic("GameMusic");
        Assert.True(item.Ended);
        Assert.False(package.IsMusicPlaying);
    }

    [Fact]
    public void Two_sounds_in_one_frame_play_two_overlapping_effects_at_the_end_of_the_frame()
    {
        using var h = new EngineHarness();
        var recording = AudioSystem.For(h.Engine).Recording;
        SoundManager.Play("Checkpoint");
        SoundManager.Play("Checkpoint");
        Assert.Empty(recording); // nothing before the end of the frame
        h.Frame();
        // Both voices must be playing together; a second call that restarted the first sound would
        // leave only one.
        Assert.Equal(2, recording.Count(v => v.ClipName == "Chime" && v.IsPlaying));
    }

    [Fact]
    public void A_sound_started_on_the_manager_outlives_the_caller_and_its_scene()
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register("Menu", e => new GameObject(e, "Button").AddComponent<ModeButton>());
        h.Engine.SceneManager.Register("Next", _ => { });
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frame();

        // The click destroys the button and the next scene is requested before the frame ends, so
        // the sound has yet to start when its caller is gone. It plays because the sequence
        // belongs to the manager, which survives the load.
        GameObject.FindObjectOfType<ModeButton>()!.Click();
        SceneManager.LoadScene("Next");
        h.Frame();

        Assert.Contains(AudioSystem.For(h.Engine).Recording, v => v.ClipName == "ButtonClick");
    }

    [Fact]
    public void The_shipped_asset_has_a_clip_for_every_name_the_game_plays()
    {
        var asset = AudioPlayer.CreateDefault();
        foreach (var name in new[] { "ButtonSound", "Checkpoint", "LevelUp", "LevelFail", "PopUp", "GameMusic" })
        {
            // The name is passed as the failure message, so a failing run tells which clip is
            // missing or empty.
            Assert.True(asset.audio.TryGetValue(name, out var clip), name);
            Assert.True(clip!.Frames > 0, name);
        }
        // Unlike TryGetValue, the indexer throws on an unknown name, and the message must carry
        // that name.
        var e = Assert.Throws<KeyNotFoundException>(() => asset.audio["Nope"]);
        Assert.Contains("Nope", e.Message);
    }
}
