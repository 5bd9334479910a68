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
}

/// <summary>
/// Input of the current frame. A backend (or the headless host) feeds events at any time between frames; at the
/// start of a frame they are latched, so a press and release inside one frame is still seen as a press.
/// Positions are logical screen pixels, origin bottom-left, y up. A press taken by an interface control is
/// not reported through <see cref="PointerWentDown"/>; <see cref="RawPointerWentDown"/> still sees it.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _feedHeld = new bool[ButtonCount];
    private readonly bool[] _feedDown = new bool[ButtonCount];
    private readonly bool[] _feedUp = new bool[ButtonCount];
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

    public bool IsFocused { get; private set; } = true;

    /// <summary>Focus was gained or lost since the previous frame.</summary>
    public bool FocusChanged { get; private set; }

    // ---- feeding, from the backend ----

    public void FeedPointerMove(Vector2 position) => _feedPosition = position;

    public void FeedButton(PointerButton button, bool down, Vector2 position)
    {
        var i = (int)button;
        _feedPosition = position;
        if (down)
        {
            if (!_feedDown[0] && button == PointerButton.Primary)
                _downPosition = position;
            _feedDown[i] = true;
        }
        else
            _feedUp[i] = true;
        _feedHeld[i] = down;
    }

    public void FeedKey(Key key, bool down)
    {
        if (down)
            _feedKeyDown[(int)key] = true;
        _feedKeyHeld[(int)key] = down;
    }

    public void FeedFocus(bool focused) => _feedFocus = focused;

    /// <summary>Latches the events fed since the previous frame.</summary>
    internal void BeginFrame()
    {
        PointerPosition = _feedPosition;
        for (var i = 0; i < ButtonCount; i++)
        {
            _down[i] = _feedDown[i];
            _up[i] = _feedUp[i];
            _held[i] = _feedHeld[i];
            _feedDown[i] = _feedUp[i] = false;
        }
        if (_down[0])
            _pressTaken = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _keyDown[i] = _feedKeyDown[i];
            _keyHeld[i] = _feedKeyHeld[i] || _feedKeyDown[i];
            _feedKeyDown[i] = false;
        }
        FocusChanged = _feedFocus != IsFocused;
        IsFocused = _feedFocus;
    }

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
