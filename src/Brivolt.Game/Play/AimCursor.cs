using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Physics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Play;

/// <summary>
/// Aiming without a mouse. While the level takes taps (<see cref="zone"/> active), the arrow keys, a gamepad's
/// d-pad or its stick move <see cref="cursor"/> over the play area (the zone's rectangle on the screen, the
/// cursor kept inside it) at <see cref="speed"/> design pixels a second, <see cref="fine"/> times that while
/// the fine-aim key is held; Submit (Space, Enter, the gamepad's bottom button) then clicks where it stands, as
/// the primary pointer would, one frame later, so both control schemes, the click rules and the marks treat it
/// as any click. The first aiming key shows the cursor at the piece (that key only shows it); moving the mouse
/// hides it until a key is used again. While it plays the level the keys are the level's: the interface's key
/// navigation is off, and on again whenever a dialog, the finish or a death holds the level.
/// </summary>
public sealed class AimCursor : Component
{
    private const float TapDepth = 5f;

    /// <summary>The drawn cursor, a world object placed under the aimed point every frame.</summary>
    public SceneObject? cursor;

    /// <summary>The tap zone; its collider's rectangle on the screen is the play area.</summary>
    public SceneObject? zone;

    /// <summary>A strip over the top of the play area while it shows (the control guide); the cursor keeps below it.</summary>
    public SceneObject? topStrip;

    /// <summary>The piece the cursor first appears on.</summary>
    public SceneObject? piece;

    /// <summary>Design pixels a second: 800 crosses the picture's width in a second.</summary>
    public float speed = 800f;

    public float fine = 0.25f;

    /// <summary>
    /// The aimed point keeps this far inside the play area's edges, in design pixels: the drawn ring's outline
    /// (0.34 units, 34 pixels) and a little, so the whole ring stays in sight, never half under the heads-up bar,
    /// the guide's strip, the banner or the window's edge.
    /// </summary>
    public float inset = 36f;

    private Vector2 _aim;
    private Vector2 _lastPointer = new(float.NaN);
    private bool _shown;
    private bool _playing;

    /// <summary>Whether the cursor shows (and Submit clicks).</summary>
    public bool Shown => _shown;

    /// <summary>The aimed point on the design picture, in logical pixels, y up.</summary>
    public Vector2 Aim => _aim;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.PointerPosition != _lastPointer)
        {
            // The mouse is in charge again (the very first frame only learns where it rests).
            if (!float.IsNaN(_lastPointer.X))
                _shown = false;
            _lastPointer = input.PointerPosition;
        }
        var wasPlaying = _playing;
        // A dialog, help page or ad that holds the level has the keys, even before the tap zone has gone.
        _playing = zone is { ActiveInHierarchy: true } && Singletons.Level is not { LevelHeld: true } && Camera.Main(Engine) is not null;
        if (_playing != wasPlaying)
            Engine.Interface.KeyNavigation = !_playing;
        if (_playing)
            Steer(input, wasPlaying);
        Place();
    }

    protected override void OnDisabled()
    {
        if (_playing)
            Engine.Interface.KeyNavigation = true;
        _playing = false;
    }

    private void Steer(InputState input, bool wasPlaying)
    {
        var direction = Direction(input);
        var aiming = direction != Vector2.Zero;
        var submit = input.KeyWentDown(Key.Submit);
        if (!_shown)
        {
            if (!aiming && !submit)
                return;
            _shown = true;
            _aim = Clamp(piece is not null && Camera.Main(Engine) is { } camera ? Flat(camera.WorldToScreen(piece.WorldPosition)) : Area().Centre);
            return;
        }
        var rate = speed * (input.KeyHeld(Key.Fine) ? fine : 1f);
        // Clamped every frame: the area changes while the cursor rests (the guide or the banner comes and goes).
        _aim = Clamp(aiming ? _aim + direction * rate * Clock.RealDeltaTime : _aim);
        // A Submit that closed a dialog in this frame's input is not also a click on the level.
        if (submit && wasPlaying)
        {
            input.FeedButton(PointerButton.Primary, true, _aim);
            input.FeedButton(PointerButton.Primary, false, _aim);
            // The click puts the pointer where the cursor is; that is no move of the mouse.
            _lastPointer = _aim;
        }
    }

    private static Vector2 Direction(InputState input)
    {
        var d = input.Stick;
        if (input.KeyHeld(Key.Left))
            d.X -= 1f;
        if (input.KeyHeld(Key.Right))
            d.X += 1f;
        if (input.KeyHeld(Key.Up))
            d.Y += 1f;
        if (input.KeyHeld(Key.Down))
            d.Y -= 1f;
        var length = d.Length();
        return length > 1f ? d / length : d;
    }

    private void Place()
    {
        if (cursor is null)
            return;
        var show = _shown && _playing;
        if (show && Camera.Main(Engine) is { } camera)
        {
            var world = camera.ScreenToWorld(new Vector3(_aim, TapDepth));
            cursor.WorldPosition = new Vector3(world.X, world.Y, cursor.WorldPosition.Z);
        }
        if (cursor.ActiveSelf != show)
            cursor.SetActive(show);
    }

    private Vector2 Clamp(Vector2 p)
    {
        var area = Area();
        var lo = area.Min + new Vector2(inset);
        var hi = area.Max - new Vector2(inset);
        return new Vector2(FloatMath.Min(FloatMath.Max(p.X, lo.X), hi.X), FloatMath.Min(FloatMath.Max(p.Y, lo.Y), hi.Y));
    }

    private WorldBounds Area() => PlayArea.OnScreen(Engine, zone, topStrip);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
