using System.Numerics;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

public sealed class CameraTests
{
    // The level camera: 800 × 1280 screen, half-height 6.4, aspect 0.625, so 8 × 12.8 units at 100 pixels a unit.
    // camera x, camera y, screen x, screen y, world x, world y
    public static TheoryData<float, float, float, float, float, float> Points => new()
    {
        { 0f, 0f, 400f, 640f, 0f, 0f },
        { 0f, 0f, 0f, 0f, -4f, -6.4f },
        { 0f, 0f, 800f, 1280f, 4f, 6.4f },
        { 0f, 0f, 600f, 320f, 2f, -3.2f },
        { 2f, -3f, 400f, 640f, 2f, -3f },
        { 2f, -3f, 0f, 1280f, -2f, 3.4f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Screen_and_world_points_map_both_ways(float camX, float camY, float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost();
        var camera = host.Engine.CreateObject("cam").AddComponent<Camera>();
        camera.Object.LocalPosition = new Vector3(camX, camY, -10f);

        // Depth 10 in front of a camera at z = −10 is the level's plane z = 0; the player taps at depth 5.
        AssertNear(new Vector3(wx, wy, 0f), camera.ScreenToWorld(new Vector3(sx, sy, 10f)));
        AssertNear(new Vector3(wx, wy, -5f), camera.ScreenToWorld(new Vector3(sx, sy, 5f)));
        AssertNear(new Vector3(sx, sy, 10f), camera.WorldToScreen(new Vector3(wx, wy, 0f)));
        AssertNear(new Vector3(sx, sy, 7f), camera.WorldToScreen(camera.ScreenToWorld(new Vector3(sx, sy, 7f))));

        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        AssertNear(new Vector3(wx, wy, -10f), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
