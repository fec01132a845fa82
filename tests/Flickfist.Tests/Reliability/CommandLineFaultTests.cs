/*
 * Starts the game with wrong or unusable input and checks the exit status, the message on stderr
 * and what reaches stdout. Bad arguments and most folder faults go through RunMain, which calls
 * the entry point in this process with the console redirected. Tests that need environment
 * variables use GameExecutable.Run, which takes them as a dictionary. One test calls the parser
 * alone to compare the two ways of writing a value. The folder tests share UnderAFile, which makes
 * a path that cannot become a folder, and AssertDataFolderRefused, which checks what their
 * refusals have in common.
 */
using System.Net;
using System.Net.Sockets;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// What a player can get wrong when starting the game: a bad argument, a data folder that cannot be made,
/// a remote-settings address that does not answer. Each gets a clear message and the documented exit status
/// (2 for a bad argument or folder), or a logged fallback and a game that runs.
/// </summary>
// Run alone (ProcessWide): it runs the game's Main in this process, which takes over the console and opens the log file.
[Collection(ProcessWide.Name)]
public sealed class CommandLineFaultTests : IDisposable
{
    /// <summary>
    /// Root for the files and folders a test makes; Dispose removes it with everything inside.
    /// </summary>
    private readonly string _folder = Fresh.TempDir();

