using System.Reflection;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Tests.TestSupport;

/// <summary>
/// Every static that outlives a scene load, put back as a fresh process has it: the engine's (through
/// <see cref="FrameLoop.ResetAll"/>) and the game's. Two earlier faults were statics that leaked from
/// one test into the next or across saves; <see cref="StaticStateTests"/> fails when the game grows a
/// mutable static that is neither reset here nor named in <see cref="LeftAlone"/>.
/// </summary>
public static class StaticState
{
    public static void Reset()
    {
        FrameLoop.ResetAll();
        ResetGame();
    }

    /// <summary>The game's part of <see cref="Reset"/>, for <see cref="Fresh"/> to run after the engine's.</summary>
    public static void ResetGame()
    {
        AccountMgr.ResetForTests();
        TutorialMgr.ActivateTutorial = false;
        // A league rise in an earlier test would put its panel over this test's first screen.
        RankMgr.ShowRankUp = false;
        // Blood, the remote status, the analytics listeners and the outside services.
        SdkMgr.ResetForTests();
        MatchStats.Reset();
        GameAudio.Reset();
        GameScene.ResetForTests();
        GamePause.ResetForTests();
        SettingsUI.ResetForTests();
        foreach (var reset in SingletonResets) reset();
    }

    /// <summary>The game's mutable statics <see cref="Reset"/> puts back, as "Type.field".</summary>
    public static readonly string[] Covered =
    [
        "AccountMgr.AccountData", "AccountMgr.UtcNow", "AccountMgr.BeforeReplace", "AccountMgr.WrapTemporary",
        "AccountMgr.ReadRetryFor", "AccountMgr._unsavedPath", "AccountMgr._unreadablePath",
        "AccountMgr.<SaveProblem>k__BackingField",
        "TutorialMgr.ActivateTutorial", "RankMgr.ShowRankUp",
        "SdkMgr.BloodEnabled", "SdkMgr.RemoteStatus", "SdkMgr.EventLogged", "SdkMgr._instance",
        "OutsideServices._social", "OutsideServices._attribution", "OutsideServices._adMediation",
        "OutsideServices._remoteConfig", "OutsideServices._settings",
        "MatchStats.<Results>k__BackingField", "MatchStats.<Wins>k__BackingField",
        "MatchStats.<Losses>k__BackingField", "MatchStats.<PaidOut>k__BackingField",
        "GameAudio._charge", "GameAudio._chargeFrame", "GameAudio._chargePan", "GameAudio._lastCountTickFrame",
        "GameAudio._lastCountProgress",
        "GameScene.<Last>k__BackingField", "GamePause._live", "SettingsUI._tickedAt",
        "Singleton`1._instance", "Singleton`1.applicationIsQuitting",
    ];

    /// <summary>The game's mutable statics deliberately kept from test to test, with the reason.</summary>
    public static readonly Dictionary<string, string> LeftAlone = new()
    {
        ["SceneTextures._coin"] = "a texture generated once from constants; every scene gets the same one",
        ["SceneTextures._rug"] = "a texture generated once from constants; every scene gets the same one",
        ["SceneTextures._wood"] = "a texture generated once from constants; every scene gets the same one",
        ["TableSurfaceTexture._albedo"] = "the table's texture, baked once from constants",
        ["GameSounds._rendering"] = "the synthesised sounds, rendered once per process from constants",
        ["GameSounds.<RenderMilliseconds>k__BackingField"] = "how long that one rendering took, for the log",
        ["GameSounds._registered"] = "the clips are registered once per process, and the audio layer's reset keeps them",
    };

    /// <summary>Every mutable static field the game assembly declares, as "Type.field" (compiler caches left out).</summary>
    public static IEnumerable<FieldInfo> GameFields() =>
        typeof(GameScene).Assembly.GetTypes()
            .Where(t => !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.StartsWith("<>", StringComparison.Ordinal));

    public static string NameOf(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>The closed Singleton types of the game's managers, whose statics each closing keeps apart.</summary>
    public static IEnumerable<Type> SingletonTypes() =>
        typeof(GameScene).Assembly.GetTypes()
            .Select(t => t.BaseType)
            .Where(b => b is { IsGenericType: true } && b.GetGenericTypeDefinition() == typeof(Singleton<>))
            .Distinct()!;

    private static readonly Action[] SingletonResets = SingletonTypes()
        .Select(t => t.GetMethod("ResetForTests", BindingFlags.Static | BindingFlags.NonPublic)!.CreateDelegate<Action>())
        .ToArray();
}
