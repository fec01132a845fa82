using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Tests.TestSupport;

/// <summary>The game's part of <see cref="Fresh"/>: the scene "Game" in the test's new world.</summary>
public static partial class Fresh
{
    /// <summary>
    /// A new world with the scene "Game" loaded and its first frame run (Start has happened). The
    /// account is a returning player's, saved before the scene starts, so the menu comes up; with
    /// <paramref name="newAccount"/> the data folder is left as it is, and an empty one starts the tutorial.
    /// <paramref name="beforeFirstFrame"/> runs once the world is made, before the scene loads (to listen
    /// for what its first frame does).
    /// </summary>
    public static HeadlessHost Game(int seed = 1234, string? dataDir = null, bool newAccount = false, Action? beforeFirstFrame = null)
    {
        var host = Engine(seed);
        // The game's rules are tested in its own words, whatever language the machine running the tests speaks.
        UserSettings.Current.Language = "en";
        beforeFirstFrame?.Invoke();
        if (dataDir != null) Application.PersistentDataPath = dataDir;
        if (!newAccount && !File.Exists(AccountMgr.FullPath))
        {
            // The same new game the scene would start (and the same draw from the generator), one run earlier.
            AccountMgr.Load();
            TutorialMgr.ActivateTutorial = false;
        }
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        host.RunFrame();
        return host;
    }
}
