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
}
