/*
 * Checks that `RaylibOcclusion.Pays` decides from the driver's description: true for the software
 * renderers listed, false for graphics cards and when no driver is known.
 */
using Blockhold.Desktop.Backend;

namespace Blockhold.Desktop.Tests.Backend;

public class RaylibOcclusionTests
{
    /// <summary>
    /// The AMD row also names LLVM, so that word alone must not count as a software renderer.
    /// </summary>
    [Theory]
    [InlineData("Mesa/X.org · llvmpipe (LLVM 15.0.6, 256 bits) · 4.5 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("Mesa · softpipe · 3.3 (Core Profile) Mesa 23.1", true)]
    [InlineData("Google Inc. · Google SwiftShader · 4.1", true)]
    [InlineData("NVIDIA Corporation · NVIDIA GeForce RTX 3060/PCIe/SSE2 · 4.6.0 NVIDIA 535.54", false)]
    [InlineData("AMD · AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6, DRM 3.49) · 4.6 (Core Profile) Mesa 22.3.6", false)]
    [InlineData("unknown (no OpenGL library found)", false)]
    public void Hidden_terrain_is_left_out_only_where_the_processor_draws(string driver, bool pays) =>
        Assert.Equal(pays, RaylibOcclusion.Pays(driver));
}
