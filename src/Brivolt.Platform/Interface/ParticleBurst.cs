using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Interface;

/// <summary>
/// A short burst of small round particles in canvas pixels, for click effects. <see cref="Play"/> throws
/// <see cref="Count"/> particles out of the object's position at once, in random directions (from the engine's
/// seeded random numbers) with speeds in [<see cref="MinSpeed"/>, <see cref="MaxSpeed"/>]; they fall with
/// <see cref="Gravity"/> and fade out over <see cref="Lifetime"/> real seconds, so a burst plays through a pause.
/// Positions are worked out from the burst's age rather than stepped, so frame length does not change the path.
/// Under a canvas a burst draws in that canvas's hierarchy order; elsewhere (a copy placed at a control's world
/// position with no parent) it draws over every canvas, in reference-size canvas pixels.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] _particles = [];
    private int _count;
    private double _start;
    private bool _playing;

    public int Count = 12;

    /// <summary>Real seconds from the burst to the last particle fading out.</summary>
    public float Lifetime = 0.6f;

    /// <summary>Canvas pixels per second.</summary>
    public float MinSpeed = 150f;

    public float MaxSpeed = 350f;

    /// <summary>Diameter of a particle in canvas pixels.</summary>
    public float Size = 10f;

    public Color Color = Color.White;

    /// <summary>Vertical acceleration in canvas pixels per second², y up (negative falls).</summary>
    public float Gravity = -600f;

    /// <summary>Particles of the last burst are still showing.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Starts a new burst from the object's position; a burst still showing is replaced.</summary>
    public void Play()
    {
        if (Count < 0)
        {
            Log.Error($"{this}: Count must be 0 or more, not {Count}; no burst played");
            return;
        }
        if (_particles.Length < Count)
            _particles = new Particle[Count];
        var origin = Origin();
        var random = Engine.Random;
        for (var i = 0; i < Count; i++)
        {
            var angle = random.NextSingle() * FloatMath.Tau;
            var speed = MinSpeed + (MaxSpeed - MinSpeed) * random.NextSingle();
            _particles[i] = new Particle(origin, new Vector2(FloatMath.Cos(angle), FloatMath.Sin(angle)) * speed);
        }
        _count = Count;
        _start = Clock.RealTime;
        _playing = Count > 0 && Lifetime > 0f;
    }

    /// <summary>Removes the particles at once.</summary>
    public void Stop() => _playing = false;

    /// <summary>Position in canvas pixels of particle <paramref name="index"/> at its current age.</summary>
    public Vector2 ParticlePosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this} has {_count} particles");
        return PositionAt(_particles[index], Age);
    }

    private float Age => (float)(Clock.RealTime - _start);

    /// <summary>Ends the burst once its lifetime has passed.</summary>
    internal void Advance()
    {
        if (_playing && Age >= Lifetime)
            _playing = false;
    }

    internal void Draw(DrawList draw, float scale, float alpha)
    {
        if (!_playing)
            return;
        var age = Age;
        if (age >= Lifetime)
            return;
        var a = Color.A * alpha * (1f - age / Lifetime);
        if (a <= 0f)
            return;
        var color = Color.WithAlpha(a);
        var radius = Size * 0.5f * scale;
        for (var i = 0; i < _count; i++)
        {
            var p = PositionAt(_particles[i], age) * scale;
            draw.Shape(ShapeKind.Circle, Matrix3x2.CreateScale(radius) * Matrix3x2.CreateTranslation(p), color);
        }
    }

    private Vector2 PositionAt(in Particle p, float age) =>
        p.Origin + p.Velocity * age + new Vector2(0f, 0.5f * Gravity * age * age);

    private Vector2 Origin()
    {
        // A rectangle under a canvas knows its pivot better than a transform the layout may not have written yet.
        if (Object.Rect is { } rect && rect.Canvas is not null)
            return rect.PivotPosition;
        var p = Object.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    protected override void OnEnabled() => Engine.Interface.AddBurst(this);

    protected override void OnDisabled()
    {
        _playing = false;
        Engine.Interface.RemoveBurst(this);
    }

    private readonly record struct Particle(Vector2 Origin, Vector2 Velocity);
}
