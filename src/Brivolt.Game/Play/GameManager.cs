using System.Globalization;
using System.Numerics;
using Brivolt.Game.Audio;
using Brivolt.Game.Level;
using Brivolt.Game.Services;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Play;

/// <summary>
/// The controller of the game scene, one per load of it, reached by every component through
/// <see cref="instance"/>. It loads the current mode's run when created, keeps one of the ten children of
/// <see cref="levels"/> active (found by its number's name), puts the piece on that level's start, refreshes the
/// counters and saves the run on every <see cref="UpdateInfor"/>, cross-fades the backgrounds between levels and
/// answers the Back key. Scoring and the result dialogs are in GameManager.Results.cs, the other dialogs in
/// GameManager.Dialogs.cs.
/// </summary>
public sealed partial class GameManager : Component
{
    public const string GuideOneTap = "Click where the piece should go";
    public const string GuideTwoTap = "Click to mark a spot, double-click to send the piece to the mark";

    private const float TrapLow = -9.51f;
    private const float MapX = -0.37f;
    private const float MapTop = 22.58f;
    private const float MapBottom = -23.4f;
    private const float LevelAnimationSeconds = 150f;

    /// <summary>The running scene's level play; claimed and read only through <see cref="Singletons"/>.</summary>
    public static GameManager? instance;

    public Player? player;

    /// <summary>Parent of the ten level objects, named "1" to "10".</summary>
    public SceneObject? levels;

    public int level = 1;
    public int clicked;
    public int lives = 3;
    public int score = 100;
    public int highScore;
    public int totalScore;
    public int totalHighScore;
    public int totalClicks;

    /// <summary>Par clicks of each level; element n − 1 belongs to level n.</summary>
    public int[] pars = [];

    public TextLabel? levelText;
    public TextLabel? clickedText;
    public TextLabel? parText;
    public TextLabel? livesText;
    public TextLabel? HSText;
    public bool started;
    public bool canVibration;
    public Texture[] bgs = [];

    /// <summary>
    /// The two stacked full-view pictures of the background cross-fade. They are sprites on the camera rather
    /// than interface images, because interface images draw over the level and these must lie under it.
    /// </summary>
    public SpriteRenderer? background;

    public SpriteRenderer? foreground;
    public int i;

    /// <summary>Must be active for taps to reach the level; off while a dialog or the finish holds the game.</summary>
    public SceneObject? controlZone;

    public Image? blackBG;
    public SceneObject? pause;
    public bool isPause;
    public SceneObject? settings;
    public bool isSettings;
    public SceneObject? confirm;
    public bool isConfirm;
    public Image? Help;
    public bool isHelp;
    public SceneObject? levelCompleted;
    public bool isLevelComplete;
    public SceneObject? Rate;
    public bool isRate;
    public SceneObject? failed;
    public bool isFailed;
    public SceneObject? gameCompleted;
    public bool isGameCompleted;
    public SceneObject? gameOver;
    public bool isGameOver;

    /// <summary>Set once a scene change has been asked for: the level is being left and the piece plays no more.</summary>
    public bool leaving;

    /// <summary>True selects the two-tap control scheme.</summary>
    public bool controlMark;

    public SceneObject? helpControl;
    public int parpoints;
    public SceneObject? currentObConfirm;

    /// <summary>The run has ended: cycle completed or game over.</summary>
    public bool gameComplete;

    protected override void OnCreated()
    {
        Singletons.Claim(this);
        var store = Engine.Store;
        LoadRun(store);
        canVibration = store.GetInt(StaticStrings.VIBRATION, 1) == 1;
        controlMark = store.GetInt(StaticStrings.CONTROL, 0) == 1;
        LoadResultShown(store);
    }

    protected override void OnFirstFrame()
    {
        guideControl();
        // The banner is drawn above the scene; it is dimmed with the dialogs' backdrop.
        if (blackBG is not null)
            Services.Screens.AdScreens.For(Engine).DimWith(blackBG);
        player = Engine.Scene.TryGet(out Player piece) ? piece : null;
        NextLevel();
        if (Singletons.Sound is { } sound)
            sound.PlayClip(sound.themeMusicPlay);
        if (_showResultAgain)
            ShowResultAgain();
    }

    protected override void OnFrame()
    {
        WatchHolds();
        PauseWhenMinimised();
        if (!Engine.Input.KeyWentDown(Key.Back))
            return;
        if (isGameCompleted)
            ShowGameCompleted();
        else if (isLevelComplete)
            LevelCompleted();
        else if (isRate)
            ShowRate();
        else if (isFailed)
            ShowGameOver();
        else if (isConfirm)
            NewGameConfirm(currentObConfirm);
        else if (isSettings)
            Settings();
        else
            Paused();
    }

