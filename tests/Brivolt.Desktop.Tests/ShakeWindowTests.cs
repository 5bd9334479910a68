using System.Globalization;
using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// A vibration in a real window: a screenshot taken while one runs shows the whole picture moved inside the
/// window (its edge into the letterbox bar and its red/blue seam off the centre), and one taken without shows it
/// in place.
/// </summary>
public sealed class ShakeWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-shake-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("BRIVOLT_KEEP_TEST_FILES") is null)
            Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void The_picture_is_moved_in_a_screenshot_taken_during_a_vibration_and_in_place_without()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var still = Displacement(x, 0);
        var shaking = Displacement(x, 60_000);
        output.WriteLine($"picture displacement: still {still}, shaking {shaking}");
        Assert.Equal(Vector2.Zero, still);
        // 10 design pixels at this window's scale of 0.5: about 5 window pixels, in some direction.
        Assert.InRange(shaking.Length(), 3.5f, 6.5f);
    }

    /// <summary>How far the picture's seam and top edge sit from where the letterbox puts them, in window pixels.</summary>
    private Vector2 Displacement(XSession x, long milliseconds)
    {
        var name = "shake" + milliseconds.ToString(CultureInfo.InvariantCulture);
        var shot = Path.Combine(_folder, name + ".png");
        var env = new Dictionary<string, string> { [ShakeTestScene.MillisecondsVariable] = milliseconds.ToString(CultureInfo.InvariantCulture) };
        // 480 × 640 leaves bars beside a 400 × 640 picture, so a sideways move shows on both sides.
        using var game = new GameProcess(x, Path.Combine(_folder, name),
            ["--scene", ShakeTestScene.Name, "--size", "480x640", "--screenshot-after", "10", "--screenshot-path", shot], env);
        game.WaitFor(() => File.Exists(shot), "screenshot");
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));
        Assert.DoesNotContain(game.LogLines(), l => l.Contains(" error "));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(shot);
        try
        {
            var box = Letterbox.Fit(image.Width, image.Height);
            var left = Rgba.From(ShakeTestScene.Left);
            var right = Rgba.From(ShakeTestScene.Right);
            // Along the middle row: the first left-coloured pixel and the first right-coloured one.
            var row = (int)(box.Y + box.Height / 2);
            var picture = FirstX(image, row, c => Near(c, left));
            var seam = FirstX(image, row, c => Near(c, right));
            // Down a column of the left half: the rows of picture cut off at the top or left bare at the bottom.
            var column = picture + (int)(box.Width / 4);
            var top = 0;
            while (top < image.Height && !Near(Raylib.GetImageColor(image, column, top), left))
                top++;
            var bottom = 0;
            while (bottom < image.Height && !Near(Raylib.GetImageColor(image, column, image.Height - 1 - bottom), left))
                bottom++;
            var fromEdge = picture - box.X;
            var fromSeam = seam - (box.X + box.Width / 2);
            Assert.Equal(fromEdge, fromSeam, 1f);
            return new Vector2(fromEdge, top - bottom);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int FirstX(Raylib_cs.Image image, int row, Func<Raylib_cs.Color, bool> wanted)
    {
        for (var x = 0; x < image.Width; x++)
            if (wanted(Raylib.GetImageColor(image, x, row)))
                return x;
        throw new InvalidOperationException($"no such colour along row {row}");
    }

    private static bool Near(Raylib_cs.Color c, Rgba e) =>
        Math.Abs(c.R - e.R) <= 4 && Math.Abs(c.G - e.G) <= 4 && Math.Abs(c.B - e.B) <= 4;
}
