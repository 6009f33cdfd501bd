using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickstand.Engine.Rendering;

public sealed partial class SceneRenderer
{
    // The map the lit pass reads, and the kept map of the casters that keep still.
    private uint _shadowFbo;
    private uint _shadowColor;
    private Raylib_cs.Texture2D _shadowDepth;
    private uint _keptFbo;
    private uint _keptColor;
    private uint _keptDepth;
    private int _shadowSize;
    private bool _shadowFailed;
    private bool _keepFailed;
    private readonly ShadowCasters _casters = new();
    private readonly ShadowBatch _shadowBatch = new();
    private readonly ShadowForms _shadowForms = new();
    private Shader _depthCopy;
    // Texels the moving casters covered last frame, put back from the kept map before they are drawn again.
    private (int X0, int Y0, int X1, int Y1) _dirty;
    // The square the map covers this frame: a receiver wholly outside it is drawn without shadows.
    private ShadowRegion _region;

    /// <summary>Draws the shadow casters' depth as the sun sees them around the camera; false when shadows cannot be drawn.</summary>
    private bool RenderShadowMap(RenderWorld world, in ViewInfo v, out Matrix4x4 lightVP)
    {
        lightVP = Matrix4x4.Identity;
        int size = GraphicsDevice.ShadowMapSizeFor(QualitySettings.ShadowMapSize, _software);
        if (size != _shadowSize && !_shadowFailed) CreateShadowMap(size);
        if (_shadowFbo == 0) return false;

        var region = ShadowRegion.Around(v.Position, v.Forward, RenderSettings.SunDirection, QualitySettings.ShadowDistance, size);
        _region = region;
        var view = region.View;
        var proj = region.Projection;
        lightVP = view * proj;
        SortCasters(world, region);
        bool keep = _keptFbo != 0;
        bool redraw = _casters.NeedsRedraw(region);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            if (keep && redraw)
            {
                BeginTarget(_keptFbo, size, clear: true);
                DrawCasters(_casters.Kept);
                Rlgl.DrawRenderBatchActive();
            }
            if (keep)
            {
                // The still casters' depth, where last frame's moving casters left theirs (all of it after a redraw).
                var (x0, y0, x1, y1) = redraw ? (0, 0, size, size) : _dirty;
                BeginTarget(_shadowFbo, size, clear: false);
                if (x1 > x0 && y1 > y0) keep = CopyDepth(size, x0, y0, x1, y1, view, proj);
            }
            if (!keep)
            {
                BeginTarget(_shadowFbo, size, clear: true);
                DrawCasters(_casters.Kept);
            }
            DrawMoving(_casters.Moving, region.Texel);
            _dirty = Covered(_casters.Moving, region);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Rlgl.EnableBackfaceCulling();
            // Left on, the 2D sky drawn next would write depth and hide the distance.
            Rlgl.DisableDepthTest();
        }
        return true;
    }

    private static void BeginTarget(uint fbo, int size, bool clear)
    {
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, size, size);
        if (!clear) return;
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Sorts the casters whose shadow falls in the region into still and moving ones.</summary>
    private void SortCasters(RenderWorld world, in ShadowRegion region)
    {
        _casters.Begin(world.Engine.Time.FrameCount);
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Alive || !r.Enabled || !r.CastShadows || r.Mesh == null || r.Material == null || r.Material.Transparent) continue;
            var matrix = _pose.WorldMatrix(r.Transform);
            _casters.Track(r, matrix);
            var (c, radius, _) = WorldSphere(r, matrix);
            if (!region.Covers(c, radius)) continue;
            // The region's centre stands in for the camera: it follows it, and stays put between steps.
            var source = r.FarMesh == null ? r.Mesh : r.MeshAt(Vector3.Distance(c, region.Centre) - radius)!;
            _casters.Add(r, source, matrix, c, radius, _pose.IsMoved(r.Transform));
        }
    }

    /// <summary>Draws the moving casters' coarse forms gathered into one mesh; those that do not fit, as they are.</summary>
    private void DrawMoving(IReadOnlyList<ShadowCasters.Caster> casters, float texel)
    {
        _shadowForms.Begin(_casters.Frame);
        _shadowBatch.Begin();
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            // Its own GPU copy stays in use, for the views that draw it and for a part that does not fit.
            if (!_gpu.TryGetMesh(c.Mesh, out var mesh)) continue;
            if (_shadowBatch.TryAdd(_shadowForms.For(c.Mesh, c.World, texel), c.World)) continue;
            ShadowTriangles += mesh.TriangleCount;
            ShadowMeshes++;
            Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Transpose(c.World));
        }
        if (_shadowBatch.TriangleCount == 0) return;
        _shadowBatch.Draw(_depthMaterial);
        ShadowTriangles += _shadowBatch.TriangleCount;
        ShadowMeshes++;
    }

    private void DrawCasters(IReadOnlyList<ShadowCasters.Caster> casters)
    {
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (!_gpu.TryGetMesh(c.Mesh, out var mesh)) continue;
            ShadowTriangles += mesh.TriangleCount;
            ShadowMeshes++;
            Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Transpose(c.World));
        }
    }

    /// <summary>The texels the casters' shadows can fall on, as one rectangle.</summary>
    private static (int X0, int Y0, int X1, int Y1) Covered(IReadOnlyList<ShadowCasters.Caster> casters, in ShadowRegion region)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = 0, y1 = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            var t = region.TexelsUnder(casters[i].Centre, casters[i].Radius);
            if (t.X1 <= t.X0) continue;
            x0 = Math.Min(x0, t.X0);
            y0 = Math.Min(y0, t.Y0);
            x1 = Math.Max(x1, t.X1);
            y1 = Math.Max(y1, t.Y1);
        }
        return x1 > x0 ? (x0, y0, x1, y1) : (0, 0, 0, 0);
    }

    /// <summary>
    /// Copies a rectangle of the kept map's depth into the bound map by drawing it: a software
    /// rasteriser copies by mapping both textures, which waits for every drawing queued before.
    /// False (and no kept map from now on) when the copying program is missing.
    /// </summary>
    private bool CopyDepth(int size, int x0, int y0, int x1, int y1, in Matrix4x4 view, in Matrix4x4 proj)
    {
        const uint Always = 0x0207, LessOrEqual = 0x0203;
        if (_depthCopy.Id == 0 || _depthCopy.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("SceneRenderer: the depth copying program did not compile; every caster is drawn each frame.");
            UnloadKeptMap();
            _keepFailed = true;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        // In texels, straight onto the map; the sun's matrices are put back after.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0f, size, 0f, size, -10f, 10f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        GlDepthFunc(Always);
        Raylib.BeginShaderMode(_depthCopy);
        Rlgl.SetTexture(_keptDepth);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        GlDepthFunc(LessOrEqual);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        return true;
    }

    private void CreateShadowMap(int size)
    {
        UnloadShadowMap();
        // Depth alone is enough where the driver allows it; some want a colour target as well.
        if (TryCreateShadowTarget(size, withColour: false, out var fbo, out var depth, out var colour)
            || TryCreateShadowTarget(size, withColour: true, out fbo, out depth, out colour))
        {
            // Without the compare mode the shadow sampler reads nothing sensible: back to plain programs.
            if (_compareSampler && !GraphicsDevice.TrySetDepthCompare(depth))
            {
                LoadVariants(compareSampler: false);
                Log.Warning("SceneRenderer: the shadow map cannot compare depth itself; shadows compare depth in the shader.");
            }
            _shadowFbo = fbo;
            _shadowColor = colour;
            _shadowDepth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 };
            _shadowSize = size;
        }
        else
        {
            Log.Warning("SceneRenderer: the shadow map could not be created; shadows are off.");
            _shadowFailed = true;
            return;
        }
        if (!_keepFailed)
        {
            if (TryCreateShadowTarget(size, withColour: _shadowColor != 0, out _keptFbo, out _keptDepth, out _keptColor)) return;
            Log.Warning("SceneRenderer: no map for the still casters could be made; every caster is drawn each frame.");
            _keepFailed = true;
        }
    }

    private static unsafe bool TryCreateShadowTarget(int size, bool withColour, out uint fbo, out uint depth, out uint colour)
    {
        fbo = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(size, size, false);
        colour = withColour ? Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1) : 0;
        if (withColour) Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (Rlgl.FramebufferComplete(fbo)) return true;
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(depth);
        if (colour != 0) Rlgl.UnloadTexture(colour);
        fbo = depth = colour = 0;
        return false;
    }

    private void UnloadShadowMap()
    {
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowDepth.Id != 0) Rlgl.UnloadTexture(_shadowDepth.Id);
        if (_shadowColor != 0) Rlgl.UnloadTexture(_shadowColor);
        _shadowFbo = 0;
        _shadowDepth = default;
        _shadowColor = 0;
        _shadowSize = 0;
        UnloadKeptMap();
    }

    private void UnloadKeptMap()
    {
        if (_keptFbo != 0) Rlgl.UnloadFramebuffer(_keptFbo);
        if (_keptDepth != 0) Rlgl.UnloadTexture(_keptDepth);
        if (_keptColor != 0) Rlgl.UnloadTexture(_keptColor);
        _keptFbo = _keptDepth = _keptColor = 0;
        _dirty = default;
        _casters.Invalidate();
    }

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static extern void GlDepthFunc(uint func);
}
