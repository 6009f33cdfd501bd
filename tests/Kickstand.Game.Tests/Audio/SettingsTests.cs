/*
 * Checks that the settings screen, the sound manager, the stored volumes and the audio system
 * agree on the three volumes. Installed prepares an engine with stored volumes, and Screen builds
 * a bare Settings component with chosen sliders; later tests use the full SettingsPanel or the
 * settings scene. Values flow from storage to the sliders and the audio when a screen opens, and
 * from a slider to the audio and storage when it moves. Many tests first set the manager, the
 * listener or a slider to another value, so that a match can only come from that flow.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Audio;
using Kickstand.Game.Notifications;
using Kickstand.Game.Flow;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Audio;

public class SettingsTests
{
    /// <summary>
    /// Setting the first-run mark keeps the sound manager from replacing these volumes with the
    /// asset's when it is first read. The caller disposes the harness.
    /// </summary>
    private static EngineHarness Installed(float master, float music, float sfx)
    {
        var h = new EngineHarness();
        Prefs.SetInt(PrefKeys.FirstRun, 1);
        GlobalPrefs.GameVolume = master;
        GlobalPrefs.MusicVolume = music;
        GlobalPrefs.SoundVolume = sfx;
        return h;
    }

    /// <summary>
    /// Sliders run from 0 to 1 and stand at the given start value before the screen takes over. A
    /// slider switched off by its flag stays null on the component, as on a screen built without
    /// it.
    /// </summary>
    private static Settings Screen(float start, bool master = true, bool music = true, bool sfx = true)
    {
        var canvas = UiBuilder.Canvas("Canvas");
        Slider? Make(bool present, string name) => present ? UiBuilder.Slider(canvas, name, 0f, 1f, start) : null;
        var g = Make(master, "Master");
        var m = Make(music, "Music");
        var s = Make(sfx, "Sfx");
        return new GameObject("Settings").AddComponent<Settings>(x =>
        {
            x.sliderGlobalVol = g;
            x.sliderMusicVol = m;
            x.sliderSoundVol = s;
        });
    }

    [Theory]
    [InlineData(0.4f, 1f, 0.4f)] // stored differs from the slider's start
    [InlineData(0.5f, 0.5f, 0.5f)] // stored equals it
    [InlineData(1.5f, 1f, 1f)] // out of range: shown and stored back clamped
    [InlineData(-0.2f, 0.3f, 0f)]
    public void Opening_the_screen_shows_the_stored_master_and_hands_it_to_the_sound_manager(float stored, float sliderStart, float expected)
    {
        using var h = Installed(stored, 0.7f, 1f);
        var manager = SoundManager.Ins;
        // In the first case the manager holds 0.9, the listener 1 and the slider 1 while 0.4 is
        // stored, so 0.4 in all four checks can only come from storage.
        manager.GlobalVolumeChanged(0.9f); // the manager drifted from what is stored
        AudioListener.Volume = 1f; // as a loading screen leaves it

        var screen = Screen(sliderStart);
        h.Frame();

        Assert.Equal(expected, screen.sliderGlobalVol!.Value);
        Assert.Equal(expected, manager.MasterVolume);
        Assert.Equal(expected, AudioSystem.For(h.Engine).ListenerVolume);
        Assert.Equal(expected, GlobalPrefs.GameVolume);
    }

    [Fact]
    public void Each_volume_goes_to_its_own_slider_and_package_volume()
    {
        // Three different values make a mix-up between sliders or package volumes visible.
        using var h = Installed(0.6f, 0.3f, 0.8f);
        var screen = Screen(1f);
        h.Frame();

        var package = AudioSystem.For(h.Engine).Package;
        Assert.Equal((0.6f, 0.3f, 0.8f), (screen.sliderGlobalVol!.Value, screen.sliderMusicVol!.Value, screen.sliderSoundVol!.Value));
        Assert.Equal((0.3f, 0.8f), (package.MusicVolume, package.SoundVolume));

        // Only the sound slider moves; the stored master and music must stay at 0.6 and 0.3.
        screen.sliderSoundVol.Value = 0.25f;
        Assert.Equal(0.25f, package.SoundVolume);
        Assert.Equal(0.25f, GlobalPrefs.SoundVolume);
        Assert.Equal(0.6f, GlobalPrefs.GameVolume);
        Assert.Equal(0.3f, GlobalPrefs.MusicVolume);
    }

    [Fact]
    public void A_screen_without_the_music_slider_leaves_the_music_volume_alone()
    {
        using var h = Installed(0.5f, 0.3f, 0.8f);
        var package = AudioSystem.For(h.Engine).Package;
        // Reading Ins creates the manager, which puts the stored 0.3 into the package. The 0.45
        // must be set after that, or it would be overwritten.
        _ = SoundManager.Ins;
        package.MusicVolume = 0.45f;

        var screen = Screen(1f, music: false);
        h.Frame();
        screen.sliderGlobalVol!.Value = 0.2f;
        screen.sliderSoundVol!.Value = 0.1f;

        // The package and the store hold different music values on purpose: copying either onto
        // the other, or the missing slider's start value of 1 onto them, would break one of these
        // two checks.
        Assert.Equal(0.45f, package.MusicVolume);
        Assert.Equal(0.3f, GlobalPrefs.MusicVolume);
        Assert.Equal(0.2f, GlobalPrefs.GameVolume);
        Assert.Equal(0.1f, package.SoundVolume);
    }

    [Fact]
    public void Music_slider_to_zero_silences_the_music_at_once_and_stores_zero()
    {
        using var h = Installed(1f, 0.7f, 1f);
        SoundManager.Ins.PlayMusic("GameMusic", 1f, true, false);
        var screen = Screen(1f);
        // Lets the fade-in finish. The gain is then 1 × 0.7 × 1 = 0.7, well above the 0.5 checked
        // below, so the later zero is a real change.
        h.RunFor(1.5f);
        var music = AudioSystem.For(h.Engine).Playing().Single(v => v.Kind == VoiceKind.Music);
        Assert.True(music.Gain > 0.5f);

        screen.sliderMusicVol!.Value = 0f;
        h.Frame();

        Assert.Equal(0f, music.Gain);
        // The item goes on playing at zero gain: the slider mutes the music and does not stop it.
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, GlobalPrefs.MusicVolume);
    }

    [Fact]
    public void Moving_the_master_slider_after_a_loading_screen_brings_every_gain_to_the_new_master()
    {
        using var h = Installed(0.5f, 1f, 1f);
        var screen = Screen(1f);
        h.Frame();
        // Puts the listener out of step with the manager, which still holds 0.5, as a loading
        // screen does.
        AudioListener.Volume = 1f;
        var engine = new GameObject("Bike").AddComponent<AudioSource>(s => { s.Clip = SynthClips.EngineLoop; s.Loop = true; });
        engine.Play();
        // One plain source and one package effect cover both ways a sound reaches the listener.
        // All other levels are 1, so each gain must equal the new master of 0.3.
        SoundManager.Play("ButtonSound");

        screen.sliderGlobalVol!.Value = 0.3f;
        h.Frame();

        var audio = AudioSystem.For(h.Engine);
        Assert.Equal(0.3f, audio.Playing().Single(v => v.SourceName == "Bike").Gain, 3);
        Assert.Equal(0.3f, audio.Playing().Single(v => v.Kind == VoiceKind.Sound).Gain, 3);
    }

    [Fact]
    public void Volumes_moved_on_the_screen_are_there_after_a_restart()
    {
        // Relaunch returns a new harness, which a using variable could not take, so the finally
        // block disposes whichever one is current.
        var h = Installed(1f, 0.7f, 1f);
        try
        {
            var screen = Screen(1f);
            h.Frame();
            screen.sliderGlobalVol!.Value = 0.3f;
            screen.sliderMusicVol!.Value = 0.2f;
            screen.sliderSoundVol!.Value = 0.6f;

            h = h.Relaunch();
            // Checked before any screen is opened: the manager alone must bring the stored volumes
            // back.
            var manager = SoundManager.Ins;
            var audio = AudioSystem.For(h.Engine);
            Assert.Equal(0.3f, manager.MasterVolume);
            Assert.Equal(0.3f, audio.ListenerVolume);
            Assert.Equal((0.2f, 0.6f), (audio.Package.MusicVolume, audio.Package.SoundVolume));

            // The new sliders start at 1, so the values they show must have been read from
            // storage.
            var reopened = Screen(1f);
            h.Frame();
            Assert.Equal((0.3f, 0.2f, 0.6f), (reopened.sliderGlobalVol!.Value, reopened.sliderMusicVol!.Value, reopened.sliderSoundVol!.Value));
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void A_volume_is_on_disk_the_moment_its_slider_is_let_go()
    {
        using var h = Installed(1f, 0.7f, 1f);
        // Writes the starting volumes first, so the file begins with music at 0.7 and not at the
        // value the drag ends on.
        h.Engine.Prefs.Save();
        var canvas = UiBuilder.Canvas("Menu");
        var settings = SettingsPanel.Build(canvas);
        h.Frame();

        var slider = settings.sliderMusicVol!;
        var track = slider.HandleRect!.ParentRect!.WorldRect;
        // Turns a slider position from 0 to 1 into a screen point at mid-height of the track,
        // since the mouse works in screen coordinates. On a track 200 wide, 0.25 lies 50 from the
        // left edge.
        Vector2 At(float t) => canvas.CanvasToScreen(new Vector2(track.X + track.Width * t, track.Center.Y));
        var input = h.Engine.Input;
        // Hover, press, drag and release each get a frame of their own, so the UI sees them as
        // separate steps. The press at 0.8 and the release at 0.25 are far apart, which tells the
        // final value from the first one.
        input.MousePosition = At(0.8f);
        h.Frame();
        input.SetMouseButton(Kickstand.Engine.Input.MouseButton.Left, true);
        h.Frame();
        input.MousePosition = At(0.25f);
        h.Frame();
        // Opens a fresh store on the same file, so it reads what is on disk and not what the
        // engine holds in memory. A missing key gives -1, which no slider value can equal.
        float Stored() => new PreferenceStore(h.Engine.Prefs.FilePath).GetFloat(GlobalPrefs.Music, -1f);
        input.SetMouseButton(Kickstand.Engine.Input.MouseButton.Left, false);
        h.Frame();
        // Two decimals allow for the conversion to screen points and back; the stored value must
        // then match the slider exactly.
        Assert.Equal(0.25f, slider.Value, 2);
        Assert.Equal(slider.Value, Stored());
    }

    [Fact]
    public void The_panel_labels_its_three_sliders_and_shows_each_level_as_it_moves()
    {
        using var h = Installed(0.4f, 0.7f, 1f);
        bool closed = false;
        var canvas = UiBuilder.Canvas("Menu");
        var settings = SettingsPanel.Build(canvas, () => closed = true);
        h.Frame();

        var texts = canvas.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains(SettingsPanel.MasterLabel, texts);
        Assert.Contains(SettingsPanel.MusicLabel, texts);
        Assert.Contains(SettingsPanel.EffectsLabel, texts);
        Assert.Contains("40%", texts);
        Assert.Contains("70%", texts);
        Assert.Contains("100%", texts);

        settings.sliderGlobalVol!.Value = 0.25f;
        // No frame runs after the move, so the label must change as part of the slider's own
        // change.
        Assert.Contains("25%", canvas.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.Equal(0.25f, GlobalPrefs.GameVolume);

        var wifi = canvas.GetComponentsInChildren<Button>().Single(b => b.GetComponent<OpenWifiSettings>() != null);
        Assert.Equal(OpenWifiSettings.ButtonLabel, wifi.GetComponentInChildren<Text>()!.Value);
        var close = canvas.GetComponentsInChildren<Button>().Single(b => b.Name == "CloseButton");
        close.OnClick.Invoke();
        // The click sound starts at the end of the frame, so the recording is read only after this
        // step.
        h.Frame();
        Assert.True(closed);
        Assert.Contains(AudioSystem.For(h.Engine).Recording, v => v.ClipName == "ButtonClick");
    }

    [Fact]
    public void Reopening_the_panel_shows_and_applies_what_is_stored_now()
    {
        using var h = Installed(0.4f, 0.7f, 1f);
        var canvas = UiBuilder.Canvas("Menu");
        var settings = SettingsPanel.Build(canvas);
        h.Frame();
        settings.GameObject.SetActive(false);

        GlobalPrefs.GameVolume = 0.6f;
        // Storage now says 0.6, the manager 1 and the hidden slider still 0.4. Activating the
        // panel must bring all of them to 0.6 at once, as no frame runs before the checks.
        SoundManager.Ins.GlobalVolumeChanged(1f);
        settings.GameObject.SetActive(true);

        Assert.Equal(0.6f, settings.sliderGlobalVol!.Value);
        Assert.Equal(0.6f, SoundManager.Ins.MasterVolume);
    }

    [Fact]
    public void The_settings_scene_plays_the_menu_music_under_the_panel()
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register(new SettingsScene());
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frames(2);

        Assert.NotNull(GameObject.FindObjectOfType<Settings>());
        Assert.Contains(AudioSystem.For(h.Engine).Playing(), v => v.Kind == VoiceKind.Music && v.ClipName == "MusicLoop");
        var test = GameObject.Find("TestSoundButton")!.GetComponent<Button>()!;
        // The button's sound is looked up in the whole recording, so it counts even if it is no
        // longer playing.
        test.OnClick.Invoke();
        h.Frame();
        Assert.Contains(AudioSystem.For(h.Engine).Recording, v => v.ClipName == "ButtonClick");
    }
}
