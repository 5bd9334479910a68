using Brivolt.Game.Audio;
using Brivolt.Game.Content;
using Brivolt.Game.Frontend;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Play;

/// <summary>The shipped game headless, entered at the game scene: load it, play reference solutions, read the store.</summary>
internal sealed class GameRun : IDisposable
{
    /// <param name="dataDirectory">A folder for a save file that outlives the run (kept); none: the store stays in memory.</param>
    /// <param name="services">The platform services (ad networks, account); none: the host's own.</param>
    public GameRun(bool endless = true, Action<PreferencesSetup>? store = null, int seed = 1, string? contentDirectory = null,
        string? dataDirectory = null, Platform.Services.PlatformServices? services = null)
    {
        Reset();
        Singletons.EndlessMode = endless;
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, DataDirectory = dataDirectory, Services = services });
        GameSetup.Register(Host.Engine, contentDirectory);
        store?.Invoke(new PreferencesSetup(Host.Engine.Store));
    }

    public HeadlessHost Host { get; }
    public GameManager Game => GameManager.instance!;
    public Player Player => Game.player!;
    public Platform.Storage.PreferencesStore Store => Host.Engine.Store;

    /// <summary>Loads the game scene now; the clock of a solution starts here.</summary>
    public GameRun Load()
    {
        Host.Engine.Scenes.LoadNow(GameSetup.PlayGame);
        return this;
    }

    public static ReferenceSolution Solution(int level) => ReferenceSolution.Load(GameSetup.DefaultContentDirectory, level);

    /// <summary>
    /// Plays <paramref name="solution"/> from the moment of the last load: each tap is pressed in the first frame at or
    /// after its time, then frames run until <paramref name="done"/> holds or <paramref name="afterLast"/> seconds
    /// have passed since the last tap. False when <paramref name="done"/> never held.
    /// </summary>
    public bool Play(ReferenceSolution solution, Func<bool> done, double afterLast = 30)
    {
        var start = Host.Clock.RealTime;
        foreach (var tap in solution.Taps)
        {
            while (Host.Clock.RealTime - start + HeadlessHost.DefaultDelta / 2 < tap.At)
                Host.Step();
            Host.Press(tap.Screen);
            Host.Release(tap.Screen);
        }
        return Host.StepUntil(done, afterLast);
    }

    /// <summary>Steps until scene <paramref name="name"/> is active (and, for the game scene, has found its piece).</summary>
    public bool WaitForScene(string name, double seconds = 8) =>
        Host.StepUntil(() => Host.Engine.Scenes.WaitForBuilds(TimeSpan.FromSeconds(20)) && Host.Engine.Scenes.ActiveSceneName == name
            && (name != GameSetup.PlayGame || GameManager.instance?.player is not null), seconds);

    private static void Reset()
    {
        Singletons.Reset();
    }

    public void Dispose()
    {
        Reset();
        Host.Dispose();
    }
}
