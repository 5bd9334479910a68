using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Rendering;

/// <summary>A headless engine with one camera, and readers for the commands of the last frame.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture()
    {
        var obj = Engine.CreateObject("Main Camera");
        obj.LocalPosition = new Vector3(0, 0, -10);
        obj.Tag = Camera.MainTag;
        Camera = obj.AddComponent<Camera>();
    }

    public HeadlessHost Host { get; } = new();
    public GameEngine Engine => Host.Engine;
    public Camera Camera { get; }

    public DrawCommand[] Frame()
    {
        Host.Step();
        return Host.DrawList.Commands.ToArray();
    }

    public T Add<T>(string name, Vector3 position, SceneObject? parent = null) where T : Component, new()
    {
        var obj = Engine.CreateObject(name, parent);
        obj.LocalPosition = position;
        return obj.AddComponent<T>();
    }

    /// <summary>A ring whose colour names it, so the order of drawing can be read back.</summary>
    public ShapeRenderer Marker(string name, float id, int order = 0, SceneObject? parent = null)
    {
        var shape = Add<ShapeRenderer>(name, Vector3.Zero, parent);
        shape.Kind = ShapeKind.Circle;
        shape.Color = new Color(id, 0, 0);
        shape.SortingOrder = order;
        return shape;
    }

    /// <summary>The red channels of the world shapes drawn between the n-th BeginCamera and its EndCamera.</summary>
    public static float[] ShapesOfCamera(DrawCommand[] commands, int camera = 0)
    {
        var seen = -1;
        var ids = new List<float>();
        var inside = false;
        foreach (var c in commands)
        {
            if (c.Op == DrawOp.BeginCamera)
                inside = ++seen == camera;
            else if (c.Op == DrawOp.EndCamera)
                inside = false;
            else if (inside && c.Op == DrawOp.Shape)
                ids.Add(c.Color.R);
        }
        return [.. ids];
    }

    public static DrawCommand[] OfOp(DrawCommand[] commands, DrawOp op) => [.. commands.Where(c => c.Op == op)];

    public void Dispose() => Host.Dispose();
}
