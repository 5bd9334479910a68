using System.Text.Json;
using System.Text.Json.Serialization;
using Brivolt.Platform.Engine;

namespace Brivolt.Platform.Services.Games;

/// <summary>
/// The desktop's game-services account: a local player whose leaderboards and achievements are kept in
/// <c>gameservices.json</c> in the data folder (in memory without one), replaced atomically on each change.
/// Sign-in, reports and score loads answer from a worker thread, as an online service does; the screens go to
/// <see cref="Presenter"/> on the frame loop. An unreadable file is kept aside and the account starts empty.
/// </summary>
public sealed partial class LocalGameAccount
{
    public const string FileName = "gameservices.json";

    /// <summary>Best entries kept per leaderboard.</summary>
    public const int KeptEntries = 10;

    /// <summary>An account file larger than this is not read (a real one is a few kilobytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Lock _gate = new();
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private readonly List<LeaderboardDefinition> _boards = [];
    private readonly List<AchievementDefinition> _achievements = [];
    private AccountData _data = new();
    private volatile bool _authenticated;
    private bool _activated;

    public LocalGameAccount(string? dataDirectory, Log log, Func<DateTime>? utcNow = null)
    {
        FilePath = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Read();
    }

    /// <summary>The file, or null when the account is kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The silent sign-in fails (as with no account on the device).</summary>
    public bool SilentSignInFails { get; set; }

    /// <summary>Seconds before a sign-in, report or load answers.</summary>
    public double LatencySeconds { get; set; } = 0.2;

    public string PlayerName { get; set; } = "Player";

    public bool DebugLogging { get; private set; }

    public IGameServicesPresenter? Presenter { get; set; }

    /// <summary>The local user's authenticated flag; may be read from any thread.</summary>
    public bool IsAuthenticated => _authenticated;

    /// <summary>Makes the leaderboards and achievements known; a repeated id keeps its first definition.</summary>
    public void Define(IEnumerable<LeaderboardDefinition> boards, IEnumerable<AchievementDefinition> achievements)
    {
        lock (_gate)
        {
            foreach (var b in boards)
                if (!_boards.Exists(x => x.Id == b.Id))
                    _boards.Add(b);
            foreach (var a in achievements)
                if (!_achievements.Exists(x => x.Id == a.Id))
                    _achievements.Add(a);
        }
    }

    public void SetDebugLogging(bool on) => DebugLogging = on;

    /// <summary>Makes this account the platform's social service.</summary>
    public void Activate() => _activated = true;

    public void SignInSilently(Action<SignInStatus> done)
    {
        var status = !_activated ? SignInStatus.InternalError : SilentSignInFails ? SignInStatus.Canceled : SignInStatus.Success;
        Answer(() =>
        {
            if (status == SignInStatus.Success)
                _authenticated = true;
            done(status);
        });
    }

    /// <summary>Asks the player through the presenter; without one the sign-in is cancelled.</summary>
    public void SignInInteractively(Action<SignInStatus> done)
    {
        if (!_activated || Presenter is not { } presenter)
        {
            Answer(() => done(_activated ? SignInStatus.Canceled : SignInStatus.InternalError));
            return;
        }
        presenter.AskSignIn(PlayerName, accepted => Answer(() =>
        {
            if (accepted)
                _authenticated = true;
            done(accepted ? SignInStatus.Success : SignInStatus.Canceled);
        }));
    }

    /// <summary>Signs the player out (the screens offer it); kept data stays.</summary>
    public void SignOut() => _authenticated = false;

    private void Answer(Action answer)
    {
        var delay = TimeSpan.FromSeconds(Math.Max(0, double.IsFinite(LatencySeconds) ? LatencySeconds : 0));
        _ = Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero)
                await Task.Delay(delay).ConfigureAwait(false);
            try
            {
                answer();
            }
            catch (Exception ex)
            {
                _log.Error($"A game-services callback threw {ex.GetType().Name}: {ex.Message}");
            }
        });
    }

    private sealed class AccountData
    {
        [JsonPropertyName("leaderboards")]
        public Dictionary<string, List<ScoreEntry>> Leaderboards { get; set; } = [];

        [JsonPropertyName("achievements")]
        public Dictionary<string, StoredAchievement> Achievements { get; set; } = [];
    }

    private sealed class StoredAchievement
    {
        [JsonPropertyName("percent")]
        public double Percent { get; set; }

        [JsonPropertyName("steps")]
        public int Steps { get; set; }

        [JsonPropertyName("unlocked")]
        public DateTime? Unlocked { get; set; }
    }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
}
