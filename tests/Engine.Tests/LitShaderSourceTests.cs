namespace Bumpfall.Engine.Tests;

public sealed class LitShaderSourceTests
{
    // The depth textures get the hardware compare exactly when the shader reads them as sampler2DShadow;
    // a define that lands anywhere but straight after #version would leave the two out of step.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hardware_compare_define_follows_the_version_line_only_when_asked_for(bool hardware)
    {
        string[] lines = Shaders.LitFragmentFor(hardware).Split('\n');
        Assert.Equal("#version 330", lines[0].TrimEnd('\r'));
        Assert.Equal(hardware, lines[1].Trim() == "#define HW_SHADOW");
        Assert.Equal(hardware ? 1 : 0, lines.Count(l => l.Trim() == "#define HW_SHADOW"));
        Assert.Contains(lines, l => l.Trim() == "#define SHADOW_MAP sampler2DShadow");
        Assert.Contains(lines, l => l.Trim() == "uniform SHADOW_MAP shadowMap0;");
    }
}
