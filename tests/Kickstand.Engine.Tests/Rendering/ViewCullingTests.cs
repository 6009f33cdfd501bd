using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

/// <summary>Objects outside the view are skipped; nothing that could show may be.</summary>
public class ViewCullingTests
{
    private const float Fov = 60f, Aspect = 16f / 9f, Near = 0.1f, Far = 100f;

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, 0f, true)]
    [InlineData(0f, 0f, -10f, 1f, 0f, false)]      // behind
    [InlineData(0f, 0f, -0.5f, 1f, 0f, true)]      // the camera is inside it
    [InlineData(0f, 0f, 150f, 1f, 0f, false)]      // past the far plane
    [InlineData(0f, 0f, 100.5f, 1f, 0f, true)]     // across the far plane
    [InlineData(30f, 0f, 10f, 1f, 0f, false)]      // far off to the right
    [InlineData(11f, 0f, 10f, 1f, 0f, true)]       // just over the right edge, partly in
    [InlineData(0f, 7f, 10f, 1f, 0f, false)]       // above the top edge
    [InlineData(0f, 6.5f, 10f, 1f, 0f, true)]      // straddles the top edge
    [InlineData(10f, 0f, 0f, 1f, 90f, true)]       // yawed right, ahead
    [InlineData(-10f, 0f, 0f, 1f, 90f, false)]     // yawed right, now behind
    [InlineData(0f, 0f, -10f, float.PositiveInfinity, 0f, true)]
    public void Spheres_are_kept_exactly_when_part_of_them_is_in_view(float x, float y, float z, float radius, float yaw, bool visible)
    {
        Assert.Equal(visible, RenderMath.SphereInView(new Vector3(x, y, z), radius, Vector3.Zero, Rotation.Euler(0f, yaw, 0f), Fov, Aspect, Near, Far));
    }

    [Fact]
    public void A_point_is_in_view_exactly_when_it_lands_on_the_screen()
    {
        var rng = new System.Random(5);
        var camPos = new Vector3(2f, 3f, -4f);
        var rot = Rotation.Euler(15f, 30f, 0f);
        int inside = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = camPos + new Vector3((float)rng.NextDouble() * 80f - 40f, (float)rng.NextDouble() * 60f - 30f, (float)rng.NextDouble() * 80f - 40f);
            var s = RenderMath.WorldToScreen(p, camPos, rot, Fov, 1600, 900);
            bool onScreen = s.Z > Near && s.Z < Far && s.X is > 0f and < 1600f && s.Y is > 0f and < 900f;
            // Points right on an edge may round either way.
            bool nearEdge = MathF.Min(MathF.Abs(s.X), MathF.Abs(s.X - 1600f)) < 0.5f || MathF.Min(MathF.Abs(s.Y), MathF.Abs(s.Y - 900f)) < 0.5f;
            if (nearEdge) continue;
            Assert.Equal(onScreen, RenderMath.SphereInView(p, 0f, camPos, rot, Fov, Aspect, Near, Far));
            if (onScreen) inside++;
        }
        Assert.InRange(inside, 50, 1500);
    }
}
