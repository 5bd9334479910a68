namespace Brivolt.Platform.Services.Ads;

/// <summary>
/// Raises one source's events on the thread pool, as real ad clients do, in the order they were raised: each
/// waits for the one before it (and its own delay). A handler that throws is dropped so the queue goes on.
/// </summary>
internal sealed class WorkerEvents
{
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    public void Raise(Action raise, TimeSpan delay = default)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(async _ =>
            {
                if (delay > TimeSpan.Zero)
                    await Task.Delay(delay).ConfigureAwait(false);
                try
                {
                    raise();
                }
                catch (Exception)
                {
                    // A listener's fault must not stop the network's later events.
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }
}
