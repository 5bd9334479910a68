using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;

namespace Brivolt.Diagnostics;

/// <summary>
/// Part of <see cref="DesktopTestScene"/>: listens to the push button on its object; each click is logged and
/// counted in the store under <see cref="StoreKey"/>.
/// </summary>
public sealed class TestButton : Component
{
    public const string ClickedLine = PressProbe.Prefix + " button clicked";
    public const string StoreKey = "DesktopTestClicks";

    protected override void OnCreated() => GetComponent<PushButton>()?.OnClick.AddListener(Clicked);

    private void Clicked()
    {
        Log.Info(ClickedLine);
        Engine.Store.SetInt(StoreKey, Engine.Store.GetInt(StoreKey) + 1);
    }
}
