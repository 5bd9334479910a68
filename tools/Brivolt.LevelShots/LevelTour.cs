using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Game;
using Brivolt.Game.Play;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Raylib_cs;

namespace Brivolt.LevelShots;

/// <summary>
/// Opens a design-sized window and shows every asked level as a fresh load of "PlayGame" shows it to the player,
/// <see cref="Seconds"/> into the scene at a steady 60 frames per second, then saves the picture as
/// <c>level-N.png</c> and its <see cref="PictureSamples"/> as <c>level-N.json</c>.
/// </summary>
public static class LevelTour
{
    /// <summary>How long after the scene's first frame each picture is taken: the reveal is over, the level runs.</summary>
    public const double Seconds = 2.0;

    private const double Delta = 1.0 / 60.0;

    public static int Run(string output, IReadOnlyList<int> levels)
    {
        Directory.CreateDirectory(output);
        var data = Directory.CreateTempSubdirectory("brivolt-shots-").FullName;
        using var startup = new GameStartup(data, console: false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow((int)Letterbox.DesignSize.X, (int)Letterbox.DesignSize.Y, DesktopWindow.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened; run under xvfb-run where there is no display.");
            return 1;
        }
        var programs = new ShaderPrograms(startup.Log);
        var renderer = new DrawListRenderer(startup.Log, programs);
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(w, h);
        var failed = 0;
        try
        {
            foreach (var level in levels)
            {
                var engine = startup.CreateEngine(new HeadlessAudioDevice(), new RaylibGraphicsDevice(programs));
                Singletons.EndlessMode = true;
                engine.Store.SetInt(StaticStrings.CURRENTLEVEL + "_0", level);
                engine.Scenes.LoadNow(GameSetup.PlayGame);
                var frames = (int)Math.Round(Seconds / Delta);
                for (var i = 0; i < frames; i++)
                {
                    Raylib.PollInputEvents();
                    engine.RunFrame(Delta);
                }
                renderer.Render(engine.DrawList, box, w, h, Vector2.Zero);
                var picture = Path.Combine(output, $"level-{level}.png");
                if (!Screenshot.Save(picture))
                {
                    Console.Error.WriteLine($"Level {level}: the picture could not be written to {picture}");
                    failed++;
                }
                Raylib.SwapScreenBuffer();
                File.WriteAllText(Path.Combine(output, $"level-{level}.json"), PictureSamples.Of(engine, level, new Vector2(w, h)).ToJson());
                Console.WriteLine($"Level {level}: {picture}");
            }
        }
        finally
        {
            renderer.Dispose();
            programs.Dispose();
            Raylib.CloseWindow();
            Directory.Delete(data, recursive: true);
        }
        return failed == 0 ? 0 : 1;
    }
}
