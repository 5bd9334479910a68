using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Decides, once a drawn frame, how much of a camera's picture can come from a picture drawn earlier: the run of
/// sprites and shapes right after the camera's start (the background, the level's walls and their shadows) that
/// is exactly what the frame before drew, under the same camera at the same frame size. Drawn once into a picture
/// of its own, that run costs one unblended copy a frame instead of a full-frame background and every
/// translucent layer over it, which under a software rasteriser is most of a game frame's work.
/// <para>
/// <see cref="Plan"/> says how many commands the held picture stands for (0: draw them all as usual) and whether
/// it must be drawn first. A run is held once it has stayed the same over two drawn frames and is at least
/// <see cref="MinCommands"/> long (one picture alone is no cheaper as a copy); a held picture goes as soon as
/// one of its commands changes, and is drawn again longer once more of the run has stayed the same for
/// <see cref="GrowFrames"/> drawn frames. Commands are equal when every field is, their picture is the same object
/// at the same version and filter, and their points array is the same object (points changed in place are not
/// seen, as nothing in the game changes them). Planning reads the run once and allocates nothing once the copy has
/// grown to the longest run.
/// </para>
/// </summary>
internal sealed class StillLayer
{
    /// <summary>Fewest commands worth holding as a picture.</summary>
    public const int MinCommands = 2;

    /// <summary>Drawn frames the still run must stay longer than the held picture before the picture is drawn again longer.</summary>
    public const int GrowFrames = 30;

    private DrawCommand[] _last = new DrawCommand[64];
    private (int Version, bool Smooth)[] _pictures = new (int, bool)[64];
    private int _lastCount = -1;
    private (int Width, int Height, bool Upright) _layout;
    private int _held;
    private int _longer;

    /// <summary>Commands the held picture stands for now (0: none).</summary>
    public int Held => _held;

    /// <summary>
    /// Plans the camera that starts at <paramref name="begin"/> (a <see cref="DrawOp.BeginCamera"/>) whose picture
    /// is laid out as <paramref name="layout"/> (its size in pixels, and whether its rows run up as the window's
    /// do: a picture drawn the other way round rounds edges on pixel centres the other way). <paramref name="pictureKept"/> says whether the
    /// picture drawn at the last build still exists. Returns how many commands after <paramref name="begin"/> the
    /// held picture replaces; <paramref name="draw"/> is true when it must be drawn from them this frame first.
    /// </summary>
    public int Plan(ReadOnlySpan<DrawCommand> commands, int begin, (int Width, int Height, bool Upright) layout, bool pictureKept, out bool draw)
    {
        draw = false;
        var run = Run(commands, begin);
        var same = Same(commands, begin, run);
        if (!pictureKept || _layout != layout)
            _held = 0;
        Remember(commands, begin, run);
        _layout = layout;
        if (_held > 0 && same >= _held)
        {
            _longer = same > _held ? _longer + 1 : 0;
            if (_longer < GrowFrames)
                return _held;
        }
        _held = 0;
        _longer = 0;
        if (same < MinCommands)
            return 0;
        _held = same;
        draw = true;
        return _held;
    }

    /// <summary>Forgets the held picture and the last frame, so nothing is reused until a run has stayed the same again.</summary>
    public void Forget()
    {
        _held = 0;
        _longer = 0;
        Array.Clear(_last, 0, Math.Max(_lastCount, 0));
        _lastCount = -1;
    }

    /// <summary>Sprites and shapes that follow the camera's start without anything else between them.</summary>
    public static int Run(ReadOnlySpan<DrawCommand> commands, int begin)
    {
        var n = 0;
        for (var i = begin + 1; i < commands.Length && commands[i].Op is DrawOp.Sprite or DrawOp.Shape; i++)
            n++;
        return n;
    }

    /// <summary>How many commands of the run equal the last frame's, from the first on; 0 when the camera differs.</summary>
    private int Same(ReadOnlySpan<DrawCommand> commands, int begin, int run)
    {
        if (_lastCount < 0)
            return 0;
        ref readonly var camera = ref commands[begin];
        ref readonly var was = ref _last[0];
        if (!ReferenceEquals(camera.Target, was.Target) || camera.Params != was.Params || camera.Color != was.Color)
            return 0;
        var n = Math.Min(run, _lastCount - 1);
        for (var k = 0; k < n; k++)
        {
            if (!Equal(in commands[begin + 1 + k], in _last[k + 1], _pictures[k + 1]))
                return k;
        }
        return n;
    }

    private static bool Equal(in DrawCommand now, in DrawCommand was, (int Version, bool Smooth) picture) =>
        now.Op == was.Op && now.Shape == was.Shape && now.Transform == was.Transform && now.Color == was.Color
        && now.Color2 == was.Color2 && now.Source == was.Source && now.Params == was.Params
        && now.FontSize == was.FontSize && ReferenceEquals(now.Resource, was.Resource)
        && ReferenceEquals(now.Extra, was.Extra) && ReferenceEquals(now.Target, was.Target)
        && (now.Resource is not Texture t || (t.Version, t.Smooth) == picture);

    private void Remember(ReadOnlySpan<DrawCommand> commands, int begin, int run)
    {
        var count = run + 1;
        if (_last.Length < count)
        {
            _last = new DrawCommand[count * 2];
            _pictures = new (int, bool)[count * 2];
        }
        else if (_lastCount > count)
            // What the shorter run no longer holds must not keep its pictures alive.
            Array.Clear(_last, count, _lastCount - count);
        commands.Slice(begin, count).CopyTo(_last);
        for (var k = 0; k < count; k++)
            _pictures[k] = _last[k].Resource is Texture t ? (t.Version, t.Smooth) : default;
        _lastCount = count;
    }
}
