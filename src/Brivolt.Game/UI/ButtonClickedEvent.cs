using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;

namespace Brivolt.Game.UI;

/// <summary>
/// The click event of a <see cref="ButtonEx"/>: listeners from the scene data or from code, run in the order they
/// were added; a listener that throws is logged and the others still run.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly UiEvent _listeners = new();

    public int ListenerCount => _listeners.ListenerCount;

    public void AddListener(Action listener) => _listeners.AddListener(listener);

    public bool RemoveListener(Action listener) => _listeners.RemoveListener(listener);

    public void RemoveAllListeners() => _listeners.RemoveAllListeners();

    /// <summary>Runs every listener, logging failures on <paramref name="log"/> with <paramref name="owner"/>.</summary>
    public void Invoke(Log log, object owner) => _listeners.Invoke(log, owner);
}
