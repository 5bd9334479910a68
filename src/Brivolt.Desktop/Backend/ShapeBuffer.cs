using System.Numerics;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The quads (four vertices each, drawn as triangles a-b-c and a-c-d) that one shape is tessellated into; a
/// lone triangle is a quad whose last two vertices coincide. Quads are what the GPU batch takes without a mode
/// switch between sprites, shapes and text. Reused for every shape of every frame: it grows to the largest shape
/// seen and never shrinks.
/// </summary>
internal sealed class ShapeBuffer
{
    private Vector2[] _positions = new Vector2[1024];
    private Rgba[] _colors = new Rgba[1024];

    /// <summary>Number of vertices (four per quad).</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, Count);

    public ReadOnlySpan<Rgba> Colors => _colors.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Reserve(int vertices)
    {
        var need = Count + vertices;
        if (need <= _positions.Length)
            return;
        var size = Math.Max(need, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _colors, size);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => Quad(a, color, b, color, c, color, c, color);

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba color) => Quad(a, color, b, color, c, color, d, color);

    public void Quad(Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc, Vector2 d, Rgba cd)
    {
        Reserve(4);
        var i = Count;
        _positions[i] = a;
        _positions[i + 1] = b;
        _positions[i + 2] = c;
        _positions[i + 3] = d;
        _colors[i] = ca;
        _colors[i + 1] = cb;
        _colors[i + 2] = cc;
        _colors[i + 3] = cd;
        Count = i + 4;
    }

    /// <summary>The fan from <paramref name="centre"/> over the outline <paramref name="rim"/> (closed when <paramref name="closed"/>), two triangles per quad.</summary>
    public void Fan(Vector2 centre, ReadOnlySpan<Vector2> rim, bool closed, Rgba color)
    {
        var n = rim.Length;
        var edges = closed ? n : n - 1;
        Reserve((edges + 1) / 2 * 4);
        var e = 0;
        for (; e + 1 < edges; e += 2)
            Quad(centre, rim[e], rim[(e + 1) % n], rim[(e + 2) % n], color);
        if (e < edges)
            Triangle(centre, rim[e], rim[(e + 1) % n], color);
    }
}
