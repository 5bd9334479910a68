using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Timing;

/// <summary>
/// The headless host as the timing tests drive it: frames of 0.1 s of real time, so the expected values and
/// frame numbers can be worked out by hand.
/// </summary>
internal static class TimingHost
{
    public const double Frame = 0.1;

    public static HeadlessHost Create(float timeScale = 1f)
    {
        var host = new HeadlessHost();
        host.Clock.TimeScale = timeScale;
        return host;
    }

    public static void Run(this HeadlessHost host, int frames) => host.Step(frames, Frame);

    public static SceneObject Create(this HeadlessHost host, string name, SceneObject? parent = null) =>
        host.Engine.CreateObject(name, parent);

    public static T Add<T>(this HeadlessHost host, string name, SceneObject? parent = null) where T : Component, new() =>
        host.Engine.CreateObject(name, parent).AddComponent<T>();

    public static int Count(this HeadlessHost host, LogLevel level) => host.LogSink.Entries.Count(e => e.Level == level);
}
