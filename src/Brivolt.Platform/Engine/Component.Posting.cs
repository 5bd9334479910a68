namespace Brivolt.Platform.Engine;

/// <summary>
/// How a component hears what a worker thread reports (a network's answer, a service's event): the report is
/// posted to the engine (<see cref="GameEngine.Post"/>) and runs on the frame loop at the start of the next frame,
/// and only while the component still exists. A report for a component destroyed meanwhile is dropped.
/// </summary>
public abstract partial class Component
{
    /// <summary>Runs <paramref name="action"/> on the frame loop at the start of the next frame, unless this component is gone by then. Safe from any thread.</summary>
    protected void PostToFrame(Action action)
    {
        // A component detached from its object has no engine to post to; it is gone for good.
        if (Object is not { } holder)
            return;
        holder.Engine.Post(() =>
        {
            if (Exists(this))
                action();
        });
    }

    /// <summary>A handler for an event raised on another thread that runs <paramref name="handler"/> on the frame loop (see <see cref="PostToFrame"/>).</summary>
    protected Action ToFrame(Action handler) => () => PostToFrame(handler);

    /// <inheritdoc cref="ToFrame(Action)"/>
    protected Action<T> ToFrame<T>(Action<T> handler) => value => PostToFrame(() => handler(value));

    /// <inheritdoc cref="ToFrame(Action)"/>
    protected Action<T1, T2> ToFrame<T1, T2>(Action<T1, T2> handler) => (first, second) => PostToFrame(() => handler(first, second));
}
