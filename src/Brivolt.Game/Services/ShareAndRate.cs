using System.Text;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Services;

/// <summary>
/// The menus' social actions: share a short text (on the desktop, to the clipboard with a toast that says so),
/// open the game's store page to rate it, and open a pre-filled feedback mail. Addresses go to the desktop's
/// address opener as one argument; nothing of them passes through a shell.
/// </summary>
public sealed class ShareAndRate : Component
{
    public const string SharedToast = "Copied to the clipboard.\nPaste it to share Brivolt!";

    public string subject = "Brivolt. This game is good!";

    /// <summary>The shared text; empty takes the store page address from the settings.</summary>
    public string body = "";

    /// <summary>The game's store application id; empty takes it from the settings.</summary>
    public string appID = "";

    private PlatformServices Services => Engine.Services;

    private string Body => body.Length > 0 ? body : Services.Settings.GetString(SettingKeys.StorePage);

    private string AppId => appID.Length > 0 ? appID : Services.Settings.GetString(SettingKeys.StoreAppId);

    /// <summary>
    /// Opens the store page. Desktops have no store app for "market:" addresses, so the store's web page from
    /// the settings is opened, or the "market:" address when no page is set.
    /// </summary>
    public void RateUs()
    {
        var page = Services.Settings.GetString(SettingKeys.StorePage);
        var address = page.Length > 0 ? page : "market://details?id=" + AppId;
        if (!Uri.TryCreate(address, UriKind.Absolute, out _))
        {
            Log.Warning("The store page setting is not an address: nothing was opened");
            return;
        }
        if (!Services.AddressOpener.Open(address))
            Play.ServiceCalls.ShowToast(OpenByHandText + address);
    }

    /// <summary>
    /// Opens the mail composer with the feedback mail, addressed from the settings; without an opener a toast
    /// names the address to write to.
    /// </summary>
    public void FeedBack()
    {
        var to = Services.Settings.GetString(SettingKeys.FeedbackAddress);
        if (!Services.AddressOpener.Open(FeedbackAddress(to, Services.Device.Model, Services.Device.OperatingSystem)))
            Play.ServiceCalls.ShowToast(WriteByHandText + to);
    }

    /// <summary>The toast when the store page could not be opened, before its address.</summary>
    public const string OpenByHandText = "Nothing could open the page. Open it by hand:\n";

    /// <summary>The toast when no mail program could be opened, before the feedback address.</summary>
    public const string WriteByHandText = "No mail program could be opened. Write to:\n";

    /// <summary>The feedback mail's "mailto:" address with its escaped subject and body.</summary>
    public static string FeedbackAddress(string to, string model, string os)
    {
        var subject = MyEscapeURL("FEEDBACK/SUGGESTION (Brivolt)");
        var body = MyEscapeURL("Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: "
            + model + "\n\nOS: " + os + "\n\n________");
        return "mailto:" + to + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>Form-style escape (UTF-8, a space as "+"), then every "+" written "%20".</summary>
    public static string MyEscapeURL(string url) => FormEscape(url).Replace("+", "%20", StringComparison.Ordinal);

    public IEnumerator<Wait> ShareAndroidText()
    {
        yield return Wait.EndOfFrame;
        Services.Clipboard.SetText(subject + "\n" + Body);
        Play.ServiceCalls.ShowToast(SharedToast);
    }

    public void OnTextSharingClick() => StartRoutine(ShareAndroidText());

    public void OniOSTextSharingClick() { }

    // Letters, digits and "-_.*" stay; a space becomes "+"; everything else is %XX of its UTF-8 bytes.
    private static string FormEscape(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var s = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'*')
                s.Append((char)b);
            else if (b == (byte)' ')
                s.Append('+');
            else
                s.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return s.ToString();
    }
}
