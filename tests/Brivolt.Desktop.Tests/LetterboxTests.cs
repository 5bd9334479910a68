/*
 * Pins the letterbox geometry as pure arithmetic, with no window opened. Fit places the 800 × 1280
 * design picture in a window, the returned box converts points both ways, and DefaultWindowSize
 * picks a starting size for a monitor.
 */
using System.Numerics;
using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// Odd leftovers round down to a whole pixel: 700 × 600 scales by 600 / 1280 to a width of 375,
    /// and half of the remaining 325 gives x = 162, not 162.5.
    /// </summary>
    [Theory]
    // window w, h → picture x, y, w, h
    [InlineData(800, 1280, 0, 0, 800, 1280)]
    [InlineData(400, 900, 0, 130, 400, 640)]
    [InlineData(700, 600, 162, 0, 375, 600)]
    [InlineData(1600, 2560, 0, 0, 1600, 2560)]
    [InlineData(1000, 1000, 187, 0, 625, 1000)]
    public void The_picture_is_the_largest_centred_design_rectangle(int ww, int wh, float x, float y, float w, float h)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal(new Vector4(x, y, w, h), new Vector4(box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(400, 900)]
    [InlineData(700, 600)]
    [InlineData(1333, 777)]
    public void Window_and_design_points_map_back_and_forth_with_y_flipped(int ww, int wh)
    {
        var box = Letterbox.Fit(ww, wh);
        // The design's bottom-left corner is the picture's bottom-left pixel corner in the window.
        Assert.Equal(new Vector2(box.X, box.Y + box.Height), box.DesignToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(box.X + box.Width, box.Y), box.DesignToWindow(Letterbox.DesignSize));
        foreach (var p in new[] { new Vector2(200, 840), new Vector2(0, 1280), new Vector2(799, 1) })
        {
            var back = box.WindowToDesign(box.DesignToWindow(p));
            Assert.True(Vector2.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
        // A point on the bar beside or above the picture lies outside the design.
        var outside = box.WindowToDesign(new Vector2(box.X - 5, box.Y - 5));
        // In the 400 × 900 window the point is (-5, 125), which maps at half scale to about (-10,
        // 1290): left of the design and, with y up, above it.
        Assert.True(outside.X < 0 || outside.Y > Letterbox.DesignSize.Y);
    }

    /// <summary>
    /// The expected sizes are whole multiples of 5 × 8, which keeps the design's ratio exact: 90 %
    /// of 1080 is 972, 972 / 8 rounds down to 121, giving 605 × 968.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 575, 920)]
    [InlineData(1920, 1080, 605, 968)]
    [InlineData(3840, 2160, 1215, 1944)]
    [InlineData(800, 2000, 720, 1152)]
    public void The_default_window_fits_ninety_percent_of_the_monitor(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.DefaultWindowSize(mw, mh, Letterbox.DesignSize));
    }
}
