using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public class MultisamplingTests
{
    // Software OpenGL is told apart by Mesa's own switch, or on Linux by the want of a GPU render node.
    [Theory]
    [InlineData(null, true, true)]
    [InlineData("0", true, true)]
    [InlineData("false", true, true)]
    [InlineData("1", true, false)]
    [InlineData("true", true, false)]
    [InlineData(null, false, false)]
    public void TheWindowIsMultisampledOnlyWhereOpenGlRunsOnAGpu(string? forcedSoftware, bool renderNode, bool expected)
    {
        if (!OperatingSystem.IsLinux() && forcedSoftware is null && !renderNode)
            expected = true;
        bool wanted = Multisampling.Wanted(name => name == "LIBGL_ALWAYS_SOFTWARE" ? forcedSoftware : null, () => renderNode);
        Assert.Equal(expected, wanted);
    }
}
