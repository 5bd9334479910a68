using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Part of <see cref="DesktopTestScene"/>: a button that clicks when the primary pointer goes down and comes up
/// inside its rectangle, logs it and counts it in the store under <see cref="StoreKey"/>.
/// </summary>
public sealed class TestButton : Component
{
    public const string ClickedLine = PressProbe.Prefix + " button clicked";
    public const string StoreKey = "DesktopTestClicks";
    private bool _armed;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.RawPointerWentDown)
            _armed = Inside(input.PointerDownPosition);
        if (input.PointerWentUp)
        {
            if (_armed && Inside(input.PointerPosition))
            {
                Log.Info(ClickedLine);
                Engine.Store.SetInt(StoreKey, Engine.Store.GetInt(StoreKey) + 1);
            }
            _armed = false;
        }
    }

    private static bool Inside(System.Numerics.Vector2 p)
    {
        var half = DesktopTestScene.ButtonSize / 2f;
        var d = p - DesktopTestScene.ButtonPoint;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }
}
