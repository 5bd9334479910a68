using Brivolt.Platform.Engine;

namespace Brivolt.Game.Services;

/// <summary>Reports its scene's screen name to analytics through the facade, 1 second after the scene starts.</summary>
public sealed class PluginJava : Component
{
    /// <summary>The name under which the scene is reported.</summary>
    public string ScreenName = "";

    /// <summary>A scene whose reporter starts before any facade exists reports nothing.</summary>
    protected override void OnFirstFrame()
    {
        if (Play.ServiceCalls.HasFacade)
            CallLater(nameof(CallLateStart), 1f);
    }

    public void CallLateStart()
    {
        // An unset name is not a screen: there is nothing meaningful to report.
        if (string.IsNullOrWhiteSpace(ScreenName))
        {
            Log.Warning($"PluginJava on '{Object.Path}' has no ScreenName: no screen was reported");
            return;
        }
        Play.ServiceCalls.GA_AddOncreat(ScreenName);
    }
}
