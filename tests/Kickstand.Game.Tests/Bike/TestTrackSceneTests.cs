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
}
