/*
 * Times the start-up screen, from the consent panel to the main menu. Start registers the scenes,
 * loads the first one and returns its controller; the tests then call that controller and step
 * simulated time. The two cases differ in whether consent is already stored, which decides if the
 * panel or the loading bar shows first.
 */
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Menus;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.FrontDoor;

public sealed class ConsentTests
{
    private static AdsConsentFirstController Start(EngineHarness h)
    {
        BuildList.RegisterAll(h.Engine);
        // The start-up screen's app-open ad would hold the bar these tests time.
        Ads.AdsFixture.WithoutAppOpenAds();
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frame();
        return GameObject.FindObjectOfType<AdsConsentFirstController>()!;
    }

    private static string Scene(EngineHarness h) => h.Engine.SceneManager.ActiveScene.Name;

    [Fact]
    public void The_first_run_waits_for_accept_and_many_accepts_start_one_bar_that_reaches_the_menu_after_13_1_s()
    {
        using var h = new EngineHarness();
        var c = Start(h);
        Assert.True(c.consentpanel!.ActiveInHierarchy);
        Assert.False(c.Loading!.ActiveInHierarchy);
        // Far longer than the whole bar takes, so staying on this scene shows that nothing moves
        // on without an accept.
        h.RunFor(30f);
        Assert.Equal(ConsentScene.SceneName, Scene(h));

        int menuLoads = 0;
        h.Engine.SceneManager.SceneLoaded += s => { if (s.Name == "MainMenu") menuLoads++; };
        float start = Time.RealtimeSinceStartup;
        // A player who hammers the button over several frames.
        for (int i = 0; i < 4; i++)
        {
            c.Okbutton();
            h.Frame();
        }
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ConsentAd, 0));
        Assert.False(c.consentpanel.ActiveInHierarchy);
        Assert.True(c.Loading.ActiveInHierarchy);

        Assert.True(h.RunUntil(() => Scene(h) == "MainMenu", 20f));
        float took = Time.RealtimeSinceStartup - start;
        // The bar stays empty for 4 s and then takes 91 steps, and 13.1 s in all leaves about 0.1
        // s per step.
        Assert.InRange(took, 13.0f, 13.25f);
        // Extra time for a second bar, started by one of the later presses, to load the menu again
        // and be counted.
        h.RunFor(2f);
        Assert.Equal(1, menuLoads);
    }

    [Fact]
    public void A_later_run_skips_the_panel_keeps_the_bar_empty_for_4_s_then_fills_it_in_91_steps()
    {
        using var first = new EngineHarness();
        Prefs.SetInt(PrefKeys.ConsentAd, 1);
        using var h = first.Relaunch();
        var c = Start(h);
        Assert.False(c.consentpanel!.ActiveInHierarchy);
        Assert.True(c.Loading!.ActiveInHierarchy);

        h.RunFor(3.95f);
        Assert.Equal(0f, c.LoadBar!.FillAmount);
        var seen = new List<float>();
        float last = 0f;
        // The condition doubles as a per-frame probe: it records each change of the fill and ends
        // the run once the scene change has destroyed the controller.
        h.RunUntil(() =>
        {
            if (!c.IsAlive()) return true;
            if (c.LoadBar.FillAmount != last) seen.Add(last = c.LoadBar.FillAmount);
            return false;
        }, 12f);
        Assert.Equal("MainMenu", Scene(h));
        Assert.Equal(91, seen.Count);
        // 91 steps of about 0.01 come to roughly 0.91.
        Assert.Equal(0.9099994f, seen[^1], 6);
    }
}
