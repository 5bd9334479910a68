using Brivolt.Game.Services;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Services;

public sealed class ShareAndAnalyticsTests
{
    [Theory]
    [InlineData("  Main Menu  ", "main_menu")]
    // 39 characters stay whole; 40 lose the last; 45 keep the first 39. Spaces become underscores after the cut.
    [InlineData("abcdefghij abcdefghij abcdefghij abcdefg", "abcdefghij_abcdefghij_abcdefghij_abcdef")]
    [InlineData("abcdefghij abcdefghij abcdefghij abcdef", "abcdefghij_abcdefghij_abcdefghij_abcdef")]
    [InlineData("ABCDEFGHIJ ABCDEFGHIJ ABCDEFGHIJ ABCDEFGHIJ XYZ", "abcdefghij_abcdefghij_abcdefghij_abcdef")]
    [InlineData("Play\tGame  Now", "play\tgame__now")]
    public void fixString_trims_lowers_cuts_at_forty_then_underscores_spaces(string name, string expected) =>
        Assert.Equal(expected, GoogleAnalytic.fixString(name));

    [Fact]
    public void The_feedback_mail_decodes_to_the_exact_subject_and_a_body_that_reads_line_by_line()
    {
        // The device name carries spaces, a plus and quotes, so the address only decodes back to
        // it if the values are percent-escaped.
        var address = ShareAndRate.FeedbackAddress("help@brivolt.example", "Board 7 + \"Pro\"", "Linux 6.1 x86_64");
        Assert.StartsWith("mailto:help@brivolt.example?subject=", address, StringComparison.Ordinal);
        // A mail program takes a plus in a mailto query literally, so spaces have to come out as
        // %20 and the real plus as %2B.
        Assert.DoesNotContain("+", address, StringComparison.Ordinal);
        // Splitting at the ampersand is enough because one inside a value would be escaped: the
        // subject is part 0 and the body part 1.
        var query = address[(address.IndexOf('?') + 1)..].Split('&');
        Assert.Equal("subject=FEEDBACK/SUGGESTION (Brivolt)", Uri.UnescapeDataString(query[0]));
        var body = Uri.UnescapeDataString(query[1]["body=".Length..]);
        Assert.Equal(
        [
            "Please Enter your message here", "", "", "", "________", "", "Please Do Not Modify This", "",
            "Model: Board 7 + \"Pro\"", "", "OS: Linux 6.1 x86_64", "", "________",
        ], body.Split('\n'));
    }

    [Fact]
    public void Share_puts_subject_and_page_on_the_clipboard_with_a_toast_and_rate_opens_the_store_page_from_the_settings()
    {
        var clipboard = new HeadlessClipboard();
        var opener = new HeadlessAddressOpener();
        using var f = new ServicesFixture(new PlatformServices
        {
            Clipboard = clipboard,
            AddressOpener = opener,
            Settings = GameSettings.FromPairs([new(SettingKeys.StorePage, "https://store.example/brivolt"), new(SettingKeys.FeedbackAddress, "a@b.example")]),
        });
        f.Host.Step();
        f.Facade.ShareButton();
        // Sharing is not done inside the button call: the clipboard is still empty here and filled
        // after the next frame.
        Assert.Null(clipboard.Text);
        f.Host.Step();
        Assert.Equal("Brivolt. This game is good!\nhttps://store.example/brivolt", clipboard.Text);
        Assert.Equal(ShareAndRate.SharedToast, f.ToastShown);

        f.Facade.RateButton();
        f.Facade.FeedBackButton();
        // The opener records addresses in call order, so rate is entry 0 and feedback entry 1.
        Assert.Equal("https://store.example/brivolt", opener.Opened[0]);
        Assert.StartsWith("mailto:a@b.example?subject=FEEDBACK%2FSUGGESTION%20%28Brivolt%29&body=", opener.Opened[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, "Nothing could open the page. Open it by hand:\nhttps://store.example/brivolt")]
    [InlineData(false, "No mail program could be opened. Write to:\na@b.example")]
    public void Rate_and_feedback_without_an_address_opener_name_the_address_in_a_toast(bool rate, string toast)
    {
        using var f = new ServicesFixture(new PlatformServices
        {
            AddressOpener = new NoOpener(),
            Settings = GameSettings.FromPairs([new(SettingKeys.StorePage, "https://store.example/brivolt"), new(SettingKeys.FeedbackAddress, "a@b.example")]),
        });
        f.Host.Step();
        if (rate)
            f.Facade.RateButton();
        else
            f.Facade.FeedBackButton();
        // No frame is stepped after the press, so the toast has to be up by the time the button
        // call returns.
        Assert.Equal(toast, f.ToastShown);
    }

    /// <summary>A desktop with nothing to open addresses with.</summary>
    private sealed class NoOpener : IAddressOpener
    {
        /// <summary>
        /// False tells the caller that nothing opened, which leads to the toast with the address.
        /// </summary>
        public bool Open(string address) => false;
    }
}
