using System.Collections.Concurrent;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Remote settings from a file or an http(s) address named by <see cref="SourceVariable"/>. A good
/// response is cached in the data folder; when the source is missing, unreachable, too slow or invalid,
/// the cached copy stands in, and without one the defaults do.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig, IDisposable
{
    public const string SourceVariable = "FLICKFIST_REMOTE_SETTINGS";
    public const string CacheFileName = "remote-settings.json";

    /// <summary>A fetch that takes longer than this falls back; the player should not wait on a server.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    private readonly Func<string?> _source;
    private readonly TimeSpan _timeout;
    private readonly HttpClient _http;
    private readonly ConcurrentQueue<Outcome> _completed = new();

    private sealed record Outcome(ConfigOrigin Origin, RemoteSettings Settings, string? Note, LogLevel NoteLevel);

    public LocalRemoteConfig(Func<string?>? source = null, TimeSpan? timeout = null)
    {
        _source = source ?? (() => Environment.GetEnvironmentVariable(SourceVariable));
        _timeout = timeout ?? DefaultTimeout;
        _http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    public event Action<ConfigResponse>? FetchCompleted;

    public RemoteSettings AppConfig { get; private set; } = RemoteSettings.Empty;

    /// <summary>The fetch started last; tests wait on it instead of on the clock.</summary>
    public Task LastFetch { get; private set; } = Task.CompletedTask;

    public int FetchesStarted { get; private set; }
    public int Delivered { get; private set; }
    public ConfigOrigin? LastOrigin { get; private set; }

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
    {
        // Read everything that belongs to the main thread before leaving it.
        var source = _source();
        var cachePath = Path.Combine(Application.PersistentDataPath, CacheFileName);
        FetchesStarted++;
        LastFetch = Task.Run(async () => _completed.Enqueue(await FetchOrFallBackAsync(source, cachePath).ConfigureAwait(false)));
    }

    public void DeliverCompleted()
    {
        while (_completed.TryDequeue(out var outcome))
        {
            if (outcome.Note != null) Log.Write(outcome.NoteLevel, outcome.Note);
            AppConfig = outcome.Settings;
            LastOrigin = outcome.Origin;
            Delivered++;
            FetchCompleted?.Invoke(new ConfigResponse(outcome.Origin));
        }
    }

    public void Describe(List<string> into)
    {
        into.Add("Remote settings: " + (LastOrigin?.ToString() ?? "no response yet") + ", " + Delivered + " of " + FetchesStarted + " fetches delivered");
    }

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Whatever goes wrong, an outcome: a fetch that threw past its own catch would leave no response at all,
    /// and the game would never hear that it fell back.
    /// </summary>
    private async Task<Outcome> FetchOrFallBackAsync(string? source, string cachePath)
    {
        try
        {
            return await FetchAsync(source, cachePath).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // every failure of the fetch is a fallback, whatever its type
        catch (Exception e)
#pragma warning restore CA1031
        {
            var note = "Remote settings not fetched from " + Describe(source) + ": " + e.GetType().Name + ".";
            var (cached, cacheNote) = ReadCache(cachePath);
            if (cacheNote != null) note += " " + cacheNote;
            return cached != null
                ? new Outcome(ConfigOrigin.Cached, cached, note, LogLevel.Info)
                : new Outcome(ConfigOrigin.Default, RemoteSettings.Empty, note, LogLevel.Info);
        }
    }

    private async Task<Outcome> FetchAsync(string? source, string cachePath)
    {
        string note;
        if (string.IsNullOrWhiteSpace(source))
        {
            note = "No remote settings source; " + SourceVariable + " is not set.";
        }
        else
        {
            string why;
            try
            {
                var bytes = await ReadSourceAsync(source).ConfigureAwait(false);
                if (RemoteSettings.TryParse(bytes, out var fetched, out var error))
                {
                    var written = WriteCache(cachePath, bytes);
                    return new Outcome(ConfigOrigin.Remote, fetched, written, LogLevel.Warning);
                }
                why = "the response is " + error;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException
                                          or OperationCanceledException or ArgumentException or NotSupportedException
                                          or InvalidDataException or ObjectDisposedException or InvalidOperationException)
            {
                why = Reason(e, source);
            }
            note = "Remote settings not fetched from " + Describe(source) + ": " + why + ".";
        }
        var (cached, cacheNote) = ReadCache(cachePath);
        if (cacheNote != null) note += " " + cacheNote;
        return cached != null
            ? new Outcome(ConfigOrigin.Cached, cached, note, LogLevel.Info)
            : new Outcome(ConfigOrigin.Default, RemoteSettings.Empty, note, LogLevel.Info);
    }

    /// <summary>
    /// Why a fetch failed, in words that cannot hold the address: the runtime's messages name the host and
    /// port it tried, and of an address like http://user:12/ss@host that is the user part. Only our own
    /// words, the kind of failure, or (for a file) the runtime's message about the file reach the log.
    /// </summary>
    private string Reason(Exception e, string source) => e switch
    {
        OperationCanceledException => "no answer within " + _timeout.TotalSeconds + " s",
        RefusedSourceException => e.Message,
        HttpRequestException h => "the request failed (" + h.HttpRequestError + ")",
        _ when LooksLikeAddress(source) => e.GetType().Name,
        _ => e.Message,
    };

    /// <summary>A source turned down in our own words, which hold nothing of the address.</summary>
    private sealed class RefusedSourceException(string message) : IOException(message);

    private async Task<byte[]> ReadSourceAsync(string source)
    {
        using var cts = new CancellationTokenSource(_timeout);
        if (IsHttp(source, out var uri))
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new RefusedSourceException("the server answered " + (int)response.StatusCode);
            // A redirect is followed between http and https only; one elsewhere (file:) ends here, named as such.
            if (response.RequestMessage?.RequestUri is { } final && final.Scheme != Uri.UriSchemeHttp && final.Scheme != Uri.UriSchemeHttps)
                throw new RefusedSourceException("redirected away from http(s)");
            if (response.Content.Headers.ContentLength > RemoteSettings.MaxBytes)
                throw new RefusedSourceException("the response is larger than " + RemoteSettings.MaxBytes + " bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return await ReadCappedAsync(body, cts.Token).ConfigureAwait(false);
        }
        // Something that looks like an address but did not parse as one is not a file's name either.
        if (LooksLikeAddress(source)) throw new RefusedSourceException("not a valid http(s) address");
        // A FIFO would hold this thread until something writes to it, once for every scene load.
        return FileRead.ReadAll(source, RemoteSettings.MaxBytes, out var bytes, out var reason) switch
        {
            ReadOutcome.Read => bytes,
            ReadOutcome.TooLarge => throw new RefusedSourceException("the response is larger than " + RemoteSettings.MaxBytes + " bytes"),
            _ => throw new RefusedSourceException(reason),
        };
    }

    // Reads at most one byte past the cap, so an endless or huge body costs no more than the cap.
    private static async Task<byte[]> ReadCappedAsync(Stream stream, CancellationToken token)
    {
        var buffer = new byte[RemoteSettings.MaxBytes + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > RemoteSettings.MaxBytes)
            throw new RefusedSourceException("the response is larger than " + RemoteSettings.MaxBytes + " bytes");
        return buffer.AsSpan(0, total).ToArray();
    }

    private static bool IsHttp(string source, out Uri uri)
    {
        // A rooted path parses as a file: URI too, so only these two schemes count as addresses.
        if (Uri.TryCreate(source, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return true;
        uri = null!;
        return false;
    }

    /// <summary>An address, parsed or not ("http:user:pw@host:99999" is one too); anything else is a file's path.</summary>
    private static bool LooksLikeAddress(string source) =>
        source.Contains("://", StringComparison.Ordinal) || IsHttp(source, out _)
        || source.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https:", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The source as the log may show it. An address may carry a token in its user part or its query, and once
    /// it is malformed neither can be told from the rest: a password may hold '/', '#', '?' or '@', a query '@'.
    /// So only what lies after the last '@' and before the first '?' or '#' is shown, whether the address parses
    /// or not; where an '@' comes after a '?' or '#', nothing between them is sure, and nothing is shown.
    /// </summary>
    internal static string Describe(string? source)
    {
        if (string.IsNullOrWhiteSpace(source)) return "nowhere";
        if (!LooksLikeAddress(source)) return source; // a file's path
        var separator = source.IndexOf("://", StringComparison.Ordinal);
        var schemeEnd = separator >= 0 ? separator : source.IndexOf(':', StringComparison.Ordinal);
        var scheme = source[..schemeEnd];
        var rest = source.AsSpan(separator >= 0 ? separator + 3 : schemeEnd + 1).TrimStart("/\\");
        var at = rest.LastIndexOf('@');
        var query = rest.IndexOfAny('?', '#');
        if (query >= 0 && at > query) return scheme + "://(the rest of the address is not shown)";
        var shown = rest[(at + 1)..(query >= 0 ? query : rest.Length)];
        return scheme + "://" + shown.ToString();
    }

    // Temporary file, flushed to disk, then renamed over the old cache: a crash leaves the old or the new, never half.
    private static string? WriteCache(string path, byte[] bytes)
    {
        // Someone else's FIFO or folder at the cache's name is left as it is, and the cache goes unwritten.
        if (!FileKind.IsRegularOrMissing(path, followLinks: false)) return "Remote settings fetched but not cached (" + path + " is not a regular file).";
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return "Remote settings fetched but not cached (" + e.Message + ").";
        }
    }

    private int _oddCacheReported;

    /// <summary>The cached settings, or none; with a note when a cache is there but could not be used.</summary>
    private (RemoteSettings? Settings, string? Note) ReadCache(string path)
    {
        switch (FileRead.ReadAll(path, RemoteSettings.MaxBytes, out var bytes, out _))
        {
            case ReadOutcome.Read:
                return (RemoteSettings.TryParse(bytes, out var s, out _) ? s : null, null);
            case ReadOutcome.Folder or ReadOutcome.NotRegular:
                // Every scene load fetches; the odd file is said once.
                var first = Interlocked.Exchange(ref _oddCacheReported, 1) == 0;
                return (null, first ? "The cache " + path + " is not a regular file and was not read." : null);
            default:
                return (null, null);
        }
    }
}
