/*
 * Checks the geometry and colours that ShapeTessellator writes into a ShapeBuffer. Areas pairs a
 * shape name with the area worked out by formula, Command turns the same name into a draw command,
 * and the theory adds up the triangles of the resulting quads to compare. A new shape therefore
 * needs an entry in both places under one name. The other two tests look at how many segments a
 * curve gets and at the colours of a gradient's vertices.
 */
using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Tests;

public class ShapeTessellatorTests
{
    private static readonly Vector2[] Star = StarPoints();

    /// <summary>
    /// The circle has radius 1 and the ring a hole of radius 0.6. The rounded square loses (4 − π)
    /// × 0.2 × 0.3 at its corners, leaving about 0.948. The L is a 2 × 2 square less one unit
    /// square, so 3.
    /// </summary>
    public static TheoryData<string, float> Areas => new()
    {
        { "circle", FloatMath.PI },
        { "ring", FloatMath.PI * (1f - 0.6f * 0.6f) },
        { "rounded", 1f - (4f - FloatMath.PI) * 0.2f * 0.3f },
        { "square", 1f },
        { "line", 2f * 0.1f },
        { "gradient", 1f },
        { "star", FloatMath.Abs(ShapeTessellator.SignedArea(Star)) },
        { "star clockwise", FloatMath.Abs(ShapeTessellator.SignedArea(Star)) },
        { "L", 3f },
        { "square polygon clockwise", 4f },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Triangles_cover_the_shape_once(string name, float expected)
    {
        var buffer = new ShapeBuffer();
        new ShapeTessellator().Tessellate(Command(name), 400f, buffer);
        Assert.Equal(0, buffer.Count % 4);
        float positive = 0f, negative = 0f;
        var p = buffer.Positions;
        for (var i = 0; i < p.Length; i += 4)
        {
            // Each quad is drawn as a-b-c and a-c-d.
            foreach (var t in new[] { Cross(p[i + 1] - p[i], p[i + 2] - p[i]) / 2f, Cross(p[i + 2] - p[i], p[i + 3] - p[i]) / 2f })
            {
                // A quad with two equal corners has one triangle of area 0, which takes the else
                // branch and adds nothing.
                if (t > 0f)
                    positive += t;
                else
                    negative -= t;
            }
        }
        // All triangles turn one way, so none cancels or doubles another, and together they make the area.
        Assert.True(FloatMath.Min(positive, negative) < 1e-5f, $"{name}: triangles turn both ways ({positive} and {negative})");
        // The 0.2 percent leaves room for curves made of chords: a circle drawn as an inscribed
        // polygon of n sides falls short by about (2π/n)² / 6, so 58 sides are enough.
        Assert.Equal(expected, positive + negative, expected * 0.002f);
    }

    [Fact]
    public void Curves_get_finer_as_they_grow_and_stay_bounded()
    {
        var previous = 0;
        // The radii must stay in ascending order, because each count is the lower bound for the
        // next.
        foreach (var r in new[] { 0.1f, 2f, 10f, 50f, 200f, 1000f, 100000f })
        {
            var n = ShapeTessellator.Segments(r);
            Assert.InRange(n, previous, 256);
            previous = n;
        }
        // At 200 pixels the chord's gap stays within a quarter pixel.
        var s = ShapeTessellator.Segments(200f);
        // A chord's gap is r × (1 − cos(π/n)). At radius 200 that takes at least 63 segments,
        // since 62 leave about 0.257.
        Assert.True(200f * (1f - FloatMath.Cos(FloatMath.PI / s)) <= 0.25f);
    }

    [Fact]
    public void A_gradient_runs_from_the_first_colour_at_the_bottom_to_the_second_at_the_top()
    {
        var buffer = new ShapeBuffer();
        var c = new DrawCommand { Op = DrawOp.Shape, Shape = ShapeKind.Gradient, Color = Color.Red, Color2 = Color.Green, Transform = Matrix3x2.Identity };
        new ShapeTessellator().Tessellate(c, 100f, buffer);
        // Vertices off the bottom edge must have exactly the second colour, so a row of blended
        // vertices in between would fail here.
        for (var i = 0; i < buffer.Count; i++)
            Assert.Equal(buffer.Positions[i].Y == 0f ? Rgba.From(Color.Red) : Rgba.From(Color.Green), buffer.Colors[i]);
    }

    private static DrawCommand Command(string name)
    {
        var c = new DrawCommand { Op = DrawOp.Shape, Color = Color.White, Transform = Matrix3x2.Identity };
        switch (name)
        {
            case "circle":
                c.Shape = ShapeKind.Circle;
                break;
            case "ring":
                c.Shape = ShapeKind.Ring;
                c.Params.X = 0.6f;
                break;
            case "rounded":
                c.Shape = ShapeKind.RoundedRect;
                c.Params = new Vector4(0.2f, 0.3f, 0, 0);
                break;
            case "square":
                c.Shape = ShapeKind.RoundedRect;
                break;
            case "line":
                c.Shape = ShapeKind.Line;
                // The line runs from (−1, 1) to (1, 1) and FontSize carries its thickness, which
                // gives the expected 2 × 0.1.
                c.Params = new Vector4(-1, 1, 1, 1);
                c.FontSize = 0.1f;
                break;
            case "gradient":
                c.Shape = ShapeKind.Gradient;
                break;
            case "star":
                c.Shape = ShapeKind.Polygon;
                c.Extra = Star;
                break;
            case "star clockwise":
                c.Shape = ShapeKind.Polygon;
                // Reversing the points flips the sign of the area but not its size, so both
                // windings must give the same triangles' total.
                c.Extra = Star.Reverse().ToArray();
                break;
            case "square polygon clockwise":
                c.Shape = ShapeKind.Polygon;
                c.Extra = new Vector2[] { new(0, 0), new(0, 2), new(2, 2), new(2, 0) };
                break;
            case "L":
                c.Shape = ShapeKind.Polygon;
                c.Extra = new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
                break;
        }
        return c;
    }

    /// <summary>
    /// Ten points 36° apart, counterclockwise, at radius 1 and 0.4 in turn. The inner points are
    /// reflex corners, so a plain fan from one vertex is not sure to stay inside the outline.
    /// </summary>
    private static Vector2[] StarPoints()
    {
        var p = new Vector2[10];
        for (var i = 0; i < p.Length; i++)
        {
            var r = i % 2 == 0 ? 1f : 0.4f;
            var a = i * FloatMath.PI / 5f;
            p[i] = new Vector2(FloatMath.Cos(a) * r, FloatMath.Sin(a) * r);
        }
        return p;
    }

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b, positive when b lies
    /// counterclockwise of a with y up.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