    public void Dispose()
    {
        // Cleaning up is best effort: a file still in use or a folder without rights must not turn
        // a passed test into a failed one.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Runs the executable's entry point in this process with its output captured.</summary>
    private static (int Code, string Out, string Err) RunMain(params string[] args)
    {
        // Console.Out and Console.Error belong to the whole process, so the current writers are
        // kept here and put back in the finally block, even when Main throws. Otherwise later
        // output would go into this call's buffers.
        var stdout = Console.Out;
        var stderr = Console.Error;
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            // Tuple elements are evaluated left to right, so Main has finished before the two
            // buffers are read. Moving the code to the end of the tuple would return empty output.
            return (Flickfist.Program.Main(args), o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>
    /// In each row the first string is the expected message and the rest are the arguments as
    /// typed. Several rows pin down which complaint comes out: "--seed --headless" reports a
    /// missing value instead of taking "--headless" as the seed, and "--seed=99999999999" style
    /// values outside 32 bits are told apart from text that is no integer.
    /// </summary>
    [Theory]
    [InlineData("--seed needs an integer, got 'abc'", "--seed", "abc")]
    [InlineData("--replay plays what the file holds, a duel or not; it cannot be combined with --duel", "--duel", "--replay", "run.flkreplay")]
    [InlineData("--duel takes no value, got 'yes'", "--duel=yes")]
    [InlineData("--duel starts a game; it cannot be combined with --print-save or --print-rules, which print and exit", "--print-save", "--duel")]
    [InlineData("--seed needs an integer, got '4.5'", "--seed", "4.5")]
    [InlineData("--seed needs an integer, got '12abc'", "--seed=12abc")]
    [InlineData("--seed must fit in 32 bits (-2147483648 to 2147483647), got '99999999999'", "--seed", "99999999999")]
    [InlineData("--seed must fit in 32 bits (-2147483648 to 2147483647), got '-2147483649'", "--seed=-2147483649")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--seed needs a value", "--seed", "--headless")]
    [InlineData("--seed needs a value", "--seed=")]
    [InlineData("--frames needs a value", "--headless", "--frames")]
    [InlineData("--frames needs a positive integer, got '0'", "--frames=0")]
    [InlineData("--headless takes no value, got 'yes'", "--headless=yes")]
    [InlineData("unknown argument '--sead=3'", "--sead=3")]
    [InlineData("--frames needs a positive integer, got '0'", "--frames", "0")]
    [InlineData("--frames needs a positive integer, got '-3'", "--frames", "-3")]
    [InlineData("--matches needs a positive integer, got 'all'", "--matches", "all")]
    [InlineData("--window needs WIDTHxHEIGHT in pixels (64 to 16384 each), got '10x10'", "--window", "10x10")]
    [InlineData("--window needs WIDTHxHEIGHT in pixels (64 to 16384 each), got 'wide'", "--window", "wide")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", " ")]
    [InlineData("unknown argument '--sead'", "--sead", "3")]
    [InlineData("unknown argument 'headless'", "headless")]
    [InlineData("--screenshot needs the window; it cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--fullscreen needs the window; it cannot be combined with --headless", "--fullscreen", "--headless")]
    [InlineData("--headless has no window and no player: it needs --autoplay, --frames N or --replay FILE", "--headless")]
    [InlineData("--headless has no window and no player: it needs --autoplay, --frames N or --replay FILE", "--headless", "--duel")]
    [InlineData("--headless has no window and no player: it needs --autoplay, --frames N or --replay FILE", "--headless", "--matches", "3")]
    [InlineData("--from-match needs a positive integer, got '0'", "--replay", "r.flkreplay", "--from-match", "0")]
    [InlineData("--from-match says where to start watching a replay; it needs --replay FILE", "--from-match", "2")]
    [InlineData("--from-match is for watching in the window; a check with --headless plays the whole file", "--replay", "r.flkreplay", "--headless", "--from-match", "2")]
    [InlineData("--skill takes beginner, average, expert or perfect, got 'pro'", "--autoplay", "--skill", "pro")]
    [InlineData("--skill says who plays for you; it needs --autoplay", "--skill", "average")]
    public void A_bad_argument_is_named_with_the_usage_and_exit_status_2(string message, params string[] args)
    {
        var (code, stdout, stderr) = RunMain(args);

        Assert.Equal(2, code);
        // The newline is part of the expected start, so the message must fill the first line
        // exactly, with nothing added after it.
        Assert.StartsWith("flickfist: " + message + Environment.NewLine, stderr);
        Assert.Contains("Usage: flickfist [options]", stderr);
        Assert.Contains("Exit status: 0 success, 1 runtime error (logged), 2 bad arguments or data folder,", stderr);
        // Stdout stays empty on a refusal, so a script that reads the game's output never gets an
        // error or the usage text in its place.
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// Some values are picked to be awkward for the parser. "-42" begins with a dash yet must be
    /// taken as a value, and "--screenshot=shot=1.png" must be split at the first equals sign only,
    /// giving "shot=1.png".
    /// </summary>
    [Theory]
    [InlineData("--seed", "-42")]
    [InlineData("--frames", "30")]
    [InlineData("--window", "600x800")]
    [InlineData("--matches", "3")]
    [InlineData("--screenshot", "shot=1.png")]
    [InlineData("--data-dir", "/tmp/a=b")]
    public void An_option_takes_its_value_after_an_equals_sign_as_well_as_after_a_space(string option, string value)
    {
        // The parser is called directly, so no game starts and no screenshot or data folder is
        // needed for the values given.
        var spaced = Flickfist.CommandLine.Parse([option, value], out var spacedError);
        var joined = Flickfist.CommandLine.Parse([option + "=" + value], out var joinedError);

        Assert.Null(spacedError);
        Assert.Null(joinedError);
        Assert.Equal(
            (spaced.Seed, spaced.Frames, spaced.WindowWidth, spaced.WindowHeight, spaced.Matches, spaced.Screenshot, spaced.DataDir),
            (joined.Seed, joined.Frames, joined.WindowWidth, joined.WindowHeight, joined.Matches, joined.Screenshot, joined.DataDir));
        // And the value really arrived: the defaults would compare equal too.
        Assert.Equal(value, option switch
        {
            "--seed" => joined.Seed.ToString(),
            "--frames" => joined.Frames.ToString(),
            "--window" => $"{joined.WindowWidth}x{joined.WindowHeight}",
            "--matches" => joined.Matches.ToString(),
            "--screenshot" => joined.Screenshot,
            _ => joined.DataDir,
        });
    }

    /// <summary>A data folder that cannot be made because a plain file stands where its parent should be.</summary>
    private string UnderAFile()
    {
        // The file is written anew on each call and the returned path lies beneath it. No folder
        // can be created under a plain file, whatever rights the user has, so this refusal can be
        // tested even as root.
        var file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(file, "x");
        return Path.Combine(file, "Flickfist");
    }

    /// <summary>
    /// Checks the parts shared by the refusals: status 2, the folder quoted as it was given, advice
    /// on choosing another, and nothing on stdout. The reason after the colon differs by case, and
    /// callers that can predict it check it themselves.
    /// </summary>
    private static void AssertDataFolderRefused(int code, string stdout, string stderr, string folder)
    {
        Assert.Equal(2, code);
        Assert.StartsWith($"flickfist: cannot use the data folder '{folder}': ", stderr);
        Assert.Contains("Choose a folder you can write to with --data-dir DIR or FLICKFIST_DATA_DIR.", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_refused_before_anything_starts()
    {
        var folder = UnderAFile();
        var (code, stdout, stderr) = RunMain("--headless", "--frames", "1", "--data-dir", folder);
        AssertDataFolderRefused(code, stdout, stderr, folder);
        // The reason names the parent that is in the way, not the folder asked for, so the player
        // learns which path to change.
        Assert.StartsWith($"flickfist: cannot use the data folder '{folder}': '{Path.GetDirectoryName(folder)}' is a file, not a folder" + Environment.NewLine, stderr);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_in_plain_words()
    {
        // UnderAFile returns a path below the file, so its directory name is the file itself, here
        // passed as the data folder.
        var file = Path.GetDirectoryName(UnderAFile())!;
        var (code, stdout, stderr) = RunMain("--headless", "--frames", "1", "--data-dir", file);
        AssertDataFolderRefused(code, stdout, stderr, file);
        Assert.StartsWith($"flickfist: cannot use the data folder '{file}': it is a file, not a folder" + Environment.NewLine, stderr);
        // The refusal must leave the player's file as it was, neither replaced nor emptied.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_whose_parent_gives_no_rights_is_refused()
    {
        Skip.If(OperatingSystem.IsWindows(), "folder rights are set with Unix permissions here");
        // Root passes permission checks, so the folder would be created and the refusal would
        // never come.
        Skip.If(Environment.IsPrivilegedProcess, "running as root, which permissions do not stop (the folder under a file covers the refusal)");
        var parent = Path.Combine(_folder, "locked");
        Directory.CreateDirectory(parent);
        // Without any rights on the parent, nothing can be created or even looked up inside it.
        File.SetUnixFileMode(parent, UnixFileMode.None);
        try
        {
            var folder = Path.Combine(parent, "Flickfist");
            var (code, stdout, stderr) = RunMain("--headless", "--frames", "1", "--data-dir", folder);
            AssertDataFolderRefused(code, stdout, stderr, folder);
        }
        finally
        {
            // The rights are given back even when an assertion fails, since Dispose could not
            // clear the folder without them and would silently leave it behind.
            File.SetUnixFileMode(parent, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Both variables must lead to the same refused path. FLICKFIST_DATA_DIR gives the whole path,
    /// ending in "Flickfist", while XDG_DATA_HOME gives only the plain file and the game adds
    /// "Flickfist" to it.
    /// </summary>
    [Theory]
    [InlineData("FLICKFIST_DATA_DIR")]
    [InlineData("XDG_DATA_HOME")]
    public void A_data_folder_from_the_environment_that_cannot_be_made_exits_with_status_2(string variable)
    {
        var under = UnderAFile();
        // XDG_DATA_HOME names the folder the game's own folder goes in.
        var value = variable == "XDG_DATA_HOME" ? Path.GetDirectoryName(under)! : under;
        // The entries use the indexer, so when the variable is XDG_DATA_HOME the second one merely
        // sets the same value again, where Add would throw on the repeated key. For
        // FLICKFIST_DATA_DIR it passes null for XDG_DATA_HOME.
        var (code, stdout, stderr) = GameExecutable.Run(["--headless", "--frames", "1"],
            new Dictionary<string, string?> { [variable] = value, ["XDG_DATA_HOME"] = variable == "XDG_DATA_HOME" ? value : null });
        AssertDataFolderRefused(code, stdout, stderr, under);
    }

    [Fact]
    public void An_unreachable_remote_settings_address_is_logged_and_the_game_plays_on_the_defaults()
    {
        // A port that was just free: nothing listens there, so the connection is refused at once.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is known only once the listener has
        // started, so it is read before the listener stops.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The query string is there to be looked for later: the log may name the address but must
        // leave out everything from the question mark on.
        var address = $"http://127.0.0.1:{port}/settings.json?token=secret";

        var (code, stdout, stderr) = GameExecutable.Run(["--headless", "--autoplay", "--matches", "1", "--data-dir", _folder],
            new Dictionary<string, string?> { ["FLICKFIST_REMOTE_SETTINGS"] = address });

        // Failing to fetch settings is no runtime error, so the run still exits with 0; stderr
        // goes into the failure message because the log is written there.
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains($"[info] Remote settings not fetched from http://127.0.0.1:{port}/settings.json: ", stderr);
        Assert.Contains("[info] No settings loaded this session; using default values.", stderr);
        Assert.DoesNotContain("secret", stderr);
        // The failed fetch is logged as information only, and nothing else in the run may log an
        // error either.
        Assert.DoesNotContain("[error]", stderr);
        // The result on stdout shows that the match was played to its end, not just that the game
        // started and left quietly.
        Assert.Contains("\"matches\":1", stdout);
    }
}