    protected override void OnDestroyed()
    {
        Singletons.Release(this);
    }

    /// <summary>
    /// Ends the cycle when a started run has gone past the last level (or played it through); otherwise changes
    /// the background, activates level <c>level mod 10</c> (10 for 0), earning the bonus life in endless mode from
    /// the second activation on, refreshes the counters and starts the level-start routine.
    /// </summary>
    public void NextLevel()
    {
        if (levels is null || levels.Children.Count == 0)
            return;
        var k = level % 10;
        if (k == 0)
            k = StaticStrings.TOTALLEVELS;
        if (started && (level > StaticStrings.TOTALLEVELS || (level == StaticStrings.TOTALLEVELS && gameComplete)))
        {
            level = StaticStrings.TOTALLEVELS;
            // The cycle's result is up: in free mode the scoring that follows saves it so (see ShownResult).
            _resultUp = true;
            _unlockedFreeMode = Engine.Store.GetInt(StaticStrings.FREEMODEUNLOCKED, 0) == 0;
            Engine.Store.SetInt(StaticStrings.FREEMODEUNLOCKED, 1);
            if (Engine.Store.GetInt(RatedKey, 0) == 0)
                ShowRate();
            else
                ShowGameCompleted();
            return;
        }
        ChangeBackGround();
        for (var n = 1; n <= levels.Children.Count; n++)
        {
            var child = levels.FindChild(Number(n));
            if (n != k)
            {
                child?.SetActive(false);
                continue;
            }
            if (started && Singletons.EndlessMode)
                lives++;
            started = true;
            child?.SetActive(true);
            if (child?.FindChild("finish") is { } finish)
            {
                if (finish.GetComponent<Renderer>() is { } sprite)
                    sprite.Color = Color.White;
                finish.LocalScale = Vector3.One;
            }
            if (child?.FindChild("StartPlayerPos") is { } start)
                player?.startLevel(start.WorldPosition);
        }
        // Once the level is active, so the bonus life it earned shows (and is saved) from its first frame.
        UpdateInfor();
        StartRoutine(restoreTimescale());
    }

