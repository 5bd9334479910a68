using Brivolt.Platform.Input;

namespace Brivolt.Platform.Rendering;

/// <summary>Overlays: drawn last, in one canvas pass, and asked first for the frame's input.</summary>
public sealed partial class RenderSystem
{
    private readonly List<IOverlay> _overlays = [];
    private readonly List<IOverlay> _overlayOrder = new(8);
    private readonly List<IOverlay> _inputOrder = new(8);

    /// <summary>Adds an overlay (again: no effect); it hears input and is drawn from the next frame on.</summary>
    public void AddOverlay(IOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!_overlays.Contains(overlay))
            _overlays.Add(overlay);
    }

    /// <summary>Removes an overlay; one removed while the frame is drawn still finishes that frame.</summary>
    public bool RemoveOverlay(IOverlay overlay) => _overlays.Remove(overlay);

    public IReadOnlyList<IOverlay> Overlays => _overlays;

    /// <summary>
    /// Offers the frame's input to the overlays, topmost first (the reverse of the draw order); true when one took
    /// it (it handled it, or it is modal). An overlay that throws is logged; a modal one still takes the input.
    /// </summary>
    internal bool OverlaysTakeInput(InputState input)
    {
        if (_overlays.Count == 0)
            return false;
        // Topmost first: a higher order, or an equal order added later.
        _inputOrder.Clear();
        for (var i = 0; i < _overlays.Count; i++)
        {
            var overlay = _overlays[i];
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
            if (!_overlays.Contains(overlay))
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

    private void DrawOverlays(DrawList draw)
    {
        _overlayOrder.Clear();
        for (var i = 0; i < _overlays.Count; i++)
        {
            var overlay = _overlays[i];
            var order = overlay.Order;
            var at = _overlayOrder.Count;
            while (at > 0 && _overlayOrder[at - 1].Order > order)
                at--;
            _overlayOrder.Insert(at, overlay);
        }
        if (_overlayOrder.Count == 0)
            return;
        draw.BeginCanvas();
        for (var i = 0; i < _overlayOrder.Count; i++)
        {
            var overlay = _overlayOrder[i];
            var mark = draw.Count;
            try
            {
                overlay.Draw(draw);
            }
            catch (Exception ex)
            {
                draw.Truncate(mark);
                engine.Log.Error($"Overlay {overlay.GetType().Name} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        draw.EndCanvas();
        _overlayOrder.Clear();
    }
}
