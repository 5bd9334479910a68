using System.Diagnostics;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Services;

/// <summary>The time service against a real HTTP server on loopback.</summary>
public sealed class TimeServiceTests : IDisposable
{
    private const string Key = "K3yS3cr3t-12";
    private static readonly DateTime DeviceNow = new(2026, 12, 24, 7, 0, 0, DateTimeKind.Utc);

    private HeadlessHost? _host;

    public TimeServiceTests()
    {
        ServicesFixture.Reset();
        EZ_Time.UtcNow = () => DeviceNow;
    }

    public void Dispose()
    {
        _host?.Dispose();
        ServicesFixture.Reset();
        EZ_Time.UtcNow = () => DateTime.UtcNow;
    }

    private EZ_TimeInitialize Start(string host)
    {
        _host = new HeadlessHost(new HeadlessOptions
        {
            Services = new PlatformServices
            {
                Settings = GameSettings.FromPairs([new(SettingKeys.TimeHost, host), new(SettingKeys.TimeKey, Key)]),
            },
        });
        return _host.Engine.CreateObject("Time").AddComponent<EZ_TimeInitialize>();
    }

    private bool Pump(Func<bool> condition, double wallSeconds = 10) => Services.Pump.Until(_host!, condition, wallSeconds);

    // Frames of a tenth of a millisecond: however long the machine takes, host time barely moves while it waits.
    private bool PumpStill(Func<bool> condition, double wallSeconds = 10) => Services.Pump.Until(_host!, condition, wallSeconds, StillDelta);

    private const double StillDelta = 0.0001;

