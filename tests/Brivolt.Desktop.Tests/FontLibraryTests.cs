using Brivolt.Desktop.Backend;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Tests;

public class FontLibraryTests
{
    [SkippableFact]
    public void Fontconfig_finds_the_game_faces_and_owns_up_to_a_missing_one()
    {
        Skip.If(!File.Exists("/usr/bin/fc-match") || FontLibrary.Match(Font.Regular) is null,
            "fontconfig with DejaVu Sans is not installed (apt-get install fontconfig fonts-dejavu-core)");
        var regular = FontLibrary.Match(Font.Regular);
        var bold = FontLibrary.Match(Font.BoldFace);
        Assert.True(File.Exists(regular));
        Assert.True(File.Exists(bold));
        Assert.NotEqual(regular, bold);
        // fontconfig answers every question with something; a face it does not have must still count as missing.
        Assert.Null(FontLibrary.Match(new Font("Brivolt No Such Face")));
    }

    [SkippableTheory]
    [InlineData(24, new[] { 24, 32, 20 }, 32)]
    [InlineData(24, new[] { 64, 16 }, 64)]
    [InlineData(24, new[] { 12, 16 }, 16)]
    [InlineData(200, new[] { 12, 160 }, 160)]
    [InlineData(24, new int[0], 0)]
    public void Text_waiting_for_its_atlas_borrows_the_next_larger_ready_size_else_the_next_smaller(int wanted, int[] ready, int expected)
    {
        Assert.Equal(expected, FontLibrary.Nearest(wanted, ready.Contains));
    }
}
