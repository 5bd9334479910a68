using System.Numerics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Play;

/// <summary>The two control schemes: taps on the tap layer become moves (and clicks).</summary>
public sealed partial class Player
{
    /// <summary>
    /// Each accepted tap moves the piece there; taps during a move are refused and not counted, and show as the
    /// faint ignored mark where they landed.
    /// </summary>
    private void OneTap()
    {
        focusPlayer?.SetActive(false);
        var input = Engine.Input;
        if (!input.PointerWentDown || die)
            return;
        var p = input.PointerDownPosition;
        if (!canMove)
        {
            // The rules drop it, but the player sees where it went: a faint mark, no sound, no click.
            if (Camera.Main(Engine) is { } seen && OnTapLayer(seen, p))
                tapMarks?.Ignored(seen.ScreenToWorld(new Vector3(p, TapDepth)));
            return;
        }
        canMove = false;
        if (Camera.Main(Engine) is not { } camera || !OnTapLayer(camera, p))
        {
            canMove = true;
            return;
        }
        var target = camera.ScreenToWorld(new Vector3(p, TapDepth));
        Vibrate(30);
        PlayTap();
        CountClick();
        tapMarks?.Counted(target);
        MoveTo(target);
    }

    /// <summary>
    /// A first tap places the marker; a second within <see cref="delay"/> seconds of game time moves the piece to
    /// the marker (not to the second tap) and counts a click. Moves are not refused here.
    /// </summary>
    private void TwoTaps()
    {
        focusPlayer?.SetActive(true);
        var input = Engine.Input;
        if (input.PointerWentDown)
        {
            var p = input.PointerDownPosition;
            var camera = Camera.Main(Engine);
            if (one_click)
            {
                one_click = false;
                if (camera is not null && OnTapLayer(camera, p))
                {
                    Vibrate(30);
                    PlayTap();
                    CountClick();
                    tapMarks?.Counted(camera.ScreenToWorld(new Vector3(p, TapDepth)));
                    MoveTo(focusPlayer?.WorldPosition ?? Object.WorldPosition);
                }
            }
            else
            {
                one_click = true;
                timer_for_double_click = (float)Clock.Time;
                if (camera is not null && OnTapLayer(camera, p))
                {
                    PlayTap();
                    Vibrate(30);
                    if (focusPlayer is not null)
                        focusPlayer.WorldPosition = camera.ScreenToWorld(new Vector3(p, TapDepth));
                }
            }
        }
        if (one_click && Clock.Time - timer_for_double_click > delay)
            one_click = false;
    }

    private bool OnTapLayer(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        return Engine.Physics.Raycast(new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y),
            float.PositiveInfinity, layerTap, out _);
    }

    private void Vibrate(long milliseconds)
    {
        if (Game is { canVibration: true })
            ServiceCalls.Vibrate(this, milliseconds);
    }

    private static void PlayTap()
    {
        if (Sound is { } sound)
            sound.PlaySoundUnlimit(sound.tapSound, sound.volumeSound);
    }

    private static void CountClick()
    {
        if (Game is not { } game)
            return;
        game.clicked++;
        game.UpdateInfor();
        // The guide has been read once the player plays; it would hide the top of the track from here on.
        if (game.helpControl is { ActiveSelf: true })
            game.DisableGuidhelp();
    }
}
