using Kickstand.Engine.Input;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Scenes;

namespace Kickstand.Game.Tests.Bike;

public class TestTrackSceneTests
{
    [Fact]
    public void The_test_track_builds_a_ridable_bike_with_its_hud_and_runs_headless()
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register(new TestTrackScene());
        h.Engine.SceneManager.LoadImmediately(0);
        h.Frames(5);

        var bike = GameObject.FindObjectOfType<VelvaneBikeController>();
        Assert.NotNull(bike);
        Assert.True(bike.IsReady);
        Assert.NotNull(bike.skidmarkController);
        Assert.NotNull(bike.tireSmoke_ps);
        Assert.NotNull(bike.bikeInput.AccelerateButton);
        Assert.NotNull(bike.CurrentSpeedText);
        Assert.NotNull(bike.bikeReferences.cameraController);
    }

    [Fact]
    public void The_build_list_offers_the_test_track_after_the_game_scenes()
    {
        var entry = Assert.Single(BuildList.Entries, e => e.Name == "TestTrack");
        Assert.True(entry.Index > 5);
        Assert.IsType<TestTrackScene>(entry.Create());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_the_home_button_leads_back_to_the_main_menu(bool key)
    {
        using var h = new EngineHarness();
        BuildList.RegisterAll(h.Engine);
        h.Engine.SceneManager.LoadImmediately(h.Engine.SceneManager.IndexOf(TestTrackScene.SceneName));
        h.Frames(3);
        if (key)
        {
            h.Engine.Input.SetKey(KeyCode.Escape, true);
            h.Frame();
            h.Engine.Input.SetKey(KeyCode.Escape, false);
        }
        else GameObject.Find("HomeButton")!.GetComponent<Kickstand.Engine.UI.Button>()!.OnClick.Invoke();
        h.Frames(3);
        Assert.Equal("MainMenu", h.Engine.SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("StuntMode"));
    }

    [Fact]
    public void A_crash_into_the_wall_brings_the_bike_back_to_the_start_and_R_resets_it_at_any_time()
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register(new TestTrackScene());
        h.Engine.SceneManager.LoadImmediately(0);
        h.RunFor(1f);
        var bike = GameObject.FindObjectOfType<VelvaneBikeController>()!;
        var crash = bike.bikeReferences.ragdollActivator!;
        var rb = bike.bikeReferences.BikeRb!;

        // Straight into the wall at the end of the track, past the ramp.
        rb.MovePosition(new Vector3(-8f, 0.05f, TestTrackScene.WallZ - 30f));
        h.Engine.Input.SetKey(KeyCode.W, true);
        Assert.True(h.RunUntil(() => crash.isRagdollActivated, 10f), "no crash at the wall");
        h.Engine.Input.SetKey(KeyCode.W, false);
        Assert.True(h.RunUntil(() => !crash.isRagdollActivated, 5f), "the bike did not come back");
        h.Frames(2);
        Assert.True(bike.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(rb.Position, TestTrackScene.StartPosition) < 0.5f, $"at {rb.Position}");

        h.Engine.Input.SetKey(KeyCode.W, true);
        h.RunFor(2f);
        h.Engine.Input.SetKey(KeyCode.W, false);
        h.Engine.Input.SetKey(KeyCode.R, true);
        h.Frames(2);
        Assert.True(Vector3.Distance(rb.Position, TestTrackScene.StartPosition) < 0.5f);
        Assert.True(rb.Velocity.Length() < 0.5f);
    }

    [Theory]
    [InlineData(true)]    // the reset a few seconds after the crash into the wall
    [InlineData(false)]   // R while riding far down the straight
    public void After_the_track_puts_the_bike_back_at_the_start_the_view_is_behind_it_at_once(bool crash)
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register(new TestTrackScene());
        h.Engine.SceneManager.LoadImmediately(0);
        h.RunFor(1f);
        var bike = GameObject.FindObjectOfType<VelvaneBikeController>()!;
        var rb = bike.bikeReferences.BikeRb!;
        var activator = bike.bikeReferences.ragdollActivator!;

        rb.MovePosition(new Vector3(-8f, 0.05f, TestTrackScene.WallZ - 30f));
        h.RunFor(1f);
        h.Engine.Input.SetKey(KeyCode.W, true);
        if (crash)
        {
            Assert.True(h.RunUntil(() => activator.isRagdollActivated, 10f), "no crash at the wall");
            h.Engine.Input.SetKey(KeyCode.W, false);
            Assert.True(h.RunUntil(() => !activator.isRagdollActivated, 5f), "the bike did not come back");
        }
        else
        {
            h.RunFor(1f);
            h.Engine.Input.SetKey(KeyCode.W, false);
            h.Engine.Input.SetKey(KeyCode.R, true);
            h.Frame();
            h.Engine.Input.SetKey(KeyCode.R, false);
        }

        Assert.True(Vector3.Distance(rb.Position, TestTrackScene.StartPosition) < 0.5f, $"at {rb.Position}");
        Kickstand.Game.Tests.Rider.ChaseView.StartsBehindTheBike(h, bike);
    }
}
