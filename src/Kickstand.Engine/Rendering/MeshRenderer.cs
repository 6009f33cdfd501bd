namespace Kickstand.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A coarser form of <see cref="Mesh"/> (same place and size, fewer triangles), drawn instead
    /// once every point of the mesh's bounds is farther than <see cref="FarDistance"/> from the camera.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Metres from the camera to the nearest point of the bounds beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The mesh to draw seen from <paramref name="distanceToBounds"/> metres away.</summary>
    internal Mesh? MeshAt(float distanceToBounds) => FarMesh != null && distanceToBounds > FarDistance ? FarMesh : Mesh;

    public Material Material { get; set; } = Material.Lit(Color.White);

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Kept for scenes that switch it off; the renderer lights everything from the sun and ambient.</summary>
    public bool UseLightProbes { get; set; } = true;

    // The shadow pass's note of how the renderer last cast: one that keeps still is drawn into a kept map once.
    internal bool CastSeen;
    internal Mesh? CastMesh;
    internal int CastVersion;
    internal Matrix4x4 CastWorld;
    internal int CastStillSince;

    protected internal override void OnEnable() => RenderWorld.For(GameObject.Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.For(GameObject.Engine).Remove(this);
}
