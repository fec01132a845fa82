using System.Text.Json;

namespace Flickfist.Game;

/// <summary>
/// One set of remote settings: a JSON object read strictly (no comments, no trailing commas, no repeated
/// keys). A value of the wrong kind reads as missing, so a typo on the server falls back to the default.
/// </summary>
public sealed class RemoteSettings
{
    /// <summary>The most a settings document may weigh; anything larger is refused unread.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly JsonDocumentOptions Strict = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = 16,
    };

    private readonly Dictionary<string, bool> _bools;

    private RemoteSettings(Dictionary<string, bool> bools, string json)
    {
        _bools = bools;
        Json = json;
    }

    public static readonly RemoteSettings Empty = new(new Dictionary<string, bool>(), "{}");

    /// <summary>The document as it was read, kept for the cache.</summary>
    public string Json { get; }

    public bool GetBool(string key, bool defaultValue) => _bools.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The text after a UTF-8 byte-order mark, which editors on Windows like to put first.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>Reads a settings document; false with the reason when it is not a JSON object.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, out RemoteSettings settings, out string error)
    {
        settings = Empty;
        if (utf8.Length > MaxBytes)
        {
            error = $"larger than {MaxBytes} bytes";
            return false;
        }
        utf8 = WithoutByteOrderMark(utf8);
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span))
        {
            // The parser takes invalid UTF-8 inside a string and fails only when the key is decoded.
            error = "not valid UTF-8 text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(utf8, Strict);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return false;
            }
            var bools = new Dictionary<string, bool>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.True) bools[p.Name] = true;
                else if (p.Value.ValueKind == JsonValueKind.False) bools[p.Name] = false;
            }
            settings = new RemoteSettings(bools, System.Text.Encoding.UTF8.GetString(utf8.Span));
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = "not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + ")";
            return false;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            error = "not valid UTF-8 text";
            return false;
        }
    }
}
