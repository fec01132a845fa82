using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Keeps the app events on disk: one JSON object per line in "analytics.jsonl" in the data folder,
/// <c>{"time":"…","event":"…","parameters":{…}}</c>. A file we cannot open leaves the SDK uninitialised;
/// a write that fails later is reported once and the game carries on.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _json;
    private FileStream? _file;
    private bool _writeFailureReported;
    private bool _openFailureReported;

    public bool IsInitialized => _file != null;

    public string? FilePath { get; private set; }
    public int Activations { get; private set; }
    public int EventsWritten { get; private set; }

    /// <summary>Events handed over while there was no file to take them.</summary>
    public int EventsDropped { get; private set; }

    /// <summary>The handler the game gave for covering and uncovering it; these stand-in screens never cover it.</summary>
    public Action<bool>? HideHandler { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        HideHandler = onHideUnity;
        if (_file == null)
        {
            var path = Path.Combine(Application.PersistentDataPath, FileName);
            FilePath = path;
            try
            {
                Directory.CreateDirectory(Application.PersistentDataPath);
                // A FIFO there would block the open until something reads it, maybe for ever.
                if (!FileKind.IsRegularOrMissing(path)) throw new IOException("it is not a regular file");
                _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                _writeFailureReported = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _file = null;
                // Tried again at every scene start; said once.
                if (!_openFailureReported) Log.Warning("Analytics cannot be written to " + path + " (" + e.Message + ").");
                _openFailureReported = true;
            }
        }
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    public void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters)
    {
        if (_file == null)
        {
            EventsDropped++;
            return;
        }
        try
        {
            KeepFileInPlace();
            WriteLine(logEvent, valueToSum, parameters);
            EventsWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException
                                      or ArgumentException or InvalidOperationException)
        {
            EventsDropped++;
            if (_writeFailureReported) return;
            _writeFailureReported = true;
            Log.Warning("Analytics event not written to " + FilePath + " (" + e.Message + ").");
        }
    }

    /// <summary>
    /// A data folder (or the file) deleted while the game runs: the open file would take the events into a
    /// file nobody can find, so the folder is made again and the events go on in a new file there.
    /// </summary>
    private void KeepFileInPlace()
    {
        if (FilePath == null || File.Exists(FilePath)) return;
        var old = _file!;
        _file = null;
        old.Dispose();
        if (DataFolderWatch.MakeAgain(Application.PersistentDataPath)) Log.Warning(DataFolderWatch.RemadeMessage(Application.PersistentDataPath));
        _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void WriteLine(string logEvent, float? valueToSum, Dictionary<string, object>? parameters)
    {
        _line.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_line);
        else _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteString("time", DateTime.UtcNow);
        _json.WriteString("event", logEvent);
        if (valueToSum is { } sum) _json.WriteNumber("valueToSum", sum);
        _json.WriteStartObject("parameters");
        if (parameters != null)
            foreach (var (key, value) in parameters) WriteValue(_json, key, value);
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _line.GetSpan(1)[0] = (byte)'\n';
        _line.Advance(1);
        _file!.Write(_line.WrittenSpan);
        // Each line reaches the operating system before the game goes on, so a crash of the game loses no event.
        _file.Flush();
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case int i: json.WriteNumber(key, i); break;
            case long l: json.WriteNumber(key, l); break;
            case bool b: json.WriteBoolean(key, b); break;
            case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
            case string s: json.WriteString(key, s); break;
            case IFormattable f: json.WriteString(key, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteString(key, value.ToString()); break;
        }
    }

    public void Describe(List<string> into)
    {
        into.Add("Social SDK: " + (IsInitialized ? "initialised" : "not initialised") + ", " + Activations + " activations, " +
                 EventsWritten + " events written, " + EventsDropped + " dropped");
    }

    public void Dispose()
    {
        _json?.Dispose();
        _json = null;
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Every line was flushed as it was written; closing can lose nothing.
        }
        _file = null;
    }
}
