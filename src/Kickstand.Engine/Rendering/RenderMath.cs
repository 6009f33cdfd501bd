namespace Kickstand.Engine.Rendering;

/// <summary>
/// The maths between the game's frame and the GPU's. The game is left-handed (+z forward); OpenGL
/// looks down -z in a right-handed frame, so the view matrix mirrors z and the renderer reverses
/// every triangle's winding. Matrices are System.Numerics (row vectors: v * M).
/// </summary>
public static class RenderMath
{
    /// <summary>The z mirror between the game's frame and the GPU's.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GPU eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var inv = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(rotation)));
        return inv * MirrorZ;
    }

    /// <summary>An OpenGL perspective projection (depth -1..1) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>An OpenGL orthographic projection (depth -1..1) of a box of half sizes <paramref name="halfX"/> x <paramref name="halfY"/>.</summary>
    public static Matrix4x4 Orthographic(float halfX, float halfY, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfX;
        m.M22 = 1f / halfY;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="width"/> x <paramref name="height"/>
    /// pixels (origin top left), and its depth in metres along the camera's forward (&lt;= 0 behind).
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world, Vector3 camPos, Quaternion camRot, float fovYDegrees, int width, int height)
    {
        float aspect = height > 0 ? width / (float)height : 1f;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix(camPos, camRot) * Perspective(fovYDegrees, aspect, 0.1f, 1000f));
        float depth = Vector3.Dot(world - camPos, Vector3.Transform(Vector3.UnitZ, camRot));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(width * 0.5f, height * 0.5f, depth);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height, depth);
    }

    /// <summary>The world ray through a screen pixel (origin top left).</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screen, Vector3 camPos, Quaternion camRot, float fovYDegrees, int width, int height)
    {
        float aspect = height > 0 ? width / (float)height : 1f;
        float t = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float nx = width > 0 ? screen.X / width * 2f - 1f : 0f;
        float ny = height > 0 ? 1f - screen.Y / height * 2f : 0f;
        var local = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return (camPos, Vector3.Transform(local, camRot));
    }

    /// <summary>
    /// False when a sphere lies wholly outside the view volume of a camera (vertical field of view
    /// in degrees, width over height, near and far planes in metres); true when any of it may show.
    /// </summary>
    public static bool SphereInView(Vector3 centre, float radius, Vector3 camPos, Quaternion camRot, float fovYDegrees, float aspect, float near, float far)
    {
        if (!float.IsFinite(radius)) return true;
        var d = Vector3.Transform(centre - camPos, Quaternion.Inverse(camRot));
        if (d.Z + radius < near || d.Z - radius > far) return false;
        float ty = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float tx = ty * aspect;
        // Distance outside each side plane through the eye (planes tilted by the half angles).
        if ((MathF.Abs(d.Y) - d.Z * ty) / MathF.Sqrt(1f + ty * ty) > radius) return false;
        if ((MathF.Abs(d.X) - d.Z * tx) / MathF.Sqrt(1f + tx * tx) > radius) return false;
        return true;
    }

    /// <summary>Reverses the winding of a triangle list for the GPU (a, b, c becomes a, c, b).</summary>
    public static void ReverseWinding(ReadOnlySpan<int> source, Span<int> target)
    {
        int n = source.Length - source.Length % 3;
        for (int i = 0; i < n; i += 3)
        {
            target[i] = source[i];
            target[i + 1] = source[i + 2];
            target[i + 2] = source[i + 1];
        }
    }
}
