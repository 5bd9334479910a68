/*
 * Runs the built game once per mask value in a private X session, passing the value through an
 * environment variable, and measures the screenshot each run saves. Shares turns a screenshot into
 * two fractions, cover and picture, by sampling pixels inside the letterboxed picture. The
 * fractions are collected by mask value and judged only after the last run, so the test output
 * shows all three together. The sound check rides on the 0.5 run, while that game is still alive.
 */
using System.Globalization;
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The game's scene transition drawn by the real window through its shader: at mask value 0 the picture shows
/// unchanged, at 0.5 part of it is covered, at 1 all of it; and the game's tap sound, played through the real
/// audio device into a silent sink, is heard on the sink's monitor.
/// </summary>
public sealed class TransitionWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-transition-").FullName;

    public void Dispose()
    {
        // Setting the variable to any value keeps the screenshots and game data for inspection.
        if (Environment.GetEnvironmentVariable("BRIVOLT_KEEP_TEST_FILES") is null)
            Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void The_mask_covers_nothing_part_and_all_of_the_picture_and_the_tap_is_heard()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var shares = new Dictionary<float, (float Cover, float Picture)>();
        foreach (var value in new[] { 0f, 0.5f, 1f })
        {
            // The invariant format gives "mask0.5" under any culture. A name per run keeps the
            // wait below from being satisfied by an earlier run's screenshot.
            var name = "mask" + value.ToString("0.0", CultureInfo.InvariantCulture);
            var shot = Path.Combine(_folder, name + ".png");
            var env = new Dictionary<string, string> { [TransitionTestScene.MaskValueVariable] = value.ToString(CultureInfo.InvariantCulture) };
            using var game = new GameProcess(x, Path.Combine(_folder, name),
                ["--scene", TransitionTestScene.Name, "--size", "400x640", "--screenshot-after", "10", "--screenshot-path", shot], env);
            game.WaitFor(() => File.Exists(shot), "screenshot");
            shares[value] = Shares(shot);
            if (value == 0.5f)
            {
                if (x.PulseServer is null)
                    output.WriteLine("Skipped the sound check: PulseAudio with parec is not installed (apt-get install pulseaudio pulseaudio-utils)");
                else
                {
                    Assert.Contains(game.LogLines(), l => l.Contains("Sound through the system's audio device"));
                    var recorded = x.Record(1.0);
                    // Peak alone would accept a lone click: one sample of 0.06 among 44100 gives
                    // an rms of about 0.0003, below the 0.005 asked for, so the sound has to last.
                    var rms = FloatMath.Sqrt(recorded.Sum(s => s * s) / Math.Max(recorded.Length, 1));
                    var peak = recorded.Max(FloatMath.Abs);
                    output.WriteLine($"tap through the device: rms {rms:0.000}, peak {peak:0.000} over {recorded.Length} samples");
                    Assert.True(peak > 0.05f && rms > 0.005f, $"the sink heard silence (rms {rms}, peak {peak})");
                }
            }
            // Stopping comes before the log check, so errors logged during shutdown count too.
            Assert.Equal(0, game.Stop(GameProcess.SigTerm));
            Assert.DoesNotContain(game.LogLines(), l => l.Contains(" error "));
        }
        output.WriteLine(string.Join(", ", shares.Select(s => $"{s.Key}: cover {s.Value.Cover:P1}, picture {s.Value.Picture:P1}")));
        // Exact comparison works because a count divided by itself is exactly 1 and zero hits give
        // exactly 0; a single stray sample fails it.
        Assert.Equal((0f, 1f), shares[0f]);
        Assert.InRange(shares[0.5f].Cover, 0.2f, 0.8f);
        // The rest is the soft edge where the cover blends into the picture.
        Assert.InRange(shares[0.5f].Cover + shares[0.5f].Picture, 0.85f, 1f);
        Assert.Equal((1f, 0f), shares[1f]);
    }

    /// <summary>Of the picture's pixels, the share in the cover colour and the share showing the scene's two halves.</summary>
    private static (float Cover, float Picture) Shares(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            var box = Letterbox.Fit(image.Width, image.Height);
            var left = Rgba.From(TransitionTestScene.Left);
            var right = Rgba.From(TransitionTestScene.Right);
            var cover = Rgba.From(TransitionTestScene.CoverColor);
            int covered = 0, shown = 0, total = 0;
            // Every second pixel in both directions is sampled, about a quarter of them, starting
            // two pixels inside the box so that its border with the bars does not count.
            for (var y = (int)box.Y + 2; y < (int)(box.Y + box.Height) - 2; y += 2)
            {
                for (var x = (int)box.X + 2; x < (int)(box.X + box.Width) - 2; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    total++;
                    // A pixel counts once at most, so the two shares never add up to more than 1;
                    // blended colours matching neither only raise the total.
                    if (Near(c, cover))
                        covered++;
                    else if (Near(c, x < box.X + box.Width / 2 ? left : right))
                        shown++;
                }
            }
            return ((float)covered / total, (float)shown / total);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Near(Raylib_cs.Color c, Rgba e) =>
        Math.Abs(c.R - e.R) <= 4 && Math.Abs(c.G - e.G) <= 4 && Math.Abs(c.B - e.B) <= 4;
}
