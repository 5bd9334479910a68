/*
 * Checks when RedrawGate asks for a frame to be drawn and when it lets the last picture stand.
 * Scene builds a complete draw list from default arguments, so a test varies one argument to make
 * one kind of change, then asks ShouldDraw with a time counted in frames of 1/60 s. The gate
 * remembers what it saw before, so its answers depend on the calls so far: tests start from a new
 * gate, whose first call draws, and pass times in rising order.
 */
using System.Numerics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

public sealed class RedrawGateTests
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// Shared by the scenes, so that two lists with default arguments refer to the same texture
    /// object and count as the same picture.
    /// </summary>
    private static readonly Texture Picture = new("p", 2, 2);
    private static readonly Font Face = Font.Regular;

    // A frame like the game's: a camera drawing a world sprite, then a canvas with a sprite and a label.
    private static DrawList Scene(float worldX = 0f, float canvasX = 100f, float alpha = 1f, string text = "Level", float cameraX = 0f,
        Texture? texture = null, Material? effect = null, float scale = 40f)
    {
        var list = new DrawList();
        // A half-height of 6.4 and an aspect of 0.625 show 8 × 12.8 world units.
        list.BeginCamera(RenderImage.Frame, new Vector2(cameraX, 0f), 6.4f, 0.625f, new Color(0f, 0f, 0f));
        list.Sprite(texture ?? Picture, new Vector4(0, 0, 1, 1), Matrix3x2.CreateScale(0.4f) * Matrix3x2.CreateTranslation(worldX, 0f), new Color(1f, 1f, 1f));
        list.EndCamera();
        if (effect is not null)
            list.Blit(RenderImage.Frame, RenderImage.Frame, effect);
        list.BeginCanvas();
        list.Sprite(Picture, new Vector4(0, 0, 1, 1), Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(canvasX, 300f), new Color(1f, 1f, 1f, alpha));
        list.Text(text, Face, 34f, new Color(1f, 1f, 1f), new Vector4(10, 10, 200, 40), TextAlignment.Center, false);
        list.EndCanvas();
        return list;
    }

    /// <summary>
    /// The loop stops 0.01 s short of the hold period, so rounding in f × Frame cannot reach it
    /// early. At the period itself an unchanged picture is drawn again.
    /// </summary>
    [Fact]
    public void A_still_picture_is_drawn_once_then_held_until_the_hold_period()
    {
        var gate = new RedrawGate();
        Assert.True(gate.ShouldDraw(Scene(), 0, Vector2.Zero));
        // The same content in new lists, and a label whose string was rebuilt with the same characters.
        for (var f = 1; f * Frame < RedrawGate.HoldPeriod - 0.01; f++)
            Assert.False(gate.ShouldDraw(Scene(text: new string("Level".ToCharArray())), f * Frame, Vector2.Zero));
        Assert.True(gate.ShouldDraw(Scene(), RedrawGate.HoldPeriod, Vector2.Zero));
    }

    // What changes between the first frame and the next: (change, drawn at once).
    public static TheoryData<string, Func<DrawList>, bool> Changes => new()
    {
        { "canvas sprite moved 2 px", () => Scene(canvasX: 102f), true },
        { "canvas sprite moved 0.5 px", () => Scene(canvasX: 100.5f), false },
        { "canvas sprite grown by 0.5 px about its corner", () => Scene(scale: 40.5f), false },
        { "canvas sprite grown by 3 px", () => Scene(scale: 43f), true },
        // A world unit is 100 design pixels under a half-height of 6.4 for a 1280-pixel picture.
        { "world sprite moved 0.02 units (2 px)", () => Scene(worldX: 0.02f), true },
        { "world sprite moved 0.005 units (0.5 px)", () => Scene(worldX: 0.005f), false },
        { "camera moved 0.02 units", () => Scene(cameraX: 0.02f), true },
        { "alpha down by 10/255", () => Scene(alpha: 1f - 10f / 255f), true },
        { "alpha down by 2/255", () => Scene(alpha: 1f - 2f / 255f), false },
        { "other text", () => Scene(text: "Level 2"), true },
        { "other picture", () => Scene(texture: new Texture("q", 2, 2)), true },
        { "an image effect with a material", () => Scene(effect: new Material(new Shader("s", ""))), true },
        { "a command more", () => { var l = Scene(); l.BeginCanvas(); l.EndCanvas(); return l; }, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_drawn_at_once_when_fast_and_at_thirty_hertz_when_slow(string change, Func<DrawList> next, bool atOnce)
    {
        var gate = new RedrawGate();
        Assert.True(gate.ShouldDraw(Scene(), 0, Vector2.Zero));
        // The comparison sits inside Assert.True so that a failure can print the name of the
        // change.
        Assert.True(atOnce == gate.ShouldDraw(next(), Frame, Vector2.Zero), change);
        // A small change is put off, not lost: the same difference must be drawn two frames after
        // the last drawn one, which makes thirty a second.
        if (!atOnce)
            Assert.True(gate.ShouldDraw(next(), 2 * Frame, Vector2.Zero), change + ", two frames on");
    }

    [Fact]
    public void A_slow_drift_is_drawn_every_second_frame_and_a_fast_one_every_frame()
    {
        // At 0.3 px a frame the drawing happens on frames 0, 2, 4 up to 118, which is 60 of 120.
        // At 2 px a frame no frame may be held back, so all 120 are drawn.
        foreach (var (pixelsPerFrame, expected) in new[] { (0.3f, 60), (2f, 120) })
        {
            var gate = new RedrawGate();
            var drawn = 0;
            for (var f = 0; f < 120; f++)
                drawn += gate.ShouldDraw(Scene(canvasX: 100f + pixelsPerFrame * f), f * Frame, Vector2.Zero) ? 1 : 0;
            Assert.Equal(expected, drawn);
        }
    }

    [Fact]
    public void A_repainted_picture_a_shake_or_a_forced_frame_is_drawn_at_once()
    {
        var gate = new RedrawGate();
        var texture = new Texture("t", 2, 2);
        Assert.True(gate.ShouldDraw(Scene(texture: texture), 0, Vector2.Zero));
        // The texture object stays the same, so the gate has to notice the repaint itself and not
        // just a different reference.
        texture.MarkChanged();
        Assert.True(gate.ShouldDraw(Scene(texture: texture), Frame, Vector2.Zero));
        Assert.True(gate.ShouldDraw(Scene(texture: texture), 2 * Frame, new Vector2(3f, 0f)));
        // An offset equal to the last one is held: it is the change of the shake that forces a
        // drawing, not an offset other than zero.
        Assert.False(gate.ShouldDraw(Scene(texture: texture), 3 * Frame, new Vector2(3f, 0f)));
        Assert.True(gate.ShouldDraw(Scene(texture: texture), 4 * Frame, new Vector2(3f, 0f), force: true));
        // Nothing differs from the frame before, so only the invalidation can make the next call
        // draw.
        gate.Invalidate();
        Assert.True(gate.ShouldDraw(Scene(texture: texture), 5 * Frame, new Vector2(3f, 0f)));
    }
}
