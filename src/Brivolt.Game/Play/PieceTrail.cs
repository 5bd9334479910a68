using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Play;

/// <summary>
/// The short trail behind the moving piece: <see cref="dots"/> sit on where the piece was one, two, three …
/// <see cref="interval"/> seconds of game time ago, each fainter than the one before, and fade with the piece
/// itself (a dying piece takes its trail with it). A resting piece has no trail, time held at 0 holds it, and a
/// jump (a restart at the start point) starts it afresh rather than drawing a streak across the level.
/// </summary>
public sealed class PieceTrail : Component
{
    /// <summary>Farther than this in one frame is a jump, not a move.</summary>
    public const float JumpDistance = 3f;

    /// <summary>Closer to the piece than this, a dot is hidden.</summary>
    private const float RestDistance = 0.04f;

    /// <summary>The trail's dots, nearest first; their colours' alpha is the strongest they show.</summary>
    public Renderer[] dots = [];

    /// <summary>Game seconds between two dots.</summary>
    public float interval = 0.03f;

    /// <summary>The piece's picture, whose alpha the trail follows; none: the first renderer on this object.</summary>
    public Renderer? piece;

    private Vector3[] _history = [];
    private Color[] _colors = [];
    private Vector3 _last;
    private float _sinceSample;

    protected override void OnFirstFrame()
    {
        piece ??= GetComponent<Renderer>();
        _history = new Vector3[dots.Length];
        _colors = new Color[dots.Length];
        for (var i = 0; i < dots.Length; i++)
            _colors[i] = dots[i].Color;
        Reset();
    }

    protected override void OnAfterUpdates()
    {
        if (dots.Length == 0)
            return;
        var here = Object.WorldPosition;
        if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(_last.X, _last.Y)) > JumpDistance)
            Reset();
        _last = here;
        var shade = piece?.Color.A ?? 1f;
        for (var i = 0; i < dots.Length; i++)
        {
            var at = _history[i];
            var resting = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(here.X, here.Y)) < RestDistance;
            var c = _colors[i];
            dots[i].Color = new Color(c.R, c.G, c.B, resting ? 0f : c.A * shade);
            dots[i].Object.WorldPosition = new Vector3(at.X, at.Y, here.Z);
        }
        // Sampled after drawing, so the nearest dot is where the piece was one interval ago.
        _sinceSample += Clock.DeltaTime;
        if (_sinceSample >= interval)
        {
            _sinceSample = 0f;
            for (var i = _history.Length - 1; i > 0; i--)
                _history[i] = _history[i - 1];
            _history[0] = here;
        }
    }

    private void Reset()
    {
        var here = Object.WorldPosition;
        _last = here;
        for (var i = 0; i < _history.Length; i++)
            _history[i] = here;
        _sinceSample = 0f;
    }
}
