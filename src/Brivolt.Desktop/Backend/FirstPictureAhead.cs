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
/// Two pieces of drawing ahead, each at most once a run. While the first scene is still being built, the loop
/// calls <see cref="TryStartKinds"/>: one drawing of each kind (<see cref="DrawingKinds"/>), so most of the
/// driver's building is done while the scene's build goes on on its own worker. On the frame that ran the engine
/// with the first scene in for the first time, the loop calls <see cref="TryStart"/> instead of drawing it: that
/// frame's list is drawn every way the frames to come draw it (<see cref="DrawListRenderer.DrawAhead"/>). Each
/// time the window's context is lent to a worker; while <see cref="Covering"/> says so, the loop only polls the
/// window's events and waits: the engine does not run (so a list and the scene stay as the worker reads them, and
/// nothing asks for a GL call), and nothing is drawn. Then the loop goes on as usual. Where the context cannot be
/// lent, nothing is drawn ahead and the first scene is drawn at once.
/// </para>
/// </summary>
internal sealed class FirstPictureAhead(DrawListRenderer renderer, Log log) : IDisposable
{
    private readonly Stopwatch _clock = new();
    private GlContextLoan? _loan;
    private bool _kindsTried;
    private bool _sceneTried;
    private bool _lentForScene;
    private RenderImage? _kindsPicture;

    /// <summary>How long the first scene stayed covered while its picture was drawn ahead; null until that is over, or when it was not done.</summary>
    public double? Milliseconds { get; private set; }

    /// <summary>How long the drawing of each kind took while the first scene was built; null until that is over, or when it was not done.</summary>
    public double? KindsMilliseconds { get; private set; }

    /// <summary>
    /// Starts drawing each kind ahead, once a run and only before the first scene's own drawing ahead; true when
    /// the worker has it (this frame draws and swaps nothing).
    /// </summary>
    public bool TryStartKinds(Letterbox box, int windowWidth, int windowHeight)
    {
        if (_kindsTried || _sceneTried)
            return false;
        _kindsTried = true;
        _kindsPicture = new RenderImage("drawing kinds", 0, 0);
        var list = DrawingKinds.Make(_kindsPicture);
        return Lend(() => renderer.DrawAhead(list, box, windowWidth, windowHeight), forScene: false);
    }

    /// <summary>
    /// Starts drawing <paramref name="list"/> ahead, once a run; true when the worker has it (this frame draws and
    /// swaps nothing), false when it was done before or cannot be done here (draw as usual).
    /// </summary>
    public bool TryStart(DrawList list, Letterbox box, int windowWidth, int windowHeight)
    {
        if (_sceneTried)
            return false;
        _sceneTried = true;
        return Lend(() => renderer.DrawAhead(list, box, windowWidth, windowHeight), forScene: true);
    }

    private bool Lend(Action draw, bool forScene)
    {
        _clock.Restart();
        _lentForScene = forScene;
        _loan = GlContextLoan.TryStart(draw, "Draw ahead", log);
        return _loan is not null;
    }

    /// <summary>
    /// While drawing ahead: waits for the worker up to <paramref name="seconds"/> (a frame) and tells whether it
    /// still draws; the loop then runs no engine frame, draws nothing and does not wait again.
    /// </summary>
    public bool Covering(double seconds)
    {
        if (_loan is null)
            return false;
        if (!_loan.Wait(TimeSpan.FromSeconds(seconds)))
            return true;
        _loan.Dispose();
        _loan = null;
        var ms = _clock.Elapsed.TotalMilliseconds;
        if (_lentForScene)
        {
            Milliseconds = ms;
            log.Info($"First scene drawn ahead in {ms:0} ms");
        }
        else
        {
            KindsMilliseconds = ms;
            // Its render texture goes at the renderer's next frame.
            _kindsPicture?.Release();
            log.Info($"Each kind of drawing done ahead in {ms:0} ms while the first scene was built");
        }
        return false;
    }

    /// <summary>Takes the context back from a worker still drawing (a loop that ends early).</summary>
    public void Dispose()
    {
        _loan?.Dispose();
        _loan = null;
    }
}
