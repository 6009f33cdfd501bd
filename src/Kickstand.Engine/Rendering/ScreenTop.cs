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
        var reach = new Reach(near);
        for (int i = 0; i < 8; i++)
        {
            reach.Corner(p[i]);
            // The edges to the corners one axis away, each once.
            for (int axis = 1; axis < 8; axis <<= 1)
            {
                if ((i | axis) != i) reach.Edge(p[i], p[i | axis]);
            }
        }
        return reach.On(fovYDegrees, width, height);
    }

    /// <summary>
    /// How far up the screen the triangle <paramref name="a"/>, <paramref name="b"/>,
    /// <paramref name="c"/> (world points) reaches; none when it lies wholly behind the near plane.
    /// </summary>
    public static ScreenReach? OfTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 camPos, Quaternion camRot, float fovYDegrees, int width, int height, float near)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        Vector3 Cam(Vector3 w)
        {
            var rel = w - camPos;
            return new Vector3(Vector3.Dot(rel, right), Vector3.Dot(rel, up), Vector3.Dot(rel, forward));
        }
        var reach = new Reach(near);
        Vector3 pa = Cam(a), pb = Cam(b), pc = Cam(c);
        reach.Corner(pa);
        reach.Corner(pb);
        reach.Corner(pc);
        reach.Edge(pa, pb);
        reach.Edge(pb, pc);
        reach.Edge(pc, pa);
        return reach.On(fovYDegrees, width, height);
    }

    /// <summary>The steepest slopes up and to either side of the points of a shape in front of the near plane.</summary>
    private struct Reach(float near)
    {
        private bool _any;
        private float _top = float.NegativeInfinity, _left = float.PositiveInfinity, _right = float.NegativeInfinity;

        public void Corner(Vector3 q)
        {
            if (q.Z >= near) Take(q);
        }

        /// <summary>Where an edge crosses the near plane, if it does.</summary>
        public void Edge(Vector3 a, Vector3 b)
        {
            if ((a.Z >= near) == (b.Z >= near)) return;
            float t = (near - a.Z) / (b.Z - a.Z);
            Take(Vector3.Lerp(a, b, t) with { Z = near });
        }

        private void Take(Vector3 q)
        {
            _any = true;
            _top = MathF.Max(_top, q.Y / q.Z);
            _left = MathF.Min(_left, q.X / q.Z);
            _right = MathF.Max(_right, q.X / q.Z);
        }

        public readonly ScreenReach? On(float fovYDegrees, int width, int height)
        {
            if (!_any) return null;
            float f = Focal(fovYDegrees, height);
            return new ScreenReach(Math.Clamp(height * 0.5f - _top * f, 0f, height),
                Math.Clamp(width * 0.5f + _left * f, 0f, width), Math.Clamp(width * 0.5f + _right * f, 0f, width));
        }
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

/// <summary>
/// Boxes round runs of a mesh's triangles, for a mesh whose one box is loose (a batch of kerbs along
/// a climbing road, marks laid over a whole level): tight boxes tell where on screen it can reach far
/// better than one that may hold the camera. Kept per mesh and redone when it changes.
/// </summary>
public static class MeshPieces
{
    /// <summary>Triangles in a run: run k holds triangles k * this to (k + 1) * this.</summary>
    public const int TrianglesPerPiece = 32;

    private sealed class Pieces
    {
        public int Version = -1;
        public Bounds[] Boxes = [];
        public int Used;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Pieces> Cache = new();

    /// <summary>The box round each run of the mesh's triangles, in its own frame.</summary>
    public static ReadOnlySpan<Bounds> Of(Mesh mesh)
    {
        var p = Cache.GetValue(mesh, static _ => new Pieces());
        if (p.Version == mesh.Version) return p.Boxes.AsSpan(0, p.Used);
        p.Version = mesh.Version;
        var vertices = mesh.Vertices;
        var tris = mesh.Triangles;
        int count = tris.Length - tris.Length % 3;
        int n = (count / 3 + TrianglesPerPiece - 1) / TrianglesPerPiece;
        if (p.Boxes.Length < n) p.Boxes = new Bounds[n];
        for (int k = 0; k < n; k++)
        {
            int from = k * TrianglesPerPiece * 3, to = Math.Min(count, from + TrianglesPerPiece * 3);
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int i = from; i < to; i++)
            {
                int vi = tris[i];
                if ((uint)vi >= (uint)vertices.Length) continue;
                min = Vector3.Min(min, vertices[vi]);
                max = Vector3.Max(max, vertices[vi]);
            }
            p.Boxes[k] = min.X <= max.X ? Bounds.FromMinMax(min, max) : default;
        }
        p.Used = n;
        return p.Boxes.AsSpan(0, n);
    }
}
