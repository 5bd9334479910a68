using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Level;

/// <summary>
/// A headless engine stepped in frames of 1/64 s (exact in binary, so game times add up without drift) and a
/// log of where chosen objects stood after every frame's updates.
/// </summary>
internal sealed class Track : IDisposable
{
    public const double Dt = 1.0 / 64.0;

    public Track(int seed = 1) => Host = new HeadlessHost(new HeadlessOptions { Seed = seed });

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>(game time, position) of every watched object after each frame.</summary>
    public List<(double Time, Vector3[] At)> Samples { get; } = [];

    private readonly List<SceneObject> _watched = [];

    /// <summary>A detached object holding <paramref name="component"/>, at <paramref name="position"/>.</summary>
    public SceneObject Make(string name, Component component, Vector3 position = default, SceneObject? parent = null)
    {
        var obj = new SceneObject(Engine, name) { LocalPosition = position };
        if (parent is not null)
            obj.SetParent(parent);
        obj.AddComponent(component);
        return obj;
    }

    public void Watch(params SceneObject[] objects) => _watched.AddRange(objects);

    /// <summary>Runs frames until the game clock reaches <paramref name="time"/>, sampling after each.</summary>
    public void RunTo(double time)
    {
        while (Engine.Clock.Time + 1e-9 < time)
        {
            Host.Step(1, Dt);
            var at = new Vector3[_watched.Count];
            for (var i = 0; i < at.Length; i++)
                at[i] = _watched[i].LocalPosition;
            Samples.Add((Engine.Clock.Time, at));
        }
    }

    /// <summary>Where watched object <paramref name="index"/> stood at game time <paramref name="time"/>.</summary>
    public Vector3 At(int index, double time) =>
        Samples.First(s => Math.Abs(s.Time - time) < 1e-9).At[index];

    /// <summary>
    /// Times at which watched object <paramref name="index"/> began a pass: it stood on one of
    /// <paramref name="ends"/> and had left it by the next frame.
    /// </summary>
    public List<double> PassStarts(int index, params Vector3[] ends)
    {
        var starts = new List<double>();
        for (var k = 0; k + 1 < Samples.Count; k++)
        {
            var here = Samples[k].At[index];
            if (ends.Contains(here) && Samples[k + 1].At[index] != here)
                starts.Add(Samples[k].Time);
        }
        return starts;
    }

    public void Dispose() => Host.Dispose();
}
