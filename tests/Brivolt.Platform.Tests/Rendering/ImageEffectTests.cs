/*
 * Checks how the renderer chains image effects after the camera's picture, by reading the recorded
 * draw commands of a frame and the source and destination each effect received. The picture starts
 * in the camera's target, passes from one effect to the next, and ends in RenderImage.Frame. Other
 * tests cover canvases drawn before or after the effects, effects that are disabled, throw or draw
 * nothing, and allocation in a steady frame. RenderFixture supplies the engine and camera, and
 * Effect records its calls and blits unless given a body.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

public sealed class ImageEffectTests
{
    private static readonly Shader Tint = new("Test/Tint", "void main() { finalColor = texture(_MainTex, fragTexCoord); }");

    /// <summary>
    /// Each effect gets its own Material, so a blit can be traced to the effect that issued it even
    /// though the shader is shared.
    /// </summary>
    private static Effect AddEffect(RenderFixture f) =>
        (Effect)f.Camera.Object.AddComponent(new Effect { Material = new Material(Tint) });

    [Fact]
    public void A_canvas_drawn_by_the_camera_goes_into_its_picture_before_the_effects_and_the_others_over_the_frame()
    {
        using var f = new RenderFixture();
        var effect = AddEffect(f);
        Panel(f, "covered", 0.25f).RenderCamera = f.Camera;
        Panel(f, "over", 0.75f);

        var frame = f.Frame();

        // Each command is paired with its position in the frame, because the test is about order
        // as much as content.
        var canvases = frame.Select((c, i) => (c, i)).Where(p => p.c.Op == DrawOp.BeginCanvas).ToArray();
        Assert.Equal(2, canvases.Length);
        var blit = Array.FindIndex(frame, c => c.Op == DrawOp.Blit);
        Assert.Same(f.Camera.Target, canvases[0].c.Target);
        Assert.True(canvases[0].i > Array.FindIndex(frame, c => c.Op == DrawOp.EndCamera) && canvases[0].i < blit);
        // A null target means the canvas draws straight to the frame, which has to come after the
        // blit or the effect's output would cover it.
        Assert.Null(canvases[1].c.Target);
        Assert.True(canvases[1].i > blit);
        // The command right after BeginCanvas is the panel's image, and its red value tells which
        // of the two canvases this is.
        Assert.Equal(0.25f, frame[canvases[0].i + 1].Color.R);
        Assert.Equal(0.75f, frame[canvases[1].i + 1].Color.R);
        Assert.Single(effect.Calls);
    }

    /// <summary>
    /// Builds a canvas root with one image child. With no RenderCamera set it is drawn over the
    /// frame, and the red value serves as its mark in the command list.
    /// </summary>
    private static Brivolt.Platform.Interface.Canvas Panel(RenderFixture f, string name, float red)
    {
        var root = f.Engine.CreateObject(name);
        root.MakeRect();
        var canvas = root.AddComponent<Brivolt.Platform.Interface.Canvas>();
        var panel = f.Engine.CreateObject("panel", root);
        panel.MakeRect();
        panel.AddComponent(new Brivolt.Platform.Interface.Image { Color = new Color(red, 0, 0) });
        return canvas;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Effects_chain_from_the_camera_picture_to_the_frame_in_component_order(int count)
    {
        using var f = new RenderFixture();
        var effects = Enumerable.Range(0, count).Select(_ => AddEffect(f)).ToArray();

        var frame = f.Frame();

        var blits = RenderFixture.OfOp(frame, DrawOp.Blit);
        Assert.Equal(count, blits.Length);
        Assert.True(Array.IndexOf(frame, blits[0]) > Array.FindIndex(frame, c => c.Op == DrawOp.EndCamera));
        // Follows the picture along the chain: with three effects it goes from the camera's target
        // to one intermediate image, then to another, then to the frame.
        var source = f.Camera.Target;
        for (var i = 0; i < count; i++)
        {
            var (s, d) = Assert.Single(effects[i].Calls);
            Assert.Same(source, s);
            // An effect must not read from the image it is writing to.
            Assert.NotSame(s, d);
            Assert.Same(effects[i].Material, blits[i].Resource);
            // A blit command keeps its source in Target and its destination in Extra.
            Assert.Equal((s, d), ((RenderImage)blits[i].Target!, (RenderImage)blits[i].Extra!));
            // Only the last effect writes to the frame, and the earlier ones write to intermediate
            // images of the full screen size.
            Assert.Equal(i == count - 1, ReferenceEquals(d, RenderImage.Frame));
            if (i < count - 1)
                Assert.Equal((800, 1280), (d.Width, d.Height));
            source = d;
        }
    }

    [Fact]
    public void A_disabled_effect_is_left_out_of_the_chain()
    {
        using var f = new RenderFixture();
        var first = AddEffect(f);
        var off = AddEffect(f);
        off.Enabled = false;

        var frame = f.Frame();

        Assert.Empty(off.Calls);
        // With the second effect off, the first becomes the last and writes directly to the frame.
        Assert.Equal((f.Camera.Target, RenderImage.Frame), Assert.Single(first.Calls));
        Assert.Single(RenderFixture.OfOp(frame, DrawOp.Blit));
    }

    [Fact]
    public void A_throwing_effect_is_logged_its_output_taken_back_and_the_picture_copied_on()
    {
        using var f = new RenderFixture();
        var broken = AddEffect(f);
        broken.Body = (_, _, draw) =>
        {
            // Drawn before the throw, so that there is partial output to take back.
            draw.Shape(ShapeKind.Circle, Matrix3x2.Identity, Color.Red);
            throw new InvalidOperationException("no mask");
        };
        var after = AddEffect(f);

        var frame = f.Frame();

        var (s, d) = Assert.Single(broken.Calls);
        var blits = RenderFixture.OfOp(frame, DrawOp.Blit);
        Assert.Equal(2, blits.Length);
        // The replacement copy uses the same source and destination as the failed effect but no
        // material, so the next effect still finds a picture in its source.
        Assert.Equal((s, d, null), (blits[0].Target, (RenderImage)blits[0].Extra!, blits[0].Resource));
        Assert.Equal((d, RenderImage.Frame), Assert.Single(after.Calls));
        Assert.DoesNotContain(frame, c => c.Op == DrawOp.Shape);
        Assert.True(f.Host.LogSink.Contains("Effect.AfterRender on '/Main Camera' threw InvalidOperationException: no mask", LogLevel.Error));
    }

    [Fact]
    public void An_effect_that_draws_nothing_passes_the_picture_on()
    {
        using var f = new RenderFixture();
        var idle = AddEffect(f);
        // Leaves the destination unwritten, so the renderer has to add the plain copy itself.
        idle.Body = (_, _, _) => { };

        var blit = Assert.Single(RenderFixture.OfOp(f.Frame(), DrawOp.Blit));

        Assert.Equal((f.Camera.Target, RenderImage.Frame, null), (blit.Target, (RenderImage)blit.Extra!, blit.Resource));
    }

    [Fact]
    public void A_steady_frame_with_two_hundred_shapes_effects_and_an_overlay_allocates_nothing()
    {
        using var f = new RenderFixture();
        // The remainders mix six kinds, five sorting orders, glow on each third shape and shadow
        // on each fourth, so the measured frame takes many drawing paths.
        for (var i = 0; i < 200; i++)
        {
            var shape = f.Add<ShapeRenderer>("s" + i, new Vector3(i % 8, i / 8, 0));
            shape.Kind = (ShapeKind)(i % 6);
            shape.Points = [new(0, 0), new(1, 0), new(0, 1)];
            shape.SortingOrder = i % 5;
            shape.GlowSize = i % 3 == 0 ? 0.1f : 0f;
            shape.ShadowSize = i % 4 == 0 ? 0.1f : 0f;
        }
        // Recording would add to a list that starts with room for 16 calls, and its growth would
        // count as an allocation.
        AddEffect(f).Record = false;
        AddEffect(f).Record = false;
        f.Engine.Render.AddOverlay(new Toast());
        var engine = f.Engine;
        // One frame runs before measuring, so buffers and other first-use costs are already paid.
        f.Frame();

        var allocated = Audio.Allocations.Of(() =>
        {
            // Clearing first keeps the list from growing from one repeat to the next.
            engine.DrawList.Clear();
            engine.Render.Render(engine.DrawList);
        }, 20);

        Assert.Equal(0, allocated);
        // Guards against a pass won by drawing nothing.
        Assert.True(engine.DrawList.Count > 200);
    }

    private sealed class Toast : IOverlay
    {
        public int Order => 0;

        /// <summary>
        /// The text is a constant, so the overlay builds no string while being measured.
        /// </summary>
        public void Draw(DrawList draw) => draw.Text("Saved", Font.Regular, 34, Color.White, new Vector4(0, 0, 800, 80), TextAlignment.Center, false);
    }
}
