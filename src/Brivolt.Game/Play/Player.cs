using System.Numerics;
using Brivolt.Game.Audio;
using Brivolt.Game.Services;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Physics;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Play;

/// <summary>
/// The player piece. An accepted tap on the tap layer counts a click and sends the piece in a straight line to
/// the tapped point over <see cref="speedTimeMove"/> seconds, whatever the distance; nothing stops it on the way.
/// Every physics step it checks that its centre is still over the track (<see cref="layerWall"/>) and whether it
/// touches the finish or a trap (<see cref="layerFinish"/>, tags "Finish" and "Respawn"). Dying fades it out in
/// 1 s of real time and restarts it at the level's start for a life; the finish swells and fades for 1 s of real
/// time and hands over to the level controller. The two-tap scheme places <see cref="focusPlayer"/> with a first
/// tap and moves the piece there with a second one within <see cref="delay"/> seconds of game time.
/// </summary>
public sealed partial class Player : Component
{
    public const string FinishTag = "Finish";
    public const string TrapTag = "Respawn";

    private const float ProbeRadius = 0.05f;
    private const float TapDepth = 5f;

    public bool canMove = true;
    public Vector3 startPos;
    public Vector3 currentPos;
    public float speedTimeMove = 1f;
    public Collider? hit;
    public Collider? hitFinish;
    public LayerMask layerWall;
    public LayerMask layerFinish;
    public LayerMask layerTap;
    public bool die;
    public bool finish;
    public SceneObject? focusPlayer;
    public bool one_click;
    public bool timer_running;
    public float timer_for_double_click = 0.1f;
    public float delay = 1f;

    /// <summary>Shows where clicks on the level landed, and which of them the rules ignored; none: no marks.</summary>
    public TapMarks? tapMarks;

    private TweenHandle _move;
    private bool _finishing;
    private bool _restartHeld;
    private Renderer? _sprite;

    private static GameManager? Game => Singletons.Level;

    private static SoundManager? Sound => Singletons.Sound;

    private Renderer? Sprite => _sprite ??= GetComponent<Renderer>();

    /// <summary>
    /// The finish's swell is running: the level has been reached and the controller has not taken over yet.
    /// Unlike <see cref="finish"/>, which stays set while the piece rests on a finish it has reached, this ends
    /// when <see cref="Finish"/> hands over.
    /// </summary>
    public bool Finishing => _finishing;

    protected override void OnCreated()
    {
        Engine.Scene.Add(this);
        _place = p => Object.WorldPosition = p;
        _arrived = () =>
        {
            canMove = true;
            currentPos = _moveTarget;
        };
    }

    protected override void OnFirstFrame() => currentPos = startPos = Object.WorldPosition;

    protected override void OnFrame()
    {
        if (die || Game is { leaving: true })
            return;
        if (Game is { controlMark: true })
            TwoTaps();
        else
            OneTap();
    }

    protected override void OnPhysicsStep()
    {
        // Once the finish is reached the level is over: nothing on the track can take a life any more.
        if (die || finish || Game is { leaving: true })
            return;
        var centre = new Vector2(Object.WorldPosition.X, Object.WorldPosition.Y);
        var physics = Engine.Physics;
        hit = physics.OverlapCircle(centre, ProbeRadius, layerWall);
        if (hit is null)
            Die();
        hitFinish = physics.OverlapCircle(centre, ProbeRadius, layerFinish);
        if (hitFinish is null)
            return;
        if (hitFinish.CompareTag(FinishTag) && !finish)
            FinishSequence(hitFinish.Object);
        else if (hitFinish.CompareTag(TrapTag) && !die)
            Die();
    }

    /// <summary>Places the piece at <paramref name="start"/>, ready to play, and lets taps reach the level.</summary>
    public void startLevel(Vector3 start)
    {
        startPos = start;
        die = false;
        finish = false;
        _finishing = false;
        _restartHeld = false;
        canMove = true;
        currentPos = start;
        Object.WorldPosition = startPos;
        if (focusPlayer is not null)
            focusPlayer.WorldPosition = Object.WorldPosition;
        Game?.controlZone?.SetActive(true);
    }

    /// <summary>
    /// Puts the piece on a finish it had reached before the game was last closed: the level is over, taps are
    /// refused and the track no longer tested, as after a finish.
    /// </summary>
    public void RestOnFinish(Vector3 at)
    {
        finish = true;
        canMove = false;
        Object.WorldPosition = at;
        if (focusPlayer is not null)
            focusPlayer.WorldPosition = at;
        Game?.controlZone?.SetActive(false);
    }

    /// <summary>Sends the piece in a straight line to <paramref name="nextPos"/>, replacing a move under way.</summary>
    public void MoveTo(Vector3 nextPos)
    {
        var target = nextPos;
        if (Sound is { } sound)
            sound.PlaySoundUnlimit(sound.moveSound, sound.volumeSound);
        _move.Stop();
        var piece = Object;
        _moveTarget = target;
        _move = Tweens.Value(piece, piece.WorldPosition, target, speedTimeMove, _place!)
            .Ease(EaseCurve.QuarticOut)
            .OnComplete(_arrived!);
    }

