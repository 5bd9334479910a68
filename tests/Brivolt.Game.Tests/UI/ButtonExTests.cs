/*
 * Drives a ButtonEx through a headless host with pointer, key and direct calls, and checks its
 * look, its click count and the particles it spawns. The Button helper builds the button under a
 * shared canvas and adds a listener that raises _clicks; Look then sums up font and scale in one
 * string, so a test can compare whole states. Moves need a frame to take effect, which is why Move
 * steps the host after placing the pointer. BurstTemplate keeps what it builds so that tests can
 * follow a copy until it is removed.
 */
using System.Numerics;
using Brivolt.Game.UI;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.UI;

public sealed class ButtonExTests : IDisposable
{
    /// <summary>
    /// The button is 200 by 80 around this point, so it covers x 300 to 500 and y 260 to 340; Away
    /// lies well outside.
    /// </summary>
    private static readonly Vector2 At = new(400, 300);
    private static readonly Vector2 Away = new(700, 1100);
    /// <summary>
    /// The two fonts differ in their second argument, so comparing a label's font with Press tells
    /// which state the button has set.
    /// </summary>
    private static readonly Font Press = new("DejaVu Sans", true);
    private static readonly Font Rest = new("DejaVu Sans");

    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;
    /// <summary>
    /// Starts at zero for each test, since xUnit makes a new instance of the class for every case.
    /// </summary>
    private int _clicks;

