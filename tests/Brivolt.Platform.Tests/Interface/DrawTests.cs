/*
 * Checks the draw commands the interface produces against positions, colours and texture parts
 * worked out by hand. A test builds elements through the fixture, draws a frame, picks commands by
 * their Op and compares their fields. The ordering test reads the host's own frame list after a
 * step, the allocation test drives the interface with its own list, and the others go through the
 * fixture's Draw. Expected corners are in screen pixels with y growing upwards, while texture
 * coordinates grow downwards.
 */
using System.Numerics;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Interface;

public class DrawTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a changed screen size or a
    /// leftover element cannot reach the next case.
    /// </summary>
    private readonly UiFixture _ui = new();

    [Fact]
    public void Canvases_draw_in_sort_order_and_elements_parents_first()
    {
        // Panels added without a parent land on the fixture's own canvas, which has to draw after
        // "nested" (-1) and before "top" (1).
        var top = _ui.AddCanvas("top", 1);
        var nested = _ui.AddCanvas("nested", -1, top.Object);
        Mark(_ui.Panel("top-parent", new Vector2(100, 100), new Vector2(50, 50), top.Object), 1);
        // The nested canvas was created first and is child 0, so the panel is child 1. Another
        // child added to "top" earlier would shift this index.
        var parent = top.Object.Children[1];
        Mark(_ui.Panel("top-child", new Vector2(10, 10), new Vector2(50, 50), parent), 2);
        Mark(_ui.Panel("base", new Vector2(100, 100), new Vector2(50, 50)), 3);
        // A label has no marked colour; it is recognised by its text, which the text command
        // carries as its resource.
        var label = _ui.Element("label", new Vector2(100, 100), new Vector2(50, 50)).AddComponent<TextLabel>();
        label.Text = "4";
        Mark(_ui.Panel("inner", new Vector2(100, 100), new Vector2(50, 50), nested.Object), 5);
        // Ids 6 and 7 must never show up: one object is inactive, the other has its component
        // switched off.
        Mark(_ui.Panel("hidden", new Vector2(100, 100), new Vector2(50, 50)), 6).Object.SetActive(false);
        Mark(_ui.Panel("disabled", new Vector2(100, 100), new Vector2(50, 50)), 7).Enabled = false;
        _ui.Step();

        // The frame's own list, as the render pass built it after the world.
        var order = new List<string>();
        var frame = _ui.Host.DrawList.Commands;
        // Commands drawn before the interface are skipped by starting at the first BeginCanvas. If
        // there were none, the index of -1 would make the slice throw.
        var begin = frame.ToArray().ToList().FindIndex(c => c.Op == DrawOp.BeginCanvas);
        foreach (var c in frame[begin..])
            order.Add(c.Op switch
            {
                DrawOp.Shape => ((int)FloatMath.Round(c.Color.R * 10)).ToString(),
                DrawOp.Text => (string)c.Resource!,
                _ => c.Op.ToString(),
            });

        // The nested canvas has the lowest order of all, so it draws first, on its own.
        Assert.Equal(["BeginCanvas", "5", "3", "4", "1", "2", "EndCanvas"], order[..7]);
    }

    /// <summary>
    /// Row by row, the quad and its texture part shrink together. A quarter from the start keeps 25
    /// of 100 pixels, x 50 to 75, and u from 0.2 to 0.2 + 0.25 × 0.6 = 0.35. Vertically 0.4 from
    /// the start keeps the bottom 20 of 50 pixels, and as v grows downwards that is the end of the
    /// range: 1 - 0.4 × 0.8 = 0.68 to 1. An amount of 1.5 counts as 1.
    /// </summary>
    [Theory]
    // A 200 × 100 rectangle at (100, 200) on a half-size screen; the sprite is the part (0.2..0.8, 0.2..1.0) of its texture.
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0.25f, 50f, 100f, 75f, 150f, 0.2f, 0.2f, 0.35f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 0.25f, 125f, 100f, 150f, 150f, 0.65f, 0.2f, 0.8f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0.4f, 50f, 100f, 150f, 120f, 0.2f, 0.68f, 0.8f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 0.4f, 50f, 130f, 150f, 150f, 0.2f, 0.2f, 0.8f, 0.52f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 1.5f, 50f, 100f, 150f, 150f, 0.2f, 0.2f, 0.8f, 1f)]
    public void A_filled_image_is_a_cropped_quad(FillMethod method, FillOrigin origin, float amount,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        _ui.Engine.ScreenSize = new Vector2(400, 640);
        var texture = new Texture("bar", 100, 50);
        var image = _ui.Panel("bar", new Vector2(200, 250), new Vector2(200, 100));
        // The region is x, y, width and height in texels from the top: 20/100 to 80/100 across and
        // 10/50 to 50/50 down.
        image.Sprite = new Sprite(texture) { Region = new Vector4(20, 10, 60, 40) };
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        // Single also proves that the fill comes out as one command and not several.
        var c = _ui.Draw().Commands.ToArray().Single(d => d.Op == DrawOp.Sprite);

        Assert.Same(texture, c.Resource);
        var (min, max) = UiFixture.Corners(c);
        AssertNear(new Vector4(x0, y0, x1, y1), new Vector4(min.X, min.Y, max.X, max.Y));
        AssertNear(new Vector4(u0, v0, u1, v1), c.Source);
    }

    [Fact]
    public void Panels_round_their_corners_within_half_the_shorter_side_and_empty_fills_draw_nothing()
    {
        var dialog = _ui.Panel("dialog", new Vector2(400, 640), new Vector2(200, 100));
        dialog.CornerRadius = 24;
        var pill = _ui.Panel("pill", new Vector2(400, 300), new Vector2(200, 100));
        pill.CornerRadius = 80;
        var empty = _ui.Panel("empty", new Vector2(400, 900), new Vector2(200, 100));
        empty.Type = ImageType.Filled;
        empty.FillAmount = 0f;

        var shapes = _ui.Draw().Commands.ToArray().Where(c => c.Op == DrawOp.Shape).ToArray();

        // Two shapes for three panels: the fill of 0 emits nothing.
        Assert.Equal(2, shapes.Length);
        Assert.All(shapes, s => Assert.Equal(ShapeKind.RoundedRect, s.Shape));
        // Radii are given as fractions of width and height: 24/200 and 24/100. The pill's 80 is
        // first cut to half its shorter side, 50, which gives 50/200 and 50/100.
        AssertNear(new Vector4(0.12f, 0.24f, 0, 0), shapes[0].Params);
        AssertNear(new Vector4(0.25f, 0.5f, 0, 0), shapes[1].Params);
        var (min, max) = UiFixture.Corners(shapes[0]);
        AssertNear(new Vector4(300, 590, 500, 690), new Vector4(min.X, min.Y, max.X, max.Y));
    }

    [Fact]
    public void A_raw_image_shows_its_uv_rect_measured_from_the_bottom()
    {
        var texture = new Texture("bg", 64, 64);
        var raw = _ui.Element("bg", new Vector2(400, 640), new Vector2(800, 1280)).AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new Vector4(0.25f, 0.5f, 0.5f, 0.5f);

        var c = _ui.Draw().Commands.ToArray().Single(d => d.Op == DrawOp.Sprite);

        // The rectangle covers the upper half of the texture, v 0.5 to 1 from the bottom. Measured
        // from the top, as commands are, that becomes 0 to 0.5.
        AssertNear(new Vector4(0.25f, 0f, 0.75f, 0.5f), c.Source);
        Assert.False(raw.RaycastTarget);
        // The image covers the whole canvas, so a null hit shows that the pointer passes through
        // it.
        Assert.Null(_ui.Engine.Interface.HitTest(new Vector2(400, 640)));
    }

    [Fact]
    public void A_label_hands_over_its_own_string_in_screen_pixels_at_its_scaled_size()
    {
        _ui.Engine.ScreenSize = new Vector2(400, 640);
        var panel = _ui.Element("panel", new Vector2(400, 640), new Vector2(400, 400));
        panel.Rect!.Alpha = 0.5f;
        panel.LocalScale = new Vector3(2, 2, 1);
        var label = _ui.Element("label", new Vector2(200, 200), new Vector2(100, 50), panel).AddComponent<TextLabel>();
        label.FontSize = 40;
        label.Color = new Color(1, 1, 0, 1);
        label.Alignment = TextAlignment.Left;
        label.SetNumber(50, "%");
        var text = label.Text;

        var c = _ui.Draw().Commands.ToArray().Single(d => d.Op == DrawOp.Text);

        Assert.Same(text, c.Resource);
        Assert.Equal("50%", text);
        // Panel scale 2 times screen scale 0.5 leaves the size at 40. The label's centre is the
        // panel's, (200, 320) in pixels, and its box is 100 × 50, so the corner is at (150, 295).
        Assert.Equal(40f, c.FontSize, 3);
        AssertNear(new Vector4(150, 295, 100, 50), c.Params);
        Assert.Equal(0.5f, c.Color.A);
        Assert.Equal(TextAlignment.Left, c.Alignment);
        Assert.Same(Font.Regular, c.Extra);

        // The same number keeps the same string instance. Once Text was set by hand, the same
        // number has to be written again, so remembering the last number alone is not enough.
        label.SetNumber(50, "%");
        Assert.Same(text, label.Text);
        label.Text = "other";
        label.SetNumber(50, "%");
        Assert.Equal("50%", label.Text);
    }

    [Fact]
    public void A_still_interface_allocates_nothing_per_frame()
    {
        var button = _ui.Control<PushButton>("button", new Vector2(400, 300), new Vector2(200, 80));
        button.GetComponent<Image>()!.CornerRadius = 24;
        var label = _ui.Element("label", new Vector2(100, 50), new Vector2(200, 80), button.Object).AddComponent<TextLabel>();
        var bar = _ui.Panel("bar", new Vector2(400, 600), new Vector2(600, 40));
        bar.Type = ImageType.Filled;
        bar.Sprite = new Sprite(new Texture("bar", 4, 4));
        _ui.Engine.CreateObject("burst").AddComponent<ParticleBurst>();
        // Resting the pointer on the button makes the hover path run in the measured frames.
        _ui.Input.FeedPointerMove(new Vector2(400, 300));
        var draw = new DrawList();
        var ui = _ui.Engine.Interface;
        // One frame by hand, input first and drawing last. Clearing the shared list keeps it from
        // growing over the 100 runs.
        void Frame()
        {
            _ui.Engine.Input.BeginFrame();
            ui.ProcessPointer();
            label.SetNumber(42, "%");
            ui.Update();
            draw.Clear();
            ui.Draw(draw);
        }

        Assert.Equal(0, Audio.Allocations.Of(Frame, 100));
        // Shows that the pointer really reached the button, so the zero was not measured on an
        // interface that ignored it.
        Assert.Same(button, ui.Hovered);
    }

    /// <summary>
    /// Hides an id in the red channel, 3 as 0.3, which the ordering test reads back by multiplying
    /// by 10 and rounding. It returns the image so that calls can be chained.
    /// </summary>
    private static Image Mark(Image image, int id)
    {
        image.Color = new Color(id / 10f, 0, 0, 1);
        return image;
    }

    private static void AssertNear(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
        Assert.Equal(expected.W, actual.W, 3);
    }
}
