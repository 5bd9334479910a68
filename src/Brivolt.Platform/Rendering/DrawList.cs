using System.Numerics;

namespace Brivolt.Platform.Rendering;

public enum DrawOp : byte
{
    /// <summary>Start drawing the world into <see cref="DrawCommand.Target"/>: Params = (centre x, centre y, half-height, aspect), Color = clear colour.</summary>
    BeginCamera,
    EndCamera,
    /// <summary>
    /// A textured quad: the unit square (0,0)-(1,1) mapped by Transform; Source = uv rect (u0, v0, u1, v1), v down.
    /// The square's bottom edge (y = 0) shows v1 and its top edge (y = 1) shows v0, so a picture stands upright in
    /// the y-up world and canvas.
    /// </summary>
    Sprite,
    /// <summary>A procedural shape in its local space mapped by Transform (see <see cref="ShapeKind"/>).</summary>
    Shape,
    /// <summary>Draw Target (source) into Extra (a <see cref="RenderImage"/> destination) through Resource (a <see cref="Material"/>, or null to copy).</summary>
    Blit,
    /// <summary>Start drawing interface elements in logical screen pixels (origin bottom-left, y up) into Target (null: the frame).</summary>
    BeginCanvas,
    /// <summary>Text in the pixel rect Params = (x, y, width, height); Resource = string, Extra = <see cref="Font"/>.</summary>
    Text,
    EndCanvas,
    /// <summary>Fill Target (a <see cref="RenderImage"/>, <see cref="RenderImage.Frame"/> included) with Color, replacing what it held.</summary>
    ClearImage,
}

/// <summary>Local-space geometry of a shape, before Transform.</summary>
public enum ShapeKind : byte
{
    /// <summary>Convex or simple polygon; Extra = Vector2[] points.</summary>
    Polygon,
    /// <summary>Circle of radius 1 about the origin.</summary>
    Circle,
    /// <summary>Ring between radius Params.X (inner) and 1 (outer) about the origin.</summary>
    Ring,
    /// <summary>Rectangle (0,0)-(1,1) with corner radius Params.X given as (radius ÷ width, radius ÷ height) in Params.X, Params.Y.</summary>
    RoundedRect,
    /// <summary>Segment from (Params.X, Params.Y) to (Params.Z, Params.W) with width FontSize.</summary>
    Line,
    /// <summary>Rectangle (0,0)-(1,1) from Color at the bottom to Color2 at the top.</summary>
    Gradient,
}

public struct DrawCommand
{
    public DrawOp Op;
    public ShapeKind Shape;
    /// <summary>Text alignment (see <see cref="TextAlignment"/>) or 0.</summary>
    public TextAlignment Alignment;
    public bool Wrap;
    public Matrix3x2 Transform;
    public Color Color;
    public Color Color2;
    public Vector4 Source;
    public Vector4 Params;
    public float FontSize;
    public object? Resource;
    public object? Extra;
    public RenderImage? Target;
}

/// <summary>The frame's drawing, in order; the backend replays it. Reused every frame without allocating.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[1024];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so textures and strings of an old frame can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawCommand Add(DrawOp op)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Op = op;
        return ref c;
    }

    /// <summary>Drops every command from <paramref name="count"/> on; used to take back what a failed step emitted.</summary>
    internal void Truncate(int count)
    {
        if (count < 0 || count > Count)
            throw new ArgumentOutOfRangeException(nameof(count), $"cannot cut the draw list of {Count} commands to {count}");
        Array.Clear(_items, count, Count - count);
        Count = count;
    }

    public void ClearImage(RenderImage target, Color color)
    {
        ref var c = ref Add(DrawOp.ClearImage);
        c.Target = target;
        c.Color = color;
    }

    public void BeginCamera(RenderImage target, Vector2 centre, float halfHeight, float aspect, Color clear)
    {
        ref var c = ref Add(DrawOp.BeginCamera);
        c.Target = target;
        c.Params = new Vector4(centre, halfHeight, aspect);
        c.Color = clear;
    }

    public void EndCamera() => Add(DrawOp.EndCamera);

    public void Sprite(Texture texture, Vector4 uv, in Matrix3x2 transform, Color color)
    {
        ref var c = ref Add(DrawOp.Sprite);
        c.Resource = texture;
        c.Source = uv;
        c.Transform = transform;
        c.Color = color;
    }

    public ref DrawCommand Shape(ShapeKind kind, in Matrix3x2 transform, Color color)
    {
        ref var c = ref Add(DrawOp.Shape);
        c.Shape = kind;
        c.Transform = transform;
        c.Color = color;
        return ref c;
    }

    public void Blit(RenderImage source, RenderImage destination, Material? material)
    {
        ref var c = ref Add(DrawOp.Blit);
        c.Target = source;
        c.Extra = destination;
        c.Resource = material;
    }

    public void BeginCanvas(RenderImage? target = null) => Add(DrawOp.BeginCanvas).Target = target;

    public void EndCanvas() => Add(DrawOp.EndCanvas);

    public void Text(string text, Font font, float size, Color color, Vector4 rect, TextAlignment alignment, bool wrap)
    {
        ref var c = ref Add(DrawOp.Text);
        c.Resource = text;
        c.Extra = font;
        c.FontSize = size;
        c.Color = color;
        c.Params = rect;
        c.Alignment = alignment;
        c.Wrap = wrap;
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment : byte
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
