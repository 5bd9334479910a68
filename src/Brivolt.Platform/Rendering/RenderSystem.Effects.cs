using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Rendering;

public sealed partial class RenderSystem
{
    private readonly List<Component> _effects = new(4);

    // Two intermediates are enough for any chain: each effect reads one and writes the other.
    private readonly RenderImage[] _intermediates = new RenderImage[2];

    /// <summary>
    /// Runs the image effects of <paramref name="camera"/>: the enabled components on its object that have an
    /// after-render hook, in component order. The first reads the camera's picture, each next one what the one
    /// before wrote, and the last writes the frame. A hook that throws is logged and its output replaced by a
    /// plain copy, as is a hook that draws nothing into its destination, so the chain never breaks.
    /// </summary>
    private void RunImageEffects(Camera camera, DrawList draw)
    {
        _effects.Clear();
        var components = camera.Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.TypeInfo.AfterRender && c.IsActiveAndEnabled)
                _effects.Add(c);
        }
        if (_effects.Count == 0)
        {
            draw.Blit(camera.Target, RenderImage.Frame, null);
            return;
        }

        var source = camera.Target;
        for (var i = 0; i < _effects.Count; i++)
        {
            var destination = i == _effects.Count - 1 ? RenderImage.Frame : Intermediate(i & 1, camera.Target);
            RunEffect(_effects[i], source, destination, draw);
            source = destination;
        }
        _effects.Clear();
    }

    private void RunEffect(Component effect, RenderImage source, RenderImage destination, DrawList draw)
    {
        var mark = draw.Count;
        try
        {
            effect.DispatchAfterRender(source, destination, draw);
        }
        catch (Exception ex)
        {
            draw.Truncate(mark);
            engine.ReportCallbackFailure(effect, "AfterRender", ex);
            draw.Blit(source, destination, null);
            return;
        }
        if (!WroteInto(draw, mark, destination))
            draw.Blit(source, destination, null);
    }

    private static bool WroteInto(DrawList draw, int from, RenderImage destination)
    {
        for (var i = from; i < draw.Count; i++)
        {
            ref readonly var c = ref draw[i];
            if (c.Op == DrawOp.Blit && ReferenceEquals(c.Extra, destination))
                return true;
        }
        return false;
    }

    private RenderImage Intermediate(int slot, RenderImage like)
    {
        var image = _intermediates[slot] ??= new RenderImage(slot == 0 ? "effect-a" : "effect-b", like.Width, like.Height);
        image.Width = like.Width;
        image.Height = like.Height;
        return image;
    }
}
