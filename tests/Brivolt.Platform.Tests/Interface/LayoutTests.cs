/*
 * Checks where rectangles end up on the canvas, given anchors, pivot, size, position and scale,
 * and that cached results follow later changes. Most tests place elements under the fixture's
 * canvas, whose reference size is 800 × 1280, and compare CanvasRect, which is x, y, width and
 * height from the bottom-left. Further tests cover attaching a detached tree, fitting the canvas
 * to another screen shape and multiplying alpha down the tree.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Interface;

public class LayoutTests
{
    private readonly UiFixture _ui = new();

    /// <summary>A panel with its bottom-left at (100, 200) in the canvas, 400 × 600.</summary>
    private SceneObject Parent()
    {
        var parent = _ui.Engine.CreateObject("parent", _ui.Canvas.Object);
        var rect = parent.MakeRect();
        // With anchors and pivot at zero, AnchoredPosition is simply the bottom-left corner and
        // Size the full size.
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector3(100, 200, 0);
        rect.Size = new Vector2(400, 600);
        return parent;
    }

    /// <summary>
    /// Size is added to the anchors' span: the inset row gets 400 - 20 = 380 wide and, centred,
    /// starts at 110. Position moves the pivot away from the anchor point: in the top-right row the
    /// pivot is at (500 - 10, 800 - 10), and 50 less each way gives (440, 740). Scale works around
    /// the pivot: in the centred row it stays at (300, 500) while 100 × 50 grows to 200 × 100.
    /// </summary>
    [Theory]
    // anchor min   anchor max   pivot      size        position    scale   expected x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 1f, 250f, 475f, 100f, 50f)] // centred point
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 30f, 40f, 10f, 20f, 1f, 110f, 220f, 30f, 40f)] // bottom-left offset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1f, 100f, 200f, 400f, 600f)] // stretched fill
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, 1f, 110f, 220f, 380f, 560f)] // stretched inset
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 80f, 0f, 0f, 1f, 100f, 720f, 400f, 80f)] // top bar
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 50f, 50f, -10f, -10f, 1f, 440f, 740f, 50f, 50f)] // top-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 2f, 200f, 450f, 200f, 100f)] // scaled about the centre
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 100f, 0f, 0f, 0.5f, 100f, 200f, 50f, 50f)] // scaled about the corner
    public void Rectangle_follows_anchors_pivot_size_position_and_scale(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float w, float h,
        float posX, float posY, float scale, float ex, float ey, float ew, float eh)
    {
        var obj = _ui.Engine.CreateObject("child", Parent());
        var rect = obj.MakeRect();
        rect.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.Size = new Vector2(w, h);
        rect.AnchoredPosition = new Vector3(posX, posY, 0);
        obj.LocalScale = new Vector3(scale, scale, 1);

        AssertRect(new Vector4(ex, ey, ew, eh), rect.CanvasRect);
        // The object's world position is its pivot in canvas pixels.
        var pivot = new Vector2(ex + pivotX * ew, ey + pivotY * eh);
        Assert.Equal(pivot.X, obj.WorldPosition.X, 3);
        Assert.Equal(pivot.Y, obj.WorldPosition.Y, 3);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_own_pivot()
    {
        var panel = _ui.Element("panel", new Vector2(400, 640), new Vector2(600, 400));
        var button = _ui.Element("button", new Vector2(500, 300), new Vector2(100, 40), panel);
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);

        // The button sat 200 right and 100 up of the panel's centre; at half scale that is 100 and 50.
        AssertRect(new Vector4(475, 680, 50, 20), button.Rect!.CanvasRect);
        // ComputedSize leaves scale out, so it stays at 100 × 40 while the rectangle on the canvas
        // is 50 × 20.
        Assert.Equal(new Vector2(100, 40), button.Rect.ComputedSize);
        Assert.Equal(500f, button.WorldPosition.X, 3);
        Assert.Equal(690f, button.WorldPosition.Y, 3);

        // Collapsed to nothing: children sit on the panel's pivot and cannot be hit.
        panel.LocalScale = Vector3.Zero;
        Assert.Equal(new Vector2(400, 640), button.Rect.PivotPosition);
        // The point tested is the very one the children collapse onto, where a false hit would be
        // most likely.
        Assert.False(button.Rect.ContainsCanvasPoint(new Vector2(400, 640)));
    }

    /// <summary>
    /// One value for each kind of change the cached layout has to notice. A new value needs a case
    /// in the switch below, or the child just stays at (130, 100).
    /// </summary>
    public enum Change { AnchoredPosition, ParentSize, Scale, Reparent, ScreenSize, NewRectangleBetween }

    /// <summary>
    /// Expected corners, from the child's centre less half its size. ParentSize: the box centre
    /// moves to (250, 200), the child's to (240, 210). Scale: the box grows from its corner to 200
    /// × 200, its centre is (200, 150) and the offset doubles to (-20, 20). Reparent: the same
    /// offset now counts from the canvas centre (400, 640). ScreenSize: everything moves 400 right.
    /// NewRectangleBetween: the new 100 × 100 rectangle starts at (400, 350), so its centre is
    /// (450, 400).
    /// </summary>
    [Theory]
    [InlineData(Change.AnchoredPosition, 160f, 100f, 20f, 20f)]
    [InlineData(Change.ParentSize, 230f, 200f, 20f, 20f)]
    [InlineData(Change.Scale, 160f, 150f, 40f, 40f)]
    [InlineData(Change.Reparent, 380f, 640f, 20f, 20f)]
    [InlineData(Change.ScreenSize, 530f, 100f, 20f, 20f)]
    [InlineData(Change.NewRectangleBetween, 430f, 400f, 20f, 20f)]
    public void A_cached_layout_follows_every_kind_of_change(Change change, float ex, float ey, float ew, float eh)
    {
        // A 100 × 100 box hanging from the canvas's bottom centre, its corner at (100, 50); a plain object
        // without a rectangle; in it a 20 × 20 child 10 left and 10 up of the box's centre.
        var box = _ui.Engine.CreateObject("box", _ui.Canvas.Object);
        var boxRect = box.MakeRect();
        boxRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        boxRect.Pivot = Vector2.Zero;
        boxRect.AnchoredPosition = new Vector3(-300, 50, 0);
        boxRect.Size = new Vector2(100, 100);
        // With no rectangle of its own, this object is passed over, and the child is laid out
        // against the box.
        var plain = _ui.Engine.CreateObject("plain", box);
        var child = _ui.Engine.CreateObject("child", plain);
        var rect = child.MakeRect();
        rect.Size = new Vector2(20, 20);
        rect.AnchoredPosition = new Vector3(-10, 10, 0);
        // This read also fills the cache. Without it the change below would come before anything
        // was cached, and the test would prove nothing.
        AssertRect(new Vector4(130, 100, 20, 20), rect.CanvasRect);

        switch (change)
        {
            case Change.AnchoredPosition: rect.AnchoredPosition = new Vector3(20, 10, 0); break;
            case Change.ParentSize: boxRect.Size = new Vector2(300, 300); break;
            case Change.Scale: box.LocalScale = new Vector3(2, 2, 1); break;
            // The anchored position is kept when the parent changes, not the place on the canvas.
            case Change.Reparent: child.SetParent(_ui.Canvas.Object); break;
            // Twice as wide keeps the scale at 1 and moves the bottom centre to x = 800.
            case Change.ScreenSize: _ui.Engine.ScreenSize = new Vector2(1600, 1280); break;
            case Change.NewRectangleBetween:
                var r = plain.MakeRect();
                r.SetAnchors(Vector2.Zero, Vector2.Zero);
                r.Pivot = Vector2.Zero;
                r.AnchoredPosition = new Vector3(300, 300, 0);
                break;
        }

        AssertRect(new Vector4(ex, ey, ew, eh), rect.CanvasRect);
    }

    [Fact]
    public void A_tree_built_detached_is_laid_out_in_the_canvas_once_attached()
    {
        var copy = new SceneObject(_ui.Engine, "copy");
        var child = new SceneObject(_ui.Engine, "child");
        child.SetParent(copy);
        var rect = child.MakeRect();
        rect.Size = new Vector2(20, 20);
        // Asking before the tree is attached means that a remembered "no canvas" has to be dropped
        // by Attach.
        Assert.Null(rect.Canvas);

        _ui.Engine.Attach(copy, Parent());

        Assert.Same(_ui.Canvas, rect.Canvas);
        // The copy has no rectangle, so the child centres on the 400 × 600 parent at (300, 500),
        // and half of 20 less gives (290, 490).
        AssertRect(new Vector4(290, 490, 20, 20), rect.CanvasRect);
        Assert.Equal(300f, child.WorldPosition.X, 3);
    }

    [Fact]
    public void The_canvas_fits_the_reference_picture_into_the_screen()
    {
        // The smaller ratio decides the scale: 400/800 = 0.5 against 1280/1280 = 1. The canvas is
        // then 400/0.5 by 1280/0.5.
        _ui.Engine.ScreenSize = new Vector2(400, 1280);
        var full = _ui.Engine.CreateObject("full", _ui.Canvas.Object);
        full.MakeRect().SetAnchors(Vector2.Zero, Vector2.One);
        full.Rect!.Size = Vector2.Zero;

        // Narrower than 800 × 1280: half scale, and the taller canvas fills the whole screen.
        Assert.Equal(0.5f, _ui.Canvas.Scale);
        AssertRect(new Vector4(0, 0, 800, 2560), full.Rect.CanvasRect);
        Assert.Equal(new Vector2(100, 200), _ui.Canvas.ScreenToCanvas(new Vector2(50, 100)));
    }

    [Fact]
    public void Canvas_alpha_multiplies_down_the_hierarchy()
    {
        var dialog = _ui.Element("dialog", new Vector2(400, 640), new Vector2(600, 400));
        dialog.Rect!.Alpha = 0.5f;
        var row = _ui.Element("row", new Vector2(300, 200), new Vector2(500, 100), dialog);
        row.Rect!.Alpha = 0.5f;
        var image = _ui.Panel("icon", new Vector2(50, 50), new Vector2(40, 40), row);
        image.Color = new Color(1, 0, 0, 0.8f);

        // Dialog and row multiply to 0.5 × 0.5 = 0.25. The image's own 0.8 is not part of this; it
        // joins in the drawn colour, 0.25 × 0.8 = 0.2, and red stays 1 because it is not
        // multiplied by alpha.
        Assert.Equal(0.25f, image.Rect.EffectiveAlpha, 5);
        var draw = _ui.Draw();
        var drawn = draw.Commands.ToArray().Single(c => c.Op == DrawOp.Shape);
        Assert.Equal(0.2f, drawn.Color.A, 5);
        Assert.Equal(1f, drawn.Color.R);

        // At alpha 0 the whole dialog draws nothing, but it still takes the pointer.
        dialog.Rect.Alpha = 0f;
        Assert.DoesNotContain(_ui.Draw().Commands.ToArray(), c => c.Op == DrawOp.Shape);
        // HitTest takes a screen point and PivotPosition is a canvas point; they agree here
        // because the canvas scale is 1.
        Assert.Same(image, _ui.Engine.Interface.HitTest(image.Rect.PivotPosition));
    }

    private static void AssertRect(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
        Assert.Equal(expected.W, actual.W, 3);
    }
}
