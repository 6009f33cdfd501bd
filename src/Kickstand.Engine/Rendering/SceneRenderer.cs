using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Kickstand.Engine.Rendering;

/// <summary>
/// Draws an engine's scene through its main camera: sky, shadow map, opaque meshes, transparent
/// meshes back to front, particles, then the overlay renderers. Reads the scene, never changes it:
/// every pose is read through the frame's <see cref="RenderPose"/>, where the render-pose systems put
/// bodies at their interpolated pose. Needs an open window; create it after the window and dispose
/// it before closing the window.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GpuResources _gpu = new();
    private readonly List<Drawn> _transparent = new(64);
    private readonly List<Drawn> _opaque = new(512);
    private readonly List<IRenderPoseSystem> _poseSystems = new();
    private readonly RenderPose _pose = new();
    private readonly Texture2D _particleSprite = MakeParticleSprite();
    private readonly Texture2D _smokeSprite = MakeSmokeSprite();
    private readonly LitPrograms _variants = new();
    private readonly LitBindings _bindings = new();
    private Shader _depth;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private bool _disposed;
    private readonly bool _software;
    private bool _compareSampler;
    // The frame's lighting, given to each program the first time it draws in the frame.
    private int _shadowMode;
    private bool _fog;
    private Vector3 _camPos;
    private Vector2 _fogRange;
    private Matrix4x4 _lightVP;

    /// <summary>A renderer in view this frame, its distance squared, the world matrix it is drawn with and its lit program.</summary>
    private readonly record struct Drawn(MeshRenderer Renderer, Mesh Mesh, float Distance, Matrix4x4 World, LitVariant Variant);

    public SceneRenderer()
    {
        // The lit programs are compiled as materials first need them; shadows are read through a
        // comparing sampler unless that turns out not to compile.
        LoadVariants(compareSampler: true);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthCopy = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthCopyFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        SystemInfo.GraphicsDeviceName = GraphicsDevice.ReadRendererName();
        _software = GraphicsDevice.IsSoftwareRasteriser(SystemInfo.GraphicsDeviceName);
        if (_software) Log.Info($"SceneRenderer: \"{SystemInfo.GraphicsDeviceName}\" draws on the processor; shadow maps are kept to {GraphicsDevice.SoftwareShadowMapSize} texels.");
        Fonts.CanLoad = true;
    }

    /// <summary>Meshes drawn last frame (after culling), for the debug overlay and tests.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Triangles drawn last frame in the view and in the shadow map.</summary>
    public int DrawnTriangles { get; private set; }

    public int ShadowTriangles { get; private set; }

    /// <summary>Meshes drawn into the shadow map last frame.</summary>
    public int ShadowMeshes { get; private set; }

    /// <summary>Set to keep what the next frame draws in <see cref="LastCapture"/>; cleared once kept.</summary>
    public bool CaptureNextFrame { get; set; }

    /// <summary>The frame kept by <see cref="CaptureNextFrame"/>, or null.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>Times the passes when switched on (the window's --fps).</summary>
    public PassTimer Timer { get; } = new();

    /// <summary>Draws the engine's 3D scene to the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Render(GameEngine engine, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (width <= 0 || height <= 0) return;
        _gpu.BeginFrame(engine, RenderWorld.For(engine));
        DrawnMeshes = 0;
        DrawnTriangles = 0;
        ShadowTriangles = 0;
        ShadowMeshes = 0;
        CollectPose(engine, _poseSystems, _pose);
        var world = RenderWorld.For(engine);
        var cam = world.MainCamera;
        if (cam == null || !cam.Alive)
        {
            Raylib.ClearBackground(ToRl(new Color(0.08f, 0.09f, 0.11f)));
            return;
        }
        var view = new ViewInfo(cam, _pose.Position(cam.Transform), _pose.Rotation(cam.Transform), width, height);
        // The shadow map first: it binds its own target, and the scene's target follows it.
        bool shadows = QualitySettings.Shadows && QualitySettings.ShadowDistance > 0f;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows) shadows = RenderShadowMap(world, view, out lightVP);
        Timer.Lap(1);

        bool smooth = Smoothing && BeginSceneTarget(width, height);
        try
        {
            // The sky fills what the opaque scene leaves, after it; the clear is only its fallback.
            Raylib.ClearBackground(ToRl(cam.DrawSky ? SkyBelowHorizon : cam.BackgroundColor));

            Begin3D(view);
            try
            {
                SetFrameUniforms(view, shadows, lightVP);
                Collect(world, view);
                DrawOpaque();
                Timer.Lap(2);
                if (cam.DrawSky) DrawSkyBehind(view);
                Timer.Lap(0);
                DrawTransparent();
                Timer.Lap(3);
                DrawParticles(world, view);
                Timer.Lap(4);
                if (CaptureNextFrame) Capture(view);
            }
            finally
            {
                End3D();
            }
        }
        finally
        {
            if (smooth) EndSceneTarget(width, height);
        }
        Timer.Lap(7);
    }

    private void Capture(in ViewInfo view)
    {
        CaptureNextFrame = false;
        var items = new List<FrameCapture.Item>();
        foreach (var list in new[] { _opaque, _transparent })
        {
            foreach (var d in list)
            {
                if (_gpu.TryGetMesh(d.Mesh, out var mesh)) items.Add(new(mesh, d.World, d.Renderer.Material.Color, d.Renderer.Material.DoubleSided));
            }
        }
        LastCapture = new FrameCapture(items, view.View, view.Projection);
    }

    private static readonly Comparison<Drawn> ByNear = static (a, b) => a.Distance.CompareTo(b.Distance);

    private static readonly Comparison<Drawn> ByQueueThenFar = static (a, b) =>
    {
        int q = a.Renderer.Material.RenderQueue.CompareTo(b.Renderer.Material.RenderQueue);
        return q != 0 ? q : b.Distance.CompareTo(a.Distance);
    };

    /// <summary>
    /// The frame's drawn poses: asks the engine's render-pose systems by <see cref="IEngineSystem.Order"/>
    /// (stable), so bodies take their drawn pose before the camera that follows them reads it.
    /// </summary>
    internal static void CollectPose(GameEngine engine, List<IRenderPoseSystem> systems, RenderPose pose)
    {
        engine.GetSystems(systems);
        // Insertion sort: stable, and there are only a few.
        for (int k = 1; k < systems.Count; k++)
        {
            var p = systems[k];
            int i = k;
            while (i > 0 && systems[i - 1].Order > p.Order)
            {
                systems[i] = systems[i - 1];
                i--;
            }
            systems[i] = p;
        }
        pose.Clear();
        foreach (var p in systems) p.AddRenderPose(pose);
    }

    /// <summary>Draws every overlay renderer (UI canvases, then ads) in order, over the 3D scene.</summary>
    public static void DrawOverlays(GameEngine engine, int width, int height)
    {
        var all = OverlayRenderers.All;
        for (int i = 0; i < all.Count; i++)
        {
            try { all[i].DrawOverlay(engine, width, height); }
            catch (Exception e) { Log.Exception(e, $"SceneRenderer: overlay {all[i].GetType().Name} failed"); }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The camera pose and matrices of one frame.</summary>
    private readonly struct ViewInfo
    {
        public readonly Camera Camera;
        public readonly Vector3 Position;
        public readonly Quaternion Rotation;
        public readonly Vector3 Forward, Right, Up;
        public readonly Matrix4x4 View, Projection;
        public readonly float Near, Far, Fov, Aspect;
        public readonly int Width, Height;

        public ViewInfo(Camera cam, Vector3 position, Quaternion rotation, int width, int height)
        {
            Camera = cam;
            Position = position;
            Rotation = Quaternion.Normalize(rotation);
            Forward = Vector3.Transform(Vector3.UnitZ, Rotation);
            Right = Vector3.Transform(Vector3.UnitX, Rotation);
            Up = Vector3.Transform(Vector3.UnitY, Rotation);
            Near = cam.NearClipPlane;
            Far = cam.EffectiveFar;
            Fov = cam.FieldOfView;
            Width = width;
            Height = height;
            Aspect = width / (float)height;
            View = RenderMath.ViewMatrix(Position, Rotation);
            Projection = RenderMath.Perspective(Fov, Aspect, Near, Far);
        }

        /// <summary>False when a sphere lies wholly outside the view volume.</summary>
        public bool SphereVisible(Vector3 centre, float radius) =>
            RenderMath.SphereInView(centre, radius, Position, Rotation, Fov, Aspect, Near, Far);
    }

    private static void Begin3D(in ViewInfo v)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void SetFrameUniforms(in ViewInfo v, bool shadows, Matrix4x4 lightVP)
    {
        _bindings.BeginFrame();
        _shadowMode = !shadows ? 0 : QualitySettings.ShadowQuality == ShadowQuality.All ? 2 : 1;
        _fog = RenderSettings.Fog;
        _camPos = v.Position;
        var (fogStart, fogEnd) = RenderSettings.FogFor(v.Far);
        _fogRange = new Vector2(fogStart, fogEnd);
        // Clip space to texture coordinates and depth, 0 to 1.
        _lightVP = Matrix4x4.Transpose(lightVP * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f));
        _litMaterial.Maps[1].Texture = default;
    }

    /// <summary>Gives a program the frame's light, camera, fog and shadow map, once a frame.</summary>
    private void GiveFrame(LitProgram p)
    {
        if (p.Failed) return;
        var sh = p.Shader;
        ref readonly var loc = ref p.Loc;
        SetVec3(sh, loc.ToSun, -RenderSettings.SunDirection);
        SetColor3(sh, loc.SunColor, RenderSettings.SunColor);
        var ambient = RenderSettings.AmbientColor;
        SetVec3(sh, loc.HemiBase, new Vector3(ambient.R, ambient.G, ambient.B) * 0.85f);
        SetVec3(sh, loc.HemiSlope, new Vector3(ambient.R, ambient.G, ambient.B) * 0.25f);
        SetVec3(sh, loc.CamPos, _camPos);
        SetColor3(sh, loc.FogColor, RenderSettings.FogColor);
        SetFloat(sh, loc.FogStart, _fogRange.X);
        SetFloat(sh, loc.FogScale, 1f / MathF.Max(_fogRange.Y - _fogRange.X, 0.001f));
        SetFloat(sh, loc.ShadowTexel, 1f / Math.Max(1, _shadowSize));
        if (loc.LightVP >= 0) Raylib.SetShaderValueMatrix(sh, loc.LightVP, _lightVP);
    }

    private void Collect(RenderWorld world, in ViewInfo v)
    {
        _opaque.Clear();
        _transparent.Clear();
        ClearSkyColumns(v.Width, v.Height);
        var list = world.Renderers;
        int mask = v.Camera.CullingMask;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Alive || !r.Enabled || r.Mesh == null || r.Material == null) continue;
            // Kept on the GPU while it is in the scene, drawn or not, so turning round never re-uploads.
            _gpu.Touch(r.Mesh, r.Material.Texture);
            if (r.FarMesh != null) _gpu.Touch(r.FarMesh, null);
            var matrix = _pose.WorldMatrix(r.Transform);
            var (centre, radius, scale) = WorldSphere(r, matrix);
            float edge = r.Mesh.LongestEdge * scale;
            // Shadows are received only where the map can cast one: beyond it a pixel would pay for
            // the look-up and come out lit anyway.
            bool mayReceive = r.ReceiveShadows && _shadowMode > 0;
            bool receive = mayReceive && _region.Covers(centre, radius);
            // Its programs too (with shadows and without, for when it crosses the map's edge):
            // compiling allocates, and a frame that first shows a material should not.
            var variant = LitVariant.For(r.Material, receive, _shadowMode, _fog, _compareSampler, edge);
            ProgramFor(variant);
            if (mayReceive) ProgramFor(LitVariant.For(r.Material, !receive, _shadowMode, _fog, _compareSampler, edge));
            var go = r.GameObject;
            if ((mask & (1 << (go.Layer & 31))) == 0) continue;
            if (!v.SphereVisible(centre, radius)) continue;
            float d2 = Vector3.DistanceSquared(centre, v.Position);
            var mesh = r.FarMesh == null ? r.Mesh : r.MeshAt(MathF.Sqrt(d2) - radius)!;
            var drawn = new Drawn(r, mesh, d2, matrix, variant);
            if (!float.IsFinite(radius)) ReachesRow(0f, 0f, v.Width);
            else if (ScreenTop.OfBox(mesh.Bounds, matrix, v.Position, v.Rotation, v.Fov, v.Width, v.Height, v.Near) is { } box) ReachesRow(box.Top, box.Left, box.Right);
            if (r.Material.Transparent) _transparent.Add(drawn);
            else _opaque.Add(drawn);
        }
    }

    /// <summary>The mesh's bounding sphere in the world, and the largest scale it is drawn at.</summary>
    private static (Vector3 Centre, float Radius, float Scale) WorldSphere(MeshRenderer r, in Matrix4x4 world)
    {
        var t = r.Transform;
        var b = r.Mesh!.Bounds;
        var s = t.LossyScale;
        float maxScale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var centre = Vector3.Transform(b.Center, world);
        float radius = b.Extents.Length() * maxScale;
        // A mesh whose bounds were never set still draws.
        if (b.Size == Vector3.Zero && r.Mesh.VertexCount > 0) radius = float.PositiveInfinity;
        return (centre, radius, maxScale);
    }

    private void DrawOpaque()
    {
        // Near to far, so covered pixels fail the depth test before they are shaded. Each program keeps
        // its uniforms, so a change of program costs no more than a change of material.
        _opaque.Sort(ByNear);
        Rlgl.DrawRenderBatchActive();
        // Opaque pixels replace what is behind them: blending would only read the target for nothing.
        Rlgl.DisableColorBlend();
        foreach (var d in _opaque) DrawRenderer(d);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(ByQueueThenFar);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var d in _transparent) DrawRenderer(d);
        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(in Drawn d)
    {
        var r = d.Renderer;
        if (!_gpu.TryGetMesh(d.Mesh, out var mesh)) return;
        var m = r.Material;
        var p = ProgramFor(d.Variant);
        var step = _bindings.Next(p.Variant.Index, m);
        if (step.Program) _litMaterial.Shader = p.Shader;
        if (step.Frame) GiveFrame(p);
        if (step.Textures)
        {
            // The stock program that stands in for a failed one always reads a texture.
            _litMaterial.Maps[0].Texture = p.Variant.Textured || p.Failed ? _gpu.GetTexture(m.Texture) ?? White : default;
            _litMaterial.Maps[1].Texture = p.Variant.Shadows > 0 && !p.Failed ? _shadowDepth : default;
        }
        // Consecutive draws with one material set its uniforms once.
        if (step.Material)
        {
            var sh = p.Shader;
            SetColor4(sh, p.Loc.BaseColor, m.Color);
            SetColor3(sh, p.Loc.Emission, m.Emission);
            SetVec2(sh, p.Loc.TexScale, m.TextureScale);
            SetFloat(sh, p.Loc.Specular, m.Specular);
        }
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, _litMaterial, Matrix4x4.Transpose(d.World));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
        DrawnTriangles += mesh.TriangleCount;
    }

    private static Raylib_cs.Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };

    private static void SetFloat(Shader sh, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float); }
    private static void SetVec2(Shader sh, int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec2); }
    private static void SetVec3(Shader sh, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3); }
    private static void SetColor3(Shader sh, int loc, Color c) => SetVec3(sh, loc, new Vector3(c.R, c.G, c.B));
    private static void SetColor4(Shader sh, int loc, Color c) { if (loc >= 0) Raylib.SetShaderValue(sh, loc, c.ToVector4(), ShaderUniformDataType.Vec4); }

    internal static Raylib_cs.Color ToRl(Color c)
    {
        var b = Color32.FromColor(c);
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadShadowMap();
        _shadowBatch.Dispose();
        UnloadSceneTarget();
        UnloadSky();
        _gpu.Dispose();
        Fonts.UnloadAll();
        Fonts.CanLoad = false;
        // The materials' maps are ours; the shaders are unloaded separately.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        foreach (var shader in _variants) Raylib.UnloadShader(shader);
        _variants.Clear();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthCopy);
    }
}
