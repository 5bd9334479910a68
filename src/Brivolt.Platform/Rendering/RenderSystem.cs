using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Rendering;

/// <summary>Builds the frame's draw list: world cameras, their image effects, interface canvases, overlays.</summary>
public sealed class RenderSystem(GameEngine engine)
{
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void Render(DrawList draw)
    {
        _ = engine;
        _ = draw;
    }
}
