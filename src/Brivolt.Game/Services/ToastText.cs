using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;

namespace Brivolt.Game.Services;

/// <summary>
/// The message of a toast: shown by <see cref="ShowContent"/>, which also ends the toast 3 seconds later. The toast
/// takes no input and keeps the controls the player can reach in sight: its <see cref="box"/> stands
/// <see cref="bottomGap"/> above the picture's bottom edge unless a reachable control lies there (a dialog's
/// button), then <see cref="topGap"/> under its top edge; where both places would cover one, at the bottom.
/// Placed every frame, so a dialog that opens or closes under a toast moves it.
/// </summary>
public sealed class ToastText : Component
{
    /// <summary>How long a toast stays, in real seconds.</summary>
    public const float Lifetime = 3f;

    public string content = "";

    /// <summary>The label that displays the message; may be absent.</summary>
    public TextLabel? textContent;

    /// <summary>The toast's box, anchored at the middle of the picture's bottom edge; none: it stays where it is.</summary>
    public UiRect? box;

    /// <summary>Canvas pixels between the box and the bottom edge of the picture in its first place.</summary>
    public float bottomGap = 126f;

    /// <summary>Canvas pixels between the box and the top edge of the picture in its other place.</summary>
    public float topGap = 40f;

    /// <summary>Whether the box stands at the top of the picture now.</summary>
    public bool AtTop { get; private set; }

    /// <summary>
    /// Puts <see cref="content"/> on the label and destroys the toast 3 seconds later. The wait is in real time:
    /// toasts are shown over paused dialogs (game over), where game time stands still and a toast on game time
    /// would never go, blocking every later one.
    /// </summary>
    public void ShowContent()
    {
        if (textContent is not null)
            textContent.Text = content;
        Place();
        StartRoutine(EndAfterLifetime());
    }

    protected override void OnAfterUpdates() => Place();

    private void Place()
    {
        if (box is not { Canvas: { } canvas } || Object.Rect is not { } whole)
            return;
        var picture = whole.ComputedSize;
        var size = box.ComputedSize;
        var top = picture.Y - topGap - size.Y;
        AtTop = Covers(canvas, picture, size, bottomGap) && !Covers(canvas, picture, size, top);
        var y = AtTop ? top : bottomGap;
        if (box.AnchoredPosition.Y != y)
            box.AnchoredPosition = new Vector3(box.AnchoredPosition.X, y, box.AnchoredPosition.Z);
    }

    // Whether the box with its lower edge at canvas height y would lie over a control the player can reach.
    private bool Covers(Canvas canvas, Vector2 picture, Vector2 size, float y)
    {
        var scale = canvas.Scale;
        var min = new Vector2((picture.X - size.X) * 0.5f, y) * scale;
        return Engine.Interface.ReachableControlWithin(min, min + size * scale);
    }

    private IEnumerator<Wait> EndAfterLifetime()
    {
        yield return Wait.RealSeconds(Lifetime);
        Engine.Destroy(Object);
    }
}