    private void AssertKeyNeverLogged() =>
        Assert.DoesNotContain(_host!.LogSink.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));

    public static TheoryData<string, DateTime?> Replies => new()
    {
        // The service's form, one element a line.
        { "<?xml version=\"1.0\"?>\n<result>\n<status>OK</status>\n<zoneName>Europe/London</zoneName>\n<formatted>2026-12-24 07:30:00</formatted>\n</result>", new DateTime(2026, 12, 24, 7, 30, 0) },
        // Text before the tag, and Windows line ends.
        { "<result>\r\n  <gmtOffset>0</gmtOffset> <formatted>2026-12-24 06:59:00</formatted>\r\n</result>", new DateTime(2026, 12, 24, 6, 59, 0) },
        // The last of several lines wins.
        { "<formatted>2026-12-24 01:00:00</formatted>\n<formatted>2026-12-24 02:00:00</formatted>", new DateTime(2026, 12, 24, 2, 0, 0) },
        // No "formatted" line at all, and plain garbage: nothing changes.
        { "<result><status>FAILED</status></result>", null },
        { "\u0001\u0002 not xml at all", null },
        // A value that does not parse ends the request with that failure.
        { "<formatted>half past seven</formatted>", null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_sets_the_time_and_offset_from_its_formatted_line_or_leaves_them(string body, DateTime? expected)
    {
        using var server = new LoopbackHttp(body: body);
        Start(server.Address);
        Assert.True(Pump(() => EZ_TimeInitialize.isInitialized || _host!.LogSink.Contains("FormatException")));
        _host!.Step();
        var request = Assert.Single(server.Requests);
        Assert.Equal($"GET /v2/get-time-zone?key={Key}&format=xml&by=zone&zone=Europe/London HTTP/1.1", request);
        Assert.False(EZ_Time.noInternet);
        if (expected is { } when)
        {
            Assert.True(EZ_Time.isReady);
            Assert.Equal(when, EZ_Time.myDateTime);
            Assert.Equal(DeviceNow - when, EZ_Time.LocalTimeMinusServerTime);
            Assert.Equal(DeviceNow.AddMinutes(5) - EZ_Time.LocalTimeMinusServerTime, EZ_Time.ConvertLocalToServerTime(DeviceNow.AddMinutes(5)));
        }
        else
        {
            Assert.False(EZ_Time.isReady);
            Assert.Equal(TimeSpan.Zero, EZ_Time.LocalTimeMinusServerTime);
        }
        AssertKeyNeverLogged();
    }

    [Theory]
    [InlineData("status")]
    [InlineData("refused")]
    [InlineData("scheme")]
    public void A_failed_request_falls_back_to_the_device_clock_five_unscaled_seconds_after_it_failed(string failure)
    {
        using var server = new LoopbackHttp(status: 500, body: "<error>" + Key + "</error>");
        // A host the player mistyped: the client does not speak its scheme at all.
        Start(failure switch { "refused" => LoopbackHttp.RefusingAddress(), "scheme" => "htps://127.0.0.1:1", _ => server.Address });
        _host!.Clock.TimeScale = 0f;
        // The request clears the flag the moment its failure comes back; the five seconds are counted from there.
        EZ_Time.noInternet = true;
        Assert.True(PumpStill(() => !EZ_Time.noInternet || EZ_Time.isReady));
        Assert.False(EZ_Time.isReady);
        var failedAt = _host.Clock.RealTime;
        Assert.True(Pump(() => EZ_Time.isReady || _host.Clock.RealTime - failedAt > 4.95));
        Assert.False(EZ_Time.isReady);
        Assert.True(Pump(() => EZ_Time.isReady));
        Assert.InRange(_host.Clock.RealTime - failedAt, 5.0, 5.05);
        Assert.Equal((true, DeviceNow, TimeSpan.Zero), (EZ_Time.noInternet, EZ_Time.myDateTime, EZ_Time.LocalTimeMinusServerTime));
        AssertKeyNeverLogged();
    }

    [Fact]
    public void A_request_that_hangs_is_given_up_so_the_device_clock_is_used_within_five_seconds()
    {
        using var server = new LoopbackHttp(hang: true);
        Start(server.Address);
        var wall = Stopwatch.StartNew();
        // Host time barely moves while the request hangs, so a fallback that waited as for a failed request (five
        // more seconds of host time) could not come before the pump's limit.
        Assert.True(PumpStill(() => EZ_Time.isReady, wallSeconds: 8));
        Assert.True(wall.Elapsed.TotalSeconds >= 4.5, $"given up after {wall.Elapsed.TotalSeconds:0.00} s");
        Assert.True(_host!.Clock.RealTime < 1.0);
        Assert.True(EZ_Time.noInternet);
        AssertKeyNeverLogged();
    }

    // Replies past the bound: one that says its length up front, one that only shows it by going on, and one that
    // never ends. Each is given up at once; nothing of it is kept, and the endless one costs the game no more
    // memory than a normal answer does.
    [Theory]
    [InlineData("declared")]
    [InlineData("undeclared")]
    [InlineData("endless")]
    public void A_reply_longer_than_the_bound_is_given_up_at_once_and_nothing_of_it_kept(string kind)
    {
        var normal = AllocatedByOneRequest(new LoopbackHttp(body: "<formatted>2026-12-24 07:30:00</formatted>"), out _);
        ServicesFixture.Reset();
        EZ_Time.UtcNow = () => DeviceNow;
        using var server = new LoopbackHttp(body: "<formatted>2026-12-24 07:30:00</formatted>" + new string(' ', HttpGetRequest.MaxReplyBytes))
        {
            Endless = kind == "endless",
            NoLength = kind == "undeclared",
        };
        var allocated = AllocatedByOneRequest(server, out var seconds);
        Assert.True(seconds <= 5, $"the device clock came after {seconds:0.00} s");
        Assert.Equal((true, true, DeviceNow), (EZ_Time.isReady, EZ_Time.noInternet, EZ_Time.myDateTime));
        Assert.True(allocated - normal < 10 << 20, $"{(allocated - normal) >> 20} MiB more than a normal answer");
        Assert.True(_host!.LogSink.Contains("longer than", LogLevel.Warning));
    }

    private long AllocatedByOneRequest(LoopbackHttp server, out double seconds)
    {
        using (server)
        {
            _host?.Dispose();
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var wall = Stopwatch.StartNew();
            Start(server.Address);
            Assert.True(Pump(() => EZ_Time.isReady, wallSeconds: 10));
            seconds = wall.Elapsed.TotalSeconds;
            return GC.GetTotalAllocatedBytes(precise: true) - before;
        }
    }

    [Fact]
    public void Losing_and_regaining_focus_during_a_request_restarts_it()
    {
        using var server = new LoopbackHttp(hang: true);
        Start(server.Address);
        Assert.True(Pump(() => server.Requests.Count == 1));
        _host!.SetFocus(false);
        Assert.False(EZ_TimeInitialize.isInitialized);
        _host.SetFocus(true);
        Assert.True(Pump(() => server.Requests.Count == 2));
        server.Hang = false;
        server.Body = "<formatted>2026-12-24 07:10:00</formatted>";
        _host.SetFocus(false);
        _host.SetFocus(true);
        Assert.True(Pump(() => EZ_TimeInitialize.isInitialized));
        Assert.Equal(new DateTime(2026, 12, 24, 7, 10, 0), EZ_Time.myDateTime);
        Assert.Equal(3, server.Requests.Count);
        Assert.Single(_host.LogSink.Entries, e => e.Message == "EZ_Time.GetServerTime completed.");
    }

    [Fact]
    public void Without_a_host_the_device_clock_is_used_at_once_with_one_log_line()
    {
        Start("");
        _host!.Step();
        Assert.Equal((true, DeviceNow, TimeSpan.Zero), (EZ_Time.isReady, EZ_Time.myDateTime, EZ_Time.LocalTimeMinusServerTime));
        _host.Step();
        Assert.True(EZ_TimeInitialize.isInitialized);
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("time service", StringComparison.OrdinalIgnoreCase));
    }
}
