using System.Diagnostics;
using Kickstand.Engine.Rendering;
using Raylib_cs;

namespace Kickstand;

/// <summary>
/// The yardstick of the benchmark: a captured frame's meshes drawn with Raylib's stock material and
/// nothing else (no sky, shadows, smoothing or UI), with the same camera, in the same window.
/// </summary>
public static unsafe class BareLoop
{
    /// <summary>Draws the capture for <paramref name="frames"/> frames after a warm-up; the median frame time in ms.</summary>
    public static double Run(FrameCapture capture, int frames, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(capture);
        var material = Raylib.LoadMaterialDefault();
        var colours = new Raylib_cs.Color[capture.Items.Count];
        for (int i = 0; i < colours.Length; i++) colours[i] = ToRl(capture.Items[i].Color);
        var times = new double[frames];
        try
        {
            for (int i = 0; i < BenchmarkRunner.WarmupFrames; i++) Frame(capture, material, colours);
            long mark = Stopwatch.GetTimestamp();
            int done = 0;
            for (; done < frames && !Raylib.WindowShouldClose(); done++)
            {
                Frame(capture, material, colours);
                long now = Stopwatch.GetTimestamp();
                times[done] = Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
                mark = now;
            }
            Array.Resize(ref times, Math.Max(1, done));
            return BenchmarkRunner.Percentile(times, 0.5);
        }
        finally
        {
            // The default material shares the default shader and texture; only its maps are its own.
            Raylib.MemFree(material.Maps);
        }
    }

    private static void Frame(FrameCapture capture, Raylib_cs.Material material, Raylib_cs.Color[] colours)
    {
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
        for (int i = 0; i < items.Count; i++)
        {
            material.Maps[0].Color = colours[i];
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

    private static Raylib_cs.Color ToRl(Kickstand.Engine.Rendering.Color c)
    {
        var b = Color32.FromColor(c);
        return new Raylib_cs.Color(b.R, b.G, b.B, (byte)255);
    }
}
