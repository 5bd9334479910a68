using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// The game's scenes by name and build index, and single-scene loading. A load parses and builds the new scene
/// on a worker (see <see cref="LoadAsync"/>); the engine calls <see cref="ActivateReady"/> at the end of every
/// frame, and there the new scene replaces the current one: every root that does not survive scene loads is
/// destroyed, then the new roots are attached together, all of their components created before any is enabled.
/// Requests are carried out in the order they were made, at most one activation per frame, so of two requests
/// made in one frame the later scene is the one that remains. Use from the engine's thread.
/// </summary>
public sealed partial class SceneManager(GameEngine engine)
{
    /// <summary>The extension every build path ends in.</summary>
    public const string BuildExtension = ".scene";

    private readonly List<Entry> _scenes = [];
    private readonly List<SceneLoad> _requests = [];

    private sealed record Entry(string Name, string? File, Func<GameEngine, IReadOnlyList<SceneObject>>? Build);

    public GameEngine Engine { get; } = engine;

    /// <summary>The folder holding scenes/, levels/ and prefabs/; scene files are named relative to it.</summary>
    public string? ContentDirectory { get; set; }

    public string? ActiveSceneName { get; private set; }

    /// <summary>Scenes made active so far, counting a scene loaded again; a change tells a watcher a new scene began.</summary>
    public int Activations { get; private set; }

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCount => _scenes.Count;

    /// <summary>
    /// Adds a scene file to the build list (build index = order of registration). <paramref name="filePath"/> is
    /// relative to <see cref="ContentDirectory"/>, e.g. "scenes/MainMenu.json"; it is read when the scene loads.
    /// </summary>
    public void Register(string name, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        Add(new Entry(name, filePath, null));
    }

    /// <summary>
    /// Adds a scene built by code (tests, tools). For <see cref="LoadAsync"/> <paramref name="build"/> runs on a
    /// worker thread, so it must only make detached objects (<c>new SceneObject(engine, name)</c>).
    /// </summary>
    public void Register(string name, Func<GameEngine, IReadOnlyList<SceneObject>> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(new Entry(name, null, build));
    }

