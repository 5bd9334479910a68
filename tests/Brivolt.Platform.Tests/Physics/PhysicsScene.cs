using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Physics;

namespace Brivolt.Platform.Tests.Physics;

/// <summary>A headless engine with helpers to place colliders by name of shape and placement.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const int TrackLayer = 8;
    public static readonly LayerMask Track = new(1 << TrackLayer);

    /// <summary>Concave: a 2 × 2 square with its top-right quarter cut away, the notch's corner at (1, 1).</summary>
    public static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    public HeadlessHost Host { get; } = new();

    public MemoryLogSink LogSink => Host.LogSink;

    public GameEngine Engine => Host.Engine;

    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>
    /// An object on the track layer placed by name: "plain" at the origin, "moved" to (3, −2), "rotated" by 90°,
    /// "tilted" by 45°, "scaled" by (2, 0.5), "mirrored" by (−2, 1), "parent" at local (1, 0) under a parent at
    /// (10, 0) turned 90° and scaled 2 — so at world (10, 2), turned 90° and scaled 2.
    /// </summary>
    public SceneObject Place(string placement, string name = "obj")
    {
        SceneObject? parent = null;
        if (placement == "parent")
        {
            parent = Engine.CreateObject("parent");
            parent.LocalPosition = new Vector3(10, 0, 0);
            parent.LocalEulerAngles = new Vector3(0, 0, 90);
            parent.LocalScale = new Vector3(2, 2, 1);
        }
        var obj = Engine.CreateObject(name, parent);
        obj.Layer = TrackLayer;
        switch (placement)
        {
            case "plain":
                break;
            case "moved":
                obj.LocalPosition = new Vector3(3, -2, 0);
                break;
            case "rotated":
                obj.LocalEulerAngles = new Vector3(0, 0, 90);
                break;
            case "tilted":
                obj.LocalEulerAngles = new Vector3(0, 0, 45);
                break;
            case "scaled":
                obj.LocalScale = new Vector3(2, 0.5f, 1);
                break;
            case "mirrored":
                obj.LocalScale = new Vector3(-2, 1, 1);
                break;
            case "parent":
                obj.LocalPosition = new Vector3(1, 0, 0);
                break;
            default:
                throw new ArgumentException($"unknown placement '{placement}'");
        }
        return obj;
    }

    /// <summary>
    /// A collider by name: "box" 2 × 1, "box+offset" the same shifted by (1, 0), "circle" of radius 0.5,
    /// "circle+offset" shifted by (1, 0), "L" the concave <see cref="LShape"/>.
    /// </summary>
    public static Collider AddShape(SceneObject obj, string shape)
    {
        switch (shape)
        {
            case "box":
            case "box+offset":
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector2(2, 1);
                if (shape == "box+offset")
                    box.Offset = new Vector2(1, 0);
                return box;
            case "circle":
            case "circle+offset":
                var circle = obj.AddComponent<CircleCollider>();
                if (shape == "circle+offset")
                    circle.Offset = new Vector2(1, 0);
                return circle;
            case "L":
                var polygon = obj.AddComponent<PolygonCollider>();
                polygon.Points = LShape;
                return polygon;
            default:
                throw new ArgumentException($"unknown shape '{shape}'");
        }
    }

    public T Add<T>(string name, Vector2 position, int layer = TrackLayer) where T : Collider, new()
    {
        var obj = Engine.CreateObject(name);
        obj.Layer = layer;
        obj.LocalPosition = new Vector3(position, 0);
        return obj.AddComponent<T>();
    }

    public void Dispose() => Host.Dispose();
}
