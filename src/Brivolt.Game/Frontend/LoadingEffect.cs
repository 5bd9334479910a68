/*
 * Animates the loading panel as a chain of tweens that keeps itself going. Enabling measures the
 * path, resets the pieces and marker, stops tweens left on the object and starts the first step.
 * Each step slides both pieces, and the end of the first piece's slide calls the method that
 * either starts another step or plays the marker's finish. The step counter and measured positions
 * are shared fields, so measuring must come before placing or sliding.
 */
using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Frontend;

/// <summary>
/// The loading panel's animation: two pieces step to the finish marker in ten steps of 0.3 s (the second piece
/// leads each step, the first follows), then the marker swells and fades. It starts over whenever its object is
/// enabled, measuring from where the first piece stands at that moment.
/// </summary>
public sealed class LoadingEffect : Component
{
    public const int Steps = 10;
    public const float HalfStep = 0.15f;

    public SceneObject? finish;
    public SceneObject? player1;
    public SceneObject? player2;
    public float distance;
    public float step;
    public int i;
    public float currentPos;
    public float nextPost;
    public float startPos;
    public float y;

    protected override void OnEnabled()
    {
        Measure();
        restartStart();
        // Tweens left from an earlier run would go on moving the pieces alongside the new chain.
        Engine.Tweens.StopAll(Object);
        effect();
    }

    protected override void OnFirstFrame() => Measure();

    private void Measure()
    {
        var start = Anchored(player1);
        startPos = start.X;
        y = start.Y;
        distance = Anchored(finish).X - startPos;
        step = distance / Steps;
    }

    public void restartStart()
    {
        i = 0;
        Place(player1, startPos);
        Place(player2, startPos);
        if (FinishImage() is { } image)
            image.Color = Color.White;
        if (finish is not null)
            finish.LocalScale = Vector3.One;
    }

    public void effect()
    {
        // With startPos 100, step 50 and i = 3, this step runs from 250 to 300.
        currentPos = startPos + i * step;
        nextPost = startPos + (i + 1) * step;
        Slide(player2, 0f);
        Slide(player1, HalfStep).OnComplete(next);
        i++;
    }

    public void next()
    {
        // The counter was raised when the step began, so it reads 10 after the tenth step and the
        // finish plays.
        if (i <= Steps - 1)
        {
            effect();
            return;
        }
        i = 0;
        var marker = finish;
        if (marker is null)
            return;
        Engine.Tweens.Value(Object, 1f, 3f, 2f, v => marker.LocalScale = new Vector3(v, v, v)).RealTime();
        var image = FinishImage();
        if (image is not null)
            Engine.Tweens.Value(Object, 1f, 0.4f, 2f, v => image.Color = new Color(v, v, v, v)).RealTime();
    }

    private TweenHandle Slide(SceneObject? piece, float delay)
    {
        var target = piece;
        return Engine.Tweens.Value(Object, currentPos, nextPost, HalfStep, v => Place(target, v)).Delay(delay).RealTime();
    }

    private void Place(SceneObject? piece, float x)
    {
        // Both pieces take the y measured from the first one; each keeps its own depth.
        if (piece?.Rect is { } rect)
            rect.AnchoredPosition = new Vector3(x, y, rect.AnchoredPosition.Z);
    }

    private Image? FinishImage() => finish?.GetComponent<Image>();

    private static Vector2 Anchored(SceneObject? obj) =>
        obj?.Rect is { } rect ? new Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y) : Vector2.Zero;
}