    public ButtonExTests()
    {
        _canvas = _host.Engine.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A 200 × 80 button centred on <see cref="At"/> with a label, counting its clicks; one frame run.</summary>
    private ButtonEx Button(bool withLabel = true, bool scale = true, ITemplate? particles = null)
    {
        var obj = _host.Engine.CreateObject("Play", _canvas);
        var rect = obj.MakeRect();
        // With both anchors at the canvas corner, the anchored position is measured from there and
        // puts the centre at the pointer coordinates of At.
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Size = new Vector2(200, 80);
        rect.AnchoredPosition = new Vector3(At, 0);
        obj.AddComponent<Image>();
        TextLabel? label = null;
        if (withLabel)
        {
            var child = _host.Engine.CreateObject("Label", obj);
            label = child.AddComponent<TextLabel>();
            label.Font = Rest;
        }
        // The fields are set before the component is added, so the button already has its fonts
        // and flags when it joins the object.
        var button = new ButtonEx
        {
            text = label,
            pressFont = Press,
            unpressFont = Rest,
            canScaleAnimationButton = scale,
            effectParticleClick = particles,
        };
        obj.AddComponent(button);
        button.onClick.AddListener(() => _clicks++);
        // Runs a frame so that the button is in place before a test sends it any input.
        _host.Step();
        return button;
    }

    /// <summary>
    /// A button without a label reads as "rest font", because a null font is not Press. A pressed
    /// one with both effects reads "press font, 0.85".
    /// </summary>
    private static string Look(ButtonEx b) =>
        (b.text?.Font == Press ? "press font" : "rest font") + $", {b.Object.LocalScale.X:0.00}";

    private void Move(Vector2 to)
    {
        _host.MovePointer(to);
        _host.Step();
    }

    [Fact]
    public void Dragging_off_and_back_switches_the_look_each_way_and_the_lift_on_the_button_clicks_once()
    {
        var button = Button();
        Move(At);
        var looks = new List<string> { Look(button) };
        _host.Press(At);
        looks.Add(Look(button));
        // The primary button stays down through both moves, so the look follows the pointer while
        // the press goes on.
        Move(Away);
        looks.Add(Look(button));
        Move(At);
        looks.Add(Look(button));
        _host.Release(At);
        looks.Add(Look(button));

        Assert.Equal(["rest font, 1.00", "press font, 0.85", "rest font, 1.00", "press font, 0.85", "rest font, 1.00"], looks);
        Assert.Equal(1, _clicks);
        // The resting scale the button remembers has to stay at one; had it picked up 0.85, later
        // presses would shrink from there.
        Assert.Equal(Vector3.One, button.currentScale);
    }

    [Fact]
    public void A_press_ending_off_the_button_does_not_click()
    {
        var button = Button();
        _host.Press(At);
        Move(Away);
        // Press and release happen on different points, and a click needs both on the button.
        _host.Release(Away);
        Assert.Equal((0, "rest font, 1.00"), (_clicks, Look(button)));
    }

    [Theory]
    [InlineData(PointerButton.Secondary)]
    [InlineData(PointerButton.Middle)]
    public void Other_mouse_buttons_neither_click_nor_spawn_particles(PointerButton which)
    {
        var template = new BurstTemplate();
        var button = Button(particles: template);
        _host.Click(At, which);
        // The template is given so that a wrongly handled press would show up as a built copy, not
        // only as a click.
        Assert.Equal((0, 0), (_clicks, template.Built));
        Assert.Equal("rest font, 1.00", Look(button));
    }

    [Fact]
    public void A_button_that_is_not_interactable_still_looks_pressed_and_spawns_particles_but_does_not_click()
    {
        var template = new BurstTemplate();
        var button = Button(particles: template);
        button.Interactable = false;
        _host.Press(At);
        Assert.Equal("press font, 0.85", Look(button));
        _host.Release(At);
        // Being interactable gates only the event; the particles are spawned all the same, once
        // for the press and release together.
        Assert.Equal((0, 1), (_clicks, template.Built));
    }

    [Fact]
    public void Without_a_label_a_press_changes_only_the_size_and_without_the_scale_flag_only_the_font()
    {
        var noLabel = Button(withLabel: false);
        _host.Press(At);
        Assert.Equal(0.85f, noLabel.Object.LocalScale.X, 5);
        _host.Release(At);
        // The first button has to go before the second is built at the same place, or both would
        // lie under the pointer.
        _host.Engine.Destroy(noLabel.Object);
        _host.Step();

        var noScale = Button(scale: false);
        _host.Press(At);
        // The scale stays at 1.00 with the flag off, while the font still changes.
        Assert.Equal("press font, 1.00", Look(noScale));
    }

    [Fact]
    public void A_click_spawns_a_playing_copy_of_the_particles_at_the_button_last_in_its_canvas_removed_after_two_seconds()
    {
        var template = new BurstTemplate();
        Button(particles: template);
        _host.Click(At);

        var copy = Assert.Single(template.Copies);
        // In the button's canvas, so a canvas drawn above it (the loading panel) covers the burst.
        Assert.Equal("/Canvas", copy.Parent?.Path);
        // The last child is drawn over its siblings, so the burst shows on top of the button.
        Assert.Same(copy, copy.Parent!.Children[^1]);
        Assert.Equal(new Vector3(At, 0), copy.WorldPosition);
        Assert.True(copy.GetComponent<ParticleBurst>()!.IsPlaying);
        Assert.Equal(1, _clicks);
        // The two waits bracket the two-second life: alive after 1.9 seconds, gone after 2.1.
        _host.StepSeconds(1.9);
        Assert.True(copy.IsAlive);
        _host.StepSeconds(0.2);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void Submit_clicks_at_once_and_flashes_the_pressed_state_for_the_fade_in_real_time_while_paused()
    {
        var template = new BurstTemplate();
        var button = Button(particles: template);
        button.Colors.FadeDuration = 0.1f;
        // The submit key goes to the selected control, so without this the key press would not
        // reach the button.
        button.Select();
        // With the time scale at zero, a flash counted in game time would never end.
        _host.Engine.Clock.TimeScale = 0f;

        _host.PressKey(Key.Submit);
        Assert.Equal(1, _clicks);
        Assert.Equal(SelectionState.Pressed, button.ShownState);
        // A submit is no press: no particles, no font, no size.
        Assert.Equal((0, "rest font, 1.00"), (template.Built, Look(button)));

        // The fade of 0.1 seconds is still running after these four frames and over three frames
        // later; the button then shows Selected because it kept the selection.
        _host.Step(4);
        Assert.Equal(SelectionState.Pressed, button.ShownState);
        _host.Step(3);
        Assert.Equal(SelectionState.Selected, button.ShownState);
    }

    [Fact]
    public void A_button_hidden_while_pressed_comes_back_at_rest_and_takes_the_next_press()
    {
        var button = Button();
        _host.Press(At);
        button.Object.SetActive(false);
        // The lift is fed while the button is hidden, so the button gets no release of its own and
        // has to drop the pressed look by itself.
        _host.Engine.Input.FeedButton(PointerButton.Primary, false, At);
        _host.Step();
        button.Object.SetActive(true);
        _host.Step();
        Assert.Equal("rest font, 1.00", Look(button));

        _host.Press(At);
        Assert.Equal("press font, 0.85", Look(button));
    }

    [Fact]
    public void A_pointer_already_over_a_new_button_leaves_it_at_its_size()
    {
        // The pointer is placed before the button exists, so the button comes under it without any
        // movement.
        _host.MovePointer(At);
        var button = Button();
        _host.Step();
        Assert.Equal(Vector3.One, button.Object.LocalScale);
        // Shows that the pointer really is over the button, without which the size check above
        // would prove nothing.
        Assert.Same(button, _host.Engine.Interface.Hovered);
    }

    [Fact]
    public void Press_raises_the_event_only_while_active_and_interactable()
    {
        var button = Button();
        button.Press();
        button.Interactable = false;
        button.Press();
        // Interactable is turned back on so that the last call is held back by the inactive object
        // alone. Of the three calls only the first counts.
        button.Interactable = true;
        button.Object.SetActive(false);
        button.Press();
        Assert.Equal(1, _clicks);
    }

    private sealed class BurstTemplate : ITemplate
    {
        public List<SceneObject> Copies { get; } = [];

        public int Built => Copies.Count;

        /// <summary>
        /// The copy is returned without a parent or a position; the button places it, which the
        /// particle test checks through the kept reference.
        /// </summary>
        public SceneObject Build(GameEngine engine)
        {
            var obj = new SceneObject(engine, "ClickParticles");
            obj.AddComponent(new ParticleBurst { Count = 4 });
            Copies.Add(obj);
            return obj;
        }
    }
}
