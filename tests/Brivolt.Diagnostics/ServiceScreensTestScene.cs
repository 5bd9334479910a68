/*
 * Builds a one-object scene whose camera carries both the plain background and the component that
 * opens a screen. Build picks the screen from the environment and hands its name to OpenAtStart,
 * which waits for its first frame, gets the screens for its engine and shows one of them. The
 * entries are fixed in code, so no stored scores or progress are needed to see a filled screen.
 */
using System.Numerics;
using Brivolt.Game.Services.Screens;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services.Games;

namespace Brivolt.Diagnostics;

/// <summary>
/// The game-services screens in a real window (<c>--scene ServiceScreensTest</c>): over a plain picture, the
/// screen named by <see cref="ScreenVariable"/> ("signin", "leaderboards" or "achievements") opens at the first
/// frame, with a few kept entries; answering or closing it is logged as <see cref="AnsweredLine"/>.
/// </summary>
public static class ServiceScreensTestScene
{
    public const string Name = "ServiceScreensTest";
    public const string ScreenVariable = "BRIVOLT_TEST_SERVICE_SCREEN";
    public const string AnsweredLine = "service screen answered";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static IReadOnlyList<SceneObject> Build(GameEngine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag, LocalPosition = new Vector3(0, 0, -10) };
        camera.AddComponent(new Camera { ClearColor = new Color(0.08f, 0.09f, 0.25f) });
        // Read each time the scene is built, not at registration; an unset variable gives the
        // sign-in screen.
        camera.AddComponent(new OpenAtStart { Screen = Environment.GetEnvironmentVariable(ScreenVariable) ?? "signin" });
        return [camera];
    }

    private sealed class OpenAtStart : Component
    {
        public string Screen = "";

        protected override void OnFirstFrame()
        {
            var screens = ServiceScreens.For(Engine);
            // A fixed UTC day, not the clock, so the dates passed in are the same on every run.
            var day = new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);
            switch (Screen)
            {
                case "leaderboards":
                    // Three lengths of list: three scores (24, 22 and 21 December), a single one,
                    // and none, which shows how an empty board looks.
                    screens.ShowLeaderboards(
                    [
                        new(new("top", "Top high score"), [new(1460, day), new(920, day.AddDays(-2)), new(460, day.AddDays(-3))]),
                        new(new("level", "Top level passed"), [new(7, day)]),
                        new(new("tap", "Smallest tap count", true), []),
                    ], null);
                    break;
                case "achievements":
                    var a = new AchievementDefinition[]
                    {
                        new("1", "First steps", "Complete level 1"), new("5", "Halfway there", "Complete level 5"),
                        new("10", "Full cycle", "Complete level 10"), new("free", "Free spirit", "Unlock the free mode"),
                    };
                    // Two entries carry a date (24 and 25 December) and two carry null, so both
                    // kinds stand in one list.
                    screens.ShowAchievements([new(a[0], day), new(a[1], day.AddDays(1)), new(a[2], null), new(a[3], null)]);
                    break;
                // Any name not matched above, a misspelt one included, lands here too.
                default:
                    screens.AskSignIn("Player", accepted => Log.Info($"{AnsweredLine}: {accepted}"));
                    break;
            }
        }
    }
}