    private void Add(Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry.Name);
        if (entry.Name.Contains('/'))
            throw new ArgumentException($"a scene name cannot contain '/': '{entry.Name}'");
        if (Find(entry.Name) is not null)
            throw new ArgumentException($"the build already has a scene called '{entry.Name}'");
        _scenes.Add(entry);
    }

    /// <summary>
    /// The scene's path in the build list: its file's folder, its name and <see cref="BuildExtension"/>
    /// ("scenes/MainMenu.scene" for the data file scenes/MainMenu.json; "code/NAME.scene" for a scene built by
    /// code). The scene's name is <see cref="GetNameByBuildIndex"/>.
    /// </summary>
    public string GetPathByBuildIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _scenes.Count);
        var entry = _scenes[index];
        var folder = entry.File is null ? "code" : Path.GetDirectoryName(entry.File)?.Replace('\\', '/');
        return (string.IsNullOrEmpty(folder) ? "" : folder + "/") + entry.Name + BuildExtension;
    }

    /// <summary>The name the scene at <paramref name="index"/> of the build list was registered with.</summary>
    public string GetNameByBuildIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _scenes.Count);
        return _scenes[index].Name;
    }

    /// <summary>
    /// Starts loading scene <paramref name="name"/>: its data is parsed and built on a worker at once, and the
    /// scene is activated at the end of the frame after the one in which it became ready (so its full progress is
    /// seen for a frame), once every earlier request has been carried out. An unknown name or broken data fails the load (logged, <see cref="SceneLoad.Error"/> set).
    /// </summary>
    public SceneLoad LoadAsync(string name)
    {
        var load = new SceneLoad { SceneName = name };
        var entry = Find(name);
        var content = ContentDirectory;
        load.Work = entry is null
            ? Task.FromException<List<SceneObject>>(new ContentException(UnknownScene(name)))
            : Task.Run(() =>
            {
                var roots = Build(entry, content, load.Advance);
                load.Advance(0.9f);
                return roots;
            });
        _requests.Add(load);
        return load;
    }

    /// <summary>
    /// Carries out <paramref name="load"/> now, between frames, when its data is ready and no earlier request is
    /// waiting: activated (or failed, with <see cref="SceneLoad.Error"/> set), so the next frame runs and draws the
    /// new scene. For a host's first scene, which nobody shows the progress of: it skips the frame a ready load
    /// otherwise waits. False, with nothing changed, while the data is still being built or another request is ahead.
    /// </summary>
    public bool ActivateIfReady(SceneLoad load)
    {
        if (_requests.Count == 0 || _requests[0] != load || !load.Work.IsCompleted)
            return false;
        _requests.RemoveAt(0);
        if (load.Work.Exception is { } failure)
        {
            Fail(load, failure.InnerException ?? failure);
            return true;
        }
        try
        {
            Activate(load.SceneName, load.Work.Result);
        }
        catch (ContentException ex)
        {
            Fail(load, ex);
            return true;
        }
        load.Progress = 1f;
        load.IsDone = true;
        return true;
    }

    /// <summary>
    /// Builds scene <paramref name="name"/> and activates it at once (start-up, tests), between frames. Throws a
    /// <see cref="ContentException"/> for an unknown name or broken data; the running scene then stays.
    /// </summary>
    public void LoadNow(string name)
    {
        var entry = Find(name) ?? throw new ContentException(UnknownScene(name));
        Activate(name, Build(entry, ContentDirectory, null));
    }

    /// <summary>
    /// End of frame: carries out finished requests in order. Failed ones are reported and skipped; the first
    /// successful one is activated and ends the work for this frame; an unfinished one holds back those behind it.
    /// </summary>
    internal void ActivateReady()
    {
        _frame++;
        // Data that became ready waits one whole frame, so whoever shows the progress gets to show it complete.
        foreach (var request in _requests)
            if (request.ReadyFrame == 0 && request.Work.IsCompleted)
                request.ReadyFrame = _frame;
        while (_requests.Count > 0)
        {
            var load = _requests[0];
            if (!load.Work.IsCompleted)
                return;
            if (load.Work.Exception is { } failure)
            {
                _requests.RemoveAt(0);
                Fail(load, failure.InnerException ?? failure);
                continue;
            }
            if (load.ReadyFrame == _frame)
                return;
            _requests.RemoveAt(0);
            try
            {
                Activate(load.SceneName, load.Work.Result);
            }
            catch (ContentException ex)
            {
                Fail(load, ex);
                continue;
            }
            load.Progress = 1f;
            load.IsDone = true;
            return;
        }
    }

    private void Fail(SceneLoad load, Exception ex)
    {
        load.Error = ex is ContentException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
        load.IsDone = true;
        // Content faults say all there is to say; anything else is a fault of ours and keeps its stack.
        var detail = ex is ContentException ? "" : "\n" + ex.StackTrace;
        Engine.Log.Error($"Scene '{load.SceneName}' was not loaded: {load.Error}{detail}");
    }

    private long _frame;

    /// <summary>
    /// Blocks until every requested load has finished building, for tests and tools that run frames faster than
    /// real time; false when <paramref name="timeout"/> ran out first.
    /// </summary>
    public bool WaitForBuilds(TimeSpan timeout)
    {
        var pending = _requests.Select(r => (Task)r.Work).ToArray();
        return pending.Length == 0 || Task.WaitAll(pending, timeout);
    }

    private Entry? Find(string name) => _scenes.Find(s => s.Name == name);

    private string UnknownScene(string name) =>
        _scenes.Count == 0
            ? $"there is no scene called '{name}'; the build list is empty"
            : $"there is no scene called '{name}'; the build has {string.Join(", ", _scenes.Select(s => s.Name))}";
}
