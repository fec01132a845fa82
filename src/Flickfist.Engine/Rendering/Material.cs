using System.Numerics;

namespace Flickfist.Engine;

/// <summary>How a surface is drawn: a shader kind, a colour, and named texture and vector properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, float> _floats = new();

    public Material(ShaderKind shader = ShaderKind.Lit) => Shader = shader;

    public string Name { get; set; } = "material";
    public ShaderKind Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color Emission { get; set; } = Color.Black;
    public float Metallic { get; set; }
    public float Smoothness { get; set; } = 0.3f;
    public Texture2D? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public IReadOnlyDictionary<string, Texture2D> Textures => Filled()._textures;
    public IReadOnlyDictionary<string, Vector4> Vectors => Filled()._vectors;
    public IReadOnlyDictionary<string, float> Floats => Filled()._floats;

    public void SetTexture(string name, Texture2D texture) => Filled()._textures[name] = texture;
    public Texture2D? GetTexture(string name) => Filled()._textures.GetValueOrDefault(name);
    public bool HasTexture(string name) => Filled()._textures.ContainsKey(name);
    public void SetVector(string name, Vector4 value) => Filled()._vectors[name] = value;
    public Vector4 GetVector(string name) => Filled()._vectors.GetValueOrDefault(name);
    public bool HasVector(string name) => Filled()._vectors.ContainsKey(name);
    public void SetFloat(string name, float value) => Filled()._floats[name] = value;
    public float GetFloat(string name) => Filled()._floats.GetValueOrDefault(name);

    private Action<Material>? _later;

    /// <summary>
    /// Named properties worked out when they are first read or set rather than now: what only a renderer
    /// reads (a baked texture) costs nothing in a run that never draws. Several run in the order given,
    /// before any other property is read or set, so setting one afterwards still wins.
    /// </summary>
    public void SetLater(Action<Material> fill) => _later += fill;

    private Material Filled()
    {
        if (_later is { } fill)
        {
            _later = null;
            fill(this);
        }
        return this;
    }
}
