namespace Kickstand.Game.Levels;

/// <summary>What one entry of a level table lays down at the track cursor.</summary>
public enum PieceKind
{
    /// <summary>Flat road of <see cref="TrackPiece.Length"/> metres.</summary>
    Road,

    /// <summary>Straight incline: rises <see cref="TrackPiece.Rise"/> metres (negative falls) over its length.</summary>
    Ramp,

    /// <summary>No road for its length; the far side sits <see cref="TrackPiece.Rise"/> higher (negative: a drop).</summary>
    Gap,

    /// <summary>Flat road narrowed to <see cref="TrackPiece.Width"/>.</summary>
    Bridge,

    /// <summary>Road with <see cref="TrackPiece.Count"/> humps of <see cref="TrackPiece.Rise"/> metres.</summary>
    Bumps,

    /// <summary>
    /// Flat curve turning <see cref="TrackPiece.Angle"/> degrees (positive right) over its length; with
    /// <see cref="TrackPiece.Rails"/>, guard rails along both edges keep a learner on the road.
    /// </summary>
    Turn,

    /// <summary>A checkpoint gate at the cursor; no road.</summary>
    Gate,
}

/// <summary>One entry of a level table. Width 0 keeps the level's road width.</summary>
public readonly record struct TrackPiece(PieceKind Kind, float Length = 0f, float Rise = 0f, float Width = 0f, int Count = 0, float Angle = 0f,
    bool Rails = false)
{
    public static TrackPiece Road(float length, float width = 0f) => new(PieceKind.Road, length, Width: width);
    public static TrackPiece Ramp(float length, float rise, float width = 0f) => new(PieceKind.Ramp, length, rise, width);
    public static TrackPiece Gap(float length, float rise = 0f) => new(PieceKind.Gap, length, rise);
    public static TrackPiece Bridge(float length, float width) => new(PieceKind.Bridge, length, Width: width);
    public static TrackPiece Bumps(float length, int count, float height) => new(PieceKind.Bumps, length, height, Count: count);
    public static TrackPiece Turn(float length, float angle) => new(PieceKind.Turn, length, Angle: angle);
    public static TrackPiece RailedTurn(float length, float angle) => new(PieceKind.Turn, length, Angle: angle, Rails: true);
    public static TrackPiece Gate => new(PieceKind.Gate);
}

/// <summary>Ground, road and scenery colours of a level.</summary>
public enum LevelTheme
{
    Meadow,
    Desert,
    Autumn,
    Snow,
    Dusk,
}

/// <summary>
/// A level as data: its texts, look and the track table read from the start line onwards. The end
/// point follows the last piece, with a short run-out beyond it.
/// </summary>
public sealed record LevelLayout(
    string TypeName,
    string Instruction,
    LevelTheme Theme,
    float RoadWidth,
    TrackPiece[] Pieces,
    int SceneryDensity = 60);
