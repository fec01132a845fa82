namespace Flickfist.Engine;

/// <summary>
/// The game's log: every line to stderr and to "NAME.log" in the data folder, NAME being the product's
/// name in lower case ("flickfist.log"). The previous run's log is kept as "NAME.prev.log" so a player
/// reporting a crash still has it after restarting.
/// </summary>
public static class Log
{
    /// <summary>The log file's name in the data folder, from <see cref="Application.ProductName"/>.</summary>
    public static string FileName => Application.ProductName.ToLowerInvariant() + ".log";

    /// <summary>The previous run's log, kept beside the current one.</summary>
    public static string PreviousFileName => Application.ProductName.ToLowerInvariant() + ".prev.log";

    private static StreamWriter? _file;
    private static readonly object Gate = new();

    /// <summary>Raised for every message; tests listen here instead of parsing files.</summary>
    public static event Action<LogLevel, string>? Message;

    /// <summary>Lowest level echoed to stderr; the file always gets everything.</summary>
    public static LogLevel StderrLevel { get; set; } = LogLevel.Info;

    public static bool EchoToStderr { get; set; } = true;

    public static string? FilePath { get; private set; }

    /// <summary>Opens the log file in the data folder. A folder we cannot write to leaves stderr only.</summary>
    public static void OpenFile(string dataFolder)
    {
        lock (Gate)
        {
            CloseFile();
            var path = Path.Combine(dataFolder, FileName);
            try
            {
                if (File.Exists(path)) File.Move(path, Path.Combine(dataFolder, PreviousFileName), true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                Write(LogLevel.Warning, $"Cannot write the log file {path} ({e.Message}); logging to stderr only.");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        lock (Gate)
        {
            if (EchoToStderr && level >= StderrLevel) Console.Error.WriteLine($"[{tag}] {message}");
            try
            {
                _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{tag}] {message}");
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; stderr still has the line.
            }
        }
        Message?.Invoke(level, message);
    }
}
