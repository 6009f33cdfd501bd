/*
 * Checks how device memory sets lens, far plane, frame rate and shadows. Two readings are
 * involved: total memory in bytes, from which AutoQualityManager picks a tier and stores it, and
 * system memory in megabytes, from which AdjustCameraFarByRAM sets a far plane as it wakes. Most
 * tests mark the quality settings, install a fake phone on the engine, then build a scene and run
 * one frame so that the manager starts. The phone must be installed before the scene, because the
 * components read it while the scene loads or starts. Later tests cover the order of the two
 * components and the screen's sleep setting.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Storage;
using Kickstand.Engine.Testing;
using Kickstand.Game.Bike;
using Kickstand.Game.Services;
using Kickstand.Platform;
using Kickstand.Game.Cameras;

namespace Kickstand.Game.Tests.Services;

public class DeviceTuningTests
{
    /// <summary>
    /// Filled while the scene is built. Camera stays null when the scene was asked for without a
    /// main camera, and Virtual when asked for without a virtual one.
    /// </summary>
    private sealed class Rig
    {
        public Camera Camera = null!;
        public VirtualCamera? Virtual;
        public AutoQualityManager Manager = null!;
    }

    /// <summary>A device whose activity manager reports <paramref name="totalBytes"/> (null: the read fails).</summary>
    private static PhoneServices Device(long? totalBytes, int systemMb = 0) =>
        new(null, _ => null, () => systemMb)
        {
            TotalMemoryOverride = () => totalBytes ?? throw new PhoneServiceException("no activity manager"),
        };

    /// <summary>
    /// Builds a scene holding the wanted cameras and a quality manager, and runs its first frame.
    /// It can be called repeatedly on one harness, which is how tests play a second scene of the
    /// same launch.
    /// </summary>
    private static Rig Scene(EngineHarness h, bool virtualCamera = true, bool mainCamera = true, Action? extra = null)
    {
        var rig = new Rig();
        // Taken before registering, the count is the index the new scene will get: 0 for the
        // first, 1 for the second. It also keeps the scene names apart.
        int index = h.Engine.SceneManager.SceneCountInBuildSettings;
        h.Engine.SceneManager.Register("Tuned" + index, _ =>
        {
            if (mainCamera)
            {
                var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                // No tier uses a far plane of 1000 or the lens of 55 given to the virtual camera,
                // so a value left alone is easy to tell from one that was set.
                rig.Camera = cam.AddComponent<Camera>(c => c.FarClipPlane = 1000f);
            }
            if (virtualCamera) rig.Virtual = new GameObject("ChaseCam").AddComponent<VirtualCamera>(v => v.FieldOfView = 55f);
            // Runs before the manager is created, so whatever a test adds is already in the scene
            // when the manager starts.
            extra?.Invoke();
            rig.Manager = new GameObject("Quality").AddComponent<AutoQualityManager>();
        });
        h.Engine.SceneManager.LoadImmediately(index);
        // Loading alone only wakes the components; the manager applies its tier in its start,
        // which needs this frame.
        h.Frame();
        return rig;
    }

    /// <summary>Values no tier sets, so each assertion shows that the tier set its own.</summary>
    private static void MarkQuality()
    {
        // The level is set first so that the two values after it stand whatever the level brings.
        // The frame rate is the telling one: tiers use 30, 40 or 60, never 15. Shadow resolution
        // differs from Low only in the high tier.
        QualitySettings.SetLevel(2);
        QualitySettings.TargetFrameRate = 15;
        QualitySettings.ShadowResolution = ShadowResolution.Low;
    }

    /// <summary>
    /// Bytes are divided by 1048576 and truncated to whole megabytes before the tier is chosen.
    /// 2000 to 4000 gives low, 6000 to 8000 medium and 8001 upwards high. What falls outside, such
    /// as 1999 or 4001 to 5999, gets a fallback with its own values and no log line. The rows stand
    /// on both sides of each edge, so moving a limit by one megabyte fails a row.
    /// </summary>
    public static TheoryData<long?, float, float, int, ShadowQuality, ShadowResolution, string?> Tiers => new()
    {
        // total memory in bytes -> lens fov, far plane, frame rate, shadows, shadow resolution, log line
        { 1999L * 1048576, 42f, 200f, 40, ShadowQuality.Disable, ShadowResolution.Low, null },
        { 2000L * 1048576, 40f, 150f, 30, ShadowQuality.Disable, ShadowResolution.Low, "ApplyLowQuality: Low quality settings applied." },
        { 3_900_000_000L, 40f, 150f, 30, ShadowQuality.Disable, ShadowResolution.Low, "ApplyLowQuality: Low quality settings applied." }, // 3719 MB
        { 4000L * 1048576, 40f, 150f, 30, ShadowQuality.Disable, ShadowResolution.Low, "ApplyLowQuality: Low quality settings applied." },
        { 4001L * 1048576, 42f, 200f, 40, ShadowQuality.Disable, ShadowResolution.Low, null },
        { 5999L * 1048576, 42f, 200f, 40, ShadowQuality.Disable, ShadowResolution.Low, null },
        { 6000L * 1048576, 50f, 300f, 60, ShadowQuality.Disable, ShadowResolution.Low, "ApplyMediumQuality: Medium quality settings applied." },
        { 8000L * 1048576, 50f, 300f, 60, ShadowQuality.Disable, ShadowResolution.Low, "ApplyMediumQuality: Medium quality settings applied." },
        { 8001L * 1048576, 60f, 700f, 60, ShadowQuality.HardOnly, ShadowResolution.High, "ApplyHighQuality: High quality settings applied." },
        { 8001L * 1048576 - 1, 50f, 300f, 60, ShadowQuality.Disable, ShadowResolution.Low, "ApplyMediumQuality: Medium quality settings applied." }, // truncated to 8000
        { null, 40f, 150f, 30, ShadowQuality.Disable, ShadowResolution.Low, "ApplyLowQuality: Low quality settings applied." }, // failed read: 3000 MB
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void The_first_start_picks_the_tier_from_device_memory_and_changes_the_renderer(
        long? totalBytes, float fov, float far, int fps, ShadowQuality shadows, ShadowResolution resolution, string? logLine)
    {
        using var h = new EngineHarness();
        MarkQuality();
        PhoneServices.Use(h.Engine, Device(totalBytes));

        var rig = Scene(h);

        Assert.Equal(fov, rig.Virtual!.FieldOfView);
        Assert.Equal(fov, rig.Camera.FieldOfView); // the brain hands the lens to the real camera
        Assert.Equal(far, rig.Camera.FarClipPlane);
        Assert.Equal(fps, QualitySettings.TargetFrameRate);
        Assert.Equal(shadows, QualitySettings.ShadowQuality);
        Assert.Equal(resolution, QualitySettings.ShadowResolution);
        Assert.Equal(1, Prefs.GetInt(AutoQualityManager.PREF_KEY, 0));
        // A null line marks the fallback tier, which must not claim that any of the named tiers
        // was applied.
        if (logLine != null) Assert.True(h.Engine.HasLogged(logLine));
        else Assert.DoesNotContain(h.Engine.LogLines, l => l.Text.Contains("quality settings applied", StringComparison.Ordinal));
        if (totalBytes == null) Assert.True(h.Engine.HasLogged("assuming 3000 MB"));
    }

    [Fact]
    public void Later_launches_apply_the_stored_tier_again_without_reading_memory()
    {
        // Not a using declaration, because the variable is assigned again on relaunch; the finally
        // block disposes whichever harness is current.
        var h = new EngineHarness();
        try
        {
            MarkQuality();
            PhoneServices.Use(h.Engine, Device(8001L * 1048576));
            Scene(h);
            Assert.Equal(ShadowQuality.HardOnly, QualitySettings.ShadowQuality);

            h = h.Relaunch();
            // Marked again so that the high tier's values found below must come from this launch
            // and not from the one before.
            MarkQuality();
            var phone = Device(1000L * 1048576); // would give the fallback tier if it were asked
            PhoneServices.Use(h.Engine, phone);
            var rig = Scene(h);

            // Zero reads shows that the tier came from the preferences. Had memory been asked,
            // 1000 MB would have given a far plane of 200 instead of 700.
            Assert.Equal(0, phone.TotalMemoryReads);
            Assert.Equal(60f, rig.Virtual!.FieldOfView);
            Assert.Equal(700f, rig.Camera.FarClipPlane);
            Assert.Equal(60, QualitySettings.TargetFrameRate);
            Assert.Equal(ShadowQuality.HardOnly, QualitySettings.ShadowQuality);
            Assert.Equal(ShadowResolution.High, QualitySettings.ShadowResolution);

            // A second scene of the same launch gets the tier on its own cameras too.
            var next = Scene(h);
            Assert.Equal(700f, next.Camera.FarClipPlane);
            Assert.Equal(0, phone.TotalMemoryReads);
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void An_install_that_has_the_flag_but_no_stored_tier_reads_memory_once_more_and_stores_it()
    {
        var h = new EngineHarness();
        try
        {
            // Only the flag is set, without a tier name. The flag alone must not stop the manager
            // from reading memory, as it would not know what to apply.
            Prefs.SetInt(AutoQualityManager.PREF_KEY, 1);
            var phone = Device(6000L * 1048576);
            PhoneServices.Use(h.Engine, phone);
            var rig = Scene(h);
            Assert.Equal(1, phone.TotalMemoryReads);
            Assert.Equal(300f, rig.Camera.FarClipPlane);
            Assert.Equal("medium", Prefs.GetString(AutoQualityManager.TIER_KEY));

            h = h.Relaunch();
            // This phone's read fails, which would lead to the low tier and a far plane of 150.
            // Getting 300 again means the stored "medium" was used.
            var again = Device(null);
            PhoneServices.Use(h.Engine, again);
            Assert.Equal(300f, Scene(h).Camera.FarClipPlane);
            Assert.Equal(0, again.TotalMemoryReads);
        }
        finally
        {
            h.Dispose();
        }
    }

    /// <summary>
    /// In the last row both cameras are missing and the warning is the one about the main camera,
    /// so that check wins over the virtual one.
    /// </summary>
    [Theory]
    [InlineData(false, true, "no active virtual camera found")]
    [InlineData(true, false, "no main camera in the scene")]
    [InlineData(false, false, "no main camera in the scene")]
    public void Without_its_cameras_nothing_is_applied_and_the_next_start_tries_again(bool virtualCamera, bool mainCamera, string warning)
    {
        using var h = new EngineHarness();
        MarkQuality();
        var phone = Device(8001L * 1048576);
        PhoneServices.Use(h.Engine, phone);

        Scene(h, virtualCamera, mainCamera);

        Assert.True(h.Engine.HasLogged(warning));
        // The cameras are checked before memory is read, and the flag stays unset. A scene without
        // cameras therefore does not use up the first start.
        Assert.Equal(0, phone.TotalMemoryReads);
        Assert.Equal(15, QualitySettings.TargetFrameRate);
        Assert.False(Prefs.HasKey(AutoQualityManager.PREF_KEY));

        // The same launch with both cameras present: 8001 MB now gives the high tier and its far
        // plane of 700.
        var rig = Scene(h);
        Assert.Equal(700f, rig.Camera.FarClipPlane);
        Assert.Equal(1, Prefs.GetInt(AutoQualityManager.PREF_KEY, 0));
    }

    [Fact]
    public void The_tier_lens_becomes_the_resting_lens_of_every_bike_camera_rig()
    {
        using var h = new EngineHarness();
        MarkQuality();
        PhoneServices.Use(h.Engine, Device(3000L * 1048576));
        var rigs = new List<CameraController>();
        Scene(h, extra: () =>
        {
            rigs.Add(new GameObject("RigInPlay").AddComponent<CameraController>());
            var parked = new GameObject("ParkedBike");
            parked.SetActive(false);
            // A rig under an inactive parent, with a span of its own, shows that bikes not in play
            // are reached as well.
            rigs.Add(new GameObject("RigParked", parked.Transform).AddComponent<CameraController>(c => { c.minFOV = 55f; c.maxFOV = 70f; }));
        });

        // The tier's lens becomes the minimum, and the maximum moves along so that the span is
        // kept. The low lens is 40: a span of 20 gives 40 to 60, and the parked rig's 55 to 70, a
        // span of 15, gives 40 to 55.
        Assert.Equal((40f, 60f), (rigs[0].minFOV, rigs[0].maxFOV));
        Assert.Equal((40f, 55f), (rigs[1].minFOV, rigs[1].maxFOV));

        var manager = GameObject.FindObjectOfType<AutoQualityManager>()!;
        manager.ApplyLowQuality(); // applying the same tier again keeps the span
        Assert.Equal((40f, 60f), (rigs[0].minFOV, rigs[0].maxFOV));
        manager.ApplyHighQuality();
        // Still a span of 20 after three applications: 60 + 20 = 80.
        Assert.Equal((60f, 80f), (rigs[0].minFOV, rigs[0].maxFOV));
    }

    [Fact]
    public void The_flag_is_written_to_storage_at_once()
    {
        using var h = new EngineHarness();
        PhoneServices.Use(h.Engine, Device(3000L * 1048576));
        Scene(h);
        // A second store on the same path sees only what has reached the disk. Nothing in this
        // test calls Save, so the manager must have done so itself.
        var stored = new PreferenceStore(h.Engine.Prefs.FilePath);
        stored.Reload();
        Assert.Equal(1, stored.GetInt(AutoQualityManager.PREF_KEY, 0));
        Assert.Equal("low", stored.GetString(AutoQualityManager.TIER_KEY, ""));
    }

    /// <summary>
    /// Limits are inclusive: up to 4096 MB gives 300, up to 6144 gives 500, and more gives 1000. A
    /// reading of 0 falls into the lowest band.
    /// </summary>
    [Theory]
    [InlineData(4096, 300f)]
    [InlineData(4097, 500f)]
    [InlineData(6144, 500f)]
    [InlineData(6145, 1000f)]
    [InlineData(0, 300f)] // unknown memory
    public void The_far_plane_follows_system_memory(int memoryMb, float far)
    {
        using var h = new EngineHarness();
        PhoneServices.Use(h.Engine, Device(null, memoryMb));
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // The camera is assigned in the callback, before the component wakes. No frame is run
        // here, so the far plane must be set by the time AddComponent returns.
        new GameObject("Far").AddComponent<AdjustCameraFarByRAM>(a => a.targetCamera = cam);

        Assert.Equal(far, cam.FarClipPlane);
        Assert.True(h.Engine.HasLogged($"Device RAM: {memoryMb} MB — setting farClipPlane = {far}"));
    }

    [Fact]
    public void The_far_plane_component_without_a_camera_warns_and_changes_nothing()
    {
        using var h = new EngineHarness();
        var cam = new GameObject("Cam").AddComponent<Camera>(c => c.FarClipPlane = 123f);
        new GameObject("Far").AddComponent<AdjustCameraFarByRAM>();
        Assert.True(h.Engine.HasLogged("AdjustCameraFarByRAM: targetCamera is not assigned!"));
        Assert.Equal(123f, cam.FarClipPlane);
    }

    [Fact]
    public void On_the_launch_that_picks_a_tier_its_far_plane_replaces_the_memory_one()
    {
        using var h = new EngineHarness();
        // The two readings disagree on purpose: 16000 MB of system memory asks for 1000, while
        // 3000 MB of total memory means the low tier and 150. The final value shows which
        // component had the last word.
        PhoneServices.Use(h.Engine, Device(3000L * 1048576, systemMb: 16000));
        Camera cam = null!;
        h.Engine.SceneManager.Register("Both", _ =>
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam = go.AddComponent<Camera>();
            go.AddComponent<AdjustCameraFarByRAM>(a => a.targetCamera = cam);
            new GameObject("ChaseCam").AddComponent<VirtualCamera>();
            go.AddComponent<AutoQualityManager>();
        });
        h.Engine.SceneManager.LoadImmediately(0);
        Assert.Equal(1000f, cam.FarClipPlane); // awake: from memory
        h.Frame();
        Assert.Equal(150f, cam.FarClipPlane); // start: the low tier
    }

    [Fact]
    public void Every_never_sleep_copy_persists_and_the_screen_never_sleeps()
    {
        using var h = new EngineHarness();
        h.Engine.SceneManager.Register("Menu", _ => new GameObject("Awake").AddComponent<NeverSleep>());
        h.Engine.SceneManager.LoadImmediately(0);
        // Loads the same scene a second time. The first copy outlives the change and the new scene
        // brings another, so two are expected after the frame.
        SceneManager.LoadScene("Menu");
        h.Frame();

        Assert.Equal(2, GameObject.FindObjectsOfType<NeverSleep>().Count);
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void In_the_gameplay_scene_the_far_plane_comes_from_memory_first_the_tier_replaces_it_and_the_screen_stays_awake()
    {
        var h = new EngineHarness();
        // 5000 MB of system memory lies in the 500 band and 6000 MB of total memory in the medium
        // tier, so the log shows the first step and the camera the second.
        PhoneServices.Use(h.Engine, Device(6000L * 1048576, systemMb: 5000));
        using var s = new Kickstand.Game.Tests.EndToEnd.GameSession("Stunt", 1, h);

        Assert.True(h.Engine.HasLogged("Device RAM: 5000 MB — setting farClipPlane = 500"));
        Assert.Equal(300f, Camera.Main!.FarClipPlane); // the medium tier, applied after
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        // Every rig's camera carries the adjuster and every rig switches from the HUD's camera button.
        var hudButton = Kickstand.Game.Tests.EndToEnd.GameSession.FindShown("ControlCanvas/BikeHud/CameraSwitch")!.GetComponent<Kickstand.Game.Bike.UiButton_Velvane>();
        // Goes through all the player rigs, not just the one in play, because a rig chosen later
        // needs the same wiring. The button is compared by reference: it must be the very one
        // shown in the HUD.
        foreach (var rig in s.G.player)
        {
            Assert.NotNull(rig.cameraController!.GetComponentInChildren<AdjustCameraFarByRAM>(true));
            Assert.Same(hudButton, rig.cameraController.switchCameraKeyButton);
        }
    }
}
