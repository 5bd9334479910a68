using System.Numerics;

namespace Brivolt.Platform.Rendering;

/// <summary>
/// Decides, once a frame, whether the frame's <see cref="DrawList"/> is worth drawing and presenting, by comparing
/// it with the last picture drawn. The game keeps running every frame either way; only the picture waits:
/// <list type="bullet">
/// <item>a picture that changed fast is drawn at once, every frame: anything added, removed, reordered or given
/// another picture, text or effect; anything moved by <see cref="FastMove"/> design pixels or more, or whose
/// colour moved by <see cref="FastColour"/> or more on a channel, since the last drawn picture; any other value of a
/// command changed (a shape's radius, a picture's part); an image effect with a material (its values are not seen
/// here); another picture shake offset;</item>
/// <item>a picture that changed only by a slow drift (less than that) is drawn once <see cref="SlowPeriod"/> has
/// passed since the last drawing, so a slow drift is drawn at 30 frames a second;</item>
/// <item>a picture that did not change at all is drawn again only after <see cref="HoldPeriod"/>, so a window
/// the desktop lost the contents of gets them back.</item>
/// </list>
/// Positions are compared in design pixels: canvases draw in them already, a camera's units are turned into them
/// by its half-height. Deciding reads the list once and allocates nothing once the copy has grown to the list.
/// </summary>
public sealed class RedrawGate
{
    /// <summary>Design pixels a command may move since the last drawn picture before the picture counts as moving fast.</summary>
    public const float FastMove = 1.5f;

    /// <summary>Change of a colour channel (0..1) since the last drawn picture that counts as fast.</summary>
    public const float FastColour = 6f / 255f;

    /// <summary>Seconds between drawings of a picture that only drifts.</summary>
    public const double SlowPeriod = 1.0 / 30.0;

    /// <summary>Seconds a picture that did not change at all waits before it is drawn again.</summary>
    public const double HoldPeriod = 0.25;

    private readonly float _designHeight;
    private DrawCommand[] _last = new DrawCommand[1024];
    private int[] _versions = new int[1024];
    private int _count = -1;
    private Vector2 _offset;
    private double _drawnAt = double.NegativeInfinity;

    /// <param name="designHeight">Height of the design picture in canvas pixels (a camera's full height maps onto it).</param>
    public RedrawGate(float designHeight = 1280f) => _designHeight = designHeight;

    /// <summary>Frames drawn and frames held since this gate was made.</summary>
    public (long Drawn, long Held) Counts => (_drawn, _held);

    private long _drawn;
    private long _held;

    /// <summary>
    /// True when <paramref name="list"/> should be drawn now (at <paramref name="now"/> seconds on any steady
    /// clock, with the picture moved by <paramref name="offset"/>); the list is then remembered as the last drawn.
    /// <paramref name="force"/> draws whatever the change (a screenshot, a resized window).
    /// </summary>
    public bool ShouldDraw(DrawList list, double now, Vector2 offset, bool force = false)
    {
        var change = force || _count < 0 || offset != _offset ? Change.Fast : Compare(list.Commands);
        var due = change switch
        {
            Change.Fast => true,
            Change.Slow => now - _drawnAt >= SlowPeriod - 0.002,
            _ => now - _drawnAt >= HoldPeriod,
        };
        if (!due)
        {
            _held++;
            return false;
        }
        Remember(list.Commands, offset, now);
        _drawn++;
        return true;
    }

    /// <summary>Forgets the last picture, so the next frame is drawn whatever it holds.</summary>
    public void Invalidate() => _count = -1;

    private enum Change
    {
        None,
        Slow,
        Fast,
    }

    private void Remember(ReadOnlySpan<DrawCommand> commands, Vector2 offset, double now)
    {
        if (_last.Length < commands.Length)
        {
            _last = new DrawCommand[commands.Length * 2];
            _versions = new int[commands.Length * 2];
        }
        else if (_count > commands.Length)
            // Drop what the shorter list no longer holds, so its pictures can be collected.
            Array.Clear(_last, commands.Length, _count - commands.Length);
        commands.CopyTo(_last);
        for (var i = 0; i < commands.Length; i++)
            _versions[i] = commands[i].Resource is Texture t ? t.Version : 0;
        _count = commands.Length;
        _offset = offset;
        _drawnAt = now;
    }

