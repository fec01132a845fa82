using System.Reflection;
using Flickfist.Game;

namespace Flickfist.Tests.TestSupport;

/// <summary>
/// The game's mutable statics. A run's state lives in its world (<c>WorldLocal</c>), so a test that starts
/// a world starts from nothing of another's; what a class may still hold for the whole process is named
/// here with the reason, and <see cref="StaticStateTests"/> fails on any other.
/// </summary>
public static class StaticState
{
    /// <summary>The game's mutable statics kept process-wide on purpose, with the reason.</summary>
    public static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["SceneTextures._coin"] = "a texture generated once from constants; every scene gets the same one",
        ["SceneTextures._rug"] = "a texture generated once from constants; every scene gets the same one",
        ["SceneTextures._wood"] = "a texture generated once from constants; every scene gets the same one",
        ["TableSurfaceTexture._albedo"] = "the table's texture, baked once from constants",
        ["GameSounds._rendering"] = "the synthesised sounds, rendered once per process from constants",
        ["GameSounds.<RenderMilliseconds>k__BackingField"] = "how long that one rendering took, for the log",
        ["GameSounds._registered"] = "the clips are registered once per process, and every world plays the same ones",
    };

    /// <summary>Every mutable static field the game assembly declares (compiler caches left out).</summary>
    public static IEnumerable<FieldInfo> GameFields() =>
        typeof(GameScene).Assembly.GetTypes()
            .Where(t => !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.StartsWith("<>", StringComparison.Ordinal));

    public static string NameOf(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;
}
