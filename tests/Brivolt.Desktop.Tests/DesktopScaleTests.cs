/*
 * Checks how DesktopScale picks a factor from three sources and names the one used, and how that
 * factor enlarges the minimum window size. Both tests pass plain values, so no display is needed.
 */
using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public class DesktopScaleTests
{
    /// <summary>
    /// The factor is the dpi divided by 96 and kept between 1 and 4: 144 gives 1.5, 72 gives 1 and
    /// 2000 gives 4. The last Xft.dpi line wins, and unusable values such as GDK_SCALE 1.5 or 0
    /// fall through to the next source.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0f, 1f, "no scale set")]
    [InlineData(null, "Xft.dpi:\t192\nXft.antialias:\t1\n", 1f, 2f, "Xft.dpi 192")]
    [InlineData(null, "Xft.antialias:\t1\nXft.dpi:\t144\n", 0f, 1.5f, "Xft.dpi 144")]
    [InlineData(null, "Xft.dpi:\t96\nXft.dpi:\t192\n", 0f, 2f, "Xft.dpi 192")]
    [InlineData(null, "Xft.dpi:\t72\n", 0f, 1f, "Xft.dpi 72")]
    [InlineData(null, "Xft.dpi:\t2000\n", 0f, 4f, "Xft.dpi 2000")]
    [InlineData("2", "Xft.dpi:\t96\n", 1f, 2f, "GDK_SCALE=2")]
    [InlineData("1", "Xft.dpi:\t192\n", 0f, 1f, "GDK_SCALE=1")]
    [InlineData("1.5", null, 1.25f, 1.25f, "the window library's content scale")]
    [InlineData("0", "Xft.dpi:\tlarge\n", 2f, 2f, "the window library's content scale")]
    [InlineData(null, "Xft.dpiextra:\t192\n", 0f, 1f, "no scale set")]
    public void GDK_SCALE_then_Xft_dpi_then_the_content_scale(string? gdk, string? resources, float content, float factor, string source)
    {
        var scale = DesktopScale.Read(gdk, resources, content);
        Assert.Equal(factor, scale.Factor, 3);
        Assert.Equal(source, scale.Source);
    }

    /// <summary>
    /// Doubling 250x400 gives 500x800, which fits in 575x920 but not in 335x536, so there the
    /// opened size is the minimum. It never drops below 250x400.
    /// </summary>
    [Theory]
    [InlineData(1f, 575, 920, 250, 400)]
    [InlineData(2f, 575, 920, 500, 800)]
    [InlineData(2f, 335, 536, 335, 536)]
    [InlineData(2f, 100, 100, 250, 400)]
    public void The_smallest_window_grows_with_the_scale_but_not_past_the_window_opened(float factor, int w, int h, int minW, int minH) =>
        Assert.Equal((minW, minH), new DesktopScale(factor, "").Pixels(DesktopWindow.MinimumSize, (w, h)));
}
