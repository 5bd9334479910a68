using System.Globalization;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Storage;

namespace Brivolt.StoreWriter;

/// <summary>
/// Changes the preferences file in a loop until it is killed, so a test can kill it mid-write and check what is
/// left. Every round stores the same number under every key, which makes a file mixed from two rounds (or two
/// writers) visible. Mode "save" rewrites the file with a waiting save every round, as fast as it can, and
/// prints each round once it is on disk; mode "frames" runs an engine's frames 1/60 s apart, as the game does,
/// changes the store in every sixth frame (ten changes a second, faster than a player clicks), prints each
/// round once the frame that changed it has ended, and "on disk N" once a later frame finds round N written.
/// </summary>
public static class Program
{
    public const int Keys = 40;

    public static int Main(string[] args)
    {
        if (args.Length != 3 || !int.TryParse(args[1], out var writer) || args[2] is not ("save" or "frames"))
        {
            Console.Error.WriteLine("usage: Brivolt.StoreWriter <data folder> <writer number> save|frames");
            return 2;
        }
        var names = new string[Keys];
        for (var k = 0; k < Keys; k++)
            names[k] = $"key{k:00}";
        var log = new Log(new ConsoleLogSink());
        if (args[2] == "save")
        {
            var store = new PreferencesStore(log, args[0]);
            for (var round = 0; ; round++)
            {
                Round(store, writer, round, names);
                store.Save();
                Console.WriteLine(round.ToString(CultureInfo.InvariantCulture));
            }
        }
        var engine = new GameEngine(new EngineOptions { DataDirectory = args[0], Log = log });
        for (var round = 0; ; round++)
        {
            Round(engine.Store, writer, round, names);
            engine.RunFrame(1.0 / 60.0);
            Console.WriteLine(round.ToString(CultureInfo.InvariantCulture));
            var onDisk = false;
            for (var quiet = 0; quiet < 5; quiet++)
            {
                Thread.Sleep(16);
                engine.RunFrame(1.0 / 60.0);
                if (!onDisk && !engine.Store.IsDirty)
                {
                    onDisk = true;
                    Console.WriteLine($"on disk {round.ToString(CultureInfo.InvariantCulture)}");
                }
            }
            Thread.Sleep(16);
        }
    }

    private static void Round(PreferencesStore store, int writer, int round, string[] names)
    {
        store.SetInt("writer", writer);
        store.SetInt("round", round);
        store.SetFloat("half", round / 2f);
        foreach (var name in names)
            store.SetInt(name, round);
    }
}
