using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// The game's scenes by name and build index, and asynchronous single-scene loading: a load parses and builds
/// the new scene off the frame, reports progress up to 0.9 when the data is ready, and the new scene replaces
/// the current one (objects that survive scene loads stay) at the end of a frame, when progress becomes 1.
/// Requests made in one frame are carried out in call order.
/// </summary>
public sealed class SceneManager(GameEngine engine)
{
    public GameEngine Engine { get; } = engine;

    /// <summary>Adds a scene file to the build list (build index = order of registration).</summary>
    public void Register(string name, string filePath) => throw new NotImplementedException();

    /// <summary>Adds a scene built by code into detached root objects (tests, tools).</summary>
    public void Register(string name, Func<GameEngine, IReadOnlyList<SceneObject>> build) => throw new NotImplementedException();

    /// <summary>The file path (or "code:NAME") of the scene at a build index.</summary>
    public string GetPathByBuildIndex(int index) => throw new NotImplementedException();

    public string? ActiveSceneName { get; private set; }

    public SceneLoad LoadAsync(string name) => throw new NotImplementedException();

    /// <summary>Builds and activates a scene at once (start-up, tests).</summary>
    public void LoadNow(string name) => throw new NotImplementedException();

    internal void ActivateReady() { }
}

/// <summary>A scene load under way.</summary>
public sealed class SceneLoad : IRequest
{
    public string SceneName { get; init; } = "";

    /// <summary>0 to 0.9 while the data loads, 0.9 when it is ready, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }
}
