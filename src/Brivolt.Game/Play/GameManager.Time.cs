using Brivolt.Game.Services.Screens;

namespace Brivolt.Game.Play;

/// <summary>
/// The one owner of whether the level's time runs. While any dialog, help page or full-screen ad is open the
/// level is held (<see cref="LevelHeld"/>): opening one stops time, and whoever would let it run again (the level
/// start, the scene's reveal, a restart after a death, the closing of a dialog or help page) asks
/// <see cref="LetTimeRun"/>, which restores the level's running scale only when nothing holds it any more. So
/// only the closing of the last of them gives the time back, whatever else happens meanwhile.
/// </summary>
public sealed partial class GameManager
{
    // The scale the level runs at when nothing holds it: 10 during the start of levels 3, 5 and 6, else 1.
    private float _runScale = 1f;

    // Real seconds the level has been held since the scene began; the level start does not count them.
    private double _heldSeconds;

    private bool _heldByAd;

    /// <summary>
    /// A dialog, help page or full-screen ad is open: the level stands still. A dialog counts until its closing
    /// animation has ended (the backdrop is up until then), a stacked one while it is open.
    /// </summary>
    public bool LevelHeld =>
        isPause || isSettings || isConfirm || isLevelComplete || isGameOver || isGameCompleted || isRate || isFailed || isHelp
        || (blackBG is { } backdrop && Exists(backdrop) && backdrop.Object.ActiveSelf)
        || AdScreens.IsShowing(Engine);

    /// <summary>Lets the level's time run at its running scale, unless a dialog, help page or ad still holds it.</summary>
    public void LetTimeRun()
    {
        if (!LevelHeld)
            Clock.TimeScale = _runScale;
    }

    /// <summary>Sets the scale the level runs at when nothing holds it, and applies it when nothing does.</summary>
    private void RunAt(float scale)
    {
        _runScale = scale;
        LetTimeRun();
    }

    /// <summary>
    /// Counts the real time the level is held, and gives the time back when a full-screen ad that held the level
    /// closes (a dialog gives it back in its own close step). Every frame, before the Back key.
    /// </summary>
    private void WatchHolds()
    {
        if (LevelHeld)
            _heldSeconds += Clock.RealDeltaTime;
        var ad = AdScreens.IsShowing(Engine);
        if (_heldByAd && !ad)
            AdClosed();
        _heldByAd = ad;
    }

    private void AdClosed()
    {
        if (_continueAfterAd)
        {
            _continueAfterAd = false;
            Continue();
            return;
        }
        LetTimeRun();
    }
}
