/*
 * Runs ContentChecker over a folder that mixes sound and broken files, and checks which errors it
 * lists and that the engine's scene stays empty.
 */
using Brivolt.Platform.Content;
using Brivolt.Platform.Hosting;

namespace Brivolt.Platform.Tests.Content;

public sealed class ContentCheckerTests
{
    [Fact]
    public void Every_broken_file_is_reported_once_and_nothing_enters_the_scene()
    {
        using var content = new ContentFolder(
            // Level 1 names the scene's own objects, so it only builds where the scene includes it.
            ("scenes/Good.json", """{ "children": [{ "name": "levels", "children": [{ "include": "levels/1" }] }] }"""),
            ("levels/1.json", """{ "name": "1", "components": [{ "type": "LoaderProbe", "target": "/levels" }] }"""),
            ("scenes/Bad.json", """{ "children": [{ "prefab": "Broken" }] }"""),
            ("prefabs/Broken.json", """{ "name": "Broken", "components": [{ "type": "LoaderProbe", "sped": 1 }] }"""),
            ("prefabs/ui/Fine.json", """{ "name": "Fine", "components": [{ "type": "LoaderProbe", "target": "." }] }"""),
            ("levels/2.json", """{ "name": "2", "children": [{ "name": "x", }] }"""),
            ("settings.json", "not scene data"));
        using var host = ContentFolder.NewHost();

        var errors = ContentChecker.Check(content.Directory, host.Engine);

        // Bad.json adds no entry of its own, as its only fault is the prefab it uses, already
        // reported under Broken.json. The trailing comma in levels/2.json is a fault, while
        // settings.json lies outside the content subfolders and is not reported. The comparison is
        // ordered, prefab before level.
        Assert.Equal(
            [("prefabs/Broken.json", "$.components[0].sped"), ("levels/2.json", "$.children[0]")],
            errors.Select(e => (e.File, e.JsonPath)));
        Assert.Empty(host.Engine.Roots);
    }
}
