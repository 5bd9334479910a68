namespace Brivolt.Platform.Rendering;

/// <summary>A full-screen fragment program in GLSL (version 330), found by name.</summary>
public sealed class Shader(string name, string fragmentSource)
{
    public string Name { get; } = name;

    /// <summary>
    /// Fragment stage; it receives <c>fragTexCoord</c> and <c>fragColor</c>, samples <c>_MainTex</c> and writes
    /// <c>finalColor</c>. Enabled keywords are prepended as <c>#define KEYWORD</c> lines after the version line.
    /// </summary>
    public string FragmentSource { get; } = fragmentSource;

    public override string ToString() => Name;
}

/// <summary>What the graphics backend can do; the headless host can do everything and draws nothing.</summary>
public interface IGraphicsDevice
{
    bool SupportsImageEffects { get; }

    /// <summary>Compiles the shader (once) and tells whether it can run here.</summary>
    bool CanRun(Shader shader);
}

/// <summary>Shaders registered by the game's content, found by name.</summary>
public sealed class ShaderLibrary(IGraphicsDevice? device)
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);

    public bool SupportsImageEffects => device?.SupportsImageEffects ?? true;

    public void Register(Shader shader) => _shaders[shader.Name] = shader;

    /// <summary>The shader called <paramref name="name"/>, or null when none is registered or it cannot run here.</summary>
    public Shader? Find(string name) =>
        _shaders.TryGetValue(name, out var s) && (device?.CanRun(s) ?? true) ? s : null;
}
