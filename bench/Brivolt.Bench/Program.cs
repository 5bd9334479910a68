namespace Brivolt.Bench;

/// <summary>Benchmarks by mode, each in its own file: <c>engine</c> (engine cost per frame) and <c>render</c> (the desktop renderer against raw raylib calls), <c>menu</c> (the change from the menu into the game), <c>startup</c> (the game against a bare raylib program, with <c>emptyframe</c> and <c>bare</c> as its children), <c>save</c> (frame-thread cost of a save), <c>game</c> (the game scene with the piece moving and a dialog animating), <c>roundtrips</c> (memory across menu → game → menu trips).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        var rest = args.Length > 0 ? args[1..] : [];
        switch (mode)
        {
            case "engine":
                return EngineBench.Run();
            case "render":
                return RenderBench.Run(rest);
            case "menu":
                return MenuBench.Run(rest);
            case "startup":
                return StartupBench.Run(rest);
            case "emptyframe":
                return EmptyFrameBench.Run(rest);
            case "hitches":
                return HitchBench.Run(rest);
            case "bare":
                return BareWindow.Run(rest);
            case "save":
                return SaveBench.Run();
            case "game":
                return GameBench.Run();
            case "roundtrips":
                return RoundTripBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Brivolt.Bench engine|render|menu|startup|hitches|emptyframe|bare|save|game|roundtrips");
                return 2;
        }
    }
}
