using System.Numerics;

namespace Flickfist.Engine;

/// <summary>A texture made in code: RGBA8 pixels, row 0 at the top.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;

    /// <summary>How the host samples it; lookup tables want bilinear without mip maps.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public bool MipMaps { get; set; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = (byte)(MathEx.Clamp01(c.R) * 255f + 0.5f);
        Pixels[i + 1] = (byte)(MathEx.Clamp01(c.G) * 255f + 0.5f);
        Pixels[i + 2] = (byte)(MathEx.Clamp01(c.B) * 255f + 0.5f);
        Pixels[i + 3] = (byte)(MathEx.Clamp01(c.A) * 255f + 0.5f);
    }
}

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum ShaderKind
{
    /// <summary>Lit with the scene's lights and shadows.</summary>
    Lit,
    /// <summary>Lit, with a metallic highlight (coins).</summary>
    Metal,
    /// <summary>Colour only, no lighting (glows, particles).</summary>
    Unlit,
    /// <summary>The table's surface: a tiling-free blend of a small generated texture.</summary>
    ProceduralSurface,
}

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

    public IReadOnlyDictionary<string, Texture2D> Textures => _textures;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetTexture(string name, Texture2D texture) => _textures[name] = texture;
    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
}
