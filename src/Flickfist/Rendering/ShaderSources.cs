namespace Flickfist.Rendering;

/// <summary>
/// The GLSL 330 programs of the window host, kept as .glsl files under Rendering/Shaders and embedded in
/// the executable. Colours coming from materials and textures are display colours (what the artist
/// picked); the lit programs turn them linear, light them, tone-map and write display colours again, so
/// the 8-bit scene target never has to hold dark linear values (no banding).
/// </summary>
internal static class ShaderSources
{
    public static readonly string LitVertex = Load("lit.vert.glsl");

    // The body shared by the lit kinds. Each kind prefixes a #define (LIT, METAL, SURFACE), and SHADOWS
    // where the surface receives them: a software rasteriser pays for the shadow loop even behind a false
    // uniform test, so surfaces without shadows get a program without it.
    public static readonly string LitFragment = Load("lit.frag.glsl");

    public static readonly string UnlitFragment = Load("unlit.frag.glsl");

    /// <summary>
    /// A UI shape drawn as one quad: the rounded rectangle's (or ellipse's) distance from the pixel gives a
    /// one-pixel soft edge at any size.
    /// </summary>
    public static readonly string ShapeFragment = Load("shape.frag.glsl");

    public static readonly string DepthVertex = Load("depth.vert.glsl");

    public static readonly string DepthFragment = Load("depth.frag.glsl");

    /// <summary>
    /// The picture pass: anti-aliasing (the scene target has no multisampling), the volume's colour filter
    /// and vignette, the constant soft room falloff, and a dither so the dark corners do not band. Prefixed
    /// with FXAA when the scene was drawn at the window's resolution; a picture scaled up is soft already.
    /// </summary>
    public static readonly string PostFragment = Load("post.frag.glsl");

    /// <summary>
    /// The picture scaled up to the window with the UI's layer laid over it, in one pass: a software
    /// renderer's cost for a big window is its pixels, and this visits each of them once.
    /// </summary>
    public static readonly string ComposeFragment = Load("compose.frag.glsl");

    private static string Load(string file)
    {
        // The project file gives each shader this logical name; a missing one is a build fault, not a
        // player's, so it fails loudly at start-up.
        var name = "Flickfist.Shaders." + file;
        using var stream = typeof(ShaderSources).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the shader resource {name} is not embedded in {typeof(ShaderSources).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
