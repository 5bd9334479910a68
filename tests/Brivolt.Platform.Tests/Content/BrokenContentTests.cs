/*
 * Writes small sets of broken scene, prefab and level files to a folder, loads the scene through a
 * headless host, and checks the error that comes back. Each row of Cases supplies the files and
 * the expected file, JSON path and message words, and the text helpers wrap a fragment into a
 * whole scene so that a row shows little besides its fault. One test method runs each row against
 * a new folder and host, with the few resources that the rows refer to, and requires that the
 * failed load leaves no root objects behind.
 */
using Brivolt.Platform.Audio;
using Brivolt.Platform.Content;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Content;

/// <summary>
/// The expected location follows the file that holds the wrong text, not the one that was loaded. A
/// wrong field inside a prefab or an included level gives that file and a path from its own root,
/// such as levels/1.json at $.components[0].count, while the message also names the place in
/// scenes/S.json that led there. A bad override gives the scene instead, as in
/// $.children[0].fields.LoaderTarget, because the scene wrote it. The path for an unknown key ends
/// in the misspelt key itself, and the path for a bad array element ends in its zero-based index.
/// </summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only doubled ones interpolate. The
    /// text lands inside the children array as it is, so it may hold several objects separated by
    /// commas: the dangling object path row passes two, which puts its probe at $.children[1].
    /// </summary>
    private static string Scene(string root) => $$"""{ "children": [{{root}}] }""";

    /// <summary>
    /// Takes the raw text of one or more JSON members, without braces around them. A comma already
    /// stands before them, so the text must not be empty. The object is the first child and the
    /// probe its first component, so the expected paths start with $.children[0].components[0]:
    /// passing "cuont": 1 gives an error at $.children[0].components[0].cuont.
    /// </summary>
    private static string Probe(string fields) => Scene($$"""{ "name": "a", "components": [{ "type": "LoaderProbe", {{fields}} }] }""");

    /// <summary>
    /// Has the same shape as Probe, for rows about nested records. Their paths run on from the
    /// component into the record: in pulses[1].next.Max[1] the empty first record moves the fault
    /// to index 1, which shows that the index is tracked at each level.
    /// </summary>
    private static string Animator(string fields) => Scene($$"""{ "name": "a", "components": [{ "type": "LoaderAnimator", {{fields}} }] }""");

    /// <summary>Case name, files (scenes/S.json is loaded), then the file, JSON path and words the error must give.</summary>
    public static TheoryData<string, (string, string)[], string, string?, string> Cases => new()
    {
        { "unknown type", [("scenes/S.json", Scene("""{ "name": "a", "components": [{ "type": "Nope" }] }"""))],
            "scenes/S.json", "$.children[0].components[0].type", "'Nope'" },
        { "unknown field", [("scenes/S.json", Probe("\"cuont\": 1"))],
            "scenes/S.json", "$.children[0].components[0].cuont", "no public field or settable property 'cuont'" },
        { "wrong value type in an array", [("scenes/S.json", Probe("\"pars\": [3, 4, 5, 1.5]"))],
            "scenes/S.json", "$.children[0].components[0].pars[3]", "expected an integer, found 1.5" },
        { "number no float holds", [("scenes/S.json", Probe("\"speed\": 1e400"))],
            "scenes/S.json", "$.children[0].components[0].speed", "a number a float can hold" },
        { "enum names are case-sensitive", [("scenes/S.json", Probe("\"mode\": \"free\""))],
            "scenes/S.json", "$.children[0].components[0].mode", "\"Free\"" },
        { "unknown layer", [("scenes/S.json", Probe("\"mask\": [\"LoaderTrack\", \"Water\"]"))],
            "scenes/S.json", "$.children[0].components[0].mask[1]", "expected a layer name" },
        { "dangling object path", [("scenes/S.json", Scene("""{ "name": "levels" }, { "name": "a", "components": [{ "type": "LoaderProbe", "target": "/levels/6/Trap" }] }"""))],
            "scenes/S.json", "$.children[1].components[0].target", "'levels' has no child '6'" },
        { "object without the referenced component", [("scenes/S.json", Scene("""{ "name": "a", "children": [{ "name": "x" }], "components": [{ "type": "LoaderProbe", "other": "./x" }] }"""))],
            "scenes/S.json", "$.children[0].components[0].other", "'./x' has no LoaderProbe" },
        { "path that is not an object path", [("scenes/S.json", Probe("\"target\": \"levels\""))],
            "scenes/S.json", "$.children[0].components[0].target", "starting with /, ./ or ../" },
        { "dangling resource", [("scenes/S.json", Probe("\"pictures\": [\"textures/bg/1\", \"textures/bg/9\"]"))],
            "scenes/S.json", "$.children[0].components[0].pictures[1]", "there is none at 'textures/bg/9'" },
        { "resource of another kind", [("scenes/S.json", Probe("\"picture\": \"audio/tap\""))],
            "scenes/S.json", "$.children[0].components[0].picture", "expected a Texture resource" },
        { "resource path escaping the folder", [("scenes/S.json", Probe("\"picture\": \"textures/../../secret\""))],
            "scenes/S.json", "$.children[0].components[0].picture", "stay inside the content folder" },
        { "unknown key on an object", [("scenes/S.json", Scene("""{ "name": "a", "postion": [1, 2] }"""))],
            "scenes/S.json", "$.children[0].postion", "unknown key 'postion'" },
        { "key given twice", [("scenes/S.json", Scene("""{ "name": "a", "name": "b" }"""))],
            "scenes/S.json", "$.children[0].name", "given twice" },
        { "object without a name", [("scenes/S.json", Scene("""{ "tag": "x" }"""))],
            "scenes/S.json", "$.children[0]", "'name'" },
        { "bad JSON", [("scenes/S.json", """{ "children": [{ "name": "a" }, { "name": tru }] }""")],
            "scenes/S.json", "$.children[1].name", "well-formed JSON" },
        { "unknown listener method", [("scenes/S.json", Probe("\"onClick\": [{ \"target\": \".\", \"component\": \"LoaderTarget\", \"method\": \"Pong\" }]"))],
            "scenes/S.json", "$.children[0].components[0].onClick[0].method", "none called 'Pong'" },
        { "listener argument no overload takes", [("scenes/S.json", Probe("\"onClick\": [{ \"target\": \".\", \"component\": \"LoaderTarget\", \"method\": \"Take\", \"arg\": true }]"))],
            "scenes/S.json", "$.children[0].components[0].onClick[0].arg", "takes (Int32) or (Single)" },
        { "prefab loop", [("scenes/S.json", Scene("""{ "prefab": "A" }""")),
                ("prefabs/A.json", """{ "name": "A", "children": [{ "prefab": "B" }] }"""),
                ("prefabs/B.json", """{ "name": "B", "children": [{ "prefab": "A" }] }""")],
            "prefabs/B.json", "$.children[0].prefab", "prefabs/A.json → prefabs/B.json → prefabs/A.json" },
        { "prefab path escaping the folder", [("scenes/S.json", Scene("""{ "prefab": "../../etc/passwd" }"""))],
            "scenes/S.json", "$.children[0].prefab", "stay inside the content folder" },
        { "rooted include", [("scenes/S.json", Scene("""{ "include": "/etc/passwd" }"""))],
            "scenes/S.json", "$.children[0].include", "relative to the content folder" },
        { "missing level file", [("scenes/S.json", Scene("""{ "include": "levels/11" }"""))],
            "scenes/S.json", "$.children[0].include", "no file levels/11.json" },
        { "fault inside an included level", [("scenes/S.json", Scene("""{ "name": "levels", "children": [{ "include": "levels/1" }] }""")),
                ("levels/1.json", """{ "name": "1", "components": [{ "type": "LoaderProbe", "count": "three" }] }""")],
            "levels/1.json", "$.components[0].count", "reached from scenes/S.json at $.children[0].children[0].include" },
        { "absolute path inside a prefab", [("scenes/S.json", Scene("""{ "prefab": "P" }""")),
                ("prefabs/P.json", """{ "name": "P", "components": [{ "type": "LoaderProbe", "target": "/levels" }] }""")],
            "prefabs/P.json", "$.components[0].target", "paths are relative" },
        { "prefab path climbing out of the prefab", [("scenes/S.json", Scene("""{ "name": "x", "children": [{ "prefab": "P" }] }""")),
                ("prefabs/P.json", """{ "name": "P", "components": [{ "type": "LoaderProbe", "target": "../.." }] }""")],
            "prefabs/P.json", "$.components[0].target", "climbs above the prefab's root" },
        { "override of a component the prefab lacks", [("scenes/S.json", Scene("""{ "prefab": "P", "fields": { "LoaderTarget": { "calls": [] } } }""")),
                ("prefabs/P.json", """{ "name": "P" }""")],
            "scenes/S.json", "$.children[0].fields.LoaderTarget", "has no LoaderTarget" },
        { "children added below a descendant the prefab lacks", [("scenes/S.json", Scene("""{ "prefab": "P", "childrenOf": { "Canvas": [{ "name": "c" }] } }""")),
                ("prefabs/P.json", """{ "name": "P" }""")],
            "scenes/S.json", "$.children[0].childrenOf.Canvas", "has no descendant 'Canvas'" },
        { "template of a missing prefab", [("scenes/S.json", Probe("\"effect\": \"prefabs/Nope\""))],
            "scenes/S.json", "$.children[0].components[0].effect", "no file prefabs/Nope.json" },
        { "unknown key in a record", [("scenes/S.json", Animator("\"m_ScaleAnimation\": { \"Enable\": true, \"Tiem\": 2 }"))],
            "scenes/S.json", "$.children[0].components[0].m_ScaleAnimation.Tiem", "LoaderPulse has no public field or settable property 'Tiem'" },
        { "wrong value type deep inside records", [("scenes/S.json", Animator("\"pulses\": [{}, { \"next\": { \"Max\": [1, \"x\", 1] } }]"))],
            "scenes/S.json", "$.children[0].components[0].pulses[1].next.Max[1]", "expected a number, found \"x\"" },
        { "record given as a number", [("scenes/S.json", Animator("\"tints\": 3"))],
            "scenes/S.json", "$.children[0].components[0].tints", "expected the fields of LoaderTints (a JSON object), found 3" },
        { "listener in a record naming an unknown method", [("scenes/S.json", Animator("\"m_ScaleAnimation\": { \"onFinishEvent\": [{ \"target\": \".\", \"component\": \"LoaderTarget\", \"method\": \"Pong\" }] }"))],
            "scenes/S.json", "$.children[0].components[0].m_ScaleAnimation.onFinishEvent[0].method", "none called 'Pong'" },
        { "dangling path in a record struct in an array", [("scenes/S.json", Animator("\"tintsArray\": [{}, { \"target\": \"/Nope\" }]"))],
            "scenes/S.json", "$.children[0].components[0].tintsArray[1].target", "no root 'Nope'" },
        { "empty record without a parameterless constructor", [("scenes/S.json", Animator("\"fixedSize\": { \"Size\": 2 }"))],
            "scenes/S.json", "$.children[0].components[0].fixedSize", "LoaderFixed has no public parameterless constructor" },
        { "unknown key in a record override", [("scenes/S.json", Scene("""{ "prefab": "P", "fields": { "LoaderAnimator": { "tints": { "Pressd": "#FF0000" } } } }""")),
                ("prefabs/P.json", """{ "name": "P", "components": [{ "type": "LoaderAnimator" }] }""")],
            "scenes/S.json", "$.children[0].fields.LoaderAnimator.tints.Pressd", "LoaderTints has no public field or settable property 'Pressd'" },
        { "broken template prefab", [("scenes/S.json", Probe("\"effect\": \"prefabs/T\"")),
                ("prefabs/T.json", """{ "name": "T", "components": [{ "type": "LoaderProbe", "speed": "fast" }] }""")],
            "prefabs/T.json", "$.components[0].speed", "expected a number" },
    };

    /// <summary>
    /// Runs once per row of Cases. A new row must include scenes/S.json, since that is the scene
    /// loaded, and may add any prefabs or levels it reaches. It should hold a single fault, because
    /// only one error is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_stops_the_load_with_one_error_naming_file_and_path(string name, (string, string)[] files, string file, string? path, string words)
    {
        // Disposal runs in reverse order of declaration, so the host goes before the folder it
        // reads from.
        using var content = new ContentFolder(files);
        using var host = ContentFolder.NewHost();
        // These two are the only resources the test adds. The texture lets the first entry of the
        // dangling resource row resolve, so that the error falls on index 1, and the audio clip is
        // what the row with a resource of another kind finds where it wants a texture.
        host.Engine.Resources.Register("textures/bg/1", new Texture("bg1", 2, 2));
        host.Engine.Resources.Register("audio/tap", new AudioClip("tap", new float[8]));
        host.Engine.Scenes.ContentDirectory = content.Directory;
        host.Engine.Scenes.Register("S", "scenes/S.json");

        // Throws accepts exactly ContentException and no derived or other type, so a raw JSON or
        // file exception escaping from the loader fails the row.
        var ex = Assert.Throws<ContentException>(() => host.Engine.Scenes.LoadNow("S"));

        Assert.NotNull(ex.Error);
        // Compares both values as a tuple inside Assert.True, and not with Assert.Equal, so that a
        // failure prints the row's name and the full message.
        Assert.True((file, path) == (ex.Error.File, ex.Error.JsonPath), $"{name}: {ex.Message}");
        // Only a fragment is compared, so the rest of the message can be reworded without touching
        // the rows.
        Assert.Contains(words, ex.Message);
        // A load must be all or nothing: even when the fault lies in the second root, as in the
        // dangling object path row, the sound first one must not stay in the engine.
        Assert.Empty(host.Engine.Roots);
    }
}
