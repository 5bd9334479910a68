using Brivolt.LevelShots;

// Writes a screenshot of every level, each with a file of the picture points that show its track, void, traps,
// finish and piece (read by the readability test). Run under xvfb-run where there is no display.
var output = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "level-shots";
var levels = Enumerable.Range(1, 10).ToList();
var only = Array.IndexOf(args, "--levels");
if (only >= 0 && only + 1 < args.Length)
    levels = [.. args[only + 1].Split(',').Select(int.Parse)];
return LevelTour.Run(Path.GetFullPath(output), levels);
