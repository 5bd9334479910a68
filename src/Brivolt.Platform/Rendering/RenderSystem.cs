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
/// <item>the overlays, in one canvas pass (RenderSystem.Overlays.cs; they also hear the input first).</item>
/// </list>
/// Nothing here allocates in a steady frame: every buffer is kept and reused.
/// </summary>
public sealed partial class RenderSystem(GameEngine engine)
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _cameraOrder = new(4);

    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void Render(DrawList draw)
    {
        FlushRenderers();
        CollectRenderers();
        draw.ClearImage(RenderImage.Frame, Color.Black);

        SortCameras();
        // The scene is read-only while drawing, so every camera listed here stays enabled through the frame.
        for (var i = 0; i < _cameraOrder.Count; i++)
            RenderCamera(_cameraOrder[i], draw);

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
}
