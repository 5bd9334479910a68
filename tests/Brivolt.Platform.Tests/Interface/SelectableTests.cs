/*
 * Drives selectable controls through fed pointer and key input and checks which one is selected,
 * which state it shows and which clicks fire. A test places buttons by screen position through the
 * shared fixture, feeds input or steps the engine, then reads the interface's selection, the
 * button's state or the draw commands. The y axis points up, so Key.Up looks for a larger y. xUnit
 * builds a new instance of the class for each test case, so controls and selection do not carry
 * over from one to the next. Input must come before the step that is to act on it.
 */
using System.Numerics;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Interface;

public class SelectableTests
{
    private static readonly Vector2 Size = new(160, 80);
    private readonly UiFixture _ui = new();

    [Fact]
    public void The_pressed_tint_fades_in_over_the_fade_duration_of_real_time_while_paused()
    {
        var button = _ui.Control<PushButton>("button", new Vector2(400, 300), Size);
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(0.5f, 1f, 1f, 1f);
        button.Colors.Pressed = new Color(0.2f, 0.4f, 0.6f, 1f);
        // A time scale of zero freezes the game clock, so the fade can only advance on the real
        // step time. The last assertion confirms that the clock never moved.
        _ui.Engine.Clock.TimeScale = 0f;

        _ui.Input.FeedButton(PointerButton.Primary, true, new Vector2(400, 300));
        // One step of 0.05 s gives exactly half the blend, which makes the fade 0.1 s long.
        // Halfway from white to the pressed colour is (0.6, 0.7, 0.8).
        _ui.Step(1, 0.05);
        AssertColor(Color.Lerp(Color.White, button.Colors.Pressed, 0.5f), image.CurrentTint);

        _ui.Step(1, 0.05);
        AssertColor(button.Colors.Pressed, image.CurrentTint);
        var drawn = _ui.Draw().Commands.ToArray().Single(c => c.Op == DrawOp.Shape);
        // The drawn colour is the image's own colour times the tint, channel by channel: red is
        // 0.5 × 0.2 = 0.1, while green and blue keep the tint's 0.4 and 0.6.
        AssertColor(new Color(0.1f, 0.4f, 0.6f, 1f), drawn.Color);
        Assert.Equal(0.0, _ui.Engine.Clock.Time);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_control_in_their_direction_and_tab_cycles()
    {
        var a = _ui.Control<PushButton>("a", new Vector2(200, 900), Size);
        var b = _ui.Control<PushButton>("b", new Vector2(600, 900), Size);
        var c = _ui.Control<PushButton>("c", new Vector2(200, 400), Size);
        var d = _ui.Control<PushButton>("d", new Vector2(600, 300), Size);
        // Nearer to a than b is, but well below a's rightward line.
        var f = _ui.Control<PushButton>("f", new Vector2(300, 700), Size);
        // Straight above a, but not interactable. Up from a must therefore stay on a, and the
        // Previous and Next keys must pass this control over.
        var off = _ui.Control<PushButton>("off", new Vector2(200, 1100), Size);
        off.Interactable = false;
        var ui = _ui.Engine.Interface;

        // With nothing selected, the first arrow only picks a starting control, here the first one
        // created, and does not move from it.
        _ui.Key(Key.Down);
        Assert.Same(a, ui.Selected);
        _ui.Key(Key.Up);
        Assert.Same(a, ui.Selected);
        (Key Key, Selectable To)[] path = [(Key.Right, b), (Key.Down, d), (Key.Left, c), (Key.Up, f), (Key.Up, a)];
        // Being in line counts as well as distance. Down from b takes d, 600 straight below, not
        // f, which is closer but 300 to the side. Up from c takes f, 100 aside and 300 up, before
        // a, which is 500 straight up.
        foreach (var (key, to) in path)
        {
            _ui.Key(key);
            Assert.Same(to, ui.Selected);
        }
        Assert.Equal(SelectionState.Selected, a.CurrentSelectionState);

        // Previous and Next follow the order of creation and wrap round: from a, the first, back
        // to f, the last control that can be used, then forward to a and b.
        _ui.Key(Key.Previous);
        Assert.Same(f, ui.Selected);
        _ui.Key(Key.Next);
        Assert.Same(a, ui.Selected);
        _ui.Key(Key.Next);
        Assert.Same(b, ui.Selected);
    }

    [Fact]
    public void Hover_and_the_keys_never_mark_two_controls_at_once_the_last_used_wins()
    {
        var a = _ui.Control<PushButton>("a", new Vector2(200, 300), Size);
        var b = _ui.Control<PushButton>("b", new Vector2(600, 300), Size);
        var ui = _ui.Engine.Interface;
        _ui.Key(Key.Next);
        Assert.Same(a, ui.Selected);

        // The pointer comes onto b: the keys' mark on a goes, b shows the hover.
        _ui.Move(new Vector2(600, 300));
        Assert.Equal((SelectionState.Normal, SelectionState.Highlighted), (a.CurrentSelectionState, b.CurrentSelectionState));
        // The hover really clears the selection; it is not just hidden behind the highlight.
        Assert.Null(ui.Selected);

        // The keys move the selection: the hover mark goes, though the pointer still rests on b.
        _ui.Key(Key.Next);
        // Extra frames with the pointer at rest on b: merely lying there must not win the mark
        // back.
        _ui.Step(2);
        Assert.Same(a, ui.Selected);
        Assert.Equal((SelectionState.Selected, SelectionState.Normal), (a.CurrentSelectionState, b.CurrentSelectionState));

        // Until the pointer moves again.
        _ui.Move(new Vector2(610, 300));
        Assert.Equal((SelectionState.Normal, SelectionState.Highlighted), (a.CurrentSelectionState, b.CurrentSelectionState));
    }

    [Fact]
    public void Submit_clicks_the_selected_button_and_flashes_it_pressed_for_the_fade_duration()
    {
        var button = _ui.Control<PushButton>("button", new Vector2(400, 300), Size);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.Engine.Clock.TimeScale = 0f;
        button.Select();

        // The key is fed as down and never released, so the flash below has to end by time and not
        // by a key release.
        _ui.Input.FeedKey(Key.Submit, true);
        _ui.Step(1, 0.05);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Pressed, button.ShownState);
        // The flash runs on real time from the step of the press: 0.05 + 0.04 = 0.09 s is still
        // inside the 0.1 s fade, and the next 0.02 s makes 0.11 s and ends it.
        _ui.Step(1, 0.04);
        Assert.Equal(SelectionState.Pressed, button.ShownState);
        _ui.Step(1, 0.02);
        Assert.Equal(SelectionState.Selected, button.ShownState);

        button.Interactable = false;
        _ui.Key(Key.Submit);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keys_stay_inside_a_dialog_above_a_backdrop()
    {
        var a = _ui.Control<PushButton>("a", new Vector2(200, 900), Size);
        var below = _ui.Control<PushButton>("below", new Vector2(200, 760), Size);
        var clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        _ui.Click(new Vector2(200, 900));
        Assert.Same(a, _ui.Engine.Interface.Selected);
        // The click that selected a also counted, so the count starts again before the dialog
        // opens.
        clicks = 0;

        // The panel spans 800 × 1280 around (400, 640) and so covers both buttons. Selection stays
        // on a, but Submit must no longer reach it.
        _ui.Panel("backdrop", new Vector2(400, 640), new Vector2(800, 1280)).Color = new Color(0, 0, 0, 0.65f);
        var ok = _ui.Control<PushButton>("ok", new Vector2(400, 640), Size);
        _ui.Key(Key.Submit);
        Assert.Equal(0, clicks);
        // The button called below lies nearer, 140 under a, yet the keys have to go to ok because
        // the backdrop covers the other.
        _ui.Key(Key.Down);
        Assert.Same(ok, _ui.Engine.Interface.Selected);
        _ui.Key(Key.Next);
        Assert.Same(ok, _ui.Engine.Interface.Selected);
        Assert.False(below.IsSelected);
    }

    [Fact]
    public void Enter_with_nothing_in_reach_selected_presses_the_default_button_of_the_dialog_on_top()
    {
        var clicks = new List<string>();
        // Clicks are logged by name in one list, so the final comparison checks both who was
        // pressed and in what order.
        PushButton Button(string name, Vector2 at, bool main)
        {
            var b = _ui.Control<PushButton>(name, at, Size);
            b.DefaultButton = main;
            b.OnClick.AddListener(() => clicks.Add(name));
            return b;
        }
        var below = Button("below", new Vector2(200, 900), main: true);
        // A click on an empty spot leaves nothing selected, so Submit has to fall back to the
        // default button.
        _ui.Click(new Vector2(200, 1200));
        _ui.Key(Key.Submit);
        Assert.Equal(["below"], clicks);

        // A dialog over a backdrop: its default wins over the covered one, also while a covered control is selected.
        below.Select();
        _ui.Panel("backdrop", new Vector2(400, 640), new Vector2(800, 1280)).Color = new Color(0, 0, 0, 0.65f);
        var other = Button("other", new Vector2(400, 500), main: false);
        Button("main", new Vector2(400, 700), main: true);
        _ui.Key(Key.Submit);
        // A selected control in reach takes Enter itself.
        other.Select();
        _ui.Key(Key.Submit);
        Assert.Equal(["below", "main", "other"], clicks);
    }

    [Fact]
    public void A_control_slid_off_the_screen_is_out_of_the_keys_reach()
    {
        // At x = −320 a control 160 wide ends left of the screen's edge at 0, however it is
        // anchored.
        var aside = _ui.Control<PushButton>("aside", new Vector2(-320, 640), Size);
        var shown = _ui.Control<PushButton>("shown", new Vector2(400, 640), Size);
        var clicks = 0;
        aside.OnClick.AddListener(() => clicks++);
        _ui.Key(Key.Next);
        Assert.Same(shown, _ui.Engine.Interface.Selected);
        _ui.Key(Key.Next);
        // The control off the screen is the only one to the left, so a selection that stays put
        // shows it is no target for arrows either.
        _ui.Key(Key.Left);
        Assert.Same(shown, _ui.Engine.Interface.Selected);

        // Selecting it from code goes round the key search, and Submit must still not click it.
        aside.Select();
        _ui.Key(Key.Submit);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_press_selects_the_control_and_a_press_elsewhere_clears_the_selection()
    {
        var button = _ui.Control<PushButton>("button", new Vector2(400, 300), Size);

        _ui.Click(new Vector2(400, 300));
        Assert.Same(button, _ui.Engine.Interface.Selected);
        Assert.Equal(SelectionState.Selected, button.ShownState);

        _ui.Click(new Vector2(400, 1000));
        Assert.Null(_ui.Engine.Interface.Selected);
        Assert.Equal(SelectionState.Normal, button.ShownState);
    }

    /// <summary>
    /// Compares to four decimals, since blended and multiplied float channels seldom match exactly.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