    // A move's callbacks, made with the piece: a tap sends it without allocating.
    private Vector3 _moveTarget;
    private Action<Vector3>? _place;
    private Action? _arrived;

    /// <summary>Stops the piece, freezes the level and fades the piece out over 1 s of real time, then restarts it.</summary>
    public void Die()
    {
        Tweens.StopAll(Object);
        Clock.TimeScale = 0f;
        Vibrate(100);
        if (Sound is { } sound)
            sound.PlaySound(sound.dieSound, sound.volumeSound);
        Tweens.Value(Object, 1f, 0f, 1f, SetShade).RealTime().Ease(EaseCurve.QuarticOut).OnComplete(Restart);
        canMove = false;
        die = true;
    }

    /// <summary>
    /// Pays a life; with none left in endless mode the run ends in the game-over dialog (the piece stays faded),
    /// otherwise the piece is back at the start and time runs again (unless the pause dialog or the help holds it).
    /// </summary>
    public void Restart()
    {
        var game = Game;
        if (game is null)
            return;
        // A fade that ends after a scene change was asked for must not pay a life or store the run over its reset;
        // should the change fail, the restart is made then (RestartHeldBack).
        if (game.leaving)
        {
            _restartHeld = true;
            return;
        }
        _restartHeld = false;
        game.lives--;
        if (game.lives <= 0 && Singletons.EndlessMode)
        {
            game.ShowGameOver();
            return;
        }
        SetShade(1f);
        canMove = true;
        die = false;
        // A pause or help page opened during the fade keeps the level frozen; its own closing lets time run again.
        game.LetTimeRun();
        Object.WorldPosition = startPos;
        if (focusPlayer is not null)
            focusPlayer.WorldPosition = Object.WorldPosition;
        currentPos = startPos;
        game.UpdateInfor();
        if (game.level == 6)
            game.ResetTrap();
        if (game.level == 9)
            game.MoveMap();
    }

    /// <summary>Makes the restart that a scene change held back, now that the scene stays after all.</summary>
    public void RestartHeldBack()
    {
        if (_restartHeld && die)
            Restart();
        _restartHeld = false;
    }

    /// <summary>Level-end bookkeeping, then the level-complete dialog (endless mode) or the next level at once (free mode).</summary>
    public void Finish()
    {
        _finishing = false;
        var game = Game;
        if (hitFinish is { } goal)
        {
            if (goal.Object.GetComponent<Renderer>() is { } ring)
                ring.Color = Color.White;
            goal.Object.LocalScale = Vector3.One;
        }
        if (Sound is { } sound)
            sound.PlaySoundUnlimit(sound.winSound, sound.volumeSound);
        if (game is null)
            return;
        var store = Engine.Store;
        if (store.GetInt(StaticStrings.LEVELPASSED, 0) < game.level)
            store.SetInt(StaticStrings.LEVELPASSED, game.level);
        UnlockAchievements(game.level);
        if (Singletons.EndlessMode)
        {
            game.LevelCompleted();
            return;
        }
        var played = game.level;
        game.level++;
        game.NextLevel();
        game.UpdateValue(played);
    }

    private static void UnlockAchievements(int level)
    {
        if (level >= 10)
        {
            ServiceCalls.UnlockAchievement(Googleid.achievement_passed_level_10);
            ServiceCalls.UnlockAchievement(Googleid.achievement_unlocked_free_mode);
        }
        else if (level >= 5)
        {
            ServiceCalls.UnlockAchievement(Googleid.achievement_passed_level_5);
        }
        else if (level >= 1)
        {
            ServiceCalls.UnlockAchievement(Googleid.achievement_passed_level_1);
        }
    }

    private void FinishSequence(SceneObject goal)
    {
        finish = true;
        _finishing = true;
        Game?.controlZone?.SetActive(false);
        Clock.TimeScale = 0f;
        Tweens.StopAll(Object);
        Object.WorldPosition = goal.WorldPosition;
        if (focusPlayer is not null)
            focusPlayer.WorldPosition = goal.WorldPosition;
        if (Sound is { } sound)
            sound.PlaySoundUnlimit(sound.hitFinishSound, sound.volumeSound);
        // Owned by the finish, so nothing that stops the piece's tweens can cut the level's end short.
        Tweens.Value(goal, 1f, 2f, 1f, v => goal.LocalScale = new Vector3(v, v, v)).RealTime().Ease(EaseCurve.QuarticOut).OnComplete(Finish);
        if (goal.GetComponent<Renderer>() is { } ring)
            Tweens.Value(goal, 1f, 0.2f, 1f, v => ring.Color = new Color(v, v, v, v)).RealTime().Ease(EaseCurve.QuarticOut);
    }

    private void SetShade(float v)
    {
        if (Sprite is { } sprite)
            sprite.Color = new Color(v, v, v, v);
    }
}
