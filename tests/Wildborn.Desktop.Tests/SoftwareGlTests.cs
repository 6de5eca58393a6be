/*
 * Feeds renderer strings, one per row, to SoftwareGl.IsSoftware and compares each verdict with the
 * flag beside it.
 */
namespace Wildborn.Desktop.Tests;

/// <summary>Which GL renderer strings name a software GL, where multisampling is turned off.</summary>
public class SoftwareGlTests
{
    /// <summary>
    /// The AMD row names LLVM just as the llvmpipe row does, so matching on "LLVM" alone would
    /// fail. Empty and null must give false, not throw.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SoftwareGlsAreToldFromGpus(string? renderer, bool software)
    {
        Assert.Equal(software, SoftwareGl.IsSoftware(renderer));
    }
}
