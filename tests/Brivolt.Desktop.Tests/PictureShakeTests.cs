/*
 * Drives a PictureShake from a captured clock variable that the test advances by hand, so offsets
 * are read at exact moments without waiting.
 */
using System.Numerics;
using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public class PictureShakeTests
{
    [Fact]
    public void The_picture_moves_a_steady_distance_in_changing_directions_only_while_a_shake_is_on()
    {
        var now = 0.0;
        var shake = new PictureShake(() => now);
        Assert.Equal(Vector2.Zero, shake.Offset(0.5f));

        shake.Shake(100);
        var offsets = new List<Vector2>();
        // Steps of 1/60 s take six samples, from 0 to about 0.083 s.
        for (; now < 0.099; now += 1.0 / 60)
            offsets.Add(shake.Offset(0.5f));
        // 10 design pixels at half scale: 5 window pixels, give or take the rounding to whole pixels.
        Assert.All(offsets, o => Assert.InRange(o.Length(), 4f, 6f));
        Assert.True(offsets.Distinct().Count() >= 4, string.Join(" ", offsets));
        // The end is exclusive: 100 ms from time 0, the offset is already zero.
        now = 0.1;
        Assert.Equal(Vector2.Zero, shake.Offset(0.5f));

        shake.Shake(1000);
        now += 0.5;
        Assert.NotEqual(Vector2.Zero, shake.Offset(0.1f));
        shake.Cancel();
        Assert.Equal(Vector2.Zero, shake.Offset(0.5f));
    }
}
