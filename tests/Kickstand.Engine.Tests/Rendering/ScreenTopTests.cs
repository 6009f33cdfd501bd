/*
 * Checks ScreenTop.OfBox and ScreenTop.OfSphere by brute force. Each test asks for a shape's
 * reach, then projects a dense set of the shape's points with RenderMath.WorldToScreen and folds
 * them into a Seen value. Seen.Check compares the two: the reach must take in what the points
 * showed, yet exceed it by no more than a few pixels. The camera sits at the origin and turns by
 * pitch alone.
 */
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

/// <summary>
/// The highest row a box or sphere reaches on screen and the columns it spans: above the highest
/// of everything drawn in a column the renderer copies the sky without smoothing it, so a reach too
/// small would leave an edge jagged. Each case is checked against the points of the shape itself,
/// projected one by one.
/// </summary>
public class ScreenTopTests
{
    private const float Fov = 60f, Near = 0.3f;
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// The cases differ in how the box meets the near plane: wholly in front, cut by it, or wholly
    /// behind. The last one spans z from -11 to -9, so no point of it passes the depth test and
    /// Seen stays empty.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float> Boxes => new()
    {
        // what, centre, size, yaw of the box, pitch of the camera (down is positive)
        { "a post ahead, its top above the horizon", new Vector3(1f, 1f, 20f), new Vector3(0.3f, 6f, 0.3f), 0f, 0f },
        { "a low wall ahead, under the horizon", new Vector3(0f, -1f, 15f), new Vector3(8f, 0.5f, 1f), 20f, 0f },
        { "the ground reaching behind the camera", new Vector3(0f, -1.5f, 0f), new Vector3(400f, 0.1f, 400f), 0f, 0f },
        { "the ground, the camera looking down", new Vector3(0f, -1.5f, 0f), new Vector3(400f, 0.1f, 400f), 0f, 20f },
        { "a turned crate beside the camera, cut by the near plane", new Vector3(1.2f, 0.5f, 0.5f), new Vector3(1f, 2f, 1f), 35f, 10f },
        { "a wall along the right, running past the camera", new Vector3(6f, 1f, 0f), new Vector3(0.5f, 4f, 80f), 0f, 0f },
        { "a tower off to the side, the camera looking up", new Vector3(-12f, 10f, 30f), new Vector3(3f, 20f, 3f), 10f, -15f },
        { "a bridge deck overhead, reaching behind the camera", new Vector3(0f, 4f, 0f), new Vector3(10f, 0.5f, 60f), 0f, 0f },
        { "a box wholly behind the camera", new Vector3(0f, 2f, -10f), new Vector3(2f, 2f, 2f), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_reaches_as_far_up_and_across_the_screen_as_its_points_do(string what, Vector3 centre, Vector3 size, float yaw, float pitch)
    {
        var camRot = Rotation.Euler(pitch, 0f, 0f);
        var world = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);
        // The box is given in its own space, centred on zero, and the world matrix turns it before
        // moving it; the other order would swing it round the camera.
        var reach = ScreenTop.OfBox(new Bounds(Vector3.Zero, size), world, Vector3.Zero, camRot, Fov, Width, Height, Near);

        var seen = Seen.None;
        // 41 points along each side, both ends included, so the corners and edges, where a box has
        // its extremes, are among the samples.
        const int N = 40;
        for (int i = 0; i <= N; i++)
        {
            for (int j = 0; j <= N; j++)
            {
                for (int k = 0; k <= N; k++)
                {
                    // Runs from -0.5 to 0.5 of the size along each axis: i = 0 is one face, 20 the
                    // middle and 40 the opposite face.
                    var local = (new Vector3(i, j, k) / N - new Vector3(0.5f)) * size;
                    var s = RenderMath.WorldToScreen(Vector3.Transform(local, world), Vector3.Zero, camRot, Fov, Width, Height);
                    // Points nearer than the near plane are not drawn, and projecting those at or
                    // behind the camera would give meaningless rows and columns.
                    if (s.Z >= Near) seen = seen.With(s);
                }
            }
        }
        seen.Check(what, reach);
    }

    public static TheoryData<string, Vector3, float, float> Spheres => new()
    {
        { "a puff ahead above the horizon", new Vector3(2f, 3f, 20f), 1f, 0f },
        { "a puff ahead below it, the camera looking down", new Vector3(-1f, -2f, 8f), 0.5f, 15f },
        { "a big puff close by", new Vector3(0f, 0.5f, 3f), 2.5f, 0f },
        { "a puff round the camera", new Vector3(0.2f, 0f, 0.1f), 1f, 0f },
        { "a puff behind and below", new Vector3(0f, -5f, -6f), 1f, 0f },
        { "a puff off to the left, partly off the screen", new Vector3(-14f, 1f, 12f), 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_reaches_as_far_up_and_across_the_screen_as_its_points_do(string what, Vector3 centre, float radius, float pitch)
    {
        var camRot = Rotation.Euler(pitch, 0f, 0f);
        var reach = ScreenTop.OfSphere(centre, radius, Vector3.Zero, camRot, Fov, Width, Height);

        var seen = Seen.None;
        for (int i = 0; i <= 60; i++)
        {
            for (int j = 0; j < 120; j++)
            {
                // Polar runs from pole to pole with both ends included, while the angle around
                // stops one step short of the full turn, where it would repeat its first point.
                float polar = MathF.PI * i / 60, around = MathF.PI * 2f * j / 120;
                var p = centre + radius * new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                var s = RenderMath.WorldToScreen(p, Vector3.Zero, camRot, Fov, Width, Height);
                // OfSphere takes no near plane, so points count almost up to the camera; the small
                // margin keeps the projection from dividing by a depth close to zero.
                if (s.Z > 0.01f) seen = seen.With(s);
            }
        }
        // Round the camera, it covers the whole screen.
        if (Vector3.Distance(centre, Vector3.Zero) <= radius) seen = new Seen(true, 0f, 0f, Width);
        // For a sphere holding the camera, the sampled result has been replaced by the full
        // screen, since its points alone need not reach all the edges.
        seen.Check(what, reach);
    }

    /// <summary>What the projected points showed: the highest row, the leftmost and rightmost columns.</summary>
    private readonly record struct Seen(bool Any, float Top, float Left, float Right)
    {
        /// <summary>
        /// Starts from the reverse extremes, lowest row, rightmost left and leftmost right, so the
        /// first point added replaces all three.
        /// </summary>
        public static Seen None => new(false, Height, Width, 0f);

        /// <summary>
        /// A point above the screen counts as row 0 and one below it as row 720, so a shape wholly
        /// off one side still counts as seen, pressed against that edge.
        /// </summary>
        public Seen With(Vector3 screen)
        {
            // Off the screen a point reaches its edge.
            float x = Math.Clamp(screen.X, 0f, Width), y = Math.Clamp(screen.Y, 0f, Height);
            return new Seen(true, MathF.Min(Top, y), MathF.Min(Left, x), MathF.Max(Right, x));
        }

        /// <summary>
        /// Rows count downwards, so a smaller Top is higher on the screen. A reach of null and one
        /// starting at the bottom edge both mean that nothing shows.
        /// </summary>
        public void Check(string what, ScreenReach? reach)
        {
            if (!Any)
            {
                Assert.True(reach == null || reach.Value.Top >= Height, $"{what}: nothing of it shows, yet it was given row {reach?.Top:0.0}.");
                return;
            }
            Assert.True(reach != null, $"{what}: it shows up to row {Top:0.0}, yet was given no reach at all.");
            var r = reach.Value;
            // The strict side of the check: apart from rounding, the reach may not stop short of a
            // sampled point.
            Assert.True(r.Top <= Top + 0.01f && r.Left <= Left + 0.01f && r.Right >= Right - 0.01f,
                $"{what}: it shows over rows from {Top:0.0} and columns {Left:0.0}-{Right:0.0}, beyond the reach it was given (row {r.Top:0.0}, columns {r.Left:0.0}-{r.Right:0.0}).");
            // The loose side: four pixels of excess are allowed, partly because samples with gaps
            // between them can fall a little short of the shape's real outline.
            Assert.True(r.Top >= Top - 4f && r.Left >= Left - 4f && r.Right <= Right + 4f,
                $"{what}: it shows over rows from {Top:0.0} and columns {Left:0.0}-{Right:0.0} at most, yet was given row {r.Top:0.0} and columns {r.Left:0.0}-{r.Right:0.0}: sky would be smoothed for nothing.");
        }
    }
}
