using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.Platform.Tests.Storage;

/// <summary>
/// Writer processes rewrite the file in a loop and are killed with SIGKILL in the middle of it; whatever the kill
/// interrupted, the file left behind must be one whole round of one writer. A writer that changes the store in
/// frames, as the game does, at ten changes a second, keeps at least the last round it had seen written.
/// </summary>
public sealed class StoreKilledWriterTests : IDisposable
{
    private const int RoundsBeforeKill = 100;
    private const int Attempts = 5;
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(1, "save")]
    [InlineData(2, "save")]
    [InlineData(1, "frames")]
    public void A_writer_killed_mid_loop_leaves_a_whole_file(int writers, string mode)
    {
        var rounds = mode == "save" ? RoundsBeforeKill : RoundsBeforeKill / 10;
        // Each kill lands at a random point of a write; several kills make a torn file all but certain to show.
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var running = Enumerable.Range(0, writers).Select(n => StartWriter(n, mode)).ToArray();
            var lastOnDisk = -1;
            try
            {
                foreach (var writer in running)
                    writer.Reached(rounds, mode == "frames");
                Thread.Sleep(Random.Shared.Next(40));
            }
            finally
            {
                foreach (var writer in running)
                    lastOnDisk = Math.Max(lastOnDisk, writer.Kill(mode == "frames"));
            }

            var log = new MemoryLogSink();
            var store = new PreferencesStore(new Log(log), _folder.Path);

            Assert.Empty(log.Entries);
            var round = store.GetInt("round", -1);
            Assert.InRange(store.GetInt("writer", -1), 0, writers - 1);
            // A waiting save reports a round once it is on disk; frames hand rounds over and report them written later.
            Assert.True(round >= (writers > 1 ? 0 : mode == "save" ? rounds : 0), $"round {round}");
            if (writers == 1)
                Assert.True(round >= lastOnDisk, $"the file holds round {round}, but round {lastOnDisk} was known to be on disk");
            Assert.Equal(round / 2f, store.GetFloat("half", -1f));
            for (var k = 0; k < Brivolt.StoreWriter.Program.Keys; k++)
                Assert.Equal(round, store.GetInt($"key{k:00}", -1));
            Assert.DoesNotContain(_folder.Files(), f => f.Contains("corrupt", StringComparison.Ordinal));
        }
    }

    private Writer StartWriter(int number, string mode)
    {
        var dll = typeof(Brivolt.StoreWriter.Program).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(_folder.Path);
        start.ArgumentList.Add(number.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(mode);
        return new Writer(Process.Start(start) ?? throw new InvalidOperationException("the writer did not start"));
    }

    /// <summary>A running writer whose output is drained all along, so it never blocks on a full pipe.</summary>
    private sealed class Writer
    {
        private readonly Process _process;
        private readonly StringBuilder _errors = new();
        private readonly Task _reading;
        private volatile int _round = -1;
        private volatile int _onDisk = -1;

        public Writer(Process process)
        {
            _process = process;
            _process.ErrorDataReceived += (_, e) =>
            {
                lock (_errors)
                    _errors.AppendLine(e.Data);
            };
            _process.BeginErrorReadLine();
            _reading = Task.Run(async () =>
            {
                while (await _process.StandardOutput.ReadLineAsync() is { } line)
                {
                    // A waiting save prints a round once it is on disk; frames print "on disk N" for that.
                    if (line.StartsWith("on disk ", StringComparison.Ordinal))
                        _onDisk = int.Parse(line.AsSpan(8), CultureInfo.InvariantCulture);
                    else
                        _round = int.Parse(line, CultureInfo.InvariantCulture);
                }
            });
        }

        /// <summary>
        /// Waits until the writer reports <paramref name="round"/> and, in frames mode, some round on disk; fails if it
        /// ends first.
        /// </summary>
        public void Reached(int round, bool frames)
        {
            // A generous limit only so that a broken writer fails the test instead of hanging it.
            var giveUp = Stopwatch.StartNew();
            while (_round < round || frames && _onDisk < 0)
            {
                if (_reading.IsCompleted || giveUp.Elapsed > TimeSpan.FromMinutes(2))
                {
                    lock (_errors)
                        throw new InvalidOperationException($"the writer stopped at round {_round}: {_errors}");
                }
                Thread.Sleep(5);
            }
        }

        /// <summary>Kills the writer and returns the last round it reported on disk.</summary>
        public int Kill(bool frames)
        {
            _process.Kill(); // SIGKILL: no chance to finish a write
            _process.WaitForExit();
            _reading.Wait(TimeSpan.FromSeconds(10));
            return frames ? _onDisk : _round;
        }
    }
}
