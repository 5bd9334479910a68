using System.Text.Json;
using Brivolt.Platform.Storage;

namespace Brivolt.Platform.Services.Games;

/// <summary>Scores, achievements, the screens and the account file.</summary>
public sealed partial class LocalGameAccount
{
    /// <summary>Keeps <paramref name="score"/> on leaderboard <paramref name="id"/>; false for an unknown board or when signed out.</summary>
    public void ReportScore(long score, string id, Action<bool> done) => Answer(() =>
    {
        bool kept;
        lock (_gate)
        {
            var board = _boards.Find(b => b.Id == id);
            kept = _authenticated && board is not null;
            if (kept)
            {
                if (!_data.Leaderboards.TryGetValue(id, out var entries))
                    _data.Leaderboards[id] = entries = [];
                Keep(entries, new ScoreEntry(score, _utcNow()), board!.LowerIsBetter);
                kept = Write();
            }
        }
        done(kept);
    });

    /// <summary>Sets an achievement's progress; 100 percent or more unlocks it (the first unlock's date stays).</summary>
    public void ReportProgress(string id, double percent, Action<bool> done) => Answer(() =>
    {
        bool kept;
        lock (_gate)
        {
            kept = _authenticated && _achievements.Exists(a => a.Id == id) && double.IsFinite(percent);
            if (kept)
            {
                var state = Stored(id);
                state.Percent = Math.Max(state.Percent, Math.Clamp(percent, 0, 100));
                if (state.Percent >= 100)
                    state.Unlocked ??= _utcNow();
                kept = Write();
            }
        }
        done(kept);
    });

    /// <summary>Counts <paramref name="steps"/> more on an achievement; the game's are single-step, so any step unlocks.</summary>
    public void IncrementAchievement(string id, int steps, Action<bool> done) => Answer(() =>
    {
        bool kept;
        lock (_gate)
        {
            kept = _authenticated && _achievements.Exists(a => a.Id == id) && steps > 0;
            if (kept)
            {
                var state = Stored(id);
                state.Steps = (int)Math.Min(int.MaxValue, (long)state.Steps + steps);
                state.Percent = 100;
                state.Unlocked ??= _utcNow();
                kept = Write();
            }
        }
        done(kept);
    });

    /// <summary>The player's own entry on <paramref name="id"/> (the best one), or null; answered from a worker thread.</summary>
    public void LoadPlayerScore(string id, Action<ScoreEntry?> done) => Answer(() =>
    {
        ScoreEntry? best;
        lock (_gate)
            best = _data.Leaderboards.TryGetValue(id, out var entries) && entries.Count > 0 ? entries[0] : null;
        done(best);
    });

    public IReadOnlyList<LeaderboardState> Leaderboards()
    {
        lock (_gate)
            return [.. _boards.Select(b => new LeaderboardState(b,
                _data.Leaderboards.TryGetValue(b.Id, out var e) ? [.. e] : []))];
    }

    public IReadOnlyList<AchievementState> Achievements()
    {
        lock (_gate)
            return [.. _achievements.Select(a => new AchievementState(a,
                _data.Achievements.TryGetValue(a.Id, out var s) ? s.Unlocked : null))];
    }

    /// <summary>Opens the leaderboards screen (all, or the one of <paramref name="only"/>).</summary>
    public void ShowLeaderboardsScreen(string? only = null) => Presenter?.ShowLeaderboards(Leaderboards(), only);

    public void ShowAchievementsScreen() => Presenter?.ShowAchievements(Achievements());

    private StoredAchievement Stored(string id)
    {
        if (!_data.Achievements.TryGetValue(id, out var state))
            _data.Achievements[id] = state = new StoredAchievement();
        return state;
    }

    private static void Keep(List<ScoreEntry> entries, ScoreEntry entry, bool lowerIsBetter)
    {
        var at = 0;
        while (at < entries.Count && (lowerIsBetter ? entries[at].Value <= entry.Value : entries[at].Value >= entry.Value))
            at++;
        entries.Insert(at, entry);
        if (entries.Count > KeptEntries)
            entries.RemoveRange(KeptEntries, entries.Count - KeptEntries);
    }

    private void Read()
    {
        if (FilePath is null)
            return;
        AtomicFile.RemoveAbandonedTemps(FilePath);
        if (!SafeFile.Exists(FilePath))
            return;
        try
        {
            // Read like the save file: a pipe or a device is never opened, a file never read past its limit.
            var data = JsonSerializer.Deserialize<AccountData>(SafeFile.ReadAll(FilePath, MaxFileBytes), Json);
            // Valid JSON of another shape would fail every later report and screen; it is as unreadable as broken JSON.
            if (data?.Leaderboards is not { } boards || data.Achievements is not { } achievements
                || boards.Values.Any(entries => entries is null || entries.Contains(null!)) || achievements.Values.Contains(null!))
                throw new JsonException("it holds no leaderboards and achievements of the expected shape");
            _data = data;
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidDataException or UnauthorizedAccessException
            or NotSupportedException)
        {
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", System.Globalization.CultureInfo.InvariantCulture);
            if (NativeFiles.DescribeEntry(aside) is not { Kind: FileKind.Missing })
                aside += "-" + Guid.NewGuid().ToString("N")[..8];
            _log.Warning($"The game-services file {FilePath} could not be read ({ex.Message}); it is kept as {aside} and the account starts empty");
            // A rename moves a folder or a link as well as a file, so what the line says is what is done.
            if (!NativeFiles.Rename(FilePath, aside))
                _log.Warning($"{FilePath} could not be moved aside; the account is kept for this run only");
            _data = new AccountData();
        }
    }

    // Temp file, flush to disk, rename over the old one: a crash leaves the old file or the new, never half of one.
    private bool Write()
    {
        if (FilePath is null)
            return true;
        try
        {
            // As the save is written: a fresh temporary name created only if nothing is there (a pipe or link planted
            // there is never opened), flushed, renamed over the old file.
            PreferencesFile.WriteAtomically(FilePath, JsonSerializer.SerializeToUtf8Bytes(_data, Json));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The game-services file {FilePath} could not be written: {ex.Message}");
            return false;
        }
    }
}
