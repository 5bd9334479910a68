/*
 * Loads one scene file into two engines in the same process and checks that layer numbers and
 * component classes registered in one do not show up in the other.
 */
using Brivolt.Platform.Content;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Content;

public sealed class EngineRegistryTests
{
    private const string Scene = """
        { "children": [{ "name": "probe", "layer": "Track", "components": [{ "type": "LoaderProbe", "mask": ["Track"] }] }] }
        """;

    [Fact]
    public void Two_engines_in_one_process_keep_their_own_layers_and_component_classes()
    {
        using var content = new ContentFolder(("scenes/S.json", Scene));
        using var a = ContentFolder.NewHost();
        using var b = new HeadlessHost();
        // The same name gets a different number in each engine, so a shared table would show up as
        // a wrong index.
        a.Engine.Layers.Define(12, "Track");
        b.Engine.Layers.Define(13, "Track");
        foreach (var host in new[] { a, b })
        {
            host.Engine.Scenes.ContentDirectory = content.Directory;
            host.Engine.Scenes.Register("S", "scenes/S.json");
        }

        a.Engine.Scenes.LoadNow("S");
        // Track is defined here too, so what fails is the component class.
        var error = Assert.Throws<ContentException>(() => b.Engine.Scenes.LoadNow("S"));

        var probe = a.Engine.FindObject("/probe")!;
        // The mask holds one bit per layer: layer 12 gives 1 << 12, which is 4096.
        Assert.Equal((12, 1 << 12), (probe.Layer, probe.GetComponent<LoaderProbe>()!.mask.Bits));
        Assert.Contains("no registered component class is called 'LoaderProbe'", error.Message);
        Assert.Empty(b.Engine.Roots);
        Assert.Equal((12, 13, -1), (a.Engine.Layers.IndexOf("Track"), b.Engine.Layers.IndexOf("Track"), b.Engine.Layers.IndexOf("LoaderTrack")));
        Assert.Null(b.Engine.ComponentTypes.Find("LoaderProbe"));
    }
}
