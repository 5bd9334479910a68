using System.Numerics;

namespace Brivolt.Platform.Rendering;

/// <summary>
/// Draws one procedural shape centred on its object, in the object's local units (so the object's scale and
/// rotation apply). Which fields matter depends on <see cref="Kind"/>:
/// circle — <see cref="Radius"/>; ring — <see cref="Radius"/> (outer) and <see cref="InnerRadius"/>; rounded
/// rectangle — <see cref="Size"/> and <see cref="CornerRadius"/>; gradient — <see cref="Size"/>, from
/// <see cref="Renderer.Color"/> at the bottom to <see cref="Color2"/> at the top; polygon — <see cref="Points"/>;
/// line — <see cref="From"/>, <see cref="To"/> and <see cref="Width"/>.
/// <para>
/// A soft shadow (<see cref="ShadowSize"/> above 0) and a glow (<see cref="GlowSize"/> above 0) are drawn beneath
/// the shape, in that order, as a few grown, translucent copies of it; both fade with the shape's alpha.
/// </para>
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    // Three stacked copies read as a soft edge without a blur pass.
    private const int SoftLayers = 3;

    public ShapeKind Kind = ShapeKind.Circle;

    /// <summary>Width and height of a rounded rectangle or gradient.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Radius of a circle, outer radius of a ring.</summary>
    public float Radius = 0.5f;

    public float InnerRadius = 0.4f;

    /// <summary>Corner radius of a rounded rectangle, at most half its shorter side.</summary>
    public float CornerRadius;

    /// <summary>Corners of a polygon about the object's origin, in order.</summary>
    public Vector2[]? Points;

    public Vector2 From;

    public Vector2 To = Vector2.UnitX;

    /// <summary>Thickness of a line, in local units.</summary>
    public float Width = 0.1f;

    /// <summary>Top colour of a gradient.</summary>
    public Color Color2 = Color.White;

    /// <summary>How far the glow reaches beyond the shape; 0 draws none.</summary>
    public float GlowSize;

    /// <summary>Opacity of the glow at its strongest, as a share of the shape's own colour.</summary>
    public float GlowAlpha = 0.35f;

    /// <summary>How far the shadow's soft edge reaches beyond the shape; 0 draws none.</summary>
    public float ShadowSize;

    /// <summary>Where the shadow falls, in world units (down and to the right by default).</summary>
    public Vector2 ShadowOffset = new(0.06f, -0.08f);

    public Color ShadowColor = new(0f, 0f, 0f, 0.3f);

    protected override void Draw(DrawList draw, in Matrix3x2 world)
    {
        if (ShadowSize > 0f && ShadowColor.A > 0f)
        {
            var shadowWorld = world * Matrix3x2.CreateTranslation(ShadowOffset);
            var colour = ShadowColor.WithAlpha(ShadowColor.A * Color.A / SoftLayers);
            for (var k = SoftLayers; k >= 1; k--)
                Emit(draw, shadowWorld, ShadowSize * k / SoftLayers, colour, solid: true);
        }
        if (GlowSize > 0f && GlowAlpha > 0f)
        {
            var colour = Color.WithAlpha(Color.A * GlowAlpha / SoftLayers);
            for (var k = SoftLayers; k >= 1; k--)
                Emit(draw, world, GlowSize * k / SoftLayers, colour, solid: true);
        }
        Emit(draw, world, 0f, Color, solid: false);
    }

    /// <summary>
    /// The shape grown outwards by <paramref name="grow"/> local units. A grown gradient is drawn in one colour
    /// (<paramref name="solid"/>), as a rounded rectangle.
    /// </summary>
    private void Emit(DrawList draw, in Matrix3x2 world, float grow, Color colour, bool solid)
    {
        switch (Kind)
        {
            case ShapeKind.Circle:
                {
                    var r = Radius + grow;
                    if (r > 0f)
                        draw.Shape(ShapeKind.Circle, Matrix3x2.CreateScale(r) * world, colour);
                    break;
                }
            case ShapeKind.Ring:
                {
                    var outer = Radius + grow;
                    if (outer <= 0f)
                        break;
                    var inner = Math.Clamp(InnerRadius - grow, 0f, outer);
                    ref var c = ref draw.Shape(ShapeKind.Ring, Matrix3x2.CreateScale(outer) * world, colour);
                    c.Params.X = inner / outer;
                    break;
                }
            case ShapeKind.RoundedRect:
            case ShapeKind.Gradient:
                {
                    var w = Size.X + 2f * grow;
                    var h = Size.Y + 2f * grow;
                    if (w <= 0f || h <= 0f)
                        break;
                    var gradient = Kind == ShapeKind.Gradient && !solid;
                    var corner = gradient ? 0f : Math.Clamp(CornerRadius + grow, 0f, FloatMath.Min(w, h) * 0.5f);
                    var transform = Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(w, h) * world;
                    ref var c = ref draw.Shape(gradient ? ShapeKind.Gradient : ShapeKind.RoundedRect, transform, colour);
                    if (gradient)
                        c.Color2 = Color2;
                    else
                        c.Params = new Vector4(corner / w, corner / h, 0f, 0f);
                    break;
                }
            case ShapeKind.Line:
                {
                    var width = Width + 2f * grow;
                    if (width <= 0f)
                        break;
                    ref var c = ref draw.Shape(ShapeKind.Line, world, colour);
                    c.Params = new Vector4(From, To.X, To.Y);
                    c.FontSize = width;
                    break;
                }
            case ShapeKind.Polygon:
                {
                    if (Points is not { Length: >= 3 } points)
                        break;
                    var transform = world;
                    if (grow > 0f)
                    {
                        // Growing about the origin keeps a convex outline around the shape without offsetting edges.
                        var reach = 0f;
                        foreach (var p in points)
                            reach = FloatMath.Max(reach, p.Length());
                        if (reach <= 0f)
                            break;
                        transform = Matrix3x2.CreateScale((reach + grow) / reach) * world;
                    }
                    ref var c = ref draw.Shape(ShapeKind.Polygon, transform, colour);
                    c.Extra = points;
                    break;
                }
        }
    }
}
