using Engine.Raylib;

namespace Window.Tests;

public class ShaderSourceTests
{
    // GLSL wants the version line before anything but comments, so the define goes right after it.
    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define X\nvoid main() {}\n")]
    [InlineData("// water\n#version 330\nvoid main() {}", "// water\n#version 330\n#define X\nvoid main() {}")]
    [InlineData("#version 330", "#version 330\n#define X\n")]
    [InlineData("void main() {}", "#define X\nvoid main() {}")]
    public void A_define_goes_just_after_the_version_line(string source, string expected) =>
        Assert.Equal(expected, ShaderLibrary.WithDefine(source, "X"));
}
