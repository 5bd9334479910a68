using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Rendering;

namespace Brivolt.Diagnostics;

/// <summary>
/// Part of <see cref="OverlayTestScene"/>: a modal overlay, as a full-screen ad is, over the whole picture: the
/// 0.65 black backdrop and a panel of <see cref="PanelColor"/> on the scene's button. It logs each press it takes
/// with its design coordinate and closes on Back, after which the scene below hears the input again.
/// </summary>
public sealed class TestModalOverlay : Component, IOverlay
{
    public const string PressLine = PressProbe.Prefix + " overlay took a press";
    public const string ClosedLine = PressProbe.Prefix + " overlay closed by Back";

    public static readonly Color PanelColor = new(0.2f, 0.9f, 0.9f);
    public static readonly Vector2 PanelSize = new(500, 300);

    private bool _showing = true;

    public int Order => 100;

    public bool IsModal => _showing;

    protected override void OnCreated() => Engine.Render.AddOverlay(this);

    protected override void OnDestroyed() => Engine.Render.RemoveOverlay(this);

    public void Draw(DrawList draw)
    {
        if (!_showing)
            return;
        var screen = Engine.ScreenSize;
        draw.Shape(ShapeKind.RoundedRect, Matrix3x2.CreateScale(screen), new Color(0f, 0f, 0f, 0.65f));
        var corner = DesktopTestScene.ButtonPoint - PanelSize / 2f;
        draw.Shape(ShapeKind.RoundedRect, Matrix3x2.CreateScale(PanelSize) * Matrix3x2.CreateTranslation(corner), PanelColor);
    }

    public bool HandleInput(InputState input)
    {
        if (!_showing)
            return false;
        if (input.RawPointerWentDown)
        {
            var p = input.PointerDownPosition;
            Log.Info(FormattableString.Invariant($"{PressLine} at ({p.X:0.0}, {p.Y:0.0})"));
        }
        if (input.KeyWentDown(Key.Back))
        {
            _showing = false;
            Log.Info(ClosedLine);
        }
        return false;
    }
}
