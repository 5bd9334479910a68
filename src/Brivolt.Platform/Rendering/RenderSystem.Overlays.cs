namespace Brivolt.Platform.Rendering;

/// <summary>Overlays: drawn last, in one canvas pass; the input phase asks them first (<see cref="Input.OverlayInput"/>).</summary>
public sealed partial class RenderSystem
{
    private readonly List<IOverlay> _overlays = [];
    private readonly List<IOverlay> _overlayOrder = new(8);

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

    /// <summary>The overlays as added, for the input phase (<see cref="Input.OverlayInput"/>).</summary>
    internal List<IOverlay> OverlayList => _overlays;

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
