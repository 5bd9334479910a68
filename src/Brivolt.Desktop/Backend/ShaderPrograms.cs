using System.Text;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;
using Raylib_cs;
using Material = Brivolt.Platform.Rendering.Material;
using RlShader = Raylib_cs.Shader;
using Shader = Brivolt.Platform.Rendering.Shader;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Compiled fragment programs: one per shader and set of enabled keywords, each keyword a <c>#define</c> line
/// right after the <c>#version</c> line. A program that fails to compile is logged once and reported as null;
/// materials then draw as a plain copy.
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<(Shader, string), Program?> _programs = [];

    public ShaderPrograms(Log log) => _log = log;

    /// <summary>The program of <paramref name="material"/>'s shader with its current keywords, or null.</summary>
    public Program? For(Material material)
    {
        if (material.BackendHandle is Binding b && b.Owner == this && b.KeywordVersion == material.KeywordVersion)
            return b.Program;
        var program = Get(material.Shader, KeywordKey(material.Keywords));
        material.BackendHandle = new Binding(this, material.KeywordVersion, program);
        return program;
    }

    /// <summary>The program of <paramref name="shader"/> without keywords, or null when it does not compile.</summary>
    public Program? Base(Shader shader) => Get(shader, "");

    private Program? Get(Shader shader, string keywords)
    {
        if (_programs.TryGetValue((shader, keywords), out var p))
            return p;
        p = Compile(shader, keywords);
        _programs[(shader, keywords)] = p;
        return p;
    }

    private static string KeywordKey(IReadOnlyCollection<string> keywords)
    {
        if (keywords.Count == 0)
            return "";
        var sorted = keywords.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return string.Join('\n', sorted);
    }

    /// <summary>The fragment source with a define line for each keyword after the version line.</summary>
    public static string WithDefines(string source, string keywords)
    {
        var defines = new StringBuilder();
        if (keywords.Length > 0)
            foreach (var k in keywords.Split('\n'))
                defines.Append("#define ").Append(k).Append('\n');
        var at = source.IndexOf("#version", StringComparison.Ordinal);
        if (at < 0)
            return "#version 330\n" + defines + source;
        var lineEnd = source.IndexOf('\n', at);
        if (lineEnd < 0)
            return source + "\n" + defines;
        return source[..(lineEnd + 1)] + defines + source[(lineEnd + 1)..];
    }

    private Program? Compile(Shader shader, string keywords)
    {
        var code = WithDefines(shader.FragmentSource, keywords);
        RlShader compiled;
        var bytes = Encoding.UTF8.GetBytes(code + "\0");
        unsafe
        {
            fixed (byte* p = bytes)
                compiled = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
        }
        if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault())
        {
            var set = keywords.Length == 0 ? "" : $" with {keywords.Replace('\n', ' ')}";
            _log.Error($"Shader '{shader.Name}'{set} did not compile; its materials draw as a plain copy");
            return null;
        }
        return new Program(compiled);
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p is not null)
                Raylib.UnloadShader(p.Handle);
        _programs.Clear();
    }

    /// <summary>A linked program and its uniform locations by name, looked up once each.</summary>
    public sealed unsafe class Program
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        internal Program(RlShader handle)
        {
            Handle = handle;
            // rlgl binds the drawn texture to unit 0 and points this location at it: the source picture is _MainTex.
            handle.Locs[(int)ShaderLocationIndex.MapDiffuse] = Raylib.GetShaderLocation(handle, "_MainTex");
        }

        public RlShader Handle { get; }

        /// <summary>The location of uniform <paramref name="name"/>, or −1 when the program has none.</summary>
        public int Location(string name)
        {
            if (_locations.TryGetValue(name, out var loc))
                return loc;
            loc = Raylib.GetShaderLocation(Handle, name);
            _locations[name] = loc;
            return loc;
        }
    }

    private sealed class Binding(ShaderPrograms owner, int keywordVersion, Program? program)
    {
        public ShaderPrograms Owner { get; } = owner;
        public int KeywordVersion { get; } = keywordVersion;
        public Program? Program { get; } = program;
    }
}
