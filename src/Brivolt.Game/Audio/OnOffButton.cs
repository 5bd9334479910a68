using Brivolt.Game.Play;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Audio;

/// <summary>
/// An on/off switch of the settings dialogs for one <see cref="type"/> of setting. At its first frame it reads the
/// state and shows <see cref="onStatus"/> or <see cref="offStatus"/> on <see cref="OnOff"/>; each press
/// (<see cref="ChangeStatus"/>, bound to the switch's button) flips the setting, saves it and hands it on at once:
/// music and sound through the <see cref="SoundManager"/>'s toggles (their picture follows its volumes); wake-up
/// to the desktop's screen-saver inhibition; vibration and the control scheme to the running
/// <see cref="GameManager"/>, when there is one (outside the game scene they are only saved, and the controller
/// reads them when it starts); the automatic pause is read by the controller whenever the window is left. A
/// missing control key reads as the controller's own default, off, so the switch
/// always shows the scheme the game plays.
/// </summary>
public sealed class OnOffButton : Component
{
    public TypeOnOff type;
    public Image? OnOff;
    public Sprite? onStatus;
    public Sprite? offStatus;

    /// <summary>State of the wake-up, vibration, control and automatic-pause switches: 1 on, anything else off.</summary>
    public int statusOnOff;

    protected override void OnFirstFrame() => CheckStatus();

    /// <summary>Reads the state and shows it.</summary>
    public void CheckStatus()
    {
        var store = Engine.Store;
        switch (type)
        {
            case TypeOnOff.Music or TypeOnOff.Sound when Engine.Services.SoundOff is { } why:
                ShowSilentRun(why);
                break;
            case TypeOnOff.Music:
                if (Sound() is { } music)
                    Show(music.volumeMusic > 0f);
                break;
            case TypeOnOff.Sound:
                if (Sound() is { } sound)
                    Show(sound.volumeSound > 0f);
                break;
            case TypeOnOff.WakeUp:
                statusOnOff = store.GetInt(StaticStrings.WAKEUP, 0);
                Show(statusOnOff == 1);
                wakeupEvent();
                break;
            case TypeOnOff.Vibration:
                statusOnOff = store.GetInt(StaticStrings.VIBRATION, 1);
                Show(statusOnOff == 1);
                break;
            case TypeOnOff.control:
                statusOnOff = store.GetInt(StaticStrings.CONTROL, 0);
                Show(statusOnOff == 1);
                break;
            case TypeOnOff.AutoPause:
                statusOnOff = store.GetInt(StaticStrings.AUTOPAUSE, 1);
                Show(statusOnOff == 1);
                break;
        }
    }

    /// <summary>The switch's press: flips the setting, saves it and applies it.</summary>
    public void ChangeStatus()
    {
        if (type is TypeOnOff.Music or TypeOnOff.Sound && Engine.Services.SoundOff is { } why)
        {
            // Nothing to switch on in a silent run; the saved choice stays for the next one.
            ServiceCalls.ShowToast(SilentRunToast + why);
            return;
        }
        if (type is TypeOnOff.Music or TypeOnOff.Sound)
        {
            if (Sound() is not { } sound)
            {
                Log.Warning($"{this}: there is no sound manager to switch the {type} with");
                return;
            }
            if (type == TypeOnOff.Music)
            {
                sound.OnOffMusic();
                Show(sound.volumeMusic > 0f);
            }
            else
            {
                sound.OnOffSound();
                Show(sound.volumeSound > 0f);
            }
            return;
        }

        if (Sound() is { } click)
            click.PlaySoundUnlimit(click.clickSound, click.volumeSound);
        statusOnOff = statusOnOff == 0 ? 1 : 0;
        Show(statusOnOff == 1);
        var game = Singletons.Level;
        switch (type)
        {
            case TypeOnOff.WakeUp:
                Engine.Store.SetInt(StaticStrings.WAKEUP, statusOnOff);
                wakeupEvent();
                break;
            case TypeOnOff.Vibration:
                Engine.Store.SetInt(StaticStrings.VIBRATION, statusOnOff);
                if (game is not null)
                    game.canVibration = statusOnOff == 1;
                break;
            case TypeOnOff.control:
                Engine.Store.SetInt(StaticStrings.CONTROL, statusOnOff);
                if (game is not null)
                {
                    game.controlMark = statusOnOff == 1;
                    game.guideControl();
                }
                break;
            case TypeOnOff.AutoPause:
                // Read at each loss of focus, so saving it is all there is to do.
                Engine.Store.SetInt(StaticStrings.AUTOPAUSE, statusOnOff);
                break;
        }
    }

    /// <summary>On (1): the desktop's screen saver does not start while the game runs; otherwise it may.</summary>
    public void wakeupEvent() => Engine.Services.ScreenSaver.SetInhibited(statusOnOff == 1);

    /// <summary>
    /// Applies the saved wake-up state at start-up. The switches live in dialogs that stay hidden until opened, and a
    /// hidden switch has no first frame: without this, "WakeUp" would hold the screen saver off only once the
    /// player had opened the settings in this run.
    /// </summary>
    public static void ApplySavedWakeUp(GameEngine engine) =>
        engine.Services.ScreenSaver.SetInhibited(engine.Store.GetInt(StaticStrings.WAKEUP, 0) == 1);

    private static SoundManager? Sound() => Singletons.Sound;

    /// <summary>What a Music or Sound switch's label says in a run without sound, after its own word.</summary>
    public const string SilentRunLabel = ": off";

    /// <summary>The toast of a Music or Sound switch pressed in a run without sound, before the reason.</summary>
    public const string SilentRunToast = "Sound is off for this run: ";

    // The switch shows off, and its label says so and why ("Music: off (--mute)"); the stored choice is kept.
    private void ShowSilentRun(string why)
    {
        Show(false);
        if (Object.FindChild("Label")?.GetComponent<TextLabel>() is { } label && !label.Text.Contains(SilentRunLabel, StringComparison.Ordinal))
            label.Text += SilentRunLabel + " (" + why + ")";
    }

    private void Show(bool on)
    {
        if (OnOff is not null)
            OnOff.Sprite = on ? onStatus : offStatus;
    }
}
