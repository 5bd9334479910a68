using System.Globalization;
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Input;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services.Games;

namespace Brivolt.Game.Services.Screens;

/// <summary>
/// The game-services account's own screens, drawn as dialogs in the game's look: the sign-in question (accept
/// or cancel), the leaderboards (the player's best entries with their dates) and the achievements (each locked,
/// or unlocked with its date). While one shows it takes every press and key; Escape cancels the sign-in or
/// closes the screen, and Enter presses the main button. One per engine (<see cref="For"/>); everything runs on the frame loop. The texts are
/// built when a screen opens, so drawing it allocates nothing.
/// </summary>
public sealed class ServiceScreens : IOverlay, IGameServicesPresenter
{
    public const int OverlayOrder = 200;

    /// <summary>Entries listed per leaderboard on the screen of all leaderboards.</summary>
    public const int ListedEntries = 3;

    private readonly GameEngine _engine;
    private readonly List<Row> _rows = [];
    private Action<bool>? _answer;
    private string _title = "";
    private string _body = "";

    private ServiceScreens(GameEngine engine) => _engine = engine;

    public enum Screen
    {
        None,
        SignIn,
        Leaderboards,
        Achievements,
    }

    /// <summary>One line of a list: a bold heading (or none) and its text; <c>Mark</c> draws a ring (true: unlocked).</summary>
    public readonly record struct Row(string Heading, string Text, bool? Mark);

    public static ServiceScreens For(GameEngine engine) => OverlayRegistry.For(engine, e => new ServiceScreens(e));

    public int Order => OverlayOrder;

    public Screen Showing { get; private set; }

    public bool IsModal => Showing != Screen.None;

    /// <summary>The rows of the list on screen (for the leaderboards and achievements).</summary>
    public IReadOnlyList<Row> Rows => _rows;

    public void AskSignIn(string playerName, Action<bool> answer)
    {
        // A second question while one is open answers the first as cancelled.
        _answer?.Invoke(false);
        _answer = answer;
        Showing = Screen.SignIn;
        _title = "Sign in";
        _body = "Sign in with the local account \u201C" + playerName + "\u201D to keep your best scores and achievements on this computer.";
    }

    public void ShowLeaderboards(IReadOnlyList<LeaderboardState> boards, string? only)
    {
        CancelQuestion();
        _rows.Clear();
        foreach (var board in boards)
        {
            if (only is not null && board.Definition.Id != only)
                continue;
            if (board.Best.Count == 0)
                _rows.Add(new Row(board.Definition.Title, "No score yet", null));
            for (var i = 0; i < board.Best.Count && i < ListedEntries; i++)
            {
                var e = board.Best[i];
                _rows.Add(new Row(i == 0 ? board.Definition.Title : "",
                    string.Create(CultureInfo.InvariantCulture, $"{i + 1}.  {e.Value}   ·   {Date(e.Time)}"), null));
            }
        }
        _title = "Leaderboards";
        Showing = Screen.Leaderboards;
    }

    public void ShowAchievements(IReadOnlyList<AchievementState> achievements)
    {
        CancelQuestion();
        _rows.Clear();
        foreach (var a in achievements)
            _rows.Add(new Row(a.Definition.Title,
                a.Unlocked is { } when ? "Unlocked " + Date(when) : "Locked · " + a.Definition.Description, a.Unlocked is not null));
        _title = "Achievements";
        Showing = Screen.Achievements;
    }

    /// <summary>Accepts the sign-in question (true) or cancels it; closes a list screen. Does nothing when none shows.</summary>
    public void Answer(bool accept)
    {
        if (Showing == Screen.SignIn)
        {
            var answer = _answer;
            _answer = null;
            Showing = Screen.None;
            answer?.Invoke(accept);
            return;
        }
        Showing = Screen.None;
    }

    /// <summary>A screen on show takes all of this frame's input (true).</summary>
    public bool HandleInput(InputState input)
    {
        if (!IsModal)
            return false;
        if (input.KeyWentDown(Key.Back))
        {
            Answer(false);
            return true;
        }
        // Enter is the main button, as in a desktop dialog: "Sign in" on the question, "Close" on a list.
        if (input.KeyWentDown(Key.Submit))
        {
            Answer(true);
            return true;
        }
        if (input.RawPointerWentDown)
        {
            var layout = new OverlayCanvas(_engine, _engine.DrawList);
            var point = OverlayCanvas.ToCanvas(_engine, input.PointerDownPosition);
            if (OverlayCanvas.Contains(PrimaryRect(layout), point))
                Answer(true);
            else if (Showing == Screen.SignIn && OverlayCanvas.Contains(SecondaryRect(layout), point))
                Answer(false);
        }
        return true;
    }

    private void CancelQuestion()
    {
        var answer = _answer;
        _answer = null;
        answer?.Invoke(false);
    }

    private static string Date(DateTime utc) => utc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    public void Draw(DrawList draw)
    {
        if (!IsModal)
            return;
        var c = new OverlayCanvas(_engine, draw);
        c.Backdrop();
        if (Showing == Screen.SignIn)
        {
            // The account mark above the title, the two buttons stacked as in the scenes' dialogs.
            var panel = c.Design(60, 300, 680, 720);
            c.Panel(panel, _title, titleDrop: 160);
            c.Account(new Vector2(panel.X + panel.Z * 0.5f, panel.Y + panel.W - 96), 52);
            c.Text(_body, new Vector4(panel.X + 48, panel.Y + 270, panel.Z - 96, 130), 34, OverlayCanvas.Body);
            c.Button(PrimaryRect(c), "Sign in", primary: true);
            c.Button(SecondaryRect(c), "Not now", primary: false);
            return;
        }
        var list = c.Design(60, 170, 680, 940);
        c.Panel(list, _title);
        var y = list.Y + list.W - 215;
        var first = true;
        foreach (var row in _rows)
        {
            // A heading opens a group, a little apart from the one before; an entry sits right under the last.
            var heading = row.Heading.Length > 0;
            var gap = heading && !first ? 16f : 0f;
            var step = gap + (heading ? 92f : 44f);
            if (y - step < list.Y + 150)
                break;
            y -= gap;
            first = false;
            var x = list.X + 48;
            if (row.Mark is { } unlocked)
            {
                var centre = new Vector2(x + 26, y - 46);
                if (unlocked)
                    c.Finish(centre, 22);
                else
                    c.Ring(centre, 22, 16, OverlayCanvas.Muted);
                x += 76;
            }
            var width = list.X + list.Z - 48 - x;
            if (heading)
            {
                c.Text(row.Heading, new Vector4(x, y - 48, width, 44), 34, OverlayCanvas.OffWhite, bold: true, TextAlignment.Left);
                c.Text(row.Text, new Vector4(x, y - 92, width, 44), 30, OverlayCanvas.Muted, alignment: TextAlignment.Left);
                y -= 92;
            }
            else
            {
                c.Text(row.Text, new Vector4(x, y - 44, width, 44), 30, OverlayCanvas.Muted, alignment: TextAlignment.Left);
                y -= 44;
            }
        }
        c.Button(PrimaryRect(c), "Close", primary: true);
    }

    // The prefab's button size, centred.
    private Vector4 PrimaryRect(OverlayCanvas c) => Showing == Screen.SignIn ? c.Design(180, 464, 440, 108) : c.Design(180, 210, 440, 108);

    private static Vector4 SecondaryRect(OverlayCanvas c) => c.Design(180, 344, 440, 108);
}
