namespace Brivolt.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "engine":
                return EngineBench.Run();
            default:
                Console.Error.WriteLine("usage: Brivolt.Bench engine|render");
                return 2;
        }
    }
}
