using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Input;

/// <summary>
/// The input phase's first step after focus: the frame's input is offered to the overlays (toasts, the stand-in ad
/// and service screens), topmost first, the reverse of their draw order; what one takes the canvases and the world
/// never see. The overlays themselves are kept, and drawn, by <see cref="RenderSystem"/>.
/// </summary>
internal sealed class OverlayInput(GameEngine engine)
{
    private readonly List<IOverlay> _inputOrder = new(8);

    /// <summary>
    /// Offers <paramref name="input"/> to the overlays; true when one took it (it handled it, or it is modal). An
    /// overlay that throws is logged; a modal one still takes the input. An overlay removed by one asked before
    /// it is skipped.
    /// </summary>
    public bool Take(InputState input)
    {
        var overlays = engine.Render.OverlayList;
        if (overlays.Count == 0)
            return false;
        // Topmost first: a higher order, or an equal order added later.
        _inputOrder.Clear();
        for (var i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            var order = overlay.Order;
            var at = 0;
            while (at < _inputOrder.Count && _inputOrder[at].Order > order)
                at++;
            _inputOrder.Insert(at, overlay);
        }
        var taken = false;
        for (var i = 0; i < _inputOrder.Count && !taken; i++)
        {
            var overlay = _inputOrder[i];
            if (!overlays.Contains(overlay))
                continue;
            taken = overlay.IsModal;
            try
            {
                taken |= overlay.HandleInput(input);
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Overlay {overlay.GetType().Name} threw {ex.GetType().Name} on input: {ex.Message}\n{ex.StackTrace}");
            }
        }
        _inputOrder.Clear();
        return taken;
    }
}
