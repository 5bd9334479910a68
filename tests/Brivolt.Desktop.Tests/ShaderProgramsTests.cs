/*
 * Checks that ShaderPrograms.WithDefines turns each line of the keyword list into a #define placed
 * directly after the #version line.
 */
using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public class ShaderProgramsTests
{
    /// <summary>
    /// In the last row the source has no version line, so "#version 330" is put in front.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "", "#version 330\nvoid main() {}\n")]
    [InlineData("#version 330\nvoid main() {}\n", "A\nINVERT_MASK", "#version 330\n#define A\n#define INVERT_MASK\nvoid main() {}\n")]
    [InlineData("// note\n#version 330 core\nx", "K", "// note\n#version 330 core\n#define K\nx")]
    [InlineData("void main() {}", "K", "#version 330\n#define K\nvoid main() {}")]
    public void Keywords_become_defines_right_after_the_version_line(string source, string keywords, string expected)
    {
        Assert.Equal(expected, ShaderPrograms.WithDefines(source, keywords));
    }
}
