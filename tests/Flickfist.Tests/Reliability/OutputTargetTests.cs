/*
 * Starts the game or the lab as a separate process with an output path and checks how it answers
 * when that path lands on one of the game's own files: exit status 2, a refusal on stderr and the
 * old bytes still in place. Each test builds its own Folders tree, and the tree's Environment
 * steers the process to the data and config folders inside it. Most cases reach the file by name,
 * by a detour or through a link. The last test is the counterpart, where a new name in the same
 * data folder is accepted and written.
 */
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// The files a player names for the game to write (a replay, a sound file, a screenshot, the lab's
/// folder): never one of the game's own, however the path gets there.
/// </summary>
public sealed class OutputTargetTests
{
    private const string Save = "SaveData_Marblefen.qor";
    /// <summary>
    /// Put into the files before a run and compared after it, so that truncating a file shows up as
    /// well as overwriting it.
    /// </summary>
    private const string Precious = "the game's own bytes";

    /// <summary>
    /// An output option and where it points: a path under the data folder ("data/…"), the config
    /// folder ("config/…") or a folder beside them ("outside/…", where "outside/to-data" is a link to the
    /// data folder and "outside/alias" a link to the save).
    /// </summary>
    public static TheoryData<string, string, string> OwnFiles => new()
    {
        { "--record", "data/" + Save, Save },
        { "--audio-out", "data/" + Save, Save },
        { "--screenshot", "data/" + Save, Save },
        { "--record", "data/" + Save + ".corrupt-20270101-101010", Save },
        { "--audio-out", "data/flickfist.log", "flickfist.log" },
        { "--record", "data/flickfist.prev.log", "flickfist.prev.log" },
        { "--audio-out", "data/analytics.jsonl", "analytics.jsonl" },
        { "--record", "data/flickfist.lock", "flickfist.lock" },
        { "--record", "data/remote-settings.json", "remote-settings.json" },
        { "--audio-out", "data/settings.json", "settings.json" },
        { "--record", "config/preferences.json", "preferences.json" },
        { "--record", "data/replays/match-20270101-000000-0001.flkreplay", "replays/" },
        { "--audio-out", "data/replays", "replays/" },
        { "--record", "data/replays/../" + Save, Save },
        { "--record", "outside/to-data/" + Save, Save },
        { "--audio-out", "outside/alias", Save },
    };

    /// <summary>
    /// The tree of one test: data with its replays, config, and outside with the two links. The
    /// link "alias" dangles at first, since creating a symbolic link does not need its target; the
    /// test writes the save later.
    /// </summary>
    private sealed class Folders
    {
        public readonly string Root = Fresh.TempDir();
        public string Data => Path.Combine(Root, "data");
        public string Config => Path.Combine(Root, "config");

        public Folders()
        {
            Directory.CreateDirectory(Data);
            Directory.CreateDirectory(Config);
            Directory.CreateDirectory(Path.Combine(Data, "replays"));
            Directory.CreateDirectory(Path.Combine(Root, "outside"));
            File.CreateSymbolicLink(Path.Combine(Root, "outside", "to-data"), Data);
            File.CreateSymbolicLink(Path.Combine(Root, "outside", "alias"), Path.Combine(Data, Save));
        }

        public string At(string relative) => Path.Combine(Root, relative);

        /// <summary>
        /// The game runs are also given --data-dir, but the lab run learns of the data folder from
        /// here alone.
        /// </summary>
        public Dictionary<string, string?> Environment => new() { [UserSettings.FolderVariable] = Config, ["FLICKFIST_DATA_DIR"] = Data };
    }

    [SkippableTheory]
    [MemberData(nameof(OwnFiles))]
    public void An_output_naming_one_of_the_games_files_is_refused_with_status_2_and_the_file_left_alone(string option, string target, string named)
    {
        Skip.If(OperatingSystem.IsWindows(), "the cases make symbolic links");
        var f = new Folders();
        var path = f.At(target);
        // GetFullPath folds ".." away in the text first, so "data/replays/../" plus the save's
        // name is already the save's plain path before links are followed.
        var real = LinkFreePath.Of(Path.GetFullPath(path));
        // The "data/replays" case names a folder that already exists, so there is no file to fill.
        // The save is written in every case, which gives the check after the run something to
        // compare even when the target is another file.
        if (!Directory.Exists(real)) File.WriteAllText(real, Precious);
        File.WriteAllText(Path.Combine(f.Data, Save), Precious);

        string[] args = option == "--screenshot"
            ? ["--data-dir", f.Data, "--frames", "5", option, path]
            : ["--headless", "--data-dir", f.Data, "--frames", "5", option, path];
        var (code, stdout, err) = GameExecutable.Run(args, f.Environment);

        Assert.True(code == 2, $"exit {code}: {err}");
        // The message quotes the path as it was typed but names the file it reaches:
        // "outside/alias" is quoted as the alias and reported as the save. A ".corrupt-" copy is
        // reported under the save's name too, and whatever lies in the replays folder as
        // "replays/".
        Assert.StartsWith($"flickfist: {option} '{path}' would write over the game's own {named}", err);
        Assert.Contains("Usage:", err);
        Assert.Equal("", stdout);
        Assert.Equal(Precious, File.ReadAllText(Path.Combine(f.Data, Save)));
        if (!Directory.Exists(real)) Assert.Equal(Precious, File.ReadAllText(real));
        // Refused before anything ran: not even the log was begun.
        Assert.False(File.Exists(Path.Combine(f.Data, "flickfist.log")) && target != "data/flickfist.log");
    }

    [SkippableFact]
    public void The_target_of_a_save_that_is_a_link_is_the_account_too()
    {
        Skip.If(OperatingSystem.IsWindows(), "the save is a symbolic link");
        var f = new Folders();
        // The reverse of the "alias" case: here the save in the data folder is the link, and the
        // option names its target directly. Neither the folder nor the name of this file ties it
        // to the game; only following the save's own link does.
        var kept = f.At("outside/account.qor");
        File.WriteAllText(kept, Precious);
        File.CreateSymbolicLink(Path.Combine(f.Data, Save), kept);

        var (code, _, err) = GameExecutable.Run(["--headless", "--data-dir", f.Data, "--frames", "5", "--record", kept], f.Environment);

        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.Contains($"would write over the game's own {Save}", err);
        Assert.Equal(Precious, File.ReadAllText(kept));
    }

    [Theory]
    [InlineData("replays")]
    [InlineData("")]
    public void The_labs_output_folder_may_not_be_the_data_folder_or_its_replays(string under)
    {
        var f = new Folders();
        // Path.Combine with an empty second part returns the first, so the two cases are
        // data/replays and the data folder itself.
        var (code, stdout, err) = GameExecutable.Run(["--simulate", "4", "--careers", "0", "--out", Path.Combine(f.Data, under)],
            f.Environment, program: GameExecutable.Lab);

        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.Contains("would write over the game's own", err);
        Assert.Equal("", stdout);
        Assert.False(File.Exists(Path.Combine(f.Data, under, "matches.csv")));
    }

    [Fact]
    public void An_output_beside_the_games_files_is_written_as_asked()
    {
        var f = new Folders();
        // In the data folder, but under a name the game does not use: being in that folder is not
        // enough for a refusal.
        var replay = Path.Combine(f.Data, "my-match.flkreplay");
        var (code, _, err) = GameExecutable.Run(["--headless", "--data-dir", f.Data, "--frames", "5", "--record", replay], f.Environment);

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(new FileInfo(replay).Length > 0);
    }
}
