namespace Kickstand.Engine.Rendering;

/// <summary>
/// Sorts a frame's shadow casters into those that keep still (level scenery), drawn once into a
/// kept map, and those that move (anything a body poses, anything seen moving or changing
/// lately), drawn every frame over a copy of it; and tells when the kept map no longer shows what
/// it should: the region stepped, or a still caster appeared, went, moved or changed.
/// </summary>
internal sealed class ShadowCasters
{
    /// <summary>Frames a caster seen moving or changing must keep still before it joins the kept map again.</summary>
    public const int SettleFrames = 30;

    /// <summary>One caster as drawn: the mesh chosen for its distance (and that mesh's version), where, and its bounding sphere.</summary>
    internal readonly record struct Caster(MeshRenderer Renderer, Mesh Mesh, int Version, Matrix4x4 World, Vector3 Centre, float Radius);

    private List<Caster> _kept = new(256);
    private List<Caster> _still = new(256);
    private readonly List<Caster> _moving = new(32);
    private ShadowRegion _keptRegion;
    private bool _valid;
    private int _frame;

    /// <summary>What the kept map holds (after <see cref="NeedsRedraw"/>, what it must hold).</summary>
    public IReadOnlyList<Caster> Kept => _kept;

    /// <summary>The engine frame being sorted.</summary>
    public int Frame => _frame;

    /// <summary>This frame's casters to draw over the kept map.</summary>
    public IReadOnlyList<Caster> Moving => _moving;

    /// <summary>Starts a frame's sorting; <paramref name="frame"/> counts the engine's frames.</summary>
    public void Begin(int frame)
    {
        _frame = frame;
        _still.Clear();
        _moving.Clear();
    }

    /// <summary>
    /// Notes where a shadow caster is this frame; call for every caster, in or out of the region,
    /// so one that moves out of sight is known to move.
    /// </summary>
    public void Track(MeshRenderer r, in Matrix4x4 world)
    {
        var mesh = r.Mesh!;
        if (r.CastSeen && ReferenceEquals(r.CastMesh, mesh) && r.CastVersion == mesh.Version && r.CastWorld == world) return;
        // Seen for the first time it may as well be still: level scenery is, from its first frame.
        r.CastStillSince = r.CastSeen ? _frame : _frame - SettleFrames;
        r.CastSeen = true;
        r.CastMesh = mesh;
        r.CastVersion = mesh.Version;
        r.CastWorld = world;
    }

    /// <summary>
    /// Adds a tracked caster whose shadow falls in the region, drawn with <paramref name="mesh"/> (its
    /// near or far form); <paramref name="posed"/> when a body moves it.
    /// </summary>
    public void Add(MeshRenderer r, Mesh mesh, in Matrix4x4 world, Vector3 centre, float radius, bool posed)
    {
        var c = new Caster(r, mesh, mesh.Version, world, centre, radius);
        bool still = !posed && !r.Mesh!.IsDynamic && !mesh.IsDynamic && r.CastSeen && _frame - r.CastStillSince >= SettleFrames;
        (still ? _still : _moving).Add(c);
    }

    /// <summary>
    /// True when the kept map must be drawn again for <paramref name="region"/>: then <see cref="Kept"/>
    /// holds what to draw into it, and the next call compares against that.
    /// </summary>
    public bool NeedsRedraw(in ShadowRegion region)
    {
        if (_valid && region.Equals(_keptRegion) && Same(_still, _kept)) return false;
        (_kept, _still) = (_still, _kept);
        _keptRegion = region;
        _valid = true;
        return true;
    }

    /// <summary>Forgets what the kept map holds (it was made again, or lost): the next frame draws it.</summary>
    public void Invalidate() => _valid = false;

    private static bool Same(List<Caster> a, List<Caster> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (!ReferenceEquals(x.Renderer, y.Renderer) || !ReferenceEquals(x.Mesh, y.Mesh) || x.Version != y.Version || x.World != y.World) return false;
        }
        return true;
    }
}
