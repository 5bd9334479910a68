using Brivolt.Game.Play;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Frontend;

/// <summary>The menu's dialogs, its help picture and its background cross-fade.</summary>
public sealed partial class MainMenu
{
    /// <summary>Seconds of the background cross-fade.</summary>
    public const float BackgroundFade = 1f;

    /// <summary>Opens or closes the settings dialog.</summary>
    public void Settings()
    {
        Click();
        var wasOpen = isSettings;
        isSettings = !isSettings;
        Toggle(dialogSetting, wasOpen);
    }

    /// <summary>Opens or closes the question whether to quit.</summary>
    public void QuitAsk()
    {
        Click();
        var wasOpen = isAskQuit;
        isAskQuit = !isAskQuit;
        Toggle(dialogAskQuit, wasOpen);
    }

    /// <summary>
    /// Hides the three dialog panels and the backdrop, whichever dialog was closing: a dialog opened while another
    /// closes goes too.
    /// </summary>
    public void NoActive()
    {
        dialogAskContinue?.SetActive(false);
        blackBG?.Object.SetActive(false);
        dialogAskQuit?.SetActive(false);
        dialogSetting?.SetActive(false);
    }

    /// <summary>
    /// Fades the help picture in or out: its veil dims the menu as a dialog's backdrop does, and its panel (the
    /// child "Panel", when there is one) grows and shrinks with it as a dialog's panel does.
    /// </summary>
    public void Help()
    {
        Click();
        var wasOpen = isHelp;
        isHelp = !isHelp;
        if (help is not { } picture)
            return;
        var panel = picture.Object.FindChild(HelpPanel);
        if (!wasOpen)
        {
            picture.Object.SetActive(true);
            picture.Color = Color.Clear;
            Fade(0f, 1f, v => ShowHelp(picture, panel, v));
        }
        else
            Fade(1f, 0f, v => ShowHelp(picture, panel, v)).OnComplete(() => picture.Object.SetActive(false));
    }

    /// <summary>The child of the help picture that holds its page.</summary>
    public const string HelpPanel = "Panel";

    private static void ShowHelp(Image picture, SceneObject? panel, float v)
    {
        picture.Color = new Color(v, v, v, v);
        if (panel is not null)
            panel.LocalScale = new System.Numerics.Vector3(v, v, v);
    }

    /// <summary>
    /// Cross-fades to a picture drawn from all of <see cref="bgs"/>: the image whose turn it is receives it and
    /// fades in while the other fades out, over one second of game time. The first picture, with nothing shown
    /// before it, stands at full at once.
    /// </summary>
    public void ChangeBackGround()
    {
        if (bgs.Length == 0)
            return;
        if (background is null || foreground is null)
        {
            Log.Warning($"The menu on '{Object.Path}' lacks its background or foreground image; the background stays as it is");
            return;
        }
        var even = i % 2 == 0;
        var receiver = even ? background : foreground;
        var other = even ? foreground : background;
        receiver.Texture = bgs[Engine.Random.Next(bgs.Length)];
        if (other.Texture is null)
        {
            // The scene's first picture has nothing to fade from, and an image without a picture would draw as a
            // white sheet while the entry reveal holds game time: it stands at once, ready for the first frame.
            receiver.Color = Color.White;
            other.Color = Color.Clear;
            i++;
            return;
        }
        var back = background;
        var front = foreground;
        Engine.Tweens.Value(back.Object, even ? 0f : 1f, even ? 1f : 0f, BackgroundFade, v => back.Color = new Color(v, v, v, v))
            .Ease(EaseCurve.ExponentialOut);
        Engine.Tweens.Value(front.Object, even ? 1f : 0f, even ? 0f : 1f, BackgroundFade, v => front.Color = new Color(v, v, v, v))
            .Ease(EaseCurve.ExponentialOut);
        i++;
    }

    private void Toggle(SceneObject? panel, bool wasOpen)
    {
        if (wasOpen)
            Close(panel);
        else
            Open(panel);
    }

    private void Open(SceneObject? panel)
    {
        if (panel is null || blackBG is null)
            return;
        DialogTransition.ShowPanel(panel);
        DialogTransition.ShowBackdrop(blackBG);
        DialogTransition.OpenTweens(Object, blackBG, panel);
    }

    private void Close(SceneObject? panel)
    {
        if (panel is null || blackBG is null)
            return;
        DialogTransition.CloseTweens(Object, blackBG, panel, NoActive);
    }

    /// <summary>The help picture's tweens: on the menu's object, for the dialog time, in real time.</summary>
    private TweenHandle Fade(float from, float to, Action<float> update) =>
        Engine.Tweens.Value(Object, from, to, StaticStrings.TIMEEFECT, update).Ease(EaseCurve.ExponentialOut).RealTime();
}
