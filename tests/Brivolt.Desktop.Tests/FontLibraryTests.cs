/*
 * Checks how the game finds its font files, which size stands in while an atlas is not ready, and
 * that an atlas reduced to its alpha channel loses nothing. The lookup and atlas tests need
 * fontconfig and are skipped without it, while the size choice works from a plain predicate. The
 * atlas test handles raylib's unmanaged buffers, so it copies, converts, compares and frees in a
 * fixed order.
 */
using Brivolt.Desktop.Backend;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Tests;

public unsafe class FontLibraryTests
{
    [SkippableFact]
    public void Fontconfig_finds_the_game_faces_and_owns_up_to_a_missing_one()
    {
        // The file check comes first because || stops there: Match is not called when fc-match is
        // missing.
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
        // Nearest gets only a predicate, not the list, so the order of the ready sizes cannot
        // matter. An exact match is not preferred: wanting 24 with 24, 32 and 20 ready gives 32.
        // With nothing larger, 200 falls back to 160, and with nothing ready the result is 0.
        Assert.Equal(expected, FontLibrary.Nearest(wanted, ready.Contains));
    }

    // The atlas keeps only the rasteriser's alpha: that is the whole picture only while its grey is white everywhere.
    [SkippableFact]
    public void An_atlas_kept_as_one_channel_holds_the_whole_picture_of_the_rasterised_one()
    {
        var file = File.Exists("/usr/bin/fc-match") ? FontLibrary.Match(Font.Regular) : null;
        Skip.If(file is null, "fontconfig with DejaVu Sans is not installed (apt-get install fontconfig fonts-dejavu-core)");
        var data = File.ReadAllBytes(file!);
        var codepoints = FontLibrary.Codepoints;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, 24, cps, codepoints.Length, Raylib_cs.FontType.Default);
            Raylib_cs.Rectangle* recs = null;
            var pair = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, 24, 4, 0);
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayAlpha, pair.Format);
            var count = pair.Width * pair.Height;
            // Copied to managed memory before the conversion, so the comparison does not depend on
            // what FromGrayAlpha does with the buffer of the pair.
            var pairs = new ReadOnlySpan<byte>(pair.Data, 2 * count).ToArray();
            var one = AlphaAtlas.FromGrayAlpha(pair);
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, one.Format);
            Assert.Equal((pair.Width, pair.Height), (one.Width, one.Height));
            var alpha = new ReadOnlySpan<byte>(one.Data, count);
            var covered = 0;
            for (var i = 0; i < count; i++)
            {
                // Each pixel is two bytes, grey then alpha: pixel 3 has its grey at index 6 and
                // its alpha at 7.
                Assert.Equal(255, pairs[2 * i]);
                Assert.Equal(pairs[(2 * i) + 1], alpha[i]);
                covered += alpha[i] > 0 ? 1 : 0;
            }
            // An empty atlas would pass the comparison above, so over a twentieth of the pixels
            // must be covered: more than 500 of 10,000.
            Assert.True(covered > count / 20, $"only {covered} of {count} pixels hold a glyph");
            Raylib_cs.Raylib.UnloadImage(one);
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib_cs.Raylib.MemFree(recs);
        }
    }
}
