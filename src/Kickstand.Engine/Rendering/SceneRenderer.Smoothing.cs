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

    /// <summary>Columns of the window each with its own highest row of anything but sky.</summary>
    private const int SkyColumns = 16;

    // Per column, the highest screen row anything but the sky reaches this frame: above it there is no edge.
    private readonly float[] _columnTop = new float[SkyColumns];
    private int _columnsWidth = 1;

    /// <summary>Rows of plain sky at the top of a column below which a separate copy is not worth it.</summary>
    private const float MinSkyRows = 16f;

    /// <summary>Pixels of the last frame copied without smoothing, as only sky was there.</summary>
    public int PlainSkyPixels { get; private set; }

    private void ClearSkyColumns(int width, int height)
    {
        _columnsWidth = width;
        Array.Fill(_columnTop, height);
    }

    /// <summary>Something drawn reaches up to <paramref name="row"/> between columns <paramref name="left"/> and <paramref name="right"/>.</summary>
    private void ReachesRow(float row, float left, float right)
    {
        // A pixel blends with its neighbours: those beside and above what is drawn are smoothed too.
        float per = _columnsWidth / (float)SkyColumns;
        int c0 = Math.Clamp((int)MathF.Floor((left - 2f) / per), 0, SkyColumns - 1);
        int c1 = Math.Clamp((int)MathF.Floor((right + 2f) / per), 0, SkyColumns - 1);
        for (int c = c0; c <= c1; c++) _columnTop[c] = MathF.Min(_columnTop[c], row);
    }

    /// <summary>Points drawing at the offscreen scene target, sized to the window; false when there is none (drawing goes straight to the window).</summary>
    private bool BeginSceneTarget(int width, int height)
    {
        if (_targetFailed) return false;
        if (_smooth.Id == 0)
        {
            _smooth = LoadSmoothing(Shaders.SmoothFragment, 3);
            if (_smooth.Id == 0)
            {
                Log.Info("SceneRenderer: no fine derivatives; edge smoothing looks up five pixels a pixel.");
                _smooth = LoadSmoothing(Shaders.SmoothFragmentFiveLookups, 5);
            }
            if (_smooth.Id == 0)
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
            // Read texel for texel: the plain copy of the sky takes one look-up a pixel, not four.
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(_sceneTarget.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_sceneTarget);
        return true;
    }

    /// <summary>Texture look-ups a pixel of the smoothing pass makes (0 before it is first drawn).</summary>
    public int SmoothingLookups { get; private set; }

    private Shader LoadSmoothing(string fragment, int lookups)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return default;
        SmoothingLookups = lookups;
        return shader;
    }

    /// <summary>
    /// Copies the scene target to the window through the smoothing pass; in each column, the rows
    /// above the highest of anything drawn hold only sky, whose gentle bands the pass would leave as
    /// they are, so they are copied plainly (a pixel of the pass costs several of a plain copy).
    /// </summary>
    private void EndSceneTarget(int width, int height)
    {
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        Rlgl.DrawRenderBatchActive();
        Span<float> split = stackalloc float[SkyColumns];
        float per = width / (float)SkyColumns;
        int plain = 0;
        for (int c = 0; c < SkyColumns; c++)
        {
            // The row above the highest object is smoothed too.
            float s = MathF.Floor(_columnTop[c]) - 2f;
            split[c] = s < MinSkyRows ? 0f : MathF.Min(s, height);
            if (split[c] <= 0f) continue;
            float x0 = MathF.Round(c * per), x1 = MathF.Round((c + 1) * per);
            Blit(width, height, x0, x1, 0f, split[c]);
            plain += (int)((x1 - x0) * split[c]);
        }
        PlainSkyPixels = plain;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_smooth);
        Raylib.SetShaderValue(_smooth, _smoothTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        for (int c = 0; c < SkyColumns; c++)
        {
            if (split[c] >= height) continue;
            Blit(width, height, MathF.Round(c * per), MathF.Round((c + 1) * per), split[c], height);
        }
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A rectangle of the scene target (from the top left) onto the same pixels of the window.</summary>
    private void Blit(int width, int height, float x0, float x1, float y0, float y1)
    {
        // Render targets are stored bottom row first.
        float u0 = x0 / width, u1 = x1 / width, v0 = 1f - y0 / height, v1 = 1f - y1 / height;
        Rlgl.SetTexture(_sceneTarget.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
