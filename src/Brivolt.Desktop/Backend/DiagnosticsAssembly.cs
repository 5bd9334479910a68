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
internal static class DiagnosticsAssembly
{
    public const string TypeName = "Brivolt.Diagnostics.DiagnosticScenes";

    /// <summary>
    /// Loads the assembly at <paramref name="path"/> and finds its <c>Register(GameEngine)</c>; null, with one
    /// line saying why in <paramref name="problem"/>, whatever went wrong in the load or the lookup.
    /// </summary>
    public static MethodInfo? Find(string path, out string problem)
    {
        try
        {
            var assembly = AssemblyLoadContext.Default.LoadFromAssemblyPath(Path.GetFullPath(path));
            var register = assembly.GetType(TypeName)?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(GameEngine)]);
            problem = register is null ? $"The diagnostics assembly {path} has no {TypeName}.Register(GameEngine)" : "";
            return register;
        }
        catch (Exception ex)
        {
            // Not an assembly, built for another runtime, with types that do not load: all the same to the caller.
            problem = $"The diagnostics assembly {path} could not be loaded: {ex.GetType().Name}: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// Registers the scenes of the assembly at <paramref name="path"/>; false (with an error in the log) when it
    /// cannot be loaded, has no such class or its registration throws, and the game goes on without them.
    /// </summary>
    public static bool Register(GameEngine engine, string path)
    {
        if (Find(path, out var problem) is not { } register)
        {
            engine.Log.Error(problem);
            return false;
        }
        try
        {
            register.Invoke(null, [engine]);
            return true;
        }
        catch (TargetInvocationException ex)
        {
            engine.Log.Error($"The diagnostics assembly {path} could not register its scenes: {(ex.InnerException ?? ex).Message}");
            return false;
        }
    }
}
