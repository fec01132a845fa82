using Flickfist.Engine;

namespace Flickfist.Tests.TestSupport;

/// <summary>
/// Starts a test from a blank engine. The game's test project compiles this file too and adds its own
/// part: the game's statics reset with the engine's, and a freshly loaded scene "Game".
/// </summary>
public static partial class Fresh
{
    /// <summary>A blank engine with a throw-away data folder; logs stay off stderr.</summary>
    public static HeadlessHost Engine(int seed = 1234)
    {
        FrameLoop.ResetAll();
        ResetGame();
        Log.EchoToStderr = false;
        GameRandom.InitState(seed);
        Application.PersistentDataPath = TempDir();
        UserSettings.Current = new UserSettings();
        return new HeadlessHost();
    }

    /// <summary>The game's statics, where there is a game; the engine's own tests have none.</summary>
    static partial void ResetGame();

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
