using Brivolt.Platform.Rendering;
using Material = Brivolt.Platform.Rendering.Material;

namespace Brivolt.Desktop.Backend;

internal sealed partial class DrawListRenderer
{
    // This frame's camera pictures drawn straight into the frame, and the indices of the copies that therefore go.
    private readonly List<RenderImage> _directCameras = new(4);
    private readonly List<int> _skippedCopies = new(4);

    /// <summary>
    /// Finds the cameras that can draw into the frame directly: a camera whose picture is used only by one plain
    /// copy into the frame, with nothing drawn into the frame between the camera's start and that copy, gives the
    /// same frame drawn in place, without its render texture and the full-screen copy.
    /// </summary>
    private void FindDirectCameras(ReadOnlySpan<DrawCommand> commands)
    {
        _directCameras.Clear();
        _skippedCopies.Clear();
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].Op != DrawOp.BeginCamera || commands[i].Target is not { } camera)
                continue;
            var copy = DirectCopy(commands, i, camera);
            if (copy >= 0)
            {
                _directCameras.Add(camera);
                _skippedCopies.Add(copy);
            }
        }
    }

    /// <summary>The index of the plain copy of <paramref name="camera"/>'s picture into the frame, when that is its only use; else −1.</summary>
    internal static int DirectCopy(ReadOnlySpan<DrawCommand> commands, int start, RenderImage camera)
    {
        var frame = RenderImage.Frame;
        RenderImage bound = camera;
        var copy = -1;
        for (var i = 0; i < commands.Length; i++)
        {
            if (i == start)
                continue;
            ref readonly var c = ref commands[i];
            // Between the camera's start and its copy, the frame must stay untouched; anywhere, the picture must not be used otherwise.
            var open = i > start && copy < 0;
            switch (c.Op)
            {
                case DrawOp.BeginCamera:
                    if (ReferenceEquals(c.Target, camera))
                        return -1;
                    if (open && c.Target is not null)
                        bound = c.Target;
                    break;
                case DrawOp.EndCamera:
                    if (open)
                        bound = frame;
                    break;
                case DrawOp.BeginCanvas:
                    if (ReferenceEquals(c.Target, camera) && !open)
                        return -1;
                    if (open)
                        bound = c.Target ?? frame;
                    break;
                case DrawOp.ClearImage:
                    if (ReferenceEquals(c.Target, camera) || open && ReferenceEquals(c.Target, frame))
                        return -1;
                    if (open && c.Target is not null)
                        bound = c.Target;
                    break;
                case DrawOp.Sprite or DrawOp.Shape or DrawOp.Text:
                    if (open && ReferenceEquals(bound, frame))
                        return -1;
                    break;
                case DrawOp.Blit:
                    var destination = c.Extra as RenderImage ?? frame;
                    if (Reads(c.Resource as Material, camera))
                        return -1;
                    if (ReferenceEquals(c.Target, camera))
                    {
                        if (!open || c.Resource is not null || !ReferenceEquals(destination, frame))
                            return -1;
                        copy = i;
                    }
                    else if (open && ReferenceEquals(destination, frame))
                    {
                        return -1;
                    }
                    if (open)
                        bound = destination;
                    break;
            }
        }
        return copy;
    }

    private static bool Reads(Material? material, RenderImage image)
    {
        if (material?.Textures is not Dictionary<string, object?> textures)
            return false;
        foreach (var (_, value) in textures)
        {
            if (ReferenceEquals(value, image))
                return true;
        }
        return false;
    }
}
