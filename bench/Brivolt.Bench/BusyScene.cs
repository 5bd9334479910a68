/*
 * Registers a named scene whose builder returns its root objects: a camera carrying the transition
 * effect and the label overlay, a gradient background, and shapes that each get a mover. Kind,
 * colour and size derive from the shape's index, so each build gives the same shapes. Registration
 * has to come before the scene is loaded by name.
 */
using System.Numerics;
using Brivolt.Game.UI;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Bench;

/// <summary>
/// The render benchmark's scene, built from the engine's own components: a camera with an image effect (a
/// masked transition part way through), 200 moving shape renderers of every kind, and 30 text labels drawn by
/// an overlay.
/// </summary>
public static class BusyScene
{
    public const string Name = "RenderBench";
    public const int ShapeCount = 200;
    public const int LabelCount = 30;
    public const string TransitionMask = "FadeScene/Masks/radial";

    private static readonly Vector2[] Star = StarOutline(7, 0.45f, 1f);

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, Build);
    }

    private static IReadOnlyList<SceneObject> Build(GameEngine engine)
    {
        var roots = new List<SceneObject>();
        var camera = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag };
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().ClearColor = new Color(0.08f, 0.06f, 0.2f);
        // The game's own scene transition, a fifth of the way through: the busiest image effect the game runs.
        camera.AddComponent(new ScreenTransitionImageEffect
        {
            maskValue = 0.2f,
            maskTexture = engine.Resources.Load<Texture>(TransitionMask),
        });
        camera.AddComponent<BenchLabels>();
        roots.Add(camera);

        var background = new SceneObject(engine, "Background");
        var bg = background.AddComponent<ShapeRenderer>();
        bg.Kind = ShapeKind.Gradient;
        // Half of this is 4 by 6.4, which covers the ±3.5 by ±6 range in which the movers place
        // the shapes' centres.
        bg.Size = new Vector2(8f, 12.8f);
        bg.Color = new Color(0.05f, 0.05f, 0.2f);
        bg.Color2 = new Color(0.3f, 0.1f, 0.4f);
        bg.SortingOrder = -1;
        roots.Add(background);

        // Starts at 1 because the background already counts towards ShapeCount, leaving 199 moving
        // shapes.
        for (var i = 1; i < ShapeCount; i++)
        {
            var obj = new SceneObject(engine, "Shape" + i);
            var s = obj.AddComponent<ShapeRenderer>();
            s.Kind = (ShapeKind)(i % 6);
            // The multipliers share no factor with 255, so no channel value repeats among these
            // shapes; shape 7 gets 259 % 255 = 4 for red.
            s.Color = new Color((i * 37 % 255) / 255f, (i * 91 % 255) / 255f, (i * 53 % 255) / 255f, 0.9f);
            var size = 0.25f + (i % 7) * 0.08f;
            s.Radius = size;
            s.InnerRadius = size * 0.7f;
            s.Size = new Vector2(size * 2f, size);
            s.CornerRadius = size * 0.3f;
            // Scales the shared outline into an array of the shape's own, leaving Star unchanged.
            s.Points = Star.Select(p => p * size).ToArray();
            s.From = new Vector2(-0.6f, 0f);
            s.To = new Vector2(0.6f, 0f);
            s.Width = 0.08f;
            s.Color2 = new Color(1, 1, 1, 0.5f);
            obj.AddComponent<BenchMover>().Index = i;
            roots.Add(obj);
        }
        return roots;
    }

    private static Vector2[] StarOutline(int tips, float inner, float outer)
    {
        var p = new Vector2[tips * 2];
        for (var i = 0; i < p.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // The points split a full turn evenly, alternating outer and inner radius: with 7 tips
            // there are 14, and point 1 lies at about 25.7 degrees on the inner radius.
            var a = i * FloatMath.PI / tips;
            p[i] = new Vector2(FloatMath.Cos(a) * r, FloatMath.Sin(a) * r);
        }
        return p;
    }
}
