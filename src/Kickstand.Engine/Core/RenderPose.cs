namespace Kickstand.Engine;

/// <summary>
/// Where one frame draws things, as moves from where they are: render-pose systems add a rigid move
/// for what they own (a physics body to its interpolated pose, a camera along with the body it
/// follows), and the renderer reads every pose through it. Drawing never changes the scene.
/// </summary>
public sealed class RenderPose
{
    // Room for a ragdoll or two from the start, so bodies added while a scene runs do not grow it.
    private readonly Dictionary<Transform, Move> _moves = new(64, ReferenceEqualityComparer.Instance);

    private readonly struct Move(Quaternion rotation, Vector3 translation)
    {
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3 Translation = translation;
        public readonly Matrix4x4 Matrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
    }

    /// <summary>Number of transforms moved for this frame.</summary>
    public int Count => _moves.Count;

    /// <summary>Forgets every move (the start of a frame's drawing).</summary>
    public void Clear() => _moves.Clear();

    /// <summary>
    /// Draws <paramref name="owner"/> and everything beneath it (up to a transform with a move of its
    /// own) as if it stood at <paramref name="position"/> and <paramref name="rotation"/>. A later move
    /// of the same transform replaces an earlier one.
    /// </summary>
    public void MoveTo(Transform owner, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // The world rotation from the current pose to the drawn one, and the translation that lands the origin.
        var q = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(owner.WorldRotation), rotation));
        _moves[owner] = new Move(q, position - Vector3.Transform(owner.Position, q));
    }

    /// <summary>Draws <paramref name="owner"/> and everything beneath it shifted by <paramref name="offset"/>.</summary>
    public void Shift(Transform owner, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _moves[owner] = new Move(Quaternion.Identity, offset);
    }

    /// <summary>The world matrix <paramref name="t"/> is drawn with.</summary>
    public Matrix4x4 WorldMatrix(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        return TryFind(t, out var move) ? m * move.Matrix : m;
    }

    /// <summary>The world position <paramref name="t"/> is drawn at.</summary>
    public Vector3 Position(Transform t) =>
        TryFind(t, out var move) ? Vector3.Transform(t.Position, move.Rotation) + move.Translation : t.Position;

    /// <summary>The world rotation <paramref name="t"/> is drawn with.</summary>
    public Quaternion Rotation(Transform t) =>
        TryFind(t, out var move) ? Quaternion.Concatenate(t.WorldRotation, move.Rotation) : t.WorldRotation;

    /// <summary>True when a move at or above <paramref name="t"/> places it this frame (a body, or what follows one).</summary>
    public bool IsMoved(Transform t) => TryFind(t, out _);

    // The nearest move at or above the transform.
    private bool TryFind(Transform t, out Move move)
    {
        if (_moves.Count > 0)
        {
            for (var at = t; at != null; at = at.Parent)
            {
                if (_moves.TryGetValue(at, out move)) return true;
            }
        }
        move = default;
        return false;
    }
}
