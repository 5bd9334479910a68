using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Tests;

/// <summary>Which part of a camera's picture the renderer holds as a picture of its own, and when it draws that again.</summary>
public sealed class StillLayerTests
{
    private static readonly RenderImage Camera = new("camera", 800, 1280);
    private static readonly (int, int, bool) Layout = (500, 800, true);

    private readonly Texture _background = new("background", 4, 4);

    /// <summary>Frames as the game draws them: a background, a wall and its shadow, then a piece at <paramref name="piece"/>, and a canvas.</summary>
    private DrawList Frame(float piece = 0f, Vector2 camera = default, Color? shadow = null)
    {
        var d = new DrawList();
        d.BeginCamera(Camera, camera, 6.4f, 0.625f, Color.Black);
        d.Sprite(_background, new Vector4(0, 0, 1, 1), Matrix3x2.CreateScale(8f, 12.8f), Color.White);
        ref var wall = ref d.Shape(ShapeKind.RoundedRect, Matrix3x2.CreateScale(1.6f, 8.7f), new Color(0.93f, 0.9f, 0.83f));
        wall.Params = new Vector4(0.1f, 0.02f, 0f, 0f);
        d.Shape(ShapeKind.RoundedRect, Matrix3x2.CreateScale(1.7f, 8.8f), shadow ?? new Color(0f, 0f, 0f, 0.3f));
        d.Shape(ShapeKind.Circle, Matrix3x2.CreateScale(0.3f) * Matrix3x2.CreateTranslation(0f, piece), Color.White);
        d.EndCamera();
        d.Blit(Camera, RenderImage.Frame, null);
        d.BeginCanvas(null);
        d.Shape(ShapeKind.RoundedRect, Matrix3x2.CreateScale(100f), Color.White);
        d.EndCanvas();
        return d;
    }

    private static (int Held, bool Draw) Plan(StillLayer still, DrawList d, (int, int, bool)? layout = null, bool kept = true)
    {
        var held = still.Plan(d.Commands, 0, layout ?? Layout, kept, out var draw);
        return (held, draw);
    }

    [Fact]
    public void The_run_that_stayed_the_same_is_drawn_once_then_reused_while_the_piece_moves()
    {
        var still = new StillLayer();

        Assert.Equal((0, false), Plan(still, Frame(piece: 0f)));
        // The piece moved: the background, the wall and its shadow stayed (three commands).
        Assert.Equal((3, true), Plan(still, Frame(piece: 0.5f)));
        Assert.Equal((3, false), Plan(still, Frame(piece: 1f)));
        Assert.Equal((3, false), Plan(still, Frame(piece: 1.5f)));
    }

    public static TheoryData<string, int, bool> Changes() => new()
    {
        // What changed on the third frame: commands held afterwards, and whether the held picture is drawn again.
        { "nothing", 4, false },
        { "the shadow's colour", 2, true },
        { "the camera moved", 0, false },
        { "the background repainted", 0, false },
        { "the frame's size", 4, true },
        { "the picture was let go", 4, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_inside_the_held_run_draws_the_part_before_it_again_and_so_does_a_new_layout(string change, int held, bool draw)
    {
        var still = new StillLayer();
        Plan(still, Frame());
        Assert.Equal((4, true), Plan(still, Frame()));

        var next = change switch
        {
            "the shadow's colour" => Frame(shadow: new Color(0f, 0f, 0f, 0.31f)),
            "the camera moved" => Frame(camera: new Vector2(0f, 0.01f)),
            _ => Frame(),
        };
        if (change == "the background repainted")
            _background.MarkChanged();
        var result = change switch
        {
            "the frame's size" => Plan(still, next, layout: (1000, 1600, true)),
            "the picture was let go" => Plan(still, next, kept: false),
            _ => Plan(still, next),
        };

        Assert.Equal((held, draw), result);
    }

    [Fact]
    public void A_fading_shadow_keeps_the_part_before_it_held_and_a_lone_picture_is_never_held()
    {
        var still = new StillLayer();
        Plan(still, Frame());
        Plan(still, Frame());
        // The shadow fades frame after frame: the background and the wall before it stay held.
        Assert.Equal((2, true), Plan(still, Frame(shadow: new Color(0f, 0f, 0f, 0.2f))));
        Assert.Equal((2, false), Plan(still, Frame(shadow: new Color(0f, 0f, 0f, 0.1f))));
        Assert.Equal((2, false), Plan(still, Frame(shadow: new Color(0f, 0f, 0f, 0.05f))));

        var lone = new StillLayer();
        var d = new DrawList();
        d.BeginCamera(Camera, Vector2.Zero, 6.4f, 0.625f, Color.Black);
        d.Sprite(_background, new Vector4(0, 0, 1, 1), Matrix3x2.Identity, Color.White);
        d.EndCamera();
        for (var i = 0; i < 3; i++)
            Assert.Equal((0, false), Plan(lone, d));
    }

    [Fact]
    public void A_run_that_grew_is_drawn_again_longer_only_after_it_stayed_longer_for_a_while()
    {
        var still = new StillLayer();
        Plan(still, Frame(shadow: new Color(0f, 0f, 0f, 0.2f)));
        Assert.Equal((2, true), Plan(still, Frame(shadow: new Color(0f, 0f, 0f, 0.1f))));
        // The shadow has settled: the run is four long now, but the held two serve until that has lasted.
        Plan(still, Frame());
        for (var i = 1; i < StillLayer.GrowFrames; i++)
            Assert.Equal((2, false), Plan(still, Frame()));
        Assert.Equal((4, true), Plan(still, Frame()));
        Assert.Equal((4, false), Plan(still, Frame()));
    }
}
