namespace Brivolt.Game.Play;

/// <summary>The level when the player leaves the window: it pauses itself, as a desktop game does.</summary>
public sealed partial class GameManager
{
    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
            PauseWhenLeft();
    }

    /// <summary>
    /// Opens the pause dialog because the window lost its focus or was minimised, when the "AutoPause" setting is
    /// on (the default) and the level is in play: taps reach it, nothing holds it (<see cref="LevelHeld"/>: any
    /// dialog, help page or ad already stops its time, so nothing more is done then; an open pause is never closed
    /// by this), no scene change is under way, and the pause itself would not be refused.
    /// </summary>
    public void PauseWhenLeft()
    {
        if (Engine.Store.GetInt(StaticStrings.AUTOPAUSE, 1) != 1 || leaving || LevelHeld || controlZone is not { ActiveInHierarchy: true })
            return;
        Log.Info("The window was left; the level is paused");
        Paused();
    }

    private void PauseWhenMinimised()
    {
        if (Engine.Input.MinimisedChanged && Engine.Input.IsMinimised)
            PauseWhenLeft();
    }
}
