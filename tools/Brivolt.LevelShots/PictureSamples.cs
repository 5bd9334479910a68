using System.Globalization;
using System.Numerics;
using System.Text;
using Brivolt.Game.Play;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Physics;
using Brivolt.Platform.Rendering;

namespace Brivolt.LevelShots;

/// <summary>
/// Where a level's picture shows each thing the player must tell apart, as picture pixels (x right, y down):
/// points well inside the track, well out in the void, inside traps, the finish and the piece. Found from the
/// scene as it stands in the frame the picture shows: the physics layers for the track and the traps, and no
/// point under an interface element (the heads-up bar, the control guide).
/// </summary>
public sealed class PictureSamples
{
    /// <summary>Grid spacing of the candidate points, in world units.</summary>
    private const float Step = 0.1f;

    public int Level { get; init; }
    public List<Vector2> Track { get; } = [];
    public List<Vector2> Void { get; } = [];
    public List<Vector2> Trap { get; } = [];

    /// <summary>Picture pixels per world unit.</summary>
    public float Unit { get; set; }

    /// <summary>Centre of the finish, when the picture shows it.</summary>
    public Vector2? Finish { get; set; }

    /// <summary>Centre of the piece, when the picture shows it.</summary>
    public Vector2? Piece { get; set; }

    /// <summary>Half the drawn size of the finish's and the piece's pictures, in picture pixels.</summary>
    public float FinishRadius { get; set; }

    public float PieceRadius { get; set; }

    public static PictureSamples Of(GameEngine engine, int level, Vector2 pictureSize)
    {
        var samples = new PictureSamples { Level = level };
        var camera = Camera.Main(engine);
        if (camera is null)
            return samples;
        var wall = engine.Layers.Mask("Wall");
        var goal = engine.Layers.Mask("Finish");
        var scale = pictureSize.X / camera.ScreenSize.X;
        Vector2 ToPicture(Vector3 world)
        {
            var s = camera.WorldToScreen(world);
            return new Vector2(s.X * scale, pictureSize.Y - s.Y * scale);
        }

        var covers = Covers(engine, camera.ScreenSize);
        var player = engine.FindFirst<Player>();
        var piece = player?.Object.WorldPosition;
        var finish = FindFinish(engine, level);
        samples.Unit = scale * camera.ScreenSize.Y / camera.ViewSize.Y;
        var edge = samples.Unit / 2;
        bool Shown(Vector2 at) => at.X > edge && at.X < pictureSize.X - edge && at.Y > edge && at.Y < pictureSize.Y - edge
            && !covers.Any(r => Inside(r, new Vector2(at.X / scale, (pictureSize.Y - at.Y) / scale), 12f));
        if (finish is { } f && Shown(ToPicture(f.WorldPosition)))
        {
            samples.Finish = ToPicture(f.WorldPosition);
            samples.FinishRadius = HalfSize(f) * samples.Unit;
        }
        if (piece is { } p && Shown(ToPicture(p)))
        {
            samples.Piece = ToPicture(p);
            samples.PieceRadius = HalfSize(player!.Object) * samples.Unit;
        }

        var view = camera.ViewSize;
        var origin = camera.Object.WorldPosition;
        var physics = engine.Physics;
        for (var y = origin.Y - view.Y / 2 + Step; y < origin.Y + view.Y / 2; y += Step)
        {
            for (var x = origin.X - view.X / 2 + Step; x < origin.X + view.X / 2; x += Step)
            {
                var at = new Vector2(x, y);
                var screen = camera.WorldToScreen(new Vector3(at, 0));
                if (covers.Any(r => Inside(r, new Vector2(screen.X, screen.Y), 12f)))
                    continue;
                if (piece is { } pp && Vector2.Distance(at, new Vector2(pp.X, pp.Y)) < 0.8f)
                    continue;
                if (finish is { } ff && Vector2.Distance(at, new Vector2(ff.WorldPosition.X, ff.WorldPosition.Y)) < 1.0f)
                    continue;
                var picture = ToPicture(new Vector3(at, 0));
                var hazard = physics.OverlapCircle(at, 0.3f, goal);
                if (IsTrapInside(physics, at, goal))
                    samples.Trap.Add(picture);
                else if (hazard is null && AllInside(physics, at, 0.3f, wall))
                    samples.Track.Add(picture);
                else if (hazard is null && physics.OverlapCircle(at, 0.4f, wall) is null)
                    samples.Void.Add(picture);
            }
        }
        return samples;
    }

    private static float HalfSize(SceneObject obj) =>
        obj.GetComponent<SpriteRenderer>()?.Sprite is { } sprite ? sprite.WorldSize.X * obj.WorldScale.X / 2f : 0f;

    private static SceneObject? FindFinish(GameEngine engine, int level)
    {
        var levels = engine.FindObject("/levels");
        var k = level % 10 == 0 ? 10 : level % 10;
        return levels?.FindChild(k.ToString(CultureInfo.InvariantCulture))?.FindChild("finish");
    }

    // A point well inside a trap: it and the corners of a small square around it all lie on one.
    private static bool IsTrapInside(PhysicsWorld physics, Vector2 at, LayerMask goal)
    {
        const float r = 0.12f;
        foreach (var d in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(r, r), new(-r, r), new(r, -r), new(-r, -r)])
            if (physics.OverlapPoint(at + d, goal) is not { } c || !c.CompareTag(Player.TrapTag))
                return false;
        return true;
    }

    private static bool AllInside(PhysicsWorld physics, Vector2 at, float r, LayerMask mask)
    {
        foreach (var d in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(r, 0), new(-r, 0), new(0, r), new(0, -r), new(r, r), new(-r, r), new(r, -r), new(-r, -r)])
            if (physics.OverlapPoint(at + d, mask) is null)
                return false;
        return true;
    }

    // Interface elements that show something, other than the full-screen pictures behind the level.
    private static List<Vector4> Covers(GameEngine engine, Vector2 screen)
    {
        var found = new List<Graphic>();
        engine.FindAll(found);
        var rects = new List<Vector4>();
        foreach (var g in found)
        {
            if (g.CurrentTint.A <= 0.05f || g.Rect.EffectiveAlpha <= 0.05f)
                continue;
            var r = g.Rect.CanvasRect;
            if (r.Z * r.W >= 0.8f * screen.X * screen.Y)
                continue;
            rects.Add(r);
        }
        return rects;
    }

    private static bool Inside(Vector4 rect, Vector2 p, float margin) =>
        p.X >= rect.X - margin && p.X <= rect.X + rect.Z + margin && p.Y >= rect.Y - margin && p.Y <= rect.Y + rect.W + margin;

    public string ToJson()
    {
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\"level\":{Level},\"unit\":{Unit:0.###},");
        Points(json, "track", Track);
        Points(json, "void", Void);
        Points(json, "trap", Trap);
        json.Append("\"finish\":").Append(Triple(Finish)).Append(',');
        json.Append("\"piece\":").Append(Triple(Piece)).Append(',');
        json.Append(CultureInfo.InvariantCulture, $"\"finishRadius\":{FinishRadius:0.#},\"pieceRadius\":{PieceRadius:0.#}}}");
        return json.ToString();
    }

    private static void Points(StringBuilder json, string name, List<Vector2> points)
    {
        json.Append('"').Append(name).Append("\":[");
        json.AppendJoin(',', points.Select(p => string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.#},{p.Y:0.#}]")));
        json.Append("],");
    }

    private static string Triple(Vector2? v) =>
        v is { } t ? string.Create(CultureInfo.InvariantCulture, $"[{t.X:0.#},{t.Y:0.#}]") : "null";
}
