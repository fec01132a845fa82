/*
 * Checks where the deployment's keys come from, how a bad settings file is reported and that the
 * keys show up only masked. Most tests build a temporary folder, pass DeploymentSettings.Load that
 * folder and a function that stands in for the environment, then compare the values and the
 * captured log. The test of keys reaching the SDKs sets real environment variables instead, starts
 * the game and reads the log and the mediation debugger's text. It puts the old variables back at
 * the end, since they belong to the whole process.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Services;

// Run alone (ProcessWide): it sets the deployment's environment variables.
[Collection(ProcessWide.Name)]
public class DeploymentSettingsTests
{
    /// <summary>
    /// These values are fed in and later searched for in the output, so a test can tell whether any
    /// of them was printed.
    /// </summary>
    private const string DevKey = "QwErTyUiOpAsDfGhJkLzXc";
    private const string AppId = "com.example.flickfst";
    private const string Callbacks = "AttributionCallbackTarget";
    private const string AdsKey = "aB3-dE6_gH9iJkLmNoPqRsTuVwXyZ0123456789-_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQ9z";

    /// <summary>
    /// Finding no match gives a default tuple whose Value is null, which is how Load sees a
    /// variable that is not set.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Null leaves the folder without a settings file, which is a different case from a file
    /// holding an empty object.
    /// </summary>
    private static string Folder(string? settingsJson)
    {
        var dir = Fresh.TempDir();
        if (settingsJson != null) File.WriteAllText(Path.Combine(dir, DeploymentSettings.FileName), settingsJson);
        return dir;
    }

    [Fact]
    public void Values_come_from_the_environment_else_the_settings_file_else_empty()
    {
        Fresh.Engine();
        var dir = Folder("{\"attributionDevKey\": \"file-dev\", \"appId\": \"file.app\", \"adsSdkKey\": \"file-ads\"}");
        // Each value takes a different path: the developer key is in both places and the
        // environment wins, the app id is only in the file, the callbacks name is only in the
        // environment, and the ads key is blank in the environment, which counts as not set, so
        // the file's value is used.
        var s = DeploymentSettings.Load(dir, Env(
            (DeploymentSettings.AttributionDevKeyVariable, "env-dev"),
            (DeploymentSettings.AttributionCallbacksVariable, "EnvCallbacks"),
            (DeploymentSettings.AdsSdkKeyVariable, "  ")));
        Assert.Equal("env-dev", s.AttributionDevKey);
        Assert.Equal("file.app", s.AppId);
        Assert.Equal("EnvCallbacks", s.AttributionCallbacksObject);
        Assert.Equal("file-ads", s.AdMediationSdkKey);

        // With neither source the values are empty strings, not null.
        var none = DeploymentSettings.Load(Folder(null), Env());
        Assert.Equal(new[] { "", "", "", "" }, new[] { none.AttributionDevKey, none.AppId, none.AttributionCallbacksObject, none.AdMediationSdkKey });
    }

    /// <summary>
    /// The three cases are a trailing comma, an array in place of an object and a number in place
    /// of a string. The last also holds a valid ads key, to show that a good value beside the bad
    /// one is not printed either.
    /// </summary>
    [Theory]
    [InlineData("{\"appId\": \"" + AppId + "\",}", "is not valid JSON (line 1)")]
    [InlineData("[\"" + AppId + "\"]", "does not hold a JSON object")]
    [InlineData("{\"appId\": 42, \"adsSdkKey\": \"" + AdsKey + "\"}", "\"appId\" is not a string")]
    public void A_bad_settings_file_is_reported_without_its_values(string json, string expected)
    {
        Fresh.Engine();
        using var log = new Fresh.LogCapture();
        var s = DeploymentSettings.Load(Folder(json), Env());
        Assert.Equal("", s.AppId);
        // Exactly one warning, which must name the problem but quote neither key, because logs get
        // passed around.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(expected, warning.Text);
        Assert.DoesNotContain(AppId, warning.Text);
        Assert.DoesNotContain(AdsKey, warning.Text);
    }

    /// <summary>Settings files as bytes: what an editor on another system, or a broken one, leaves behind.</summary>
    public static TheoryData<string, byte[], string?, string?> Encodings => new()
    {
        { "invalid UTF-8 in a key", [.. "{\"app"u8, 0xFF, .. "Id\": \"x\", \"adsSdkKey\": \"file-ads\"}"u8], null, "settings.json is not UTF-8 text and was not used." },
        { "invalid UTF-8 in a value", [.. "{\"appId\": \"a"u8, 0xC3, 0x28, .. "\"}"u8], null, "settings.json is not UTF-8 text and was not used." },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{\"appId\": \"bom.app\"}"u8], "bom.app", null },
        { "a value that is half a surrogate pair", "{\"appId\": \"\\ud800\"}"u8.ToArray(), null, "settings.json: \"appId\" is not valid text and was ignored." },
        { "such a value beside a good one", "{\"attributionDevKey\": \"k\\udc00\", \"appId\": \"kept.app\"}"u8.ToArray(), "kept.app", "settings.json: \"attributionDevKey\" is not valid text and was ignored." },
        { "a name that is half a surrogate pair", "{\"\\ud800\": \"x\", \"appId\": \"a.app\"}"u8.ToArray(), null, "settings.json holds a name that is not valid text and was not used." },
    };

    /// <summary>
    /// A null appId means that an empty value is expected, and a null warning means that none is.
    /// The cases show how much is lost: bytes that are not UTF-8, or a broken name, discard the
    /// whole file, while a broken value discards only that value and keeps the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_settings_file_in_another_encoding_is_a_warning_naming_the_file_or_is_read(string what, byte[] bytes, string? appId, string? warning)
    {
        // The text only names the case in the test runner's list.
        _ = what;
        Fresh.Engine();
        using var log = new Fresh.LogCapture();
        var dir = Folder(null);
        // Written as raw bytes, since writing a string would encode it anew and lose the very
        // fault under test.
        File.WriteAllBytes(Path.Combine(dir, DeploymentSettings.FileName), bytes);

        var s = DeploymentSettings.Load(dir, Env());

        Assert.Equal(appId ?? "", s.AppId);
        Assert.Equal("", s.AdMediationSdkKey);
        // Warning and anything above it count, so a fault logged as an error does not slip by.
        if (warning == null) Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        else Assert.Equal(warning, Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning).Text);
    }

    /// <summary>What can stand at settings.json other than a settings file, made in the folder given.</summary>
    public static TheoryData<string, Action<string>, string> NotAFile => new()
    {
        { "a folder", path => Directory.CreateDirectory(path), "settings.json is not a regular file and was not read." },
        { "a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero"), "settings.json is not a regular file and was not read." },
        {
            "a file too large to be one", path => File.WriteAllText(path, "{\"appId\": \"" + new string('a', DeploymentSettings.MaxFileBytes) + "\"}"),
            "settings.json is larger than 65536 bytes and was not read."
        },
    };

    /// <summary>
    /// Each case makes its own obstacle at the path. The large file has MaxFileBytes letters plus
    /// the JSON around them, so it is 13 bytes over the limit. Reading /dev/zero to its end would
    /// never finish, so the kind of file has to be checked before it is read.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(NotAFile))]
    public void Something_else_at_the_settings_files_name_is_a_warning_and_no_values(string what, Action<string> make, string warning)
    {
        // Only the /dev/zero case is skipped on Windows. The other two run there as well.
        Skip.If(OperatingSystem.IsWindows() && what.Contains("/dev/zero", StringComparison.Ordinal), "no /dev/zero");
        Fresh.Engine();
        using var log = new Fresh.LogCapture();
        var dir = Folder(null);
        make(Path.Combine(dir, DeploymentSettings.FileName));

        var s = DeploymentSettings.Load(dir, Env());

        Assert.Equal("", s.AppId);
        Assert.Equal(warning, Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning).Text);
    }

    /// <summary>
    /// A set key gives the same four stars at any length, 3 characters or 12, so the mask does not
    /// give away the length either. Null and empty both read as not set.
    /// </summary>
    [Theory]
    [InlineData(null, "(not set)")]
    [InlineData("", "(not set)")]
    [InlineData("abc", "****")]
    [InlineData("abcdefghijk", "****")]
    [InlineData("abcdefghijkl", "****")]
    [InlineData(DevKey, "****")]
    public void Masks_show_whether_a_key_is_set_and_none_of_it(string? secret, string masked)
    {
        Assert.Equal(masked, SecretMask.Mask(secret));
    }

    [Fact]
    public void Keys_from_the_environment_reach_the_sdks_and_appear_only_masked()
    {
        var vars = new[]
        {
            (DeploymentSettings.AttributionDevKeyVariable, DevKey), (DeploymentSettings.AppIdVariable, AppId),
            (DeploymentSettings.AttributionCallbacksVariable, Callbacks), (DeploymentSettings.AdsSdkKeyVariable, AdsKey),
        };
        // A variable that was not set is kept as null, and setting it to null later removes it
        // again.
        var before = vars.Select(v => Environment.GetEnvironmentVariable(v.Item1)).ToArray();
        foreach (var (name, value) in vars) Environment.SetEnvironmentVariable(name, value);
        try
        {
            using var log = new Fresh.LogCapture();
            // The variables are in place before the game is made, because its start-up is what
            // reads them and starts the SDKs.
            var host = Fresh.Game();
            host.Run(3);
            Assert.True(OutsideServices.Attribution.IsStarted);
            Assert.True(OutsideServices.AdMediation.IsInitialized);
            Assert.Equal(AdsKey, OutsideServices.Settings.AdMediationSdkKey);

            var overlay = new List<string>();
            // The debugger is described while it is shown, so its lines go through the same search
            // as the log.
            OutsideServices.AdMediation.ShowMediationDebugger();
            Assert.True(OutsideServices.AdMediation.IsMediationDebuggerShown);
            OutsideServices.AdMediation.DescribeMediationDebugger(overlay);
            OutsideServices.AdMediation.HideMediationDebugger();
            Assert.False(OutsideServices.AdMediation.IsMediationDebuggerShown);

            // Log lines and debugger lines are joined, so a key printed in either place is found.
            var shown = log.Lines.Select(l => l.Text).Concat(overlay).ToList();
            Assert.Contains(shown, t => t.Contains("developer key ****,"));
            Assert.Contains(shown, t => t.Contains("SDK key ****"));
            Assert.Contains(overlay, t => t.StartsWith("Attribution SDK: started"));
            // Not the key, nor its tail: "****LzXc" narrowed a guess.
            foreach (var (_, value) in vars)
                Assert.DoesNotContain(shown, t => t.Contains(value[^4..]));
        }
        finally
        {
            // In the finally block, so a failed assertion does not leave these keys behind for the
            // tests that follow.
            for (var i = 0; i < vars.Length; i++) Environment.SetEnvironmentVariable(vars[i].Item1, before[i]);
        }
    }

    [Fact]
    public void Without_keys_the_sdks_say_they_are_not_started_and_the_game_runs()
    {
        var dir = Folder("{}");
        using var log = new Fresh.LogCapture();
        var host = Fresh.Game(dataDir: dir);
        // The settings are emptied before Init is called again, so this call finds no keys
        // whatever variables the machine has.
        OutsideServices.Settings = DeploymentSettings.Empty;
        SdkMgr.Init();
        host.Run(3);
        Assert.False(OutsideServices.Attribution.IsStarted);
        Assert.False(OutsideServices.AdMediation.IsInitialized);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Attribution SDK not started: no developer key"));
    }
}
