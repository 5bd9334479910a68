using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Platform;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Play;

public sealed class PieceTrailTests
{
    [Fact]
    public void The_trail_follows_a_moving_piece_fades_with_it_and_never_streaks_across_a_jump()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var piece = e.CreateObject("Player");
        var sprite = piece.AddComponent<ShapeRenderer>();
        var dots = Enumerable.Range(0, 3).Select(i =>
        {
            var dot = e.CreateObject("Dot" + i, piece).AddComponent<ShapeRenderer>();
            dot.Color = new Color(0.4f, 0.8f, 0.9f, 0.5f);
            return dot;
        }).ToArray();
        piece.AddComponent(new PieceTrail { dots = dots, interval = 1 / 60f });
        host.Step(5);
        Assert.All(dots, d => Assert.Equal(0f, d.Color.A));

        // Moving up 0.1 a frame: each dot lies further back along the path.
        for (var f = 0; f < 10; f++)
        {
            piece.LocalPosition += new Vector3(0, 0.1f, 0);
            host.Step();
        }
        var ys = dots.Select(d => d.Object.WorldPosition.Y).ToArray();
        Assert.True(ys[0] < piece.WorldPosition.Y && ys[1] < ys[0] && ys[2] < ys[1], string.Join(", ", ys));
        Assert.All(dots, d => Assert.Equal(0.5f, d.Color.A, 0.001f));
        Assert.Equal(0.4f, dots[0].Color.R, 0.001f);

        sprite.Color = new Color(1, 1, 1, 0.5f);
        piece.LocalPosition += new Vector3(0, 0.1f, 0);
        host.Step();
        Assert.All(dots, d => Assert.Equal(0.25f, d.Color.A, 0.001f));

        // A restart puts the piece back at its start at once: no dot is drawn between.
        piece.LocalPosition = new Vector3(0, -5, 0);
        host.Step();
        Assert.All(dots, d => Assert.Equal(0f, d.Color.A));

        // At rest the trail draws in behind the piece and is gone.
        host.Step(5);
        Assert.All(dots, d => Assert.Equal(0f, d.Color.A));
    }
}
