/*
 * Wraps a GameEngine with a fixed seed and an in-memory log, so a test can build a scene, step it
 * by a chosen delta and then count what was logged.
 */
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Tests;

/// <summary>A headless engine on a memory log, stepped frame by frame with a chosen real delta.</summary>
internal sealed class TestEngine
{
    public TestEngine(float timeScale = 1f)
    {
        // Sink comes from a property initializer, which runs before this body, so the log can
        // already take it.
        Engine = new GameEngine(new EngineOptions { Log = new Log(Sink), Seed = 1 });
        Engine.Clock.TimeScale = timeScale;
    }

    public MemoryLogSink Sink { get; } = new();

    public GameEngine Engine { get; }

    public Clock Clock => Engine.Clock;

    public void Run(int frames, double realDelta = 0.1)
    {
        for (var i = 0; i < frames; i++)
            Engine.RunFrame(realDelta);
    }

    public SceneObject Create(string name, SceneObject? parent = null) => Engine.CreateObject(name, parent);

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    public int Count(LogLevel level) => Sink.Entries.Count(e => e.Level == level);
}
