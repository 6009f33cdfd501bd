using Kickstand.Engine.Testing;
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

public class SkyAndFogTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(60f, 400f, 1000f, 60f, 400f)]     // the far plane is beyond the fog: as set
    [InlineData(120f, 650f, 150f, 80.03f, 145.5f)]   // a near far plane pulls the fog in before it
    [InlineData(10f, 650f, 150f, 10f, 145.5f)]    // a start already close stays
    [InlineData(120f, 650f, 700f, 120f, 650f)]
    public void Fog_is_complete_before_the_far_plane(float start, float end, float far, float wantStart, float wantEnd)
    {
        RenderSettings.FogStart = start;
        RenderSettings.FogEnd = end;
        var (s, e) = RenderSettings.FogFor(far);
        Assert.Equal(wantStart, s, 2);
        Assert.Equal(wantEnd, e, 2);
        Assert.True(s <= e && e < far);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sky_runs_smoothly_from_the_haze_at_the_horizon_to_the_top_colour(bool fog)
    {
        RenderSettings.Fog = fog;
        RenderSettings.FogColor = new Color(0.9f, 0.9f, 0.9f);
        RenderSettings.SkyHorizon = new Color(0.6f, 0.75f, 0.95f);
        RenderSettings.SkyTop = new Color(0.1f, 0.3f, 0.8f);

        Near(fog ? RenderSettings.FogColor : RenderSettings.SkyHorizon, SceneRenderer.SkyColor(-0.3f));
        Near(fog ? RenderSettings.FogColor : RenderSettings.SkyHorizon, SceneRenderer.SkyColor(0f));
        Near(RenderSettings.SkyTop, SceneRenderer.SkyColor(1f));
        var last = SceneRenderer.SkyColor(0f);
        for (int i = 1; i <= 1000; i++)
        {
            var c = SceneRenderer.SkyColor(i / 1000f);
            float jump = MathF.Abs(c.R - last.R) + MathF.Abs(c.G - last.G) + MathF.Abs(c.B - last.B);
            Assert.True(jump < 0.03f, $"a visible band at height {i / 1000f}: {last} -> {c}");
            last = c;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_direction_below_the_horizon_has_the_clear_colour_to_the_byte(bool fog)
    {
        // The bands left to the clear must look exactly as if they were drawn.
        RenderSettings.Fog = fog;
        RenderSettings.FogColor = new Color(0.83f, 0.86f, 0.9f);
        RenderSettings.SkyHorizon = new Color(0.6f, 0.75f, 0.95f);
        RenderSettings.SkyTop = new Color(0.1f, 0.3f, 0.8f);
        var clear = Color32.FromColor(SceneRenderer.SkyBelowHorizon);
        Assert.Equal(Color32.FromColor(fog ? RenderSettings.FogColor : RenderSettings.SkyHorizon), clear);
        for (int i = 0; i <= 1000; i++)
        {
            float dirY = -i / 1000f;
            Assert.Equal(clear, Color32.FromColor(SceneRenderer.SkyColor(dirY)));
        }
        // Just above the horizon the gradient starts, and those bands are drawn.
        var above = Color32.FromColor(SceneRenderer.SkyColor(0.05f));
        Assert.NotEqual(clear, above);
        Assert.True(SceneRenderer.SkyBandShows(above, clear, clear));
    }

    [Theory]
    [InlineData(10, 10, false)]  // both edges the clear colour: the clear has drawn it
    [InlineData(11, 10, true)]   // the band above the horizon fades into it
    [InlineData(10, 11, true)]   // a band the far side of the horizon (a rolled or upturned view)
    [InlineData(12, 11, true)]
    public void A_sky_band_is_drawn_unless_it_is_the_clear_colour_all_over(byte top, byte bottom, bool shows)
    {
        var clear = new Color32(10, 10, 10);
        Assert.Equal(shows, SceneRenderer.SkyBandShows(new Color32(top, top, top), new Color32(bottom, bottom, bottom), clear));
    }

    private static void Near(Color want, Color got) =>
        Assert.True(MathF.Abs(want.R - got.R) + MathF.Abs(want.G - got.G) + MathF.Abs(want.B - got.B) < 1e-4f, $"want {want}, got {got}");
}
