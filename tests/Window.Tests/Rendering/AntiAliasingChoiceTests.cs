/*
 * Checks how AntiAliasingChoice.Decide settles anti-aliasing from an optional command-line wish
 * and the renderer's name. A wish wins; without one, software renderers and unknown names get it
 * off and hardware gets it on. The reason text is checked too, as it must name the renderer or say
 * that the choice was asked for.
 */
using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.Window.Tests.Rendering;

public sealed class AntiAliasingChoiceTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)")]
    [InlineData("softpipe")]
    [InlineData("Software Rasterizer")]
    [InlineData("Mesa X11 swrast")]
    [InlineData("GDI Generic")]
    [InlineData("Google SwiftShader")]
    public void A_software_rasteriser_gets_no_anti_aliasing_by_default(string renderer)
    {
        var decision = AntiAliasingChoice.Decide(null, renderer);

        Assert.False(decision.On);
        Assert.Contains(renderer, decision.Reason);
        Assert.Contains("software", decision.Reason);
    }

    [Theory]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2")]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0)")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)")]
    [InlineData("Apple M1")]
    public void Graphics_hardware_gets_anti_aliasing_by_default(string renderer)
    {
        // The AMD name contains "LLVM 15.0.7" just as the llvmpipe one does, so LLVM alone must
        // not mark a renderer as software.
        var decision = AntiAliasingChoice.Decide(null, renderer);

        Assert.True(decision.On);
        Assert.Contains(renderer, decision.Reason);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_unknown_renderer_is_treated_as_software(string? renderer)
    {
        Assert.False(AntiAliasingChoice.Decide(null, renderer).On);
    }

    [Theory]
    [InlineData(true, "llvmpipe (LLVM 15.0.7, 256 bits)")]
    [InlineData(false, "NVIDIA GeForce RTX 3060/PCIe/SSE2")]
    [InlineData(true, null)]
    public void The_command_line_overrides_the_renderer(bool asked, string? renderer)
    {
        // Each row asks for the opposite of the default, so a wish that was ignored would show.
        var decision = AntiAliasingChoice.Decide(asked, renderer);

        Assert.Equal(asked, decision.On);
        Assert.Contains("as asked", decision.Reason);
    }
}
