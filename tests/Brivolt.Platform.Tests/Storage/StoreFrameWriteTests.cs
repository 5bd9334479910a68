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

        host.Step();
        Assert.Equal(1, new PreferencesStore(new Log(), _folder.Path).GetInt("clicks"));

        // A file changed behind the store's back stays as it is until the store has something new.
        File.WriteAllText(path, """{"ints": {"clicks": 99}, "floats": {}}""");
        host.Step();
        host.Step();
        Assert.Equal(99, new PreferencesStore(new Log(), _folder.Path).GetInt("clicks"));

        host.Step();
        Assert.Equal(2, new PreferencesStore(new Log(), _folder.Path).GetInt("clicks"));

        // While frames 2 and 5 ran, the disk still held what was there before them.
        Assert.Equal([null, null, 99, 99, 99], counter.SeenOnDiskDuringFrame);
        Assert.DoesNotContain(_folder.Files(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_steady_frame_check_allocates_nothing()
    {
        var store = new PreferencesStore(new Log(), _folder.Path);
        store.SetInt("a", 1);
        store.FlushIfDirty();
        store.SetInt("a", 1);
        store.FlushIfDirty();

        Assert.Equal(0, Allocations.Of(store.FlushIfDirty));
        Assert.False(store.IsDirty);
    }
}
