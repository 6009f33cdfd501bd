namespace Kickstand.Engine.Rendering;

/// <summary>
/// The square the sun's shadow map covers around the camera, in the light's frame. It moves in
/// steps of a sixteenth of its width, not with every move of the camera, so the casters that never
/// move can be drawn into a kept map once per step. Each step is a whole number of texels and the
/// square is half a step larger each way than the camera needs, so wherever the camera is between
/// two steps it is covered, and a shadow that stays put falls on the same texels after a step.
/// </summary>
internal readonly struct ShadowRegion : IEquatable<ShadowRegion>
{
    /// <summary>The region steps by the map's width over this.</summary>
    public const int StepsAcross = 16;

    /// <summary>Metres from the centre to the eye, back along the sun, and so half the depth range.</summary>
    public const float Back = 250f;

    /// <summary>The light's frame: its z axis along the sun.</summary>
    public readonly Quaternion Rotation;

    /// <summary>The middle of the square, in the world.</summary>
    public readonly Vector3 Centre;

    /// <summary>Half the square's side in metres.</summary>
    public readonly float Half;

    /// <summary>One texel's side in metres.</summary>
    public readonly float Texel;

    /// <summary>Metres the region moves by, across and up the light's frame and along the sun.</summary>
    public readonly float Step;

    /// <summary>Texels across the map.</summary>
    public readonly int Size;

    /// <summary>The centre in steps of the light's frame: equal for every camera between two steps.</summary>
    public readonly int StepX, StepY, StepZ;

    private readonly Vector3 _sun;

    private ShadowRegion(Quaternion rotation, Vector3 sun, float half, float texel, float step, int size, int x, int y, int z)
    {
        Rotation = rotation;
        _sun = sun;
        Half = half;
        Texel = texel;
        Step = step;
        Size = size;
        StepX = x;
        StepY = y;
        StepZ = z;
        Centre = Vector3.Transform(new Vector3(x * step, y * step, z * step), rotation);
    }

    /// <summary>
    /// The region for a camera at <paramref name="position"/> looking along <paramref name="forward"/>:
    /// shadows to <paramref name="distance"/> metres, most of them ahead, on a map of <paramref name="size"/> texels.
    /// </summary>
    public static ShadowRegion Around(Vector3 position, Vector3 forward, Vector3 sun, float distance, int size)
    {
        var rotation = Kickstand.Engine.Rotation.LookRotation(sun, MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        size = Math.Max(size, StepsAcross * 2);
        // What the camera needs: a square of this half side around a point ahead of it.
        float wanted = distance * 0.55f;
        var ideal = position + forward * (distance * 0.4f);
        int stepTexels = size / StepsAcross;
        // The map spans the needed square and half a step more each way, in whole texels.
        float texel = 2f * wanted / (size - stepTexels);
        float step = texel * stepTexels;
        var ls = Vector3.Transform(ideal, Quaternion.Inverse(rotation));
        return new ShadowRegion(rotation, sun, texel * size * 0.5f, texel, step, size, StepOf(ls.X, step), StepOf(ls.Y, step), StepOf(ls.Z, step));
    }

    private static int StepOf(float metres, float step)
    {
        float s = MathF.Round(metres / step);
        return float.IsFinite(s) ? (int)Math.Clamp(s, -1e9f, 1e9f) : 0;
    }

    /// <summary>The sun's view of the region, with the depth range <see cref="Back"/> either way of the centre.</summary>
    public Matrix4x4 View => RenderMath.ViewMatrix(Centre - _sun * Back, Rotation);

    public Matrix4x4 Projection => RenderMath.Orthographic(Half, Half, 1f, Back * 2f);

    /// <summary>
    /// The texels a sphere's shadow can fall on (x0, y0 inclusive; x1, y1 exclusive), clamped to the
    /// map; empty when it is wholly outside.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) TexelsUnder(Vector3 centre, float radius)
    {
        if (!float.IsFinite(radius)) return (0, 0, Size, Size);
        var rel = Vector3.Transform(centre - Centre, Quaternion.Inverse(Rotation));
        // The view mirrors nothing across the light, so its x and y run with the map's (tested).
        float x = rel.X / Texel + Size * 0.5f, y = rel.Y / Texel + Size * 0.5f, r = radius / Texel + 1f;
        int x0 = Clamp(MathF.Floor(x - r)), x1 = Clamp(MathF.Ceiling(x + r));
        int y0 = Clamp(MathF.Floor(y - r)), y1 = Clamp(MathF.Ceiling(y + r));
        return x1 <= x0 || y1 <= y0 ? (0, 0, 0, 0) : (x0, y0, x1, y1);
    }

    private int Clamp(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(v, 0f, Size);

    /// <summary>False when a sphere's shadow falls wholly outside the map.</summary>
    public bool Covers(Vector3 centre, float radius)
    {
        var rel = Vector3.Transform(centre - Centre, Quaternion.Inverse(Rotation));
        return !(MathF.Abs(rel.X) - radius > Half || MathF.Abs(rel.Y) - radius > Half);
    }

    public bool Equals(ShadowRegion other) =>
        StepX == other.StepX && StepY == other.StepY && StepZ == other.StepZ && Size == other.Size && Half == other.Half && _sun == other._sun;

    public override bool Equals(object? obj) => obj is ShadowRegion r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(StepX, StepY, StepZ, Size, Half, _sun);
}
