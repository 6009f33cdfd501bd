using Raylib_cs;

namespace Kickstand.Engine.Rendering;

public sealed partial class SceneRenderer
{
    private uint _shadowFbo;
    private uint _shadowColor;
    private Raylib_cs.Texture2D _shadowDepth;
    private int _shadowSize;
    private bool _shadowFailed;

    /// <summary>Draws the shadow casters' depth as the sun sees them around the camera; false when shadows cannot be drawn.</summary>
    private bool RenderShadowMap(RenderWorld world, in ViewInfo v, out Matrix4x4 lightVP)
    {
        lightVP = Matrix4x4.Identity;
        int size = GraphicsDevice.ShadowMapSizeFor(QualitySettings.ShadowMapSize, _software);
        if (size != _shadowSize && !_shadowFailed) CreateShadowMap(size);
        if (_shadowFbo == 0) return false;

        float dist = QualitySettings.ShadowDistance;
        var sun = RenderSettings.SunDirection;
        var rot = Rotation.LookRotation(sun, MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        float half = dist * 0.55f;
        var centre = v.Position + v.Forward * dist * 0.4f;
        // Whole texels in the light's frame, so shadow edges do not crawl as the camera moves.
        var inv = Quaternion.Inverse(rot);
        var ls = Vector3.Transform(centre, inv);
        float texel = 2f * half / size;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        centre = Vector3.Transform(ls, rot);
        const float Back = 250f;
        var eye = centre - sun * Back;
        var view = RenderMath.ViewMatrix(eye, rot);
        var proj = RenderMath.Orthographic(half, half, 1f, Back * 2f);
        lightVP = view * proj;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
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
            // The map covers half either way across the light: a caster wholly outside it adds nothing.
            DrawCasters(world, centre, inv, half);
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

    private void DrawCasters(RenderWorld world, Vector3 centre, Quaternion inv, float reach)
    {
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Alive || !r.Enabled || !r.CastShadows || r.Mesh == null || r.Material == null || r.Material.Transparent) continue;
            var matrix = _pose.WorldMatrix(r.Transform);
            var (c, radius) = WorldSphere(r, matrix);
            var rel = Vector3.Transform(c - centre, inv);
            if (MathF.Abs(rel.X) - radius > reach || MathF.Abs(rel.Y) - radius > reach) continue;
            // The map's centre stands in for the camera: it follows it.
            var source = r.FarMesh == null ? r.Mesh : r.MeshAt(Vector3.Distance(c, centre) - radius)!;
            if (!_gpu.TryGetMesh(source, out var mesh)) continue;
            ShadowTriangles += mesh.TriangleCount;
            ShadowMeshes++;
            Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Transpose(matrix));
        }
    }

    private void CreateShadowMap(int size)
    {
        UnloadShadowMap();
        // Depth alone is enough where the driver allows it; some want a colour target as well.
        if (!TryCreateShadowTarget(size, withColour: false) && !TryCreateShadowTarget(size, withColour: true))
        {
            Log.Warning("SceneRenderer: the shadow map could not be created; shadows are off.");
            _shadowFailed = true;
        }
    }

    private unsafe bool TryCreateShadowTarget(int size, bool withColour)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        uint colour = withColour ? Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1) : 0;
        if (withColour) Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            if (colour != 0) Rlgl.UnloadTexture(colour);
            return false;
        }
        // Without the compare mode the shadow sampler reads nothing sensible: back to plain programs.
        if (_compareSampler && !GraphicsDevice.TrySetDepthCompare(depth))
        {
            foreach (var shader in _variants) Raylib.UnloadShader(shader);
            LoadVariants(compareSampler: false);
            Log.Warning("SceneRenderer: the shadow map cannot compare depth itself; shadows compare depth in the shader.");
        }
        _shadowFbo = fbo;
        _shadowColor = colour;
        _shadowDepth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 };
        _shadowSize = size;
        return true;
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
    }
}
