using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// The ten levels as the window draws them (the level-shot tool under Xvfb), read without colour: at the points
/// where each picture shows track, void, traps, the finish and the piece, their relative luminance must tell
/// them apart — track against void and traps against both by at least 3:1, traps patterned with a dark mark of
/// their own, the finish ring against its pad and the piece's outline against the track and its core.
/// </summary>
[Collection(Alone)]
public sealed class LevelPictureTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The tool's window and its own X server run while no other window test does, so neither slows the other.</summary>
    public const string Alone = "level pictures alone";

    private const double Least = 3.0;

    // Levels whose opening picture shows traps and the finish (the map of 9 and 8 starts elsewhere).
    private static readonly int[] TrapsInView = [5, 10];

    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-levels-").FullName;

    [SkippableFact]
    public void Every_level_reads_by_brightness_alone()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        var shots = Path.Combine(_folder, "shots");
        RunTool(x, shots);

        var faults = new List<string>();
        for (var level = 1; level <= 10; level++)
            faults.AddRange(Check(shots, level).Select(f => $"level {level}: {f}"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private List<string> Check(string folder, int level)
    {
        var faults = new List<string>();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, $"level-{level}.json")));
        var root = doc.RootElement;
        var image = Raylib.LoadImage(Path.Combine(folder, $"level-{level}.png"));
        try
        {
            var track = Sample(image, root, "track");
            var space = Sample(image, root, "void");
            var traps = Sample(image, root, "trap");
            if (track.Count < 20 || space.Count < 20)
                return [$"too few track ({track.Count}) or void ({space.Count}) points to judge"];
            var trackL = Percentile(track, 0.05);
            var voidL = Percentile(space, 0.95);
            Need(faults, "track against void", Contrast(trackL, voidL));
            output.WriteLine($"level {level}: track {Percentile(track, 0.5):0.000} void {Percentile(space, 0.5):0.000} traps {traps.Count}");

            if (TrapsInView.Contains(level) && traps.Count < 5)
                faults.Add($"only {traps.Count} trap points in view");
            if (traps.Count >= 5)
            {
                // The body of a trap is its brighter part; its mark (the dark core or hub) is its own pattern.
                var body = Percentile(traps, 0.85);
                var mark = Percentile(traps, 0.1);
                Need(faults, "trap against track", Contrast(Percentile(track, 0.5), body));
                Need(faults, "trap against void", Contrast(body, Percentile(space, 0.5)));
                Need(faults, "trap body against its mark", Contrast(body, mark));
            }
            if (Point(root, "finish") is { } finish)
            {
                // The ring picture's band lies between 58 % and 84 % of its half size; the pad fills the middle.
                var r = root.GetProperty("finishRadius").GetSingle();
                var ring = Around(image, finish, 0.71f * r, 16);
                var pad = Around(image, finish, 0.2f * r, 6);
                Need(faults, "finish ring against its pad", Contrast(Percentile(ring, 0.25), Percentile(pad, 0.75)));
            }
            else if (level != 8 && level != 9)
                faults.Add("the finish is not in the picture");
            if (Point(root, "piece") is { } piece)
            {
                // The piece's dark edge lies between 78 % and 97 % of its half size, its white core inside 58 %.
                var r = root.GetProperty("pieceRadius").GetSingle();
                var outline = Around(image, piece, 0.87f * r, 16);
                var core = Around(image, piece, 0.25f * r, 6);
                Need(faults, "piece outline against the track", Contrast(Percentile(track, 0.5), Percentile(outline, 0.75)));
                Need(faults, "piece core against its outline", Contrast(Percentile(core, 0.25), Percentile(outline, 0.75)));
            }
            else
                faults.Add("the piece is not in the picture");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return faults;
    }

    private void RunTool(XSession x, string shots)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brivolt.LevelShots.dll"));
        start.ArgumentList.Add(shots);
        start.Environment["DISPLAY"] = x.Display;
        using var tool = Process.Start(start)!;
        var said = tool.StandardOutput.ReadToEndAsync();
        var complained = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(180_000))
        {
            tool.Kill();
            throw new TimeoutException("the level-shot tool did not finish in 180 s");
        }
        output.WriteLine(said.Result + complained.Result);
        Assert.Equal(0, tool.ExitCode);
    }

    private static void Need(List<string> faults, string what, double contrast)
    {
        if (contrast < Least)
            faults.Add($"{what}: contrast {contrast:0.00}:1, below {Least}:1");
    }

    /// <summary>Relative luminance at each listed point, averaged over the 3 × 3 pixels around it.</summary>
    private static List<double> Sample(Image image, JsonElement root, string name) =>
        [.. root.GetProperty(name).EnumerateArray().Select(p => Luminance(image, new Vector2(p[0].GetSingle(), p[1].GetSingle())))];

    private static List<double> Around(Image image, Vector2 centre, float radius, int count) =>
        [.. Enumerable.Range(0, count).Select(k =>
        {
            var a = 2 * Math.PI * k / count;
            return Luminance(image, centre + radius * new Vector2((float)Math.Cos(a), (float)Math.Sin(a)));
        })];

    private static Vector2? Point(JsonElement root, string name) =>
        root.GetProperty(name) is { ValueKind: JsonValueKind.Array } p ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : null;

    private static double Luminance(Image image, Vector2 at)
    {
        double sum = 0;
        var n = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var px = Math.Clamp((int)at.X + dx, 0, image.Width - 1);
                var py = Math.Clamp((int)at.Y + dy, 0, image.Height - 1);
                var c = Raylib.GetImageColor(image, px, py);
                sum += 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
                n++;
            }
        }
        return sum / n;
    }

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>Contrast ratio of two luminances, the lighter over the darker, each with the usual 0.05 flare.</summary>
    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[(int)Math.Clamp(Math.Round(q * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

[CollectionDefinition(LevelPictureTests.Alone, DisableParallelization = true)]
public sealed class LevelPicturesAlone;
