/*
 * Runs the loading components loadingStart and Loading inside an EngineHarness and checks which
 * scene follows them and after how long. Screen builds four small scenes round a loadingStart and
 * returns it with a list of the scenes loaded after it, while the tests of Loading register the
 * scenes of the build. The stored preferences steer the choice of scene, so they are written
 * before the loading scene opens.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Engine.UI;
using Kickstand.Game.Flow;
using Kickstand.Game.Menus;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.FrontDoor;

public sealed class LoadingScreenTests
{
    /// <summary>A loading screen with the given bar speed and tips, between a menu and a target scene.</summary>
    private static (loadingStart Screen, List<string> Loads) Screen(EngineHarness h, float speed, string[] tips, string? target)
    {
        var loads = new List<string>();
        // The order of registration gives the build index: Empty 0, MainMenu 1, Loading 2, Target
        // 3. LoadImmediately(2) below relies on it, so a scene added before Loading would open the
        // wrong one.
        h.Engine.SceneManager.Register("Empty", _ => { });
        h.Engine.SceneManager.Register("MainMenu", _ => { });
        h.Engine.SceneManager.Register("Loading", _ =>
        {
            var canvas = UiBuilder.Canvas("C");
            var bar = UiBuilder.FillBar(canvas, "Bar", 0f, Color.White);
            var text = UiBuilder.Text(canvas, "Tip", tips.FirstOrDefault() ?? "");
            new GameObject("L").AddComponent<loadingStart>(l =>
            {
                l.fillBar = bar;
                l.fillSpeed = speed;
                l.LoadingText = text;
                l.LoadingTips = [.. tips];
            });
        });
        h.Engine.SceneManager.Register("Target", _ => { });
        if (target != null) Prefs.SetString(PrefKeys.Scene, target);
        h.Engine.SceneManager.LoadImmediately(2);
        // Subscribed after the loading screen is up, so the list starts with the scene that the
        // screen itself asks for.
        h.Engine.SceneManager.SceneLoaded += s => loads.Add(s.Name);
        h.Frame();
        return (GameObject.FindObjectOfType<loadingStart>()!, loads);
    }

    [Fact]
    public void The_bar_asks_for_the_stored_scene_once_when_its_summed_fill_reaches_1()
    {
        using var h = new EngineHarness();
        var (screen, loads) = Screen(h, 0.25f, ["a"], "Target");
        // Taken before the scene changes, because the bar is read again after Target has replaced
        // the screen.
        var bar = screen.fillBar!;
        Assert.True(h.RunUntil(() => loads.Count > 0, 6f));
        Assert.Equal(["Target"], loads);
        // At 0.25 a second the bar needs 1 / 0.25 = 4 seconds.
        Assert.InRange(Time.RealtimeSinceStartup, 3.95f, 4.1f);
        // Two more seconds with a full bar would bring out a second request.
        h.RunFor(2f);
        Assert.Single(loads);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void A_tip_changes_every_1_5_s_in_turn_starting_with_the_second()
    {
        using var h = new EngineHarness();
        // At 0.01 a second the bar would need 100 seconds, so it cannot end the screen during the
        // 6 seconds watched.
        var (screen, _) = Screen(h, 0.01f, ["a", "b", "c"], "Target");
        var text = screen.LoadingText!;
        var changes = new List<(float At, string Tip)>();
        string last = text.Value;
        h.RunUntil(() =>
        {
            // The assignment inside the tuple moves last on, so a tip is listed in the frame it
            // appears and not again in the next.
            if (text.Value != last) changes.Add((Time.RealtimeSinceStartup, last = text.Value));
            return changes.Count == 3;
        }, 6f);
        Assert.Equal(["b", "c", "a"], changes.Select(c => c.Tip));
        for (int i = 0; i < 3; i++) Assert.InRange(changes[i].At, 1.5f * (i + 1), 1.5f * (i + 1) + 0.1f);
    }

    [Theory]
    [InlineData("", 0.25f, 4.1f)]
    [InlineData("NoSuchScene", 0.25f, 4.1f)]
    // No speed and no tips: the bar still fills at the fallback speed and the screen moves on.
    [InlineData("", 0f, 4.1f)]
    public void An_empty_or_unknown_target_goes_back_to_the_main_menu_instead_of_waiting_for_ever(string target, float speed, float within)
    {
        using var h = new EngineHarness();
        var (_, loads) = Screen(h, speed, speed == 0f ? [] : ["a"], target);
        Assert.True(h.RunUntil(() => loads.Count > 0, within));
        Assert.Equal(["MainMenu"], loads);
    }

    [Fact]
    public void The_level_loading_screen_holds_the_gameplay_scene_back_until_its_bar_reaches_0_99()
    {
        using var h = new EngineHarness();
        BuildList.RegisterAll(h.Engine);
        Prefs.SetString(PrefKeys.GameMode, PrefKeys.ModeStunt);
        h.Engine.SceneManager.LoadImmediately(h.Engine.SceneManager.IndexOf(GameLoadingScene.SceneName));
        var loading = GameObject.FindObjectOfType<Loading>()!;
        var bar = loading.imgLoadingFill!;
        float before = 0f;
        h.RunUntil(() =>
        {
            // Keeps the last fill seen below 0.99. That it ends between 0.98 and 0.99 shows the
            // bar climbed up to the threshold instead of jumping there.
            if (bar.FillAmount < 0.99f) before = bar.FillAmount;
            return h.Engine.SceneManager.ActiveScene.Name != GameLoadingScene.SceneName;
        }, 12f);
        Assert.Equal(GamePlayScene.SceneName, h.Engine.SceneManager.ActiveScene.Name);
        Assert.InRange(Time.RealtimeSinceStartup, 9.9f, 10.1f);
        Assert.InRange(before, 0.98f, 0.99f);
    }

    /// <summary>
    /// With no Mode, or with StuntLevels, the screen goes to GamePlayScene; MainMenu is taken as
    /// the name of the scene to load.
    /// </summary>
    [Theory]
    [InlineData(null, "GamePlayScene")]
    [InlineData("StuntLevels", "GamePlayScene")]
    [InlineData("MainMenu", "MainMenu")]
    public void Without_a_bar_the_level_loading_screen_loads_a_scene_of_the_build_at_once(string? mode, string expected)
    {
        using var h = new EngineHarness();
        BuildList.RegisterAll(h.Engine);
        if (mode != null) Prefs.SetString(PrefKeys.Mode, mode);
        // The component gets no imgLoadingFill, which is the case under test.
        h.Engine.SceneManager.Register("BarlessLoading", _ => new GameObject("L").AddComponent<Loading>());
        h.Engine.SceneManager.LoadImmediately(h.Engine.SceneManager.IndexOf("BarlessLoading"));
        h.Frames(3);
        Assert.Equal(expected, h.Engine.SceneManager.ActiveScene.Name);
    }
}
