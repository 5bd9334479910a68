/*
 * Checks how a press, move or release travels from the input state through the hit test to a
 * control, and which events and selection states come out. Tests place controls on the fixture's
 * canvas, drive them through its pointer helpers, then read recorded events, click counts or the
 * log. Those helpers run frames, so asserts can follow directly; after a bare FeedButton, Step has
 * to come first. xUnit builds a new instance of the class for each test case, so the engine behind
 * _ui isn't shared.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;

namespace Brivolt.Platform.Tests.Interface;

public class PointerTests
{
    /// <summary>
    /// A 200 × 80 control centred here covers x 300 to 500 and y 260 to 340. A second one placed
    /// 200 higher covers y 460 to 540, so the two don't overlap and Outside, at y 1000, misses
    /// both.
    /// </summary>
    private static readonly Vector2 ButtonAt = new(400, 300);
    private static readonly Vector2 Outside = new(400, 1000);
    private readonly UiFixture _ui = new();

    public enum Under { Button, Backdrop, LabelOnly, Nothing }

    /// <summary>
    /// The probe shows the press as the world sees it. An Image takes the press even when its
    /// colour is clear, while a TextLabel alone lets it through.
    /// </summary>
    [Theory]
    [InlineData(Under.Button, false)]
    [InlineData(Under.Backdrop, false)]
    [InlineData(Under.LabelOnly, true)]
    [InlineData(Under.Nothing, true)]
    public void A_press_on_a_raycast_graphic_is_not_a_tap_on_the_world(Under under, bool worldSeesIt)
    {
        var probe = _ui.Engine.CreateObject("world").AddComponent<WorldTapProbe>();
        switch (under)
        {
            case Under.Button: _ui.Control<PushButton>("button", ButtonAt, new Vector2(200, 80)); break;
            case Under.Backdrop: _ui.Panel("backdrop", new Vector2(400, 640), new Vector2(800, 1280)).Color = Color.Clear; break;
            case Under.LabelOnly: _ui.Element("label", ButtonAt, new Vector2(200, 80)).AddComponent<TextLabel>().Text = "Play"; break;
        }

        _ui.Press(ButtonAt);

        Assert.Equal(worldSeesIt, probe.SawPress);
        // The raw flag is set in all four cases, which proves that the press arrived and was held
        // back from the world, not lost.
        Assert.True(_ui.Input.RawPointerWentDown);
    }

    [Fact]
    public void The_topmost_graphic_wins_by_sort_order_then_draw_order()
    {
        var at = new Vector2(400, 640);
        var size = new Vector2(200, 200);
        var parent = _ui.Panel("parent", at, size);
        // A child's centre is measured from its parent's bottom-left: the parent starts at (300,
        // 540), so (100, 100) puts the child at (400, 640), right over it.
        var child = _ui.Panel("child", new Vector2(100, 100), size, parent.Object);
        var sibling = _ui.Panel("sibling", at, size);
        var hits = _ui.Engine.Interface;

        Assert.Same(sibling, hits.HitTest(at));
        sibling.RaycastTarget = false;
        Assert.Same(child, hits.HitTest(at));
        child.Enabled = false;
        Assert.Same(parent, hits.HitTest(at));

        var upper = _ui.AddCanvas("upper", 5);
        var above = _ui.Panel("above", at, size, upper.Object);
        Assert.Same(above, hits.HitTest(at));
        // Going from 5 to -1 drops this canvas below the fixture's, whose order is 0, and the next
        // hit test has to follow.
        upper.SortOrder = -1;
        Assert.Same(parent, hits.HitTest(at));
        // With the sibling no raycast target and the child disabled, the parent was the last
        // candidate on the fixture's canvas, so the hit falls through to the lower one.
        parent.Object.SetActive(false);
        Assert.Same(above, hits.HitTest(at));
    }

    [Fact]
    public void Drag_off_and_back_reports_exit_and_enter_and_still_clicks()
    {
        var control = _ui.Control<RecordingControl>("control", ButtonAt, new Vector2(200, 80));

        _ui.Press(ButtonAt);
        Assert.Equal(SelectionState.Pressed, control.CurrentSelectionState);
        _ui.Move(Outside);
        Assert.NotEqual(SelectionState.Pressed, control.CurrentSelectionState);
        // 50 to the right is still inside the control's half width of 100, so the release counts
        // although it isn't where the press was.
        _ui.Move(ButtonAt + new Vector2(50, 0));
        _ui.Release(ButtonAt + new Vector2(50, 0));

        Assert.Equal(["enter", "down", "exit(pressed)", "enter(pressed)", "up", "click:Primary"], control.Events);
    }

    public enum Path { ReleasedElsewhere, ReleasedOnOther, PressedElsewhere }

    [Theory]
    [InlineData(Path.ReleasedElsewhere)]
    [InlineData(Path.ReleasedOnOther)]
    [InlineData(Path.PressedElsewhere)]
    public void A_click_needs_down_and_up_on_the_same_control(Path path)
    {
        var a = _ui.Control<PushButton>("a", ButtonAt, new Vector2(200, 80));
        var b = _ui.Control<PushButton>("b", ButtonAt + new Vector2(0, 200), new Vector2(200, 80));
        var clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        b.OnClick.AddListener(() => clicks++);

        var (from, to) = path switch
        {
            Path.ReleasedElsewhere => (ButtonAt, Outside),
            Path.ReleasedOnOther => (ButtonAt, ButtonAt + new Vector2(0, 200)),
            _ => (Outside, ButtonAt),
        };
        _ui.Press(from);
        _ui.Move(to);
        _ui.Release(to);

        Assert.Equal(0, clicks);
        Assert.False(a.IsPointerDown);
        // A normal click afterwards counts exactly once, so the broken gesture left no press
        // behind that would block or double it.
        _ui.Click(ButtonAt);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_and_release_inside_one_frame_is_a_click_and_a_new_press_after_a_release_comes_a_frame_later()
    {
        var control = _ui.Control<RecordingControl>("control", ButtonAt, new Vector2(200, 80));

        _ui.Input.FeedButton(PointerButton.Primary, true, ButtonAt);
        _ui.Input.FeedButton(PointerButton.Primary, false, ButtonAt);
        _ui.Step();
        Assert.Equal(["enter", "down", "up", "click:Primary"], control.Events);

        // Held, then released and pressed again between two frames: the old press ends in this frame, the new
        // one begins in the next.
        control.Events.Clear();
        _ui.Press(ButtonAt);
        _ui.Input.FeedButton(PointerButton.Primary, false, ButtonAt);
        _ui.Input.FeedButton(PointerButton.Primary, true, ButtonAt);
        _ui.Step();
        Assert.Equal(["down", "up", "click:Primary"], control.Events);
        Assert.False(control.IsPointerDown);
        _ui.Step();
        Assert.Equal(["down", "up", "click:Primary", "down"], control.Events);
        Assert.True(control.IsPointerDown);
    }

    /// <summary>
    /// For these buttons the recorder gets a click but no down or up, and a plain button's OnClick
    /// stays silent.
    /// </summary>
    [Theory]
    [InlineData(PointerButton.Secondary)]
    [InlineData(PointerButton.Middle)]
    public void Other_buttons_click_without_raising_a_plain_buttons_event(PointerButton button)
    {
        var push = _ui.Control<PushButton>("push", ButtonAt, new Vector2(200, 80));
        var recorder = _ui.Control<RecordingControl>("recorder", ButtonAt + new Vector2(0, 200), new Vector2(200, 80));
        var clicks = 0;
        push.OnClick.AddListener(() => clicks++);

        _ui.Click(ButtonAt, button);
        _ui.Move(ButtonAt + new Vector2(0, 200));
        _ui.Click(ButtonAt + new Vector2(0, 200), button);

        Assert.Equal(0, clicks);
        Assert.Equal(["enter", "click:" + button], recorder.Events);
    }

    /// <summary>
    /// The click still reaches OnPointerClick with Interactable off, but OnClick isn't raised and
    /// the press leaves nothing selected.
    /// </summary>
    [Fact]
    public void A_control_that_is_not_interactable_is_told_of_the_click_but_raises_nothing()
    {
        var push = _ui.Control<PushButton>("push", ButtonAt, new Vector2(200, 80));
        var recorder = _ui.Control<RecordingControl>("recorder", ButtonAt + new Vector2(0, 200), new Vector2(200, 80));
        push.Interactable = false;
        recorder.Interactable = false;
        var clicks = 0;
        push.OnClick.AddListener(() => clicks++);

        _ui.Press(ButtonAt);
        Assert.Equal(SelectionState.Disabled, push.CurrentSelectionState);
        _ui.Release(ButtonAt);
        _ui.Click(ButtonAt + new Vector2(0, 200));

        Assert.Equal(0, clicks);
        Assert.Contains("click:Primary", recorder.Events);
        Assert.Null(_ui.Engine.Interface.Selected);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_pointer_handling_goes_on()
    {
        var thrower = _ui.Control<ThrowingControl>("thrower", ButtonAt, new Vector2(200, 80));
        var button = _ui.Control<PushButton>("button", ButtonAt + new Vector2(0, 200), new Vector2(200, 80));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _ui.Click(ButtonAt);
        _ui.Click(ButtonAt + new Vector2(0, 200));

        Assert.True(_ui.LogSink.Contains("ThrowingControl.OnPointerDown on '/Canvas/thrower' threw InvalidOperationException", LogLevel.Error));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Deactivating the object ends the press with no exit, up or click, and the release happens
    /// while it is inactive. Once active again it lies under the unmoved pointer, so the next frame
    /// enters it anew and shows it highlighted, not pressed.
    /// </summary>
    [Fact]
    public void A_control_disabled_while_pressed_gets_no_up_or_click()
    {
        var control = _ui.Control<RecordingControl>("control", ButtonAt, new Vector2(200, 80));
        _ui.Press(ButtonAt);
        control.Object.SetActive(false);
        _ui.Release(ButtonAt);
        control.Object.SetActive(true);
        _ui.Step();

        Assert.Equal(["enter", "down", "enter"], control.Events);
        Assert.Equal(SelectionState.Highlighted, control.CurrentSelectionState);
    }

    private sealed class ThrowingControl : Selectable
    {
        public override void OnPointerDown(PointerInfo pointer)
        {
            base.OnPointerDown(pointer);
            throw new InvalidOperationException("broken");
        }
    }
}
