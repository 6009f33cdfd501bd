namespace Kickstand.Engine.Rendering;

/// <summary>
/// What one frame drew, as the GPU has it: every mesh in view with its world matrix and colour, and
/// the camera's matrices. The benchmark draws it again with a bare loop to see what the engine adds.
/// The meshes belong to the renderer: valid while it lives and the scene keeps them.
/// </summary>
public sealed class FrameCapture
{
    public readonly record struct Item(Raylib_cs.Mesh Mesh, Matrix4x4 World, Color Color, bool DoubleSided);

    public FrameCapture(IReadOnlyList<Item> items, Matrix4x4 view, Matrix4x4 projection)
    {
        Items = items;
        View = view;
        Projection = projection;
    }

    public IReadOnlyList<Item> Items { get; }

    /// <summary>The camera's view and projection, in the renderer's own (row-vector) convention.</summary>
    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public int Triangles => Items.Sum(i => i.Mesh.TriangleCount);
}
