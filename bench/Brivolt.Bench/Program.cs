namespace Brivolt.Bench;

/// <summary>Benchmarks by mode: <c>render</c> (the desktop renderer against raw raylib calls). Each mode lives in its own file.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        var rest = args.Length > 0 ? args[1..] : [];
        switch (mode)
        {
            case "render":
                return RenderBench.Run(rest);
            default:
                Console.Error.WriteLine($"Unknown mode '{mode}'. Modes: render");
                return 2;
        }
    }
}
