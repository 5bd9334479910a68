using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;

namespace Brivolt.Diagnostics;

/// <summary>
/// Part of <see cref="DesktopTestScene"/>: logs each pointer press with its design coordinate, each Back and
/// Submit key, and focus changes, in lines the real-window tests look for.
/// </summary>
public sealed class PressProbe : Component
{
    public const string Prefix = "DesktopTest:";

    protected override void OnFrame()
    {
        var input = Engine.Input;
        foreach (var button in Buttons)
        {
            if (input.ButtonWentDown(button))
            {
                var p = button == PointerButton.Primary ? input.PointerDownPosition : input.PointerPosition;
                Log.Info(FormattableString.Invariant($"{Prefix} press {button} at ({p.X:0.0}, {p.Y:0.0})"));
            }
        }
        if (input.KeyWentDown(Key.Back))
            Log.Info($"{Prefix} key Back");
        if (input.KeyWentDown(Key.Submit))
            Log.Info($"{Prefix} key Submit");
    }

    protected override void OnFocusChanged(bool focused) => Log.Info($"{Prefix} focus {(focused ? "gained" : "lost")}");

    private static readonly PointerButton[] Buttons = [PointerButton.Primary, PointerButton.Secondary, PointerButton.Middle];
}
