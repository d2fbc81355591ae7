/*
 * Checks the text of the lit fragment shader for each mix of shadow mode, material variant and
 * cascade count, and the rule that spots software renderers by name. Both tests work on strings
 * alone, so they need no graphics context.
 */
namespace Bumpfall.Engine.Tests;

public sealed class LitShaderSourceTests
{
    // The depth textures get the hardware compare exactly when the shader reads them as sampler2DShadow,
    // and each material look and cascade count gets its own program; a define that lands anywhere but
    // straight after #version would leave them out of step.
    [Theory]
    [InlineData(true, 0, 1, "#define PATTERN 0", "#define CASCADES 1")]
    [InlineData(false, 0, 0, "#define PATTERN 0", "#define CASCADES 0")]
    [InlineData(true, 5, 2, "#define PATTERN 5", "#define CASCADES 2")]
    [InlineData(false, 6, 1, "#define PATTERN 6", "#define CASCADES 1")]
    [InlineData(true, Shaders.UnlitVariant, 0, "#define UNLIT", "#define CASCADES 0")]
    [InlineData(true, 1, 4, "#define PATTERN 1", "#define CASCADES 2")]
    [InlineData(true, Shaders.ArenaTopVariant, 1, "#define PATTERN 5|#define ARENA_FACE 1", "#define CASCADES 1")]
    [InlineData(false, Shaders.ArenaSideVariant, 0, "#define PATTERN 5|#define ARENA_FACE 2", "#define CASCADES 0")]
    public void The_defines_follow_the_version_line_only_when_asked_for(bool hardware, int variant, int cascades, string look, string maps)
    {
        // Trimming each line also removes a carriage return, so the comparisons hold with either
        // line ending.
        string[] lines = Shaders.LitFragmentFor(hardware, variant, cascades).Split('\n').Select(l => l.Trim()).ToArray();
        Assert.Equal("#version 330", lines[0]);
        // TakeWhile stops at the first line that is not a define, so a gap after #version or a
        // define placed lower down makes the lists differ.
        string[] defines = lines.Skip(1).TakeWhile(l => l.StartsWith("#define", StringComparison.Ordinal)).ToArray();
        // Order matters: hardware shadows first, then the look, then cascades. The arena top row
        // gives HW_SHADOW, PATTERN 5, ARENA_FACE 1, CASCADES 1. The row asking for 4 cascades
        // expects 2.
        string[] expected = [.. hardware ? ["#define HW_SHADOW"] : Array.Empty<string>(), .. look.Split('|'), maps];
        Assert.Equal(expected, defines);
        Assert.Equal(hardware ? 1 : 0, lines.Count(l => l == "#define HW_SHADOW"));
        // These lines must be in the source whether or not hardware compare is on, since the text
        // is searched before any preprocessing.
        Assert.Contains("#define SHADOW_MAP sampler2DShadow", lines);
        Assert.Contains("uniform SHADOW_MAP shadowMap0;", lines);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_rasterisers_are_told_from_graphics_cards_by_the_renderer_name(string renderer, bool software)
    {
        // An empty name counts as a graphics card, so an unknown renderer is not treated as
        // software.
        Assert.Equal(software, GlMultisample.IsSoftwareRenderer(renderer));
    }
}
