using System.Globalization;
using Brivolt.Diagnostics;
using Xunit.Abstractions;

namespace Brivolt.Desktop.Tests;

/// <summary>
/// Scene after scene in a real window, each with a camera of its own: the window's frame-sized pictures go with
/// the scene that made them, so the process does not grow with the number of scene changes.
/// </summary>
public sealed class SceneMemoryWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Early = 20;
    private const int Late = 120;
    private readonly string _folder = Directory.CreateTempSubdirectory("brivolt-cycle-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_hundred_scene_changes_leave_the_memory_where_it_was()
    {
        XSession.SkipUnlessReady();
        using var x = XSession.Start(_folder);
        // A big window makes each camera's picture big: 800 × 1280 pixels with their depth, about 8 MB.
        using var game = new GameProcess(x, Path.Combine(_folder, "data"), ["--scene", CameraCycleTestScene.Name, "--size", "800x1280", "--mute"]);

        var early = ResidentAfter(game, Early);
        var late = ResidentAfter(game, Late);
        output.WriteLine($"resident memory: {early / 1048576.0:0.0} MiB after {Early} scene changes, {late / 1048576.0:0.0} MiB after {Late}");
        Assert.Equal(0, game.Stop(GameProcess.SigTerm));

        // A kept picture per change would be 800 MB more; allocator noise is a few tens.
        Assert.True(late - early < 64L << 20, $"grew {(late - early) / 1048576.0:0.0} MiB over {Late - Early} scene changes");
    }

    private static long ResidentAfter(GameProcess game, int loads)
    {
        var line = CameraCycleTestScene.Line + loads.ToString(CultureInfo.InvariantCulture);
        game.WaitFor(() => game.LogLines().Any(l => l.EndsWith(line, StringComparison.Ordinal)), line, seconds: 180);
        var status = File.ReadAllLines($"/proc/{game.ProcessId}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(status["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}
