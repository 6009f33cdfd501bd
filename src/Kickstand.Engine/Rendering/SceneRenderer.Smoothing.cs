using Raylib_cs;

namespace Kickstand.Engine.Rendering;

public sealed partial class SceneRenderer
{
    private RenderTexture2D _sceneTarget;
    private Shader _smooth;
    private int _smoothTexel = -1;
    private bool _targetFailed;

    /// <summary>
    /// Smooths the 3D scene's edges with one screen-space pass instead of multisampling, which
    /// costs a software rasteriser several times as much. The UI is drawn after it, untouched.
    /// </summary>
    public bool Smoothing { get; set; } = true;

    /// <summary>Points drawing at the offscreen scene target, sized to the window; false when there is none (drawing goes straight to the window).</summary>
    private bool BeginSceneTarget(int width, int height)
    {
        if (_targetFailed) return false;
        if (_smooth.Id == 0)
        {
            _smooth = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.SmoothFragment);
            if (_smooth.Id == 0 || _smooth.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Warning("SceneRenderer: the edge smoothing shader did not compile; edges are drawn as they are.");
                _targetFailed = true;
                return false;
            }
            _smoothTexel = Raylib.GetShaderLocation(_smooth, "texel");
        }
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != width || _sceneTarget.Texture.Height != height)
        {
            if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = LoadSceneTarget(width, height);
            if (_sceneTarget.Id == 0)
            {
                Log.Warning("SceneRenderer: the scene target could not be created; edges are drawn as they are.");
                _targetFailed = true;
                return false;
            }
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_sceneTarget.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_sceneTarget);
        return true;
    }

    /// <summary>Copies the scene target to the window through the smoothing pass.</summary>
    private void EndSceneTarget(int width, int height)
    {
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_smooth);
        Raylib.SetShaderValue(_smooth, _smoothTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        // Render targets are stored bottom row first.
        Raylib.DrawTextureRec(_sceneTarget.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// A colour texture with a depth texture: the stock render texture's depth buffer is too
    /// coarse on some drivers for a far plane of hundreds of metres (distant props sink into the ground).
    /// </summary>
    private static unsafe RenderTexture2D LoadSceneTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (colour == 0 || depth == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            if (colour != 0) Rlgl.UnloadTexture(colour);
            if (depth != 0) Rlgl.UnloadTexture(depth);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
    }

    private void UnloadSceneTarget()
    {
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = default;
        if (_smooth.Id != 0) Raylib.UnloadShader(_smooth);
        _smooth = default;
    }
}
