using System.Numerics;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position. It shows 2 × <see cref="HalfHeight"/>
/// world units vertically and <see cref="Aspect"/> times that horizontally, over the whole logical screen.
/// Screen points are logical pixels, origin bottom-left, y up. The camera is assumed unrotated.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public float HalfHeight = 6.4f;

    /// <summary>Width ÷ height of the view.</summary>
    public float Aspect = 0.625f;

    public Color ClearColor = new(0.05f, 0.05f, 0.12f, 1f);

    /// <summary>Cameras draw in increasing depth.</summary>
    public int Depth;

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask = LayerMask.Everything;

    /// <summary>The picture this camera draws into before its image effects run.</summary>
    public RenderImage Target { get; } = new("camera", 800, 1280);

    public Vector2 ViewSize => new(2f * HalfHeight * Aspect, 2f * HalfHeight);

    public Vector2 ScreenSize => Engine.ScreenSize;

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled camera), or null.</summary>
    public static Camera? Main(GameEngine engine)
    {
        var cameras = engine.Render.Cameras;
        Camera? first = null;
        // An indexed walk: a loop over the list's interface would allocate its enumerator every call.
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c.Object.Tag == MainTag)
                return c;
            first ??= c;
        }
        return first ?? FindUnregistered(engine);
    }

    // While a scene is being brought in, every component is created before any is enabled, so a component
    // asking for the main camera at its creation finds it in the hierarchy rather than among the drawn cameras.
    private static Camera? FindUnregistered(GameEngine engine)
    {
        var all = new List<Camera>();
        foreach (var root in engine.Roots)
            Collect(root, all);
        return all.FirstOrDefault(c => c.Object.Tag == MainTag) ?? all.FirstOrDefault();
    }

    private static void Collect(SceneObject obj, List<Camera> into)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var c in obj.Components)
            if (c is Camera camera && camera.Enabled && camera.IsAlive)
                into.Add(camera);
        foreach (var child in obj.Children)
            Collect(child, into);
    }

    /// <summary>The world point under a screen point, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var p = Object.WorldPosition;
        var size = ScreenSize;
        var view = ViewSize;
        return new Vector3(p.X + (screen.X / size.X - 0.5f) * view.X, p.Y + (screen.Y / size.Y - 0.5f) * view.Y, p.Z + screen.Z);
    }

    /// <summary>The screen point of a world point; Z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var p = Object.WorldPosition;
        var size = ScreenSize;
        var view = ViewSize;
        return new Vector3(((world.X - p.X) / view.X + 0.5f) * size.X, ((world.Y - p.Y) / view.Y + 0.5f) * size.Y, world.Z - p.Z);
    }

    /// <summary>The ray from the camera's plane through a screen point, along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorld(new Vector3(screen, 0f));
        return new Ray(origin, Vector3.UnitZ);
    }

    protected override void OnEnabled() => Engine.Render.AddCamera(this);

    protected override void OnDisabled() => Engine.Render.RemoveCamera(this);

    // The picture is frame-sized on the backend (megabytes); it goes with its camera, not with the process.
    protected override void OnDestroyed() => Target.Release();
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
