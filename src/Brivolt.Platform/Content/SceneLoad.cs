using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Content;

/// <summary>
/// A scene load under way. The scene's data is parsed and built off the frame; <see cref="Progress"/> rises to
/// 0.9 when it is ready and becomes 1, with <see cref="IsDone"/>, when the scene is activated at the end of a
/// frame. A load that fails is done with <see cref="Error"/> set and its progress left where it stopped; the
/// running scene stays.
/// </summary>
public sealed class SceneLoad : IRequest
{
    private float _progress;

    public string SceneName { get; init; } = "";

    /// <summary>0 to 0.9 while the data loads, 0.9 when it is ready, 1 once the scene is active. Never falls.</summary>
    public float Progress
    {
        get => Volatile.Read(ref _progress);
        internal set => Volatile.Write(ref _progress, value);
    }

    /// <summary>Set on the engine's thread at the end of the frame that activated the scene or found the load failed.</summary>
    /// <summary>The end-of-frame count at which the data was first seen ready (0: not yet); activation comes later.</summary>
    internal long ReadyFrame;

    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>The worker's result: the new scene's detached roots.</summary>
    internal Task<List<SceneObject>> Work { get; set; } = null!;

    /// <summary>Raises the progress from the worker, never lowering it.</summary>
    internal void Advance(float value)
    {
        if (value > Progress)
            Progress = value;
    }

    public override string ToString() => $"load of {SceneName} ({(Error is not null ? "failed" : IsDone ? "done" : $"{Progress:0.00}")})";
}
