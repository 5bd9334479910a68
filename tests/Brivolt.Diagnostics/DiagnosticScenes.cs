using Brivolt.Platform.Engine;

namespace Brivolt.Diagnostics;

/// <summary>
/// The scenes the real-window tests and the benchmarks open, kept out of the shipped game: the desktop loads
/// this assembly only when started with <c>--diagnostics FILE</c>, and then calls <see cref="Register"/> after
/// the game's own registration, so the game's first scene keeps build index 0.
/// </summary>
public static class DiagnosticScenes
{
    public static void Register(GameEngine engine)
    {
        DesktopTestScene.Register(engine);
        TransitionTestScene.Register(engine);
        ShakeTestScene.Register(engine);
        OverlayTestScene.Register(engine);
        CameraCycleTestScene.Register(engine);
        RoundTripTestScene.Register(engine);
        ServiceScreensTestScene.Register(engine);
    }
}
