namespace Kickstand.Engine.Rendering;

/// <summary>What of the screen a shape can reach: its highest row, and the columns it spans.</summary>
public readonly record struct ScreenReach(float Top, float Left, float Right);

/// <summary>
/// The highest screen row a box or sphere can reach, and the columns it spans: above the highest of
/// everything drawn in a column there is only sky, which has no edges to smooth.
/// </summary>
public static class ScreenTop
{
    /// <summary>
    /// How far up the screen (origin top left, rows 0 to <paramref name="height"/>, columns 0 to
    /// <paramref name="width"/>) the box <paramref name="local"/>, placed by <paramref name="world"/>,
    /// reaches; none when it lies wholly behind the near plane. The box is cut at the near plane
    /// first, so a box reaching behind the camera is bounded by what of it is in front.
    /// </summary>
    public static ScreenReach? OfBox(in Bounds local, in Matrix4x4 world, Vector3 camPos, Quaternion camRot, float fovYDegrees, int width, int height, float near)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        Span<Vector3> p = stackalloc Vector3[8];
        var min = local.Min;
        var max = local.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var rel = Vector3.Transform(corner, world) - camPos;
            p[i] = new Vector3(Vector3.Dot(rel, right), Vector3.Dot(rel, up), Vector3.Dot(rel, forward));
        }
        bool any = false;
        float top = float.NegativeInfinity, left = float.PositiveInfinity, rightmost = float.NegativeInfinity;
        void Take(Vector3 q)
        {
            any = true;
            top = MathF.Max(top, q.Y / q.Z);
            left = MathF.Min(left, q.X / q.Z);
            rightmost = MathF.Max(rightmost, q.X / q.Z);
        }
        for (int i = 0; i < 8; i++)
        {
            if (p[i].Z >= near) Take(p[i]);
            // The edges to the corners one axis away, each once: where one crosses the near plane.
            for (int axis = 1; axis < 8; axis <<= 1)
            {
                int j = i | axis;
                if (j == i || (p[i].Z >= near) == (p[j].Z >= near)) continue;
                float t = (near - p[i].Z) / (p[j].Z - p[i].Z);
                Take(Vector3.Lerp(p[i], p[j], t) with { Z = near });
            }
        }
        if (!any) return null;
        float f = Focal(fovYDegrees, height);
        return new ScreenReach(Math.Clamp(height * 0.5f - top * f, 0f, height),
            Math.Clamp(width * 0.5f + left * f, 0f, width), Math.Clamp(width * 0.5f + rightmost * f, 0f, width));
    }

    /// <summary>
    /// How far up the screen a sphere reaches: none when it lies wholly behind the camera, the whole
    /// screen when it reaches back past the camera.
    /// </summary>
    public static ScreenReach? OfSphere(Vector3 centre, float radius, Vector3 camPos, Quaternion camRot, float fovYDegrees, int width, int height)
    {
        var rel = centre - camPos;
        float x = Vector3.Dot(rel, Vector3.Transform(Vector3.UnitX, camRot));
        float y = Vector3.Dot(rel, Vector3.Transform(Vector3.UnitY, camRot));
        float z = Vector3.Dot(rel, Vector3.Transform(Vector3.UnitZ, camRot));
        float f = Focal(fovYDegrees, height);
        // Seen edge-on, the sphere is a disc of its radius in each of the camera's planes through
        // its forward axis: its tangents from the eye are the furthest it reaches.
        if (!float.IsFinite(radius) || z - radius <= 0f)
        {
            if (z + radius <= 0f) return null;
            return new ScreenReach(0f, 0f, width);
        }
        var (_, top) = Tangents(y, z, radius);
        var (lo, hi) = Tangents(x, z, radius);
        return new ScreenReach(Math.Clamp(height * 0.5f - top * f, 0f, height),
            Math.Clamp(width * 0.5f + lo * f, 0f, width), Math.Clamp(width * 0.5f + hi * f, 0f, width));
    }

    // The slopes (across / forward) of the two tangents from the eye to a disc wholly in front of
    // it; unbounded where a tangent points sideways.
    private static (float Low, float High) Tangents(float across, float forward, float radius)
    {
        float d = MathF.Sqrt(across * across + forward * forward);
        float centre = MathF.Atan2(across, forward), half = MathF.Asin(radius / d);
        float lo = centre - half, hi = centre + half;
        const float Side = MathF.PI * 0.5f;
        return (lo <= -Side ? float.NegativeInfinity : MathF.Tan(lo), hi >= Side ? float.PositiveInfinity : MathF.Tan(hi));
    }

    // Pixels per unit of slope: the same across as up, as pixels are square.
    private static float Focal(float fovYDegrees, int height) => height * 0.5f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
}
