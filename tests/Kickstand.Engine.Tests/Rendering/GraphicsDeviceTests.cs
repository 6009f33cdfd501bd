/*
 * Checks how a software rasteriser is recognised by its renderer name and how that limits the
 * shadow map size.
 */
using Kickstand.Engine.Rendering;

namespace Kickstand.Engine.Tests.Rendering;

public class GraphicsDeviceTests
{
    /// <summary>
    /// The Radeon row names LLVM yet is hardware, so matching on that word alone would be wrong. An
    /// unknown or empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("OpenGL", false)]
    [InlineData("", false)]
    public void A_software_rasteriser_is_told_from_its_renderer_string(string name, bool software)
    {
        Assert.Equal(software, GraphicsDevice.IsSoftwareRasteriser(name));
    }

    /// <summary>
    /// The limit of 1024 only lowers a size: 512 stays 512, and hardware keeps its full 3072.
    /// </summary>
    [Theory]
    [InlineData(3072, true, 1024)]
    [InlineData(512, true, 512)]
    [InlineData(3072, false, 3072)]
    public void A_software_rasteriser_gets_a_shadow_map_it_can_afford(int quality, bool software, int expected)
    {
        Assert.Equal(expected, GraphicsDevice.ShadowMapSizeFor(quality, software));
    }
}
