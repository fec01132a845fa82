using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Tests.TestSupport;

/// <summary>Starts a test from a blank engine and, when asked, a freshly loaded scene "Game".</summary>
public static class Fresh
{
    /// <summary>A blank engine with a throw-away data folder; logs stay off stderr.</summary>
    public static HeadlessHost Engine(int seed = 1234)
    {
        StaticState.Reset();
        Log.EchoToStderr = false;
        GameRandom.InitState(seed);
        Application.PersistentDataPath = TempDir();
        UserSettings.Current = new UserSettings();
        return new HeadlessHost();
    }

    /// <summary>
    /// A blank engine with the scene "Game" loaded and its first frame run (Start has happened). The
    /// account is a returning player's, saved before the scene starts, so the menu comes up; with
    /// <paramref name="newAccount"/> the data folder is left as it is, and an empty one starts the tutorial.
    /// <paramref name="beforeFirstFrame"/> runs once the statics are reset, before the scene loads (to listen
    /// for what its first frame does).
    /// </summary>
    public static HeadlessHost Game(int seed = 1234, string? dataDir = null, bool newAccount = false, Action? beforeFirstFrame = null)
    {
        var host = Engine(seed);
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

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "flickfist-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Collects log lines while alive.</summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<(LogLevel Level, string Text)> Lines = new();

        public LogCapture() => Log.Message += OnMessage;

        private void OnMessage(LogLevel level, string text)
        {
            lock (Lines) Lines.Add((level, text));
        }

        public int Count(string text) => Lines.Count(l => l.Text == text);

        public void Dispose() => Log.Message -= OnMessage;
    }
}
