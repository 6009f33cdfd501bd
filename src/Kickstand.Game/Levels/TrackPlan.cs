namespace Kickstand.Game.Levels;

/// <summary>What a solid track box is, for its look.</summary>
public enum SegmentStyle
{
    Road,
    Ramp,
    Bridge,
    Bump,
    Curve,
}

/// <summary>One solid box of road: centre, rotation and size (width x, thickness y, length z), world space.</summary>
public readonly record struct TrackSegment(Vector3 Center, Quaternion Rotation, Vector3 Size, SegmentStyle Style, Vector3 StartTop, Vector3 EndTop);

/// <summary>A point on the road's centre line at road height, with its heading (degrees, 0 = +z, positive right).</summary>
public readonly record struct TrackMark(Vector3 Position, float Yaw, float Width);

/// <summary>A stretch without road, from the lip to the far side.</summary>
public readonly record struct TrackGap(Vector3 From, Vector3 To, float Yaw, float Width);

/// <summary>A guard rail along one road edge, from one point to another at road height (world space).</summary>
public readonly record struct TrackRail(Vector3 From, Vector3 To, float Yaw);

/// <summary>
/// A level table laid out in world space: the road boxes, the spawn point, the checkpoint gates in
/// riding order, the end point, the gaps and the bounds the fail zone must cover.
/// </summary>
public sealed class TrackPlan
{
    /// <summary>Height of the start line above the ground.</summary>
    public const float StartHeight = 8f;

    /// <summary>Height of a guard rail above the road.</summary>
    public const float RailHeight = 0.9f;

    /// <summary>Thickness of the road boxes.</summary>
    public const float Thickness = 1f;

    /// <summary>Road laid beyond the end point so a bike that runs on does not drop at once.</summary>
    public const float RunOut = 30f;

    /// <summary>Lowest the road may come above the ground (the fail zone sits under it).</summary>
    public const float MinRoadHeight = 5f;

    public List<TrackSegment> Segments { get; } = new();
    public List<TrackMark> Gates { get; } = new();
    public List<TrackGap> Gaps { get; } = new();
    public List<TrackRail> Rails { get; } = new();

    /// <summary>The centre line sampled every few metres, start to end point (the radar draws it).</summary>
    public List<Vector3> Route { get; } = new();

    public TrackMark Spawn { get; internal set; }
    public TrackMark End { get; internal set; }

    public Vector2 BoundsMin { get; internal set; }
    public Vector2 BoundsMax { get; internal set; }

    /// <summary>Lowest road surface of the level.</summary>
    public float LowestTop { get; internal set; }

    /// <summary>Highest road surface of the level.</summary>
    public float HighestTop { get; internal set; }

    /// <summary>Forward direction of a heading in degrees.</summary>
    public static Vector3 Heading(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }
}
