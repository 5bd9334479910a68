/*
 * Checks where sprites and shapes land, by mapping points through the transform of each draw
 * command and comparing them with positions worked out by hand. Each test builds renderers on a
 * RenderFixture, draws one frame and picks its Sprite or Shape commands. Map applies a command's
 * transform to a point and Near compares two points with a small tolerance, since the transforms
 * are float products. Params and Source carry what the transform cannot, such as a ring's inner
 * radius or the part of the texture.
 */
using System.Numerics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

public sealed class RendererGeometryTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static Vector2 Map(in Matrix3x2 m, float x, float y) => Vector2.Transform(new Vector2(x, y), m);

    // A 200 × 100 texture at 100 pixels per unit is 2 × 1 units; pivot a quarter in from the left, scale 2,
    // at (3, −2): the picture spans x 2..6, y −3..−1, and a flip mirrors it about the pivot at x 3.
    [Theory]
    [InlineData(false, false, 2f, -3f, 6f, -1f)]
    [InlineData(true, false, 4f, -3f, 0f, -1f)]
    [InlineData(false, true, 2f, -1f, 6f, -3f)]
    public void Sprite_quad_covers_its_world_rect_around_the_pivot(bool flipX, bool flipY, float x0, float y0, float x1, float y1)
    {
        using var f = new RenderFixture();
        var texture = new Texture("t", 200, 100);
        var sprite = f.Add<SpriteRenderer>("s", new Vector3(3, -2, 5));
        sprite.Object.LocalScale = new Vector3(2, 2, 1);
        sprite.Sprite = new Sprite(texture) { Pivot = new Vector2(0.25f, 0.5f) };
        sprite.FlipX = flipX;
        sprite.FlipY = flipY;
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);

        var quad = Assert.Single(RenderFixture.OfOp(f.Frame(), DrawOp.Sprite));

        Assert.Same(texture, quad.Resource);
        Assert.Equal(new Vector4(0, 0, 1, 1), quad.Source);
        Assert.Equal(sprite.Color, quad.Color);
        // Point (0, 0) is the quad's first corner, which a flip moves to the other side: unflipped
        // it lies 0.25 × 2 × 2 = 1 left of the pivot, at x 2; with FlipX it lies 1 right of it, at
        // 4, and the far corner goes from 6 to 0.
        Near(new Vector2(x0, y0), Map(quad.Transform, 0, 0));
        Near(new Vector2(x1, y1), Map(quad.Transform, 1, 1));
    }

    [Fact]
    public void Sprite_under_a_rotated_parent_follows_the_world_transform()
    {
        using var f = new RenderFixture();
        var parent = f.Engine.CreateObject("parent");
        parent.LocalPosition = new Vector3(1, 1, 0);
        // A quarter turn about Z takes the sprite's local (2, 0) to (0, 2); adding the parent's
        // (1, 1) gives the centre checked below.
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var sprite = f.Add<SpriteRenderer>("s", new Vector3(2, 0, 0), parent);
        sprite.Sprite = new Sprite(new Texture("t", 100, 100)) { Region = new Vector4(50, 0, 50, 100) };

        var quad = Assert.Single(RenderFixture.OfOp(f.Frame(), DrawOp.Sprite));

        // 0.5 × 1 units about its centre, at local (2, 0) of a parent turned a quarter: centre at world (1, 3).
        Near(Vector3ToXY(sprite.Object.TransformPoint(new Vector3(-0.25f, -0.5f, 0))), Map(quad.Transform, 0, 0));
        Near(Vector3ToXY(sprite.Object.TransformPoint(new Vector3(0.25f, 0.5f, 0))), Map(quad.Transform, 1, 1));
        Near(new Vector2(1, 3), Map(quad.Transform, 0.5f, 0.5f));
        // Region is x, y, width and height in pixels, Source the two corners as fractions of the
        // texture: 50 + 50 of 100 gives the right edge 1.
        Assert.Equal(new Vector4(0.5f, 0, 1, 1), quad.Source);
    }

    private static Vector2 Vector3ToXY(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void Shapes_are_centred_on_their_object_in_local_units()
    {
        using var f = new RenderFixture();
        var at = new Vector3(1, 2, 0);
        var circle = f.Add<ShapeRenderer>("circle", at);
        circle.Object.LocalScale = new Vector3(2, 2, 1);
        circle.Radius = 0.5f;
        var ring = f.Add<ShapeRenderer>("ring", at);
        ring.Kind = ShapeKind.Ring;
        ring.Radius = 0.8f;
        ring.InnerRadius = 0.6f;
        var rect = f.Add<ShapeRenderer>("rect", at);
        rect.Kind = ShapeKind.RoundedRect;
        rect.Size = new Vector2(4, 2);
        rect.CornerRadius = 0.5f;
        var gradient = f.Add<ShapeRenderer>("gradient", at);
        gradient.Kind = ShapeKind.Gradient;
        gradient.Size = new Vector2(4, 2);
        gradient.Color = Color.Red;
        gradient.Color2 = Color.Green;
        var line = f.Add<ShapeRenderer>("line", at);
        line.Kind = ShapeKind.Line;
        line.From = new Vector2(-1, 0);
        line.To = new Vector2(1, 1);
        line.Width = 0.2f;
        var polygon = f.Add<ShapeRenderer>("polygon", at);
        polygon.Kind = ShapeKind.Polygon;
        polygon.Points = [new(0, 0), new(1, 0), new(0, 1)];

        // The shapes share one sorting order, so the commands come in the order of creation and
        // s[0] to s[5] can be matched by index.
        var s = RenderFixture.OfOp(f.Frame(), DrawOp.Shape);

        Assert.Equal([ShapeKind.Circle, ShapeKind.Ring, ShapeKind.RoundedRect, ShapeKind.Gradient, ShapeKind.Line, ShapeKind.Polygon],
            s.Select(c => c.Shape));
        // The unit circle's (1, 0) is its rightmost point: 1 + radius 0.5 × scale 2 = 2.
        Near(new Vector2(2, 2), Map(s[0].Transform, 1, 0));
        Near(new Vector2(1, 2.8f), Map(s[1].Transform, 0, 1));
        // Inner radius as a share of the outer: 0.6 / 0.8.
        Assert.Equal(0.75f, s[1].Params.X, 5);
        Near(new Vector2(-1, 1), Map(s[2].Transform, 0, 0));
        Near(new Vector2(3, 3), Map(s[2].Transform, 1, 1));
        // The corner radius as a share of width and height: 0.5 / 4 and 0.5 / 2.
        Assert.Equal(new Vector4(0.125f, 0.25f, 0, 0), s[2].Params);
        Near(new Vector2(-1, 1), Map(s[3].Transform, 0, 0));
        Assert.Equal((Color.Red, Color.Green), (s[3].Color, s[3].Color2));
        // For a line the end points are in Params, in local units, and the width is in FontSize.
        Near(new Vector2(0, 2), Map(s[4].Transform, s[4].Params.X, s[4].Params.Y));
        Near(new Vector2(2, 3), Map(s[4].Transform, s[4].Params.Z, s[4].Params.W));
        Assert.Equal(0.2f, s[4].FontSize);
        Assert.Same(polygon.Points, s[5].Extra);
        Near(new Vector2(2, 2), Map(s[5].Transform, 1, 0));
    }

    [Fact]
    public void Shadow_and_glow_lie_beneath_the_shape_grown_and_fading_with_it()
    {
        using var f = new RenderFixture();
        var ring = f.Add<ShapeRenderer>("finish", new Vector3(1, 1, 0));
        ring.Kind = ShapeKind.Ring;
        ring.Radius = 0.5f;
        ring.InnerRadius = 0.4f;
        ring.Color = new Color(0, 1, 0, 0.5f);
        ring.GlowSize = 0.3f;
        ring.ShadowSize = 0.1f;
        ring.ShadowOffset = new Vector2(0.2f, -0.2f);

        var s = RenderFixture.OfOp(f.Frame(), DrawOp.Shape);

        // Three shadow copies, three glow copies and the shape itself, drawn last.
        Assert.Equal(7, s.Length);
        Assert.All(s, c => Assert.Equal(ShapeKind.Ring, c.Shape));
        var shape = s[^1];
        Assert.Equal(ring.Color, shape.Color);
        Near(new Vector2(1.5f, 1), Map(shape.Transform, 1, 0));
        // Shadow copies: offset in the world, black, grown at most by the shadow size.
        for (var i = 0; i < 3; i++)
        {
            Near(new Vector2(1.2f, 0.8f), Map(s[i].Transform, 0, 0));
            // The right edge less the shadow's centre is the radius: above the ring's own 0.5 and
            // at most 0.5 + 0.1.
            Assert.InRange(Map(s[i].Transform, 1, 0).X - 1.2f, 0.5f + 1e-4f, 0.6f + 1e-4f);
            Assert.Equal(0f, s[i].Color.G);
        }
        // Glow copies: centred, the shape's colour, reaching out to the glow size, together no stronger than its share.
        var glow = s[3..6];
        // The first glow copy is checked for the full reach: 0.5 + 0.3.
        Assert.Equal(0.8f, Map(glow[0].Transform, 1, 0).X - 1f, 4);
        Assert.All(glow, c => Assert.Equal((0f, 1f), (c.Color.R, c.Color.G)));
        Assert.Equal(0.5f * 0.35f, glow.Sum(c => c.Color.A), 4);
        // Params.X times the outer radius is the copy's inner radius, which must not exceed the
        // ring's 0.4.
        Assert.All(glow, c => Assert.True(c.Params.X * (Map(c.Transform, 1, 0).X - 1f) <= 0.4f + 1e-4f, "glow reaches inwards too"));
    }
}
