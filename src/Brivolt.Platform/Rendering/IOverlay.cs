namespace Brivolt.Platform.Rendering;

/// <summary>
/// Something drawn over everything else, after the interface canvases: toasts, the stand-in ad and service
/// screens. Overlays draw in logical screen pixels (origin bottom-left, y up), in increasing <see cref="Order"/>,
/// overlays of equal order in the order they were added.
/// </summary>
public interface IOverlay
{
    /// <summary>Read every frame, so an overlay may move above or below the others.</summary>
    int Order { get; }

    /// <summary>Emits the overlay's commands; it must not change scene objects.</summary>
    void Draw(DrawList draw);
}
