/*
 * Holds the game's JSON content files to one layout and pins down what that layout is. The first
 * test looks for the repository from the test folder and checks the content files on disk. The
 * others feed short texts to JsonLayout.Format and compare the result, or expect a refusal.
 */
using System.Text.Json;
using Brivolt.ContentFormat;

namespace Brivolt.Game.Tests.Content;

public sealed class ContentFormatTests
{
    [Fact]
    public void Every_content_file_of_the_game_is_laid_out()
    {
        // Outside a repository the test fails instead of passing with nothing checked; the check
        // for a non-empty file list guards against the same thing.
        var repository = ContentFiles.FindRepository(AppContext.BaseDirectory)
            ?? throw new Xunit.Sdk.XunitException("the tests run outside the repository");
        var folder = Path.Combine(repository, ContentFiles.GameContent);
        var files = ContentFiles.JsonFiles(folder);
        Assert.NotEmpty(files);

        var problems = ContentFiles.Unformatted(files);

        Assert.True(problems.Count == 0, "Content files out of layout (fix with `dotnet run --project tools/Brivolt.ContentFormat`):\n"
            + string.Join("\n", problems.Select(p => $"  {Path.GetRelativePath(repository, p.File)}: {p.Problem}")));
    }

    /// <summary>
    /// Each row holds the rule shown, the input and the exact output. Numbers keep their spelling,
    /// so 1.50 stays 1.50. In the packed list, the first line of 23 numbers is 118 characters long
    /// with its indent and comma, and a 24th number would make it 123.
    /// </summary>
    public static TheoryData<string, string, string> Layouts => new()
    {
        { "vectors and colours inline, one member per line when the object is too wide",
            """{"name":"Trap","position":[0,-9.51,0],"components":[{"type":"ShapeRenderer","Color":"#FF0000","Size":[1.50,2]},{"type":"BoxCollider","Size":[1.5,2]}]}""",
            """
            {
              "name": "Trap",
              "position": [0, -9.51, 0],
              "components": [
                { "type": "ShapeRenderer", "Color": "#FF0000", "Size": [1.50, 2] },
                { "type": "BoxCollider", "Size": [1.5, 2] }
              ]
            }
            """ },
        { "a short object on one line, a lone element inline, empty containers compact",
            """{ "name" : "Music",  "children":[], "rect":{}, "components" : [ { "type": "SceneMusic", "music": "audio/theme" } ] }""",
            """{ "name": "Music", "children": [], "rect": {}, "components": [{ "type": "SceneMusic", "music": "audio/theme" }] }""" },
        { "a long list of numbers packed to the width, texts kept as written",
            "{\"label\":\"caf\\u00e9 \\\"x\\\"\",\"taps\":[" + string.Join(",", Enumerable.Range(100, 40)) + "]}",
            """
            {
              "label": "caf\u00e9 \"x\"",
              "taps": [
                100, 101, 102, 103, 104, 105, 106, 107, 108, 109, 110, 111, 112, 113, 114, 115, 116, 117, 118, 119, 120, 121, 122,
                123, 124, 125, 126, 127, 128, 129, 130, 131, 132, 133, 134, 135, 136, 137, 138, 139
              ]
            }
            """ },
        { "a list of short pairs still one per line",
            """{"solution":[[0.5,1],[1.25,-2]]}""",
            """
            {
              "solution": [
                [0.5, 1],
                [1.25, -2]
              ]
            }
            """ },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_layout_writes_each_shape_one_way(string because, string input, string expected)
    {
        var formatted = JsonLayout.Format(input);

        // A raw string literal has no line break at its end, so the one Format writes is added
        // here.
        Assert.True(expected + "\n" == formatted, $"{because}:\n{formatted}");
        // Formatting must settle in one pass; otherwise a file just formatted could be reported as
        // out of layout again.
        Assert.Equal(formatted, JsonLayout.Format(formatted));
        Assert.All(formatted.Split('\n'), line => Assert.True(line.Length <= JsonLayout.Width, line));
    }

    /// <summary>
    /// A trailing comma and a comment are both outside strict JSON. ThrowsAny also accepts types
    /// derived from JsonException, which the platform's reader throws.
    /// </summary>
    [Theory]
    [InlineData("""{ "a": 1, }""")]
    [InlineData("""{ "a": 1 } // note""")]
    public void Text_that_is_not_plain_json_is_refused(string input) =>
        Assert.ThrowsAny<JsonException>(() => JsonLayout.Format(input));
}
