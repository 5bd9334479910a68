using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Play;

/// <summary>
/// The one animation every modal dialog shares, in the game scene and in the main menu. A dialog with backdrop
/// opens with the black backdrop fading from alpha 0 to <see cref="BackdropAlpha"/> while its panel grows from
/// scale 0 to 1, and closes the other way round. A dialog stacked on another grows its panel while the panel
/// beneath slides to x = <see cref="SlideX"/>, and reverses on closing.
/// <para>
/// Every tween lasts <see cref="StaticStrings.TIMEEFECT"/> seconds of real time (so it runs while the game is
/// paused), eases out exponentially and is owned by the controller's object (<c>owner</c>). Nothing refuses a
/// second call while the first still animates: the new tweens run beside the old ones and the last to end sets
/// the final look. The caller keeps the open flags and the time scale; the helper only animates.
/// </para>
/// </summary>
public static class DialogTransition
{
    /// <summary>The backdrop's alpha while a dialog is open.</summary>
    public const float BackdropAlpha = 0.65f;

    /// <summary>Anchored x of a panel pushed aside by a stacked dialog: the 680-wide panel wholly off the 800-wide canvas, no sliver left at its edge.</summary>
    public const float SlideX = -760f;

    /// <summary>Activates <paramref name="panel"/> at scale 0, or at scale 1 for the dialogs that start full size.</summary>
    public static void ShowPanel(SceneObject panel, bool fullSize = false)
    {
        panel.SetActive(true);
        panel.LocalScale = fullSize ? Vector3.One : Vector3.Zero;
    }

    /// <summary>Activates the backdrop's object with the backdrop fully transparent.</summary>
    public static void ShowBackdrop(Image backdrop)
    {
        backdrop.Object.SetActive(true);
        backdrop.Color = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>The two opening tweens, backdrop first: always the last step of an opening.</summary>
    public static void OpenTweens(SceneObject owner, Image backdrop, SceneObject panel)
    {
        FadeBackdrop(owner, backdrop, 0f, BackdropAlpha, null);
        Scale(owner, panel, 0f, 1f, null);
    }

    /// <summary>
    /// The two closing tweens, backdrop first; <paramref name="backdropDone"/> and <paramref name="panelDone"/> run
    /// when each ends. The panel and the backdrop stay active: the panel's close step hides them.
    /// </summary>
    public static void CloseTweens(SceneObject owner, Image backdrop, SceneObject panel, Action? panelDone, Action? backdropDone = null)
    {
        FadeBackdrop(owner, backdrop, BackdropAlpha, 0f, backdropDone);
        Scale(owner, panel, 1f, 0f, panelDone);
    }

    /// <summary>
    /// Opens <paramref name="panel"/> on top of an open dialog whose panel <paramref name="under"/> slides aside.
    /// The panel beneath must rest at anchored position (0, 0).
    /// </summary>
    public static void OpenStacked(SceneObject owner, SceneObject panel, SceneObject? under)
    {
        Scale(owner, panel, 0f, 1f, null);
        Slide(owner, under, 0f, SlideX);
    }

    /// <summary>Closes a stacked dialog: its panel shrinks (and stays active at scale 0) and <paramref name="under"/> slides back.</summary>
    public static void CloseStacked(SceneObject owner, SceneObject panel, SceneObject? under)
    {
        Scale(owner, panel, 1f, 0f, null);
        Slide(owner, under, SlideX, 0f);
    }

    private static void FadeBackdrop(SceneObject owner, Image backdrop, float from, float to, Action? done) =>
        Tween(owner, from, to, v => backdrop.Color = new Color(0f, 0f, 0f, v)).OnComplete(done);

    private static void Scale(SceneObject owner, SceneObject panel, float from, float to, Action? done) =>
        Tween(owner, from, to, v => panel.LocalScale = new Vector3(v, v, v)).OnComplete(done);

    private static void Slide(SceneObject owner, SceneObject? under, float from, float to)
    {
        if (under?.Rect is not { } rect)
            return;
        Tween(owner, from, to, v => rect.AnchoredPosition = new Vector3(v, 0f, 0f));
    }

    private static TweenHandle Tween(SceneObject owner, float from, float to, Action<float> update) =>
        owner.Engine.Tweens.Value(owner, from, to, StaticStrings.TIMEEFECT, update).Ease(EaseCurve.ExponentialOut).RealTime();
}
