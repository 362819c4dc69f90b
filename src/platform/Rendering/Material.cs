using System.Numerics;

namespace Kestrel.Platform.Rendering;

/// <summary>
/// A shader name plus named properties (textures, floats, colours, vectors) that the shader
/// reads. Property names are case-sensitive, as in shader source. Every change bumps
/// <see cref="Version"/> so the renderer can refresh what it caches per material.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    public const int BackgroundQueue = 1000;
    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;
    public const int OverlayQueue = 4000;

    private readonly Dictionary<string, Texture?> _textures;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, Vector4> _vectors;
    private string _shaderName;
    private int _renderQueue = GeometryQueue;

    public Material(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        _shaderName = shaderName;
        _textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal) { [ColorProperty] = Color.White };
        _vectors = new Dictionary<string, Vector4>(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same shader, queue and property values; textures are shared, not copied.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _shaderName = source._shaderName;
        _renderQueue = source._renderQueue;
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
    }

    public string ShaderName
    {
        get => _shaderName;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shaderName = value;
            Version++;
        }
    }

    /// <summary>Draw order: lower queues draw first; queues above <see cref="AlphaTestQueue"/> are blended back to front.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    public bool IsTransparent
    {
        get => _renderQueue > AlphaTestQueue;
        set => RenderQueue = value ? TransparentQueue : GeometryQueue;
    }

    public int Version { get; private set; }

    /// <summary>The "_MainTex" texture.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The "_Color" colour; white unless set.</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    /// <summary>True when a property of any kind has this name.</summary>
    public bool HasProperty(string name) =>
        _textures.ContainsKey(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name);

    /// <summary>Sets a texture property; null keeps the property but binds no texture.</summary>
    public void SetTexture(string name, Texture? texture) => Set(_textures, name, texture);

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => Set(_floats, name, value);

    /// <summary>The float value, or 0 when the property is not set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => Set(_colors, name, value);

    /// <summary>The colour value, or transparent black when the property is not set.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => Set(_vectors, name, value);

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    private void Set<T>(Dictionary<string, T> properties, string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        properties[name] = value;
        Version++;
    }
}
