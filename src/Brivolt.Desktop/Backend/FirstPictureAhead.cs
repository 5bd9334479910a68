using System.Diagnostics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The first scene's first picture drawn ahead, off the frame thread, while the start-up's black picture still
/// shows. On a driver that builds its drawing code on first use (and with its shader cache empty) that first
/// picture would cost a frame of a tenth of a second or more, and each new kind of drawing in the scene's first
/// second another long frame; drawn ahead, every frame of the scene is an ordinary one.
/// <para>
/// The loop calls <see cref="TryStart"/> on the frame that ran the engine with the first scene in for the first
/// time, instead of drawing it: the window's context is lent to a worker that draws that frame's list every way
/// the frames to come draw it (<see cref="DrawListRenderer.DrawAhead"/>). While <see cref="Covering"/> says so the
/// loop only polls the window's events and waits: the engine does not run, so the list and the scene stay as the
/// worker reads them, and nothing is drawn. Then the loop goes on as usual and the scene shows. Where the context
/// cannot be lent, nothing is drawn ahead and the first scene is drawn at once, as before.
/// </para>
/// </summary>
internal sealed class FirstPictureAhead(DrawListRenderer renderer, Log log) : IDisposable
{
    private readonly Stopwatch _clock = new();
    private GlContextLoan? _loan;
    private bool _tried;

    /// <summary>How long the first scene stayed covered while its picture was drawn ahead; null until that is over, or when it was not done.</summary>
    public double? Milliseconds { get; private set; }

    /// <summary>
    /// Starts drawing <paramref name="list"/> ahead, once a run; true when the worker has it (this frame draws and
    /// swaps nothing), false when it was done before or cannot be done here (draw as usual).
    /// </summary>
    public bool TryStart(DrawList list, Letterbox box, int windowWidth, int windowHeight)
    {
        if (_tried)
            return false;
        _tried = true;
        _clock.Start();
        _loan = GlContextLoan.TryStart(() => renderer.DrawAhead(list, box, windowWidth, windowHeight), "Draw ahead", log);
        return _loan is not null;
    }

    /// <summary>
    /// While the picture is drawn ahead: waits for the worker up to <paramref name="seconds"/> (a frame) and tells
    /// whether it still draws; the loop then runs no engine frame, draws nothing and does not wait again.
    /// </summary>
    public bool Covering(double seconds)
    {
        if (_loan is null)
            return false;
        if (!_loan.Wait(TimeSpan.FromSeconds(seconds)))
            return true;
        _loan.Dispose();
        _loan = null;
        Milliseconds = _clock.Elapsed.TotalMilliseconds;
        log.Info($"First scene drawn ahead in {Milliseconds:0} ms");
        return false;
    }

    /// <summary>Takes the context back from a worker still drawing (a loop that ends early).</summary>
    public void Dispose()
    {
        _loan?.Dispose();
        _loan = null;
    }
}
