using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

/// <summary>An image effect that records what it was given and blits through its material, or runs a body.</summary>
internal sealed class Effect : Component
{
    public Material? Material;
    public Action<RenderImage, RenderImage, DrawList>? Body;
    public readonly List<(RenderImage Source, RenderImage Destination)> Calls = new(16);
    public bool Record = true;

    protected override void OnAfterRender(RenderImage source, RenderImage destination, DrawList draw)
    {
        if (Record)
            Calls.Add((source, destination));
        if (Body is { } body)
            body(source, destination, draw);
        else
            draw.Blit(source, destination, Material);
    }
}
