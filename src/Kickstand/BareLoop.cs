using Kickstand.Engine.Rendering;
using Raylib_cs;

namespace Kickstand;

/// <summary>
/// The yardstick of the benchmark: a captured frame's meshes drawn with Raylib's stock material and
/// nothing else (no sky, shadows, smoothing or UI), with the same camera, in the same window. The
/// benchmark draws it in blocks between blocks of the game, so a machine's drift falls on both.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    private readonly FrameCapture _capture;
    private readonly Raylib_cs.Material _material;
    private readonly Raylib_cs.Color[] _colours;
    private bool _disposed;

    public BareLoop(FrameCapture capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        _capture = capture;
        _material = Raylib.LoadMaterialDefault();
        _colours = new Raylib_cs.Color[capture.Items.Count];
        for (int i = 0; i < _colours.Length; i++) _colours[i] = ToRl(capture.Items[i].Color);
    }

    /// <summary>Draws and presents one frame of the capture.</summary>
    public void Frame()
    {
        var capture = _capture;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(135, 180, 230, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(capture.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(capture.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        var items = capture.Items;
        var material = _material;
        for (int i = 0; i < items.Count; i++)
        {
            material.Maps[0].Color = _colours[i];
            if (items[i].DoubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(items[i].Mesh, material, Matrix4x4.Transpose(items[i].World));
            if (items[i].DoubleSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The default material shares the default shader and texture; only its maps are its own.
        Raylib.MemFree(_material.Maps);
    }

    private static Raylib_cs.Color ToRl(Kickstand.Engine.Rendering.Color c)
    {
        var b = Color32.FromColor(c);
        return new Raylib_cs.Color(b.R, b.G, b.B, (byte)255);
    }
}
