using Brivolt.Platform.Input;

namespace Brivolt.Platform.Rendering;

/// <summary>
/// Something drawn over everything else and first to hear the input: toasts, the stand-in ad and service screens.
/// Overlays draw in logical screen pixels (origin bottom-left, y up, as input positions are), in increasing
/// <see cref="Order"/>, overlays of equal order in the order they were added; input goes the other way, from the
/// topmost overlay down, before any canvas or component sees it. Add one with
/// <see cref="RenderSystem.AddOverlay"/>, take it away with <see cref="RenderSystem.RemoveOverlay"/>.
/// </summary>
public interface IOverlay
{
    /// <summary>Read every frame, so an overlay may move above or below the others.</summary>
    int Order { get; }

    /// <summary>Emits the overlay's commands; the scene is read-only while it runs.</summary>
    void Draw(DrawList draw);

    /// <summary>
    /// While true, the overlay takes every pointer press, release and key of the frame (Back included), whether
    /// it handles them or not: overlays below it, the canvases and the world see none of them. Read at the start
    /// of each frame's input, before <see cref="HandleInput"/>.
    /// </summary>
    bool IsModal => false;

    /// <summary>
    /// Hears the frame's input in the input phase. Return true to take the frame's pointer and keys (a press on
    /// the overlay's own button), so that nothing below sees them; a modal overlay takes them whatever it returns.
    /// This is not the draw: it may change the scene and add or remove overlays, which takes effect from the next
    /// overlay asked.
    /// </summary>
    bool HandleInput(InputState input) => false;
}
