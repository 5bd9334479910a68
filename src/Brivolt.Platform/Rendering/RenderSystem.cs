using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Rendering;

/// <summary>
/// Builds the frame's draw list, in this order:
/// <list type="number">
/// <item>the frame is cleared to black, so a frame without cameras is black;</item>
/// <item>each enabled camera in increasing <see cref="Camera.Depth"/> (equal depths in the order they were
/// enabled): its renderers into <see cref="Camera.Target"/> between BeginCamera and EndCamera, then its image
/// effects, the last of which writes <see cref="RenderImage.Frame"/> (with none, the picture is copied there);</item>
/// <item>the interface canvases;</item>
/// <item>the overlays, in one canvas pass.</item>
/// </list>
/// Nothing here allocates in a steady frame: every buffer is kept and reused.
/// </summary>
public sealed partial class RenderSystem(GameEngine engine)
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _cameraOrder = new(4);
    private readonly List<IOverlay> _overlays = [];
    private readonly List<IOverlay> _overlayOrder = new(8);

    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>Adds an overlay (again: no effect); it is drawn from the next frame on.</summary>
    public void AddOverlay(IOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!_overlays.Contains(overlay))
            _overlays.Add(overlay);
    }

    /// <summary>Removes an overlay; one removed while the frame is drawn still finishes that frame.</summary>
    public bool RemoveOverlay(IOverlay overlay) => _overlays.Remove(overlay);

    public IReadOnlyList<IOverlay> Overlays => _overlays;

    internal void Render(DrawList draw)
    {
        FlushRenderers();
        CollectRenderers();
        draw.ClearImage(RenderImage.Frame, Color.Black);

        SortCameras();
        for (var i = 0; i < _cameraOrder.Count; i++)
        {
            var camera = _cameraOrder[i];
            // An earlier camera's effect may have switched this one off.
            if (camera.IsActiveAndEnabled)
                RenderCamera(camera, draw);
        }

        DrawInterface(draw, null);
        DrawOverlays(draw);
        ReleaseSorted();
    }

    /// <summary>The canvases drawn into <paramref name="camera"/>'s picture, or (null) those over the frame.</summary>
    private void DrawInterface(DrawList draw, Camera? camera)
    {
        var mark = draw.Count;
        try
        {
            engine.Interface.Draw(draw, camera);
        }
        catch (Exception ex)
        {
            draw.Truncate(mark);
            engine.Log.Error($"Drawing the interface threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    private void RenderCamera(Camera camera, DrawList draw)
    {
        var p = camera.Object.WorldPosition;
        draw.BeginCamera(camera.Target, new(p.X, p.Y), camera.HalfHeight, camera.Aspect, camera.ClearColor);
        DrawRenderers(camera.CullingMask, draw);
        draw.EndCamera();
        DrawInterface(draw, camera);
        RunImageEffects(camera, draw);
    }

    // Few cameras: an insertion sort keeps equal depths in enabling order and needs no comparer.
    private void SortCameras()
    {
        _cameraOrder.Clear();
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var at = _cameraOrder.Count;
            while (at > 0 && _cameraOrder[at - 1].Depth > camera.Depth)
                at--;
            _cameraOrder.Insert(at, camera);
        }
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
