/*
 * Checks the command list of whole frames: which shapes are drawn, in what order, by which camera,
 * and how overlays follow. Each test sets up a RenderFixture, steps a frame and reads the commands
 * back. Shapes and overlays carry a number in their red channel, so a list of floats such as 0.3,
 * 0.1 states both what was drawn and in which order. Several tests then change the same objects
 * and draw again, to show that a later frame takes up the change.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

public sealed class RenderSystemTests
{
    [Fact]
    public void Renderers_draw_by_sorting_order_then_hierarchy_order()
    {
        using var f = new RenderFixture();
        var a = f.Marker("a", 0.1f);
        f.Marker("a1", 0.2f, parent: a.Object);
        var b = f.Marker("b", 0.3f, order: -1);
        var c = f.Marker("c", 0.4f);
        var second = c.Object.AddComponent<ShapeRenderer>();
        second.Color = new Color(0.5f, 0, 0);
        f.Marker("d", 0.6f, order: 2);
        f.Marker("a2", 0.7f, parent: a.Object);

        // Order −1 puts b first. Among the zeros the tree is walked parent before children, so a2
        // (0.7) follows a1 although it was created last, and c's two renderers come out in the
        // order they were added. d, at order 2, ends the list.
        Assert.Equal([0.3f, 0.1f, 0.2f, 0.7f, 0.4f, 0.5f, 0.6f], RenderFixture.ShapesOfCamera(f.Frame()));

        // Orders and the hierarchy are read every frame.
        b.SortingOrder = 0;
        c.Object.SetParent(a.Object);
        // c is now the last child of a, so 0.4 and 0.5 come after a2; b, back at order 0, takes
        // its place after the whole tree of a.
        Assert.Equal([0.1f, 0.2f, 0.7f, 0.4f, 0.5f, 0.3f, 0.6f], RenderFixture.ShapesOfCamera(f.Frame()));
    }

    [Fact]
    public void Inactive_objects_disabled_renderers_and_culled_layers_are_not_drawn()
    {
        using var f = new RenderFixture();
        f.Marker("drawn", 0.1f);
        var inactive = f.Marker("inactive", 0.2f);
        var parent = f.Engine.CreateObject("parent");
        f.Marker("child", 0.3f, parent: parent);
        var disabled = f.Marker("disabled", 0.4f);
        var culled = f.Marker("culled", 0.5f);
        culled.Object.Layer = 3;
        f.Camera.CullingMask = new LayerMask(~(1 << 3));

        inactive.Object.SetActive(false);
        parent.SetActive(false);
        disabled.Enabled = false;
        Assert.Equal([0.1f], RenderFixture.ShapesOfCamera(f.Frame()));

        inactive.Object.SetActive(true);
        parent.SetActive(true);
        disabled.Enabled = true;
        f.Camera.CullingMask = LayerMask.Everything;
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f], RenderFixture.ShapesOfCamera(f.Frame()));

        f.Engine.Destroy(inactive.Object);
        // One frame passes before the check, so the test does not claim that a destroyed object is
        // missing from the very next frame.
        f.Frame();
        Assert.Equal([0.1f, 0.3f, 0.4f, 0.5f], RenderFixture.ShapesOfCamera(f.Frame()));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_with_its_own_view_and_layers()
    {
        using var f = new RenderFixture();
        // The higher depth draws later: the second camera, at −1, comes first although it was
        // created after this one.
        f.Camera.Depth = 1;
        f.Camera.CullingMask = new LayerMask(1 << 0);
        var overlayObject = f.Engine.CreateObject("second camera");
        overlayObject.LocalPosition = new Vector3(2, 3, -10);
        var second = overlayObject.AddComponent<Camera>();
        second.Depth = -1;
        second.HalfHeight = 5;
        second.ClearColor = Color.Clear;
        second.CullingMask = new LayerMask(1 << 4);
        f.Marker("world", 0.1f);
        f.Marker("hud", 0.2f).Object.Layer = 4;

        var frame = f.Frame();

        Assert.Equal((DrawOp.ClearImage, RenderImage.Frame), (frame[0].Op, frame[0].Target));
        var begins = RenderFixture.OfOp(frame, DrawOp.BeginCamera);
        Assert.Equal([second.Target, f.Camera.Target], begins.Select(c => c.Target));
        Assert.NotSame(second.Target, f.Camera.Target);
        Assert.Equal(new Vector4(2, 3, 5, 0.625f), begins[0].Params);
        Assert.Equal(Color.Clear, begins[0].Color);
        Assert.Equal(new Vector4(0, 0, 6.4f, 0.625f), begins[1].Params);
        Assert.Equal([0.2f], RenderFixture.ShapesOfCamera(frame, 0));
        Assert.Equal([0.1f], RenderFixture.ShapesOfCamera(frame, 1));
        // Each camera's picture reaches the frame right after it is drawn.
        var blits = RenderFixture.OfOp(frame, DrawOp.Blit);
        Assert.Equal([second.Target, f.Camera.Target], blits.Select(c => c.Target));
        Assert.All(blits, b => Assert.Same(RenderImage.Frame, b.Extra));
        Assert.Equal(DrawOp.Blit, frame[Array.FindLastIndex(frame, c => c.Op == DrawOp.EndCamera) + 1].Op);
    }

    [Fact]
    public void Without_a_camera_the_frame_is_only_cleared_to_black()
    {
        using var f = new RenderFixture();
        f.Marker("unseen", 0.1f);
        f.Camera.Enabled = false;

        var frame = f.Frame();

        var clear = Assert.Single(frame);
        Assert.Equal((DrawOp.ClearImage, RenderImage.Frame, Color.Black), (clear.Op, clear.Target, clear.Color));
    }

    [Fact]
    public void Overlays_draw_last_in_one_canvas_by_order_and_a_failing_one_is_taken_back()
    {
        using var f = new RenderFixture();
        var toast = new Overlay(10, 0.1f);
        var ad = new Overlay(20, 0.2f);
        // Its Draw adds a shape before it throws, so 0.3 would show up in the canvas if the
        // partial output were left in.
        var broken = new Overlay(15, 0.3f) { Throws = true };
        var early = new Overlay(10, 0.4f);
        f.Engine.Render.AddOverlay(ad);
        f.Engine.Render.AddOverlay(toast);
        f.Engine.Render.AddOverlay(broken);
        f.Engine.Render.AddOverlay(early);
        // Added a second time: the expected list holds 0.1 once, and one RemoveOverlay later takes
        // it out.
        f.Engine.Render.AddOverlay(toast);

        var frame = f.Frame();

        var canvas = Array.FindLastIndex(frame, c => c.Op == DrawOp.BeginCanvas);
        Assert.True(canvas > Array.FindLastIndex(frame, c => c.Op == DrawOp.Blit));
        // The slice is what lies between BeginCanvas and the closing EndCanvas. Toast and early
        // share order 10 and keep the order in which they were added; ad, at 20, follows although
        // it was added first.
        Assert.Equal([0.1f, 0.4f, 0.2f], frame[(canvas + 1)..^1].Select(c => c.Color.R));
        Assert.Equal(DrawOp.EndCanvas, frame[^1].Op);
        Assert.True(f.Host.LogSink.Contains("Overlay Overlay threw InvalidOperationException", LogLevel.Error));

        f.Engine.Render.RemoveOverlay(toast);
        // Order is read anew for the frame: at 0, ad now precedes early at 10.
        ad.Order = 0;
        frame = f.Frame();
        canvas = Array.FindLastIndex(frame, c => c.Op == DrawOp.BeginCanvas);
        Assert.Equal([0.2f, 0.4f], frame[(canvas + 1)..^1].Select(c => c.Color.R));

        foreach (var o in new[] { ad, broken, early })
            f.Engine.Render.RemoveOverlay(o);
        Assert.DoesNotContain(f.Frame(), c => c.Op == DrawOp.BeginCanvas);
    }

    private sealed class Overlay(int order, float id) : IOverlay
    {
        public int Order { get; set; } = order;
        public bool Throws;

        public void Draw(DrawList draw)
        {
            draw.Shape(ShapeKind.Circle, Matrix3x2.Identity, new Color(id, 0, 0));
            if (Throws)
                throw new InvalidOperationException("broken overlay");
        }
    }
}
