using Brivolt.Platform.Engine;

namespace Brivolt.Game.Services;

/// <summary>
/// Asks the time service for the current time whenever the application gains focus. Its object survives scene
/// loads. The address is built from the settings (host and key) when the component is created; without a host
/// the device clock is used, with one log line. The key is part of the address only: it is never logged.
/// </summary>
public sealed class EZ_TimeInitialize : Component
{
    /// <summary>The request address; empty when no time service host is set.</summary>
    public string url = "";

    /// <summary>True after a request routine has finished since the application last gained focus.</summary>
    public static bool isInitialized;

    private bool _toldNoHost;

    protected override void OnCreated()
    {
        Engine.KeepAcrossScenes(Object);
        if (url.Length == 0)
        {
            var settings = Engine.Services.Settings;
            url = EZ_Time.Address(settings.GetString(SettingKeys.TimeHost).Trim(), settings.GetString(SettingKeys.TimeKey));
        }
    }

    /// <summary>A game that starts with the focus has just gained it: the first request goes out at once.</summary>
    protected override void OnFirstFrame()
    {
        // A copy on a facade's duplicate goes at the end of this frame; it asks nothing.
        if (Engine.Input.IsFocused && !Object.IsDestroying)
            Restart();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (focused)
            Restart();
        else
            isInitialized = false;
    }

    private void Restart()
    {
        // Said once, at the first request: a copy that comes with a later scene and goes at once says nothing.
        if (url.Length == 0 && !_toldNoHost)
        {
            _toldNoHost = true;
            Log.Info("No time service host is set: the device clock is used");
        }
        StopAllRoutines();
        StartRoutine(Init());
    }

    public IEnumerator<Wait> Init()
    {
        yield return Wait.For(StartRoutine(EZ_Time.GetServerTime(Engine, url)));
        Log.Info("EZ_Time.GetServerTime completed.");
        isInitialized = true;
    }
}
