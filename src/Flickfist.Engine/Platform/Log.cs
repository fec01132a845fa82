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

    // The folder the file lives in, so a folder deleted while the game runs can be made again.
    private static string? _folder;

    // Said once on stderr: a log that cannot be written must not turn into one complaint a line.
    private static bool _failureReported;

    /// <summary>
    /// Opens the log file in the data folder. A folder we cannot write to, or anything there but a regular
    /// file (a FIFO would block the open until something reads it), leaves stderr only.
    /// </summary>
    public static void OpenFile(string dataFolder)
    {
        lock (Gate)
        {
            CloseFile();
            _folder = dataFolder;
            _failureReported = false;
            var path = Path.Combine(dataFolder, FileName);
            var previous = Path.Combine(dataFolder, PreviousFileName);
            if (!FileKind.IsRegularOrMissing(path) || !FileKind.IsRegularOrMissing(previous))
            {
                FilePath = null;
                Write(LogLevel.Warning, $"The log file {path} or {previous} is not a regular file; logging to stderr only.");
                return;
            }
            try
            {
                if (File.Exists(path)) File.Move(path, previous, true);
                Open(path, FileMode.Create);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                Write(LogLevel.Warning, $"Cannot write the log file {path} ({e.Message}); logging to stderr only.");
            }
        }
    }

    /// <summary>Wraps the log file's stream; tests hand back one that fails as a full disk does.</summary>
    internal static Func<Stream, Stream>? WrapFile;

    private static void Open(string path, FileMode mode)
    {
        Stream stream = new FileStream(path, mode, FileAccess.Write, FileShare.Read);
        if (WrapFile != null) stream = WrapFile(stream);
        _file = new StreamWriter(stream) { AutoFlush = true };
        FilePath = path;
    }

    /// <summary>Closes the file. Never throws: a full disk at exit must not turn a finished game into a crash.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            var file = _file;
            _file = null;
            if (file == null) return;
            try
            {
                file.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                ReportFailure(e);
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Detail => "detail", LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        lock (Gate)
        {
            if (EchoToStderr && level >= StderrLevel) ToStderr($"[{tag}] {message}");
            if (_file != null)
            {
                try
                {
                    KeepFileInPlace();
                    _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{tag}] {message}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk must not take the game down with it; stderr still has the line.
                    ReportFailure(e);
                }
            }
        }
        Message?.Invoke(level, message);
        string? remade;
        lock (Gate)
        {
            remade = _remadeToSay;
            _remadeToSay = null;
        }
        if (remade != null) Write(LogLevel.Warning, DataFolderWatch.RemadeMessage(remade));
    }

    /// <summary>
    /// A data folder (or log) deleted while the game runs: on Unix the open file would go on into a file
    /// nobody can find, so the folder is made again and the log goes on in a new file there.
    /// </summary>
    private static void KeepFileInPlace()
    {
        if (FilePath == null || File.Exists(FilePath)) return;
        // Off first: whoever hears of the remade folder may log, and that line must not come back here.
        var old = _file!;
        _file = null;
        var path = FilePath;
        var remade = DataFolderWatch.MakeAgain(_folder!);
        try
        {
            old.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The old file is gone from the folder; what it still held is lost either way.
        }
        Open(path, FileMode.Append);
        if (remade) _remadeToSay = _folder;
    }

    // The folder made again while writing a line, said as a line of its own once that one is written.
    private static string? _remadeToSay;

    private static void ReportFailure(Exception e)
    {
        var path = FilePath;
        try
        {
            _file?.Dispose();
        }
        catch (Exception again) when (again is IOException or ObjectDisposedException)
        {
            // Closing fails for the reason writing did; the file is given up either way.
        }
        _file = null;
        FilePath = null;
        if (_failureReported) return;
        _failureReported = true;
        ToStderr($"[warning] The log file {path} cannot be written ({e.Message}); logging to stderr only.");
    }

    private static void ToStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }
}
