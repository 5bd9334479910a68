using System.Globalization;
using Brivolt.Game;
using Brivolt.Platform.Engine;

namespace Brivolt.Diagnostics;

/// <summary>
/// Menu → game → menu, over and over (<c>--scene RoundTripTest</c>): a driver kept across scenes loads the
/// game's menu, lets it run, loads the game scene, lets it run, and loads the menu again; after every trip it
/// logs <see cref="Line"/> with the trip's number and the process's figures (<see cref="ProcessFigures"/>), and
/// after the number of trips in <see cref="TripsVariable"/> (default 100) it quits the game.
/// </summary>
public static class RoundTripTestScene
{
    public const string Name = "RoundTripTest";
    public const string Line = "round trip ";
    public const string TripsVariable = "BRIVOLT_TEST_TRIPS";

    /// <summary>Frames each scene runs once it is active, so its first frames, reveal and dialogs have run.</summary>
    public const int FramesInScene = 45;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static IReadOnlyList<SceneObject> Build(GameEngine engine)
    {
        var driver = new SceneObject(engine, "RoundTripDriver");
        var trips = int.TryParse(Environment.GetEnvironmentVariable(TripsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 100;
        driver.AddComponent(new Driver { Trips = trips });
        return [driver];
    }

    private sealed class Driver : Component
    {
        public int Trips;

        protected override void OnFirstFrame()
        {
            Engine.KeepAcrossScenes(Object);
            Log.Info($"{Line}0: {ProcessFigures.Now()}");
            StartRoutine(Run());
        }

        private IEnumerator<Wait> Run()
        {
            for (var trip = 1; trip <= Trips; trip++)
            {
                foreach (var scene in new[] { GameSetup.MainMenu, GameSetup.PlayGame, GameSetup.MainMenu })
                {
                    var load = Engine.Scenes.LoadAsync(scene);
                    while (!load.IsDone)
                        yield return Wait.NextFrame;
                    if (load.Error is not null)
                    {
                        Log.Error($"{Line}{trip}: '{scene}' did not load: {load.Error}");
                        Engine.Quit();
                        yield break;
                    }
                    for (var f = 0; f < FramesInScene; f++)
                        yield return Wait.NextFrame;
                }
                Log.Info(FormattableString.Invariant($"{Line}{trip}: {ProcessFigures.Now()}"));
            }
            Engine.Quit();
        }
    }
}
