using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Services;

/// <summary>
/// Vibration for the piece's taps (30 ms) and deaths (100 ms). On the desktop the machine's vibrator is the
/// picture shake of <see cref="PlatformServices.Shake"/>: the window's content moves for the time asked. The
/// class is reached directly; the callers test the player's setting, this class tests nothing and keeps no state
/// between calls. Its one piece of set-up — finding the vibrator through the engine the game runs in, which
/// <see cref="Bind"/> names at start-up — happens on the first use; a failure there (no engine named) reaches the
/// caller as an exception, and so does a failure of a call.
/// </summary>
public static class Vibration
{
    /// <summary>Length of a vibration that names none, in milliseconds.</summary>
    public const long DefaultMilliseconds = 400;

    /// <summary>The engine the game runs in: what the vibrator is found through.</summary>
    private static GameEngine? orbaltPlayer;

    /// <summary>The machine's services of that engine.</summary>
    private static PlatformServices? currentActivity;

    private static IPictureShake? vibrator;

    /// <summary>Names the engine whose machine vibrates; the set-up runs again on the next use.</summary>
    public static void Bind(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        orbaltPlayer = engine;
        currentActivity = null;
        vibrator = null;
    }

    /// <summary>A vibration of <see cref="DefaultMilliseconds"/>.</summary>
    public static void Vibrate() => Vibrator().Shake(DefaultMilliseconds);

    /// <summary>Vibrates for <paramref name="milliseconds"/>, replacing a vibration that runs.</summary>
    public static void Vibrate(long milliseconds) => Vibrator().Shake(milliseconds);

    /// <summary>
    /// Vibrates to an on/off <paramref name="pattern"/> in milliseconds (starting with a pause), repeating from index
    /// <paramref name="repeat"/> until <see cref="Cancel"/>, or once with −1.
    /// </summary>
    public static void Vibrate(long[] pattern, int repeat) => Vibrator().Shake(pattern, repeat);

    /// <summary>Always true: every machine the game runs on can shake its picture.</summary>
    public static bool HasVibrator() => true;

    /// <summary>Stops the vibration that runs, if any.</summary>
    public static void Cancel() => Vibrator().Cancel();

    /// <summary>Always true: the vibration path is always the one in use.</summary>
    public static bool isAndroid() => true;

    private static IPictureShake Vibrator()
    {
        if (vibrator is not null)
            return vibrator;
        var player = orbaltPlayer
            ?? throw new InvalidOperationException("Vibration has no engine to vibrate through: the game's start-up binds one");
        currentActivity = player.Services;
        vibrator = currentActivity.Shake;
        return vibrator;
    }
}
