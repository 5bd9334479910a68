using System.Numerics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// The chevrons painted on a level's track (its <c>flow</c> marks) tell the player which way to go: each points
/// towards the level's finish along the track, never back the way the piece came, whichever way the track scrolls.
/// </summary>
public sealed class WayCueTests
{
    [Fact]
    public void Every_chevron_on_a_track_points_towards_its_levels_finish()
    {
        using var run = new GameRun(store: s => s.Int("CurrentLevel_0", 1)).Load();
        var chevrons = 0;
        foreach (var level in run.Game.levels!.Children)
        {
            if (level.FindChild("flow") is not { } flow)
                continue;
            var finish = level.FindChild("finish")!.WorldPosition;
            foreach (var mark in flow.Children)
            {
                var points = mark.GetComponent<ShapeRenderer>()!.Points!;
                var way = Vector2.Normalize(new Vector2(finish.X - mark.WorldPosition.X, finish.Y - mark.WorldPosition.Y));
                Assert.True(Vector2.Dot(Tip(points), way) > 0.7f,
                    $"level {level.Name}'s {mark.Name} points {Tip(points)}, the finish lies {way}");
                chevrons++;
            }
        }
        Assert.NotEqual(0, chevrons);
    }

    // A chevron points from the middle of its wings to the vertices on its axis (x = 0).
    private static Vector2 Tip(Vector2[] points)
    {
        Vector2 axis = default, wings = default;
        int onAxis = 0, off = 0;
        foreach (var p in points)
        {
            if (FloatMath.Abs(p.X) < 0.01f)
            {
                axis += p;
                onAxis++;
            }
            else
            {
                wings += p;
                off++;
            }
        }
        return Vector2.Normalize(axis / onAxis - wings / off);
    }
}