    /// <summary>
    /// Raises the total record, shows the counters and saves the run of the current mode, with the level whose
    /// scored result is up (0 for none).
    /// </summary>
    public void UpdateInfor()
    {
        var store = Engine.Store;
        if (totalHighScore < totalScore)
        {
            totalHighScore = totalScore;
            store.SetInt(StaticStrings.TOTALHIGHSCORE, totalHighScore);
        }
        SetText(clickedText, Number(clicked));
        SetText(levelText, Number(level));
        ShowLives();
        if (level - 1 >= 0 && level - 1 < pars.Length)
            SetText(parText, Number(pars[level - 1]));
        SetText(HSText, ScoreLine());
        store.SetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLEVEL), level);
        store.SetInt(StaticStrings.ModeKey(StaticStrings.CURRENTCLICKS), clicked);
        store.SetInt(StaticStrings.ModeKey(StaticStrings.CURRENTLIVE), lives);
        store.SetInt(StaticStrings.ModeKey(StaticStrings.TOTALSCORE), totalScore);
        store.SetInt(StaticStrings.ModeKey(StaticStrings.SCOREDLEVEL), _resultUp ? level : 0);
    }

    /// <summary>
    /// Gives the receiving image (background on even changes, foreground on odd ones) a picture drawn from all
    /// of <see cref="bgs"/> and cross-fades the two over 1 s of game time; the first picture stands at once.
    /// </summary>
    public void ChangeBackGround()
    {
        if (background is null || foreground is null)
            return;
        var even = i % 2 == 0;
        var receiving = even ? background : foreground;
        var other = even ? foreground : background;
        if (bgs.Length > 0)
            receiving.Sprite = FullView(bgs[Engine.Random.Next(bgs.Length)]);
        if (other.Sprite is null && receiving.Sprite is not null)
        {
            // The scene's first picture has nothing to fade from: it stands at once, so the entry reveal (which
            // holds game time) uncovers the level on its picture and not on the bare clear colour.
            receiving.Color = Color.White;
            other.Color = new Color(1, 1, 1, 0);
            i++;
            return;
        }
        var back = background;
        var front = foreground;
        Tweens.Value(back.Object, even ? 0f : 1f, even ? 1f : 0f, 1f, v => back.Color = new Color(v, v, v, v)).Ease(EaseCurve.ExponentialOut);
        Tweens.Value(front.Object, even ? 1f : 0f, even ? 0f : 1f, 1f, v => front.Color = new Color(v, v, v, v)).Ease(EaseCurve.ExponentialOut);
        i++;
    }

    /// <summary>
    /// The level start: levels 3, 5 and 6 run ten times faster for the first 0.2 s of real time (their obstacles
    /// get going before the player can act), then time runs normally, the level's camera is set and the trap of
    /// level 6 or the map of level 9 starts. The 0.2 s are time the level has run: a dialog or help page opened
    /// meanwhile holds the level (and this wait) until it closes, and the start goes on from where it was.
    /// </summary>
    public IEnumerator<Wait> restoreTimescale()
    {
        if (level is 3 or 5 or 6)
            RunAt(10f);
        if (Camera.Main(Engine) is { } camera)
            camera.Object.WorldPosition = new Vector3(0f, 0f, -10f);
        var held = _heldSeconds;
        yield return Wait.RealSeconds(0.2f);
        while (_heldSeconds > held)
        {
            var more = (float)(_heldSeconds - held);
            held = _heldSeconds;
            yield return Wait.RealSeconds(more);
        }
        RunAt(1f);
        if (Engine.Scene.TryGet(out ConfigCamera config))
            config.UpdateCamera();
        if (level == 6)
            ResetTrap();
        if (level == 9)
            MoveMap();
    }

    /// <summary>Puts the trap of level 6 back at its low end and sweeps it upwards again, looping, after 1 s.</summary>
    public void ResetTrap()
    {
        if (levels?.FindChild("6")?.FindChild("Trap") is not { } trap)
            return;
        Tweens.StopAll(trap);
        trap.LocalPosition = new Vector3(0f, TrapLow, 0f);
        Tweens.Value(trap, TrapLow, -TrapLow, LevelAnimationSeconds, v => trap.LocalPosition = new Vector3(0f, v, 0f))
            .Delay(1f).Loop(LoopKind.Loop).Ease(EaseCurve.ExponentialOut);
    }

    /// <summary>Puts level 9 back at its start height and scrolls it down by 45.98 units over 150 s, after 1 s.</summary>
    public void MoveMap()
    {
        if (levels?.FindChild("9") is not { } map)
            return;
        Tweens.StopAll(map);
        map.LocalPosition = new Vector3(MapX, MapTop, 0f);
        Tweens.Value(map, MapTop, MapBottom, LevelAnimationSeconds, v => map.LocalPosition = new Vector3(MapX, v, 0f))
            .Delay(1f).Ease(EaseCurve.ExponentialOut);
    }

    /// <summary>Shows the control guide for the scheme in use and hides it 10 s of game time later.</summary>
    public void guideControl()
    {
        if (helpControl is null)
            return;
        helpControl.SetActive(true);
        if (helpControl.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
            label.Text = controlMark ? GuideTwoTap : GuideOneTap;
        CallLater(nameof(DisableGuidhelp), 10f);
    }

    public void DisableGuidhelp() => helpControl?.SetActive(false);

    private const string RatedKey = "Rated";

    private readonly Dictionary<Texture, Sprite> _fullView = [];

    /// <summary>A sprite of <paramref name="texture"/> as tall as the camera's view, made once per picture.</summary>
    private Sprite FullView(Texture texture)
    {
        if (!_fullView.TryGetValue(texture, out var sprite))
        {
            var viewHeight = 2f * (Camera.Main(Engine)?.HalfHeight ?? 6.4f);
            sprite = new Sprite(texture) { PixelsPerUnit = texture.Height / viewHeight };
            _fullView[texture] = sprite;
        }
        return sprite;
    }

    /// <summary>What the free mode's lives counter reads: the deaths of this run (the stored lives count down from 0).</summary>
    public const string DeathsCaption = "DEATHS";

    /// <summary>
    /// The lives counter: the lives left in endless mode; in free mode, which has no end on lives, the deaths of
    /// this run under the caption <see cref="DeathsCaption"/>. The stored value is the same in both.
    /// </summary>
    private void ShowLives()
    {
        if (livesText is null)
            return;
        livesText.Text = Number(Singletons.EndlessMode ? lives : Math.Max(0, -lives));
        if (livesText.Object.Parent?.FindChild("Caption")?.GetComponent<TextLabel>() is { } caption)
        {
            _livesCaption ??= caption.Text;
            caption.Text = Singletons.EndlessMode ? _livesCaption : DeathsCaption;
        }
    }

    private string? _livesCaption;

    private static string Number(int value) => TextLabel.Digits(value);

    // The score line, made again only when one of its numbers changed.
    private (int Score, int High, string Text) _scoreLine = (-1, -1, "");

    private string ScoreLine()
    {
        if (_scoreLine.Score != totalScore || _scoreLine.High != totalHighScore)
            _scoreLine = (totalScore, totalHighScore, Number(totalScore) + "/" + Number(totalHighScore));
        return _scoreLine.Text;
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
