/*
 * Loads a small menu from a scene file and checks that it lays out, draws and answers a click. The
 * JSON describes a canvas with a half-filled bar and a button, whose click entry leads to the
 * ClickCounter on the same object. The test loads it through a ContentFolder, clicks once, then
 * reads the counter and the host's draw list.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Tests.Content;

namespace Brivolt.Platform.Tests.Interface;

/// <summary>Counts the clicks a scene file routes to it.</summary>
public sealed class ClickCounter : Component
{
    public int clicks;

    /// <summary>
    /// Found by name from the scene file's "method" entry, so renaming it here breaks the scene
    /// without a compile error.
    /// </summary>
    public void Count() => clicks++;
}

public class InterfaceSceneTests
{
    private const string Scene = """
        {
          "children": [
            {
              "name": "Canvas", "components": [{ "type": "Canvas", "SortOrder": 2 }],
              "children": [
                {
                  "name": "Bar",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "size": [-100, 40], "anchoredPosition": [0, 100] },
                  "components": [{ "type": "Image", "Color": "#33CC66", "Type": "Filled", "FillOrigin": "End", "FillAmount": 0.5, "CornerRadius": 12 }]
                },
                {
                  "name": "Play", "rect": { "size": [300, 100] },
                  "components": [
                    { "type": "Image", "CornerRadius": 24 },
                    { "type": "PushButton", "OnClick": [{ "target": ".", "component": "ClickCounter", "method": "Count" }] },
                    { "type": "ClickCounter" }
                  ],
                  "children": [
                    {
                      "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
                      "components": [{ "type": "TextLabel", "Text": "Play", "FontSize": 40, "Alignment": "Center" }]
                    }
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_menu_built_from_a_scene_file_draws_and_clicks()
    {
        using var content = new ContentFolder(("scenes/Menu.json", Scene));
        using var host = ContentFolder.NewHost();
        host.Engine.Scenes.ContentDirectory = content.Directory;
        host.Engine.Scenes.Register("Menu", "scenes/Menu.json");
        host.Engine.Scenes.LoadNow("Menu");
        host.Step();

        // The label stretches over the whole button, so this point lies on both and the click must
        // still reach the PushButton.
        host.Click(new Vector2(400, 640));

        var play = host.Engine.FindObject("/Canvas/Play")!;
        Assert.Equal(1, play.GetComponent<ClickCounter>()!.clicks);
        var frame = host.DrawList.Commands.ToArray();
        // The bar is the canvas's first child, so its shape comes before the button's in the draw
        // list.
        var bar = frame.First(c => c.Op == DrawOp.Shape);
        // The bar spans the 800 wide canvas less 100, centred by its pivot. Its bottom edge sits
        // at y = 100 and its height of 40 takes it to 140.
        var (min, max) = UiFixture.Corners(bar);
        // 700 wide from x = 50, the right half filled.
        Assert.Equal(new Vector2(400, 100), min);
        Assert.Equal(new Vector2(750, 140), max);
        Assert.Contains(frame, c => c.Op == DrawOp.Text && (string)c.Resource! == "Play");
    }
}
