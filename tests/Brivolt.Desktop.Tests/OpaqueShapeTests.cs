using System.Numerics;
using Brivolt.Desktop.Backend;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Tests;

/// <summary>Which shapes the renderer draws without blending: only those that cover what is under them wholly.</summary>
public sealed class OpaqueShapeTests
{
    public static TheoryData<string, ShapeKind, float, float, float, bool> Shapes() => new()
    {
        // name, kind, size in pixels (a rectangle's side, a circle's radius), alpha, top colour's alpha (gradients), drawn without blending
        { "a big opaque panel", ShapeKind.RoundedRect, 200f, 1f, 1f, true },
        { "a big opaque disc", ShapeKind.Circle, 80f, 1f, 1f, true },
        { "a small opaque dot", ShapeKind.Circle, 40f, 1f, 1f, false },
        { "an opaque banner fading to its top", ShapeKind.Gradient, 200f, 1f, 0.5f, false },
        { "an opaque banner", ShapeKind.Gradient, 200f, 1f, 1f, true },
        { "a translucent shadow", ShapeKind.RoundedRect, 400f, 0.3f, 1f, false },
        { "a small opaque button", ShapeKind.RoundedRect, 60f, 1f, 1f, false },
        { "a ring, which leaves its middle", ShapeKind.Ring, 400f, 1f, 1f, false },
        { "a line", ShapeKind.Line, 400f, 1f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_large_shapes_opaque_in_every_colour_replace_what_is_under_them(string name, ShapeKind kind, float size, float alpha, float topAlpha, bool replaces)
    {
        var c = new DrawCommand
        {
            Op = DrawOp.Shape,
            Shape = kind,
            // Two pixels a unit: the scale in units is half the size in pixels.
            Transform = Matrix3x2.CreateScale(size / 2f),
            Color = new Color(0.2f, 0.3f, 0.4f, alpha),
            Color2 = new Color(1f, 1f, 1f, topAlpha),
        };

        Assert.True(DrawListRenderer.Replaces(in c, pixelsPerUnit: 2f) == replaces, name);
    }
}
