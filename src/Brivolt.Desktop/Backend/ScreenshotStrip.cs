using Brivolt.Platform.Engine;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Test hook (<c>--screenshot-strip FOLDER</c>): keeps every picture presented in the first second of each scene
/// and writes them as <c>scene-S-frame-FFF.png</c> once that second is over, so the frames of a reveal can be read
/// one by one. The pictures are held in memory until then, so writing them does not slow the frames they show.
/// </summary>
internal sealed class ScreenshotStrip(string folder, Log log)
{
    /// <summary>Real seconds of each scene kept.</summary>
    public const double Seconds = 1.0;

    private readonly List<Image> _frames = [];
    private int _scene = -1;
    private DateTime _start;

    /// <summary>Call after presenting each frame, with the scene manager's activation count.</summary>
    public void Presented(int activations)
    {
        if (activations != _scene)
        {
            Flush();
            _scene = activations;
            _start = DateTime.UtcNow;
        }
        if (_scene <= 0 || (DateTime.UtcNow - _start).TotalSeconds > Seconds)
        {
            Flush();
            return;
        }
        _frames.Add(Raylib.LoadImageFromScreen());
    }

    /// <summary>Writes and releases the pictures kept so far.</summary>
    public void Flush()
    {
        if (_frames.Count == 0)
            return;
        Directory.CreateDirectory(folder);
        for (var i = 0; i < _frames.Count; i++)
        {
            Raylib.ExportImage(_frames[i], Path.Combine(folder, $"scene-{_scene}-frame-{i:000}.png"));
            Raylib.UnloadImage(_frames[i]);
        }
        log.Info($"Screenshot strip of scene {_scene}: {_frames.Count} frames in {folder}");
        _frames.Clear();
    }
}
