/*
 * Checks the small components that play a sound on a click, a sound after being enabled, or a
 * scene's music. Each test builds the component on a fresh engine, drives it by clicks, enabling
 * or time, and then reads the audio system's recording or its music items. A frame has to pass
 * after each click, because the sound starts only at the end of it.
 */
using Kickstand.Engine.Audio;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Audio;

namespace Kickstand.Game.Tests.Audio;

public class SoundComponentTests
{
    /// <summary>
    /// Counts all voices recorded so far, ended ones too, so the result is a running total for the
    /// engine.
    /// </summary>
    private static int Played(EngineHarness h, string clip) => AudioSystem.For(h.Engine).Recording.Count(v => v.ClipName == clip);

    [Fact]
    public void A_click_sound_plays_once_per_click_however_often_the_button_was_re_enabled()
    {
        using var h = new EngineHarness();
        var canvas = UiBuilder.Canvas("C");
        var button = UiBuilder.Button(canvas, "Play", "PLAY", null);
        var sfx = button.GameObject.AddComponent<PlaySFX_OnClick>();
        Assert.Same(button, sfx.btn);

        // If enabling added a click listener without the matching removal on disabling, the one
        // click below would play several sounds.
        for (int i = 0; i < 3; i++)
        {
            sfx.Enabled = false;
            sfx.Enabled = true;
        }
        button.OnClick.Invoke();
        h.Frame();
        Assert.Equal(1, Played(h, "ButtonClick"));

        sfx.Enabled = false;
        button.OnClick.Invoke();
        h.Frame();
        Assert.Equal(1, Played(h, "ButtonClick"));
    }

    [Fact]
    public void A_click_sound_on_an_object_without_a_button_stays_silent_when_a_button_beside_it_is_clicked()
    {
        using var h = new EngineHarness();
        var canvas = UiBuilder.Canvas("C");
        // The panel has a button inside it and one on its parent but none of its own; the
        // component must take neither of them.
        var panel = UiBuilder.Element(canvas, "Panel");
        var inside = UiBuilder.Button(panel, "Inside", "IN", null);
        var outer = canvas.GameObject.AddComponent<Button>();
        var sfx = panel.GameObject.AddComponent<PlaySFX_OnClick>();
        sfx.Enabled = false;
        sfx.Enabled = true;
        inside.OnClick.Invoke();
        outer.OnClick.Invoke();
        h.Frame();
        Assert.Null(sfx.btn);
        Assert.Equal(0, Played(h, "ButtonClick"));
    }

    [Fact]
    public void A_pop_up_sound_plays_after_its_delay_in_scaled_time_each_time_it_is_enabled()
    {
        using var h = new EngineHarness();
        var panel = new GameObject("Panel");
        panel.AddComponent<PlaySfxOnEnable>();

        // Silence at 0.4 s and one sound by 0.6 s place the delay between the two.
        h.RunFor(0.4f);
        Assert.Equal(0, Played(h, "Pop"));
        h.RunFor(0.2f);
        Assert.Equal(1, Played(h, "Pop"));

        Time.TimeScale = 0f;
        // Enabling again starts a new wait, but at time scale 0 the 2 s below add nothing to it;
        // it runs out only once the scale is back at 1.
        panel.SetActive(false);
        panel.SetActive(true);
        h.RunFor(2f);
        Assert.Equal(1, Played(h, "Pop")); // time stands still
        Time.TimeScale = 1f;
        h.RunFor(0.6f);
        Assert.Equal(2, Played(h, "Pop"));
    }

    [Fact]
    public void Scene_music_starts_with_the_components_settings()
    {
        using var h = new EngineHarness();
        new GameObject("Music").AddComponent<GameMusic>(m => { m.volume = 0.5f; m.loop = false; m.persist = true; });
        h.Frame();
        var item = AudioSystem.For(h.Engine).Package.Items.Single();
        Assert.Equal(("MusicLoop", 0.5f, false, true), (item.Clip.Name, item.Volume, item.Loop, item.Persist));
    }
}
