using System.Numerics;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Input;

namespace Brivolt.Platform.Tests.Input;

/// <summary>
/// Button events fed between two frames, as a backend delivers them after a slow frame or a fast double click:
/// each frame sees them in order, and a press that would undo what the frame has already seen waits a frame.
/// </summary>
public sealed class InputOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Events: P/p = primary down/up, S/s = secondary down/up, each at its own x. Frames: what each of the following
    // frames saw of the primary button: D (went down), U (went up), H (held at the end), '-' nothing; '|' parts frames.
    [Theory]
    [InlineData("", "Pp", "DU|-")]
    [InlineData("", "PpPp", "DU|DU|-")]
    [InlineData("", "PpPpPp", "DU|DU|DU|-")]
    [InlineData("P", "pP", "U|DH|H")]
    [InlineData("P", "pPp", "U|DU|-")]
    [InlineData("", "PP", "DH|DH|H")]
    [InlineData("", "PSps", "DU|-")]
    public void Every_press_reaches_a_frame_in_order(string before, string fed, string frames)
    {
        Feed(before);
        _host.Step();
        Feed(fed);
        var seen = new List<string>();
        foreach (var _ in frames.Split('|'))
        {
            _host.Step();
            var input = _host.Engine.Input;
            var frame = (input.ButtonWentDown(PointerButton.Primary) ? "D" : "") + (input.ButtonWentUp(PointerButton.Primary) ? "U" : "")
                + (input.ButtonHeld(PointerButton.Primary) ? "H" : "");
            seen.Add(frame == "" ? "-" : frame);
        }
        Assert.Equal(frames, string.Join('|', seen));
    }

    [Fact]
    public void A_deferred_press_is_where_it_happened_and_the_frame_before_keeps_the_release_point()
    {
        _host.Engine.Input.FeedButton(PointerButton.Primary, true, new Vector2(10, 10));
        _host.Step();
        _host.Engine.Input.FeedButton(PointerButton.Primary, false, new Vector2(20, 20));
        _host.Engine.Input.FeedButton(PointerButton.Primary, true, new Vector2(300, 400));
        _host.Step();
        Assert.Equal(new Vector2(20, 20), _host.Engine.Input.PointerPosition);
        _host.Step();
        Assert.True(_host.Engine.Input.PointerWentDown);
        Assert.Equal(new Vector2(300, 400), _host.Engine.Input.PointerDownPosition);
        Assert.Equal(new Vector2(300, 400), _host.Engine.Input.PointerPosition);
    }

    private void Feed(string events)
    {
        var x = 0f;
        foreach (var e in events)
        {
            var button = char.ToUpperInvariant(e) == 'P' ? PointerButton.Primary : PointerButton.Secondary;
            _host.Engine.Input.FeedButton(button, char.IsUpper(e), new Vector2(x += 10, 0));
        }
    }
}
