/*
 * Checks which camera counts as the main one, how lens values are corrected, when renderers join
 * and leave the draw list, and what each quality level sets. Scene objects are made inside
 * Engine.Build on a fresh EngineHarness. Hiding and disabling are checked straight away, while
 * destruction is checked only after h.Frame(). QualitySettings is static, so its tests first set a
 * level and then depend on the order of their assignments.
 */
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Testing;

namespace Kickstand.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_else_any_enabled_one()
    {
        using var h = new EngineHarness();
        Assert.Null(Camera.Main);
        Camera plain = null!, tagged = null!;
        h.Engine.Build(() =>
        {
            // The untagged camera is made first, so the tagged one can win only by its tag and not
            // by age.
            plain = new GameObject("Plain").AddComponent<Camera>();
            var go = new GameObject("Tagged") { Tag = Camera.MainCameraTag };
            tagged = go.AddComponent<Camera>();
        });
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        plain.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
        // The plain camera is still hidden at this point, so once the tagged one is gone there is
        // nothing to fall back on.
        GameObject.Destroy(tagged.GameObject);
        h.Frame();
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// A value with no usable meaning gets the default: NaN becomes 60, a near plane of 0 or -1
    /// becomes 0.1, and a far plane of -5 or infinity becomes 1000. A finite field of view is
    /// clamped to 1..179 instead, so 200 gives 179. Valid planes such as 0.3 and 150 pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, -5f, 60f, 0.1f, 1000f)]
    [InlineData(200f, 0.3f, 150f, 179f, 0.3f, 150f)]
    [InlineData(0f, -1f, float.PositiveInfinity, 1f, 0.1f, 1000f)]
    public void Impossible_lens_settings_fall_back_to_sane_ones(float fov, float near, float far, float wantFov, float wantNear, float wantFar)
    {
        using var h = new EngineHarness();
        Camera cam = null!;
        h.Engine.Build(() => cam = new GameObject("Cam").AddComponent<Camera>());
        cam.FieldOfView = fov;
        cam.NearClipPlane = near;
        cam.FarClipPlane = far;
        Assert.Equal(wantFov, cam.FieldOfView);
        Assert.Equal(wantNear, cam.NearClipPlane);
        Assert.Equal(wantFar, cam.FarClipPlane);
    }

    [Fact]
    public void Renderers_leave_the_draw_list_when_disabled_or_destroyed()
    {
        using var h = new EngineHarness();
        MeshRenderer r = null!;
        h.Engine.Build(() => r = new GameObject("Box").AddComponent<MeshRenderer>(m => m.Mesh = Mesh.Box(Vector3.One)));
        var world = RenderWorld.For(h.Engine);
        Assert.Contains(r, world.Renderers);
        r.GameObject.SetActive(false);
        // No frame runs between hiding and this check, so the list must change within SetActive
        // itself.
        Assert.DoesNotContain(r, world.Renderers);
        r.GameObject.SetActive(true);
        Assert.Contains(r, world.Renderers);
        GameObject.Destroy(r.GameObject);
        h.Frame();
        Assert.DoesNotContain(r, world.Renderers);
    }
}

public class QualitySettingsTests
{
    [Theory]
    [InlineData(0, ShadowQuality.Disable, false)]
    [InlineData(1, ShadowQuality.HardOnly, true)]
    [InlineData(2, ShadowQuality.All, true)]
    [InlineData(3, ShadowQuality.All, true)]
    public void Each_level_sets_its_shadows(int level, ShadowQuality shadows, bool on)
    {
        using var h = new EngineHarness();
        QualitySettings.SetLevel(level);
        Assert.Equal(level, QualitySettings.Level);
        Assert.Equal(shadows, QualitySettings.ShadowQuality);
        Assert.Equal(on, QualitySettings.Shadows);
        // The distance has to agree with the switch: zero or less when shadows are off, positive
        // when they are on.
        Assert.Equal(on, QualitySettings.ShadowDistance > 0f);
    }

    [Fact]
    public void Higher_levels_never_lower_detail_and_out_of_range_levels_clamp()
    {
        using var h = new EngineHarness();
        // Starting below zero lets the lowest level pass even with a shadow distance of 0.
        float lastDistance = -1f, lastBias = -1f;
        for (int i = 0; i < QualitySettings.Names.Length; i++)
        {
            QualitySettings.SetLevel(i);
            Assert.True(QualitySettings.ShadowDistance >= lastDistance && QualitySettings.LodBias >= lastBias);
            lastDistance = QualitySettings.ShadowDistance;
            lastBias = QualitySettings.LodBias;
        }
        QualitySettings.SetLevel(99);
        Assert.Equal(QualitySettings.Names.Length - 1, QualitySettings.Level);
        QualitySettings.SetLevel(-3);
        Assert.Equal(0, QualitySettings.Level);
    }

    [Fact]
    public void Shadows_switch_keeps_a_chosen_kind_and_the_frame_rate_rejects_nonsense()
    {
        using var h = new EngineHarness();
        QualitySettings.SetLevel(1);
        // Switching on what is already on keeps HardOnly. Switching off forgets the kind, so the
        // next switch on gives All.
        QualitySettings.Shadows = true;
        Assert.Equal(ShadowQuality.HardOnly, QualitySettings.ShadowQuality);
        QualitySettings.Shadows = false;
        Assert.Equal(ShadowQuality.Disable, QualitySettings.ShadowQuality);
        QualitySettings.Shadows = true;
        Assert.Equal(ShadowQuality.All, QualitySettings.ShadowQuality);
        QualitySettings.TargetFrameRate = -40;
        Assert.Equal(-1, QualitySettings.TargetFrameRate);
        // Setting a level also overwrites the frame rate, replacing the -1 that -40 was turned
        // into.
        QualitySettings.SetLevel(2);
        Assert.Equal(60, QualitySettings.TargetFrameRate);
    }
}
