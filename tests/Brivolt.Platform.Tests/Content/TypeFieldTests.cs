/*
 * Checks how a content file sets a component field that is itself called "type", although the key
 * "type" already names the component's class. Each test writes JSON into a ContentFolder, points
 * ContentDirectory at it, registers scene "S" and loads it at once with LoadNow. The theory then
 * reads the loaded component back, while the other test catches the ContentException and reads its
 * file, path and problem.
 */
using Brivolt.Platform.Content;

namespace Brivolt.Platform.Tests.Content;

public sealed class TypeFieldTests
{
    private const string Prefab = """{ "name": "Switch", "components": [{ "type": "LoaderSwitch", "$type": "Sound", "count": 1 }] }""";

    /// <summary>
    /// Under "fields" the class name is already the key, so plain "type" can mean the field there,
    /// as "$type" does. An override changes only what it names: the third row sets WakeUp and keeps
    /// the prefab's count of 1.
    /// </summary>
    public static TheoryData<string, string, string, int> Entries => new()
    {
        { "a component entry", """{ "name": "s", "components": [{ "type": "LoaderSwitch", "$type": "Music", "count": 2 }] }""", "Music", 2 },
        { "a prefab as it is", """{ "prefab": "Switch", "name": "s" }""", "Sound", 1 },
        { "a prefab override by $type", """{ "prefab": "Switch", "name": "s", "fields": { "LoaderSwitch": { "$type": "WakeUp" } } }""", "WakeUp", 1 },
        { "a prefab override by type", """{ "prefab": "Switch", "name": "s", "fields": { "LoaderSwitch": { "type": "Vibration", "count": 3 } } }""", "Vibration", 3 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_field_called_type_is_set_while_type_still_names_the_class(string where, string entry, string type, int count)
    {
        using var content = new ContentFolder(("prefabs/Switch.json", Prefab), ("scenes/S.json", $$"""{ "children": [{{entry}}] }"""));
        using var host = ContentFolder.NewHost();
        host.Engine.Scenes.ContentDirectory = content.Directory;
        host.Engine.Scenes.Register("S", "scenes/S.json");

        host.Engine.Scenes.LoadNow("S");

        var component = host.Engine.FindObject("/s")!.GetComponent<LoaderSwitch>()!;
        Assert.True((type, count) == (component.type, component.count), where);
    }

    [Fact]
    public void An_escaped_type_on_a_class_without_that_field_is_an_error_at_its_own_key()
    {
        using var content = new ContentFolder(("scenes/S.json", """{ "children": [{ "name": "s", "components": [{ "type": "LoaderTarget", "$type": "x" }] }] }"""));
        using var host = ContentFolder.NewHost();
        host.Engine.Scenes.ContentDirectory = content.Directory;
        host.Engine.Scenes.Register("S", "scenes/S.json");

        var error = Assert.Throws<ContentException>(() => host.Engine.Scenes.LoadNow("S")).Error!;

        // The path quotes the key as it stands in the file, '$type', while the problem names the
        // field that was looked for, 'type'.
        Assert.Equal(("scenes/S.json", "$.children[0].components[0]['$type']"), (error.File, error.JsonPath));
        Assert.Contains("no public field or settable property 'type'", error.Problem);
    }
}
