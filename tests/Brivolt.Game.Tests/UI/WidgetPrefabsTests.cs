/*
 * Loads the game's prefab files into a headless engine through a small scene written to a
 * temporary folder, then clicks, presses and submits on the widgets that result. The constructor
 * does this setup for each test, because xUnit builds a new instance per test: copy the prefabs,
 * write the scene, register the game, load, run one frame. The tests look widgets up by path below
 * the dialog's Buttons object and aim the pointer from their canvas rectangles.
 */
using System.Numerics;
using Brivolt.Game.Audio;
using Brivolt.Game.Play;
using Brivolt.Game.UI;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.UI;

/// <summary>The shipped switch and button prefabs, placed as a scene places them, pressed as a player presses them.</summary>
public sealed class WidgetPrefabsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _content = Directory.CreateTempSubdirectory("brivolt-prefabs-").FullName;

    public WidgetPrefabsTests()
    {
        Singletons.Reset();
        // The shipped prefabs beside a scene of this test's own.
        var prefabs = Path.Combine(_content, "prefabs");
        Directory.CreateDirectory(prefabs);
        // Takes only the files directly in the folder, so a prefab in a subfolder would not reach
        // the test content.
        foreach (var file in Directory.GetFiles(Path.Combine(GameSetup.DefaultContentDirectory, "prefabs")))
            File.Copy(file, Path.Combine(prefabs, Path.GetFileName(file)));
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        // The names given here are the ones the paths in Find and in the tests rely on. The three
        // widgets go into the prefab's own Buttons object through childrenOf, at different heights
        // so that each can be pressed by itself.
        File.WriteAllText(Path.Combine(_content, "scenes", "Widgets.json"), """
            {
              "children": [
                {
                  "name": "Canvas",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
                  "components": [{ "type": "Canvas" }],
                  "children": [
                    {
                      "prefab": "DialogPanel",
                      "name": "settings",
                      "fields": { "Title/TextLabel": { "Text": "Settings" } },
                      "childrenOf": {
                        "Buttons": [
                          {
                            "prefab": "Switch",
                            "name": "WakeUp",
                            "rect": { "anchoredPosition": [0, 100] },
                            "fields": { "OnOffButton": { "type": "WakeUp" }, "Label/TextLabel": { "Text": "Keep awake" } }
                          },
                          { "prefab": "TextButton", "name": "Done", "rect": { "anchoredPosition": [0, -100] } },
                          { "prefab": "IconButton", "name": "Help", "rect": { "anchoredPosition": [0, -250] } }
                        ]
                      }
                    }
                  ]
                }
              ]
            }
            """);
        GameSetup.Register(_host.Engine, _content);
        _host.Engine.Scenes.Register("Widgets", "scenes/Widgets.json");
        _host.Engine.Scenes.LoadNow("Widgets");
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private SceneObject Find(string path) => _host.Engine.FindObject("/Canvas/settings/Buttons/" + path)!;

    private Vector2 Centre(SceneObject obj)
    {
        // X and Y are a corner, Z and W the width and height: a rectangle of (10, 20, 100, 40) has
        // its centre at (60, 40).
        var r = obj.Rect!.CanvasRect;
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    [Fact]
    public void The_switch_row_flips_its_kind_on_a_click_anywhere_on_it_and_on_submit()
    {
        var row = Find("WakeUp");
        var toggle = row.Find("Toggle")!.GetComponent<Image>()!;
        Assert.Equal("textures/ui/switch_off", toggle.Sprite!.Name);

        // A click on the label's side of the row, not on the picture.
        var label = row.Find("Label")!.Rect!.CanvasRect;
        _host.Click(new Vector2(label.X + 20, label.Y + label.W / 2));
        Assert.Equal("textures/ui/switch_on", toggle.Sprite!.Name);
        // The default of -1 tells a missing key from a stored value, so 1 shows that the click
        // wrote the setting.
        Assert.Equal(1, _host.Engine.Store.GetInt(StaticStrings.WAKEUP, -1));
        Assert.True(_host.Engine.Services.ScreenSaver.Inhibited);

        _host.PressKey(Key.Submit);
        Assert.Equal("textures/ui/switch_off", toggle.Sprite!.Name);
        Assert.False(_host.Engine.Services.ScreenSaver.Inhibited);
    }

    [Fact]
    public void The_buttons_shrink_while_pressed_and_burst_into_particles_on_the_click()
    {
        foreach (var name in new[] { "Done", "Help" })
        {
            var button = Find(name);
            var at = Centre(button);
            _host.Press(at);
            Assert.Equal(ButtonEx.PressedScale, button.LocalScale.X, 4);
            _host.Release(at);
            Assert.Equal(1f, button.LocalScale.X);
            // The burst hangs on the canvas, not on the button. Single fails on none as well as on
            // two, and the IsDestroying test leaves out a burst that is already on its way out.
            var burst = button.Rect!.Canvas!.Object.Children.Single(r => r.Name == "ClickParticles" && !r.IsDestroying);
            Assert.True(burst.GetComponent<ParticleBurst>()!.IsPlaying);
            Assert.Equal(new Vector3(at, 0), burst.WorldPosition);
            // Gives the first button's burst time to go, or the Single above would find two on the
            // next pass.
            _host.StepSeconds(2.1);
        }
    }
}
