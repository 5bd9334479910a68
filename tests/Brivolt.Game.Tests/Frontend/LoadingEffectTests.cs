/*
 * Plays the loading animation on a headless host: two pieces step towards a finish marker, which
 * then swells and fades. The constructor builds everything under a hidden panel, and each test
 * starts the effect by activating that panel. StepSeconds then moves the clock to chosen points
 * where positions, scale and alpha are read.
 */
using System.Numerics;
using Brivolt.Game.Frontend;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;

namespace Brivolt.Game.Tests.Frontend;

public sealed class LoadingEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _panel;
    private readonly SceneObject _p1;
    private readonly SceneObject _p2;
    private readonly SceneObject _finish;
    private readonly LoadingEffect _effect;

    public LoadingEffectTests()
    {
        var canvas = _host.Engine.CreateObject("Canvas");
        canvas.MakeRect();
        canvas.AddComponent<Canvas>();
        _panel = _host.Engine.CreateObject("Loading", canvas);
        _panel.MakeRect();
        // The panel is hidden before the effect is added, so the animation waits until a test
        // activates it with all positions in place.
        _panel.SetActive(false);
        _p1 = Element("piece1", new Vector3(-100, 40, 0));
        _p2 = Element("piece2", new Vector3(-100, 40, 0));
        _finish = Element("finish", new Vector3(100, 0, 0));
        _finish.AddComponent<Image>();
        _effect = new LoadingEffect { player1 = _p1, player2 = _p2, finish = _finish };
        _panel.AddComponent(_effect);
    }

    public void Dispose() => _host.Dispose();

    private SceneObject Element(string name, Vector3 at)
    {
        var obj = _host.Engine.CreateObject(name, _panel);
        obj.MakeRect().AnchoredPosition = at;
        return obj;
    }

    private static float X(SceneObject o) => o.Rect!.AnchoredPosition.X;

    [Fact]
    public void Ten_steps_of_three_tenths_bring_both_pieces_to_the_finish_then_it_swells_even_while_paused()
    {
        _host.Clock.TimeScale = 0;
        _panel.SetActive(true);
        // The pieces start at −100 and the marker stands at 100, so ten steps cover 200 at 20
        // each.
        Assert.Equal(20f, _effect.step, 1e-4f);
        _host.StepSeconds(0.15);
        // The second piece leads each step; the first follows in the second half.
        Assert.Equal(-80f, X(_p2), 0.5f);
        Assert.Equal(-100f, X(_p1), 0.5f);
        _host.StepSeconds(0.15);
        Assert.Equal(-80f, X(_p1), 0.5f);
        Assert.Equal(40f, _p1.Rect!.AnchoredPosition.Y);

        // This brings the total to 3.02 s, just past ten steps of 0.3 s, so the pieces have
        // arrived and the marker has begun to grow.
        _host.StepSeconds(2.72);
        Assert.Equal(100f, X(_p1), 0.01f);
        Assert.Equal(100f, X(_p2), 0.01f);
        Assert.True(_finish.LocalScale.X > 1f);
        _host.StepSeconds(2.1);
        Assert.Equal(3f, _finish.LocalScale.X, 1e-4f);
        Assert.Equal(0.4f, _finish.GetComponent<Image>()!.Color.A, 1e-4f);
    }

    [Fact]
    public void Enabled_again_after_the_end_it_measures_from_the_finish_and_only_the_marker_plays()
    {
        _panel.SetActive(true);
        _host.StepSeconds(5.5);
        _panel.SetActive(false);
        _panel.SetActive(true);
        // The pieces were left at the marker, so no distance remains to be divided into steps.
        Assert.Equal(0f, _effect.distance, 1e-3f);
        Assert.Equal(1f, _finish.LocalScale.X);
        Assert.Equal(1f, _finish.GetComponent<Image>()!.Color.A);
        // The steps still take their 3 s although nothing moves, so the marker holds its size at
        // 1.5 s and grows only by 3.1 s.
        _host.StepSeconds(1.5);
        Assert.Equal(100f, X(_p1), 0.01f);
        Assert.Equal(1f, _finish.LocalScale.X);
        _host.StepSeconds(1.6);
        Assert.True(_finish.LocalScale.X > 1f);
    }
}
