using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;
using Raylib_cs;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The desktop's clipboard through the window: the text is offered to other programs while the game runs. Call
/// it on the window's thread (the frame loop). Without an open window the text is kept nowhere, with a warning.
/// </summary>
internal sealed class DesktopClipboard(Log log) : IClipboard
{
    public void SetText(string text)
    {
        if (!Raylib.IsWindowReady())
        {
            log.Warning("No window is open: the text was not put on the clipboard");
            return;
        }
        Raylib.SetClipboardText(text);
    }
}
