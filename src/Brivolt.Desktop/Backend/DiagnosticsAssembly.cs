using System.Reflection;
using System.Runtime.Loader;
using Brivolt.Platform.Engine;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Loads the test scenes that the real-window tests and the benchmarks open, from an assembly that ships
/// nowhere near the game: it holds a public static class <see cref="TypeName"/> with a method
/// <c>Register(GameEngine)</c>, called once after the game's own registration. Without <c>--diagnostics</c>
/// nothing is loaded and the game has no test scenes.
/// </summary>
public static class DiagnosticsAssembly
{
    public const string TypeName = "Brivolt.Diagnostics.DiagnosticScenes";

    /// <summary>
    /// Registers the scenes of the assembly at <paramref name="path"/>; false (with an error in the log) when it
    /// cannot be loaded or has no such class, and the game goes on without them.
    /// </summary>
    public static bool Register(GameEngine engine, string path)
    {
        try
        {
            var assembly = AssemblyLoadContext.Default.LoadFromAssemblyPath(Path.GetFullPath(path));
            var register = assembly.GetType(TypeName)?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(GameEngine)]);
            if (register is null)
            {
                engine.Log.Error($"The diagnostics assembly {path} has no {TypeName}.Register(GameEngine)");
                return false;
            }
            register.Invoke(null, [engine]);
            return true;
        }
        catch (Exception ex) when (ex is IOException or BadImageFormatException or TargetInvocationException or FileLoadException)
        {
            engine.Log.Error($"The diagnostics assembly {path} could not be loaded: {(ex.InnerException ?? ex).Message}");
            return false;
        }
    }
}
