/*
 * Checks the conversion from the game's left-handed frame, with +z ahead, to GL's eye space, which
 * looks down -z. Mirroring z also flips the apparent winding of triangles, so ViewMatrix and
 * ReverseWinding must be changed together or front faces would be taken for back faces. The tests
 * go from whole projected points, through the view and projection matrices, to triangle winding,
 * and end by turning a pixel into a ray and back.
 */
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

/// <summary>The hand-off from the game's left-handed frame to the GPU: what is right, up and ahead stays so on screen.</summary>
public class ZMirrorTests
{
    private const int W = 1280, H = 720;

    /// <summary>
    /// Each case names a region of the screen and not a pixel, so a wrong sign on an axis fails
    /// while small changes in scale do not. Turned by 90 degrees the camera faces +x and its right
    /// is -z. Pitched down 45 degrees from a height of 5, it looks at the ground 5 ahead.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, string> Cases => new()
    {
        // camera euler, camera position, world point, expected place on screen
        { "ahead", Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10), "centre" },
        { "right of the camera", Vector3.Zero, Vector3.Zero, new Vector3(2, 0, 10), "right" },
        { "left of the camera", Vector3.Zero, Vector3.Zero, new Vector3(-2, 0, 10), "left" },
        { "above", Vector3.Zero, Vector3.Zero, new Vector3(0, 2, 10), "up" },
        { "yawed right, ahead is +x", new Vector3(0, 90, 0), Vector3.Zero, new Vector3(10, 0, 0), "centre" },
        { "yawed right, -z is on the right", new Vector3(0, 90, 0), Vector3.Zero, new Vector3(10, 0, -2), "right" },
        { "pitched down, the ground ahead is centred", new Vector3(45, 0, 0), new Vector3(0, 5, 0), new Vector3(0, 0, 5), "centre" },
        { "rolled, the world right drops", new Vector3(0, 0, 30), Vector3.Zero, new Vector3(3, 0, 10), "right-down" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void World_points_land_where_the_game_frame_says(string name, Vector3 euler, Vector3 camPos, Vector3 point, string where)
    {
        var rot = Rotation.Euler(euler);
        var s = RenderMath.WorldToScreen(point, camPos, rot, 60f, W, H);
        Assert.True(s.Z > 0f, $"{name}: behind the camera");
        // Screen y grows downwards, so a point above the centre has a negative dy. With a vertical
        // view of 60 degrees, a point 2 to the side at depth 10 lands about 125 pixels from the
        // centre, far beyond the limit of 10.
        float dx = s.X - W / 2f, dy = s.Y - H / 2f;
        switch (where)
        {
            case "centre": Assert.True(MathF.Abs(dx) < 0.5f && MathF.Abs(dy) < 0.5f, $"{name}: {s}"); break;
            case "right": Assert.True(dx > 10f && MathF.Abs(dy) < 0.5f, $"{name}: {s}"); break;
            case "left": Assert.True(dx < -10f && MathF.Abs(dy) < 0.5f, $"{name}: {s}"); break;
            case "up": Assert.True(dy < -10f && MathF.Abs(dx) < 0.5f, $"{name}: {s}"); break;
            // Positive roll lowers the camera's left side and lifts its right, so the world's right appears lower.
            case "right-down": Assert.True(dx > 10f && dy > 10f, $"{name}: {s}"); break;
            // A misspelt place in the table fails here instead of passing without any check.
            default: throw new ArgumentException(where);
        }
    }

    /// <summary>
    /// The point is 5 ahead of the camera, so its eye z is -5; the one 5 behind comes out positive.
    /// After the divide by w, the near plane must land on -1 and the far plane on 1, which is GL's
    /// depth range.
    /// </summary>
    [Fact]
    public void Forward_goes_into_the_screen_and_depth_spans_near_to_far()
    {
        var view = RenderMath.ViewMatrix(new Vector3(1, 2, 3), Quaternion.Identity);
        // GL looks down -z: a point ahead of the camera has negative eye z.
        var eye = Vector3.Transform(new Vector3(1, 2, 8), view);
        Assert.Equal(-5f, eye.Z, 4);
        var proj = RenderMath.Perspective(60f, 16f / 9f, 0.5f, 200f);
        var near = Vector4.Transform(new Vector4(0, 0, -0.5f, 1), proj);
        var far = Vector4.Transform(new Vector4(0, 0, -200f, 1), proj);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
        Assert.True(Vector3.Transform(new Vector3(1, 2, -2), view).Z > 0f, "a point behind the camera must be behind it in eye space too");
    }

    [Fact]
    public void Faces_towards_the_camera_wind_counter_clockwise_on_the_gpu_after_the_reversal()
    {
        // The whole hand-off: game-frame triangles, the mirrored view, reversed winding, then GL's
        // rule that a front face is counter-clockwise in normalised device coordinates.
        var mesh = Mesh.Box(Vector3.One);
        // Outside the box on its +x, +y and -z sides, the camera sees three faces, so both front
        // and back triangles occur. The whole box lies ahead of it, which keeps w positive and the
        // sign of the area meaningful.
        var camPos = new Vector3(1.5f, 2f, -4f);
        var rot = Rotation.LookRotation(-camPos);
        // Vectors are rows here, so the view comes first in the product and the projection second.
        var vp = RenderMath.ViewMatrix(camPos, rot) * RenderMath.Perspective(60f, 16f / 9f, 0.1f, 100f);
        var gpu = new int[mesh.Triangles.Length];
        RenderMath.ReverseWinding(mesh.Triangles, gpu);
        int front = 0, back = 0;
        for (int i = 0; i < gpu.Length; i += 3)
        {
            var a = Ndc(mesh.Vertices[gpu[i]], vp);
            var b = Ndc(mesh.Vertices[gpu[i + 1]], vp);
            var c = Ndc(mesh.Vertices[gpu[i + 2]], vp);
            // Twice the signed area of the projected triangle, positive when a, b, c run
            // counter-clockwise with y up.
            float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            // Reversal stays within a triangle, so index i belongs to the same one in both arrays.
            // The normals are flat across a face, so any of its corners will do.
            var n = mesh.Normals[mesh.Triangles[i]];
            var centre = (mesh.Vertices[gpu[i]] + mesh.Vertices[gpu[i + 1]] + mesh.Vertices[gpu[i + 2]]) / 3f;
            bool facesCamera = Vector3.Dot(n, camPos - centre) > 0f;
            // The comparison with zero binds tighter than ==, so this asks that both booleans
            // agree, for back faces as well as front ones.
            Assert.True(facesCamera == area > 0f, $"triangle {i / 3}: faces camera {facesCamera}, NDC area {area}");
            if (facesCamera) front++; else back++;
        }
        // Guards against a pass in which only one kind of triangle was ever tested.
        Assert.True(front > 0 && back > 0);
    }

    /// <summary>
    /// ScreenRay must be the inverse of WorldToScreen, including at two opposite corners of the
    /// screen. The distance of 25 is arbitrary, since points ahead along one ray share a pixel.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(300f, 500f)]
    public void A_screen_ray_passes_back_through_its_pixel(float x, float y)
    {
        var camPos = new Vector3(3, 4, -2);
        var rot = Rotation.Euler(20f, -35f, 0f);
        var (origin, dir) = RenderMath.ScreenRay(new Vector2(x, y), camPos, rot, 50f, W, H);
        var s = RenderMath.WorldToScreen(origin + dir * 25f, camPos, rot, 50f, W, H);
        Assert.Equal(x, s.X, 2);
        Assert.Equal(y, s.Y, 2);
        Assert.InRange(dir.Length(), 0.999f, 1.001f);
    }

    /// <summary>
    /// Projects a world point to normalised device coordinates and drops the depth. The point must
    /// lie ahead of the camera: at w = 0 the divide has no finite result, and a negative w would
    /// mirror the point.
    /// </summary>
    private static Vector2 Ndc(Vector3 p, Matrix4x4 vp)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), vp);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }
}
