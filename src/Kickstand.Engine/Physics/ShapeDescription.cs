/*
 * Bundles the data for one collider shape as a value: the static factories set the kind and the
 * fields that kind needs, leaving the others at zero or empty.
 */
namespace Kickstand.Engine.Physics;

internal enum ShapeKind { Box, Sphere, Capsule, Hull, Mesh }

/// <summary>What a collider asks the world to build, independent of the physics library.</summary>
internal readonly struct ShapeDescription
{
    /// <summary>
    /// A default value reads as Box with zero size and null arrays, because Box is the first enum
    /// member; the factories give non-null arrays unless handed null.
    /// </summary>
    public ShapeKind Kind { get; init; }
    public Vector3 Size { get; init; }
    public float Radius { get; init; }
    public float Height { get; init; }
    public int Direction { get; init; }
    public Vector3[] Points { get; init; }
    public int[] Triangles { get; init; }

    public static ShapeDescription Box(Vector3 size) => new() { Kind = ShapeKind.Box, Size = size, Points = Array.Empty<Vector3>(), Triangles = Array.Empty<int>() };
    public static ShapeDescription Sphere(float r) => new() { Kind = ShapeKind.Sphere, Radius = r, Points = Array.Empty<Vector3>(), Triangles = Array.Empty<int>() };
    public static ShapeDescription Capsule(float r, float h, int dir) => new() { Kind = ShapeKind.Capsule, Radius = r, Height = h, Direction = dir, Points = Array.Empty<Vector3>(), Triangles = Array.Empty<int>() };
    /// <summary>
    /// Hull and Mesh keep the caller's arrays without copying, so later edits to them show through
    /// here.
    /// </summary>
    public static ShapeDescription Hull(Vector3[] points) => new() { Kind = ShapeKind.Hull, Points = points, Triangles = Array.Empty<int>() };
    public static ShapeDescription Mesh(Vector3[] v, int[] t) => new() { Kind = ShapeKind.Mesh, Points = v, Triangles = t };
}
