using System.Numerics;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// One compiled program with the raylib material it draws through, its uniform locations looked up
/// once, and the material properties of the game (named textures, vectors, floats) found by name.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    /// <summary>Texture units: 0 is the main texture (raylib's own), the shadow map has its own, named textures follow.</summary>
    public const int ShadowSlot = 10;
    public const int FirstNamedSlot = 11;
    public const int NamedSlots = 5;

    private readonly Dictionary<string, int> _named = new();
    private readonly RlTexture2D _defaultTexture;

    public readonly Shader Shader;
    public RlMaterial Material;
    public readonly bool Valid;

    public readonly int BaseColor, Emission, Metallic, Smoothness, UvScale;
    public readonly int KeyDir, KeyColor, FillDir, FillColor, AmbientSky, AmbientGround, ViewPos, LightArea, LightVP, ShadowTexel;

    /// <param name="vertex">Vertex program, or null for raylib's default one (full-screen passes).</param>
    public ShaderProgram(string? vertex, string fragment)
    {
        var fs = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        var vs = vertex == null ? null : System.Text.Encoding.UTF8.GetBytes(vertex + "\0");
        fixed (byte* f = fs)
        fixed (byte* v = vs)
            Shader = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _defaultTexture = Material.Maps[0].Texture;
        BaseColor = Loc("baseColor");
        Emission = Loc("emission");
        Metallic = Loc("metallic");
        Smoothness = Loc("smoothness");
        UvScale = Loc("uvScale");
        KeyDir = Loc("keyDir");
        KeyColor = Loc("keyColor");
        FillDir = Loc("fillDir");
        FillColor = Loc("fillColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        ViewPos = Loc("viewPos");
        LightArea = Loc("lightArea");
        LightVP = Loc("lightVP");
        ShadowTexel = Loc("shadowTexel");
        var shadowMap = Loc("shadowMap");
        if (shadowMap >= 0) SetInt(shadowMap, ShadowSlot);
    }

    /// <summary>A uniform's location, looked up once per name (-1 when the program has no such uniform).</summary>
    public int Loc(string name)
    {
        if (_named.TryGetValue(name, out var loc)) return loc;
        loc = Raylib.GetShaderLocation(Shader, name);
        _named[name] = loc;
        return loc;
    }

    public void SetInt(int loc, int v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    }

    public void SetFloat(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void SetVec2(int loc, Vector2 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    public void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets a matrix given in System.Numerics' row-vector form (GLSL reads it as M · v).</summary>
    public void SetMatrix(int loc, Matrix4x4 rowVectorForm)
    {
        if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(rowVectorForm));
    }

    public void SetMainTexture(RlTexture2D? texture) => Material.Maps[0].Texture = texture ?? _defaultTexture;

    // Named values a material set on this program: a uniform keeps its value from one draw to the next,
    // so whatever the last material set is cleared before a material that does not set it draws.
    private readonly List<int> _namedFloats = new(8);
    private readonly List<int> _namedVectors = new(8);

    public void ClearNamed()
    {
        foreach (var loc in _namedFloats) SetFloat(loc, 0f);
        foreach (var loc in _namedVectors) SetVec4(loc, Vector4.Zero);
        _namedFloats.Clear();
        _namedVectors.Clear();
    }

    public void SetNamedFloat(string name, float v)
    {
        var loc = Loc(name);
        if (loc < 0) return;
        SetFloat(loc, v);
        _namedFloats.Add(loc);
    }

    public void SetNamedVector(string name, Vector4 v)
    {
        var loc = Loc(name);
        if (loc < 0) return;
        SetVec4(loc, v);
        _namedVectors.Add(loc);
    }

    public void Dispose()
    {
        // The material would unload whatever texture it last held; give it back its own first.
        Material.Maps[0].Texture = _defaultTexture;
        Raylib.UnloadMaterial(Material);
    }
}
