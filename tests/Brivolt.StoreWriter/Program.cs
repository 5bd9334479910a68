using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.StoreWriter;

/// <summary>
/// Rewrites the preferences file in a tight loop until it is killed, so a test can kill it mid-write and check
/// what is left. Every round stores the same number under every key, which makes a file mixed from two rounds
/// (or two writers) visible. Prints each round's number once it is on disk.
/// </summary>
public static class Program
{
    public const int Keys = 40;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out var writer))
        {
            Console.Error.WriteLine("usage: Brivolt.StoreWriter <data folder> <writer number>");
            return 2;
        }
        var store = new PreferencesStore(new Log(new ConsoleLogSink()), args[0]);
        var names = new string[Keys];
        for (var k = 0; k < Keys; k++)
            names[k] = $"key{k:00}";
        for (var round = 0; ; round++)
        {
            store.SetInt("writer", writer);
            store.SetInt("round", round);
            store.SetFloat("half", round / 2f);
            foreach (var name in names)
                store.SetInt(name, round);
            store.Save();
            Console.WriteLine(round);
        }
    }
}
