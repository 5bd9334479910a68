/*
 * Checks the motion, fading, drawing order, repeatability and refusal of bad counts of particle
 * bursts. Burst gives an object a component with known settings, a test plays it and steps the
 * fixture by a chosen time, and Circles or the raw commands show the particles. Directions are
 * random, so positions are checked by distance, or against a second engine.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Interface;

public class ParticleBurstTests
{
    private readonly UiFixture _ui = new();

    private static ParticleBurst Burst(SceneObject obj)
    {
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Count = 5;
        // Equal limits leave the speed no randomness, which makes the distance travelled exact.
        burst.MinSpeed = burst.MaxSpeed = 100f;
        burst.Gravity = -200f;
        burst.Lifetime = 0.5f;
        burst.Size = 10f;
        burst.Color = Color.Red;
        return burst;
    }

    private DrawCommand[] Circles() =>
        _ui.Draw().Commands.ToArray().Where(c => c.Op == DrawOp.Shape && c.Shape == ShapeKind.Circle).ToArray();

    [Fact]
    public void A_burst_flies_falls_and_fades_in_real_time_while_paused()
    {
        var burst = Burst(_ui.Element("button", new Vector2(400, 300), new Vector2(100, 40)));
        // Stops game time, so any movement below has to come from real time.
        _ui.Engine.Clock.TimeScale = 0f;

        burst.Play();
        _ui.Step(1, 0.1);

        var circles = Circles();
        Assert.Equal(5, circles.Length);
        foreach (var c in circles)
        {
            // 0.1 s at 100 px/s from the pivot, and 0.5 × 200 × 0.1² = 1 px of fall.
            var centre = Vector2.Transform(Vector2.Zero, c.Transform);
            // Whatever their direction, the particles lie on a circle of radius 10 around the
            // pivot, whose centre has dropped from y 300 to 299.
            Assert.Equal(10f, Vector2.Distance(centre, new Vector2(400, 299)), 3);
            // A unit step in the circle's own space spans its radius, half of Size 10. A fifth of
            // the 0.5 s lifetime has passed, which leaves alpha at 0.8.
            Assert.Equal(5f, Vector2.Transform(Vector2.UnitX, c.Transform).X - centre.X, 3);
            Assert.Equal(0.8f, c.Color.A, 4);
        }

        // Brings the age to 0.1 + 0.4 = 0.5 s, the whole lifetime.
        _ui.Step(4, 0.1);
        Assert.False(burst.IsPlaying);
        Assert.Empty(Circles());
    }

    [Fact]
    public void A_burst_placed_outside_any_canvas_draws_over_the_canvases_at_its_world_position()
    {
        _ui.Panel("panel", new Vector2(400, 640), new Vector2(800, 1280));
        _ui.Engine.ScreenSize = new Vector2(400, 640);
        var copy = _ui.Engine.CreateObject("click effect");
        copy.WorldPosition = new Vector3(200, 100, 0);
        var burst = Burst(copy);
        // Without speed or gravity the particles stay on the object, so its position can be
        // compared exactly after a step.
        burst.MinSpeed = burst.MaxSpeed = 0f;
        burst.Gravity = 0f;

        burst.Play();
        _ui.Step();

        var commands = _ui.Draw().Commands.ToArray();
        var panel = Array.FindIndex(commands, c => c.Shape == ShapeKind.RoundedRect && c.Op == DrawOp.Shape);
        var first = Array.FindIndex(commands, c => c.Shape == ShapeKind.Circle && c.Op == DrawOp.Shape);
        Assert.True(panel >= 0 && first > panel);
        // Reference-size canvas pixels on a half-size screen.
        Assert.Equal(new Vector2(100, 50), Vector2.Transform(Vector2.Zero, commands[first].Transform));
    }

    [Fact]
    public void Bursts_repeat_with_the_engines_seed()
    {
        // A second fixture has an engine of its own, so equal positions mean that both draw the
        // same random numbers from their seeds.
        var other = new UiFixture();
        var a = Burst(_ui.Element("a", new Vector2(400, 300), new Vector2(10, 10)));
        var b = Burst(other.Element("b", new Vector2(400, 300), new Vector2(10, 10)));
        // A range of 100 to 300 makes the speed random too, not just the direction.
        a.MaxSpeed = b.MaxSpeed = 300f;

        a.Play();
        b.Play();
        _ui.Step(1, 0.1);
        other.Step(1, 0.1);

        for (var i = 0; i < 5; i++)
            Assert.Equal(a.ParticlePosition(i), b.ParticlePosition(i));
        // Without this, a burst that put all its particles in one place would pass as well.
        Assert.NotEqual(a.ParticlePosition(0), a.ParticlePosition(1));
    }

    [Fact]
    public void A_negative_count_is_refused_with_a_log_line()
    {
        var burst = Burst(_ui.Element("a", new Vector2(400, 300), new Vector2(10, 10)));
        burst.Count = -3;

        // The bad count is reported in the log when the burst is played, and Play returns without
        // throwing.
        burst.Play();

        Assert.False(burst.IsPlaying);
        Assert.True(_ui.LogSink.Contains("ParticleBurst on '/Canvas/a': Count must be 0 or more, not -3", LogLevel.Error));
    }
}
