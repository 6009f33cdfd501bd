/*
 * Runs the test track scene on a headless engine and checks that it can be ridden, left, crashed
 * on, reset and viewed. The tests load the scene, let some frames pass, then act through keys, HUD
 * clicks or a direct move of the rigid body, and read the result from the bike controller. The
 * later tests start from Track, which installs phone services with a chosen memory size before the
 * scene loads, and use Shown to get the one bike on the track. Each test disposes its own harness,
 * since the engine holds the scene, the input and the objects that the searches find.
 */
using Kickstand.Engine.Input;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Scenes;
using Kickstand.Game.Tests.EndToEnd;
using Kickstand.Platform;

namespace Kickstand.Game.Tests.Bike;

public class TestTrackSceneTests
{
    [Fact]
    public void The_test_track_builds_a_ridable_bike_with_its_hud_and_runs_headless()
    {
        using var h = new EngineHarness();
        // The track is the one scene registered here, so it has index 0. Nothing else from the
        // build list is needed to ride it.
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
        // Assert.Single fails on no match as well as on two, so this also proves that the name is
        // unique in the list, and it returns the match for the checks below.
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
        // The whole build list is registered here because the menu must exist to go back to, so
        // the track's index is looked up by name instead of taken as 0.
        h.Engine.SceneManager.LoadImmediately(h.Engine.SceneManager.IndexOf(TestTrackScene.SceneName));
        h.Frames(3);
        if (key)
        {
            // The key is down for one frame and then let go, so the menu that follows does not run
            // with Escape still held.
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
        // The bike was set down 30 units short of the wall, so it has to build up its crash speed
        // over that stretch by throttle alone.
        h.Engine.Input.SetKey(KeyCode.W, true);
        Assert.True(h.RunUntil(() => crash.isRagdollActivated, 10f), "no crash at the wall");
        // The throttle is let go before the wait, otherwise the bike would ride off again once it
        // is back and could miss the half-metre check below.
        h.Engine.Input.SetKey(KeyCode.W, false);
        Assert.True(h.RunUntil(() => !crash.isRagdollActivated, 5f), "the bike did not come back");
        h.Frames(2);
        Assert.True(bike.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(rb.Position, TestTrackScene.StartPosition) < 0.5f, $"at {rb.Position}");

        // Two seconds of riding take the bike away from the start and give it speed, so the reset
        // has both a position and a velocity to undo.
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

        // The bike spends a second at the far end before the throttle opens, so the view has time
        // to be there too. A camera still near the start would make the final check prove little.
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

        // No frames are run between the return and these checks, so a view that only glides back
        // to the bike over time would fail.
        Assert.True(Vector3.Distance(rb.Position, TestTrackScene.StartPosition) < 0.5f, $"at {rb.Position}");
        Kickstand.Game.Tests.Rider.ChaseView.StartsBehindTheBike(h, bike);
    }

    /// <summary>
    /// Loads the track on a phone with the given memory and lets it run for a second. The phone
    /// services go in before the load so that the scene finds them while it builds. The caller owns
    /// the returned harness and must dispose it.
    /// </summary>
    private static EngineHarness Track(int memoryMb = 8192)
    {
        var h = new EngineHarness();
        PhoneServices.Use(h.Engine, new PhoneServices(null, _ => null, () => memoryMb));
        h.Engine.SceneManager.Register(new TestTrackScene());
        h.Engine.SceneManager.LoadImmediately(0);
        h.RunFor(1f);
        return h;
    }

    /// <summary>
    /// Fails unless the search finds exactly one bike controller, so a former bike left in view
    /// beside the new one breaks the test. Call it again after a bike button, as an earlier result
    /// may no longer be the bike shown.
    /// </summary>
    private static VelvaneBikeController Shown() => Assert.Single(GameObject.FindObjectsOfType<VelvaneBikeController>());

    [Fact]
    public void The_bike_buttons_step_through_every_garage_bike_and_the_hud_drives_the_one_shown()
    {
        using var h = Track();
        var names = new List<string> { Shown().Name };
        // Starts at 1 because the first name is already in the list: with three looks, two clicks
        // give three names, in the order of the looks.
        for (int i = 1; i < BikePrefab.Looks.Count; i++)
        {
            GameSession.Click(h, "BikeHudCanvas/NextBikeButton");
            names.Add(Shown().Name);
        }
        Assert.Equal(BikePrefab.Looks.Select(l => "Velvane" + l.Name), names);
        // One click past the last bike wraps round to the first, and one click back from there
        // wraps to the last.
        GameSession.Click(h, "BikeHudCanvas/NextBikeButton");
        Assert.Equal(names[0], Shown().Name);
        GameSession.Click(h, "BikeHudCanvas/PreviousBikeButton");
        Assert.Equal(names[^1], Shown().Name);

        // The shown bike answers the HUD's throttle and follows its own camera rig.
        var bike = Shown();
        Assert.Same(GameSession.FindShown("BikeHudCanvas/BikeHud/Throttle")!.GetComponent<UiButton_Velvane>(), bike.bikeInput.AccelerateButton);
        // The slice drops the "Velvane" prefix, so a bike named VelvaneX must follow the rig
        // CameraController_X.
        Assert.Equal("CameraController_" + bike.Name["Velvane".Length..], bike.bikeReferences.cameraController!.Name);
        Assert.Single(GameObject.FindObjectsOfType<Camera>());
    }

    [Fact]
    public void The_reset_button_brings_the_shown_bike_back_to_the_start_and_the_remount_button_ends_a_crash()
    {
        using var h = Track();
        var bike = Shown();
        var rb = bike.bikeReferences.BikeRb!;
        rb.MovePosition(new Vector3(-8f, 0.05f, 120f));
        h.Engine.Input.SetKey(KeyCode.W, true);
        h.RunFor(1f);
        h.Engine.Input.SetKey(KeyCode.W, false);
        GameSession.Click(h, "BikeHudCanvas/ResetBikeButton");
        Assert.True(Vector3.Distance(rb.Position, TestTrackScene.StartPosition) < 0.5f, $"at {rb.Position}");
        Assert.True(rb.Velocity.Length() < 0.5f);

        var crash = bike.bikeReferences.ragdollActivator!;
        // The ragdoll is forced, so this part needs no ride to the wall. The remount is checked
        // straight after the click, without waiting for the track's own return.
        crash.ForceActivateRagdoll();
        h.Frame();
        Assert.True(crash.isRagdollActivated);
        GameSession.Click(h, "BikeHudCanvas/UnRagdollBikeButton");
        Assert.False(crash.isRagdollActivated);
        Assert.True(bike.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hud_camera_button_switches_the_shown_bikes_camera_once_per_press()
    {
        using var h = Track();
        var rig = Shown().bikeReferences.cameraController!;
        int before = rig.currentCameraIndex;
        GameSession.Click(h, "BikeHudCanvas/BikeHud/CameraSwitch");
        // The remainder covers the wrap: with three cameras, index 2 goes to 0. With more than one
        // camera, a press counted twice would land on another index and fail.
        Assert.Equal((before + 1) % rig.cameras.Length, rig.currentCameraIndex);
    }

    [Theory]
    [InlineData(4096, 300f)]
    [InlineData(6144, 500f)]
    [InlineData(12000, 1000f)]
    public void The_track_camera_sees_as_far_as_the_memory_allows_and_the_screen_stays_awake(int memoryMb, float far)
    {
        using var h = Track(memoryMb);
        Assert.Equal(far, Camera.Main!.FarClipPlane);
        // Checked together with the far plane because both are set up by the time the track has
        // run its first second.
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        // A bike shown later gets its far plane when its rig wakes.
        GameSession.Click(h, "BikeHudCanvas/NextBikeButton");
        Assert.Equal(far, Camera.Main!.FarClipPlane);
    }
}
