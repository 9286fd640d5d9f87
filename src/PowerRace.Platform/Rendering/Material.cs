using System.Numerics;

namespace PowerRace.Platform.Rendering;

/// <summary>
/// How a surface is drawn: a shader name, a main colour and named float, integer, vector and colour
/// properties for that shader. Materials are assets shared by every renderer that uses them; a renderer
/// that changes its look takes its own copy first (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    /// <summary>The colour property that is the main <see cref="Color"/>.</summary>
    public const string MainColorProperty = "_Color";

    public const string StandardShader = "standard";
    public const string UnlitShader = "unlit";
    public const string MeltShader = "melt";

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Vector4> _colors;
    private Vector4 _color = Vector4.One;
    private string _shaderName;

    public Material(string name = "material", string shaderName = StandardShader)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        Name = name;
        _shaderName = shaderName;
        _floats = new(StringComparer.Ordinal);
        _ints = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal);
        _colors = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same name, shader, colour and properties, independent from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _shaderName = source._shaderName;
        _color = source._color;
        _floats = new(source._floats, StringComparer.Ordinal);
        _ints = new(source._ints, StringComparer.Ordinal);
        _vectors = new(source._vectors, StringComparer.Ordinal);
        _colors = new(source._colors, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _shaderName = value;
            Version++;
        }
    }

    /// <summary>Main colour, RGBA in 0..1.</summary>
    public Vector4 Color
    {
        get => _color;
        set
        {
            _color = value;
            Version++;
        }
    }

    /// <summary>Rises on every change, so a renderer knows to upload the properties again.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>Named colours besides the main one.</summary>
    public IReadOnlyDictionary<string, Vector4> Colors => _colors;

    /// <summary>Whether any property of that name is set (the main colour always is).</summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name == MainColorProperty || _floats.ContainsKey(name) || _ints.ContainsKey(name) ||
            _vectors.ContainsKey(name) || _colors.ContainsKey(name);
    }

    public void SetFloat(string name, float value) => Set(_floats, name, value);

    /// <summary>The float of that name, or 0 when it is not set.</summary>
    public float GetFloat(string name) => Get(_floats, name);

    public void SetInt(string name, int value) => Set(_ints, name, value);

    public int GetInt(string name) => Get(_ints, name);

    public void SetVector(string name, Vector4 value) => Set(_vectors, name, value);

    public Vector4 GetVector(string name) => Get(_vectors, name);

    public void SetColor(string name, Vector4 value)
    {
        if (name == MainColorProperty)
        {
            Color = value;
            return;
        }

        Set(_colors, name, value);
    }

    public Vector4 GetColor(string name) => name == MainColorProperty ? _color : Get(_colors, name);

    public override string ToString() => $"{Name} ({_shaderName})";

    private void Set<T>(Dictionary<string, T> table, string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        table[name] = value;
        Version++;
    }

    private static T Get<T>(Dictionary<string, T> table, string name) where T : struct
    {
        ArgumentNullException.ThrowIfNull(name);
        return table.GetValueOrDefault(name);
    }
}
