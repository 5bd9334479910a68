using System.Globalization;
using Brivolt.Desktop.Backend;
using Brivolt.Diagnostics;
using Brivolt.Platform.Audio;

namespace Brivolt.Bench;

/// <summary>
/// Menu → game → menu without a window (<c>roundtrips [N]</c>, default 1,000): the game's own start-up on a fresh
/// data folder, then the diagnostics' round-trip driver, frames run as fast as they go. Each trip prints the
/// process's figures; the first, the tenth and the last are repeated at the end. The simulated ad networks and
/// the local game account answer at once here: they answer in order, each after real seconds, and a thousand
/// trips run in far fewer seconds than a player's would, so with their latency the queue of answers still to
/// come (and the scene objects it holds) would grow with the speed-up, not with the trips.
/// </summary>
public static class RoundTripBench
{
    public static int Run(string[] args)
    {
        var trips = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        Environment.SetEnvironmentVariable(RoundTripTestScene.TripsVariable, trips.ToString(CultureInfo.InvariantCulture));
        var folder = Path.Combine(Path.GetTempPath(), "brivolt-roundtrips-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        try
        {
            using (var startup = new GameStartup(folder, console: false) { Diagnostics = typeof(RoundTripTestScene).Assembly.Location })
            {
                startup.Log.AddSink(new LineSink(lines));
                var engine = startup.CreateEngine(new HeadlessAudioDevice(), graphics: null);
                engine.Services.AdNetwork0.Settings.LoadLatencySeconds = 0;
                engine.Services.AdNetwork1.Settings.LoadLatencySeconds = 0;
                engine.Services.GameAccount.LatencySeconds = 0;
                engine.Scenes.LoadNow(RoundTripTestScene.Name);
                while (!engine.QuitRequested)
                {
                    engine.RunFrame(1.0 / 60.0);
                    engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(30));
                }
                engine.Store.Save();
            }
            var figures = lines.Where(l => l.StartsWith(RoundTripTestScene.Line, StringComparison.Ordinal)).ToList();
            Console.WriteLine($"{figures.Count - 1} round trips without a window:");
            foreach (var i in new[] { 1, 10, figures.Count - 1 }.Where(i => i < figures.Count).Distinct())
                Console.WriteLine("  " + figures[i]);
            return figures.Count - 1 == trips ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class LineSink(List<string> lines) : Brivolt.Platform.Engine.ILogSink
    {
        // Only the figures are kept, so the bench's own memory does not grow with the log.
        public void Write(in Brivolt.Platform.Engine.LogEntry entry)
        {
            var figures = entry.Message.StartsWith(RoundTripTestScene.Line, StringComparison.Ordinal);
            if (figures)
            {
                lock (lines)
                    lines.Add(entry.Message);
            }
            if (figures || entry.Level != Brivolt.Platform.Engine.LogLevel.Info)
                Console.WriteLine(entry.Message);
        }
    }
}
