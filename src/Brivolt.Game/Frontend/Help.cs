using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Frontend;

/// <summary>
/// Turns the two help pages: each press shows the next page and the third hides both. While a page shows in the
/// game scene, play is frozen and the tap zone is off.
/// </summary>
public sealed class Help : Component
{
    public SceneObject? help1;
    public SceneObject? help2;
    public int i;

    public void ShowHelp()
    {
        var level = Singletons.Level;
        switch (i % 3)
        {
            case 0:
                Freeze(level, true);
                help1?.SetActive(true);
                help2?.SetActive(false);
                ServiceCalls.unShowBanner();
                break;
            case 1:
                Freeze(level, true);
                help1?.SetActive(false);
                help2?.SetActive(true);
                break;
            default:
                Freeze(level, false);
                help1?.SetActive(false);
                help2?.SetActive(false);
                ServiceCalls.ShowBanner();
                break;
        }
        i++;
    }

    /// <summary>
    /// Hides both pages and starts the cycle again at the first page, for a caller that closes everything at once;
    /// time, the tap zone and the banner are the caller's.
    /// </summary>
    public void Close()
    {
        help1?.SetActive(false);
        help2?.SetActive(false);
        i = 0;
        if (Singletons.Level is { } level)
            level.isHelp = false;
    }

    private void Freeze(GameManager? level, bool frozen)
    {
        if (level is null)
            return;
        // Told to the level, so a piece restarting behind the page leaves time frozen.
        level.isHelp = frozen;
        if (frozen)
            Clock.TimeScale = 0f;
        else
            level.LetTimeRun();
        level.controlZone?.SetActive(!frozen);
    }
}
