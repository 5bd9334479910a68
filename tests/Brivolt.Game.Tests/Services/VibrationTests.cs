/*
 * Drives the static Vibration class and reads the result from the headless picture shake, which
 * records requests, patterns and cancels. Vibration acts on the engine it was last bound to, so
 * the constructor binds it to this test's own host before anything vibrates.
 */
using Brivolt.Game.Services;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Services;

public sealed class VibrationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public VibrationTests() => Vibration.Bind(_host.Engine);

    public void Dispose() => _host.Dispose();

    private HeadlessPictureShake Shake => (HeadlessPictureShake)_host.Engine.Services.Shake;

    [Fact]
    public void A_tap_shakes_the_picture_for_its_milliseconds_of_real_time_also_while_paused()
    {
        _host.Engine.Clock.TimeScale = 0f;
        Vibration.Vibrate(30);
        Assert.True(Shake.Shaking);
        // 25 ms leave 5 of the 30 to run; the 10 ms frame after it brings the total to 35 and ends
        // the shake.
        _host.Step(1, 0.025);
        Assert.True(Shake.Shaking);
        _host.Step(1, 0.01);
        Assert.False(Shake.Shaking);
        Assert.Equal([30L], Shake.Requests);
    }

    [Fact]
    public void Each_operation_reaches_the_shake_as_it_comes_and_cancel_stops_the_one_running()
    {
        Vibration.Vibrate(100);
        Vibration.Vibrate(30);
        Vibration.Vibrate();
        Vibration.Vibrate([0, 50, 50], 1);
        // The pattern moves the picture for 50 ms of every 100, again and again until cancelled.
        _host.Step(1, 0.03);
        Assert.True(Shake.Shaking);
        // About 1030 ms into the pattern, which is 30 ms into a 100 ms round, so the picture is
        // moving again.
        _host.StepSeconds(1);
        Assert.True(Shake.Shaking);
        Vibration.Cancel();

        // Single shakes and patterns are recorded in separate lists, and the call without an
        // argument is recorded with the default length.
        Assert.Equal([100L, 30L, Vibration.DefaultMilliseconds], Shake.Requests);
        Assert.Equal([0L, 50L, 50L], Assert.Single(Shake.Patterns).Pattern);
        Assert.Equal(1, Shake.Cancels);
        _host.Step();
        Assert.False(Shake.Shaking);
        Assert.True(Vibration.HasVibrator() && Vibration.isAndroid());
    }

    [Fact]
    public void A_bad_pattern_fails_the_call_and_binding_another_engine_moves_the_vibrator_there()
    {
        // Two entries have indexes 0 and 1, so repeating from 2 is out of range; the next call has
        // a negative duration.
        Assert.Throws<ArgumentOutOfRangeException>(() => Vibration.Vibrate([0, 50], 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Vibration.Vibrate([0, -50], -1));

        using var other = new HeadlessHost();
        Vibration.Bind(other.Engine);
        Vibration.Vibrate(30);
        // Shake still reads the first host, which must not see the request made after the second
        // bind.
        Assert.Empty(Shake.Requests);
        Assert.Equal([30L], ((HeadlessPictureShake)other.Engine.Services.Shake).Requests);
    }
}
