namespace Brivolt.Platform.Services;

/// <summary>The desktop's clipboard. Setting the text never throws; a failure is the host's to log.</summary>
public interface IClipboard
{
    void SetText(string text);
}
