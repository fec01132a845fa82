using System.Text.Json;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The keys and names the outside SDKs are started with. They belong to a deployment, not to the code:
/// each comes from its environment variable, else from "settings.json" in the data folder, else is empty.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "settings.json";
    public const int MaxFileBytes = 64 * 1024;

    public const string AttributionDevKeyVariable = "FLICKFIST_ATTRIBUTION_DEV_KEY";
    public const string AppIdVariable = "FLICKFIST_APP_ID";
    public const string AttributionCallbacksVariable = "FLICKFIST_ATTRIBUTION_CALLBACKS";
    public const string AdsSdkKeyVariable = "FLICKFIST_ADS_SDK_KEY";

    public const string AttributionDevKeyProperty = "attributionDevKey";
    public const string AppIdProperty = "appId";
    public const string AttributionCallbacksProperty = "attributionCallbacks";
    public const string AdsSdkKeyProperty = "adsSdkKey";

    public string AttributionDevKey { get; init; } = "";
    public string AppId { get; init; } = "";
    public string AttributionCallbacksObject { get; init; } = "";
    public string AdMediationSdkKey { get; init; } = "";

    public static readonly DeploymentSettings Empty = new();

    /// <summary>Reads the settings; problems with the file are logged (without any value) and cost only the file.</summary>
    public static DeploymentSettings Load(string dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var file = ReadFile(Path.Combine(dataFolder, FileName));
        return new DeploymentSettings
        {
            AttributionDevKey = Pick(environment, AttributionDevKeyVariable, file, AttributionDevKeyProperty),
            AppId = Pick(environment, AppIdVariable, file, AppIdProperty),
            AttributionCallbacksObject = Pick(environment, AttributionCallbacksVariable, file, AttributionCallbacksProperty),
            AdMediationSdkKey = Pick(environment, AdsSdkKeyVariable, file, AdsSdkKeyProperty),
        };
    }

    private static string Pick(Func<string, string?> environment, string variable, Dictionary<string, string> file, string property)
    {
        var fromEnv = environment(variable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv.Trim();
        return file.GetValueOrDefault(property, "");
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>();
        try
        {
            switch (FileRead.ReadAll(path, MaxFileBytes, out var bytes, out var reason))
            {
                case ReadOutcome.Read:
                    break;
                case ReadOutcome.Missing:
                    return values;
                case ReadOutcome.Folder or ReadOutcome.NotRegular:
                    // A FIFO would block the open until something writes to it, maybe for ever.
                    Log.Warning(FileName + " is not a regular file and was not read.");
                    return values;
                case ReadOutcome.TooLarge:
                    Log.Warning(FileName + " is larger than " + MaxFileBytes + " bytes and was not read.");
                    return values;
                default:
                    Log.Warning(FileName + " could not be read (" + reason + ").");
                    return values;
            }
            var text = RemoteSettings.WithoutByteOrderMark(bytes);
            if (!System.Text.Unicode.Utf8.IsValid(text.Span))
            {
                // The parser would take it and then fail on the first key it decodes, out of reach of any catch.
                Log.Warning(FileName + " is not UTF-8 text and was not used.");
                return values;
            }
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning(FileName + " does not hold a JSON object and was not used.");
                return values;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Matched on the raw name: one escaped as half a surrogate pair cannot be made a string, and is none of ours.
                var name = KnownName(p);
                if (name == null) continue;
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning(FileName + ": \"" + name + "\" is not a string and was ignored.");
                    continue;
                }
                try
                {
                    values[name] = p.Value.GetString()!.Trim();
                }
                catch (InvalidOperationException)
                {
                    // Valid JSON ("\ud800") that is no text: the value is unusable, and quoting it could give a key away.
                    Log.Warning(FileName + ": \"" + name + "\" is not valid text and was ignored.");
                }
            }
        }
        catch (JsonException e)
        {
            // The parser's message can quote the offending text, which may be a key: give the line only.
            Log.Warning(FileName + " is not valid JSON (line " + ((e.LineNumber ?? 0) + 1) + ") and was not used.");
            values.Clear();
        }
        catch (InvalidOperationException)
        {
            // The parser's checks of names (repeats) decode them, and a name that is no text stops them there.
            Log.Warning(FileName + " holds a name that is not valid text and was not used.");
            values.Clear();
        }
        return values;
    }

    private static string? KnownName(JsonProperty p) =>
        p.NameEquals(AttributionDevKeyProperty) ? AttributionDevKeyProperty
        : p.NameEquals(AppIdProperty) ? AppIdProperty
        : p.NameEquals(AttributionCallbacksProperty) ? AttributionCallbacksProperty
        : p.NameEquals(AdsSdkKeyProperty) ? AdsSdkKeyProperty
        : null;

    public override string ToString() =>
        "attribution key " + SecretMask.Mask(AttributionDevKey) + ", app " + SecretMask.Mask(AppId) +
        ", callbacks object " + SecretMask.Mask(AttributionCallbacksObject) + ", ad-mediation key " + SecretMask.Mask(AdMediationSdkKey);
}
