using System.Numerics;
using Brivolt.Game.Audio;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services.Ads;

namespace Brivolt.Game.Services.Screens;

/// <summary>
/// Shows the simulated networks' ads, which advertise the game itself in its own look: the banner as a strip
/// along the bottom of the design picture, and one full-screen ad at a time with its countdown and, once
/// offered, its close button. While a full-screen ad shows it takes every press and key, Escape closes it when
/// its close button is offered, and the music is paused until it closes. One per engine (<see cref="For"/>);
/// everything runs on the frame loop.
/// </summary>
public sealed partial class AdScreens : IOverlay, IAdPresenter
{
    /// <summary>Height of the banner strip in design pixels; menus and dialogs leave it free.</summary>
    public const float BannerHeight = 110f;

    public const int OverlayOrder = 100;

    private readonly GameEngine _engine;
    private readonly List<BannerView> _banners = [];
    private readonly List<(Image Image, float PictureAlpha)> _backdrops = [];
    private AdShow? _show;
    private double _shownAt;
    private bool _countdownOver;
    private AudioSource? _pausedMusic;

    private AdScreens(GameEngine engine) => _engine = engine;

    /// <summary>The engine's ad screens, made and added to its overlays the first time.</summary>
    public static AdScreens For(GameEngine engine) => OverlayRegistry.For(engine, e => new AdScreens(e));

    /// <summary>Whether a full-screen ad is on the screens of <paramref name="engine"/> (none made: no).</summary>
    public static bool IsShowing(GameEngine engine) => OverlayRegistry.Find<AdScreens>(engine) is { _show: not null };

    /// <summary>
    /// The height the banner covers at the bottom of the screen of <paramref name="engine"/>, in logical pixels:
    /// 0 while no banner shows (and when no screens were made, none are).
    /// </summary>
    public static float BannerCover(GameEngine engine)
    {
        if (OverlayRegistry.Find<AdScreens>(engine) is not { Banner: not null })
            return 0f;
        var c = new OverlayCanvas(engine, engine.DrawList);
        var strip = BannerRect(c);
        return (strip.Y + strip.W) * c.Scale;
    }

    public int Order => OverlayOrder;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdShow? Showing => _show;

    /// <summary>A full-screen ad is on screen and takes all input.</summary>
    public bool IsModal => _show is not null;

    /// <summary>Real seconds the current ad has been on screen.</summary>
    public double Elapsed => _show is null ? 0 : _engine.Clock.RealTime - _shownAt;

    public double Remaining => _show is null ? 0 : Math.Max(0, _show.Seconds - Elapsed);

    public bool CloseOffered => _show is not null && (Elapsed >= _show.CloseAfter || Remaining <= 0);

    /// <summary>The banner being drawn: the last one asked on screen that holds an ad.</summary>
    public BannerView? Banner
    {
        get
        {
            for (var i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].HasAd && !_banners[i].IsDestroyed)
                    return _banners[i];
            return null;
        }
    }

    /// <summary>
    /// Dims the banner as <paramref name="backdrop"/> dims the scene: while its object is active the banner is
    /// covered with black at the backdrop's shown alpha, its colour's alpha times <paramref name="pictureAlpha"/>
    /// (the alpha of its picture, for a backdrop whose picture is itself see-through under a white tint). A
    /// backdrop of a scene that has gone is forgotten.
    /// </summary>
    public void DimWith(Image backdrop, float pictureAlpha = 1f)
    {
        _backdrops.RemoveAll(b => !b.Image.IsAlive || b.Image == backdrop);
        _backdrops.Add((backdrop, pictureAlpha));
    }

    /// <summary>The strongest shown alpha of the backdrops shown now, 0 when none is.</summary>
    public float BackdropAlpha()
    {
        var alpha = 0f;
        foreach (var (image, pictureAlpha) in _backdrops)
        {
            if (image.IsAlive && image.Object.ActiveInHierarchy && image.Color.A * pictureAlpha > alpha)
                alpha = image.Color.A * pictureAlpha;
        }
        return alpha;
    }

    public bool Present(AdShow show)
    {
        if (_show is not null)
            return false;
        _show = show;
        _shownAt = _engine.Clock.RealTime;
        _countdownOver = false;
        PauseMusic();
        show.Opened();
        return true;
    }

    public void SetBanner(BannerView banner, bool visible)
    {
        _banners.Remove(banner);
        if (visible)
            _banners.Add(banner);
    }

    /// <summary>Closes the full-screen ad when its close button is offered; true when it closed.</summary>
    public bool Close()
    {
        if (_show is not { } show || !CloseOffered)
            return false;
        _show = null;
        show.Closed();
        ResumeMusic();
        return true;
    }

    /// <summary>
    /// Runs the countdown: once it has run out the ad has been watched (a rewarded one earns its reward), which is
    /// logged once per ad.
    /// </summary>
    public void Update()
    {
        if (_show is not { } show || Remaining > 0)
            return;
        show.Finished();
        if (!_countdownOver)
        {
            _countdownOver = true;
            _engine.Log.Info("The full-screen ad's countdown has ended; its close button is offered.");
        }
    }

    /// <summary>
    /// Handles this frame's input: a full-screen ad takes all of it (true); otherwise a press on the banner is
    /// the banner's (true) and anything else is left alone (false).
    /// </summary>
    public bool HandleInput(InputState input)
    {
        var point = OverlayCanvas.ToCanvas(_engine, input.PointerDownPosition);
        if (_show is { } show)
        {
            if (input.KeyWentDown(Key.Back))
                Close();
            // A rewarded video that has run out: Enter is its "Continue" button, the keys' way back to the game.
            else if (input.KeyWentDown(Key.Submit) && show.IsRewarded && Remaining <= 0)
                Close();
            if (input.RawPointerWentDown)
            {
                var layout = new OverlayCanvas(_engine, _engine.DrawList);
                if (OverlayCanvas.Contains(CloseRect(layout), point))
                    Close();
                else if (OverlayCanvas.Contains(ActionRect(layout), point))
                {
                    // Once a rewarded video has run out, its button is the way back to the game.
                    if (show.IsRewarded && Remaining <= 0)
                        Close();
                    else
                        show.Clicked();
                }
            }
            return true;
        }
        if (input.RawPointerWentDown && Banner is { } banner)
        {
            var layout = new OverlayCanvas(_engine, _engine.DrawList);
            if (OverlayCanvas.Contains(BannerRect(layout), point))
            {
                banner.Click();
                return true;
            }
        }
        return false;
    }

    private void PauseMusic()
    {
        var music = Play.Singletons.Sound?.aSrc;
        if (music is not null && Component.Exists(music) && music.IsPlaying)
        {
            music.Pause();
            _pausedMusic = music;
        }
    }

    private void ResumeMusic()
    {
        if (_pausedMusic is { } music && Component.Exists(music))
            music.Resume();
        _pausedMusic = null;
    }

    internal static Vector4 BannerRect(OverlayCanvas c) => c.Design(0, 0, 800, BannerHeight);

    internal static Vector4 CloseRect(OverlayCanvas c) => c.Design(800 - 40 - 88, 1280 - 40 - 88, 88, 88);

    internal static Vector4 ActionRect(OverlayCanvas c) => c.Design(180, 150, 440, 108);
}
