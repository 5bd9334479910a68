using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Storage;
using Brivolt.Platform.Tests.Audio;

namespace Brivolt.Platform.Tests.Storage;

public sealed class StoreFrameWriteTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Sets "clicks" on chosen frames and notes what the file held while each frame was still running.</summary>
    private sealed class ClickCounter : Component
    {
        public readonly Dictionary<long, int> Sets = [];
        public readonly List<int?> SeenOnDiskDuringFrame = [];

        protected override void OnFrame()
        {
            if (Sets.TryGetValue(Clock.FrameCount, out var value))
                Engine.Store.SetInt("clicks", value);
        }

        protected override void OnAfterUpdates()
        {
            var path = Engine.Store.FilePath!;
            SeenOnDiskDuringFrame.Add(File.Exists(path) ? new PreferencesStore(new Log(), Path.GetDirectoryName(path)).GetInt("clicks") : null);
        }
    }

    [Fact]
    public void The_file_is_written_at_the_end_of_frames_that_changed_something_and_only_then()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _folder.Path });
        var counter = host.Engine.CreateObject("counter").AddComponent<ClickCounter>();
        counter.Sets[2] = 1;
        counter.Sets[4] = 1; // the same value again: not a change
        counter.Sets[5] = 2;
        var path = host.Engine.Store.FilePath!;

        host.Step();
        Assert.False(File.Exists(path));

        Step(host);
        Assert.Equal(1, new PreferencesStore(new Log(), _folder.Path).GetInt("clicks"));

        // A file changed behind the store's back stays as it is until the store has something new.
        File.WriteAllText(path, """{"ints": {"clicks": 99}, "floats": {}}""");
        Step(host);
        Step(host);
        Assert.Equal(99, new PreferencesStore(new Log(), _folder.Path).GetInt("clicks"));

        Step(host);
        Assert.Equal(2, new PreferencesStore(new Log(), _folder.Path).GetInt("clicks"));

        // While frames 2 and 5 ran, the disk still held what was there before them.
        Assert.Equal([null, null, 99, 99, 99], counter.SeenOnDiskDuringFrame);
        Assert.DoesNotContain(_folder.Files(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    private static void Step(HeadlessHost host)
    {
        host.Step();
        Assert.True(host.Engine.Store.WaitForWrites(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_frame_hands_its_changes_to_the_writer_without_waiting_and_changes_meanwhile_are_coalesced()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _folder.Path });
        var store = host.Engine.Store;
        using var gate = new ManualResetEventSlim(false);
        using var firstWrite = new ManualResetEventSlim(false);
        var written = new List<long>();
        store.Writer!.BeforeWrite = generation =>
        {
            lock (written)
                written.Add(generation);
            firstWrite.Set();
            gate.Wait();
        };

        // The disk is stuck in the first write; frames go on, each with a change.
        for (var clicks = 1; clicks <= 5; clicks++)
        {
            store.SetInt("clicks", clicks);
            host.Step();
            if (clicks == 1)
                Assert.True(firstWrite.Wait(TimeSpan.FromSeconds(10)));
        }
        Assert.False(File.Exists(store.FilePath));
        Assert.True(store.IsDirty);

        gate.Set();
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.False(store.IsDirty);
        Assert.Equal(5, new PreferencesStore(new Log(), _folder.Path).GetInt("clicks"));
        // The first write was under way when the disk stuck; the four frames after it make one more write.
        lock (written)
            Assert.Equal([1L, 5L], written);
    }

    [Fact]
    public void Save_waits_for_the_write()
    {
        var store = new PreferencesStore(new Log(), _folder.Path);
        store.Writer!.BeforeWrite = _ => Thread.Sleep(200);
        store.SetInt("clicks", 3);
        store.Save();
        Assert.Equal(3, new PreferencesStore(new Log(), _folder.Path).GetInt("clicks"));
    }

    [Fact]
    public void A_steady_frame_check_allocates_nothing()
    {
        var store = new PreferencesStore(new Log(), _folder.Path);
        store.SetInt("a", 1);
        store.FlushIfDirty();
        store.SetInt("a", 1);
        store.FlushIfDirty();
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));

        Assert.Equal(0, Allocations.Of(store.FlushIfDirty));
        Assert.False(store.IsDirty);

        // A frame that changed something copies into the snapshot kept from before.
        var value = 1;
        Assert.Equal(0, Allocations.Of(() =>
        {
            store.SetInt("a", ++value);
            store.FlushIfDirty();
        }));
    }

    [Fact]
    public void A_change_handed_over_while_the_disk_is_busy_reuses_the_copy_written_before()
    {
        var store = new PreferencesStore(new Log(), _folder.Path);
        using var started = new SemaphoreSlim(0);
        using var release = new SemaphoreSlim(0);
        store.Writer!.BeforeWrite = _ =>
        {
            started.Release();
            release.Wait();
        };
        var value = 0;
        void Change()
        {
            store.SetInt("a", ++value);
            store.FlushIfDirty();
        }

        // Each round: a write held on the disk, a change handed over meanwhile, then that change's write alone.
        var fewest = long.MaxValue;
        for (var round = 0; round < 6; round++)
        {
            Change();
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
            var before = GC.GetAllocatedBytesForCurrentThread();
            Change();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            fewest = Math.Min(fewest, bytes);
            release.Release();
            Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
            release.Release();
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        }
        Assert.Equal(0, fewest);
        Assert.Equal(value, new PreferencesStore(new Log(), _folder.Path).GetInt("a"));
    }
}