    private Change Compare(ReadOnlySpan<DrawCommand> commands)
    {
        if (commands.Length != _count)
            return Change.Fast;
        var change = Change.None;
        var scale = 1f;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var now = ref commands[i];
            ref readonly var was = ref _last[i];
            if (now.Op != was.Op || now.Shape != was.Shape || now.Alignment != was.Alignment || now.Wrap != was.Wrap
                || !ReferenceEquals(now.Target, was.Target) || !ReferenceEquals(now.Extra, was.Extra) || !SameResource(now.Resource, was.Resource)
                || (now.Resource is Texture t && t.Version != _versions[i]))
                return Change.Fast;
            var c = Commands(in now, in was, ref scale);
            if (c == Change.Fast)
                return Change.Fast;
            if (c > change)
                change = c;
        }
        return change;
    }

    // Texts are equal when their characters are, whether or not the label rebuilt its string.
    private static bool SameResource(object? a, object? b) =>
        ReferenceEquals(a, b) || (a is string s && b is string t && string.Equals(s, t, StringComparison.Ordinal));

    /// <summary>How one command changed; <paramref name="scale"/> is design pixels per unit of the space it draws in.</summary>
    private Change Commands(in DrawCommand now, in DrawCommand was, ref float scale)
    {
        switch (now.Op)
        {
            case DrawOp.BeginCamera:
                if (now.Params.Z != was.Params.Z || now.Params.W != was.Params.W || !SameColour(now.Color, was.Color))
                    return Change.Fast;
                scale = now.Params.Z > 0f ? _designHeight / (2f * now.Params.Z) : 1f;
                return Moved(FloatMath.Abs(now.Params.X - was.Params.X) + FloatMath.Abs(now.Params.Y - was.Params.Y), scale);
            case DrawOp.EndCamera or DrawOp.BeginCanvas or DrawOp.EndCanvas:
                scale = 1f;
                return Change.None;
            case DrawOp.Blit:
                // A material's values change without the material changing: its effect is drawn every frame.
                return now.Resource is null ? Change.None : Change.Fast;
            case DrawOp.ClearImage:
                return SameColour(now.Color, was.Color) ? Change.None : Change.Fast;
            case DrawOp.Text:
                if (now.FontSize != was.FontSize || now.Params.Z != was.Params.Z || now.Params.W != was.Params.W)
                    return Change.Fast;
                return Worst(Moved(FloatMath.Abs(now.Params.X - was.Params.X) + FloatMath.Abs(now.Params.Y - was.Params.Y), scale),
                    Colour(now.Color, was.Color));
            default:
                if (now.Source != was.Source || now.Params != was.Params || now.FontSize != was.FontSize)
                    return Change.Fast;
                return Worst(Worst(Moved(Displacement(now.Transform, was.Transform), scale), Colour(now.Color, was.Color)),
                    Colour(now.Color2, was.Color2));
        }
    }

    // How far a corner of the unit square moves between the two transforms, at most (a point inside moves less).
    private static float Displacement(in Matrix3x2 a, in Matrix3x2 b)
    {
        float x = a.M31 - b.M31, y = a.M32 - b.M32;
        float ux = a.M11 - b.M11, uy = a.M12 - b.M12, vx = a.M21 - b.M21, vy = a.M22 - b.M22;
        var most = FloatMath.Abs(x) + FloatMath.Abs(y);
        most = FloatMath.Max(most, FloatMath.Abs(x + ux) + FloatMath.Abs(y + uy));
        most = FloatMath.Max(most, FloatMath.Abs(x + vx) + FloatMath.Abs(y + vy));
        return FloatMath.Max(most, FloatMath.Abs(x + ux + vx) + FloatMath.Abs(y + uy + vy));
    }

    private static Change Moved(float distance, float scale)
    {
        var pixels = distance * scale;
        return pixels >= FastMove ? Change.Fast : pixels > 0f ? Change.Slow : Change.None;
    }

    private static Change Colour(Color a, Color b)
    {
        var d = FloatMath.Max(FloatMath.Max(FloatMath.Abs(a.R - b.R), FloatMath.Abs(a.G - b.G)), FloatMath.Max(FloatMath.Abs(a.B - b.B), FloatMath.Abs(a.A - b.A)));
        return d >= FastColour ? Change.Fast : d > 0f ? Change.Slow : Change.None;
    }

    private static bool SameColour(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static Change Worst(Change a, Change b) => a > b ? a : b;
}
