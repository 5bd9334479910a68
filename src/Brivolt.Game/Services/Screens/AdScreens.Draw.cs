/*
 * Paints the ad overlay afresh on each Draw call, from the state held in the rest of the class: an
 * open show takes the whole screen, otherwise the banner strip is drawn if there is one. Both
 * paths paint back to front through one OverlayCanvas, so the order of calls decides what covers
 * what. Rectangles are Vector4 values of left, bottom, width and height, with y growing upwards.
 * The full-screen path adds a looping level picture, wording chosen by the kind of ad, and
 * controls that follow the time remaining.
 */
using System.Globalization;
using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Platform;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services.Ads;

namespace Brivolt.Game.Services.Screens;

/// <summary>How the ads look: the game's own navy-to-violet picture, its track, finish and piece.</summary>
public sealed partial class AdScreens
{
    /// <summary>
    /// Ready-made texts for 0 to 120, so the countdown formats no number while drawing. A longer
    /// countdown shows 120 until it drops below that.
    /// </summary>
    private static readonly string[] Seconds = [.. Enumerable.Range(0, 121).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    public const string BannerTitle = "Brivolt · ten levels, one piece";
    public const string BannerLine = "Finish a cycle in endless mode to unlock the free mode";
    public const string BannerLineUnlocked = "Free mode is open: play any level as often as you like";

    public void Draw(DrawList draw)
    {
        var c = new OverlayCanvas(_engine, draw);
        if (_show is { } show)
        {
            // Returning here leaves the banner undrawn for as long as a show is open.
            DrawFullScreen(c, show);
            return;
        }
        if (Banner is not null)
            DrawBanner(c);
    }

    private void DrawBanner(OverlayCanvas c)
    {
        var strip = BannerRect(c);
        c.Gradient(strip, OverlayCanvas.Navy, OverlayCanvas.Violet);
        c.Fill(new Vector4(strip.X, strip.Y + strip.W - 3, strip.Z, 3), OverlayCanvas.Cyan.WithAlpha(0.6f));
        c.Piece(new Vector2(strip.X + 62, strip.Y + strip.W * 0.5f), 26);
        c.Text(BannerTitle, new Vector4(strip.X + 112, strip.Y + 52, 600, 44), 30, OverlayCanvas.OffWhite, bold: true, TextAlignment.Left);
        // Once the free mode is open the banner stops offering it.
        var line = _engine.Store.GetInt(StaticStrings.FREEMODEUNLOCKED) == 1 ? BannerLineUnlocked : BannerLine;
        c.Text(line, new Vector4(strip.X + 112, strip.Y + 14, 640, 38), 22, OverlayCanvas.Muted, alignment: TextAlignment.Left);
        // Measured from the top right corner: 62 - 48 leaves 14 at the right, 36 - 26 leaves 10
        // above.
        var tag = new Vector4(strip.X + strip.Z - 62, strip.Y + strip.W - 36, 48, 26);
        c.Fill(tag, OverlayCanvas.OffWhite.WithAlpha(0.85f), 8);
        c.Text("Ad", tag, 18, OverlayCanvas.Ink, bold: true);
        // The banner sits above the scene, so the scene's dialog backdrop cannot reach it: it takes the dim itself.
        if (BackdropAlpha() is var dim and > 0f)
            c.Fill(strip, new Color(0f, 0f, 0f, dim));
    }

    private void DrawFullScreen(OverlayCanvas c, AdShow show)
    {
        c.Gradient(new Vector4(0, 0, c.Size.X, c.Size.Y), OverlayCanvas.Navy, OverlayCanvas.Violet);
        DrawLevelArt(c, (float)Elapsed);

        var (headline, line) = Words(show.Kind);
        c.Text("Brivolt", c.Design(50, 1000, 700, 120), 96, OverlayCanvas.OffWhite, bold: true);
        c.Text(headline, c.Design(60, 440, 680, 110), 44, OverlayCanvas.OffWhite, bold: true);
        c.Text(line, c.Design(60, 340, 680, 100), 34, OverlayCanvas.Muted);

        var tag = c.Design(40, 1280 - 40 - 48, 96, 48);
        c.Fill(tag, OverlayCanvas.OffWhite.WithAlpha(0.9f), 16);
        c.Text("Ad", tag, 26, OverlayCanvas.Ink, bold: true);

        // Read once, so the bar, the button label and the countdown agree within a frame.
        var remaining = Remaining;
        if (show.IsRewarded)
        {
            // How much of the video is left before the reward is earned.
            var bar = c.Design(100, 300, 600, 16);
            c.Fill(bar, OverlayCanvas.OffWhite.WithAlpha(0.2f), 8);
            // With 30 seconds in total and 12 remaining, done is 0.6 and the bar fills 360 of its
            // 600 design units. A show of zero length counts as complete, which avoids dividing by
            // zero.
            var done = show.Seconds > 0 ? (float)Math.Clamp(1 - remaining / show.Seconds, 0, 1) : 1f;
            if (done > 0)
                c.Fill(new Vector4(bar.X, bar.Y, bar.Z * done, bar.W), OverlayCanvas.Green, 8);
        }
        c.Fill(ActionRect(c), OverlayCanvas.OffWhite, 52);
        c.Text(ActionLabel(show, remaining), ActionRect(c), 36, OverlayCanvas.Ink, bold: true);

        var close = CloseRect(c);
        var centre = new Vector2(close.X + close.Z * 0.5f, close.Y + close.W * 0.5f);
        if (remaining > 0)
        {
            // The countdown sits beside the close button once that is offered.
            var at = CloseOffered ? centre - new Vector2(110, 0) : centre;
            c.Ring(at, 40, 34, OverlayCanvas.OffWhite.WithAlpha(0.8f));
            // Rounded up, so 4.2 seconds reads 5 and the last fraction of a second reads 1; 0 is
            // not shown because the ring goes once nothing remains.
            c.Text(Seconds[Math.Min(Seconds.Length - 1, (int)Math.Ceiling(remaining))], new Vector4(at.X - 40, at.Y - 40, 80, 80), 34,
                OverlayCanvas.OffWhite, bold: true);
        }
        if (CloseOffered)
        {
            c.Circle(centre, 40, OverlayCanvas.OffWhite);
            c.Line(centre + new Vector2(-14, -14), centre + new Vector2(14, 14), 6, OverlayCanvas.Ink);
            c.Line(centre + new Vector2(-14, 14), centre + new Vector2(14, -14), 6, OverlayCanvas.Ink);
        }
    }

    private static string ActionLabel(AdShow show, double remaining) => show.IsRewarded
        ? remaining > 0 ? "Watch to continue" : "Continue: +1 life"
        : show.Kind == AdKind.Video ? "Try the free mode" : "See all ten levels";

    /// <summary>
    /// Both rewarded kinds promise the extra life, so this grouping has to agree with IsRewarded,
    /// which picks the button label and the bar. Kinds not named here get the general text.
    /// </summary>
    private static (string Headline, string Line) Words(AdKind kind) => kind switch
    {
        AdKind.Rewarded or AdKind.RewardedVideo => ("Keep your run going", "Watch to the end and carry on with an extra life. Closing early skips the reward."),
        AdKind.Video => ("Free mode: no lives, no limits", "Finish all ten levels in endless mode and play any level as often as you like."),
        _ => ("Ten hand-built levels", "Click where the piece should go. How few clicks do you need to reach the finish?"),
    };

    // A small level in the game's look: a track of off-white slabs, the glowing finish and the piece on its way.
    private static void DrawLevelArt(OverlayCanvas c, float time)
    {
        var shadow = new Color(0, 0, 0, 0.25f);
        // Slabs overlap at the corners. The path below runs along their centre lines, so move both
        // together.
        ReadOnlySpan<Vector4> track = [new(140, 560, 120, 360), new(140, 800, 420, 120), new(440, 620, 120, 300), new(440, 620, 240, 110)];
        // Every shadow first, so none falls across a neighbouring slab.
        foreach (var slab in track)
        {
            var r = c.Design(slab.X, slab.Y, slab.Z, slab.W);
            c.Fill(new Vector4(r.X + 6, r.Y - 8, r.Z, r.W), shadow, 18);
        }
        foreach (var slab in track)
            c.Fill(c.Design(slab.X, slab.Y, slab.Z, slab.W), OverlayCanvas.OffWhite, 18);
        // Zero-sized rectangle, used only to map a point. It equals the path's last point, so the
        // piece ends its run on the finish.
        var finish = c.Design(620, 675, 0, 0);
        c.Finish(new Vector2(finish.X, finish.Y), 34);
        var trap = c.Design(146, 890, 26, 26);
        c.Fill(trap, OverlayCanvas.Crimson, 4);
        // The piece slides along the first slabs, looping.
        ReadOnlySpan<Vector2> path = [new(200, 600), new(200, 860), new(500, 860), new(500, 675), new(620, 675)];
        // One loop takes 1 / 0.3, about 3.3 seconds, shared equally by the four legs whatever
        // their length. At time 2, t is 0.6 * 4 = 2.4: leg 2, 0.4 of the way from (500, 860) to
        // (500, 675), so y is 786.
        var t = time * 0.3f % 1f * (path.Length - 1);
        // The cap keeps leg + 1 inside the path.
        var leg = Math.Min((int)t, path.Length - 2);
        var p = Vector2.Lerp(path[leg], path[leg + 1], t - leg);
        var at = c.Design(p.X, p.Y, 0, 0);
        c.Piece(new Vector2(at.X, at.Y), 30);
    }
}
