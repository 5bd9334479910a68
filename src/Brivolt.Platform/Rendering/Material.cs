namespace Brivolt.Platform.Rendering;

/// <summary>
/// A shader with values for its inputs: floats, colours, textures and keywords. Setting a value that is already
/// present does not allocate. A destroyed material must not be drawn with.
/// </summary>
public sealed class Material(Shader shader)
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Shader Shader { get; } = shader;

    public bool IsDestroyed { get; private set; }

    /// <summary>Changes when the set of keywords changes (the backend rebuilds the program then).</summary>
    public int KeywordVersion { get; private set; }

    /// <summary>The backend's compiled program for this material's keyword set.</summary>
    public object? BackendHandle { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>Texture inputs: a <see cref="Texture"/> or a <see cref="RenderImage"/>, or null.</summary>
    public IReadOnlyDictionary<string, object?> Textures => _textures;

    public IReadOnlyCollection<string> Keywords => _keywords;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name) => _colors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public void SetTexture(string name, RenderImage? value) => _textures[name] = value;

    public object? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
            KeywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            KeywordVersion++;
    }

    public void Destroy() => IsDestroyed = true;
}
