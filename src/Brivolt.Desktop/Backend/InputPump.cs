using System.Numerics;
using Brivolt.Platform.Input;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Feeds the engine's <see cref="InputState"/> from raylib once per frame. The left button is the primary
/// pointer (raylib's desktop platform delivers touchscreen taps as left-button presses, so touch arrives the same
/// way); right and middle are the secondary and middle buttons. Positions go through the letterbox into logical
/// pixels, y up. Escape and the mouse's back button are the Back key; Enter and Space submit (Enter with Alt held
/// is the full-screen toggle, not a submit); arrows, Tab and Shift+Tab and a gamepad's d-pad navigate, with key
/// repeat; a gamepad's bottom face button submits and its right one goes back. Shift or the left shoulder button
/// is held for fine aiming, and the first connected gamepad's left stick is fed as the stick.
/// <para>
/// raylib keeps only each key's state at the end of a poll, so a key pressed and released between two frames
/// would vanish; its queue of pressed keys does not lose them, and <see cref="BeginFrame"/> reads it. Mouse
/// buttons have no such queue, so on X11 every press and release comes from <see cref="X11ButtonEvents"/> in the
/// order it happened, and the engine's input gives each its frame: no click of a fast double click is lost.
/// Without that hook the pump falls back to raylib's per-poll states.
/// </para>
/// </summary>
internal sealed class InputPump(InputState input)
{
    private const int KeyCodes = 512;
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly bool[] _held = new bool[Keys.Length];
    private readonly bool[] _queued = new bool[KeyCodes];
    private bool _focused = true;
    private Vector2 _pointer = new(float.NaN);

    /// <summary>Collects the keys pressed since the previous frame; call once per frame, right after polling.</summary>
    public void BeginFrame()
    {
        Array.Clear(_queued);
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (code > 0 && code < KeyCodes)
                _queued[code] = true;
        }
    }

    /// <summary>The key went down since the previous frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _queued[(int)key] || Raylib.IsKeyPressed(key);

    /// <param name="box">The picture's place in the window, in render pixels.</param>
    /// <param name="pixelsPerWindowUnit">Render pixels per window coordinate (above 1 on a high-DPI screen).</param>
    public void Pump(Letterbox box, Vector2 pixelsPerWindowUnit)
    {
        input.FeedMinimised(Raylib.IsWindowMinimized());
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            input.FeedFocus(focused);
        }

        var position = box.WindowToDesign(Raylib.GetMousePosition() * pixelsPerWindowUnit);
        var clicked = false;
        if (X11ButtonEvents.Installed)
        {
            while (X11ButtonEvents.TryTake(out var e))
            {
                var at = box.WindowToDesign(new Vector2(e.X, e.Y) * pixelsPerWindowUnit);
                input.FeedButton(e.Button switch { 1 => PointerButton.Primary, 2 => PointerButton.Middle, _ => PointerButton.Secondary }, e.Down, at);
                clicked = true;
            }
        }
        // After the buttons, so the pointer ends where the mouse is now, not where its last click was.
        if (position != _pointer || clicked)
        {
            _pointer = position;
            input.FeedPointerMove(position);
        }
        if (!X11ButtonEvents.Installed)
        {
            Button(MouseButton.Left, PointerButton.Primary, position);
            Button(MouseButton.Right, PointerButton.Secondary, position);
            Button(MouseButton.Middle, PointerButton.Middle, position);
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var key in Keys)
            Feed(key, alt, shift);
        input.FeedStick(Stick());
    }

    /// <summary>The first connected gamepad's left stick, y up, with a dead zone so a resting stick is still.</summary>
    private static Vector2 Stick()
    {
        const float deadZone = 0.2f;
        for (var gamepad = 0; gamepad < 4; gamepad++)
        {
            if (!Raylib.IsGamepadAvailable(gamepad))
                continue;
            var v = new Vector2(Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.LeftY));
            return v.Length() < deadZone ? Vector2.Zero : v;
        }
        return Vector2.Zero;
    }

    private void Button(MouseButton from, PointerButton to, Vector2 position)
    {
        if (Raylib.IsMouseButtonPressed(from))
            input.FeedButton(to, true, position);
        if (Raylib.IsMouseButtonReleased(from))
            input.FeedButton(to, false, position);
    }

    private void Feed(Key key, bool alt, bool shift)
    {
        bool pressed, held;
        switch (key)
        {
            case Key.Back:
                // X11 reports a mouse's thumb "back" button as the fourth button, which raylib calls Side.
                pressed = WasPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Side)
                    || Raylib.IsMouseButtonPressed(MouseButton.Back) || Pad(GamepadButton.RightFaceRight, out _);
                held = Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsMouseButtonDown(MouseButton.Side)
                    || Raylib.IsMouseButtonDown(MouseButton.Back) || PadHeld(GamepadButton.RightFaceRight);
                break;
            case Key.Submit:
                var enter = !alt && (WasPressed(KeyboardKey.Enter) || WasPressed(KeyboardKey.KpEnter));
                pressed = enter || WasPressed(KeyboardKey.Space) || Pad(GamepadButton.RightFaceDown, out _);
                held = (!alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)))
                    || Raylib.IsKeyDown(KeyboardKey.Space) || PadHeld(GamepadButton.RightFaceDown);
                break;
            case Key.Up:
                (pressed, held) = Direction(KeyboardKey.Up, GamepadButton.LeftFaceUp);
                break;
            case Key.Down:
                (pressed, held) = Direction(KeyboardKey.Down, GamepadButton.LeftFaceDown);
                break;
            case Key.Left:
                (pressed, held) = Direction(KeyboardKey.Left, GamepadButton.LeftFaceLeft);
                break;
            case Key.Right:
                (pressed, held) = Direction(KeyboardKey.Right, GamepadButton.LeftFaceRight);
                break;
            case Key.Next:
                pressed = !shift && (WasPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab));
                held = !shift && Raylib.IsKeyDown(KeyboardKey.Tab);
                break;
            case Key.Previous:
                pressed = shift && (WasPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab));
                held = shift && Raylib.IsKeyDown(KeyboardKey.Tab);
                break;
            case Key.Fine:
                held = shift || PadHeld(GamepadButton.LeftTrigger1);
                pressed = held && !_held[(int)key];
                break;
            default:
                return;
        }
        var i = (int)key;
        if (pressed)
            input.FeedKey(key, true);
        if (_held[i] && !held || pressed && !held)
            input.FeedKey(key, false);
        _held[i] = held;
    }

    private (bool Pressed, bool Held) Direction(KeyboardKey key, GamepadButton pad) =>
        (WasPressed(key) || Raylib.IsKeyPressedRepeat(key) || Pad(pad, out _), Raylib.IsKeyDown(key) || PadHeld(pad));

    private static bool Pad(GamepadButton button, out int gamepad)
    {
        for (gamepad = 0; gamepad < 4; gamepad++)
            if (Raylib.IsGamepadAvailable(gamepad) && Raylib.IsGamepadButtonPressed(gamepad, button))
                return true;
        return false;
    }

    private static bool PadHeld(GamepadButton button)
    {
        for (var gamepad = 0; gamepad < 4; gamepad++)
            if (Raylib.IsGamepadAvailable(gamepad) && Raylib.IsGamepadButtonDown(gamepad, button))
                return true;
        return false;
    }
}
