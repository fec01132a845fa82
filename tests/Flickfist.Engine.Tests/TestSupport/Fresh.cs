using Flickfist.Engine;

namespace Flickfist.Tests.TestSupport;

/// <summary>
/// Starts a test in a world of its own. The game's test project compiles this file too and adds its own
/// part: a freshly loaded scene "Game".
/// </summary>
public static partial class Fresh
{
    /// <summary>
    /// A new world, bound to the test's thread, with a throw-away data folder; logs stay off stderr. The
    /// world the thread had before is only unbound, not disposed: an async test that moved on to another
    /// thread may still be using it.
    /// </summary>
    public static HeadlessHost Engine(int seed = 1234)
    {
        EngineWorld.Begin();
        Log.EchoToStderr = false;
        GameRandom.InitState(seed);
        Application.PersistentDataPath = TempDir();
        UserSettings.Current = new UserSettings();
        return new HeadlessHost();
    }

    /// <summary>
    /// The game started again on the same data folder: a new world, bound to the test's thread, that
    /// remembers nothing of the last one but where its files are.
    /// </summary>
    public static EngineWorld NextRun()
    {
        var folder = Application.PersistentDataPath;
        EngineWorld.Bound?.Dispose(); // the last run ended: its files are closed
        var world = EngineWorld.Begin();
        Application.PersistentDataPath = folder;
        return world;
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "flickfist-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Collects, while alive, the log lines of this test: those written on the thread that made it (whatever
    /// world the test starts there afterwards), and those of the world it was made in, on any thread. The
    /// log is the process's, and tests running beside this one write to it too.
    /// </summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<(LogLevel Level, string Text)> Lines = new();
        private readonly int _thread = Environment.CurrentManagedThreadId;
        private readonly EngineWorld? _world = EngineWorld.Bound;

        // A long run keeps only what it asserts on, so the capture does not grow with every line it sees.
        private readonly LogLevel _least;

        public LogCapture(LogLevel least = LogLevel.Detail)
        {
            _least = least;
            Log.Message += OnMessage;
        }

        private void OnMessage(LogLevel level, string text)
        {
            if (level < _least) return;
            var bound = EngineWorld.Bound;
            if (Environment.CurrentManagedThreadId != _thread && (bound == null || !ReferenceEquals(bound, _world))) return;
            lock (Lines) Lines.Add((level, text));
        }

        public int Count(string text) => Lines.Count(l => l.Text == text);

        public void Dispose() => Log.Message -= OnMessage;
    }
}
