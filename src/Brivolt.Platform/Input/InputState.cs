using System.Numerics;

namespace Brivolt.Platform.Input;

public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}

/// <summary>Keys the game reacts to; the backend maps its physical keys onto these.</summary>
public enum Key
{
    /// <summary>The device's Back key: Escape or the mouse's back button.</summary>
    Back,
    Submit,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,

    /// <summary>Held for finer aiming: Shift, or a gamepad's left shoulder button.</summary>
    Fine,
}

/// <summary>
/// Input of the current frame. A backend (or the headless host) feeds events at any time between frames; at the
/// start of a frame they are latched, so a press and release inside one frame is still seen as a press.
/// Button events keep their order: a frame takes them until one would undo what it has already seen (a press
/// after a release or another press of the same button), and that one and all after it wait for the next
/// frame, so a quick second click is a second click, never lost in the first.
/// Positions are logical screen pixels, origin bottom-left, y up. A press taken by an interface control is
/// not reported through <see cref="PointerWentDown"/>; <see cref="RawPointerWentDown"/> still sees it.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    // Button events in the order fed, not yet taken by a frame (a ring, so feeding allocates nothing).
    private const int QueueLength = 64;
    private readonly ButtonEvent[] _queue = new ButtonEvent[QueueLength];
    private int _queueStart;
    private int _queueCount;
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly bool[] _feedKeyDown = new bool[KeyCount];
    private readonly bool[] _feedKeyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private Vector2 _feedPosition;
    private Vector2 _downPosition;
    private bool _feedFocus = true;
    private Vector2 _feedStick;
    private bool _feedMinimised;
    private bool _pressTaken;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the primary pointer went down in this frame (the first press, when there were several).</summary>
    public Vector2 PointerDownPosition => _downPosition;

    /// <summary>The primary pointer went down in this frame and no interface control took the press.</summary>
    public bool PointerWentDown => _down[0] && !_pressTaken;

    public bool PointerHeld => _held[0];

    public bool PointerWentUp => _up[0];

    public bool RawPointerWentDown => _down[0];

    /// <summary>The current press (from its frame until release) belongs to the interface.</summary>
    public bool PressTakenByInterface => _pressTaken;

    public bool ButtonWentDown(PointerButton button) => _down[(int)button];

    public bool ButtonWentUp(PointerButton button) => _up[(int)button];

    public bool ButtonHeld(PointerButton button) => _held[(int)button];

    public bool KeyWentDown(Key key) => _keyDown[(int)key];

    public bool KeyHeld(Key key) => _keyHeld[(int)key];

    /// <summary>A gamepad's stick this frame, each axis −1 to 1, x right and y up; zero inside its dead zone.</summary>
    public Vector2 Stick { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>The window is minimised (iconified): nothing of it shows.</summary>
    public bool IsMinimised { get; private set; }

    /// <summary>The window was minimised or restored since the previous frame.</summary>
    public bool MinimisedChanged { get; private set; }

    /// <summary>Focus was gained or lost since the previous frame.</summary>
    public bool FocusChanged { get; private set; }

    // ---- feeding, from the backend ----

    public void FeedPointerMove(Vector2 position) => _feedPosition = position;

    /// <summary>A press or release at <paramref name="position"/>; events beyond 64 waiting ones are dropped.</summary>
    public void FeedButton(PointerButton button, bool down, Vector2 position)
    {
        _feedPosition = position;
        if (_queueCount == QueueLength)
            return;
        _queue[(_queueStart + _queueCount) % QueueLength] = new ButtonEvent(button, down, position);
        _queueCount++;
    }

    public void FeedKey(Key key, bool down)
    {
        if (down)
            _feedKeyDown[(int)key] = true;
        _feedKeyHeld[(int)key] = down;
    }

    public void FeedFocus(bool focused) => _feedFocus = focused;

    public void FeedMinimised(bool minimised) => _feedMinimised = minimised;

    /// <summary>The stick's position, kept until fed again.</summary>
    public void FeedStick(Vector2 stick) => _feedStick = stick;

    /// <summary>Latches the events fed since the previous frame.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        var position = _feedPosition;
        while (_queueCount > 0)
        {
            var e = _queue[_queueStart];
            var i = (int)e.Button;
            if (e.Down && (_up[i] || _down[i]))
            {
                // This press starts the next frame; the pointer stays where this frame's last event left it.
                position = _queue[(_queueStart + QueueLength - 1) % QueueLength].Position;
                break;
            }
            _queueStart = (_queueStart + 1) % QueueLength;
            _queueCount--;
            if (e.Down)
            {
                if (i == 0)
                    _downPosition = e.Position;
                _down[i] = true;
            }
            else
                _up[i] = true;
            _held[i] = e.Down;
        }
        PointerPosition = position;
        if (_down[0])
            _pressTaken = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _keyDown[i] = _feedKeyDown[i];
            _keyHeld[i] = _feedKeyHeld[i] || _feedKeyDown[i];
            _feedKeyDown[i] = false;
        }
        Stick = _feedStick;
        MinimisedChanged = _feedMinimised != IsMinimised;
        IsMinimised = _feedMinimised;
        FocusChanged = _feedFocus != IsFocused;
        IsFocused = _feedFocus;
    }

    private readonly record struct ButtonEvent(PointerButton Button, bool Down, Vector2 Position);

    /// <summary>The interface claims the press of this frame; the world does not see it.</summary>
    internal void TakePress() => _pressTaken = true;

    /// <summary>
    /// An overlay took this frame's input: from here on the frame has no press, release, held button or key, and
    /// the press under way (if any) is not the world's.
    /// </summary>
    internal void Swallow()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_held);
        Array.Clear(_keyDown);
        Array.Clear(_keyHeld);
        _pressTaken = true;
    }
}
