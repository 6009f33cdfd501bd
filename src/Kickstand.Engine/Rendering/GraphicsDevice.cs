using System.Runtime.InteropServices;

namespace Kickstand.Engine.Rendering;

/// <summary>The OpenGL renderer the window draws with, and what that means for the drawing passes.</summary>
public static class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The driver's renderer string (e.g. "llvmpipe (LLVM 19.1.7, 256 bits)"); "OpenGL" when it will not say.</summary>
    internal static string ReadRendererName()
    {
        try
        {
            var p = GlGetString(GlRenderer);
            var name = p != IntPtr.Zero ? Marshal.PtrToStringUTF8(p) : null;
            return string.IsNullOrWhiteSpace(name) ? "OpenGL" : name.Trim();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "OpenGL";
        }
    }

    /// <summary>
    /// True for a renderer that rasterises on the processor (Mesa's llvmpipe and softpipe, SwiftShader,
    /// the generic software fallbacks): every pixel and texel it fills is processor time.
    /// </summary>
    public static bool IsSoftwareRasteriser(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName)) return false;
        foreach (var mark in SoftwareMarks)
        {
            if (rendererName.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    private static readonly string[] SoftwareMarks = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "Basic Render Driver"];

    /// <summary>
    /// The shadow map size to draw with: the quality's size, capped on a software rasteriser, which
    /// clears and fills every texel of the map each frame and samples it for every lit pixel.
    /// </summary>
    public static int ShadowMapSizeFor(int qualitySize, bool software) => software ? Math.Min(qualitySize, SoftwareShadowMapSize) : qualitySize;

    /// <summary>The largest shadow map a software rasteriser is given.</summary>
    public const int SoftwareShadowMapSize = 1024;

    /// <summary>
    /// Makes a depth texture compare on look-up with bilinear blending of the four results (what a
    /// shadow sampler reads); false when the driver's entry points cannot be reached.
    /// </summary>
    internal static bool TrySetDepthCompare(uint texture)
    {
        const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
        const uint MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;
        try
        {
            GlBindTexture(Texture2D, texture);
            GlTexParameteri(Texture2D, CompareMode, (int)CompareRefToTexture);
            GlTexParameteri(Texture2D, CompareFunc, (int)LessOrEqual);
            GlTexParameteri(Texture2D, MinFilter, (int)Linear);
            GlTexParameteri(Texture2D, MagFilter, (int)Linear);
            GlBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, uint name, int value);

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);
}
