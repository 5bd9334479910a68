/*
 * Checks how pointer and key input is shared between overlays, interface controls and world
 * components. The constructor sets up one recording button and one world probe, and the tests add
 * overlays that record what they are shown. Overlays are asked from the highest order down: a
 * modal one keeps input from everything below it, a plain one keeps only the presses it claims.
 * Comparing the recorded lists shows who saw what, and in which order.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Interface;

public sealed class OverlayInputTests
{
    private static readonly Vector2 ButtonAt = new(400, 300);
    /// <summary>
    /// Both probes look at these keys and buttons and no others, so input outside the two lists
    /// goes unrecorded.
    /// </summary>
    private static readonly Key[] Keys = [Key.Back, Key.Submit];
    private static readonly PointerButton[] Buttons = [PointerButton.Primary, PointerButton.Secondary];
    private readonly UiFixture _ui = new();
    private readonly RecordingControl _button;
    private readonly WorldKeysProbe _world;

    public OverlayInputTests()
    {
        _button = _ui.Control<RecordingControl>("button", ButtonAt, new Vector2(200, 80));
        _world = _ui.Engine.CreateObject("world").AddComponent<WorldKeysProbe>();
    }

    [Fact]
    public void A_modal_overlay_takes_every_press_and_key_until_it_goes()
    {
        // The modal overlay has the higher order, so it is asked first and this one must hear
        // nothing until it is removed.
        var below = new ProbeOverlay(order: 5);
        var modal = new ProbeOverlay(order: 10) { Modal = true };
        _ui.Engine.Render.AddOverlay(below);
        _ui.Engine.Render.AddOverlay(modal);

        _ui.Click(ButtonAt);
        _ui.Click(ButtonAt, PointerButton.Secondary);
        _ui.Key(Key.Back);
        _ui.Key(Key.Submit);
        _ui.Step();

        Assert.Equal(["down Primary at (400, 300)", "up Primary", "down Secondary at (400, 300)", "up Secondary", "key Back", "key Submit"], modal.Heard);
        Assert.Empty(below.Heard);
        Assert.Empty(_button.Events);
        Assert.Empty(_world.Seen);

        _ui.Engine.Render.RemoveOverlay(modal);
        _ui.Click(ButtonAt);
        _ui.Key(Key.Back);
        // The remaining overlay hears the input but claims nothing, so the button and the world
        // get it as well.
        Assert.Equal(["enter", "down", "up", "click:Primary"], _button.Events);
        // The probe adds at most one "pointer" a frame, so the two entries are the press frame and
        // the release frame.
        Assert.Equal(["pointer", "pointer", "key Back"], _world.Seen);
        Assert.Equal(["down Primary at (400, 300)", "up Primary", "key Back"], below.Heard);
    }

    [Fact]
    public void A_control_held_down_when_a_modal_overlay_appears_is_let_go_without_a_click()
    {
        // The press comes before the overlay, so the button is already held when its input is cut
        // off.
        _ui.Press(ButtonAt);
        _ui.Engine.Render.AddOverlay(new ProbeOverlay(order: 0) { Modal = true });

        _ui.Release(ButtonAt);
        _ui.Step();

        // The exit arrives while the button still counts as pressed, and only then the up. No
        // click follows, although the release is over the button.
        Assert.Equal(["enter", "down", "exit(pressed)", "up"], _button.Events);
        Assert.Equal((false, false), (_button.IsPointerDown, _button.IsPointerInside));
    }

    [Fact]
    public void A_plain_overlay_takes_only_the_presses_it_claims_and_a_failing_one_passes_them_on()
    {
        // A strip along the bottom that claims presses on itself, like a banner.
        var strip = new ProbeOverlay(order: 0) { Claims = p => p.Y < 100 };
        // Its higher order means it is asked before the strip, so the strip hears something only
        // if the exception is caught and the next overlay still asked.
        var broken = new ProbeOverlay(order: 1) { Throws = true };
        _ui.Engine.Render.AddOverlay(strip);
        _ui.Engine.Render.AddOverlay(broken);
        var probe = _ui.Engine.CreateObject("taps").AddComponent<WorldTapProbe>();

        _ui.Click(new Vector2(400, 50));
        Assert.False(probe.SawPress);
        _ui.Click(ButtonAt);

        Assert.Equal(["enter", "down", "up", "click:Primary"], _button.Events);
        Assert.Equal(["down Primary at (400, 50)", "up Primary", "down Primary at (400, 300)", "up Primary"], strip.Heard);
        Assert.True(_ui.LogSink.Contains("Overlay ProbeOverlay threw InvalidOperationException on input", LogLevel.Error));
    }

    [Fact]
    public void Frames_with_listening_overlays_allocate_nothing()
    {
        // A plain overlay that takes nothing, below a modal one that comes and goes: both input paths run.
        var strip = new QuietOverlay(order: 0, modal: false);
        var modal = new QuietOverlay(order: 5, modal: true);
        _ui.Engine.Render.AddOverlay(strip);
        _ui.Engine.Render.AddOverlay(modal);
        var frames = 0;

        var allocated = Audio.Allocations.Of(() =>
        {
            // Modal uses the count before the increment and the button the count after it. Modal
            // flips each frame, while the button is down in run 1, up in 2 and 3, down in 4 and 5,
            // and so on. The point lies away from the button control.
            modal.Modal = frames++ % 2 == 0;
            _ui.Input.FeedButton(PointerButton.Primary, frames % 4 < 2, new Vector2(700, 1200));
            _ui.Step();
        }, 200);

        Assert.Equal(0, allocated);
        // Guards against a zero that comes from overlays never being asked.
        Assert.True(strip.Asked > 0 && modal.Asked > 0);
    }

    /// <summary>
    /// Counts calls and nothing more, because the strings and lists of ProbeOverlay would
    /// themselves allocate.
    /// </summary>
    private sealed class QuietOverlay(int order, bool modal) : IOverlay
    {
        public bool Modal = modal;
        public int Asked;

        public int Order => order;

        public bool IsModal => Modal;

        public void Draw(DrawList draw) { }

        public bool HandleInput(InputState input)
        {
            Asked++;
            return false;
        }
    }

    private sealed class ProbeOverlay(int order) : IOverlay
    {
        public bool Modal;
        public bool Throws;
        /// <summary>
        /// Null claims nothing, so by default the overlay only listens.
        /// </summary>
        public Func<Vector2, bool>? Claims;
        public List<string> Heard { get; } = [];

        public int Order => order;

        public bool IsModal => Modal;

        public void Draw(DrawList draw) { }

        public bool HandleInput(InputState input)
        {
            // Throws before anything is recorded, so a broken overlay's list stays empty.
            if (Throws)
                throw new InvalidOperationException("broken overlay");
            foreach (var button in Buttons)
            {
                // Invariant formatting keeps the expected text the same whatever number format the
                // machine uses.
                if (input.ButtonWentDown(button))
                    Heard.Add(FormattableString.Invariant($"down {button} at ({input.PointerPosition.X}, {input.PointerPosition.Y})"));
                if (input.ButtonWentUp(button))
                    Heard.Add($"up {button}");
            }
            foreach (var key in Keys)
                if (input.KeyWentDown(key))
                    Heard.Add($"key {key}");
            // Recording is done by now, so presses it does not claim are heard too. A claim needs
            // a press or release in this very frame; mere movement over the area is passed on.
            return Claims?.Invoke(input.PointerPosition) == true && (input.RawPointerWentDown || input.PointerWentUp);
        }
    }

    /// <summary>Notes every press, release and key the world is shown.</summary>
    private sealed class WorldKeysProbe : Component
    {
        public List<string> Seen { get; } = [];

        protected override void OnFrame()
        {
            var input = Engine.Input;
            if (input.RawPointerWentDown || input.PointerWentUp || input.PointerHeld || input.ButtonWentDown(PointerButton.Secondary))
                Seen.Add("pointer");
            // Held keys count as well, so a key that leaks through as held, without its press, is
            // still noticed.
            foreach (var key in Keys)
                if (input.KeyWentDown(key) || input.KeyHeld(key))
                    Seen.Add($"key {key}");
        }
    }
}
